/*
 * Fades a music loop's volume to 1 on a grab and to 0 on a release. The same two handlers listen
 * to the component's own grabbable and to the grabbable of a piece that attaches to a listed
 * socket; attaching adds them, detaching removes them. Both handlers stop the running fade before
 * starting their own, so two fades do not pull at the volume together. Disabling stops a fade
 * wherever it has got to.
 */
#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoTouch;

namespace PimoPlayset.Sockets;

/// <summary>Turns a music loop up while a body, or a piece held in one of its sockets, is grabbed.</summary>
public class AudioOnGrab : ScriptComponent
{
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private MusicOnEnable? m_GrabbedAudioLoop;
    [SerializeField] private float m_FadeInDuration;
    [SerializeField] private float m_FadeOutDuration;
    [SerializeField] private List<Socket?>? m_GrabbableSockets;

    private Action<Grabbable, Touch>? _onGrab;
    private Action<Grabbable, Touch>? _onRelease;
    private Action<Socket, ISocketable>? _onAttach;
    private Action<Socket, ISocketable>? _onDetach;

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public MusicOnEnable? GrabbedAudioLoop { get => m_GrabbedAudioLoop; set => m_GrabbedAudioLoop = value; }

    public float FadeInDuration { get => m_FadeInDuration; set => m_FadeInDuration = value; }

    public float FadeOutDuration { get => m_FadeOutDuration; set => m_FadeOutDuration = value; }

    public List<Socket?> GrabbableSockets => m_GrabbableSockets ??= [];

    /// <summary>
    /// True from a grab until the next release, detach, enable or disable; it stays true after the
    /// fade in has finished.
    /// </summary>
    public bool Running { get; private set; }

    private Action<Grabbable, Touch> GrabHandler => _onGrab ??= OnGrab;
    private Action<Grabbable, Touch> ReleaseHandler => _onRelease ??= OnRelease;
    private Action<Socket, ISocketable> AttachHandler => _onAttach ??= OnAttachPiece;
    private Action<Socket, ISocketable> DetachHandler => _onDetach ??= OnDetachPiece;

    protected override void OnEnable()
    {
        SubscribeToGrabbable(m_Grabbable);
        foreach (var socket in GrabbableSockets) SubscribeToSocket(socket);
        StopAllCoroutines();
        Running = false;
    }

    protected override void OnDisable()
    {
        UnsubscribeFromGrabbable(m_Grabbable);
        foreach (var socket in GrabbableSockets) UnsubscribeFromSocket(socket);
        StopAllCoroutines();
        Running = false;
    }

    public void SubscribeToGrabbable(Grabbable? grabbable)
    {
        if (grabbable == null) return;
        // Removing first keeps one handler per event however often this is called; removing a
        // handler that is not there does nothing.
        UnsubscribeFromGrabbable(grabbable);
        grabbable.OnGrab += GrabHandler;
        grabbable.OnRelease += ReleaseHandler;
    }

    public void UnsubscribeFromGrabbable(Grabbable? grabbable)
    {
        if (grabbable == null) return;
        grabbable.OnGrab -= GrabHandler;
        grabbable.OnRelease -= ReleaseHandler;
    }

    public void SubscribeToSocket(Socket? socket)
    {
        if (socket == null) return;
        UnsubscribeFromSocket(socket);
        socket.OnDidAttach += AttachHandler;
        socket.OnDidDetach += DetachHandler;
    }

    public void UnsubscribeFromSocket(Socket? socket)
    {
        if (socket == null) return;
        socket.OnDidAttach -= AttachHandler;
        socket.OnDidDetach -= DetachHandler;
    }

    public void OnGrab(Grabbable grabbable, Touch touch)
    {
        // A further grab while the loop is already up must not restart the fade in.
        if (Running) return;
        StopAllCoroutines();
        StartCoroutine(FadeVolume(m_FadeInDuration, 1f));
        Running = true;
    }

    /// <summary>
    /// Neither argument is read, which lets a detach call this with nulls.
    /// </summary>
    public void OnRelease(Grabbable? grabbable, Touch? touch)
    {
        StopAllCoroutines();
        StartCoroutine(FadeVolume(m_FadeOutDuration, 0f));
        Running = false;
    }

    public void OnAttachPiece(Socket socket, ISocketable piece)
    {
        if (GrabbableOf(piece) is { } grabbable) SubscribeToGrabbable(grabbable);
    }

    public void OnDetachPiece(Socket socket, ISocketable piece)
    {
        // Once the handlers come off, the piece's own release is no longer heard here, so the
        // detach itself starts the fade out.
        OnRelease(null, null);
        UnsubscribeFromGrabbable(GrabbableOf(piece));
    }

    private static Grabbable? GrabbableOf(ISocketable piece) => piece.Socketable is { } s && s.IsAlive() ? s.GetComponent<Grabbable>() : null;

    public IEnumerator FadeVolume(float duration, float target)
    {
        if (m_GrabbedAudioLoop == null || duration <= 0f) yield break;
        // Starting from the current volume avoids a jump when a fade is cut short: from 0.6 to 0
        // over 2 seconds, 0.5 seconds in gives 0.45.
        float start = m_GrabbedAudioLoop.Volume;
        float t = 0f;
        while (t < duration)
        {
            t += Engine.Time.deltaTime;
            // The last frame usually overshoots the duration; clamping 2.1 / 2 to 1 lands exactly
            // on the target.
            m_GrabbedAudioLoop.Volume = Mathf.Lerp(start, target, Mathf.Clamp01(t / duration));
            yield return null;
        }
    }
}
