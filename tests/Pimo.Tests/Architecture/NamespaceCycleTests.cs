/*
 * Holds each library to two rules: a file declares the namespace its folder spells, and the
 * namespaces inside the library form no loop. Both rules run over the real tree through
 * FolderGraph.OutOfFolder and FolderGraph.OfNamespaces, once per entry in Libraries. The remaining
 * tests guard the reader itself, by known edges in the real tree and by small in-memory trees
 * whose answer is written beside them. The graph's nodes here are full namespace names, not
 * folders.
 */
namespace Pimo.Tests.Architecture;

/// <summary>
/// Inside the playset, the crew and the title each namespace is its folder, and the namespaces lean on each other one
/// way only (docs/app-folders.md gives each library's order).
/// </summary>
public class NamespaceCycleTests
{
    /// <summary>
    /// The first value is a folder relative to the app's source folder, written with '/' since it
    /// is matched as a path prefix; the second is the namespace expected at that folder. A file in
    /// titles/quorvik/machines must therefore declare Quorvik.Machines, case aside.
    /// </summary>
    public static TheoryData<string, string> Libraries => new()
    {
        { "playset", "PimoPlayset" },
        { "crew", "PimoCrew" },
        { "titles/quorvik", "Quorvik" },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Every_file_declares_the_namespace_of_its_folder(string library, string rootNamespace)
    {
        // OutOfFolder yields lazily, so the list keeps the count and the message from each reading
        // the whole tree again.
        var misplaced = FolderGraph.OutOfFolder(FolderGraph.ReadTree(FolderGraph.AppSourceFolder()), library, rootNamespace).ToList();
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));
    }

    [Theory]
    [MemberData(nameof(Libraries))]
    public void The_namespaces_of_a_library_lean_on_each_other_without_a_loop(string library, string rootNamespace)
    {
        // Only files below the library's folder become nodes; a using line for a namespace
        // declared elsewhere adds no edge.
        var graph = FolderGraph.OfNamespaces(FolderGraph.ReadTree(FolderGraph.AppSourceFolder()), library);
        var cycles = graph.Cycles();
        // The root namespace only labels the failure; the graph is chosen by the folder alone.
        Assert.True(cycles.Count == 0, $"{rootNamespace} leans on itself round a loop:\n" + graph.Describe(cycles));
    }

    [Fact]
    public void The_reading_sees_namespaces_lean_on_each_other_inside_a_library()
    {
        // If the reader stopped seeing these, the loop test would pass blind.
        var tree = FolderGraph.ReadTree(FolderGraph.AppSourceFolder()).ToList();
        // ReadTree reads file texts as it is enumerated, so the list above lets the three graphs
        // share one reading of the disk.
        Assert.Contains("PimoPlayset.Core", FolderGraph.OfNamespaces(tree, "playset").LeansOn("PimoPlayset.Sockets").Keys);
        Assert.Contains("PimoCrew.Rigs", FolderGraph.OfNamespaces(tree, "crew").LeansOn("PimoCrew.Creator").Keys);
        var title = FolderGraph.OfNamespaces(tree, "titles/quorvik");
        Assert.Contains("Quorvik.Terrain", title.LeansOn("Quorvik.Machines").Keys);
        Assert.Contains("Quorvik.Driving", title.LeansOn("Quorvik.Building").Keys);
        // This edge runs from a parent to its child. A child sees its parent by nesting, but a
        // parent leans on its child only through a using line or a fully qualified name.
        Assert.Contains("Quorvik.Machines.MachineOperators", title.LeansOn("Quorvik.Machines").Keys);
    }

    /// <summary>
    /// The theory passes "lib" as the library, so other/O.cs is skipped and its half of the loop
    /// vanishes. Type names are compared with case: "int top" does not name the parent's Top, so
    /// that child leans on nothing. In the hiding case Data is declared in Lib.Inner itself, so it
    /// is struck from the words looked up in Lib.
    /// </summary>
    public static TheoryData<string, (string Path, string Text)[], string[]> Trees => new()
    {
        {
            "using lines both ways",
            [("lib/a/A.cs", "using Lib.B;\nnamespace Lib.A;\nclass X { }"), ("lib/b/B.cs", "using Lib.A;\nnamespace Lib.B;\nclass Y { }")],
            ["Lib.A,Lib.B"]
        },
        {
            "one way only",
            [("lib/a/A.cs", "using Lib.B;\nnamespace Lib.A;\nclass X { }"), ("lib/b/B.cs", "namespace Lib.B;\nclass Y { }")],
            []
        },
        {
            "a child naming a type of its parent, and the parent naming the child",
            [("lib/Root.cs", "using Lib.Inner;\nnamespace Lib;\nclass Top { Deep d; }"), ("lib/inner/Deep.cs", "namespace Lib.Inner;\nclass Deep { Top t; }")],
            ["Lib,Lib.Inner"]
        },
        {
            "a child that names nothing of its parent leans on nothing",
            [("lib/Root.cs", "using Lib.Inner;\nnamespace Lib;\nclass Top { Deep d; }"), ("lib/inner/Deep.cs", "namespace Lib.Inner;\nclass Deep { int top; }")],
            []
        },
        {
            "a child's own type hides its parent's type of the same name",
            [("lib/Root.cs", "using Lib.Inner;\nnamespace Lib;\nclass Top { Deep d; }\nclass Data { }"), ("lib/inner/Deep.cs", "namespace Lib.Inner;\nclass Deep { sealed class Data { } Data d; }")],
            []
        },
        {
            "a qualified name in code",
            [("lib/a/A.cs", "namespace Lib.A;\nclass X : Lib.B.Y { }"), ("lib/b/B.cs", "using Lib.A;\nnamespace Lib.B;\nclass Y { }")],
            ["Lib.A,Lib.B"]
        },
        {
            "a loop through a namespace of another library is not this library's",
            [("lib/a/A.cs", "using Other;\nnamespace Lib.A;"), ("other/O.cs", "using Lib.A;\nnamespace Other;")],
            []
        },
        {
            "a loop of three beside a one-way edge",
            [("lib/a/A.cs", "using Lib.B;\nnamespace Lib.A;"), ("lib/b/B.cs", "using Lib.C;\nnamespace Lib.B;"), ("lib/c/C.cs", "using Lib.A;\nnamespace Lib.C;"), ("lib/d/D.cs", "using Lib.A;\nnamespace Lib.D;")],
            ["Lib.A,Lib.B,Lib.C"]
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_loop_between_namespaces_is_found(string because, (string Path, string Text)[] files, string[] expected)
    {
        // Each loop becomes one comma-joined string, in the sorted order Cycles gives, to match
        // the expected entries.
        var cycles = FolderGraph.OfNamespaces(files, "lib").Cycles().Select(c => string.Join(",", c));
        Assert.True(expected.SequenceEqual(cycles), $"{because}: found [{string.Join("; ", cycles)}]");
    }

    /// <summary>
    /// The expected values are the paths of misplaced files. For lib/fire/Flame.cs the folder part
    /// "fire" gives "Lib.fire", which matches Lib.Fire because case is ignored. Two namespaces in
    /// one file fail even when the first is right, since exactly one is required.
    /// </summary>
    public static TheoryData<string, (string Path, string Text)[], string[]> Placements => new()
    {
        { "each in its folder, case aside", [("lib/Root.cs", "namespace Lib;"), ("lib/fire/Flame.cs", "namespace Lib.Fire;"), ("lib/fire/Deep/D.cs", "namespace Lib.Fire.Deep;")], [] },
        { "a namespace in its sibling's folder", [("lib/fire/Flame.cs", "namespace Lib.Water;")], ["lib/fire/Flame.cs"] },
        { "two namespaces in one file", [("lib/fire/Flame.cs", "namespace Lib.Fire { }\nnamespace Lib.Fire.Hot { }")], ["lib/fire/Flame.cs"] },
        { "the parent's namespace one folder down", [("lib/fire/Flame.cs", "namespace Lib;")], ["lib/fire/Flame.cs"] },
        { "no namespace", [("lib/fire/Flame.cs", "class Flame { }")], ["lib/fire/Flame.cs"] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_file_outside_its_namespace_folder_is_found(string because, (string Path, string Text)[] files, string[] expected)
    {
        // Each result is a sentence that starts with the path, so cutting at the first space
        // leaves the path; the paths in the cases must hold no spaces.
        var found = FolderGraph.OutOfFolder(files, "lib", "Lib").Select(line => line[..line.IndexOf(' ')]);
        Assert.True(expected.SequenceEqual(found), $"{because}: found [{string.Join("; ", found)}]");
    }
}
