#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>A cubic Bezier path through four control transforms; an absent control is this component's own transform.</summary>
public sealed class CubicBezierCurve : ScriptComponent, IParametricVector3
{
    [SerializeField] private Transform? m_Control0;
    [SerializeField] private Transform? m_Control1;
    [SerializeField] private Transform? m_Control2;
    [SerializeField] private Transform? m_Control3;
    [SerializeField] private Color m_GizmoColor;
    [SerializeField] private int m_GizmoPoints;

    protected override void Reset() => m_GizmoPoints = 24;

    public Transform? Control0 => m_Control0;
    public Transform? Control1 => m_Control1;
    public Transform? Control2 => m_Control2;
    public Transform? Control3 => m_Control3;

    /// <summary>Sets the four controls in order (a scene built in code sets them here); missing ones are none.</summary>
    public void SetControls(IReadOnlyList<Transform?> controls)
    {
        m_Control0 = controls.Count > 0 ? controls[0] : null;
        m_Control1 = controls.Count > 1 ? controls[1] : null;
        m_Control2 = controls.Count > 2 ? controls[2] : null;
        m_Control3 = controls.Count > 3 ? controls[3] : null;
    }

    public Vector3 Evaluate(float t)
    {
        Vector3 P(Transform? control) => (control != null ? control : transform).position;
        float u = 1f - t;
        return u * u * u * P(m_Control0) + 3f * u * u * t * P(m_Control1) + 3f * u * t * t * P(m_Control2) + t * t * t * P(m_Control3);
    }

    public Color GizmoColor => m_GizmoColor;

    /// <summary>The preview polyline: points at t = 0, 1/n, 2/n, … up to 1, with n = max(1, gizmo points).</summary>
    public void GetGizmoPoints(List<Vector3> points)
    {
        int n = Math.Max(1, m_GizmoPoints);
        for (int i = 0; i <= n; i++) points.Add(Evaluate(MathF.Min(1f, (float)i / n)));
    }
}
