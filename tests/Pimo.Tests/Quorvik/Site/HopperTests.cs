using Engine;
using Engine.Physics2D;
using Engine.Testing;
using Quorvik.Building;

namespace Pimo.Tests.Quorvik.Site;

/// <summary>The hopper's bucket jiggle (a damped spring, its frame time capped, its reach limited) and its travel away.</summary>
[Collection(EngineCollection.Name)]
public sealed class HopperTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static (Hopper hopper, Transform bucket) Hopper()
    {
        var o = new SceneObject("Hopper");
        var bucket = new SceneObject("Bucket").transform;
        bucket.SetParent(o.transform, false);
        bucket.localPosition = new Vector3(0.3f, 1.2f, -0.1f);
        var hopper = o.AddComponent<Hopper>();
        hopper.JiggleRoot = bucket;
        return (hopper, bucket);
    }

    [Theory]
    // One frame from rest with a push of 0.2: the spring adds nothing yet, the damping keeps 1 − 2h of it, and the
    // bucket moves h times that. A frame longer than 0.1 s counts as 0.1 s.
    [InlineData(1f / 60f, 0.19333333f, 0.0032222222f)]
    [InlineData(0.1f, 0.16f, 0.016f)]
    [InlineData(0.25f, 0.16f, 0.016f)]
    public void A_push_moves_the_bucket_by_the_damped_velocity_over_a_frame_time_capped_at_a_tenth(float frameTime, float velocity, float moved)
    {
        _scope.host.frameTime = frameTime;
        var (hopper, bucket) = Hopper();
        hopper.JiggleVelocity = new Vector2(0.2f, 0f);
        _scope.host.RunFrames(1);
        Assert.Equal(velocity, hopper.JiggleVelocity.x, 5);
        Assert.Equal(0.3f + moved, bucket.localPosition.x, 5);
        Assert.Equal(1.2f, bucket.localPosition.y, 5);

        // The next frame the spring pulls back by 0.75 of the offset before the damping.
        _scope.host.RunFrames(1);
        var h = Math.Min(frameTime, 0.1f);
        var expected = (velocity - moved * 0.75f) * Math.Clamp(1f - 2f * h, 0f, 1f);
        Assert.Equal(expected, hopper.JiggleVelocity.x, 5);
    }

    [Fact]
    public void However_hard_the_pushes_the_bucket_never_leaves_its_rest_by_more_than_five_hundredths()
    {
        _scope.host.frameTime = 0.1f;
        var (hopper, bucket) = Hopper();
        hopper.JiggleVelocity = new Vector2(10f, 10f);
        for (var i = 0; i < 30; i++)
        {
            if (i % 4 == 0) hopper.JiggleVelocity += new Vector2(-6f, 9f);
            _scope.host.RunFrames(1);
            var offset = new Vector2(bucket.localPosition.x - 0.3f, bucket.localPosition.y - 1.2f);
            Assert.True(offset.magnitude <= 0.05f + 1e-5f, $"frame {i}: the bucket is {offset.magnitude} from its rest");
            Assert.Equal(-0.1f, bucket.localPosition.z, 6);
        }
    }

    [Theory]
    [InlineData(0.25f)]    // the last frame lands on the end of the travel time
    [InlineData(0.3f)]     // the last frame passes it
    public void The_hopper_rolls_to_its_target_turning_its_wheels_and_ends_exactly_there(float frameTime)
    {
        _scope.host.frameTime = frameTime;
        var (hopper, _) = Hopper();
        var wheel = new SceneObject("Wheel");
        wheel.transform.SetParent(hopper.transform, false);
        var collider = wheel.AddComponent<CircleCollider2D>();
        collider.radius = 0.5f;
        hopper.Wheels = [collider];
        var target = new SceneObject("Target").transform;
        target.position = new Vector3(2f, 0f, 0.6f);
        _scope.host.RunFrames(1);

        hopper.Goto(target, 1f);
        Assert.True(hopper.IsTravelling);
        _scope.host.RunFrames(8);
        Assert.False(hopper.IsTravelling);
        Assert.Equal(target.position, hopper.transform.position);
        if (frameTime == 0.25f)
        {
            // Each step turns the wheels back by the distance over the radius: 2 units on a 0.5 wheel are 4 radians.
            Assert.Equal(0f, Mathf.DeltaAngle(wheel.transform.localEulerAngles.z, -4f * 57.29578f), 2);
        }
    }
}
