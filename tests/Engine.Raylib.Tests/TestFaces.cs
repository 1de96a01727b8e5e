using Engine.Text;

namespace Marvek.Engine.Raylib.Tests;

/// <summary>The real faces the window draws with on this machine, read once; a missing one fails with the package to install.</summary>
public static class TestFaces
{
    private static readonly Lazy<FontFile> DejaVuFace = new(() => Load("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "fonts-dejavu-core"));
    private static readonly Lazy<FontFile> DroidFace = new(() => Load("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "fonts-droid-fallback"));

    public static FontFile Latin => DejaVuFace.Value;

    public static FontFile Chinese => DroidFace.Value;

    /// <summary>The repository's folder, found from where the tests run.</summary>
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marvek.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }

    private static FontFile Load(string path, string package)
    {
        if (!File.Exists(path))
            Assert.Fail($"the window tests need {path}: install the Debian package {package}");
        return FontFile.Load(path);
    }
}
