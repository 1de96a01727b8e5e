/*
 * Finds the design-table file once, at type initialization, by climbing from the test's output
 * folder; each read of LocalDataText opens the file again.
 */
namespace Marvek.Game.Tests.Data;

/// <summary>The repository's own design-table file, found above the test's output folder.</summary>
internal static class ShippedData
{
    public static string LocalDataPath { get; } = Locate();

    public static string LocalDataText => File.ReadAllText(LocalDataPath);

    private static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "config", "localdata.json");
            // Both files have to exist, so a copied assets folder without the solution beside it
            // is passed over.
            if (File.Exists(Path.Combine(dir.FullName, "Marvek.sln")) && File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("assets/config/localdata.json was not found above " + AppContext.BaseDirectory);
    }
}
