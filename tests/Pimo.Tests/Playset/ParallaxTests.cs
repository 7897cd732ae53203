/*
 * Checks the projection that makes deeper layers move less than near ones as the world pans.
 * Setting the projector's parallax position moves the transform on its own object, then places the
 * layers below from parent to child by their depth. A transform already in its place ends the walk
 * there, so listeners and deeper children are left alone. Expected values come from the ratio of
 * focal length to focal length plus depth, whose divisor is held at 0.001 or more. Anchored bodies
 * follow a layer through the same updates.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Core.Parallax;
using PimoPlayset.Parallax;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class ParallaxTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The projector and the pan transform share one object, which acts as the root that layers are
    /// hung under.
    /// </summary>
    private static (ParallaxProjector projector, ParallaxTransform pan) World(float focalLength = 1f)
    {
        var so = new SceneObject("Pan Body");
        so.AddComponent<Moveable>();
        var pan = so.AddComponent<ParallaxTransform>();
        var projector = so.AddComponent<ParallaxProjector>();
        projector.FocalLength = focalLength;
        return (projector, pan);
    }

    /// <summary>
    /// The depth is relative to the parent, so nested layers add up their depths.
    /// </summary>
    private static ParallaxTransform Layer(Transform parent, string name, float depth)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        var layer = so.AddComponent<ParallaxTransform>();
        layer.LocalParallaxDepth = depth;
        return layer;
    }

    /// <summary>
    /// The pan is 4 throughout and the focal length 1: depth 1 gives 4 / 2 = 2 and depth 3 gives 4
    /// / 4 = 1. At depth -1 the divisor would be zero and is held at 0.001, giving 4000.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 4000f)]
    public void A_layer_moves_by_its_depths_share_of_the_pan(float depth, float moved)
    {
        var (projector, pan) = World();
        var layer = Layer(pan.transform, "Layer", depth);
        projector.ParallaxPosition = new Vector2(-4f, 0f);
        // The projector's position is the opposite of the pan's: -4 on one reads as 4 on the
        // other.
        Assert.Equal(new Vector2(4f, 0f), pan.ParallaxPosition);
        Assert.Equal(new Vector2(-4f, 0f), projector.ParallaxPosition);
        Assert.True(MathF.Abs(layer.Position.x - moved) < 1e-2f, $"{layer.Position.x}");
        // Focal length 1 round the origin: the position is the parallax position × 1 / max(0.001, 1 + depth).
        Vector2 expected = layer.ParallaxPosition * (1f / MathF.Max(0.001f, 1f + depth));
        Assert.True((layer.Position - expected).magnitude < 1e-3f, $"{layer.Position} against {expected}");
    }

    // Focal length 2 round the focal point (1, 0.5): a point p at depth d is drawn at c + p × 2 / max(0.001, 2 + d).
    [Theory]
    [InlineData(4f, 2f, 2f, 3f, 1.5f)]
    [InlineData(4f, 2f, 0f, 5f, 2.5f)]
    [InlineData(-2f, 6f, 6f, 0.5f, 2f)]
    [InlineData(0.001f, 0f, -5f, 3f, 0.5f)] // behind the camera: the distance is held at 0.001
    public void The_projector_draws_a_point_at_its_depths_share_round_the_focal_point_and_the_inverse_undoes_it(float px, float py, float depth, float qx, float qy)
    {
        var (projector, _) = World(focalLength: 2f);
        projector.FocalPoint = new Vector2(1f, 0.5f);
        // In the first row the share is 2 / (2 + 2) = 0.5, so (4, 2) becomes (2, 1) and the focal
        // point moves it to (3, 1.5).
        Vector2 q = projector.ProjectPoint(new Vector2(px, py), depth);
        Assert.True((q - new Vector2(qx, qy)).magnitude < 1e-3f, q.ToString());
        Vector2 p = projector.InverseProjectPoint(new Vector2(qx, qy), depth);
        Assert.True((p - new Vector2(px, py)).magnitude < 1e-3f, p.ToString());
    }

    [Fact]
    public void A_transform_already_on_its_projection_is_not_moved_nor_told_and_its_children_are_not_visited()
    {
        var (projector, pan) = World();
        var layer = Layer(pan.transform, "Layer", 1f);
        var child = Layer(layer.transform, "Child", 1f);
        // Puts the transforms on their projection before anyone listens, so that setting the same
        // value again has nothing to move.
        projector.ParallaxPosition = new Vector2(-2f, 0f);
        var heard = new List<string>();
        pan.OnDidParallax += t => heard.Add(t.sceneObject.name);
        layer.OnDidParallax += t => heard.Add(t.sceneObject.name);
        child.OnDidParallax += t => heard.Add(t.sceneObject.name);
        projector.ParallaxPosition = new Vector2(-2f, 0f);
        Assert.Empty(heard);
        child.transform.position += new Vector3(1f, 0f, 0f); // the child is off its projection, but nothing above moves
        projector.ParallaxPosition = new Vector2(-2f, 0f);
        Assert.Empty(heard);
        projector.ParallaxPosition = new Vector2(-3f, 0f);
        // Now the top transform moves, so the walk goes down and the names arrive parent first.
        Assert.Equal(["Pan Body", "Layer", "Child"], heard);
    }

    [Fact]
    public void Re_parenting_keeps_the_place_and_depth_in_parallax_space()
    {
        var (projector, pan) = World();
        var near = Layer(pan.transform, "Near", 0.5f);
        var far = Layer(pan.transform, "Far", 2f);
        var thing = Layer(near.transform, "Thing", 0.25f);
        thing.LocalParallaxPosition = new Vector2(1f, 1f);
        projector.ParallaxPosition = new Vector2(-1f, 0f);
        Vector2 place = thing.ParallaxPosition;
        float depth = thing.ParallaxDepth;
        // Near and far lie at 0.5 and 2. The thing's full depth is 0.5 + 0.25 = 0.75, so under far
        // its local depth has to become 0.75 - 2 = -1.25.
        thing.transform.SetParent(far.transform, true);
        Assert.Equal(place, thing.ParallaxPosition);
        Assert.Equal(depth, thing.ParallaxDepth);
        Assert.Equal(-1.25f, thing.LocalParallaxDepth);
        Assert.Contains(thing, far.ParallaxChildren);
        Assert.DoesNotContain(thing, near.ParallaxChildren);
    }

    [Fact]
    public void An_anchored_body_lands_on_its_point_and_reports_the_scaled_step()
    {
        var (projector, pan) = World();
        var layer = Layer(pan.transform, "Layer", 1f);
        var so = new SceneObject("Rider");
        // Kept inactive until the place, dock and motion scale are set, so the anchor takes its
        // point from the finished setup.
        so.SetActive(false);
        so.transform.position = new Vector3(2f, 1f, 0f);
        var body = so.AddComponent<Moveable>();
        var anchor = so.AddComponent<ParallaxAnchor>();
        anchor.Dock = layer;
        anchor.MotionScale = 0.5f;
        so.SetActive(true);
        int applied = 0;
        anchor.OnDidApplyAnchor += _ => applied++;
        projector.ParallaxPosition = new Vector2(-2f, 0f);
        // The pan goes 2 to the right and a layer at depth 1 takes half of it, so the body goes
        // from 2 to 3. The velocity reports that step of 1 times the motion scale of 0.5.
        Assert.Equal(new Vector2(3f, 1f), body.Position);
        Assert.Equal(new Vector2(0.5f, 0f), body.Velocity);
        Assert.Equal(1, applied);
    }
}
