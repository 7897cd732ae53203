/*
 * Tests the editor-style metadata of the core library: the menu tree built from slash-separated
 * paths, the argument handling of attributes, the attributes declared on the app's types and
 * assembly, and the lookup of the git hook settings. The first class works on plain objects and
 * reflection, so it opens no engine scope. The second needs an engine scope and packaged files,
 * because the settings instance is found among resources and then kept. Its files must therefore
 * be in place before the instance is first read.
 */
using System.Reflection;
using Engine;
using Engine.Testing;
using PimoCore.ConditionalCompilation;
using PimoCore.Git;
using PimoCore.Menu;
using PimoPlatform;
using PimoUtils;

namespace Pimo.Tests.Core;

public sealed class MenuTreeTests
{
    /// <summary>
    /// A second FindOrCreate on the same path has to return the node of the first and leave one
    /// child at each level. The root stands for the empty path, so both "" and null lead back to
    /// it, while a null root gives null instead of an exception.
    /// </summary>
    [Fact]
    public void Find_or_create_builds_a_path_once_and_find_follows_it()
    {
        var root = new Node();
        Node b = Node.FindOrCreate(root, "A/B")!;
        Node a = Assert.Single(root.Children);

        Assert.Same(b, Node.FindOrCreate(root, "A/B"));
        Assert.Single(root.Children);
        Assert.Same(b, Assert.Single(a.Children));
        Assert.Same(a, b.Parent);
        Assert.Same(b, Node.Find(root, "A/B"));
        Assert.Null(Node.Find(root, "A/C"));
        Assert.Null(Node.Find(root, "a/B")); // names match exactly
        Assert.Equal("A/B", b.Path);
        Assert.Equal("", root.Path);
        Assert.Same(root, Node.Find(root, ""));
        Assert.Same(root, Node.FindOrCreate(root, null));
        Assert.Null(Node.Find(null, "A"));
        Assert.Null(Node.FindOrCreate(null, "A"));
    }

    [Fact]
    public void Empty_components_are_names_too()
    {
        var root = new Node();
        Node c = Node.FindOrCreate(root, "A//C")!;

        // "A//C" splits into "A", "" and "C", so the node's parent is a child of "A" with an empty
        // name. Dropping empty components would make "A/C" find the same node.
        Assert.Equal("", c.Parent!.Name);
        Assert.Equal("A//C", c.Path);
        Assert.Null(Node.Find(root, "A/C"));
        Assert.Same(c, Node.Find(root, "A//C"));
    }

    /// <summary>
    /// The key constants supply the "%#" prefix, and a single space separates path and hot key.
    /// Null and "" must leave no trailing space.
    /// </summary>
    [Theory]
    [InlineData(Key.Ctrl + Key.Shift + "k", "Pimo/Core/Build %#k")]
    [InlineData("", "Pimo/Core/Build")]
    [InlineData(null, "Pimo/Core/Build")]
    public void Path_with_hot_key_appends_a_non_empty_hot_key(string? hotKey, string expected)
    {
        Node node = Node.FindOrCreate(new Node(), "Pimo/Core/Build")!;
        node.HotKey = hotKey;
        Assert.Equal(expected, node.PathWithHotKey);
    }

    [Fact]
    public void Field_annotations_normalise_their_arguments()
    {
        // Bounds given in the wrong order are swapped: (5, 1) is read back as (1, 5). Whether the
        // range is an integer one follows from the constructor overload, so 5 and 5f differ here.
        Assert.Equal(new Vector2(1, 5), new MinMaxAttribute(5f, 1f).Range);
        Assert.True(new MinMaxAttribute(5, 1).IsInteger);
        Assert.False(new MinMaxAttribute(1f, 5f).IsInteger);
        // Depths outside the range are pulled to its ends, 40 to 32 and 0 to 1, while 16 passes
        // unchanged.
        Assert.Equal([32, 1, 16, 8], new[] { 40, 0, 16, (int)BitMaskAttribute.Depth.StencilBuffer }.Select(d => new BitMaskAttribute(d).BitDepth));
        var dates = new PimoCore.DateTime.DateTimeFieldAttribute(2040, 2021);
        Assert.Equal((2021, 2040, true), (dates.MinYear, dates.MaxYear, dates.IsTimeVisible));
        Assert.Equal(24f, new PimoUtils.Hints.HintAttribute("Hint").TotalPadding);
        var disable = new DisableAttribute(typeof(MenuTreeTests), "IsOff", 2, true);
        Assert.Equal((null, 0, false), (disable.IsDisabled, disable.Indent, disable.HideWhenDisabled));
    }

    /// <summary>
    /// A null expectation means the constructor must throw. Assert.Throws matches the exact type,
    /// and Version.Parse reports a wrong number of components, as in "1" or "1.2.3.4.5", with an
    /// ArgumentException, so the attribute has to turn that into a FormatException.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("2.1", "2.1")]
    [InlineData("1.2.3.4", "1.2.3.4")]
    [InlineData("1", null)]
    [InlineData("1.x", null)]
    [InlineData("1.2.3.4.5", null)]
    public void Optional_package_versions_must_be_two_to_four_numbers(string text, string? parsed)
    {
        if (parsed == null)
        {
            Assert.Throws<FormatException>(() => new OptionalPackageDependencyAttribute("D", "P", text));
        }
        else
        {
            Assert.Equal(Version.Parse(parsed), new OptionalPackageDependencyAttribute("D", "P", text).DependentPackageVersion);
        }
    }

    [Fact]
    public void The_app_declares_its_two_optional_packages()
    {
        var declared = typeof(PlatformUtil).Assembly.GetCustomAttributes<OptionalPackageDependencyAttribute>().ToArray();
        Assert.Equal(2, declared.Length);
        // Version tells an absent component from a zero one: a declaration of "1.0" would not
        // equal 1.0.0.
        Assert.All(declared, d => Assert.Equal(new Version(1, 0, 0), d.DependentPackageVersion));
    }

    [Theory]
    [InlineData(typeof(PlatformVariant), "Pimo/Platform/Platform Variant", null)]
    [InlineData(typeof(ServicesConnectOptions), "Pimo/Platform/Services Connect Options", null)]
    [InlineData(typeof(GitHooksSettings), "Pimo/Core/Git Hooks Settings", "GitHooksSettings")]
    public void Settings_assets_carry_their_asset_menu_entries(Type type, string path, string? assetName)
    {
        var entry = type.GetCustomAttribute<CreateAssetAttribute>()!;
        Assert.Equal((path, assetName, null, 0), (entry.Path, entry.AssetName, entry.Context, entry.Sort));
    }
}

[Collection(EngineCollection.Name)]
public sealed class GitHooksSettingsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The third case proves the order: the settings file names no field, so true is the type's own
    /// initial value, whereas the defaults file would have given false. The first case has neither
    /// file and gets a new object with that same initial value.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Instance_prefers_the_packaged_settings_then_the_defaults_then_new_ones(bool settings, bool defaults, bool expected)
    {
        const string Type = "PimoCore.Git.GitHooksSettings";
        if (settings) _files.Resource("PimoCore/GitHooksSettings.asset", $$"""{ "type": "{{Type}}" }""");
        if (defaults)
        {
            _files.Resource("PimoCore/DefaultGitHooksSettings.asset",
                $$"""{ "type": "{{Type}}", "fields": { "m_ShouldAutoInstallGitHooks": false } }""");
        }

        GitHooksSettings instance = GitHooksSettings.Instance;

        Assert.Equal(expected, instance.ShouldAutoInstallGitHooks);
        // The instance is kept after the first read, so each case depends on starting with nothing
        // cached.
        Assert.Same(instance, GitHooksSettings.Instance);
    }
}
