/*
 * Parses the repository's own C# sources and fails when a name breaks the house rules. Sources
 * finds the root through RepoRoot and yields a relative path and syntax tree for each file, and
 * each test walks those trees for one kind of declaration. Offenders are gathered in a list and
 * asserted once at the end, so a single run reports them together. Only syntax is read, without
 * binding, so attributes are recognised by the text of their names.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pimo.Tests.House;

/// <summary>
/// The naming rules the build's settings cannot say: private instance fields are m_Field (stored) or _camelCase,
/// and test methods read as a sentence (Words_in_lower_case, acronyms and numbers as written).
/// </summary>
public class NamingTests
{
    /// <summary>
    /// After m_ a letter of either case or a digit may follow, and more underscores are allowed.
    /// After a lone underscore the name must start with a lower-case letter or digit and hold no
    /// further underscore: _scope passes, _Scope and _my_scope do not.
    /// </summary>
    private static readonly Regex FieldName = new("^(m_[A-Za-z0-9][A-Za-z0-9_]*|_[a-z0-9][A-Za-z0-9]*)$");
    /// <summary>
    /// Each word is either lower case (the first one capitalised) or all capitals with an optional
    /// s. Reads_two_URLs passes, while Reads_TwoUrls fails on its mixed-case word.
    /// </summary>
    private static readonly Regex TestName = new("^([A-Z0-9][a-z0-9]*|[A-Z0-9]+s?)(_([a-z0-9]+|[A-Z0-9]+s?))*$");

    /// <summary>
    /// Runs lazily and parses afresh for each test that enumerates it. Every folder listed must
    /// exist, or the enumeration throws.
    /// </summary>
    private static IEnumerable<(string file, SyntaxNode root)> Sources()
    {
        string root = RepoRoot();
        foreach (string folder in new[] { "engine", "src", "tools", "bench", "tests" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform let the callers compare prefixes such as
                // "tests/".
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                // Build output is skipped, since generated sources there do not follow the rules.
                if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
                yield return (relative, CSharpSyntaxTree.ParseText(File.ReadAllText(file)).GetRoot());
            }
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file. Parent is
        // null at the top of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Pimo.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Roslyn counts lines from zero, hence the + 1.
    /// </summary>
    private static string Where(string file, SyntaxToken token) =>
        $"{file}:{token.GetLocation().GetLineSpan().StartLinePosition.Line + 1} {token.Text}";

    [Fact]
    public void Private_instance_fields_are_m_pascal_or_underscore_camel()
    {
        var wrong = new List<string>();
        foreach (var (file, root) in Sources())
        {
            foreach (var field in root.DescendantNodes().OfType<FieldDeclarationSyntax>())
            {
                // A field without an access modifier is private in C#, so it is checked too.
                // Anything static, const or more widely visible is left out.
                if (field.Modifiers.Any(m => m.Kind() is SyntaxKind.StaticKeyword or SyntaxKind.ConstKeyword
                        or SyntaxKind.PublicKeyword or SyntaxKind.ProtectedKeyword or SyntaxKind.InternalKeyword)) continue;
                // Fields of a struct with an explicit layout attribute are exempt from the rule.
                if (field.Parent is StructDeclarationSyntax s && s.AttributeLists.ToString().Contains("StructLayout")) continue;
                // A stored field whose stored files already use another name keeps it (a title's "layers" and "tags").
                bool stored = field.AttributeLists.SelectMany(l => l.Attributes).Any(a => a.Name.ToString() == "SerializeField");
                // One declaration can name several fields, and each is judged alone. A serialized
                // "layers" passes, a serialized "my_layers" does not, and a plain private "layers"
                // fails.
                foreach (var variable in field.Declaration.Variables)
                    if (!FieldName.IsMatch(variable.Identifier.Text) && !(stored && !variable.Identifier.Text.Contains('_'))) wrong.Add(Where(file, variable.Identifier));
            }
        }
        Assert.True(wrong.Count == 0, "fields named against the rule:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void A_file_is_named_after_a_type_it_holds()
    {
        var wrong = new List<string>();
        foreach (var (file, root) in Sources())
        {
            if (file.StartsWith("tests/", StringComparison.Ordinal) || file.StartsWith("bench/", StringComparison.Ordinal)) continue;
            // Taking the text before the first dot lets a split type pass: Foo.Input.cs needs only
            // a type Foo.
            string stem = Path.GetFileName(file).Split('.')[0];
            // Delegates are not BaseTypeDeclarationSyntax, so they have to be added separately;
            // enums, records and interfaces are already covered.
            var types = root.DescendantNodes().OfType<BaseTypeDeclarationSyntax>().Select(t => t.Identifier.Text)
                .Concat(root.DescendantNodes().OfType<DelegateDeclarationSyntax>().Select(d => d.Identifier.Text));
            // A title's catalogue file is named after the title, whose namespace it declares.
            var namespaces = root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().Select(n => n.Name.ToString().Split('.')[^1]);
            // A file with no type at all, such as one of assembly attributes, has no name to match
            // and passes.
            bool declaresNothing = !types.Any();
            if (declaresNothing || types.Contains(stem) || namespaces.Contains(stem, StringComparer.OrdinalIgnoreCase)) continue;
            wrong.Add(file);
        }
        Assert.True(wrong.Count == 0, "files named after none of their types:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Test_methods_read_as_a_sentence()
    {
        var wrong = new List<string>();
        foreach (var (file, root) in Sources())
        {
            if (!file.StartsWith("tests/", StringComparison.Ordinal)) continue;
            foreach (var method in root.DescendantNodes().OfType<MethodDeclarationSyntax>())
            {
                // Matching the end of the name also accepts qualified and derived attributes, such
                // as Xunit.Fact.
                bool isTest = method.AttributeLists.SelectMany(list => list.Attributes)
                    .Any(a => a.Name.ToString() is var n && (n.EndsWith("Fact", StringComparison.Ordinal) || n.EndsWith("Theory", StringComparison.Ordinal)));
                if (isTest && !TestName.IsMatch(method.Identifier.Text)) wrong.Add(Where(file, method.Identifier));
            }
        }
        Assert.True(wrong.Count == 0, "tests not named as a sentence:\n" + string.Join("\n", wrong));
    }
}
