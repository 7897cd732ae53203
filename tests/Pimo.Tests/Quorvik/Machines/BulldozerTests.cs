/*
 * Drives a bulldozer, built from bare scene objects, through a simulated machine world and checks
 * its motion, its row of dirt piles, its particle pool and its exhaust. Tests start from Dozer,
 * which wires the parts together, activates the controller and sets its target to the origin. From
 * there a test either plays a finger through the world and runs frames, or calls a part directly
 * and reads its state. A finger has to be put down before Hold can move it, and nothing that
 * depends on time advances until the world is run.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using Quorvik.Machines;
using Quorvik.Machines.Bulldozer;
using Quorvik.Terrain;
using Random = Engine.Random;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The bulldozer on a track from x = −4 to 4 (its body starting at 0, its blade window 1 to 3 units ahead of it), with
/// a row of twenty piles standing at y = 0, 0.3 apart from x = 1, in the machine world (72 pixels a unit).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BulldozerTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so no finger, pile or particle
    /// carries over from one case to the next, and Dispose ends the world after each.
    /// </summary>
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed record Rig(BulldozerController Controller, Bulldozer Body, PuffEmitter Puffs, BulldozerDirtSpawner Spawner);

    /// <summary>
    /// The position is set after parenting, so x and y are world coordinates whatever the parent's
    /// place; from then on the marker travels with its parent, as the blade window must with the
    /// body.
    /// </summary>
    private static Transform Marker(Transform parent, string name, float x, float y)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        t.position = new Vector3(x, y, 0f);
        return t;
    }

    /// <summary>
    /// Builds the machine and returns it active. Pass 0 piles where only motion, particles or puffs
    /// matter, so that no dirt takes part.
    /// </summary>
    private Rig Dozer(int piles = 20)
    {
        // A fixed seed makes the random draws repeat from run to run.
        Random.InitState(46);
        var root = new SceneObject("Bulldozer Machine");
        // The root stays inactive while components are added beneath it, so none of them wakes
        // before its references are set. Parent each new object before adding its components, or
        // it will wake too early.
        root.SetActive(false);
        var bodyObject = new SceneObject("Bulldozer");
        bodyObject.transform.SetParent(root.transform, false);
        bodyObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var body = bodyObject.AddComponent<Bulldozer>();
        body.Dirt_Lower = Marker(bodyObject.transform, "Dirt Lower", 1f, 0f);
        body.Dirt_Raise = Marker(bodyObject.transform, "Dirt Raise", 3f, 0f);
        body.Bulldozer_Shovel = Marker(bodyObject.transform, "Blade", 0.9f, 0.5f);

        var exhaust = new SceneObject("Exhaust");
        exhaust.transform.SetParent(bodyObject.transform, false);
        var puffs = exhaust.AddComponent<PuffEmitter>();
        puffs.Puff_Emitter = exhaust.transform;
        var puff = new SceneObject("Puff");
        // The template has no inactive parent to hold it back, so it is switched off itself before
        // its component is added.
        puff.SetActive(false);
        puff.AddComponent<SmokePuff>().Lifetime = 1f;
        puffs.PuffTemplate = puff;
        // It starts disabled, so finding it enabled later shows that activating the machine
        // switched it on.
        puffs.enabled = false;
        body.Smoke_Puffer = puffs;

        var spawnerObject = new SceneObject("Spawner");
        spawnerObject.transform.SetParent(root.transform, false);
        spawnerObject.transform.position = new Vector3(8f, 2f, 0f);
        var spawner = spawnerObject.AddComponent<BulldozerDirtSpawner>();
        spawner.DirtTemplate = LooseDirtTemplate();
        body.Dirt_Spawner = spawner;

        for (var i = 0; i < piles; i++)
        {
            var o = new SceneObject("Dirt");
            o.transform.SetParent(root.transform, false);
            // List order runs from left to right, from x = 1 to 1 + 0.3 · 19 = 6.7; the overflow
            // tests count on the last index being the far end of the row.
            o.transform.position = new Vector3(1f + 0.3f * i, 0f, 0f);
            body.DirtPiles.Add(o.AddComponent<DirtPile>());
        }

        var controller = root.AddComponent<BulldozerController>();
        controller.Smoke_Puffer = puffs;
        controller.Left_Bound = Marker(root.transform, "Left Bound", -4f, 0f);
        controller.Right_Bound = Marker(root.transform, "Right Bound", 4f, 0f);
        root.SetActive(true);
        _world.Run(2);
        controller.BeginActivation();
        _world.Run(1);
        // The target starts at the left bound: let it come to the body at rest first.
        controller.Target = Vector3.zero;
        return new Rig(controller, body, puffs, spawner);
    }

    private static SceneObject LooseDirtTemplate()
    {
        var template = new SceneObject("Loose Dirt");
        template.SetActive(false);
        template.AddComponent<CircleCollider2D>().radius = 0.5f;
        template.AddComponent<Rigidbody2D>().gravityScale = 0f;
        template.AddComponent<Dirt>();
        return template;
    }

    /// <summary>
    /// Moves a finger that is already down, then runs one frame at a time and notes the body's step
    /// after each. The list has one signed entry per frame: positive to the right, negative to the
    /// left.
    /// </summary>
    private List<float> Hold(Rig rig, Vector2 at, int frames)
    {
        var steps = new List<float>();
        _world.Move(1, at);
        for (var i = 0; i < frames; i++)
        {
            _world.Run(1);
            steps.Add(rig.Body.PreviousMovement);
        }
        return steps;
    }

    [Fact]
    public void A_finger_ahead_drives_it_slowly_a_finger_behind_backs_it_quickly_and_a_release_backing_up_goes_on_to_the_left_bound()
    {
        var rig = Dozer(0);
        _world.Run(30);
        Assert.Equal(0f, rig.Body.PreviousMovement);
        _world.Run(30);
        Assert.Equal(15f, rig.Body.Bulldozer_Shovel!.localEulerAngles.z, 1);

        _world.Down(1, new Vector2(3.5f, 0f));
        // At 0.03 a frame at most, 60 frames cover no more than 1.8 units, so the body is still on
        // its way to the finger when the blade is checked.
        var forward = Hold(rig, new Vector2(3.5f, 0f), 60);
        // The first twenty frames are left out, as the body is still getting up to speed.
        Assert.All(forward.Skip(20), s => Assert.InRange(s, 0.001f, 0.03f));
        Assert.Equal(0.03f, forward.Max(), 4);
        Assert.True(rig.Body.Bulldozer_Shovel.localEulerAngles.z < 0.5f, "the blade is down while it drives forward");

        var back = Hold(rig, new Vector2(-3.5f, 0f), 40);
        var firstBack = back.First(s => s < 0f);
        // The first step back is still held to the forward limit; from the second on it may go at 0.2.
        Assert.InRange(firstBack, -0.03f, 0f);
        Assert.True(back.Min() < -0.03f, $"it backs faster than it drives ({back.Min()})");
        Assert.All(back, s => Assert.True(s >= -0.2f));

        _world.Up(1);
        _world.Run(240);
        // The bound lies beyond the finger's last place at −3.5, so stopping here shows that the
        // release sent the body on instead of leaving it where the finger was.
        Assert.Equal(-4f, rig.Body.transform.position.x, 1);
        Assert.Equal(0f, rig.Body.PreviousMovement);
    }

    [Fact]
    public void Released_while_driving_forward_it_stops_where_it_is()
    {
        var rig = Dozer(0);
        _world.Down(1, new Vector2(3.5f, 0f));
        Hold(rig, new Vector2(3.5f, 0f), 40);
        var at = rig.Body.transform.position.x;
        _world.Up(1);
        _world.Run(120);
        Assert.Equal(0f, rig.Body.PreviousMovement);
        // Forty frames bring it to 1.2 at most, so a body that drove on to 3.5 would overrun the
        // half unit allowed for coasting; the lower limit rules out rolling back.
        Assert.InRange(rig.Body.transform.position.x, at, at + 0.5f);
    }

    [Theory]
    [InlineData(17, 0.05f, true)]   // 0.05, 0.03 and 0.018 reach the last pile: it spews
    [InlineData(0, 0.05f, false)]   // from the first pile the overflow is spent after four piles
    [InlineData(19, 0.02f, true)]   // the last pile itself overflows
    [InlineData(19, 0f, false)]
    public void Overflow_runs_along_the_row_losing_two_fifths_a_pile_and_at_its_end_spews_and_empties_the_last_seven(int from, float excess, bool spews)
    {
        var rig = Dozer();
        var piles = rig.Body.DirtPiles;
        // This puts each pile's target at its maximum, so none has room left and any excess has to
        // run on to the next.
        foreach (var pile in piles) pile.Plow(10f);
        var rate = rig.Body.SpewRate;
        rig.Body.Cascade(from, excess);
        Assert.Equal(spews, rig.Body.SpewRate > rate);
        if (!spews)
        {
            Assert.All(piles, p => Assert.Equal(p.MaxHeight, p.TargetPosition));
            return;
        }
        Assert.Equal(rate + 50f, rig.Body.SpewRate, 3);
        var leak = 1f;
        // Walks back from the end of the row: pile 19 drops by 1, pile 18 by 0.95, pile 17 by
        // 0.9025, and so on to pile 13 by about 0.735.
        for (var k = 19; k >= 13; k--)
        {
            Assert.Equal(piles[k].MaxHeight - leak, piles[k].TargetPosition, 4);
            leak *= 0.95f;
        }
        // The eighth pile from the end is untouched, which fixes the count at seven.
        Assert.Equal(piles[12].MaxHeight, piles[12].TargetPosition);
    }

    [Fact]
    public void Driving_forward_raises_the_piles_ahead_of_the_blade_and_those_it_has_passed_sink_back_with_a_new_maximum()
    {
        var rig = Dozer();
        var piles = rig.Body.DirtPiles;
        _world.Down(1, new Vector2(3.5f, 0f));
        Hold(rig, new Vector2(3.5f, 0f), 90);
        var x = rig.Body.transform.position.x;
        foreach (var pile in piles)
        {
            var px = pile.transform.position.x;
            Assert.InRange(pile.MaxHeight, pile.OriginalPosition + DirtPile.MinHeight, pile.OriginalPosition + DirtPile.TopHeight);
            // The window's near edge is 1 ahead of the body, so a pile short of x + 1 has been
            // passed and must be heading back to its starting height.
            if (px < x + 1f) Assert.Equal(pile.OriginalPosition, pile.TargetPosition);
        }
        Assert.Contains(piles, p => p.DeltaHeight > 0.5f && rig.Body.BetweenShovel(p.transform.position.x));
        // Without a passed pile the check in the loop would hold for want of anything to test.
        Assert.Contains(piles, p => p.transform.position.x < x + 1f);
        // The overflow runs two piles on at most; beyond that nothing has stirred yet.
        Assert.All(piles.Where(p => p.transform.position.x > x + 4f), p => Assert.Equal(0f, p.DeltaHeight));
    }

    [Fact]
    public void A_jostled_pile_keeps_its_maximum_within_two_of_its_start()
    {
        var rig = Dozer(1);
        var pile = rig.Body.DirtPiles[0];
        pile.Plow(10f);
        // Four hundred steps of up to 0.1 could wander as far as 40 units, so the walk has ample
        // chance to press against both limits.
        for (var i = 0; i < 400; i++)
        {
            // Each jostle may shift the maximum, and only a pile standing at its maximum is
            // jostled, so it is put back there every time.
            pile.transform.position = new Vector3(pile.transform.position.x, pile.MaxHeight, 0f);
            var before = pile.MaxHeight;
            pile.Jostle();
            Assert.InRange(pile.MaxHeight - before, -0.1f, 0.1f);
            Assert.InRange(pile.MaxHeight, pile.OriginalPosition, pile.OriginalPosition + DirtPile.TopHeight);
        }
        // A pile away from its maximum is not jostled.
        pile.transform.position = new Vector3(pile.transform.position.x, pile.MaxHeight - 0.5f, 0f);
        var kept = pile.MaxHeight;
        pile.Jostle();
        Assert.Equal(kept, pile.MaxHeight);
    }

    [Fact]
    public void The_spawner_hands_out_all_ten_of_its_particles_and_takes_each_back_when_it_is_done()
    {
        var rig = Dozer(0);
        var pool = rig.Spawner.DirtObjects;
        Assert.Equal(BulldozerDirtSpawner.PoolSize, pool.Count);
        // Two more requests than there are particles: the extra ones must pass without effect
        // while all ten are out.
        for (var i = 0; i < 12; i++) rig.Spawner.Spawn();
        Assert.Equal(10, pool.Count(d => d.sceneObject.activeSelf));
        var at = rig.Spawner.transform.position;
        Assert.All(pool, d => Assert.True(Vector2.Distance(d.transform.position, at) <= BulldozerDirtSpawner.SpawnRadius + 1e-4f));
        Assert.All(pool, d => Assert.Equal(BulldozerDirtSpawner.DirtArea, d.DirtValue, 6));

        // Destroy here hands the particle back to the pool by switching it off. The other nine are
        // still out, so the next Spawn can only pick this one.
        pool[3].Destroy();
        Assert.False(pool[3].sceneObject.activeSelf);
        rig.Spawner.Spawn();
        Assert.True(pool[3].sceneObject.activeSelf);
        Assert.True(pool[3].IsInPlay);
    }

    [Fact]
    public void A_tap_just_after_a_puff_makes_none_but_one_a_little_later_does()
    {
        var rig = Dozer(0);
        var puffs = rig.Puffs;
        Assert.True(puffs.enabled, "the exhaust runs while the machine is active");
        Assert.Equal(PuffEmitter.MaxPuffs, puffs.WaitingPuffs);
        // The argument tells a tap (true) from a puff that is let out regardless of how recent the
        // last one was.
        puffs.EmitPuff(false);
        Assert.Equal(9, puffs.WaitingPuffs);
        puffs.EmitPuff(true);
        Assert.Equal(9, puffs.WaitingPuffs);
        _world.Run(9);
        puffs.EmitPuff(true);
        Assert.Equal(8, puffs.WaitingPuffs);
        // A puff's life over, it waits again.
        _world.Run(70);
        Assert.True(puffs.WaitingPuffs >= 9, $"{puffs.WaitingPuffs} waiting");

        rig.Controller.Deactivate();
        Assert.False(puffs.enabled);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(13, 3)]
    [InlineData(63, 0)]
    [InlineData(64, 5)]
    [InlineData(65, 1)]
    public void Each_puff_plays_the_next_note_of_the_64_note_tune_and_the_65th_starts_it_again(int puff, int note)
    {
        var rig = Dozer(0);
        Assert.Equal(64, rig.Puffs.Notes.Length);
        // PlaySound moves on by one note, so puff − 1 calls leave CurrentNote on the note that the
        // given puff will play. For puff 1 that is index 0, for puff 64 index 63, and for puff 65
        // it has wrapped to index 0.
        for (var i = 1; i < puff; i++) rig.Puffs.PlaySound();
        Assert.Equal(note, rig.Puffs.Notes[rig.Puffs.CurrentNote]);
    }
}
