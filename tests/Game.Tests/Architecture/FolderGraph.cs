using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// Which folder of a source tree uses which: the sources are compiled with Roslyn, and every name in a file
/// that binds to a type or member declared in another folder of the same sources is an edge from the file's
/// folder to that folder. Namespaces play no part, so two folders sharing a namespace still show their edges.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>One reference that makes an edge, kept to say where a cycle comes from.</summary>
    public readonly record struct Use(string FromFile, string ToFile, string Symbol);

    private readonly SortedDictionary<string, SortedDictionary<string, Use>> _edges = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Folders => _edges.Keys;

    public IEnumerable<string> Uses(string folder) =>
        _edges.TryGetValue(folder, out var to) ? to.Keys : Enumerable.Empty<string>();

    public Use Example(string from, string to) => _edges[from][to];

    /// <summary>Compiler errors of the sources, other than missing references (none expected).</summary>
    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>The graph of the .cs files under a directory (build output left out); folders are paths relative to it.</summary>
    public static FolderGraph OfDirectory(string root, IEnumerable<MetadataReference> references, int depth = int.MaxValue)
    {
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(part => part is "bin" or "obj"))
            .ToDictionary(p => p, p => File.ReadAllText(Path.Combine(root, p)), StringComparer.Ordinal);
        return OfSources(files, references, depth);
    }

    /// <summary>
    /// The graph of sources given by relative path; with a <paramref name="depth"/>, a folder holds everything
    /// below its first that many levels (1: "world/vehicle" counts as "world").
    /// </summary>
    public static FolderGraph OfSources(IReadOnlyDictionary<string, string> sources, IEnumerable<MetadataReference> references,
        int depth = int.MaxValue)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Value, options, s.Key)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "<implicit usings>"));
        var compilation = CSharpCompilation.Create("FolderGraph", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
        var graph = new FolderGraph
        {
            Errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)
                .Select(d => d.ToString()).ToList(),
        };
        foreach (var tree in trees)
        {
            if (!sources.ContainsKey(tree.FilePath)) continue;
            var from = FolderOf(tree.FilePath, depth);
            graph.Touch(from);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol == null) continue;
                foreach (var file in DeclaringFiles(symbol))
                {
                    if (!sources.ContainsKey(file)) continue;
                    var to = FolderOf(file, depth);
                    if (to != from) graph.Add(from, to, new Use(tree.FilePath, file, symbol.ToDisplayString()));
                }
            }
        }
        return graph;
    }

    /// <summary>Every set of folders that reach one another (each set sorted, largest first).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<IReadOnlyList<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Uses(v))
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var set = new List<string>();
            string popped;
            do
            {
                popped = stack.Pop();
                onStack.Remove(popped);
                set.Add(popped);
            } while (popped != v);
            if (set.Count > 1) found.Add(set.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var v in Folders.ToList())
            if (!index.ContainsKey(v)) Visit(v);
        return found.OrderByDescending(s => s.Count).ToList();
    }

    /// <summary>A cycle's edges inside it, each with one reference that makes it.</summary>
    public IEnumerable<string> Explain(IReadOnlyList<string> cycle) =>
        from a in cycle
        from b in Uses(a)
        where cycle.Contains(b)
        let use = Example(a, b)
        select $"{a} -> {b}: {use.FromFile} uses {use.Symbol} ({use.ToFile})";

    /// <summary>The folder a file sits in, cut to its first <paramref name="depth"/> levels; files at the root are in ".".</summary>
    public static string FolderOf(string file, int depth = int.MaxValue)
    {
        var parts = file.Split('/');
        return parts.Length == 1 ? "." : string.Join('/', parts.Take(Math.Min(depth, parts.Length - 1)));
    }

    // A member counts where it is declared (a partial type's parts may sit in several folders); a type
    // where its main part is: the file named after it, or else every part.
    private static IEnumerable<string> DeclaringFiles(ISymbol symbol)
    {
        symbol = symbol switch
        {
            IMethodSymbol { ReducedFrom: { } ext } => ext,
            IAliasSymbol alias => alias.Target,
            _ => symbol,
        };
        symbol = symbol.OriginalDefinition;
        if (symbol is INamespaceSymbol) return [];
        var files = symbol.DeclaringSyntaxReferences.Select(r => r.SyntaxTree.FilePath).Distinct().ToList();
        if (symbol is not INamedTypeSymbol type || files.Count < 2) return files;
        var main = files.Where(f => Path.GetFileNameWithoutExtension(f) == type.Name).ToList();
        return main.Count > 0 ? main : files;
    }

    private void Touch(string folder)
    {
        if (!_edges.ContainsKey(folder)) _edges[folder] = new SortedDictionary<string, Use>(StringComparer.Ordinal);
    }

    private void Add(string from, string to, Use use)
    {
        Touch(from);
        Touch(to);
        _edges[from].TryAdd(to, use);
    }

    // What ImplicitUsings gives an SDK project.
    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;
}
