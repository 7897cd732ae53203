#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>
/// Gives the holder a push when the piece snaps into it: the jump the attach gave the piece, times the strength, is
/// raised as an acceleration on the body at the bottom of the stack (its velocity stays), after the frame's socket
/// drivers.
/// </summary>
public class RecoilOnAttach : ScriptComponent
{
    [SerializeField] private float m_Strength = 0.2f;

    private Socketable? m_Socketable;
    private SocketListener? _listener;

    public float Strength { get => m_Strength; set => m_Strength = value; }

    /// <summary>The piece's world position, recorded when enabled and before each attach.</summary>
    public Vector2 Position { get; set; }

    public Socketable? Socketable => m_Socketable != null ? m_Socketable : m_Socketable = GetComponentInParent<Socketable>(true);

    protected override void OnEnable()
    {
        var listener = _listener ??= new(OnDidAttach, willAttach: OnWillAttach);
        listener.Stop();
        if (Socketable is not { } socketable) return;
        Record();
        listener.Listen(socketable);
    }

    protected override void OnDisable() => _listener?.Stop();

    private void Record()
    {
        if (Socketable?.Moveable is { } body) Position = body.Position;
    }

    private void OnWillAttach(Socket socket, Socketable socketable) => Record();

    private void OnDidAttach(Socket socket, Socketable socketable)
    {
        if (socketable.Moveable is not { } body) return;
        Vector2 delta = Position - body.Position;
        if (delta.sqrMagnitude <= 0f || SocketManager.Of(this) is not { } manager) return;
        manager.DelayCall += () => ApplyRecoil(socketable, delta);
    }

    /// <summary>Raises the push on the body at the bottom of the piece's stack.</summary>
    public void ApplyRecoil(Socketable? socketable, Vector2 delta)
    {
        if (socketable == null || !socketable.IsAlive()) return;
        Moveable.TriggerAccelerationEvent(socketable.Root.Moveable, m_Strength * delta);
    }
}
