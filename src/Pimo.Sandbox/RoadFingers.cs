using Engine;
using Quorvik.Machines;
using Quorvik.Machines.Excavator;
using Quorvik.Machines.Grinder;
using Quorvik.Machines.Spinner;
using Quorvik.Machines.Spinner2;

namespace Pimo.Sandbox;

/// <summary>
/// The fingers of <see cref="MachineFingers"/> for the first excavator, the grinder and the two spinners on the road,
/// laid out against the machine's origin (where its road builder put it, on the road left of the loading dock).
/// </summary>
internal static class RoadFingers
{
    /// <summary>
    /// The first excavator's round of 10 s: down into the pit, held there while the shovel fills and curls, up and over
    /// the bed's left end, slowly across it (the shovel tips and pours), a wait at its right end, and back up.
    /// </summary>
    public static Func<float, Vector3?> Excavator(Vector3 origin)
    {
        var up = MachinePieces.TruckRim - 1.25f;
        var dig = new Vector3(origin.x + ExcavatorTemplate.PitX, origin.y + 0.6f, 0f);
        var bedLeft = new Vector3(origin.x + 9.5f, origin.y + 3.4f + up, 0f);
        var bedRight = new Vector3(origin.x + 11.4f, origin.y + 3.4f + up, 0f);
        var high = new Vector3(dig.x + 1f, bedLeft.y + 0.8f, 0f);
        return clock =>
        {
            var t = clock % 10f;
            return t switch
            {
                < 1.2f => Vector3.Lerp(high, dig, t / 1.2f),
                < 2.4f => dig,
                < 3.4f => Vector3.Lerp(dig, high, t - 2.4f),
                < 4.4f => Vector3.Lerp(high, bedLeft, t - 3.4f),
                < 7.4f => Vector3.Lerp(bedLeft, bedRight, (t - 4.4f) / 3f),
                < 8.6f => bedRight,
                _ => Vector3.Lerp(bedRight, high, (t - 8.6f) / 1.4f),
            };
        };
    }

    /// <summary>The spinner's finger goes clockwise round the hub, a turn every 6 s.</summary>
    public static Func<float, Vector3?> Spinner(Vector3 origin)
    {
        var hub = new Vector3(origin.x + SpinnerTemplate.Hub.x, origin.y + SpinnerTemplate.Hub.y, 0f);
        return clock => Round(hub, 1.6f, clock * MathF.PI / 3f);
    }

    /// <summary>The second spinner's finger goes clockwise round its hub, a turn a second.</summary>
    public static Func<float, Vector3?> SecondSpinner(Quorvik.Machines.Spinner2.SpinnerController spinner)
    {
        var centre = spinner.Spinner!.Transform.position;
        var hub = new Vector3(centre.x, centre.y, 0f);
        return clock => Round(hub, 1.4f, clock * MathF.PI * 2f);
    }

    private static Vector3 Round(Vector3 hub, float radius, float turned)
    {
        var a = MathF.PI / 2f - turned;
        return hub + radius * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    /// <summary>
    /// The grinder's finger: once an object hangs still at the hook, it takes the hook, pulls the object off, carries it
    /// over the hopper, holds it there and lets it go; then it waits for the next object.
    /// </summary>
    public static Func<float, Vector3?> Grinder(GrinderController grinder)
    {
        var hook = grinder.ItemHook!;
        var target = grinder.GetComponentsInChildren<Transform>(true).First(t => t.name == "Grind Target").position;
        var over = new Vector3(target.x, target.y + 0.6f, 0f);
        float? downAt = null;
        var from = Vector3.zero;
        return clock =>
        {
            if (downAt is null)
            {
                if (!hook.HasObject || Vector2.Distance(hook.Position, hook.RestingPosition) > 0.05f || hook.Velocity.magnitude > 0.01f) return null;
                downAt = clock;
                from = new Vector3(hook.Position.x, hook.Position.y, 0f);
                return from;
            }
            var t = clock - downAt.Value;
            var pulled = from + new Vector3(0.3f, -1.4f, 0f);
            if (t < 0.35f) return Vector3.Lerp(from, pulled, t / 0.35f);
            if (t < 1.05f) return Vector3.Lerp(pulled, over, (t - 0.35f) / 0.7f);
            if (t < 1.5f) return over;
            downAt = null;
            return null;
        };
    }
}
