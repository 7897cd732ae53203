#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>A vector of a magnitude at an angle (degrees, counter-clockwise from +x), kept in [-180, 180).</summary>
public sealed class PolarVectorProvider : ScriptComponent, IVectorProvider
{
    [SerializeField] private float m_Magnitude;
    [SerializeField] private float m_Degrees;
    [SerializeField] private Color m_GizmoColor;
    [SerializeField] private float m_GizmoSize;
    [SerializeField] private float m_GizmoScale;

    protected override void Reset()
    {
        m_GizmoColor = new Color(1f, 0f, 1f, 1f);
        m_GizmoSize = 0.1f;
        m_GizmoScale = 5f;
    }

    public float Magnitude
    {
        get => m_Magnitude;
        set => m_Magnitude = value;
    }

    public float Degrees
    {
        get => m_Degrees;
        set => m_Degrees = Wrap360(value + 180f) - 180f;
    }

    public float Radians
    {
        get => m_Degrees * 0.017453292f;
        set => m_Degrees = Wrap360(180f + value * 57.29578f) - 180f;
    }

    [DataProvider]
    public Vector3 Value
    {
        get
        {
            float d = m_Degrees * 0.017453292f;
            return new Vector3(m_Magnitude * MathF.Cos(d), m_Magnitude * MathF.Sin(d), 0f);
        }
    }

    private static float Wrap360(float x) => Math.Clamp(x - MathF.Floor(x / 360f) * 360f, 0f, 360f);

    public Color GizmoColor => m_GizmoColor;

    /// <summary>
    /// The preview arrow as line segments, from the object along the value's direction: a shaft, and a head whose
    /// base ends sit 0.35 of the head's length to either side of the shaft's end.
    /// </summary>
    public void GetGizmoLines(List<(Vector3 from, Vector3 to)> lines)
    {
        var origin = transform.position;
        var direction = Value.normalized;
        float length = MathF.Abs(m_Magnitude * m_GizmoScale);
        float shaft = MathF.Max(0f, length - m_GizmoSize);
        var shaftEnd = origin + direction * shaft;
        var tip = origin + direction * length;
        var side = new Vector3(-direction.y, direction.x, 0f) * (0.35f * (length - shaft));
        lines.Add((origin, shaftEnd));
        lines.Add((shaftEnd + side, tip));
        lines.Add((shaftEnd - side, tip));
    }
}
