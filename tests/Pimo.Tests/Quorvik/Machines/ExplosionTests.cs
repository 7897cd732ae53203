/*
 * Sets off bombs through scripted fingers and checks the fuse, the blast, the thrown dirt, the
 * pools and the camera used for touches. Hold is the usual way in: it puts a finger down, steps
 * one frame and hands back the bomb that finger now holds. Time is counted in frames, 60 to a
 * second, against a fuse of two seconds that starts at 0.25, gains a second per second while held
 * and loses a quarter of that once let go. Results that vary from run to run are checked by range,
 * and totals exactly.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Machines;
using Quorvik.Machines.Explosions;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>The explosions' bombs: their fuse, their blast and the dirt it throws, their pools and the camera they are touched through.</summary>
[Collection(EngineCollection.Name)]
public sealed class ExplosionTests : IDisposable
{
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A point in the ground of the field, so that a blast here has something to carve.
    /// </summary>
    private static readonly Vector2 OnField = new(-1f, -2.5f);

    /// <summary>
    /// The finger has to take up or make a bomb in that one frame. Otherwise Last throws when no
    /// touch holds one, or gives back a bomb held by another finger.
    /// </summary>
    private ExplosionTimer Hold(ExplosionsRig rig, int id, Vector2 at)
    {
        _world.Down(id, at);
        _world.Run(1);
        return rig.Machine.ActiveTimersByTouch.Values.Last();
    }

    [Fact]
    public void A_finger_on_the_active_machine_makes_a_bomb_under_it_an_eighth_into_its_fuse()
    {
        var rig = new ExplosionsRig(_world);
        var bomb = Hold(rig, 1, OnField);
        Assert.True(Vector2.Distance(OnField, (Vector2)bomb.Transform.position) < 0.02f, $"at {bomb.Transform.position}");
        Assert.Equal(ExplosionController.BombDepth, bomb.Transform.position.z);
        // The lower bound is the starting eighth. The frame just run may add 1/60 s, which is
        // 1/120 of the fuse, so the upper bound leaves room for two.
        Assert.InRange(bomb.Percent, 0.125f, 0.125f + 1f / 60f);
        Assert.True(bomb.IsTicking);
        Assert.True(rig.Machine.IsGrabbed);
    }

    [Fact]
    public void A_held_bomb_blasts_after_its_fuse_carving_the_field_throwing_twenty_particles_shaking_and_smoking()
    {
        var rig = new ExplosionsRig(_world);
        var before = rig.Field.CalculateTargetTotalArea();
        var bomb = Hold(rig, 1, OnField);
        var smoke = new SceneObject("Puff");
        // The template is inactive, so it does not show as a puff itself; the blast has to bring
        // up its own.
        smoke.SetActive(false);
        bomb.SmokeTemplate = smoke;
        var frames = _world.Host.RunUntil(() => !bomb.IsLive, 200);
        // The fuse starts at 0.25 of 2 seconds, which leaves 1.75 s, or 105 frames; two either way
        // are allowed.
        Assert.InRange(frames, 103, 107);
        Assert.True(rig.Field.CalculateTargetTotalArea() < before - 1f, "the blast carved the field");
        Assert.Equal(20, rig.DirtOut().Count);
        Assert.Equal(20, bomb.LastBlast.Thrown + bomb.LastBlast.Scattered);
        // How the twenty divide between the bed and the air is only bounded; the sum above is
        // exact.
        Assert.InRange(bomb.LastBlast.Thrown, 3, 17);
        Assert.All(rig.DirtOut(), d => Assert.True(d.CircleCollider.isTrigger));
        Assert.Equal([2f], rig.Shakes.Scales);
        Assert.Equal(1, rig.Machine.SmokeShowing);
        _world.Run(250);
        Assert.Equal(0, rig.Machine.SmokeShowing);
    }

    [Fact]
    public void A_bomb_let_go_early_winds_down_a_quarter_second_a_second_and_vanishes_without_a_blast()
    {
        var rig = new ExplosionsRig(_world);
        var before = rig.Field.CalculateTargetTotalArea();
        var bomb = Hold(rig, 1, OnField);
        // With the frame in Hold this makes 60 frames, so the fuse stands near 0.25 + 1 = 1.25 s
        // when the finger lifts.
        _world.Run(59);
        _world.Up(1);
        _world.Run(1);
        Assert.False(bomb.IsTicking);
        Assert.InRange(bomb.TimeAccumulated, 1.21f, 1.27f);
        var frames = _world.Host.RunUntil(() => !bomb.IsLive, 400);
        // 1.25 s wound down at 0.25 a second takes 5 seconds, or 300 frames.
        Assert.InRange(frames, 295, 305);
        Assert.Empty(rig.DirtOut());
        Assert.Empty(rig.Shakes.Scales);
        Assert.Equal(before, rig.Field.CalculateTargetTotalArea(), 4);
    }

    [Fact]
    public void A_finger_on_a_waiting_bomb_takes_it_up_again_with_a_quarter_second_more_and_carries_it()
    {
        var rig = new ExplosionsRig(_world);
        var bomb = Hold(rig, 1, OnField);
        _world.Up(1);
        _world.Run(1);
        var fuse = bomb.TimeAccumulated;
        _world.Down(2, OnField + new Vector2(0.05f, 0f));
        _world.Run(1);
        Assert.True(bomb.IsTicking);
        // The gain is the quarter second for the touch plus the frame just run: 0.25 + 1/60 ≈
        // 0.267.
        Assert.InRange(bomb.TimeAccumulated - fuse, 0.25f, 0.27f);
        // A live bomb besides this one would mean the new finger had made its own instead of
        // taking up the one waiting.
        Assert.Single(rig.Machine.GetComponentsInChildren<ExplosionTimer>(), t => t.IsLive);
        _world.Move(2, new Vector2(1f, -1f));
        _world.Run(1);
        Assert.True(Vector2.Distance(new Vector2(1f, -1f), (Vector2)bomb.Transform.position) < 0.02f);
    }

    /// <summary>
    /// A child's taps on one small waiting bomb, each landing a little off its centre: every tap takes the bomb up again
    /// with another eighth of its fuse, no new bomb is made, and enough of them blast it.
    /// </summary>
    [Fact]
    public void Taps_a_little_off_a_young_bomb_each_add_an_eighth_and_enough_of_them_blast_it()
    {
        var rig = new ExplosionsRig(_world);
        _world.Down(1, OnField);
        _world.Run(2);
        _world.Up(1);
        _world.Run(10);
        var bomb = rig.OnlyBomb()!;
        Assert.True(bomb.Transform.localScale.x < 0.5f * bomb.InitialScale.x, "a tapped bomb is still small");
        // These land about 0.28 to 0.32 from the centre, while the bomb is drawn at less than half
        // its full size. The touch must therefore reach further than a young bomb's look suggests.
        Vector2[] wobble = [new(0.3f, 0f), new(-0.25f, 0.15f), new(0f, -0.3f), new(0.2f, 0.2f), new(-0.3f, -0.1f), new(0.1f, 0.3f), new(0.28f, -0.12f)];
        var id = 2;
        foreach (var off in wobble)
        {
            var fuse = bomb.TimeAccumulated;
            _world.Down(id, OnField + off);
            _world.Run(1);
            Assert.Same(bomb, rig.OnlyBomb());
            Assert.True(bomb.TimeAccumulated - fuse >= 0.25f, $"tap {id - 1} at {off} added {bomb.TimeAccumulated - fuse}");
            // The next tap gets a new id, so it counts as a new finger and not as the old one
            // going on.
            _world.Up(id++);
            _world.Run(10);
            if (!bomb.IsLive) break;
        }
        // Each round nets about 0.25 + 1/60 − 10/240 ≈ 0.225 s. From about 0.24 s, seven taps end
        // near 1.82 s, just short of the fuse, and this last one carries it past 2. If the bomb
        // has already gone off, the step is skipped, since a finger would make a new one.
        if (bomb.IsLive)
        {
            _world.Down(id, OnField);
            _world.Run(3);
        }
        Assert.False(bomb.IsLive, $"the bomb's fuse stands at {bomb.TimeAccumulated}");
        Assert.Equal(20, bomb.LastBlast.Thrown + bomb.LastBlast.Scattered);
    }

    [Fact]
    public void A_second_finger_makes_a_second_bomb_and_the_first_stops_where_it_is()
    {
        var rig = new ExplosionsRig(_world);
        var first = Hold(rig, 1, OnField);
        _world.Run(10);
        var second = Hold(rig, 2, new Vector2(2f, -2.5f));
        Assert.NotSame(first, second);
        Assert.False(first.IsTicking);
        Assert.True(second.IsTicking);
        var fuse = first.TimeAccumulated;
        // The first finger is still down, but its bomb was let go when the second finger made
        // another. Neither this move nor the lift may reach it, and its fuse is already winding
        // down.
        _world.Move(1, new Vector2(0f, 0f));
        _world.Up(1);
        _world.Run(1);
        Assert.True(Vector2.Distance(OnField, (Vector2)first.Transform.position) < 0.02f, "the first finger's later moves do nothing");
        Assert.True(first.TimeAccumulated < fuse);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Thrown_dirt_flies_in_an_arc_through_the_beds_marker_and_scattered_dirt_flies_up_within_its_range(float thrown)
    {
        var rig = new ExplosionsRig(_world);
        var bomb = Hold(rig, 1, OnField);
        bomb.ThrownVsExplodePercent = thrown;
        // Without variance the throws aim exactly at the marker at (6, 1), so the arc can be
        // checked to three places.
        bomb.DirtThrowVariance = Vector2.zero;
        var p = bomb.Transform.position;
        bomb.Explode();
        var dirt = rig.DirtOut();
        // Velocities are read before another frame runs, so gravity has not yet changed them.
        Assert.Equal(20, dirt.Count);
        var g = Math.Abs(Physics2D.gravity.y);
        foreach (var d in dirt)
        {
            var v = d.Body.velocity;
            if (thrown == 1f)
            {
                // Up to the peak 1 to 4 above the marker, then down through it.
                var dy = 1f - p.y;
                var peak = v.y * v.y / (2f * g);
                Assert.InRange(peak - dy, 0.999f, 4.001f);
                // The later of the two times at which the dirt is at the marker's height, on its
                // way down. From y = −2.5 with a peak 1 above the marker and g = 9.81, v.y ≈ 9.40
                // and t ≈ 1.41 s, so v.x must be about 4.97 to cover the 7 units across.
                var t = (v.y + MathF.Sqrt(v.y * v.y - 2f * g * dy)) / g;
                Assert.Equal(6f - p.x, v.x * t, 3);
            }
            else
            {
                Assert.InRange(v.x, -5f, 5f);
                Assert.InRange(v.y, 0f, 10f);
            }
        }
    }

    [Fact]
    public void With_no_gravity_a_throw_flies_straight_at_its_target_instead_of_dividing_by_zero()
    {
        var v = ExplosionTimer.GetThrowVelocity(new Vector3(0f, 0f, 0f), new Vector3(3f, 4f, 0f), 2f, 0f);
        // With zero gravity there is no arc to solve, and the result is the plain offset to the
        // target, covered in one second.
        Assert.Equal(new Vector3(3f, 4f, 0f), v);
        // The target lies 5 below the start with no extra height, so the usual rise formula would
        // take the root of 2 · 9.81 · (−5), a negative number, and give NaN.
        var down = ExplosionTimer.GetThrowVelocity(new Vector3(0f, 5f, 0f), new Vector3(3f, 0f, 0f), 0f, 9.81f);
        Assert.True(float.IsFinite(down.x) && float.IsFinite(down.y), $"{down}");
    }

    [Fact]
    public void Bombs_and_their_smoke_come_back_to_pools_and_blasts_that_empty_the_dirt_pool_still_blast()
    {
        var rig = new ExplosionsRig(_world);
        var smoke = new SceneObject("Puff");
        smoke.SetActive(false);
        var bombs = new HashSet<ExplosionTimer>();
        var shown = new HashSet<SceneObject>();
        for (var k = 0; k < 4; k++)
        {
            var before = rig.Field.CalculateTargetTotalArea();
            // The bombs stand 2 apart, at x = −3, −1, 1 and 3, so each blast finds ground that the
            // one before has not used up.
            var bomb = Hold(rig, 10 + k, new Vector2(-3f + 2f * k, -2.5f));
            bomb.SmokeTemplate = smoke;
            bomb.Explode();
            _world.Up(10 + k);
            _world.Run(1);
            bombs.Add(bomb);
            Assert.True(rig.Field.CalculateTargetTotalArea() < before - 0.5f, $"blast {k} carved");
            // Over four seconds, enough for the smoke to end and go back to its pool before the
            // next bomb needs it.
            _world.Run(250);
        }
        // The set compares by reference, so one entry after four blasts means the same bomb was
        // used again each time.
        Assert.Single(bombs);
        Assert.Equal(4, rig.Shakes.Scales.Count);
        // Inactive children are searched too, since a pooled puff is put away. The template has no
        // parent under the machine and is not counted.
        Assert.Single(rig.Machine.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("Puff", StringComparison.Ordinal));
        Assert.InRange(rig.Machine.DirtPool!.ActivePool!.Count, 0, ExplosionController.DirtPoolSize);
    }

    [Fact]
    public void Bombs_are_made_and_taken_up_through_the_camera_the_machine_is_seen_through()
    {
        var eye = new SceneObject("Driving Camera");
        // Shifted 20 to the right, so the same spot on the screen lies 20 further right in the
        // world. A machine that used the main camera would put the bomb at x = −1 instead of 19.
        eye.transform.position = new Vector3(20f, 0f, -10f);
        var driving = eye.AddComponent<Camera>();
        driving.orthographic = true;
        driving.orthographicSize = 5f;
        var rig = new ExplosionsRig(_world, root =>
        {
            var machine = root.AddComponent<SeenThrough>();
            machine.Eye = driving;
            return machine;
        });
        var bomb = Hold(rig, 1, OnField);
        Assert.True(Vector2.Distance(OnField + new Vector2(20f, 0f), (Vector2)bomb.Transform.position) < 0.02f);
        _world.Up(1);
        _world.Run(1);
        var fuse = bomb.TimeAccumulated;
        // Finding a waiting bomb has to go through the same camera as making one. If it did not,
        // this touch would miss the bomb and make a second.
        _world.Down(2, OnField);
        _world.Run(1);
        Assert.True(bomb.TimeAccumulated > fuse + 0.2f, "the waiting bomb took the finger");
        Assert.Single(rig.Machine.GetComponentsInChildren<ExplosionTimer>(), t => t.IsLive);
    }

    private sealed class SeenThrough : ExplosionController
    {
        public Camera? Eye;

        public override Camera? ViewCamera => Eye;
    }
}
