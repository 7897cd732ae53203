/*
 * Redraws the strut in each Update as a two-point line, so that it follows both its own object and
 * the axle as they move apart or together.
 */
using Engine;
using Engine.Rendering;

namespace Quorvik.Driving;

/// <summary>The visible strut of one axle: a line from the strut's own object to the axle.</summary>
public class VehicleSuspension : ScriptComponent
{
    [SerializeField] private VehicleAxle? m_Axle;
    [SerializeField] private float m_Width;

    private LineRenderer? _line;
    private Transform? _transform;

    public VehicleAxle? Axle { get => m_Axle; set => m_Axle = value; }

    public float Width { get => m_Width; set => m_Width = value; }

    public LineRenderer? LineRenderer => _line != null ? _line : _line = GetComponent<LineRenderer>();

    public Transform Transform => _transform ??= transform;

    protected override void Update()
    {
        var line = LineRenderer;
        if (m_Axle == null || line == null) return;
        // The width is in the strut's own units: at a world scale of 0.5, a width of 0.2 draws as
        // 0.1.
        var width = Transform.lossyScale.x * m_Width;
        if (line.startWidth != width) line.startWidth = width;
        if (line.endWidth != width) line.endWidth = width;
        // Both points must exist before they are read and compared below; unchanged values are not
        // written again.
        if (line.positionCount != 2) line.positionCount = 2;
        var a = Transform.position;
        var b = m_Axle.Transform.position;
        if (line.GetPosition(0) != a) line.SetPosition(0, a);
        if (line.GetPosition(1) != b) line.SetPosition(1, b);
    }
}
