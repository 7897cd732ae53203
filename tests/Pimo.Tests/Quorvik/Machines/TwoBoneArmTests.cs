/*
 * Checks where TwoBoneArm.Pose puts the elbow and tip of an arm based at (1, 1). With lengths 3
 * and 2 the tip can be from 1 to 5 away from the base, and the three tests take targets inside
 * that ring, beyond it and nearer than it.
 */
using Engine;
using Engine.Testing;
using Quorvik.Machines;

namespace Pimo.Tests.Quorvik.Machines;

[Collection(EngineCollection.Name)]
public sealed class TwoBoneArmTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A boom of 3 from (1, 1) with a stick of 2, posed toward a target.</summary>
    private static (Vector2 Elbow, Vector2 Tip) Pose(Vector2 target)
    {
        var baseArm = new SceneObject("Base Arm").transform;
        baseArm.position = new Vector3(1f, 1f, 0f);
        var secondArm = new SceneObject("Second Arm").transform;
        TwoBoneArm.Pose(baseArm, secondArm, 3f, 2f, target);
        var elbow = new Vector2(secondArm.position.x, secondArm.position.y);
        // The stick runs along its own x axis, so its tip is 2 along that axis from the elbow.
        var tip = secondArm.TransformPoint(new Vector3(2f, 0f, 0f));
        return (elbow, new Vector2(tip.x, tip.y));
    }

    [Theory]
    [InlineData(4f, 3f)]
    [InlineData(-2f, 1.5f)]
    [InlineData(1f, -3f)]
    [InlineData(3.5f, 1f)]
    public void A_target_within_reach_is_met_by_the_arms_tip_with_the_boom_its_own_length(float x, float y)
    {
        // The four targets lie about 3.6, 3.04, 4 and 2.5 from the base, all within 1 to 5.
        var target = new Vector2(x, y);
        var (elbow, tip) = Pose(target);
        Assert.True(Vector2.Distance(tip, target) < 1e-3f, $"tip {tip} misses {target}");
        Assert.Equal(3f, Vector2.Distance(elbow, new Vector2(1f, 1f)), 3);
    }

    [Theory]
    [InlineData(9f, 1f)]
    [InlineData(1f, 8f)]
    [InlineData(-6f, -4f)]
    public void A_target_out_of_reach_stretches_the_arm_straight_toward_it(float x, float y)
    {
        var target = new Vector2(x, y);
        var (elbow, tip) = Pose(target);
        // For (9, 1) the direction is (1, 0), which puts the elbow at (4, 1) and the tip at (6,
        // 1).
        var toward = (target - new Vector2(1f, 1f)).normalized;
        Assert.True(Vector2.Distance(tip, new Vector2(1f, 1f) + toward * 5f) < 1e-3f, $"tip {tip}");
        Assert.True(Vector2.Distance(elbow, new Vector2(1f, 1f) + toward * 3f) < 1e-3f, $"elbow {elbow}");
    }

    [Fact]
    public void A_target_nearer_than_the_arms_allow_folds_the_stick_back_toward_it()
    {
        // Only 0.5 from the base, where the tip can come no nearer than 1. With the elbow at (4,
        // 1) the tip is at (2, 1) and misses by 0.5, just inside the 0.6 allowed.
        var target = new Vector2(1.5f, 1f);
        var (elbow, tip) = Pose(target);
        Assert.Equal(3f, Vector2.Distance(elbow, new Vector2(1f, 1f)), 3);
        // Folded shut, the stick points from the elbow at the target and ends as near it as its length lets.
        Assert.True(Vector2.Distance(tip, target) < 0.6f, $"tip {tip}");
    }
}
