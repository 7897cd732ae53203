/*
 * Moves elements between the bottom of a packable stack and a storage, one class for each
 * direction. StorePackedItem acts on the stack's DidPack event and pushes the bottom element;
 * AttachStoredItem acts on a signal, pops an element and puts it into the stack socket. Both keep
 * the rest of the stack together by moving its lowest piece between the stack socket and the moved
 * element's own socket. A run that stops at its first checks changes no socket and raises no
 * Signal.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// When its stack has packed, takes the bottom element out into a storage and lets the element above drop into the
/// stack socket; then signals.
/// </summary>
public class StorePackedItem : ScriptComponent, ISignalProvider
{
    [SerializeField] private PackableStack? m_Stack;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IStackedPieceStorage))] private ScriptComponent? m_Storage;

    /// <summary>
    /// The stack that holds the handler now; Unsubscribe goes by it, so the right stack is released
    /// even after m_Stack has changed.
    /// </summary>
    private PackableStack? _subscribed;

    [Signal] public event Action? Signal;

    public PackableStack? Stack
    {
        get => m_Stack;
        set
        {
            Unsubscribe();
            m_Stack = value;
            if (enabled && sceneObject.activeInHierarchy) Subscribe();
        }
    }

    public IStackedPieceStorage? Storage
    {
        get => m_Storage as IStackedPieceStorage;
        set => m_Storage = value as ScriptComponent;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Stack == null) return;
        m_Stack.DidPack += OnDidPack;
        _subscribed = m_Stack;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.DidPack -= OnDidPack;
        _subscribed = null;
    }

    private void OnDidPack(PackableStack stack)
    {
        if (stack.BottomElement is not { } bottom || Storage is not { } storage || stack.Socket is not { } socket) return;
        ISocketable? next = null;
        // Whatever rests on the bottom element has to leave it first, or it would go into the
        // storage with it. With A below B below C, B comes off A still carrying C, A is taken out,
        // and B goes into the stack socket.
        if (SocketUtil.GetSocket(bottom) is { IsEmpty: false } own)
        {
            next = own.GetFirstContent();
            own.Detach(next);
        }
        socket.Detach(bottom);
        if (next != null) socket.Attach(next);
        storage.Push(bottom);
        Signal?.Invoke();
    }
}

/// <summary>
/// On a signal, takes an element from a storage and slides it in under the stack (the stack goes on top of it), fully
/// packed but silently, so that an unpacker brings it out step by step; then signals.
/// </summary>
public class AttachStoredItem : SignalReceiver, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))] private ScriptComponent? m_AttachingCondition;
    [SerializeField] private PackableStack? m_Stack;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IStackedPieceStorage))] private ScriptComponent? m_Storage;

    [Signal] public event Action? Signal;

    public PackableStack? Stack { get => m_Stack; set => m_Stack = value; }

    public IBoolProvider? AttachingCondition
    {
        get => m_AttachingCondition as IBoolProvider;
        // A value that is no ScriptComponent is stored as none, and with no condition attaching is
        // allowed.
        set => m_AttachingCondition = value as ScriptComponent;
    }

    public IStackedPieceStorage? Storage
    {
        get => m_Storage as IStackedPieceStorage;
        set => m_Storage = value as ScriptComponent;
    }

    public bool IsAttachingAllowed => m_Stack != null && m_Stack.Socket != null && (AttachingCondition is not { } condition || condition.Value);

    public override void OnSignal()
    {
        if (!IsAttachingAllowed || Storage is not { } storage) return;
        // Popped only after the other checks, so a refused signal takes nothing out of the
        // storage.
        if (storage.Pop() is not { } item) return;
        var socket = m_Stack!.Socket!;
        AlignWith(item, socket);
        var old = socket.GetFirstContent();
        var own = SocketUtil.GetSocket(item);
        // The old content makes room first and then goes onto the new item: with B in the stack
        // socket and A popped, A ends up in the stack socket and B in A's own.
        if (old != null) socket.Detach(old);
        socket.Attach(item);
        if (own != null && old != null)
        {
            AlignWith(old, own);
            own.Attach(old);
        }
        m_Stack.SetProgress(1f, false);
        Signal?.Invoke();
    }

    private static void AlignWith(ISocketable item, Socket socket)
    {
        if (MoveableUtil.GetMoveable(item) is { } body) body.Position = socket.Position;
        AlignableUtil.Align(item, SocketSnapper.FindInstance(socket)?.AnchorType, socket.Position);
    }
}
