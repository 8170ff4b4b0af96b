/*
 * Guards the direction of dependencies between the game's source folders by building a FolderGraph
 * from the real sources and failing on any cycle in it. Two tests look at the same tree at
 * different depths, and a third holds the state folder to using nothing else. The theory feeds
 * small in-memory trees to the same graph code, so a fault in the graph shows up apart from a
 * fault in the game. GameSourceDirectory finds the sources and References supplies the assemblies
 * they compile against.
 */
using Microsoft.CodeAnalysis;

namespace Game.Tests.Architecture;

/// <summary>No folder of the game uses a folder that uses it back, directly or round a longer loop.</summary>
public class FolderCycleTests
{
    /// <summary>Subsystem folders (state, acquisition, world ...) with everything below them.</summary>
    [Fact]
    public void TheGameFoldersUseEachOtherWithoutACycle()
    {
        // Depth 1 finds loops that the full depth misses. If a/x uses b and b uses a/y, no single
        // folder is used back, but with both subfolders counted as "a" there is a loop of a and b.
        var graph = FolderGraph.OfDirectory(GameSourceDirectory(), References(), depth: 1);
        // A file that no longer binds would hide its edges.
        Assert.True(graph.Errors.Count == 0, string.Join("\n", graph.Errors));
        // A graph with no folders would have no cycles either, so a known folder must be present
        // before the result means anything.
        Assert.Contains("state", graph.Folders);
        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "Folders that use each other:\n" +
            string.Join("\n\n", cycles.Select(c => string.Join(", ", c) + ":\n  " + string.Join("\n  ", graph.Explain(c)))));
    }

    /// <summary>Every folder on its own: world/vehicle and world/player, content/scenes and content/ui ...</summary>
    [Fact]
    public void NoFolderUsesOneThatUsesItBack()
    {
        // At full depth a folder and its subfolder are separate nodes, so "world" and
        // "world/vehicle" using each other is a cycle here, though depth 1 merges them.
        var graph = FolderGraph.OfDirectory(GameSourceDirectory(), References());
        Assert.True(graph.Errors.Count == 0, string.Join("\n", graph.Errors));
        Assert.Contains("world/vehicle", graph.Folders);
        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "Folders that use each other:\n" +
            string.Join("\n\n", cycles.Select(c => string.Join(", ", c) + ":\n  " + string.Join("\n  ", graph.Explain(c)))));
    }

    [Fact]
    public void TheStateKnowsNoOtherFolderOfTheGame()
    {
        var graph = FolderGraph.OfDirectory(GameSourceDirectory(), References());
        // An edge within one folder is never recorded, so files in state may use one another. At
        // this depth a subfolder of state would count as another folder.
        Assert.Empty(graph.Uses("state"));
    }

    /// <summary>
    /// A row holds a description, files written as "path: source", and the expected cycles as
    /// folder names joined by spaces. In the "a b c" row, A.Go calls B.Go (a to b), B.Go calls the
    /// extension Round (b to c) and Round calls A.Go (c to a). Folder d uses a, but nothing uses d,
    /// so it is not in the loop.
    /// </summary>
    public static TheoryData<string, string[], string[]> Fixtures => new()
    {
        {
            "a loop of two folders in one namespace",
            ["a/A.cs: namespace N; public class A { public B? b; }", "b/B.cs: namespace N; public class B { public A? a; }"],
            ["a b"]
        },
        {
            "a chain with no way back",
            ["a/A.cs: namespace N; public class A { public B? b; }", "b/B.cs: namespace N; public class B { public C? c; }",
             "c/C.cs: namespace N; public class C { }"],
            []
        },
        {
            "a longer loop through a static call and an extension method",
            ["a/A.cs: namespace N; public static class A { public static int Go() => B.Go(); }",
             "b/B.cs: namespace N; public static class B { public static int Go() => new object().Round(); }",
             "c/C.cs: namespace N; public static class C { public static int Round(this object o) => A.Go(); }",
             "d/D.cs: namespace N; public class D { public int X => A.Go(); }"],
            ["a b c"]
        },
        {
            "a partial type's part elsewhere counts where its members are used",
            ["hud/Hub.cs: namespace N; public partial class Hub { public void Show() { } }",
             "ads/Hub.Reward.cs: namespace N; public partial class Hub { public void Reward() => Ad.Play(); }",
             "ads/Ad.cs: namespace N; public static class Ad { public static void Play() { } }",
             "seat/Seat.cs: namespace N; public class Seat { public void Sit(Hub h) => h.Show(); }"],
            []
        },
        {
            "a folder and its subfolder are two folders",
            ["world/W.cs: namespace N; public class W { public V? v; }", "world/vehicle/V.cs: namespace N; public class V { public W? w; }"],
            ["world world/vehicle"]
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void TheGraphFindsTheLoopsOfSmallSourceTrees(string what, string[] files, string[] expected)
    {
        // Splits at the first colon only, so a path must not contain one, while colons in the
        // source text do no harm.
        var sources = files.ToDictionary(f => f[..f.IndexOf(':')], f => f[(f.IndexOf(':') + 1)..]);
        var graph = FolderGraph.OfSources(sources, References());
        Assert.True(graph.Errors.Count == 0, what + ": " + string.Join("\n", graph.Errors));
        // Cycles sorts the names within a set, so the joined text does not depend on where the
        // search began.
        Assert.Equal(expected, graph.Cycles().Select(c => string.Join(" ", c)).ToArray());
    }

    /// <summary>
    /// Looks for the project file and not just the folder, so a src/Game directory without
    /// Game.csproj is passed over and the climb goes on.
    /// </summary>
    private static string GameSourceDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Game");
            if (File.Exists(Path.Combine(game, "Game.csproj"))) return game;
        }
        throw new DirectoryNotFoundException("src/Game not found above the test's folder.");
    }

    // The framework and the projects the game builds on, as the test process has them.
    private static IReadOnlyList<MetadataReference> References() => _references ??=
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        // The framework's own assemblies only: the test's folder also holds the built game.
        .Where(p => Path.GetFullPath(Path.GetDirectoryName(p)!) != Path.GetFullPath(AppContext.BaseDirectory).TrimEnd('/', '\\'))
        .Concat(new[] { "Engine", "Vehicles", "AdNetwork" }.Select(n => Path.Combine(AppContext.BaseDirectory, n + ".dll")))
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToList();

    /// <summary>
    /// Filled by the first call of References. It is static because xUnit creates a new instance of
    /// the class for each test, and an instance field would read the assemblies again each time.
    /// </summary>
    private static IReadOnlyList<MetadataReference>? _references;
}
