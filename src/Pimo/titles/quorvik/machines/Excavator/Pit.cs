#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Excavator;

/// <summary>A pit that eases to its marker's height; the marker starts where the pit is.</summary>
public class Pit : ScriptComponent
{
    public const float PositionResponse = 0.1f;

    [SerializeField] public Transform? PitTopTarget;

    public float Delta => PitTopTarget != null ? PitTopTarget.position.y - transform.position.y : 0f;

    protected override void Start()
    {
        if (PitTopTarget != null) PitTopTarget.position = transform.position;
    }

    protected override void Update()
    {
        if (PitTopTarget == null) return;
        var p = transform.position;
        p.y += PositionResponse * Delta;
        transform.position = p;
    }
}
