using System.Text.RegularExpressions;

namespace Pimo.Tests.Architecture;

/// <summary>
/// Inside the playset, the crew and the title a part finds its partners through its scene: a type keeps a stored
/// static current or instance only when docs/app-folders.md names it (app-wide, or a scene part still to move).
/// </summary>
public partial class StoredStaticTests
{
    private static readonly string[] Libraries = ["playset", "crew", "titles/quorvik"];

    public static TheoryData<string, string, string[]> Sources => new()
    {
        { "a stored field", "class A { private static A? s_current; }", ["A"] },
        { "a public field", "class A { public static A Instance; }", ["A"] },
        { "an auto property", "class A { public static A? Current { get; private set; } }", ["A"] },
        { "an initialised field in a nested type", "class Outer { class B { static B? _instance = null; } }", ["B"] },
        { "a face that resolves elsewhere", "class A { public static A? Current => Scene.Find(); }", [] },
        { "a fixed comparer", "class C { public static readonly C Instance = new(); }", [] },
        { "another name", "class A { private static A? s_currentTrip; static int Count; }", [] },
        { "a comment", "class A { // private static A? s_current;\n }", [] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_reading_finds_stored_current_and_instance_statics(string because, string source, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Holders(source)), $"{because}: found [{string.Join(", ", Holders(source))}]");
    }

    [Fact]
    public void Only_the_types_the_doc_names_keep_a_stored_current_or_instance()
    {
        string root = RepoFolder();
        var named = Named(File.ReadAllText(Path.Combine(root, "docs", "app-folders.md")));
        var found = (from library in Libraries
                     from file in FolderGraph.ReadTree(Path.Combine(root, "src", "Pimo", library))
                     from holder in Holders(file.Text)
                     select (holder, path: library + "/" + file.Path)).ToList();

        var unnamed = found.Where(f => !named.Contains(f.holder)).Select(f => $"{f.holder} ({f.path})").ToList();
        Assert.True(unnamed.Count == 0, "a part's partner is found through its scene; if it is app-wide, name it in docs/app-folders.md: "
            + string.Join("; ", unnamed));
        var gone = named.Where(n => found.All(f => f.holder != n)).ToList();
        Assert.True(gone.Count == 0, "no longer stored, strike from docs/app-folders.md: " + string.Join(", ", gone));
    }

    /// <summary>The types of a source that hold a stored static named current or instance (with or without a prefix).</summary>
    private static IEnumerable<string> Holders(string source)
    {
        string text = LineComment().Replace(source, "");
        var types = TypeDeclaration().Matches(text);
        return StoredField().Matches(text).Concat(AutoProperty().Matches(text))
            .Select(m => types.LastOrDefault(t => t.Index < m.Index)?.Groups[1].Value ?? "?")
            .Distinct().Order(StringComparer.Ordinal);
    }

    /// <summary>The type names on the bullet lines of the doc's section on statics.</summary>
    private static HashSet<string> Named(string doc)
    {
        int start = doc.IndexOf("## What stays static", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/app-folders.md has no section \"What stays static\"");
        int end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        string section = end < 0 ? doc[start..] : doc[start..end];
        return [.. from bullet in Bullet().Matches(section) from name in Regex.Matches(bullet.Groups[1].Value, @"\w+") select name.Value];
    }

    private static string RepoFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        return dir!.FullName;
    }

    [GeneratedRegex(@"\bstatic\s+(?!readonly\b)(?:volatile\s+)?[\w<>\[\],.]+\??\s+(?:s_|_|m_)?(?i:current|instance)\s*(?:;|=(?!>))")]
    private static partial Regex StoredField();

    [GeneratedRegex(@"\bstatic\s+(?:new\s+)?[\w<>\[\],.]+\??\s+(?:Current|Instance)\s*\{\s*(?:(?:public|private|internal|protected)\s+)?get;")]
    private static partial Regex AutoProperty();

    [GeneratedRegex(@"\b(?:class|struct|record)\s+([A-Z]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    /// <summary>A bullet that starts with one or more type names in backticks, then a colon.</summary>
    [GeneratedRegex(@"^- ((?:`\w+`(?:, )?)+):", RegexOptions.Multiline)]
    private static partial Regex Bullet();
}
