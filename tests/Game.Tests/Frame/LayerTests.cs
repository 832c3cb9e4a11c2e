using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Frame;

/// <summary>
/// The game's folders are layers: net/ (the servers' speech) and frame/ (what every feature builds on) sit at the
/// bottom and must not name a type of a feature, the login screen, the menu, the shell, the start-up, the scene
/// builders or the developer tools. The check compiles the game's sources and follows every name to the type it
/// binds to, so a comment or a string that happens to spell a type is no reference, and a base type, a field, a
/// signature or a call in a body is one.
/// </summary>
public class LayerTests
{
    static readonly string[] LowerLayers = ["net", "frame"];

    [Fact]
    public void Net_and_frame_name_no_type_declared_in_a_folder_above_them()
    {
        var compilation = LayerScan.Compile(LayerScan.GameSources());
        // A source set that does not compile would bind nothing and pass for clean.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        Assert.True(errors.Count == 0, "the game's sources did not compile for the scan:\n" + string.Join("\n", errors));

        var offences = LayerScan.UpwardNames(compilation, LowerLayers);
        Assert.True(offences.Count == 0,
            $"{offences.Count} upward names from net/ or frame/:\n" + string.Join("\n", offences));
    }

    public static TheoryData<string, string> Upward => new()
    {
        { "base type", "public class Low : High { }" },
        { "field", "public class Low { High? h; }" },
        { "generic argument", "public class Low { List<High> all = new(); }" },
        { "signature", "public class Low { public void Take(High h) { } }" },
        { "return type", "public class Low { public High? Make() => null; }" },
        { "construction in a body", "public class Low { void Go() { var h = new High(); } }" },
        { "static member call", "public class Low { void Go() => High.Poke(); }" },
        { "extension call", "public class Low { void Go() => 3.Doubled(); }" },
        { "typeof", "public class Low { Type t = typeof(High); }" },
        { "array", "public class Low { High[] many = []; }" },
    };

    [Theory]
    [MemberData(nameof(Upward))]
    public void The_scan_catches_an_upward_name_wherever_it_stands(string where, string lower)
    {
        var offences = LayerScan.UpwardNames(LayerScan.Compile(Fixture(lower)), LowerLayers);
        Assert.True(offences.Count == 1 && offences[0].StartsWith("net/Low.cs:", StringComparison.Ordinal)
            && offences[0].Contains("betting/High.cs", StringComparison.Ordinal), $"{where}: [{string.Join("; ", offences)}]");
    }

    [Fact]
    public void Text_that_only_spells_a_type_above_and_names_within_the_lower_layers_pass()
    {
        string lower = """
            // High is mentioned here only
            public class Low { string s = "High"; Peer p = new(); Engine.Rgba c; }
            """;
        var trees = Fixture(lower).Append(LayerScan.Parse("public class Peer { }", "frame/Peer.cs"));
        Assert.Empty(LayerScan.UpwardNames(LayerScan.Compile(trees), LowerLayers));
    }

    static IEnumerable<SyntaxTree> Fixture(string lower) =>
    [
        LayerScan.Parse(lower, "net/Low.cs"),
        LayerScan.Parse("""
            public class High { public static void Poke() { } }
            public static class HighExtensions { public static int Doubled(this int n) => n * 2; }
            """, "betting/High.cs"),
    ];
}

/// <summary>Compiles source trees named by their path under src/Game and finds names that reach up the layers.</summary>
static class LayerScan
{
    // The SDK's implicit usings of the game's project.
    const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    public static string GameRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Game");
    }

    public static SyntaxTree Parse(string text, string relativePath) =>
        CSharpSyntaxTree.ParseText(text, new CSharpParseOptions(LanguageVersion.Latest), relativePath.Replace('\\', '/'));

    public static IEnumerable<SyntaxTree> GameSources()
    {
        string root = GameRoot();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            yield return Parse(File.ReadAllText(file), rel);
        }
    }

    public static CSharpCompilation Compile(IEnumerable<SyntaxTree> trees)
    {
        // The game compiled on its own, against what the game itself references (the engine, the utilities, the
        // packages and the runtime), all of which sit beside this test assembly or in the runtime's list.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll");
        var refs = platform.Concat(beside)
            .Where(p => Path.GetFileName(p) is not ("Game.dll" or "Game.Tests.dll"))
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase).Select(g => g.First())
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Game",
            trees.Append(Parse(ImplicitUsings, "obj/ImplicitUsings.cs")),
            refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
        // The build's source generators (regular expressions, JSON contexts) write the other halves of partial types.
        CSharpGeneratorDriver.Create(SdkGenerators().ToArray())
            .RunGeneratorsAndUpdateCompilation(compilation, out var generated, out _);
        return (CSharpCompilation)generated;
    }

    static IEnumerable<ISourceGenerator> SdkGenerators()
    {
        // The runtime's reference pack carries the generators the SDK runs on every build: dotnet/shared/<fx>/<v>/
        // sits beside dotnet/packs/Microsoft.NETCore.App.Ref/<v>/analyzers/dotnet/cs/.
        var runtime = new DirectoryInfo(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory());
        string packs = Path.Combine(runtime.Parent!.Parent!.Parent!.FullName, "packs", "Microsoft.NETCore.App.Ref");
        string? pack = Directory.Exists(Path.Combine(packs, runtime.Name)) ? Path.Combine(packs, runtime.Name)
            : Directory.EnumerateDirectories(packs).Order(StringComparer.Ordinal).LastOrDefault();
        Assert.NotNull(pack);
        foreach (string dll in Directory.EnumerateFiles(Path.Combine(pack, "analyzers", "dotnet", "cs"), "*.dll"))
        {
            Type[] types;
            try { types = System.Reflection.Assembly.LoadFrom(dll).GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var t in types.Where(t => !t.IsAbstract && t.GetCustomAttributes(typeof(GeneratorAttribute), false).Length > 0))
            {
                object g = Activator.CreateInstance(t)!;
                yield return g as ISourceGenerator ?? ((IIncrementalGenerator)g).AsSourceGenerator();
            }
        }
    }

    static string Layer(string path) => path.Split('/')[0];

    /// <summary>"file:line names Type (its file)" for each type of a lower file declared only outside the lower layers.</summary>
    public static List<string> UpwardNames(CSharpCompilation compilation, IReadOnlyCollection<string> lower)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in compilation.SyntaxTrees.Where(t => lower.Contains(Layer(t.FilePath))))
        {
            var model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
            foreach (var node in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                var type = TypeOf(symbol);
                if (type == null || !seen.Add(type)) continue;
                string? home = Home(type, lower);
                if (home == null) continue;
                int line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                found.Add($"{tree.FilePath}:{line} names {type.ToDisplayString()} ({home})");
            }
        }
        return found.ToList();
    }

    // A type named, or the type that holds a member named (a static call, an extension method, a constant).
    static INamedTypeSymbol? TypeOf(ISymbol? symbol) => symbol switch
    {
        null => null,
        IArrayTypeSymbol a => TypeOf(a.ElementType),
        INamedTypeSymbol t => t.OriginalDefinition,
        IMethodSymbol { MethodKind: MethodKind.ReducedExtension } m => m.ReducedFrom?.ContainingType?.OriginalDefinition,
        IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType?.OriginalDefinition,
        _ => null,
    };

    /// <summary>The file above the lower layers that declares the type, or null when any part of it is declared low (or outside the game).</summary>
    static string? Home(INamedTypeSymbol type, IReadOnlyCollection<string> lower)
    {
        var outermost = type;
        while (outermost.ContainingType != null) outermost = outermost.ContainingType;
        var files = outermost.DeclaringSyntaxReferences.Select(r => r.SyntaxTree.FilePath).ToList();
        if (files.Count == 0 || files.Any(f => lower.Contains(Layer(f)) || f.StartsWith("obj/", StringComparison.Ordinal))) return null;
        return files[0];
    }
}
