using System.Text.RegularExpressions;

namespace Pimo.Tests.Architecture;

/// <summary>
/// Which top folders of a source tree lean on which, read from the C# text: a file leans on the folders that declare
/// a namespace it names in a <c>using</c> line (plain, static or alias), writes qualified in its code
/// (<c>PimoApp.Content.ContentInfo</c>), or lives in itself or below (a file in <c>A.B</c> sees <c>A</c> and
/// <c>A.B</c> in every folder that declares them). A namespace declared in two folders therefore makes each lean on
/// the other. Comments and string literals are left out, so a log line naming a type leans on nothing.
/// </summary>
public sealed partial class FolderGraph
{
    private readonly Dictionary<string, SortedDictionary<string, SortedSet<string>>> _edges = new(StringComparer.Ordinal);

    private FolderGraph(Dictionary<string, SortedDictionary<string, SortedSet<string>>> edges) => _edges = edges;

    /// <param name="files">Each file's path relative to the tree's root ('/'-separated) and its text; files at the root itself belong to no folder and are left out.</param>
    public FolderGraph(IEnumerable<(string Path, string Text)> files)
    {
        var parsed = new List<(string Folder, string Path, string[] Declared, string[] Named)>();
        var declaredIn = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
        {
            int slash = path.IndexOf('/');
            if (slash < 0) continue;
            string folder = path[..slash];
            _edges.TryAdd(folder, new(StringComparer.Ordinal));
            string[] declared = Namespace().Matches(text).Select(m => m.Groups[1].Value).ToArray();
            string code = CommentOrString().Replace(text, " ");
            var named = Using().Matches(code).Select(m => m.Groups[1].Value)
                .Concat(Qualified().Matches(DirectiveLine().Replace(code, "")).Select(m => m.Groups[1].Value.TrimEnd('.')))
                .ToArray();
            foreach (string ns in declared)
                (declaredIn.TryGetValue(ns, out var set) ? set : declaredIn[ns] = new(StringComparer.Ordinal)).Add(folder);
            parsed.Add((folder, path, declared, named));
        }

        foreach (var (folder, path, declared, named) in parsed)
        {
            var leansOn = new HashSet<string>(StringComparer.Ordinal);
            // A name stands for the longest namespace it starts with: "PimoCore.Scenes.SceneMap" is PimoCore.Scenes.
            foreach (string name in named)
            {
                for (string? prefix = name; prefix != null; prefix = Parent(prefix))
                    if (declaredIn.ContainsKey(prefix)) { leansOn.Add(prefix); break; }
            }
            foreach (string ns in declared)
                for (string? prefix = ns; prefix != null; prefix = Parent(prefix))
                    if (declaredIn.ContainsKey(prefix)) leansOn.Add(prefix);
            foreach (string ns in leansOn)
                foreach (string other in declaredIn[ns])
                    if (other != folder)
                    {
                        var byTarget = _edges[folder];
                        (byTarget.TryGetValue(other, out var why) ? why : byTarget[other] = new(StringComparer.Ordinal)).Add($"{path} ({ns})");
                    }
        }
    }

    /// <summary>
    /// Which namespaces declared below <paramref name="library"/> (a folder of the tree) lean on which others declared
    /// there. A file leans from its namespace on each of them it names in a <c>using</c> line or qualified in code;
    /// and on each namespace it lives below (a file in <c>A.B</c> sees <c>A</c>) when it names one of the types
    /// declared there. Namespaces outside the library are left out: the folder graph keeps those in order.
    /// </summary>
    public static FolderGraph OfNamespaces(IEnumerable<(string Path, string Text)> files, string library)
    {
        var parsed = new List<(string Path, string[] Declared, string[] Named, HashSet<string> Words)>();
        var typesIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
        {
            if (!path.StartsWith(library + "/", StringComparison.Ordinal)) continue;
            string[] declared = Namespace().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToArray();
            string code = CommentOrString().Replace(text, " ");
            string[] named = Using().Matches(code).Select(m => m.Groups[1].Value)
                .Concat(Qualified().Matches(DirectiveLine().Replace(code, "")).Select(m => m.Groups[1].Value.TrimEnd('.')))
                .ToArray();
            foreach (string ns in declared)
            {
                var types = typesIn.TryGetValue(ns, out var set) ? set : typesIn[ns] = new(StringComparer.Ordinal);
                if (declared.Length == 1) types.UnionWith(TypeDeclaration().Matches(code).Select(m => m.Groups[1].Value));
            }
            parsed.Add((path, declared, named, Word().Matches(code).Select(m => m.Value).ToHashSet(StringComparer.Ordinal)));
        }

        var edges = typesIn.Keys.ToDictionary(ns => ns, _ => new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal), StringComparer.Ordinal);
        foreach (var (path, declared, named, words) in parsed)
            foreach (string ns in declared)
            {
                var leansOn = new HashSet<string>(StringComparer.Ordinal);
                foreach (string name in named)
                    for (string? prefix = name; prefix != null; prefix = Parent(prefix))
                        if (typesIn.ContainsKey(prefix)) { leansOn.Add(prefix); break; }
                // A name the file's own namespace declares means that type, not one of the same name further out.
                var unresolved = words.Except(typesIn[ns]).ToHashSet(StringComparer.Ordinal);
                for (string? outer = Parent(ns); outer != null; outer = Parent(outer))
                    if (typesIn.TryGetValue(outer, out var types) && types.Overlaps(unresolved)) leansOn.Add(outer);
                leansOn.Remove(ns);
                foreach (string other in leansOn)
                    (edges[ns].TryGetValue(other, out var why) ? why : edges[ns][other] = new(StringComparer.Ordinal)).Add(path);
            }
        return new FolderGraph(edges);
    }

    /// <summary>
    /// The files below <paramref name="library"/> that do not declare exactly the one namespace their folder names:
    /// <paramref name="rootNamespace"/> for the library's own folder, and one more part per folder below it, matched
    /// without regard to case (<c>playset/effects/Fire</c> holds <c>PimoPlayset.Effects.Fire</c>).
    /// </summary>
    public static IEnumerable<string> OutOfFolder(IEnumerable<(string Path, string Text)> files, string library, string rootNamespace)
    {
        foreach (var (path, text) in files)
        {
            if (!path.StartsWith(library + "/", StringComparison.Ordinal)) continue;
            string folder = path[(library.Length + 1)..];
            folder = folder.Contains('/') ? folder[..folder.LastIndexOf('/')] : "";
            string expected = folder.Length == 0 ? rootNamespace : rootNamespace + "." + folder.Replace('/', '.');
            string[] declared = Namespace().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToArray();
            if (declared.Length != 1 || !string.Equals(declared[0], expected, StringComparison.OrdinalIgnoreCase))
                yield return $"{path} declares {(declared.Length == 0 ? "no namespace" : string.Join(", ", declared))}; its folder holds {expected}";
        }
    }

    /// <summary>The folders that <paramref name="folder"/> leans on, each with the files and namespaces that make it.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> LeansOn(string folder) =>
        _edges.TryGetValue(folder, out var targets) ? targets : new SortedDictionary<string, SortedSet<string>>();

    /// <summary>
    /// Every group of two or more folders that lean on each other round a loop (the graph's strongly connected
    /// components), each sorted by name, in name order of their first folder.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var cycles = new List<IReadOnlyList<string>>();

        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (string w in _edges[v].Keys)
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string popped;
            do { popped = stack.Pop(); onStack.Remove(popped); component.Add(popped); } while (popped != v);
            if (component.Count > 1) cycles.Add(component.Order(StringComparer.Ordinal).ToList());
        }

        foreach (string folder in _edges.Keys.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(folder)) Visit(folder);
        return cycles.OrderBy(c => c[0], StringComparer.Ordinal).ToList();
    }

    /// <summary>Each loop with the steps that make it: who leans on whom inside it, by which files (the first five).</summary>
    public string Describe(IEnumerable<IReadOnlyList<string>> cycles) => string.Join("\n", cycles.Select(cycle =>
        $"loop of {string.Join(", ", cycle)}:\n" + string.Join("\n",
            from a in cycle
            from edge in LeansOn(a)
            where cycle.Contains(edge.Key)
            select $"  {a} -> {edge.Key}: {string.Join("; ", edge.Value.Take(5))}")));

    /// <summary>The app's source folder, src/Pimo, of the checkout the tests run from.</summary>
    public static string AppSourceFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Pimo");
    }

    /// <summary>The files of a tree of C# sources, relative to <paramref name="root"/>, ready for the constructor.</summary>
    public static IEnumerable<(string Path, string Text)> ReadTree(string root) =>
        Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)));

    private static string? Parent(string ns)
    {
        int dot = ns.LastIndexOf('.');
        return dot < 0 ? null : ns[..dot];
    }

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\],.? ]+?)\s+([A-Z]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Word();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"^\s*(?:(?:global\s+)?using\s+(?!var\b)[\w.=\s:]+;|namespace\b.*)$", RegexOptions.Multiline)]
    private static partial Regex DirectiveLine();

    /// <summary>A name with at least one dot that is not itself the tail of a longer dotted name or a member access on an expression.</summary>
    [GeneratedRegex(@"(?<![\w.])(?:global::)?((?:[A-Za-z_]\w*\.)+)[A-Za-z_]\w*")]
    private static partial Regex Qualified();

    // Comments, raw, verbatim and plain string literals (interpolated or not), and character literals (so that '"'
    // opens no string).
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|\$*""""""[\s\S]*?""""""|\$?@""(?:[^""]|"""")*""|@\$""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();
}
