/*
 * Generates each sound in Sounds.All, encodes it as WAV and either writes it or, with --check,
 * compares it byte for byte with the file on disk. The comparison relies on seeded noise, which
 * gives the same samples on each run. The exit code is 0 on success, 1 if a checked file is
 * missing or different, and 2 if no repository root is found.
 */
using Marvek.Tools.SoundGen;

// Writes every game sound under assets/audios/ui, or with --check only compares them with what is there.
bool check = args.Contains("--check");
// The working directory is tried first, then the program's own folder, each searched upwards to
// the drive root.
string? root = FindRepository(Directory.GetCurrentDirectory()) ?? FindRepository(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("SoundGen: run it inside the repository (no Marvek.sln found above the current folder).");
    return 2;
}

string folder = Path.Combine(root, "assets", "audios", "ui");
Directory.CreateDirectory(folder);
int differ = 0;
long total = 0;
foreach (var (name, make) in Sounds.All)
{
    var track = make();
    byte[] bytes = Wav.Encode(track.Finish(), Track.Rate);
    string file = Path.Combine(folder, name + ".wav");
    total += bytes.Length;
    if (!check)
    {
        File.WriteAllBytes(file, bytes);
        Console.WriteLine($"{name,-10} {track.Seconds,6:0.000} s {bytes.Length,9:N0} bytes{(track.Loop ? "  loop" : "")}");
    }
    else if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
    {
        Console.Error.WriteLine($"{file} differs from what the generator makes.");
        differ++;
    }
}

Console.WriteLine(check
    ? differ == 0 ? $"All {Sounds.All.Count} sounds match." : $"{differ} of {Sounds.All.Count} sounds differ: run dotnet run --project tools/SoundGen."
    : $"{Sounds.All.Count} sounds, {total:N0} bytes, in {folder}");
// Only the check branch raises the count, so a completed write run returns 0.
return differ == 0 ? 0 : 1;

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
