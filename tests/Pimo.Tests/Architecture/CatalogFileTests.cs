/*
 * Reads the source tree from disk and collects each namespace declaration that breaks the
 * one-file-per-title rule. The catalogue's file names give the titles; each namespace found is cut
 * down to its title part and compared with them and with the file it stands in. Strays are
 * gathered before the assertion, so one run lists them all.
 */
using System.Text.RegularExpressions;

namespace Pimo.Tests.Architecture;

/// <summary>
/// A catalogue title is one file, src/Pimo/app/Content/Catalog/&lt;Title&gt;.cs: every namespace of the title
/// (<c>Menagro</c>, <c>Branding.Menagro</c>, <c>Menagro.Project</c>, in any case) is declared there and nowhere else.
/// </summary>
public partial class CatalogFileTests
{
    [Fact]
    public void Each_catalogue_title_lives_in_its_own_file_and_only_there()
    {
        string app = Path.Combine(SourceFolder(), "app", "Content", "Catalog");
        var titles = Directory.GetFiles(app, "*.cs").Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // With no titles found, nothing could count as a stray and the test would pass without
        // checking anything.
        Assert.NotEmpty(titles);
        var strays = new List<string>();
        foreach (var (path, text) in FolderGraph.ReadTree(SourceFolder()))
        {
            foreach (Match m in Namespace().Matches(text))
            {
                string ns = m.Groups[1].Value;
                string[] parts = ns.Split('.');
                // Branding.Menagro and Menagro.Project both give Menagro; a bare Branding stays as
                // it is.
                string key = parts[0] == "Branding" && parts.Length > 1 ? parts[1] : parts[0];
                bool inCatalog = path.StartsWith("app/Content/Catalog/", StringComparison.Ordinal);
                string? fileTitle = inCatalog ? Path.GetFileNameWithoutExtension(path) : null;
                // Outside the catalogue fileTitle is null and equals no key, so a title's
                // namespace there is a stray.
                if (titles.Contains(key) && !string.Equals(key, fileTitle, StringComparison.OrdinalIgnoreCase))
                    strays.Add($"{path}: namespace {ns} belongs in app/Content/Catalog/{titles.First(t => string.Equals(t, key, StringComparison.OrdinalIgnoreCase))}.cs");
                else if (inCatalog && !string.Equals(key, fileTitle, StringComparison.OrdinalIgnoreCase))
                    strays.Add($"{path}: namespace {ns} is not the title's");
            }
        }
        Assert.True(strays.Count == 0, string.Join("\n", strays));
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    private static string SourceFolder()
    {
        // Climbs from the test binaries to the folder holding Pimo.slnx, so the tests must run
        // from inside the source checkout.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Pimo");
    }
}
