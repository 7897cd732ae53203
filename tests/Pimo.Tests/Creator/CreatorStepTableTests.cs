/*
 * Keeps the step table in CreatorSandbox.StepKinds in agreement with the icons, the README, the
 * creator docs and the sandbox's command-line help. The texts are read from the repository, found
 * by walking up from the test's output folder, and the lists in them are cut out by the words
 * around them. Changing a step, its order or that wording therefore means changing both sides.
 */
using Pimo.Sandbox;

namespace Pimo.Tests.Creator;

/// <summary>The desktop creator's table of steps and the places that list the steps again: they name the same steps, in the hub's order.</summary>
public sealed class CreatorStepTableTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first one that holds Pimo.slnx, and
    /// throws when it runs out of parents.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Pimo.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The comma-separated list that follows <paramref name="opening"/> in <paramref name="text"/>, up to <paramref name="closing"/>.</summary>
    private static string[] ListAfter(string text, string opening, char closing)
    {
        int start = text.IndexOf(opening, StringComparison.Ordinal);
        Assert.True(start >= 0, $"\"{opening}\" is not there");
        start += opening.Length;
        // A missing closing character gives -1, and the slice then throws, so a broken list cannot
        // pass.
        int end = text.IndexOf(closing, start);
        return [.. text[start..end].Split(',').Select(n => n.Trim())];
    }

    private static string[] Keys => [.. CreatorSandbox.StepKinds.Select(k => k.Key)];

    [Fact]
    public void Every_step_has_its_own_name_and_a_drawn_icon_of_its_own_and_the_hair_step_that_step_opens_is_one()
    {
        // Case is ignored because --open accepts a key in lower case, so keys differing only in
        // case would clash.
        Assert.Equal(Keys.Length, Keys.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal(Keys.Length, CreatorSandbox.StepKinds.Select(k => k.Icon).Distinct().Count());
        string art = Path.Combine(RepoRoot(), "assets", "Desktop", "_Resources_", "Creator");
        Assert.All(CreatorSandbox.StepKinds, k => Assert.True(File.Exists(Path.Combine(art, k.Icon + ".svg")), k.Icon + ".svg is missing"));
        Assert.Contains("Hair", Keys);
    }

    [Fact]
    public void The_readmes_creator_row_names_the_tables_steps_in_order()
    {
        string text = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // Single throws when the row is missing or there twice.
        string row = text.Split('\n').Single(l => l.StartsWith("| `--creator` |", StringComparison.Ordinal));
        Assert.Equal(Keys, ListAfter(row, "--open STEP another step (", ')'));
    }

    [Fact]
    public void The_creator_docs_list_the_tables_steps_in_order()
    {
        // Line breaks become spaces, so a list wrapped over several lines reads as one.
        string text = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "creator.md")).ReplaceLineEndings(" ");
        var names = ListAfter(text, "with its fourteen steps (", ';');
        // The docs use the steps' names in lower case, not the keys that the README and --open
        // use.
        Assert.Equal(CreatorSandbox.StepKinds.Select(k => k.Name.ToLowerInvariant()), names);
    }

    [Fact]
    public void The_sandbox_help_and_open_take_the_tables_steps()
    {
        var creator = Sandboxes.Find("--creator");
        Assert.NotNull(creator);
        Assert.Contains("(" + string.Join(", ", Keys) + ")", creator.Description);
        // "Cape" is not a step, so the entry gives an error naming the valid keys and nothing to
        // open.
        var wrong = creator.Entry(new SandboxArguments(null, new HashSet<string>(), new Dictionary<string, string> { ["--open"] = "Cape" }));
        Assert.Null(wrong.Open);
        Assert.Contains(string.Join(", ", Keys), wrong.Error);
        foreach (var key in Keys)
            Assert.NotNull(creator.Entry(new SandboxArguments(null, new HashSet<string>(), new Dictionary<string, string> { ["--open"] = key.ToLowerInvariant() })).Open);
    }
}
