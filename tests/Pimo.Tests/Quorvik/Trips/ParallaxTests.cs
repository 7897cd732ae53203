/*
 * Checks how parallax layers follow the camera, how items and layers wrap at the ends of the trip,
 * and how items find a layer by preset. Trip lays a road from x = −50 to 50, which supplies the
 * wrapping limits and lets the layers initialise. Layer and Item build the objects under test, and
 * the tests then move the shared _camera or call Translate. Frames are run in between because
 * layers and items do their work in their frame callbacks.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Terrain;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

[Collection(EngineCollection.Name)]
public sealed class ParallaxTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Transform _holder = Holder();
    private readonly Transform _camera = new SceneObject("Camera").transform;

    public void Dispose() => _scope.Dispose();

    /// <summary>A complete trip from x = −50 to x = 50: one straight tile at the origin.</summary>
    private TripBuilder Trip()
    {
        var b = Builder(Set("flat", Tile(_holder, "Flat", 100f)));
        b.GenerateTrip(new List<int> { 1, 2 });
        return b;
    }

    /// <summary>
    /// The object stays inactive until preset, factor and camera are set, because the layer
    /// registers its preset and reads its settings once it becomes active.
    /// </summary>
    private ParallaxLayer Layer(float factor, ParallaxLayerType preset = ParallaxLayerType.Unknown, Vector3 at = default)
    {
        var o = new SceneObject("Layer " + factor);
        o.SetActive(false);
        o.transform.position = at;
        var layer = o.AddComponent<ParallaxLayer>();
        layer.PresetLayer = preset;
        layer.MoveFactor = factor;
        layer.CameraTransform = _camera;
        o.SetActive(true);
        return layer;
    }

    /// <summary>An item one unit wide (a unit quad) at x on the layer.</summary>
    private static ParallaxItem Item(ParallaxLayer layer, float x)
    {
        var o = new SceneObject("Item");
        o.transform.SetParent(layer.transform, false);
        // Set after the parent and in world space, so x is the place on the trip whatever the
        // layer's own position.
        o.transform.position = new Vector3(x, 0f, layer.transform.position.z);
        o.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        o.AddComponent<MeshRenderer>();
        return o.AddComponent<ParallaxItem>();
    }

    /// <summary>
    /// The camera moves 10 along x, so the layer moves 10 × (1 − factor): a factor of 0.25 gives
    /// 7.5, and a factor of 1 leaves it standing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 7.5f)]
    [InlineData(0f, 10f)]
    public void A_layer_follows_the_camera_by_one_minus_its_move_factor(float factor, float moved)
    {
        Trip();
        var layer = Layer(factor, at: new Vector3(3f, 1f, 40f));
        // Lets the layer initialise with the camera at the origin; a camera moved earlier would
        // become its reference point and no movement would show.
        _scope.host.RunFrames(2);
        _camera.position = new Vector3(10f, 4f, -10f);
        _scope.host.RunFrames(1);
        var p = layer.transform.position;
        Assert.Equal(3f + moved, p.x, 1e-4f);
        // The camera rises 4 while it goes 10 sideways, hence 0.4 of the x movement. Depth stays
        // at 40 although the camera's z changes.
        Assert.Equal(1f + moved * 0.4f, p.y, 1e-4f);
        Assert.Equal(40f, p.z);
    }

    [Fact]
    public void A_layer_waits_for_a_complete_trip_before_it_moves()
    {
        // No trip exists here. With a factor of 0 a running layer would follow the camera fully,
        // to x = 13, so staying at 3 shows that it waits.
        var layer = Layer(0f, at: new Vector3(3f, 1f, 0f));
        _scope.host.RunFrames(2);
        _camera.position = new Vector3(10f, 0f, 0f);
        _scope.host.RunFrames(2);
        Assert.Equal(3f, layer.transform.position.x);
        Assert.False(layer.IsInitialized);
    }

    /// <summary>
    /// The limit is 50 plus the item's half width of 0.5. At 50.6 the item is past it and goes back
    /// by the trip's length of 100, to −49.4; at 50.4 it is still partly on the trip and stays.
    /// </summary>
    [Theory]
    [InlineData(50.6f, -49.4f)]
    [InlineData(50.4f, 50.4f)]
    [InlineData(-50.6f, 49.4f)]
    [InlineData(-50.4f, -50.4f)]
    public void An_item_that_leaves_the_trip_by_more_than_its_half_width_wraps_to_the_other_end(float x, float expected)
    {
        Trip();
        // A factor of 1 keeps the layer still, so a change in the item's position can come from
        // wrapping alone.
        var layer = Layer(1f);
        var item = Item(layer, x);
        _scope.host.RunFrames(2);
        Assert.Same(layer, item.ParallaxLayer);
        Assert.Equal(expected, item.Position.x, 1e-3f);
    }

    [Fact]
    public void Wind_below_the_trips_left_end_puts_the_layer_at_the_right_end_less_the_overshoot()
    {
        Trip();
        var layer = Layer(1f, at: new Vector3(-50f, 0f, 0f));
        _scope.host.RunFrames(2);
        Assert.True(layer.IsInitialized);
        // −50 − 1 is 1 past the left end, so the layer lands at 50 − 1 = 49. The next step goes to
        // 51, 1 past the right end, and lands at −49. The last stays inside and simply adds 0.5.
        // Height does not wrap.
        layer.Translate(new Vector2(-1f, 0f));
        Assert.Equal(49f, layer.StartPosition.x, 1e-4f);
        layer.Translate(new Vector2(2f, 0.5f));
        Assert.Equal(-49f, layer.StartPosition.x, 1e-4f);
        layer.Translate(new Vector2(0.5f, 0f));
        Assert.Equal(-48.5f, layer.StartPosition.x, 1e-4f);
        Assert.Equal(0.5f, layer.StartPosition.y, 1e-4f);
    }

    [Fact]
    public void Presets_are_found_by_type_once_and_an_unknown_preset_finds_nothing()
    {
        var plain = Layer(0.5f);
        var sky = Layer(0.1f, ParallaxLayerType.Sky);
        // The second Sky layer registers while Layer activates it, so the warning must be expected
        // before that call. The first registration stays in force.
        _scope.log.Expect(LogType.Warning, "Tried to register preset parallax layer more than once: Sky");
        Layer(0.2f, ParallaxLayerType.Sky);
        Assert.Same(sky, ParallaxLayer.Get(ParallaxLayerType.Sky));
        Assert.Null(ParallaxLayer.Get(ParallaxLayerType.Unknown));
        Assert.Null(ParallaxLayer.Get(ParallaxLayerType.BackgroundHills));

        // The item starts without a parent; by the next frame the preset has found its layer and
        // moved the item under it.
        var item = new SceneObject("Far").AddComponent<ParallaxItem>();
        item.PresetParallaxLayer = ParallaxLayerType.Sky;
        _scope.host.RunFrames(1);
        Assert.Same(sky, item.ParallaxLayer);
        Assert.Same(sky.transform, item.transform.parent);
        // Destroying the item must also take it off the layer's list, or the layer would go on
        // holding a dead child.
        EngineObject.Destroy(item.sceneObject);
        _scope.host.RunFrames(1);
        Assert.Empty(sky.RegisteredChildren);
        Assert.NotNull(plain);
    }
}
