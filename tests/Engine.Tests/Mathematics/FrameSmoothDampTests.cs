/*
 * Checks that the smooth-damp overloads without a time argument step by Time.deltaTime. The scope
 * sets 1/20 of a second per frame, and a frame has to run before Time.deltaTime holds it. In each
 * pair the long and short calls get separate velocities, both starting at zero, because the call
 * writes to its ref argument.
 */
using Engine.Testing;

namespace Engine.Tests.Mathematics;

[Collection(EngineCollection.Name)]
public sealed class FrameSmoothDampTests : IDisposable
{
    /// <summary>
    /// A step other than the default 1/60 would expose an overload that ignored the frame time.
    /// </summary>
    private readonly EngineTestScope _scope = new(1f / 20f);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_short_overloads_step_by_this_frames_delta_time()
    {
        _scope.host.RunFrame();
        Assert.Equal(1f / 20f, Time.deltaTime, 6);

        float v1 = 0f, v2 = 0f;
        Assert.Equal(Mathf.SmoothDamp(0f, 10f, ref v1, 0.3f, float.PositiveInfinity, 1f / 20f),
            Mathf.SmoothDamp(0f, 10f, ref v2, 0.3f));
        Assert.Equal(v1, v2);

        float a1 = 0f, a2 = 0f;
        Assert.Equal(Mathf.SmoothDampAngle(350f, 10f, ref a1, 0.3f, 5f, 1f / 20f),
            Mathf.SmoothDampAngle(350f, 10f, ref a2, 0.3f, 5f));

        Vector3 w1 = Vector3.zero, w2 = Vector3.zero;
        Assert.Equal(Vector3.SmoothDamp(Vector3.zero, Vector3.one, ref w1, 0.3f, float.PositiveInfinity, 1f / 20f),
            Vector3.SmoothDamp(Vector3.zero, Vector3.one, ref w2, 0.3f));
        Vector2 u1 = Vector2.zero, u2 = Vector2.zero;
        Assert.Equal(Vector2.SmoothDamp(Vector2.zero, Vector2.one, ref u1, 0.3f, 1f, 1f / 20f),
            Vector2.SmoothDamp(Vector2.zero, Vector2.one, ref u2, 0.3f, 1f));
    }
}
