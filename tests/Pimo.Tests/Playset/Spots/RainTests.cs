/*
 * Checks rain made of pooled drops: an emitter takes drops from a pool and hands them to a layer,
 * which lets them fall, reports impacts and turns them into splashes that shrink away. The tests
 * run one frame and then call UpdateEmitter and UpdateLayer by hand, so emission and falling can
 * be observed apart. The fixed time step of 0.1 is twice the emitter interval used here, so one
 * step always brings time for more than one drop.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Effects.Color;
using PimoPlayset.Effects.Rain;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class RainTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public RainTests() => Engine.Time.fixedDeltaTime = 0.1f;

    public void Dispose() => _scope.Dispose();

    private static RaindropPool MakePool(int drops)
    {
        var so = new SceneObject("Drops");
        for (int i = 0; i < drops; i++)
        {
            var drop = new SceneObject("Drop " + i);
            drop.transform.SetParent(so.transform, false);
            drop.AddComponent<Moveable>();
            drop.AddComponent<MaterialColorer>();
            drop.AddComponent<Raindrop>();
        }
        // Added last, because the pool is never handed its drops: they must already be its
        // children when it looks for them.
        return so.AddComponent<RaindropPool>();
    }

    private static RainLayer MakeLayer(int density, float decay)
    {
        // The layer stays at the origin, which puts the ground the drops hit at y 0.
        var layer = new SceneObject("Rain").AddComponent<RainLayer>();
        layer.GravityStrength = 0.05f;
        layer.SplashImpact = 0.5f;
        layer.SplashDensity = density;
        layer.SplashSpread = 30;
        layer.SplashDeviation = 0.2f;
        layer.SplashDecay = decay;
        return layer;
    }

    private static RaindropEmitter MakeEmitter(RaindropPool pool, RainLayer layer, float interval, float phase, Vector2 at)
    {
        var so = new SceneObject("Cloud");
        so.transform.position = new Vector3(at.x, at.y, 0f);
        // Kept inactive until source, destination and timing are set, so the emitter does not
        // start half wired.
        so.SetActive(false);
        var emitter = so.AddComponent<RaindropEmitter>();
        emitter.Source = pool;
        emitter.Destination = layer;
        emitter.Interval = interval;
        emitter.InitialPhase = phase;
        emitter.Color = new Color(0.3f, 0.5f, 1f, 1f);
        so.SetActive(true);
        return emitter;
    }

    [Fact]
    public void An_emitter_drops_at_most_one_drop_a_step_and_carries_the_rest_over()
    {
        var pool = MakePool(10);
        var layer = MakeLayer(3, 0.3f);
        var emitter = MakeEmitter(pool, layer, 0.05f, 1f, new Vector2(0f, 4f));
        _scope.host.RunFrames(1);
        emitter.UpdateEmitter();
        Assert.Single(layer.Drops);
        emitter.UpdateEmitter();
        Assert.Equal(2, layer.Drops.Count);
        // Two steps bring 0.2 of time and two drops use 0.1 of it, so more than one interval is
        // still stored.
        Assert.True(emitter.AccumulatedTime > 0.05f);
        var drop = layer.Drops.First();
        // The layer has not been updated yet, so the drop is still exactly where the emitter
        // released it.
        Assert.Equal(new Vector2(0f, 4f), drop.Moveable!.Position);
        Assert.Equal(emitter.Color, drop.Colorer!.Color);
    }

    [Fact]
    public void A_drop_reaching_the_ground_bursts_into_coloured_splashes_that_fly_back_up_and_shrink_away()
    {
        var pool = MakePool(10);
        var layer = MakeLayer(3, 0.3f);
        var impacts = new List<Vector2>();
        layer.OnImpact += impacts.Add;
        var emitter = MakeEmitter(pool, layer, 0.05f, 1f, new Vector2(2f, 1f));
        _scope.host.RunFrames(1);
        emitter.UpdateEmitter();
        var drop = layer.Drops.Single();
        // Falling from y 1 takes only a few updates; the cap of 100 ends the loop if the drop
        // never lands.
        int updates = 0;
        while (layer.Drops.Count > 0 && updates++ < 100) layer.UpdateLayer();
        // The impact is reported on the ground line, y 0, and not at the point below it that the
        // last falling step may reach.
        Assert.Equal([new Vector2(2f, 0f)], impacts);
        Assert.Equal(3, layer.Splashes.Count);
        Assert.All(layer.Splashes, s =>
        {
            // A splash passes if it is still rising or already above the ground, so the check does
            // not depend on which comes first.
            Assert.True(s.Moveable!.LocalVelocity.y > 0f || s.Moveable.LocalPosition.y > 0f);
            Assert.Equal(emitter.Color, s.Colorer!.Color);
        });
        Assert.False(drop.sceneObject.activeInHierarchy);
        for (int i = 0; i < 40; i++) layer.UpdateLayer();
        Assert.Empty(layer.Splashes);
    }

    [Theory]
    [InlineData(0, 0.3f, 0)]
    [InlineData(2, 0f, 2)]
    public void No_density_only_tells_of_the_impact_and_no_decay_keeps_the_splashes(int density, float decay, int left)
    {
        var pool = MakePool(5);
        var layer = MakeLayer(density, decay);
        int impacts = 0;
        layer.OnImpact += _ => impacts++;
        // The emitter sits below the ground, so the first layer update already counts as an
        // impact.
        var emitter = MakeEmitter(pool, layer, 0.05f, 1f, new Vector2(0f, -1f));
        _scope.host.RunFrames(1);
        emitter.UpdateEmitter();
        layer.UpdateLayer();
        Assert.Equal(1, impacts);
        for (int i = 0; i < 60; i++) layer.UpdateLayer();
        // Without density there is nothing to shrink. With a decay of 0 the two splashes keep
        // their size and outlast all 60 updates.
        Assert.Equal(left, layer.Splashes.Count);
    }
}
