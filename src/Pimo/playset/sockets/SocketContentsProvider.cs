/*
 * Mirrors attach and detach notices into a set of processed objects. Enabling hooks each non-null
 * socket and disabling unhooks them; every notice goes through Walk, which runs the processor on
 * the piece and adds or removes what it returns. The socket list and the nesting flag decide which
 * events are hooked, so their setters unsubscribe, change the value, and subscribe again only
 * while the component is active.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// The set of objects that a processor makes of what some sockets hold (with nested sockets, of every piece stacked
/// above too), kept up to date from its enabling on; contents present before that are not counted.
/// </summary>
public class SocketContentsProvider : ScriptComponent, IEnumerableObjectsProvider
{
    [SerializeField] private Socket?[]? m_Sockets;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocketContentsProcessor))] private ScriptComponent? m_Processor;
    [SerializeField] private bool m_IncludeNestedSockets;

    private HashSet<object>? m_Contents;
    /// <summary>
    /// The sockets hooked by the last Subscribe, so that Unsubscribe reaches those same ones even
    /// if elements of m_Sockets were replaced since.
    /// </summary>
    private readonly List<Socket> _subscribed = new();

    public HashSet<object> Contents => m_Contents ??= new HashSet<object>();

    public IEnumerable<object> Value => Contents;

    public Socket?[] Sockets
    {
        get => m_Sockets ??= [];
        set
        {
            Unsubscribe();
            m_Sockets = value;
            if (enabled && sceneObject.activeInHierarchy) Subscribe();
        }
    }

    public ISocketContentsProcessor? Processor
    {
        get => m_Processor as ISocketContentsProcessor;
        // A processor that is not a ScriptComponent is stored as null, and Walk then ignores
        // notices.
        set => m_Processor = value as ScriptComponent;
    }

    public bool IncludeNestedSockets
    {
        get => m_IncludeNestedSockets;
        set
        {
            Unsubscribe();
            m_IncludeNestedSockets = value;
            if (enabled && sceneObject.activeInHierarchy) Subscribe();
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        foreach (var socket in Sockets)
        {
            if (socket == null) continue;
            if (m_IncludeNestedSockets)
            {
                socket.OnDidAttachInChildren += OnDidAttach;
                socket.OnDidDetachInChildren += OnDidDetach;
            }
            else
            {
                socket.OnDidAttach += OnDidAttach;
                socket.OnDidDetach += OnDidDetach;
            }
            _subscribed.Add(socket);
        }
    }

    private void Unsubscribe()
    {
        foreach (var socket in _subscribed)
        {
            // Both pairs are removed whichever was hooked, as removing an absent handler does
            // nothing.
            socket.OnDidAttach -= OnDidAttach;
            socket.OnDidDetach -= OnDidDetach;
            socket.OnDidAttachInChildren -= OnDidAttach;
            socket.OnDidDetachInChildren -= OnDidDetach;
        }
        _subscribed.Clear();
    }

    private void OnDidAttach(Socket socket, ISocketable piece) => Walk(piece, true);

    private void OnDidDetach(Socket socket, ISocketable piece) => Walk(piece, false);

    private void Walk(ISocketable? piece, bool add)
    {
        if (Processor is not { } processor) return;
        // With nesting, a piece A carrying B, which carries C, gives A, B and C; without it the
        // loop ends after A.
        for (var current = piece; current != null; current = m_IncludeNestedSockets ? SocketUtil.GetSocket(current)?.GetFirstContent() : null)
        {
            // A null result is skipped, but the walk goes on to the pieces above.
            if (processor.ProcessContent(current) is not { } result) continue;
            if (add) Contents.Add(result);
            else Contents.Remove(result);
        }
    }
}
