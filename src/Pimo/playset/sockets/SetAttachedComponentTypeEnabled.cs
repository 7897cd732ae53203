#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Sockets;

/// <summary>
/// Switches components of a type on the pieces in its socket: after an attach (or, in detach mode, before a detach)
/// the first such component on the piece's object or below it, or all of them (inactive ones too), get the set state.
/// </summary>
public class SetAttachedComponentTypeEnabled : ScriptComponent
{
    [SerializeField] private bool m_IsDetachMode;
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private ScriptComponent? m_SearchType;
    [SerializeField] private bool m_EnabledValue;
    [SerializeField] private bool m_IsSearchRecursive;

    private SocketListener? _listener;

    public bool IsDetachMode { get => m_IsDetachMode; set => m_IsDetachMode = value; }

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    /// <summary>Only the runtime type of this component is used.</summary>
    public ScriptComponent? SearchType { get => m_SearchType; set => m_SearchType = value; }

    public bool EnabledValue { get => m_EnabledValue; set => m_EnabledValue = value; }

    public bool IsSearchRecursive { get => m_IsSearchRecursive; set => m_IsSearchRecursive = value; }

    protected override void OnEnable() => (_listener ??= new(OnDidAttach, willDetach: OnWillDetach)).Listen(m_Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        if (!m_IsDetachMode) Apply(piece);
    }

    private void OnWillDetach(Socket socket, ISocketable piece)
    {
        if (m_IsDetachMode) Apply(piece);
    }

    private void Apply(ISocketable piece)
    {
        if (SocketableUtil.GetSocketable(piece) is not { } socketable || m_SearchType == null) return;
        var type = m_SearchType.GetType();
        if (!m_IsSearchRecursive)
        {
            if (socketable.GetComponentInChildren(type, true) is Behaviour first) first.enabled = m_EnabledValue;
            return;
        }
        foreach (var found in socketable.GetComponentsInChildren<Component>(true))
            if (type.IsInstanceOfType(found) && found is Behaviour behaviour) behaviour.enabled = m_EnabledValue;
    }
}
