/*
 * Runs LayerScanner over the real game sources and, to show that the scanner does find violations,
 * over a small made-up set with one known back-edge. The real sources are found by walking up from
 * the test's folder to the solution, and both scans share the same references and composition
 * roots.
 */
namespace Marvek.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend one way: framework, services, model, world, then ui, progression and events.
/// The world root is the one composition root allowed to add managers of the folders above it.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>
    /// Matched by bare type name; a file that declares such a type is skipped whole.
    /// </summary>
    private static readonly HashSet<string> CompositionRoots = ["GameControl"];

    [Fact]
    public void NoGameFolderReachesAFolderAboveIt()
    {
        var result = LayerScanner.Scan(GameSources(), References(), CompositionRoots);

        // Checked before the edges, since a name the compiler cannot resolve yields no type and
        // could hide a back-edge.
        Assert.True(result.CompileErrors.Count == 0, "The sources did not compile:\n" + string.Join("\n", result.CompileErrors.Take(20)));
        Assert.True(result.Edges.Count == 0, "Back-edges:\n" + string.Join("\n", result.Edges));
    }

    [Fact]
    public void AModelFileUsingAWorldTypeIsFound()
    {
        (string, string)[] files =
        [
            ("world/Car.cs", "namespace W; public sealed class Car { public static int Count; }"),
            ("model/Garage.cs", "namespace M; public sealed class Garage { public W.Car? Parked; public int N => W.Car.Count; }"),
            ("world/Lot.cs", "namespace W; public sealed class Lot { public M.Garage? Garage; }"),
            ("world/GameControl.cs", "namespace W; public sealed class GameControl { public object Panel = new U.Panel(); }"),
            ("ui/Panel.cs", "namespace U; public sealed class Panel { public W.Car? Shown; }"),
        ];

        var result = LayerScanner.Scan(files, References(), CompositionRoots);

        Assert.Empty(result.CompileErrors);
        // Garage names W.Car more than once, but equal edges are merged into one. Lot and Panel
        // only reach down, and GameControl reaches up to ui but is exempt.
        var edge = Assert.Single(result.Edges);
        Assert.Equal(new BackEdge("model/Garage.cs", "model", "W.Car", "world"), edge);
    }

    private static IEnumerable<(string Path, string Source)> GameSources()
    {
        string root = GameFolder();
        // Paths are made relative to the game folder because the scanner takes the text before the
        // first slash as the layer.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(path => !IsBuildOutput(Path.GetRelativePath(root, path)))
            .Select(path => (Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)));
    }

    /// <summary>
    /// Expects the path before its separators are changed to slashes. Generated sources under obj
    /// would otherwise be compiled along with the game's own.
    /// </summary>
    private static bool IsBuildOutput(string relative) =>
        relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        || relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The two types stand for the assemblies to leave out: the compiled game and these tests.
    /// </summary>
    private static IReadOnlyList<Microsoft.CodeAnalysis.MetadataReference> References() =>
        LayerScanner.HostReferences(typeof(Marvek.Model.DataVO), typeof(LayeringTests));

    private static string GameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Game");
            // Both the solution file and src/Game must be present, so a folder with only one of
            // them is passed by.
            if (File.Exists(Path.Combine(dir.FullName, "Marvek.sln")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("src/Game was not found above the test's folder.");
    }
}
