using Engine;

namespace PimoPlayset.Walking;

/// <summary>On a direct child of a compound cycle: scales how far that child's cycles advance (negative runs them backwards).</summary>
public class CycleSpeedScale : ScriptComponent
{
    [SerializeField] private float m_SpeedScale = 1f;

    public float SpeedScale
    {
        get => m_SpeedScale;
        set => m_SpeedScale = value;
    }
}
