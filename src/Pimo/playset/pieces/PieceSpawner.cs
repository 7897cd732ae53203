/*
 * Keeps a socket stocked, driven from outside by a per-frame call such as PieceSpawnerDriver's.
 * UpdateSpawn asks the conditions, advances the timer and, past the delay, draws a piece from the
 * PieceSpawnerLists above it and attaches it to the socket. A SocketListener, active while the
 * component is enabled, restores full scale on attach and detach and restarts the timer on detach.
 * Other components can hold spawning back through AddCondition and follow it through
 * OnSpawnedPiece.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Particles;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>
/// A socket that refills itself: once it has been empty for a while (and any extra conditions hold), it takes the
/// next piece from its lists out of the inventory, puts it in and lets it grow from nothing with the socket's scale
/// spring, with a sound and a puff. The timer counts physics steps, one per frame, whatever the frame rate.
/// </summary>
public class PieceSpawner : ScriptComponent
{
    [SerializeField] private float m_SpawnDelay;
    [SerializeField] private ParticleSystem? m_Particles;
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private float m_AudioRolloffDistance;
    [SerializeField] private Vector2 m_AudioRolloffOrigin;

    private SocketSnapper? m_Snapper;
    private Socket? m_Socket;
    private PieceSpawnerLists? m_Lists;
    private SocketScaleSpring? m_ScaleSpring;
    private List<Func<bool>>? m_Conditions;
    private SocketListener? _listener;

    /// <summary>(spawner, piece or none) after every spawn attempt that reached the delay.</summary>
    public event Action<PieceSpawner, IPiece?>? OnSpawnedPiece;

    public float SpawnDelay { get => m_SpawnDelay; set => m_SpawnDelay = value; }

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    /// <summary>The puff played with each spawn; optional.</summary>
    public ParticleSystem? Particles { get => m_Particles; set => m_Particles = value; }

    public float TimeSinceSpawn { get; set; }

    /// <summary>
    /// Looked up on first use and then kept; a search that finds nothing is repeated at the next
    /// access. The three properties below work the same way.
    /// </summary>
    public Socket? Socket => m_Socket != null ? m_Socket : m_Socket = GetComponentInChildren<Socket>(true);

    public SocketSnapper? Snapper => m_Snapper != null ? m_Snapper : m_Snapper = SocketSnapper.FindInstance(Socket);

    public PieceSpawnerLists? Lists => m_Lists != null ? m_Lists : m_Lists = GetComponentInParent<PieceSpawnerLists>(true);

    public SocketScaleSpring? ScaleSpring => m_ScaleSpring != null ? m_ScaleSpring : m_ScaleSpring = GetComponent<SocketScaleSpring>();

    private List<Func<bool>> Conditions => m_Conditions ??= new List<Func<bool>>();

    protected override void Reset() => m_AudioRolloffDistance = 5f;

    protected override void Awake() => AddCondition(EmptySocketCondition);

    private SocketListener Listener => _listener ??= new(OnDidAttach, OnDidDetach);

    protected override void OnEnable() => Listener.Listen(Socket);

    protected override void OnDisable() => _listener?.Stop();

    public void AddCondition(Func<bool> condition) => Conditions.Add(condition);

    public void RemoveCondition(Func<bool> condition) => Conditions.Remove(condition);

    public bool PassesAllConditions()
    {
        // Stops at the first false. A condition must not add or remove conditions here, since
        // changing the list makes the loop's next step throw.
        foreach (var condition in Conditions)
            if (!condition()) return false;
        return true;
    }

    /// <summary>
    /// Without a socket this is false, so nothing is drawn from the inventory.
    /// </summary>
    public bool EmptySocketCondition() => Socket is { } socket && socket.IsEmpty;

    public void ResetSpawnTimer() => TimeSinceSpawn = 0f;

    public void UpdateSpawnTimer() => TimeSinceSpawn += Engine.Time.fixedDeltaTime;

    public void UpdateScale() => ScaleSpring?.UpdateSpring();

    public void UpdateSpawner()
    {
        // Scale goes first, so a piece spawned in this call stays at scale 0 until the next one.
        UpdateScale();
        UpdateSpawn();
    }

    public void UpdateSpawn()
    {
        // Failing conditions pause the timer without clearing it.
        if (!PassesAllConditions()) return;
        TimeSinceSpawn += Engine.Time.fixedDeltaTime;
        // The delay must be exceeded: with steps of 0.02 and a delay of 0.05, the third step
        // (0.06) spawns.
        if (m_SpawnDelay >= TimeSinceSpawn) return;
        var piece = Lists?.Spawn();
        AttachSpawnedPiece(piece);
        // Cleared even when no piece came, so a failed attempt waits the full delay before the
        // next try.
        TimeSinceSpawn = 0f;
        OnSpawnedPiece?.Invoke(this, piece);
    }

    private void AttachSpawnedPiece(IPiece? piece)
    {
        if (piece == null || Socket is not { } socket) return;
        if (AlignableUtil.GetAlignable(piece) is { } alignable && alignable.GetAnchor(Snapper?.AnchorType) is { } anchor)
            alignable.AlignAnchorWithPoint(anchor, socket.Position + new Vector2(0f, -1f));
        // Attach must come before the scale is zeroed, because the attach listener sets it to 1
        // and would cancel the growth.
        socket.Attach(piece);
        if (ScaleSpring is { } spring)
        {
            spring.Scale = 0f;
            spring.Velocity = 0f;
        }
        PlaySound(socket);
        if (m_Particles != null)
        {
            m_Particles.Stop();
            m_Particles.Play();
        }
    }

    private void PlaySound(Socket socket)
    {
        if (AudioUtil.PlayAudio(m_Audio) is not { } player) return;
        // Only horizontal distance beyond the rolloff distance counts: 7 units from the origin
        // with a rolloff of 5 gives d = 2 and a fifth of the volume.
        float d = Mathf.Max(0f, Mathf.Abs(socket.Position.x - m_AudioRolloffOrigin.x) - m_AudioRolloffDistance);
        player.Volume /= 1f + d * d;
    }

    private void OnDidAttach(Socket _, ISocketable __) => ResetScale();

    private void OnDidDetach(Socket _, ISocketable __)
    {
        ResetScale();
        TimeSinceSpawn = 0f;
    }

    private void ResetScale()
    {
        if (ScaleSpring is not { } spring) return;
        spring.Scale = 1f;
        spring.Velocity = 0f;
    }
}
