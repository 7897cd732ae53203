using Engine;

namespace Quorvik.Machines.Crane;

/// <summary>The crane's arm: it tilts on a soft spring toward the angle the controller gives it.</summary>
public class CraneArm : ScriptComponent
{
    public const float MaxRotation = 8f;
    public const float SpringForce = 0.2f;
    public const float CraneLerpScaler = 0.5f;

    /// <summary>The share of the spring's speed kept each frame.</summary>
    public const float Damping = 0.7f;

    /// <summary>Degrees the arm heads for.</summary>
    public float TargetRotation { get; set; }

    /// <summary>Degrees the arm stands at.</summary>
    public float Rotation { get; set; }

    public float RotationVelocity { get; set; }

    /// <summary>
    /// The tilt for a trolley at a share of its track and a rope of a length: +4 degrees with the trolley left or a short
    /// rope, down to −4 with the trolley right and a long rope.
    /// </summary>
    public static float TargetRotationFor(float positionLerp, float ropeLength) =>
        MaxRotation * 0.5f + Mathf.Lerp(0f, 1f, positionLerp * ropeLength * CraneLerpScaler) * -MaxRotation;

    protected override void Start() => Rotation = 0f;

    protected override void Update() => UpdateArm();

    /// <summary>One step of the spring, and the arm turned to it.</summary>
    public void UpdateArm()
    {
        var v = RotationVelocity + (TargetRotation - Rotation) * SpringForce;
        Rotation += v;
        RotationVelocity = v * Damping;
        transform.localRotation = Quaternion.Euler(0f, 0f, Rotation);
    }
}
