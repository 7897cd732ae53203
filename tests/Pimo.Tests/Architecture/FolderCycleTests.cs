/*
 * Checks that the app's top source folders depend on each other in one direction, by parsing C#
 * text into a FolderGraph and asking it for cycles. One fact judges the real tree and another
 * proves that the reader still sees known edges in it. The theory feeds small in-memory trees to
 * the same constructor, to pin down what counts as leaning. Each test builds its own graph, so
 * they share no state and need no order.
 */
namespace Pimo.Tests.Architecture;

/// <summary>
/// The app's folders (src/Pimo/&lt;folder&gt;) lean on each other one way only: a loop means neither side can be
/// understood, tested or moved without the other.
/// </summary>
public class FolderCycleTests
{
    [Fact]
    public void The_app_folders_lean_on_each_other_without_a_loop()
    {
        var graph = new FolderGraph(FolderGraph.ReadTree(FolderGraph.AppSourceFolder()));
        // The message is built whether or not the check passes; with no cycles Describe joins
        // nothing and gives an empty string.
        Assert.True(!graph.Cycles().Any(), graph.Describe(graph.Cycles()));
    }

    [Fact]
    public void The_reading_sees_the_known_one_way_leanings_of_the_app()
    {
        // A check on the reader against the real tree: if it stopped seeing these, the loop test would pass blind.
        var graph = new FolderGraph(FolderGraph.ReadTree(FolderGraph.AppSourceFolder()));
        // Each check is one edge, here navigation to core. LeansOn gives an empty map for a folder
        // it does not know, so a renamed folder fails the assert instead of throwing.
        Assert.Contains("core", graph.LeansOn("navigation").Keys);
        Assert.Contains("audio", graph.LeansOn("mesh").Keys);
        Assert.Contains("app", graph.LeansOn("titles").Keys);
        Assert.Contains("parents", graph.LeansOn("moments").Keys);
    }

    /// <summary>
    /// Each expected string is one loop, its folders sorted and joined by commas. In the child
    /// namespace case, b's file in A.Inner also sees A, which gives b to a, and the using line in
    /// a/Z.cs gives a to b, hence "a,b".
    /// </summary>
    public static TheoryData<string, (string Path, string Text)[], string[]> Trees => new()
    {
        {
            "using lines both ways",
            [("a/A.cs", "using B;\nnamespace A;\nclass X { }"), ("b/B.cs", "using A;\nnamespace B;\nclass Y { }")],
            ["a,b"]
        },
        {
            "one way only",
            [("a/A.cs", "using B;\nnamespace A;\nclass X { }"), ("b/B.cs", "namespace B;\nclass Y { }")],
            []
        },
        {
            "a namespace declared in two folders",
            [("a/A.cs", "namespace Shared;\nclass X { }"), ("b/B.cs", "namespace Shared;\nclass Y { }")],
            ["a,b"]
        },
        {
            "a child namespace in another folder sees its parent",
            [("a/A.cs", "namespace A;\nclass X { }"), ("b/B.cs", "namespace A.Inner;\nclass Y { }"), ("a/Z.cs", "using A.Inner;\nnamespace A;\nclass Z { }")],
            ["a,b"]
        },
        {
            "a qualified name in code",
            [("a/A.cs", "namespace A;\nclass X : B.Deep.Y { }"), ("b/B.cs", "using A;\nnamespace B.Deep;\nclass Y { }")],
            ["a,b"]
        },
        {
            "static and alias using lines",
            [("a/A.cs", "using static B.Util;\nnamespace A;\nclass X { }"), ("b/B.cs", "using Alias = A.X;\nnamespace B;\nstatic class Util { }")],
            ["a,b"]
        },
        {
            "names in comments and strings lean on nothing",
            [("a/A.cs", "namespace A;\n// see B.Y\nclass X { string s = \"B.Y\"; string r = \"\"\"B.Y\"\"\"; char c = '\"'; }"), ("b/B.cs", "using A;\nnamespace B;\nclass Y { }")],
            []
        },
        {
            "a loop of three",
            [("a/A.cs", "using B;\nnamespace A;"), ("b/B.cs", "using C;\nnamespace B;"), ("c/C.cs", "using A;\nnamespace C;"), ("d/D.cs", "using A;\nnamespace D;")],
            ["a,b,c"]
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_loop_between_folders_is_found(string because, (string Path, string Text)[] files, string[] expected)
    {
        // Cycles returns its loops in a fixed name order, so comparing them as a sequence is
        // stable.
        var cycles = new FolderGraph(files).Cycles().Select(c => string.Join(",", c));
        Assert.True(expected.SequenceEqual(cycles), $"{because}: found [{string.Join("; ", cycles)}]");
    }
}
