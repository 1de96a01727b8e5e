using System.Text;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// assets/textures/sprites.json: the slice border of every sliced picture, by its path, as left, bottom, right,
/// top in pixels. The engine reads it, so a picture and its border cannot drift apart.
/// </summary>
internal static class SpriteManifest
{
    public const string FileName = "sprites.json";

    public static string Text(IEnumerable<Picture> pictures)
    {
        var sliced = pictures.Where(p => p.SliceBorder > 0).OrderBy(p => p.Path, StringComparer.Ordinal).ToList();
        var text = new StringBuilder("{\n");
        for (int i = 0; i < sliced.Count; i++)
        {
            int b = sliced[i].SliceBorder;
            string comma = i < sliced.Count - 1 ? "," : "";
            text.Append($"  \"{sliced[i].Path}\": {{ \"border\": [{b}, {b}, {b}, {b}] }}{comma}\n");
        }

        return text.Append("}\n").ToString();
    }
}
