#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Hosting;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoTouch;

namespace PimoPlayset.Effects;

/// <summary>
/// Gives particles to the pieces that go into (or leave) its socket: each piece gets its own object of parallax
/// particles in its layer, made once per template and played again on later gives.
/// </summary>
public class ParticleGiver : SocketParticleTrigger
{
    public enum TriggerType
    {
        None = 0,
        Give = 1,
    }

    private static Dictionary<Socketable, ParallaxParticles>? s_givenParticles;

    static ParticleGiver() => EngineRuntime.RegisterReset(static () => s_givenParticles = null);

    [SerializeField] public TriggerType OnAttach;
    [SerializeField] public TriggerType OnDetach;
    [SerializeField] public bool AddToFront;
    [SerializeField] public ParallaxParticles? ParallaxParticles;

    private readonly List<Socketable> _gone = new();

    /// <summary>The particles given to each piece, shared by all givers; cleared with the engine's world.</summary>
    public static Dictionary<Socketable, ParallaxParticles> GivenParticles => s_givenParticles ??= new Dictionary<Socketable, ParallaxParticles>();

    protected override void OnSocketChange(ISocketable piece, bool attached)
    {
        if ((attached ? OnAttach : OnDetach) == TriggerType.Give) Give(piece);
    }

    private void Give(ISocketable piece)
    {
        if (SocketableUtil.GetSocketable(piece) is { } socketable) GiveSocketableParticles(socketable);
    }

    public void GiveSocketableParticles(Socketable piece)
    {
        if (ParallaxParticles == null)
        {
            Debug.LogError("ParticleGiver has null ParallaxParticles: " + sceneObject.name, sceneObject);
            return;
        }
        var map = GivenParticles;
        // Pieces destroyed since the last give leave the map.
        _gone.Clear();
        foreach (var key in map.Keys)
        {
            if (key == null || !key.IsAlive()) _gone.Add(key!);
        }
        foreach (var key in _gone) map.Remove(key);
        _gone.Clear();

        var template = ParallaxParticles.ParticleSystem;
        if (map.TryGetValue(piece, out var given))
        {
            if (given != null && given.IsAlive() && given.ParticleSystem == template)
            {
                given.Play();
                return;
            }
            map.Remove(piece);
        }

        var so = new SceneObject((template != null ? template.name : "null") + " particle system from: " + sceneObject.name);
        var layer = so.AddComponent<Layer>();
        if (piece.Layer is { } pieceLayer)
        {
            if (AddToFront) pieceLayer.Add(layer);
            else pieceLayer.Insert(0, layer);
        }
        else
        {
            so.transform.SetParent(piece.transform, false);
        }
        so.transform.localPosition = Vector3.zero;
        so.SetActive(false);
        var particles = so.AddComponent<ParallaxParticles>();
        particles.ParticleSystem = template;
        particles.DefaultParallaxSpace = ParallaxParticles.DefaultParallaxSpace;
        particles.Socketable = piece;
        map[piece] = particles;
        so.SetActive(true);
        particles.Play();
    }
}

/// <summary>Plays or stops parallax particles when a piece goes into or leaves its socket.</summary>
public class ParticlesOnAttach : SocketParticleTrigger
{
    public enum TriggerType
    {
        None = 0,
        Play = 1,
        Stop = 2,
    }

    [SerializeField] public TriggerType OnAttach;
    [SerializeField] public TriggerType OnDetach;
    [SerializeField] private ParallaxParticles? m_ParallaxParticles;


    public ParallaxParticles? ParallaxParticles { get => m_ParallaxParticles; set => m_ParallaxParticles = value; }

    protected override void OnSocketChange(ISocketable piece, bool attached) => Act(attached ? OnAttach : OnDetach);

    private void Act(TriggerType trigger)
    {
        if (m_ParallaxParticles == null) return;
        if (trigger == TriggerType.Play) m_ParallaxParticles.Play();
        else if (trigger == TriggerType.Stop) m_ParallaxParticles.Stop();
    }
}

/// <summary>Plays, pauses or stops parallax particles when it is enabled and disabled; <see cref="Unarmed"/> skips the next enable.</summary>
public class ParticlesOnEnable : ScriptComponent
{
    public enum TriggerType
    {
        None = 0,
        Play = 1,
        Pause = 2,
        Stop = 3,
    }

    [SerializeField] public TriggerType TriggerOnEnable;
    [SerializeField] public TriggerType TriggerOnDisable;
    [SerializeField] private ParallaxParticles? m_ParallaxParticles;

    public ParallaxParticles? ParallaxParticles { get => m_ParallaxParticles; set => m_ParallaxParticles = value; }

    public bool Unarmed { get; set; }

    protected override void OnEnable()
    {
        if (Unarmed) return;
        ParticleActions.Act(m_ParallaxParticles, (int)TriggerOnEnable);
        Unarmed = true;
    }

    protected override void OnDisable()
    {
        Unarmed = false;
        ParticleActions.Act(m_ParallaxParticles, (int)TriggerOnDisable);
    }
}

/// <summary>
/// Plays, pauses or stops parallax particles as a grabbable (or a piece in one of its watched sockets) is grabbed and
/// released; grabs are counted, so only the last release runs the release action.
/// </summary>
public class ParticlesOnGrab : ScriptComponent
{
    public enum TriggerType
    {
        None = 0,
        Play = 1,
        Pause = 2,
        Stop = 3,
    }

    [SerializeField] public TriggerType TriggerOnGrab;
    [SerializeField] public TriggerType TriggerOnRelease;
    [SerializeField] public Grabbable? Grabbable;
    [SerializeField] public List<Socket?>? GrabbableSockets;
    [SerializeField] private ParallaxParticles? m_ParallaxParticles;

    private Grabbable? _grabSubscribed;
    private readonly List<Socket> _socketsSubscribed = new();
    private Action<Grabbable, Touch>? _onGrab;
    private Action<Grabbable, Touch>? _onRelease;
    private Action<Socket, ISocketable>? _onAttach;
    private Action<Socket, ISocketable>? _onDetach;

    public ParallaxParticles? ParallaxParticles { get => m_ParallaxParticles; set => m_ParallaxParticles = value; }

    public int GrabCount { get; set; }

    private Action<Grabbable, Touch> GrabHandler => _onGrab ??= OnGrab;
    private Action<Grabbable, Touch> ReleaseHandler => _onRelease ??= OnRelease;
    private Action<Socket, ISocketable> AttachHandler => _onAttach ??= OnDidAttach;
    private Action<Socket, ISocketable> DetachHandler => _onDetach ??= OnDidDetach;

    protected override void OnEnable()
    {
        SubscribeGrabbable(Grabbable);
        foreach (var socket in GrabbableSockets ?? [])
        {
            if (socket == null) continue;
            socket.OnDidAttach -= AttachHandler;
            socket.OnDidDetach -= DetachHandler;
            socket.OnDidAttach += AttachHandler;
            socket.OnDidDetach += DetachHandler;
            _socketsSubscribed.Add(socket);
        }
    }

    protected override void OnDisable()
    {
        UnsubscribeGrabbable();
        foreach (var socket in _socketsSubscribed)
        {
            if (socket == null) continue;
            socket.OnDidAttach -= AttachHandler;
            socket.OnDidDetach -= DetachHandler;
        }
        _socketsSubscribed.Clear();
    }

    /// <summary>Moves the grab subscription to another grabbable (while enabled).</summary>
    public void SetGrabbable(Grabbable? grabbable)
    {
        if (isActiveAndEnabled) UnsubscribeGrabbable();
        Grabbable = grabbable;
        if (isActiveAndEnabled) SubscribeGrabbable(grabbable);
    }

    private void SubscribeGrabbable(Grabbable? grabbable)
    {
        if (grabbable == null) return;
        grabbable.OnGrab -= GrabHandler;
        grabbable.OnRelease -= ReleaseHandler;
        grabbable.OnGrab += GrabHandler;
        grabbable.OnRelease += ReleaseHandler;
        _grabSubscribed = grabbable;
    }

    private void UnsubscribeGrabbable()
    {
        if (_grabSubscribed == null) return;
        _grabSubscribed.OnGrab -= GrabHandler;
        _grabSubscribed.OnRelease -= ReleaseHandler;
        _grabSubscribed = null;
    }

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        GrabbableUtil.RemoveGrabAction(piece, GrabHandler);
        GrabbableUtil.RemoveReleaseAction(piece, ReleaseHandler);
        GrabbableUtil.AddGrabAction(piece, GrabHandler);
        GrabbableUtil.AddReleaseAction(piece, ReleaseHandler);
    }

    private void OnDidDetach(Socket socket, ISocketable piece)
    {
        OnRelease(GrabbableUtil.GetGrabbable(piece), null);
        GrabbableUtil.RemoveGrabAction(piece, GrabHandler);
        GrabbableUtil.RemoveReleaseAction(piece, ReleaseHandler);
    }

    public void OnGrab(Grabbable? grabbable, Touch? touch)
    {
        GrabCount++;
        ParticleActions.Act(m_ParallaxParticles, (int)TriggerOnGrab);
    }

    public void OnRelease(Grabbable? grabbable, Touch? touch)
    {
        GrabCount--;
        if (GrabCount > 0) return;
        ParticleActions.Act(m_ParallaxParticles, (int)TriggerOnRelease);
        GrabCount = 0;
    }
}

/// <summary>
/// What the particle triggers on a socket share: the socket (the one set in scene data, else the first among its
/// ancestors, looked up once), watched for pieces going in and out while the trigger is enabled.
/// </summary>
public abstract class SocketParticleTrigger : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;

    private bool _lookedSocket;
    private Socket? _subscribed;
    private Action<Socket, ISocketable>? _onAttach;
    private Action<Socket, ISocketable>? _onDetach;

    /// <summary>The socket set in scene data, else the first among its ancestors.</summary>
    public Socket? Socket
    {
        get
        {
            if (m_Socket == null && !_lookedSocket)
            {
                _lookedSocket = true;
                m_Socket = GetComponentInParent<Socket>();
            }
            return m_Socket;
        }
        set => m_Socket = value;
    }

    private Action<Socket, ISocketable> AttachHandler => _onAttach ??= (_, piece) => OnSocketChange(piece, true);

    private Action<Socket, ISocketable> DetachHandler => _onDetach ??= (_, piece) => OnSocketChange(piece, false);

    /// <summary>A piece went into the socket (<paramref name="attached"/>) or left it.</summary>
    protected abstract void OnSocketChange(ISocketable piece, bool attached);

    protected override void OnEnable()
    {
        if (Socket is not { } socket) return;
        socket.OnDidAttach -= AttachHandler;
        socket.OnDidDetach -= DetachHandler;
        socket.OnDidAttach += AttachHandler;
        socket.OnDidDetach += DetachHandler;
        _subscribed = socket;
    }

    protected override void OnDisable()
    {
        if (_subscribed == null) return;
        _subscribed.OnDidAttach -= AttachHandler;
        _subscribed.OnDidDetach -= DetachHandler;
        _subscribed = null;
    }
}

/// <summary>The shared play (1), pause (2) and stop (3) actions of the particle triggers; 0 does nothing.</summary>
internal static class ParticleActions
{
    public static void Act(ParallaxParticles? particles, int action)
    {
        if (particles == null) return;
        switch (action)
        {
            case 1:
                particles.Play();
                break;
            case 2:
                particles.Pause();
                break;
            case 3:
                particles.Stop();
                break;
        }
    }
}
