#pragma warning disable CS0649 // designer data written by scene data
using System.Collections;
using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Eating;
using PimoPlayset.Flooring;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pooping;

/// <summary>
/// Makes the animals of a pen poop after they eat. A bite of a pooping animal standing in the pooping socket brings,
/// after a delay, the poop mapped from the food (or, for food without one, a default poop every so many bites) out of
/// its back end; the poop flies off downward at a random angle, falls and lands inside the socket, where it stays as
/// an ordinary piece. Bites count inside and outside the socket and start again from 0 when a poop comes out.
/// </summary>
[RequireComponent(typeof(MapPieceSpawner))]
public class PoopDriver : ScriptComponent
{
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Dropper? m_Dropper;
    [SerializeField] private Floorer? m_Floorer;
    [SerializeField] private PieceSKUList? m_PoopingPieceList;
    [SerializeField] private string? m_PoopSKU;
    [SerializeField] private int m_Rarity = 1;
    [SerializeField] private float m_Delay;
    [SerializeField] private float m_Force;
    [SerializeField] private float m_MinAngle;
    [SerializeField] private float m_MaxAngle;

    private HashSet<IPiece>? m_Poops;
    private MapPieceSpawner? m_Spawner;
    private Dictionary<IPiece, int>? m_PooperEatCounts;
    private readonly List<IPiece> _flying = [];

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    public Dropper? Dropper { get => m_Dropper; set => m_Dropper = value; }

    public Floorer? Floorer { get => m_Floorer; set => m_Floorer = value; }

    public PieceSKUList? PoopingPieceList { get => m_PoopingPieceList; set => m_PoopingPieceList = value; }

    public string? PoopSKU { get => m_PoopSKU; set => m_PoopSKU = value; }

    /// <summary>Bites needed since the animal's last poop for a default poop.</summary>
    public int Rarity { get => m_Rarity; set => m_Rarity = value; }

    /// <summary>Seconds of the physics-step clock from the bite to the poop.</summary>
    public float Delay { get => m_Delay; set => m_Delay = value; }

    /// <summary>Launch speed, per update.</summary>
    public float Force { get => m_Force; set => m_Force = value; }

    /// <summary>The launch direction's angle from straight down, to either side (degrees).</summary>
    public float MinAngle { get => m_MinAngle; set => m_MinAngle = value; }

    public float MaxAngle { get => m_MaxAngle; set => m_MaxAngle = value; }

    /// <summary>The poops in flight.</summary>
    public HashSet<IPiece> Poops => m_Poops ??= new HashSet<IPiece>(ReferenceEqualityComparer.Instance);

    public MapPieceSpawner? Spawner => m_Spawner != null ? m_Spawner : m_Spawner = GetComponent<MapPieceSpawner>();

    /// <summary>Bites per animal since its last poop.</summary>
    public Dictionary<IPiece, int> PooperEatCounts => m_PooperEatCounts ??= new Dictionary<IPiece, int>(ReferenceEqualityComparer.Instance);

    /// <summary>A bite of the mouth's animal: counted when it is a pooping animal, and a poop follows when it stands in the pen.</summary>
    public void OnDidEat(IEater? mouth, IEdible? edible)
    {
        if (mouth is not Component component || !component.IsAlive()) return;
        var pooper = component.GetComponentInParent<IPiece>();
        if (!IsPoopingPiece(pooper)) return;
        IncrementEatCount(pooper!);
        if (!IsInsidePoopingSocket(pooper)) return;
        var poop = Spawner?.Spawn(edible as IPiece);
        if (poop == null && CheckEatCount(pooper!)) poop = PieceManager.Of(this)?.GetPiece(m_PoopSKU);
        StartCoroutine(DelayedPoop(poop, pooper!, m_Delay));
    }

    public bool IsPoopingPiece(IPiece? piece) =>
        piece != null && (piece as Component).IsAlive() && m_PoopingPieceList != null && m_PoopingPieceList.Contains(piece.SKU);

    /// <summary>Whether the piece (by the outermost piece of its stack) sits in the pooping socket.</summary>
    public bool IsInsidePoopingSocket(IPiece? piece) =>
        m_Socket != null && SocketableUtil.GetSocketable(piece) is { } socketable && socketable.Root.Socket == m_Socket;

    public void IncrementEatCount(IPiece piece) => PooperEatCounts[piece] = PooperEatCounts.GetValueOrDefault(piece) + 1;

    public bool CheckEatCount(IPiece piece) => PooperEatCounts.GetValueOrDefault(piece) >= m_Rarity;

    public void ClearEatCount(IPiece piece)
    {
        if (PooperEatCounts.ContainsKey(piece)) PooperEatCounts[piece] = 0;
    }

    private IEnumerator DelayedPoop(IPiece? poop, IPiece pooper, float delay)
    {
        if (poop == null) yield break;
        float start = Engine.Time.fixedTime;
        while (Engine.Time.fixedTime - start < delay) yield return null;
        if (IsInsidePoopingSocket(pooper))
        {
            ClearEatCount(pooper);
            AddPoop(poop, pooper);
        }
        else
        {
            PieceManager.Of(this)?.StashPiece(poop);
        }
    }

    /// <summary>Puts the poop at the animal's back end, in the animal's depth place, and launches it.</summary>
    public void AddPoop(IPiece poop, IPiece pooper)
    {
        var socketLayer = m_Socket != null ? m_Socket.Layer : null;
        var poopLayer = SocketableUtil.GetSocketable(poop)?.Layer;
        var pooperLayer = SocketableUtil.GetSocketable(pooper)?.Layer;
        if (socketLayer != null && poopLayer != null && pooperLayer != null) socketLayer.Insert(socketLayer.IndexOf(pooperLayer), poopLayer);
        if (MoveableUtil.GetMoveable(poop) is { } body)
        {
            if (AlignableUtil.GetAnchor(pooper, typeof(ButtAnchor)) is { } butt) body.Position = butt.Position;
            body.Velocity = RandomPoopVelocity();
        }
        Poops.Add(poop);
        AudioUtil.PlayAudio(m_Audio);
    }

    /// <summary>Down, turned to a random side by an angle between the two angles, at the launch speed.</summary>
    public Vector2 RandomPoopVelocity()
    {
        float side = Engine.Random.value < 0.5f ? -1f : 1f;
        float r = Engine.Random.value;
        float theta = side * (m_MinAngle + (m_MaxAngle - m_MinAngle) * r) * Mathf.Deg2Rad;
        return m_Force * new Vector2(MathF.Sin(theta), -MathF.Cos(theta));
    }

    protected override void Update() => UpdatePoops();

    public void UpdatePoops()
    {
        if (m_Poops == null || m_Poops.Count == 0) return;
        _flying.Clear();
        _flying.AddRange(m_Poops);
        foreach (var poop in _flying) UpdatePoop(poop);
        _flying.Clear();
    }

    /// <summary>One frame of a poop's fall; once floored it joins the pooping socket in the depth place it had.</summary>
    public void UpdatePoop(IPiece poop)
    {
        if (!(poop as Component).IsAlive())
        {
            Poops.Remove(poop);
            return;
        }
        m_Dropper?.ApplyDropper(poop);
        m_Floorer?.ApplyFloorer(poop);
        if (!FloorableUtil.IsFloored(poop)) return;
        var socketLayer = m_Socket != null ? m_Socket.Layer : null;
        var poopLayer = SocketableUtil.GetSocketable(poop)?.Layer;
        int index = socketLayer != null && poopLayer != null ? socketLayer.IndexOf(poopLayer) : -1;
        m_Socket?.Attach(poop);
        Poops.Remove(poop);
        if (index >= 0) socketLayer!.Insert(index, poopLayer!);
    }
}

/// <summary>Hands each bite of a mouth below it to the scene's poop driver.</summary>
public class PoopingEatObserver : ScriptComponent, IEatObserver
{
    [SerializeField] private PoopDriver? m_PoopDriver;

    private bool _driverLooked;

    /// <summary>The poop driver: the one set, else the first on its object or below it, looked up once.</summary>
    public PoopDriver? PoopDriver
    {
        get
        {
            if (m_PoopDriver == null && !_driverLooked)
            {
                _driverLooked = true;
                m_PoopDriver = GetComponentInChildren<PoopDriver>(true);
            }
            return m_PoopDriver;
        }
        set => m_PoopDriver = value;
    }

    public void OnDidEat(IEater eater, IEdible edible) => PoopDriver?.OnDidEat(eater, edible);
}
