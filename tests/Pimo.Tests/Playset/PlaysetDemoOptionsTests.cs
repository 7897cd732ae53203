/*
 * Keeps four things in step: the writable properties of PlaysetDemoOptions, its list of flags, the
 * sandbox's --playset row and the scripted-runs line in docs/playset.md. Reflection finds the
 * options, so a new property without a flag fails here without any change to the tests. The last
 * test goes through the sandbox's own parser to see which values it refuses.
 */
using System.Reflection;
using Pimo.Sandbox;

namespace Pimo.Tests.Playset;

/// <summary>The demo playset's flags are one list: each sets one option of its own, and the sandbox's row and the docs follow it.</summary>
public sealed class PlaysetDemoOptionsTests
{
    /// <summary>
    /// Properties without a setter are left out, since no flag could set them.
    /// </summary>
    private static readonly PropertyInfo[] Options =
        typeof(PlaysetDemoOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).ToArray();

    /// <summary>
    /// Compares against freshly made defaults, so a flag that sets an option to the value it
    /// already has counts as changing nothing.
    /// </summary>
    private static string[] Changed(PlaysetDemoOptions options) =>
        Options.Where(p => !Equals(p.GetValue(options), p.GetValue(new PlaysetDemoOptions()))).Select(p => p.Name).ToArray();

    [Fact]
    public void Each_flag_read_from_the_arguments_sets_one_option_and_every_option_has_its_flag()
    {
        // A list and not a set, so two flags that change the same option leave a duplicate, which
        // makes the comparison with the option names fail.
        var set = new List<string>();
        foreach (var flag in PlaysetDemoOptions.Flags)
        {
            // A flag with a placeholder needs a value beside its name. The same "right" is given
            // to each of them, so a new flag that takes a value must accept that word or this test
            // needs a value for it.
            var values = flag.Placeholder != null ? new Dictionary<string, string> { [flag.Name] = "right" } : null;
            var options = PlaysetDemoOptions.From(new SandboxArguments(null, new HashSet<string> { flag.Name }, values));
            var changed = Changed(options);
            Assert.True(changed.Length == 1, $"{flag.Name} sets {changed.Length} options: {string.Join(", ", changed)}");
            set.Add(changed[0]);
        }
        Assert.Equal(Options.Select(p => p.Name).Order(), set.Order());
        // With no flags given, the options must equal the defaults.
        Assert.Empty(Changed(PlaysetDemoOptions.From(new SandboxArguments(null, new HashSet<string>()))));
    }

    [Fact]
    public void The_sandbox_row_offers_exactly_the_demo_flags_and_the_docs_name_each()
    {
        // Single throws if the row is missing or listed twice. The comparison after it is ordered,
        // so the row must list the flags in the same order as the options do.
        var row = Sandboxes.All.Single(s => s.Option == "--playset");
        Assert.Equal(PlaysetDemoOptions.Flags.Select(f => f.Name), row.Flags);
        foreach (var flag in PlaysetDemoOptions.Flags)
        {
            Assert.Equal(flag.Placeholder, row.PlaceholderOf(flag.Name));
            Assert.Contains(flag.Name, row.Description, StringComparison.Ordinal);
        }
        string docs = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "playset.md"));
        // The flags must all be named on this one line, so wrapping the paragraph in the docs or
        // changing its opening words breaks the test.
        string scripted = docs.Split('\n').Single(l => l.StartsWith("Scripted runs for tests:", StringComparison.Ordinal));
        // Only the opening backtick is matched, because a flag that takes a value may have its
        // placeholder before the closing one.
        foreach (var flag in PlaysetDemoOptions.Flags) Assert.Contains($"`{flag.Name}", scripted, StringComparison.Ordinal);
    }

    /// <summary>
    /// A pan needs a direction the demo knows: "left" parses and "up" gives an error. The --arrival
    /// row shows that a flag without a value still parses.
    /// </summary>
    [Theory]
    [InlineData("--pan", "up", true)]
    [InlineData("--pan", "left", false)]
    [InlineData("--arrival", null, false)]
    public void The_sandbox_refuses_a_pan_to_no_end(string flag, string? value, bool refused)
    {
        string[] args = value != null ? ["--playset", flag, value] : ["--playset", flag];
        Assert.Equal(refused, Sandboxes.Parse(args).Error != null);
    }

    /// <summary>
    /// Climbs from the directory the tests run in until it meets the solution file, so the depth of
    /// the build output does not matter. It throws if it reaches the top without finding it.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Pimo.slnx) is not above " + AppContext.BaseDirectory);
    }
}
