using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Marvek.Game.Tests.Architecture;

/// <summary>One use of a type from a higher folder: the file that uses it, and the type it reaches.</summary>
public sealed record BackEdge(string File, string Folder, string ReachedType, string ReachedFolder)
{
    public override string ToString() => $"{File} ({Folder}) reaches {ReachedType} ({ReachedFolder})";
}

/// <summary>
/// Compiles the game's sources with the compiler's semantic model and lists every reference from a file to a
/// type declared only in a higher folder. Folders on one level (ui, progression, events) may use each other.
/// </summary>
public static class LayerScanner
{
    /// <summary>The game's top folders, lowest first; folders that share a number share a level.</summary>
    public static readonly IReadOnlyDictionary<string, int> Levels = new Dictionary<string, int>
    {
        ["framework"] = 0,
        ["services"] = 1,
        ["model"] = 2,
        ["world"] = 3,
        ["ui"] = 4,
        ["progression"] = 4,
        ["events"] = 4,
    };

    private static readonly string[] ImplicitUsings =
    [
        "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
        "System.Threading.Tasks",
    ];

    /// <summary>Scans sources given by their path relative to the game's root folder.</summary>
    /// <param name="compositionRoots">Types whose files may name any folder's types.</param>
    public static ScanResult Scan(IEnumerable<(string Path, string Source)> files, IEnumerable<MetadataReference> references, ISet<string> compositionRoots)
    {
        var parse = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Source, parse, path: f.Path)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), parse, path: "GlobalUsings.g.cs"));
        var compilation = CSharpCompilation.Create(
            "LayerScan",
            trees,
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        var edges = new List<BackEdge>();
        foreach (var tree in trees)
        {
            if (FolderOf(tree.FilePath) is { } folder)
            {
                edges.AddRange(EdgesOf(compilation.GetSemanticModel(tree), tree, folder, compositionRoots));
            }
        }

        return new ScanResult(edges.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.ReachedType, StringComparer.Ordinal).ToList(), errors);
    }

    /// <summary>
    /// What the test host loads (the BCL and the game's packages), less the compiled game and its tests,
    /// whose types would clash with the sources being scanned.
    /// </summary>
    public static IReadOnlyList<MetadataReference> HostReferences(params Type[] compiledFromSources)
    {
        var excluded = compiledFromSources.Select(t => Path.GetFileName(t.Assembly.Location)).ToHashSet(StringComparer.Ordinal);
        return ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(p => File.Exists(p) && !excluded.Contains(Path.GetFileName(p)))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToList();
    }

    public static string? FolderOf(string path)
    {
        int cut = path.IndexOfAny(['/', '\\']);
        string top = cut < 0 ? string.Empty : path[..cut];
        return Levels.ContainsKey(top) ? top : null;
    }

    private static IEnumerable<BackEdge> EdgesOf(SemanticModel model, SyntaxTree tree, string folder, ISet<string> compositionRoots)
    {
        var root = tree.GetRoot();
        if (root.DescendantNodes().OfType<BaseTypeDeclarationSyntax>().Any(t => compositionRoots.Contains(t.Identifier.Text)))
        {
            yield break;
        }

        int level = Levels[folder];
        foreach (var name in root.DescendantNodes().OfType<SimpleNameSyntax>())
        {
            if (OwningType(model, name) is not { } type || ReachedFolder(type) is not { } reached || Levels[reached] <= level)
            {
                continue;
            }

            yield return new BackEdge(tree.FilePath, folder, type.ToDisplayString(), reached);
        }
    }

    private static INamedTypeSymbol? OwningType(SemanticModel model, SimpleNameSyntax name)
    {
        var info = model.GetSymbolInfo(name);
        var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
        var type = symbol switch
        {
            INamedTypeSymbol named => named,
            IMethodSymbol { ReducedFrom: { } extension } => extension.ContainingType,
            null or INamespaceSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or ITypeParameterSymbol => null,
            _ => symbol.ContainingType,
        };
        return type?.OriginalDefinition;
    }

    /// <summary>The lowest folder a source type is declared in, or null for a type from outside the game.</summary>
    private static string? ReachedFolder(INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences
            .Select(r => FolderOf(r.SyntaxTree.FilePath))
            .OfType<string>()
            .OrderBy(f => Levels[f])
            .FirstOrDefault();
}

public sealed record ScanResult(IReadOnlyList<BackEdge> Edges, IReadOnlyList<string> CompileErrors);
