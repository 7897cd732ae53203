/*
 * Draws one mesh per eligible socket directly, with no state kept between calls but the cached
 * camera. The camera's view becomes a world window, the acceptor's proximity maps supply the
 * sockets inside it, and its blocker map filters them, so the markers rest on the same maps the
 * acceptor uses for snapping.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;

namespace PimoPlayset.Sockets;

/// <summary>
/// Draws a marker on every free, unblocked snapping socket in its camera's view. It draws at once, so whatever runs
/// <see cref="RenderHints"/> runs it while its camera is drawing.
/// </summary>
[RequireComponent(typeof(Camera))]
public class SnappingSocketHintRenderer : ScriptComponent
{
    [SerializeField] private SnappingPieceAcceptor? m_SnappingPieceAcceptor;
    [SerializeField] private Mesh? m_Mesh;
    [SerializeField] private Material? m_Material;
    [SerializeField] private float m_MeshScale;

    private Camera? m_Camera;

    public SnappingPieceAcceptor? SnappingPieceAcceptor { get => m_SnappingPieceAcceptor; set => m_SnappingPieceAcceptor = value; }

    public Mesh? Mesh { get => m_Mesh; set => m_Mesh = value; }

    public Material? Material { get => m_Material; set => m_Material = value; }

    public float MeshScale { get => m_MeshScale; set => m_MeshScale = value; }

    private Camera? Camera => m_Camera != null ? m_Camera : m_Camera = GetComponent<Camera>();

    public void RenderHints()
    {
        if (Camera is not { } camera || m_SnappingPieceAcceptor is not { } acceptor) return;
        Vector3 lo = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
        Vector3 hi = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        // DrawMeshNow draws with the pass set last, so this must come before the loop; one call
        // serves all the markers.
        if (m_Material != null) m_Material.SetPass(0);
        float z = transform.position.z;
        var scale = Matrix4x4.Scale(new Vector3(m_MeshScale, m_MeshScale, m_MeshScale));
        foreach (var point in SocketProximityUtil.GetPoints(new Vector2(lo.x, lo.y), new Vector2(hi.x, hi.y), acceptor.ProximityMaps))
        {
            // An occupied socket gets no marker, even where the acceptor allows multiple
            // occupancy.
            if (m_Mesh == null || m_Material == null || point.Socket is not { } socket || !socket.IsEmpty) continue;
            if (acceptor.BlockerMap != null && acceptor.BlockerMap.IsBlocked(socket)) continue;
            var p = socket.Position;
            // Scale applies first, then the move: with a mesh scale of 2 and a socket at (3, 1),
            // the vertex (1, 0) lands at (5, 1). The depth is this object's own z, so all markers
            // share one plane.
            Graphics.DrawMeshNow(m_Mesh, Matrix4x4.Translate(new Vector3(p.x, p.y, z)) * scale);
        }
    }
}
