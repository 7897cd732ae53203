#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Drill;

/// <summary>
/// The drill's spinning bit. Its spin is shown by two stripe meshes that travel up the bit and jump back down when
/// they pass the wrap marker; the spin eases toward its target, faster when speeding up than when slowing down.
/// </summary>
public class DrillBit : ScriptComponent
{
    public const float MaxSpinSpeed = 0.1f;
    public const float MaxAirSpeed = 0.1f;
    public const float MaxGroundSpeed = 0.1f;
    public const float MaxSpeed = 0.1f;
    public const float SpinAcceleration = 0.14f;
    public const float SpinDeceleration = 0.055f;

    [SerializeField] public Transform? Bit_Tip;
    [SerializeField] public Transform? StripeWrap;
    [SerializeField] public Transform? StripMesh1;
    [SerializeField] public Transform? StripMesh2;

    private Transform? _transform;

    public Transform Transform => _transform ??= transform;

    /// <summary>The bit's world y; writing it moves only y.</summary>
    public float Level
    {
        get => Transform.position.y;
        set
        {
            var p = Transform.position;
            p.y = value;
            Transform.position = p;
        }
    }

    /// <summary>The world y of the tip (the bit's own level when it has no tip marker).</summary>
    public float Tip => Bit_Tip != null ? Bit_Tip.position.y : Level;

    public float TargetSpinSpeed { get; set; }

    /// <summary>How far the stripes travel up the bit each frame.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>How far a stripe jumps back when it passes the wrap marker: twice the gap between the two stripes.</summary>
    public float StripeDifference { get; private set; }

    protected override void Start()
    {
        TargetSpinSpeed = 0f;
        SpinSpeed = 0.05f;
        if (StripMesh1 != null && StripMesh2 != null)
            StripeDifference = 2f * Math.Abs(StripMesh2.position.y - StripMesh1.position.y);
    }

    public void UpdateTargetSpeed(bool spinUp) => TargetSpinSpeed = spinUp ? MaxSpinSpeed : 0f;

    protected override void Update()
    {
        var gap = TargetSpinSpeed - SpinSpeed;
        SpinSpeed += gap * (gap > 0f ? SpinAcceleration : SpinDeceleration);
        MoveStripe(StripMesh1);
        MoveStripe(StripMesh2);
    }

    private void MoveStripe(Transform? stripe)
    {
        if (stripe == null) return;
        var up = stripe.parent != null ? stripe.parent.InverseTransformDirection(Vector3.up) : Vector3.up;
        stripe.localPosition += up * SpinSpeed;
        if (StripeWrap == null || stripe.position.y <= StripeWrap.position.y) return;
        stripe.localPosition -= up * StripeDifference;
    }
}
