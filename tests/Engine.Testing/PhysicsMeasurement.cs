using Engine.Physics2D;

namespace Engine.Testing;

/// <summary>
/// Pieces of the physics step taken apart, for benchmarks that measure what each costs. Nothing here is for the
/// app: it steps the engine's 2D world outside the frame loop.
/// </summary>
public static class PhysicsMeasurement
{
    /// <summary>One whole physics step of the 2D world: transforms in, the solver, callbacks, transforms out.</summary>
    public static void Step(float dt) => PhysicsWorld2D.Step(dt);

    /// <summary>The solver's step alone, without transforms or callbacks.</summary>
    public static void StepSolverOnly(float dt) => PhysicsWorld2D.StepSolverOnly(dt);

    /// <summary>Whether still bodies may fall asleep (on by default).</summary>
    public static bool allowSleep
    {
        get => PhysicsWorld2D.allowSleep;
        set => PhysicsWorld2D.allowSleep = value;
    }
}
