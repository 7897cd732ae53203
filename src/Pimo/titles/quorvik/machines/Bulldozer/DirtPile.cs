#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Quorvik.Utils;
using Random = Engine.Random;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// One pile of the bulldozer's row: it eases up and down toward a target height, never above its maximum (drawn afresh
/// between 1.25 and 2 above where it started each time it sinks back).
/// </summary>
public class DirtPile : ScriptComponent
{
    public const float MinHeight = 1.25f;
    public const float HeightRange = 0.75f;
    public const float MovementResponse = 0.1f;

    /// <summary>The highest a jostled maximum may go above the starting level.</summary>
    public const float TopHeight = MinHeight + HeightRange;

    [SerializeField] public SceneObject? Metaball_Meshes;
    [SerializeField] public SceneObject? Lowend_Meshes;

    public float OriginalPosition { get; private set; }

    public float TargetPosition { get; private set; }

    public float MaxHeight { get; private set; }

    public float DeltaHeight => TargetPosition - OriginalPosition;

    protected override void Awake()
    {
        var slow = DeviceUtil.IsSlowDevice;
        if (Lowend_Meshes != null) Lowend_Meshes.SetActive(slow);
        if (Metaball_Meshes != null) Metaball_Meshes.SetActive(!slow);
    }

    protected override void Start()
    {
        OriginalPosition = TargetPosition = transform.position.y;
        CalculateMaxHeight();
    }

    protected override void Update()
    {
        var p = transform.position;
        p.y += (TargetPosition - p.y) * MovementResponse;
        transform.position = p;
    }

    /// <summary>Raises the pile by the amount; what would pass its maximum is returned.</summary>
    public float Plow(float amount)
    {
        TargetPosition += amount;
        if (!(TargetPosition > MaxHeight)) return 0f;
        var excess = TargetPosition - MaxHeight;
        TargetPosition = MaxHeight;
        return excess;
    }

    /// <summary>A pile standing at its maximum has its maximum nudged a little, within its range.</summary>
    public void Jostle()
    {
        if (!(Math.Abs(transform.position.y - MaxHeight) <= 0.01f)) return;
        MaxHeight = Mathf.Clamp(MaxHeight + Random.Range(-0.1f, 0.1f), OriginalPosition, OriginalPosition + TopHeight);
    }

    /// <summary>Back to the starting level, with a new maximum.</summary>
    public void Lower()
    {
        TargetPosition = OriginalPosition;
        CalculateMaxHeight();
    }

    public void Leak(float amount) => TargetPosition = MaxHeight - amount;

    public void CalculateMaxHeight() => MaxHeight = OriginalPosition + MinHeight + Random.Range(0f, HeightRange);
}
