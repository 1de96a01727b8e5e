/*
 * Renders each entry of Pictures.All in memory, compares it with the file on disk, and either
 * rewrites what differs or, when checking, counts it. The sprite manifest gets the same treatment,
 * and then PNGs that no entry claims are reported. The exit code is 0 for success, 1 for a failed
 * check and 2 for a wrong argument or no repository.
 */
using Marvek.Tools.ImageGen;

// Draws every UI picture into assets/textures, or with --check only compares them with what is there.
if (args.Any(a => a != "--check"))
{
    Console.Error.WriteLine("usage: ImageGen [--check]");
    return 2;
}

bool check = args.Contains("--check");
// The second search starts at the built tool's own folder, so a run from an outside directory
// still works when the binary lies inside the repository.
string? root = FindRepository(Directory.GetCurrentDirectory()) ?? FindRepository(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("ImageGen: run it inside the repository (no Marvek.sln found above the current folder).");
    return 2;
}

string assets = Path.Combine(root, "assets");
int differ = 0;
foreach (var picture in Pictures.All)
{
    string file = Path.Combine(assets, picture.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
    byte[] png = Png.Draw(picture);
    // Pixels are compared, not bytes, so a file within Png.Tolerance is left untouched.
    string? problem = File.Exists(file) ? Png.Difference(png, ReadOrEmpty(file)) : "is missing";
    if (problem is null)
    {
        continue;
    }

    if (check)
    {
        Console.Error.WriteLine($"{file} {problem}.");
        differ++;
    }
    else
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, png);
        Console.WriteLine($"wrote {picture.Path}.png ({picture.Size} px, {png.Length:N0} bytes)");
    }
}

string manifest = Path.Combine(assets, "textures", SpriteManifest.FileName);
string manifestText = SpriteManifest.Text(Pictures.All);
// The text must match exactly, line endings included.
if (!File.Exists(manifest) || File.ReadAllText(manifest) != manifestText)
{
    if (check)
    {
        Console.Error.WriteLine($"{manifest} does not list the slice borders the generator gives.");
        differ++;
    }
    else
    {
        File.WriteAllText(manifest, manifestText);
        Console.WriteLine($"wrote textures/{SpriteManifest.FileName}");
    }
}

// A picture the generator no longer draws would still load in the game, looking as it did when it was dropped.
var drawn = Pictures.All.Select(p => Path.GetFullPath(Path.Combine(assets, p.Path + ".png"))).ToHashSet();
string textures = Path.Combine(assets, "textures");
// Both sides go through GetFullPath so that equal files give equal strings.
var strays = Directory.Exists(textures)
    ? Directory.EnumerateFiles(textures, "*.png", SearchOption.AllDirectories).Where(f => !drawn.Contains(Path.GetFullPath(f))).Order().ToList()
    : [];
foreach (string stray in strays)
{
    Console.Error.WriteLine($"{stray} is not drawn by the generator: delete it or add it to tools/ImageGen/Pictures.cs.");
}

// Only a check raises differ or counts strays: 2 differences and 1 stray give 3. A writing run
// ends with 0 even when strays were reported.
int failed = differ + (check ? strays.Count : 0);
Console.WriteLine(check
    ? failed == 0 ? $"All {Pictures.All.Count} pictures match." : $"{failed} file(s) differ from what the generator draws: run dotnet run --project tools/ImageGen."
    : $"{Pictures.All.Count} pictures in {textures}");
return failed == 0 ? 0 : 1;

// An unreadable file reads as no bytes, which compares as "not a readable PNG" rather than stopping the run.
static byte[] ReadOrEmpty(string file)
{
    try
    {
        return File.ReadAllBytes(file);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"{file} cannot be read: {e.Message}");
        return [];
    }
}

static string? FindRepository(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Marvek.sln")))
        {
            return dir.FullName;
        }
    }

    return null;
}
