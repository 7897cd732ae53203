/*
 * Runs the bounce, pulse, jiggle and shake components inside a test engine and checks them frame
 * by frame. Make puts a component on a fresh object, and the host then advances a set number of
 * frames, so timing is counted in frames and not in real time. StepCounter gives an independent
 * count of physics steps to compare the shake detector with. The tests share one xUnit collection,
 * so they do not run side by side.
 */
using Engine;
using Engine.Input;
using Engine.Testing;
using PimoUtils;

namespace Pimo.Tests.Utils;

public sealed class StepCounter : ScriptComponent
{
    public int steps;

    protected override void FixedUpdate() => steps++;
}

[Collection(EngineCollection.Name)]
public sealed class FeedbackTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// InvokeReset is called by hand so that the component starts from its reset values before a
    /// test changes anything.
    /// </summary>
    private static T Make<T>() where T : ScriptComponent
    {
        var o = new SceneObject("feedback");
        var c = o.AddComponent<T>();
        c.InvokeReset();
        return c;
    }

    [Fact]
    public void A_bounce_squashes_at_once_and_springs_back_exactly_in_sixty_frames()
    {
        var bounce = Make<BounceScaleBehaviour>();
        bounce.transform.localScale = new Vector3(2f, 2f, 2f);
        // Starting disabled shows that Trigger itself enables the component, which switches itself
        // off again when the bounce ends.
        bounce.enabled = false;
        bounce.Trigger();
        // The squash is a factor of 0.7 on the starting scale: 2 becomes 1.4 before a single frame
        // has run.
        Assert.Equal(1.4f, bounce.transform.localScale.x, 5);
        _scope.host.RunFrames(59);
        Assert.True(bounce.enabled);
        Assert.NotEqual(2f, bounce.transform.localScale.x);
        _scope.host.RunFrames(1);
        // Compared without a tolerance: the last frame has to restore the starting scale itself,
        // or small errors would add up over many bounces.
        Assert.Equal(new Vector3(2f, 2f, 2f), bounce.transform.localScale);
        Assert.False(bounce.enabled);
    }

    [Fact]
    public void A_pulse_breathes_around_its_initial_scale_and_a_zero_period_holds_it()
    {
        var pulse = Make<PulseScaleBehaviour>();
        var scales = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            _scope.host.RunFrames(1);
            scales.Add(pulse.transform.localScale.x);
        }
        // Frame n of the pulse is the nth Update: FrameCount n.
        Assert.Equal(1f, scales[59], 5);
        Assert.Equal(1f, scales[29], 4);
        Assert.Equal(1.1f, scales[14], 5);
        Assert.Equal(0.9f, scales[44], 5);
        // A zero period must not end in a division by zero; the scale rests at its initial 1.
        pulse.PeriodInFrames = 0;
        _scope.host.RunFrames(3);
        Assert.Equal(1f, pulse.transform.localScale.x, 5);
    }

    [Fact]
    public void A_jiggle_rocks_and_ends_at_its_start_rotation_and_a_second_trigger_changes_nothing()
    {
        var jiggle = Make<JiggleRotationBehaviour>();
        jiggle.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        jiggle.Trigger();
        Assert.True(jiggle.IsJiggling);
        _scope.host.RunFrames(5);
        float during = jiggle.Rotation;
        Assert.NotEqual(30f, during, 2);
        // Triggered in mid-swing, when the angle is no longer 30. Taking that angle as a new start
        // would leave the object tilted at the end.
        jiggle.Trigger();
        _scope.host.RunFrames(60);
        Assert.False(jiggle.IsJiggling);
        Assert.Equal(30f, jiggle.Rotation, 3);
        float swing = 0f;
        jiggle.Trigger();
        for (int i = 0; i < 20; i++)
        {
            _scope.host.RunFrames(1);
            // DeltaAngle takes the shortest way round the circle, so an angle reported on the
            // other side of 0 or 360 would not count as a huge swing.
            swing = MathF.Max(swing, MathF.Abs(Mathf.DeltaAngle(30f, jiggle.Rotation)));
        }
        Assert.InRange(swing, 4f, 5.01f);
        // Disabling has to put the start rotation back, not leave the object at the angle the
        // swing had reached.
        jiggle.enabled = false;
        Assert.False(jiggle.IsJiggling);
        Assert.Equal(30f, jiggle.Rotation, 3);
    }

    // The bed jiggles each time the dirt in it rises: every jiggle, the first too, runs the routine made with it.
    [Fact]
    public void A_jiggle_makes_no_garbage_the_first_time_or_started_again_and_rocks_the_same()
    {
        // Another jiggle has run, so the frame's queue of routines has its room.
        var warm = Make<JiggleRotationBehaviour>();
        warm.Trigger();
        _scope.host.RunFrames(50);
        var jiggle = Make<JiggleRotationBehaviour>();
        jiggle.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        float[] Rock()
        {
            var angles = new float[50];
            for (int i = 0; i < angles.Length; i++)
            {
                _scope.host.RunFrames(1);
                angles[i] = jiggle.Rotation;
            }
            return angles;
        }
        // The counter covers the current thread, and the readings enclose Trigger alone, since
        // Rock allocates its own array of angles.
        long before = GC.GetAllocatedBytesForCurrentThread();
        jiggle.Trigger();
        long firstAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var first = Rock();
        Assert.False(jiggle.IsJiggling);

        before = GC.GetAllocatedBytesForCurrentThread();
        jiggle.Trigger();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var second = Rock();

        Assert.Equal((0, 0), (firstAllocated, allocated));
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], second[i], 3);
        Assert.Equal(30f, jiggle.Rotation, 3);
    }

    [Fact]
    public void A_shake_allowance_of_zero_reports_every_physics_step()
    {
        var shake = Make<ShakeDetector>();
        Assert.Equal(5f, new SceneObject("made").AddComponent<ShakeDetector>().ShakeAllowance);
        shake.ShakeAllowance = 0f;
        int shakes = 0;
        shake.ShakeDetected += _ => shakes++;
        // The counter sits on the same object and counts FixedUpdate calls, because the number of
        // physics steps in ten frames need not be ten. The check for more than zero keeps two
        // empty counts from passing as equal.
        var steps = shake.sceneObject.AddComponent<StepCounter>();
        _scope.host.RunFrames(10);
        Assert.True(steps.steps > 0);
        Assert.Equal(steps.steps, shakes);
    }
}
