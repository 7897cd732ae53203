#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Drill;

/// <summary>
/// The lift under the drill's body: a chain of six arms built from one template, folded every frame so that it
/// reaches from the lift's base up to <see cref="Top"/>, every arm at one angle with alternating sign. It only draws.
/// </summary>
public class ScissorLift : ScriptComponent
{
    public const int ArmCount = 12;

    /// <summary>The arms built: the left side only.</summary>
    public const int ArmsPerSide = ArmCount / 2;

    [SerializeField] public Transform? Top;
    [SerializeField] public SceneObject? ArmTemplate;
    [SerializeField] public Transform? BottomLeftArmSpot;
    [SerializeField] public Transform? BottomRightArmSpot;

    private Transform? _transform;

    public Transform Transform => _transform ??= transform;

    public float ArmLength { get; private set; }

    public List<ScissorArm> LeftArms { get; } = [];

    public List<ScissorArm> RightArms { get; } = [];

    /// <summary>The size of every arm's turn from upright this frame, in degrees.</summary>
    public float Angle { get; private set; }

    protected override void Start()
    {
        if (ArmTemplate == null) return;
        var measure = Instantiate(ArmTemplate, Transform);
        measure.SetActive(true);
        if (measure.GetComponent<ScissorArm>() is { ArmSpot: { } spot } arm)
        {
            var d = spot.position - arm.transform.position;
            ArmLength = new Vector2(d.x, d.y).magnitude;
        }
        var p = Transform.position;
        if (BottomLeftArmSpot != null) BottomLeftArmSpot.position = p - Vector3.right * (ArmLength / 2.5f);
        if (BottomRightArmSpot != null) BottomRightArmSpot.position = p + Vector3.right * (ArmLength / 2.5f);
        for (var i = 0; i < ArmsPerSide; i++)
        {
            var o = Instantiate(ArmTemplate, Transform);
            o.SetActive(true);
            if (o.GetComponent<ScissorArm>() is not { } built) continue;
            var at = i == 0 ? BottomLeftArmSpot : LeftArms[^1].ArmSpot;
            if (at != null) o.transform.position = at.position;
            o.transform.localRotation = Quaternion.Euler(0f, 0f, i % 2 == 0 ? -90f : 90f);
            LeftArms.Add(built);
        }
        Destroy(measure);
        Destroy(ArmTemplate);
        ArmTemplate = null;
        Fold();
    }

    protected override void Update() => Fold();

    /// <summary>
    /// The turn from upright that makes six arms reach a height: 90 degrees (flat) for a top at or below the base,
    /// 0 (straight) for one at or beyond full reach.
    /// </summary>
    public static float AngleFor(float height, float armLength)
    {
        if (!(armLength > 0f)) return 90f;
        var reach = Math.Clamp(height / ArmsPerSide / armLength, 0f, 1f);
        return 90f - MathF.Asin(reach) * Mathf.Rad2Deg;
    }

    /// <summary>Folds the chain so that it reaches up to <see cref="Top"/>.</summary>
    public void Fold()
    {
        if (Top == null || LeftArms.Count == 0) return;
        Angle = AngleFor(Top.position.y - Transform.position.y, ArmLength);
        for (var i = 0; i < LeftArms.Count; i++)
        {
            var arm = LeftArms[i];
            if (i > 0 && LeftArms[i - 1].ArmSpot is { } spot) arm.transform.position = spot.position;
            arm.transform.localRotation = Quaternion.Euler(0f, 0f, i % 2 == 0 ? -Angle : Angle);
        }
    }
}
