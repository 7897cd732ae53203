/*
 * Checks a vehicle's smoking pipe and the anchor that holds it, by calling their update methods by
 * hand instead of running frames. Pipe builds a driver with a spring and a particle template, and
 * the puff tests feed UpdatePipe movement vectors, then read the phase, the spring's rest offset
 * and the number of particle copies. Anchor builds a chassis with a dock and a separate pipe body,
 * which the landing tests step through UpdateDock. The constructor's step of 0.1 enters the
 * expected delay times, and the builders finish their setup before activating the object under
 * test.
 */
using Engine;
using Engine.Particles;
using Engine.Testing;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Effects;
using PimoPlayset.Rigs;
using PimoPlayset.Spots.Vehicles;

namespace Pimo.Tests.Playset.Spots;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the constructor writes the static Engine.Time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VehiclePipeTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    /// <summary>
    /// The pending puff's delay counts down by this step, so a delay of 0.25 reads 0.15 after one
    /// update.
    /// </summary>
    public VehiclePipeTests() => Engine.Time.fixedDeltaTime = 0.1f;

    public void Dispose() => _scope.Dispose();

    /// <summary>A pipe with a stretch spring and puff particles; each puff makes one particle copy.</summary>
    private static VehiclePipeDriver Pipe(float freq, float windup, float delay)
    {
        var so = new SceneObject("Smokestack");
        // The object stays inactive until its fields are filled in, so the components first become
        // active with their full setup.
        so.SetActive(false);
        so.AddComponent<Layer>();
        so.AddComponent<Stretchable>();
        so.AddComponent<StretchSpring>();
        var template = new SceneObject("Smoke");
        template.AddComponent<Layer>();
        // The template must not play by itself; the tests count only copies made by the pipe.
        template.AddComponent<ParticleSystem>().main.playOnAwake = false;
        var particles = so.AddComponent<ParallaxParticles>();
        particles.ParticleSystem = template.GetComponent<ParticleSystem>();
        var pipe = so.AddComponent<VehiclePipeDriver>();
        pipe.Particles = particles;
        pipe.Freq = freq;
        pipe.WindupDist = windup;
        pipe.AudioDelay = delay;
        so.SetActive(true);
        return pipe;
    }

    /// <summary>
    /// Copies are looked up as direct children of the pipe by name prefix, so the count is a
    /// running total and the tests compare it before and after a step.
    /// </summary>
    private static int Puffs(VehiclePipeDriver pipe) =>
        pipe.transform.Cast<Transform>().Count(t => t.name.StartsWith("Particle : ", StringComparison.Ordinal));

    [Fact]
    public void The_pipe_winds_in_by_the_fourth_power_of_its_phase_and_puffs_once_per_cycle_of_horizontal_distance()
    {
        var pipe = Pipe(freq: 0.25f, windup: 0.4f, delay: 0f);
        for (int i = 0; i < 10; i++) pipe.UpdatePipe(Vector2.zero);
        Assert.Equal(0, Puffs(pipe));
        pipe.UpdatePipe(new Vector2(0f, 3f)); // straight up: no distance
        Assert.Equal(0f, pipe.Phase);

        // The distance ignores direction: |−2| × 0.25 gives a phase of 0.5. The rest offset is
        // still 0 because it is worked out from the phase before this step.
        pipe.UpdatePipe(new Vector2(-2f, 0f));
        Assert.Equal(0.5f, pipe.Phase);
        Assert.Equal(0f, pipe.Spring!.RestOffset);
        // The offset now uses the earlier phase, 0.5⁴ = 0.0625, while the phase itself moves on to
        // 0.75.
        pipe.UpdatePipe(new Vector2(1f, 0f));
        Assert.Equal(-0.4f * 0.0625f, pipe.Spring.RestOffset, 6);
        Assert.Equal(0, Puffs(pipe));
        pipe.UpdatePipe(new Vector2(1.4f, 0f)); // 0.75 + 0.35: the cycle completes, the puff comes at once
        Assert.Equal(0.1f, pipe.Phase, 5);
        Assert.Equal(1, Puffs(pipe));
        Assert.Equal(-0.4f * MathF.Pow(0.75f, 4f), pipe.Spring.RestOffset, 6);

        // However fast, one step completes at most one cycle.
        pipe.UpdatePipe(new Vector2(11.2f, 0f));
        // 0.1 + 11.2 × 0.25 = 2.9, so the phase keeps the fraction 0.9 and the puff count rises by
        // one only.
        Assert.Equal(0.9f, pipe.Phase, 4);
        Assert.Equal(2, Puffs(pipe));
    }

    [Fact]
    public void A_delayed_puff_comes_on_the_first_step_its_time_has_run_out_and_a_new_cycle_restarts_the_delay()
    {
        var pipe = Pipe(freq: 1f, windup: 0f, delay: 0.25f);
        pipe.UpdatePipe(new Vector2(1.2f, 0f)); // the cycle ends: 0.25 − 0.1 left
        Assert.Equal(0.15f, pipe.TimeUntilAudio, 5);
        // The remaining time goes from 0.15 to 0.05, still above zero; the next step uses it up,
        // puffs, and leaves exactly 0 and not −0.05.
        pipe.UpdatePipe(Vector2.zero);
        Assert.Equal(0, Puffs(pipe));
        pipe.UpdatePipe(Vector2.zero);
        Assert.Equal(1, Puffs(pipe));
        Assert.Equal(0f, pipe.TimeUntilAudio);

        // Starts a delay without any distance travelled. The phase is still 0.2 from the first
        // step, so the later move of 1 completes a cycle while this puff is pending.
        pipe.Fire();
        pipe.UpdatePipe(Vector2.zero);
        pipe.UpdatePipe(new Vector2(1f, 0f)); // a new start while pending restarts the delay
        Assert.Equal(0.15f, pipe.TimeUntilAudio, 5);
        pipe.UpdatePipe(Vector2.zero);
        pipe.UpdatePipe(Vector2.zero);
        // Two in total, not three: the restarted delay replaced the pending puff instead of adding
        // a second one.
        Assert.Equal(2, Puffs(pipe));
    }

    /// <summary>
    /// Both positions are set before activation, because the anchor point is the pipe's offset from
    /// the dock: (2.5, 2) − (2, 1) = (0.5, 1). The returned dock is what the tests step.
    /// </summary>
    private static (MoveableDock dock, VehiclePipeSocketAnchor anchor) Anchor(float gravity, bool withDock = true)
    {
        var chassis = new SceneObject("Chassis");
        chassis.transform.position = new Vector3(2f, 1f, 0f);
        var dock = chassis.AddComponent<MoveableDock>();
        var so = new SceneObject("Pipe Body");
        so.SetActive(false);
        so.transform.position = new Vector3(2.5f, 2f, 0f);
        so.AddComponent<Moveable>();
        var anchor = so.AddComponent<VehiclePipeSocketAnchor>();
        anchor.GravityStrength = gravity;
        if (withDock) anchor.DockComponent = dock;
        so.SetActive(true);
        return (dock, anchor);
    }

    [Fact]
    public void A_thrown_pipe_falls_back_faster_and_faster_and_rests_exactly_on_its_anchor_telling_at_each_rest()
    {
        var (dock, anchor) = Anchor(0.05f);
        Assert.Equal(new Vector2(0.5f, 1f), anchor.AnchorPoint);
        int landings = 0;
        anchor.OnDidApplyAnchor += a => landings++;
        dock.transform.position = new Vector3(3f, 1f, 0f); // the chassis moves right: the pipe keeps the anchor's x
        anchor.Moveable!.Velocity = new Vector2(0f, 0.3f);
        var heights = new List<float>();
        // Stops at the first landing; the cap of 40 keeps a pipe that never lands from looping
        // forever, and the landing count below then fails.
        for (int i = 0; i < 40 && landings == 0; i++)
        {
            dock.UpdateDock();
            heights.Add(anchor.Moveable.Position.y);
            Assert.Equal(3.5f, anchor.Moveable.Position.x, 5);
        }
        Assert.True(heights.Max() > 2.5f, "thrown up first");
        // Differences between consecutive heights, kept only where the pipe went down. Each must
        // be at least as large as the one before, with 1e-5 allowed for rounding.
        var drops = heights.Zip(heights.Skip(1), (a, b) => a - b).Where(d => d > 0f).ToArray();
        Assert.True(drops.Length > 2 && drops.Zip(drops.Skip(1), (a, b) => b >= a - 1e-5f).All(x => x), "it falls faster and faster");
        Assert.Equal(1, landings);
        Assert.Equal(2f, anchor.Moveable.Position.y, 5);
        // A resting pipe reports again on every update, so two more steps bring the count from 1
        // to 3.
        dock.UpdateDock();
        dock.UpdateDock();
        Assert.Equal(3, landings);
        Assert.Equal(2f, anchor.Moveable.Position.y, 5);
    }

    [Fact]
    public void Without_a_dock_the_anchor_is_never_set_and_a_landing_pipe_recoils_the_vehicle_body()
    {
        var (_, loose) = Anchor(0.05f, withDock: false);
        Assert.Equal(Vector2.zero, loose.AnchorPoint);

        var (_, anchor) = Anchor(0.1f);
        var body = new SceneObject("Body");
        body.SetActive(false);
        body.AddComponent<Moveable>();
        var suspension = body.AddComponent<VehicleSuspension>();
        suspension.PipeAnchor = anchor;
        suspension.Recoil = 2f;
        body.SetActive(true);
        anchor.Moveable!.Velocity = new Vector2(0f, -0.3f);
        // Lifts the pipe just 0.05 above its rest, so the downward speed of 0.3 carries it onto
        // the anchor within one update.
        anchor.transform.position += new Vector3(0f, 0.05f, 0f);
        anchor.DockComponent!.GetComponent<MoveableDock>()!.UpdateDock();
        // Landing while moving down (−0.05 this update) pushes the body up.
        Assert.Equal(0.1f, suspension.ExternalForce.y, 5);
        suspension.enabled = false;
        anchor.DockComponent.GetComponent<MoveableDock>()!.UpdateDock();
        Assert.Equal(0.1f, suspension.ExternalForce.y, 5);
    }
}
