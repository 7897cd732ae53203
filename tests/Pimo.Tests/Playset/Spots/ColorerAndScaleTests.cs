/*
 * Checks two visual effects: a colourer that tints one renderer through its property block, and a
 * spring that drives an object's scale toward a target. The helpers build an inactive object, set
 * the component's fields and then activate it, because both components take their starting state
 * when they wake. The colour tests read the block back and compare it with the shared material.
 * The scale tests call UpdateController by hand, so that each spring step can be counted.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Effects.Color;
using PimoPlayset.Effects.Scaling;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class ColorerAndScaleTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static (MeshRenderer renderer, MaterialColorer colorer) Colored(string property, Material material)
    {
        var so = new SceneObject("Drop");
        so.SetActive(false);
        so.AddComponent<MeshFilter>();
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        var colorer = so.AddComponent<MaterialColorer>();
        // The name must be set before activation, since the colourer writes its colour under that
        // name as soon as it wakes.
        colorer.PropertyName = property;
        so.SetActive(true);
        return (renderer, colorer);
    }

    private static Color BlockColor(Renderer renderer, string property)
    {
        // The block holds this renderer's own overrides, so reading it shows the tint without
        // touching the shared material.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        var v = block.GetVector(property);
        return new Color(v.x, v.y, v.z, v.w);
    }

    [Fact]
    public void A_colourer_tints_its_own_renderer_only_with_a_new_colour_and_only_where_the_material_has_the_property()
    {
        var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        // Setting the value also gives the material the property, without which the colourer would
        // write nothing.
        material.SetColor("_Tint", Color.white);
        var (renderer, colorer) = Colored("_Tint", material);
        Assert.Equal(Color.white, BlockColor(renderer, "_Tint")); // applied when it woke
        // A second renderer on the same material shows that the tint stays with one renderer and
        // does not leak through the material.
        var (other, _) = Colored("_Tint", material);

        var blue = new Color(0.2f, 0.4f, 1f, 1f);
        colorer.Color = blue;
        Assert.Equal(blue, BlockColor(renderer, "_Tint"));
        Assert.Equal(Color.white, BlockColor(other, "_Tint"));
        Assert.Equal(Color.white, material.GetColor("_Tint"));

        // A colour within 0.00001 of the stored one changes nothing, not even the renderer's block.
        renderer.SetPropertyBlock(null);
        colorer.Color = new Color(0.2f, 0.4f, 1f + 0.000001f, 1f);
        // The block was cleared just before, so it would exist again if the setter had written
        // anything.
        Assert.False(renderer.HasPropertyBlock());
        Assert.Equal(blue, colorer.Color);

        // This material has no _Glow, so the colour is stored but no block is made.
        var (bare, plain) = Colored("_Glow", new Material(Shader.Find(Shader.Names.VertexColorTransparent)!));
        plain.Color = blue;
        Assert.Equal(blue, plain.Color);
        Assert.False(bare.HasPropertyBlock());
    }

    [Fact]
    public void The_default_colour_property_is_the_one_the_playset_shaders_tint_by()
    {
        // Nothing is set on the material here, so the property has to come from the shader itself.
        var (renderer, colorer) = Colored(MaterialColorer.ColorProperty, new Material(Shader.Find(Shader.Names.VertexColorTransparent)!));
        colorer.Color = Color.red;
        Assert.Equal(Color.red, BlockColor(renderer, MaterialColorer.ColorProperty));
    }

    private static ScaleController Controller(float response, float damping)
    {
        var so = new SceneObject("Balloon");
        so.SetActive(false);
        // The scale at activation becomes the target, which the impulse test relies on when it
        // expects (1, 1).
        so.transform.localScale = new Vector3(1f, 1f, 1f);
        var controller = so.AddComponent<ScaleController>();
        controller.Response = response;
        controller.Damping = damping;
        so.SetActive(true);
        return controller;
    }

    [Fact]
    public void An_impulse_overshoots_and_settles_back_on_the_target_and_listeners_hear_it_at_every_resting_update()
    {
        var controller = Controller(0.2f, 0.2f);
        Assert.Equal(Vector2.one, controller.Target);
        var heard = new List<Vector2>();
        controller.OnTargetScaleReached += (c, scale) => heard.Add(scale);
        controller.UpdateController();
        Assert.Single(heard); // resting where it was enabled

        heard.Clear();
        controller.AddImpulse(new Vector2(0.3f, 0f));
        float max = 1f, min = 1f;
        int updates = 0;
        // The loop ends at the first arrival heard. The cap stops a spring that never settles from
        // hanging the run, and the count of 3 below would then fail.
        while (heard.Count == 0 && updates++ < 10000)
        {
            controller.UpdateController();
            max = MathF.Max(max, controller.Current.x);
            min = MathF.Min(min, controller.Current.x);
        }
        Assert.True(max > 1.2f);
        Assert.True(min < 1f, "it swings back past the target");
        Assert.Equal(Vector2.one, controller.Current);
        Assert.Equal(1f, controller.transform.localScale.z);
        controller.UpdateController();
        controller.UpdateController();
        // One arrival ended the loop and the two resting updates added one each.
        Assert.Equal(3, heard.Count);
        Assert.All(heard, s => Assert.Equal(Vector2.one, s));
    }

    [Fact]
    public void With_full_damping_the_scale_covers_the_response_share_of_the_error_each_update_without_overshoot()
    {
        var controller = Controller(0.5f, 1f);
        controller.Target = new Vector2(2f, 0f);
        controller.UpdateController();
        // The error is (1, -1) and half of it is covered, giving (1.5, 0.5). Velocity is zero
        // although the scale moved, so damping acts after the move. The next step covers half of
        // what is left, 0.25 on each axis.
        Assert.Equal(new Vector2(1.5f, 0.5f), controller.Current);
        Assert.Equal(Vector2.zero, controller.Velocity);
        controller.UpdateController();
        Assert.Equal(new Vector2(1.75f, 0.25f), controller.Current);
    }
}
