/*
 * Checks helpers for names, component searches, value assignment, renderer bounds and two gradient
 * components. The tests build small object trees in the scope's engine and call the helpers
 * directly; the gradient tests also run a frame before they read the mesh or texture. Two small
 * components serve as targets: one to be searched for by type, the other to record what it was
 * assigned.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Assignables;
using PimoUtils;

namespace Pimo.Tests.Utils;

public sealed class Marker : ScriptComponent;

/// <summary>
/// The value stays null until something is assigned, so a test can tell a sink that was passed over
/// from one that was reached.
/// </summary>
public sealed class NameSink : ScriptComponent, IAssignable<string>
{
    public string? value;

    public void Assign(string v) => value = v;
}

[Collection(EngineCollection.Name)]
public sealed class ComponentHelperTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Spaces become single underscores, a curly apostrophe becomes a straight one, and other
    /// punctuation, accented letters and control characters are dropped. Names are cut to 30
    /// characters, and an underscore left at the end goes too: in the last row the cut falls just
    /// after the underscore, so 29 letters remain.
    /// </summary>
    [Theory]
    [InlineData("  It\u2019s a Big, Big Day!  ", "It's_a_Big_Big_Day")]
    [InlineData("a__b__", "a_b")]
    [InlineData("Café über", "Caf_ber")]
    [InlineData("one/two\u0000three", "onetwothree")]
    [InlineData("abcdefghij abcdefghij abcdefghij abcdefghi", "abcdefghij_abcdefghij_abcdefgh")]
    [InlineData("abcdefghijabcdefghijabcdefghi x", "abcdefghijabcdefghijabcdefghi")]
    public void Valid_names_from_text(string text, string expected) =>
        Assert.Equal(expected, RuntimeAssetPathUtil.GetValidNameFromText(text));

    [Fact]
    public void Breadth_first_search_finds_a_child_before_a_grandchild()
    {
        var root = new SceneObject("root");
        var first = new SceneObject("first");
        first.transform.SetParent(root.transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.transform.SetParent(first.transform);
        var deep = grandchild.AddComponent<Marker>();
        var second = new SceneObject("second");
        second.transform.SetParent(root.transform);
        var near = second.AddComponent<Marker>();
        // The first flag includes inactive objects and the second searches level by level. Depth
        // first, the search goes down through "first" and meets the grandchild before it reaches
        // "second".
        Assert.Same(deep, root.transform.GetComponentInChildren<Marker>(false, false));
        Assert.Same(near, root.transform.GetComponentInChildren<Marker>(false, true));
        second.SetActive(false);
        // With "second" inactive, the level-by-level search passes it over and goes on to the
        // deeper match.
        Assert.Same(deep, root.transform.GetComponentInChildren<Marker>(false, true));
        Assert.Same(near, root.transform.GetComponentInChildren<Marker>(true, true));
    }

    [Fact]
    public void Assign_in_children_skips_inactive_descendants_unless_asked()
    {
        var root = new SceneObject("root");
        var own = root.AddComponent<NameSink>();
        var hidden = new SceneObject("hidden");
        hidden.transform.SetParent(root.transform);
        var sink = hidden.AddComponent<NameSink>();
        hidden.SetActive(false);
        // The starting object's own sink is assigned as well as those below it. The later call
        // starts from a component instead of an object and covers the same tree.
        AssignableUtil.AssignInChildren("face", root);
        Assert.Equal("face", own.value);
        Assert.Null(sink.value);
        AssignableUtil.AssignInChildren("smile", own, includeInactive: true);
        Assert.Equal("smile", sink.value);
        // A null target is ignored without an exception.
        AssignableUtil.Assign("x", (EngineObject?)null);
        EngineObject.DestroyImmediate(root);
        // The C# reference outlives the destroyed component, so the old value can still be read;
        // the assignment must notice the destruction and leave it unchanged.
        AssignableUtil.Assign("y", own);
        Assert.Equal("smile", own.value);
    }

    [Fact]
    public void An_empty_renderer_is_bounded_at_its_object()
    {
        var o = new SceneObject("empty", typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.position = new Vector3(4f, -2f, 1f);
        // The filter has no mesh, so the bounds shrink to a point at the object's position instead
        // of the world origin.
        var bounds = o.GetComponent<MeshRenderer>()!.GetBounds();
        Assert.Equal(new Vector3(4f, -2f, 1f), bounds.center);
        Assert.Equal(Vector3.zero, bounds.size);
    }

    [Fact]
    public void A_gradient_colours_its_quad_from_top_or_from_the_left()
    {
        var o = new SceneObject("gradient");
        var gradient = o.AddComponent<PimoUtils.Gradient>();
        gradient.InvokeReset();
        gradient.From = Color.red;
        gradient.To = Color.blue;
        // The mesh is read only after a frame has run, both here and after the orientation
        // changes.
        _scope.host.RunFrames(1);
        var mesh = o.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("Gradient", mesh.name);
        // Vertices run around the quad, and both triangles share the diagonal from 0 to 2. The
        // first layout gives From to vertices 0 and 1, the horizontal one to 0 and 3, which is the
        // neighbouring side.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.triangles);
        Assert.Equal(new Color32[] { Color.red, Color.red, Color.blue, Color.blue }, mesh.colors32);
        gradient.Orientation = GradientOrientation.Horizontal;
        _scope.host.RunFrames(1);
        Assert.Equal(new Color32[] { Color.red, Color.blue, Color.blue, Color.red }, mesh.colors32);
    }

    [Fact]
    public void A_sky_ramp_has_a_column_per_gradient_and_progress_is_clamped()
    {
        var o = new SceneObject("sky", typeof(MeshFilter), typeof(MeshRenderer));
        var sky = o.AddComponent<SkyGradient>();
        for (int i = 0; i < 3; i++) sky.GradientColors.Add(new Engine.Gradient());
        _scope.host.RunFrames(1);
        Assert.Equal(3, sky.ColorRamp!.width);
        Assert.Equal(SkyGradient.GRADIENT_MAX_COLORS, sky.ColorRamp.height);
        sky.GradientColors.Add(new Engine.Gradient());
        // The list is changed in place, so validation is called by hand to rebuild the ramp with a
        // fourth column.
        sky.OnValidate();
        Assert.Equal(4, sky.ColorRamp!.width);
        sky.Progress = 1.5f;
        Assert.Equal(1f, sky.Progress);
        // Reading the renderer's property block shows that the clamped value reaches the material,
        // not just the property.
        var block = new MaterialPropertyBlock();
        o.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat("_Progress"));

        var plain = new SceneObject("plain sky", typeof(MeshFilter), typeof(MeshRenderer)).AddComponent<SkyGradient>();
        _scope.host.RunFrames(1);
        // With no gradients given, the component adds one itself, running from black in row 0 to
        // white in row 127.
        Assert.Single(plain.GradientColors);
        Assert.Equal(Color.black, (Color)plain.ColorRamp!.GetPixel(0, 0));
        Assert.Equal(Color.white, (Color)plain.ColorRamp.GetPixel(0, 127));
    }
}
