/*
 * Ties a limb's rig to the socket it carries through two event paths, hooked up in OnEnable and
 * dropped in OnDisable. When the anchor beside the socket is applied, the socket copies the dock's
 * rotation. When the socket reports a nested attach or detach, the limb's length and masses are
 * worked out again from the nested child count. Each result starts from a base value remembered at
 * first use, not from the current one, so repeated changes don't compound.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Rigs;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>
/// A socket on a limb (a hand): it turns with the limb's dock, and the limb grows longer (up to twice its length) and
/// heavier as things stack in it.
/// </summary>
public class RiggedSocket : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private Stretchable? m_Stretchable;

    private IAnchor? m_Anchor;
    private bool m_AnchorLooked;
    private float m_BaseLength;
    private float m_BaseRotatableMass;
    private float m_BaseStretchableMass;
    /// <summary>
    /// What the handlers were really added to; Unsubscribe uses these because Socket can be
    /// reassigned in the meantime.
    /// </summary>
    private Socket? _socket;
    private IAnchor? _anchor;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public Stretchable? Stretchable { get => m_Stretchable; set => m_Stretchable = value; }

    public IAnchor? Anchor
    {
        get
        {
            // The search counts as done only once there is a socket; from then on a missing anchor
            // stays null.
            if (!m_AnchorLooked && Socket is { } socket)
            {
                m_Anchor = socket.GetComponent<IAnchor>();
                m_AnchorLooked = true;
            }
            return m_Anchor;
        }
    }

    /// <summary>
    /// Zero means not read yet, so the first read has to come before OnNestedChange writes a
    /// stretched end point.
    /// </summary>
    public float BaseLength => m_BaseLength != 0f ? m_BaseLength : m_BaseLength = m_Rotatable != null ? m_Rotatable.LocalEndPoint.magnitude : 0f;

    public float BaseRotatableMass => m_BaseRotatableMass != 0f ? m_BaseRotatableMass : m_BaseRotatableMass = m_Rotatable != null ? m_Rotatable.Mass : 0f;

    public float BaseStretchableMass => m_BaseStretchableMass != 0f ? m_BaseStretchableMass : m_BaseStretchableMass = m_Stretchable != null ? m_Stretchable.Mass : 0f;

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Anchor is { } anchor)
        {
            anchor.OnDidApplyAnchor += OnDidApplyAnchor;
            _anchor = anchor;
        }
        if (Socket is { } socket)
        {
            socket.OnDidAttachInChildren += OnNestedChange;
            socket.OnDidDetachInChildren += OnNestedChange;
            _socket = socket;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_anchor != null) _anchor.OnDidApplyAnchor -= OnDidApplyAnchor;
        if (_socket != null)
        {
            _socket.OnDidAttachInChildren -= OnNestedChange;
            _socket.OnDidDetachInChildren -= OnNestedChange;
        }
        _anchor = null;
        _socket = null;
    }

    private void OnDidApplyAnchor(IAnchor anchor)
    {
        if (anchor.Dock is { } dock && Socket is { } socket) socket.transform.rotation = dock.Transform.rotation;
    }

    private void OnNestedChange(Socket socket, ISocketable piece)
    {
        if (Socket is not { } own) return;
        int n = own.NestedChildCount;
        if (m_Rotatable != null)
        {
            // The factor is 2 - 1/n³: 1 for no piece or one, 1.875 for two, about 1.96 for three.
            float factor = 2f - (n == 0 ? 1f : Mathf.Clamp01(1f / (n * n * n)));
            float length = BaseLength;
            float mass = BaseRotatableMass;
            m_Rotatable.LocalEndPoint = m_Rotatable.LocalRadialAxis * length * factor;
            // Two nested pieces triple the base mass; the floor keeps a massless base at 0.1.
            m_Rotatable.Mass = Mathf.Max(0.1f, mass * (n + 1));
        }
        if (m_Stretchable != null)
        {
            float mass = BaseStretchableMass;
            m_Stretchable.Mass = mass * (n + 1);
        }
    }
}
