/*
 * Checks how the host's frame time turns into the game clock, and which settings the clock
 * refuses. Each test sets static Time values or the scope's host, runs frames where it needs them,
 * and reads Time back. As that state is static, the class sits in a named collection, and xUnit
 * builds a new instance for each case, so a scope is opened before it and disposed after it.
 */
using Engine.Testing;

namespace Engine.Tests.Loop;

[Collection(EngineCollection.Name)]
public sealed class TimeTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public static TheoryData<float, float, float, float> Frames => new()
    {
        // frame time, time scale → deltaTime, unscaledDeltaTime
        { 1f / 60f, 1f, 1f / 60f, 1f / 60f },
        { 1f / 60f, 0.5f, 1f / 120f, 1f / 60f },
        { 1f / 60f, 0f, 0f, 1f / 60f },
        { 2f, 1f, 1f / 3f, 2f }, // a long frame is cut to the maximum for game time only
        { 2f, 2f, 2f / 3f, 2f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frame_time_is_capped_and_scaled(float frame, float scale, float delta, float unscaled)
    {
        Time.timeScale = scale;
        _scope.host.frameTime = frame;
        // With frame 2 and scale 2 the cap comes before the scale: deltaTime is 1/3 · 2 = 2/3, so
        // three frames bring time to 2 and unscaledTime to 6.
        _scope.host.RunFrames(3);
        Assert.Equal(delta, Time.deltaTime, 5);
        Assert.Equal(unscaled, Time.unscaledDeltaTime, 5);
        Assert.Equal(3 * delta, Time.time, 4);
        Assert.Equal(3 * unscaled, Time.unscaledTime, 4);
        Assert.Equal(delta, Time.smoothDeltaTime, 5);
        Assert.False(Time.inFixedTimeStep);
    }

    [Fact]
    public void Settings_reject_values_that_would_stall_or_reverse_the_clock()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.maximumDeltaTime = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => _scope.host.frameTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => _scope.host.frameTime = float.PositiveInfinity);
        // The two refused assignments must leave the scope's starting value in place.
        Assert.Equal(1f / 60f, _scope.host.frameTime);
        Assert.Equal(-1, Time.targetFrameRate);
        Application.targetFrameRate = 30;
        Assert.Equal(30, Time.targetFrameRate);
    }
}
