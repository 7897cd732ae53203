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
}
