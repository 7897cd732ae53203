#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>Lifts an animal's tail while it sits: the rest angle rises by the raise angle and the swing narrows by the range scale.</summary>
public class RaiseSittingTail : ScriptComponent
{
    [SerializeField] private float m_RaiseAngle;
    [SerializeField] private float m_RangeScale;

    private ISocketable? m_Piece;
    private RotationSpring? m_Spring;
    private Socketable? _subscribed;

    public float RaiseAngle { get => m_RaiseAngle; set => m_RaiseAngle = value; }

    public float RangeScale { get => m_RangeScale; set => m_RangeScale = value; }

    public bool IsRaised { get; private set; }

    public ISocketable? Piece => m_Piece ??= GetComponentInParent<ISocketable>(true);

    public RotationSpring? Spring => m_Spring != null ? m_Spring : m_Spring = GetComponentInChildren<RotationSpring>(true);

    protected override void OnEnable()
    {
        Unsubscribe();
        if (SocketableUtil.GetSocketable(Piece) is not { } socketable) return;
        socketable.OnDidAttach += OnDidAttach;
        socketable.OnDidDetach += OnDidDetach;
        _subscribed = socketable;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnDidAttach -= OnDidAttach;
        _subscribed.OnDidDetach -= OnDidDetach;
        _subscribed = null;
    }

    private void OnDidAttach(Socket socket, Socketable socketable)
    {
        if (LegsUtil.IsSeat(socket)) Raise();
    }

    private void OnDidDetach(Socket socket, Socketable socketable) => Lower();

    public void Raise()
    {
        if (Spring is not { } spring || IsRaised) return;
        spring.RestAngle += m_RaiseAngle;
        spring.RotationLimit *= m_RangeScale;
        IsRaised = true;
    }

    /// <summary>Puts the tail back; a range scale of 0 cannot give the swing back and leaves the limit as it is.</summary>
    public void Lower()
    {
        if (Spring is not { } spring || !IsRaised) return;
        spring.RestAngle -= m_RaiseAngle;
        if (m_RangeScale != 0f) spring.RotationLimit /= m_RangeScale;
        IsRaised = false;
    }
}
