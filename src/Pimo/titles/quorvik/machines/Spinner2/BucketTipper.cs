using Engine;
using Engine.Physics2D;

namespace Quorvik.Machines.Spinner2;

/// <summary>
/// The cam on the second spinner's right side that tips the hanging buckets over the truck's bed: a bucket whose pin
/// comes down past the cam is turned over clockwise, its mouth toward the bed, so that what it scooped pours out beside
/// the wheel rather than riding round again; below the cam it is let go and swings back to hang. Angles are the pin's round the hub, counter-clockwise from the bottom (90 at the right, 180 at the top).
/// </summary>
public class BucketTipper : ScriptComponent
{
    /// <summary>Where the cam first meets a bucket coming down from the top.</summary>
    public const float MeetAngle = 115f;

    /// <summary>Where a bucket lies fully over, and where the cam lets it go again.</summary>
    public const float FullAngle = 95f, LetGoAngle = 50f;

    /// <summary>How far over the cam turns a bucket (clockwise), and how much of the way it turns it in a step.</summary>
    public const float TipAngle = -135f, Response = 0.35f;

    public Spinner? Wheel;

    /// <summary>The tilt the cam holds a bucket at when its pin stands at <paramref name="a"/> round the hub, or null where the cam does not touch it.</summary>
    public static float? TargetTilt(float a) => a switch
    {
        >= MeetAngle or <= LetGoAngle => null,
        >= FullAngle => TipAngle * Mathf.InverseLerp(MeetAngle, FullAngle, a),
        _ => TipAngle,
    };

    /// <summary>The pin's angle round the hub: 0 at the bottom, 90 at the right, 180 at the top.</summary>
    public static float PinAngle(Vector2 hub, Vector2 pin)
    {
        var d = pin - hub;
        var a = MathF.Atan2(d.x, -d.y) * Mathf.Rad2Deg;
        return a < 0f ? a + 360f : a;
    }

    protected override void FixedUpdate()
    {
        if (Wheel == null) return;
        var c = Wheel.Transform.position;
        var hub = new Vector2(c.x, c.y);
        var step = Time.fixedDeltaTime;
        foreach (var scoop in Wheel.Scoops)
        {
            if (scoop == null) continue;
            var a = PinAngle(hub, scoop.position);
            if (TargetTilt(a) is not { } tilt) continue;
            var turn = Mathf.DeltaAngle(scoop.rotation, tilt);
            scoop.angularVelocity = turn * Response / step;
        }
    }
}
