using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>The sums the force behaviours share.</summary>
public static class BodyForces
{
    /// <summary>The +x direction turned the angle (degrees) counter-clockwise.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    public static void Apply(ForceRouting[] targets, Vector2 force)
    {
        for (int i = 0; i < targets.Length; i++) targets[i].ApplyForce(force);
    }

    /// <summary>The pulse sign of a periodic push: along the axis early in the first half-period, against it early in the second; 0 between.</summary>
    public static float PulseSign(float phase, float dutyCycle) => dutyCycle > phase % 0.5f ? (phase <= 0.5f ? 1f : -1f) : 0f;
}
