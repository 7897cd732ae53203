using Engine;
using Engine.Testing;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class SquishScaleTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static SquishScaleBehaviour Make(float bottom = -0.5f)
    {
        var so = new SceneObject("Truck");
        so.transform.position = new Vector3(2, 1, 0);
        // Added in code: the editor defaults are what a scene gets, so take them as one would.
        var squish = so.AddComponent<SquishScaleBehaviour>();
        squish.AmplitudeInPercent = 30f;
        squish.Damping = 0.15f;
        squish.DurationInFrames = 30;
        squish.Strength = 0.15f;
        squish.LocalBottom = new Vector3(0, bottom, 0);
        squish.enabled = false;
        return squish;
    }

    // The world height of the bottom point (its local y times the y scale, below the pivot).
    private static float BottomY(SquishScaleBehaviour s) => s.transform.position.y + s.LocalBottom.y * s.transform.localScale.y;

    [Fact]
    public void A_trigger_squashes_keeping_the_area_and_the_bottom_and_the_bounce_ends_thirty_frames_later_at_rest()
    {
        var squish = Make();
        _scope.host.RunFrames(1);
        float bottom = BottomY(squish);

        squish.Trigger();
        var scale = squish.transform.localScale;
        Assert.Equal(0.7f, scale.y, 5);
        Assert.Equal(1f / 0.7f, scale.x, 5);
        Assert.Equal(bottom, BottomY(squish), 5);

        for (int frame = 1; frame < 30; frame++)
        {
            _scope.host.RunFrames(1);
            var s = squish.transform.localScale;
            Assert.Equal(1f, s.x * s.y, 4); // the x-y outline keeps its area
            Assert.Equal(bottom, BottomY(squish), 4);
            Assert.True(squish.enabled, $"still bouncing at frame {frame}");
        }
        _scope.host.RunFrames(1);
        Assert.False(squish.enabled);
        Assert.Equal(Vector3.one, squish.transform.localScale);
        Assert.Equal(0, squish.FrameCount);
    }

    // Frame 1 pulls the squashed 0.7 by 0.15 × 0.3 = 0.045 to 0.745; frame 2 keeps k × 0.045 of that and adds 0.15 × 0.255.
    [Theory]
    [InlineData(1.5f, 0.78325f)]  // above 1: nothing of the velocity is kept (k = 0)
    [InlineData(-0.5f, 0.82825f)] // below 0: counts as 0, all of it is kept (k = 1)
    public void Damping_outside_zero_to_one_is_clamped(float damping, float heightAfterTwoFrames)
    {
        var squish = Make(bottom: 0f);
        squish.Damping = damping;
        squish.Trigger();
        _scope.host.RunFrames(2);
        Assert.Equal(heightAfterTwoFrames, squish.transform.localScale.y, 4);
    }

    [Fact]
    public void Stop_puts_the_rest_scale_back_at_once_and_keeps_the_bottom()
    {
        var squish = Make();
        squish.Trigger();
        _scope.host.RunFrames(3);
        float bottom = BottomY(squish);
        squish.Stop();
        Assert.Equal(Vector3.one, squish.transform.localScale);
        Assert.Equal(Vector3.zero, squish.ScaleVelocity);
        Assert.False(squish.enabled);
        Assert.Equal(bottom, BottomY(squish), 5);
    }

    [Fact]
    public void The_rest_scale_is_the_objects_own_taken_at_the_first_bounce_and_taken_again_only_after_a_reset()
    {
        var squish = Make(bottom: 0f);
        squish.transform.localScale = new Vector3(2f, 3f, 1f);
        squish.Trigger();
        Assert.Equal(new Vector3(2f / 0.7f, 3f * 0.7f, 1f), squish.transform.localScale);
        _scope.host.RunFrames(5);
        var s = squish.transform.localScale;
        Assert.Equal(6f, s.x * s.y, 3); // the area of its own outline
        _scope.host.RunFrames(25);
        Assert.Equal(new Vector3(2f, 3f, 1f), squish.transform.localScale);

        // Scaled again by someone else: the next bounce still springs back to the rest scale it took first...
        squish.transform.localScale = new Vector3(1f, 1f, 1f);
        squish.Trigger();
        _scope.host.RunFrames(30);
        Assert.Equal(new Vector3(2f, 3f, 1f), squish.transform.localScale);

        // ...until the rest scale is let go: then the next bounce takes the scale the object has.
        squish.transform.localScale = new Vector3(1f, 1f, 1f);
        squish.ResetInitialScale();
        squish.Trigger();
        Assert.Equal(0.7f, squish.transform.localScale.y, 5);
        _scope.host.RunFrames(30);
        Assert.Equal(Vector3.one, squish.transform.localScale);
    }

    [Fact]
    public void A_trigger_during_a_bounce_squashes_again_keeps_the_spring_moving_and_runs_the_whole_bounce_again()
    {
        var squish = Make();
        squish.Trigger();
        _scope.host.RunFrames(10);
        var moving = squish.ScaleVelocity;
        Assert.NotEqual(Vector3.zero, moving);

        squish.Trigger();
        Assert.Equal(0.7f, squish.transform.localScale.y, 5);
        Assert.Equal(moving, squish.ScaleVelocity);
        Assert.Equal(0, squish.FrameCount);
        _scope.host.RunFrames(29);
        Assert.True(squish.enabled, "the second bounce lasts its own thirty frames");
        _scope.host.RunFrames(1);
        Assert.False(squish.enabled);
        Assert.Equal(Vector3.one, squish.transform.localScale);
    }

    [Fact]
    public void It_does_nothing_until_triggered_and_nothing_after_its_bounce()
    {
        var squish = Make();
        squish.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        _scope.host.RunFrames(5);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), squish.transform.localScale);
        Assert.Equal(new Vector3(2, 1, 0), squish.transform.position);

        squish.Trigger();
        _scope.host.RunFrames(30);
        var rest = (squish.transform.localScale, squish.transform.position);
        _scope.host.RunFrames(5);
        Assert.Equal(rest, (squish.transform.localScale, squish.transform.position));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), squish.transform.localScale);
    }
}
