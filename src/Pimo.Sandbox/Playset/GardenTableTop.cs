using Engine;
using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;

namespace Pimo.Sandbox;

/// <summary>
/// The floors a falling piece may land on, the first in order that its foot crosses: the table's top before the
/// lawn, so a piece let go over the table lands on it and one let go beside it (or below its top) falls to the lawn.
/// </summary>
public sealed class GardenFloors : ScriptComponent, IFloor
{
    public List<ScriptComponent> Floors { get; } = new();

    public FloorPoint GetFloorAt(float x)
    {
        for (int i = 0; i < Floors.Count; i++)
            if (Floors[i] is IFloor floor && floor.GetFloorAt(x) is { IsEmpty: false } fp) return fp;
        return FloorPoint.Empty;
    }

    public FloorPoint GetFloorBetween(Vector2 a, Vector2 b)
    {
        for (int i = 0; i < Floors.Count; i++)
            if (Floors[i] is IFloor floor && floor.GetFloorBetween(a, b) is { IsEmpty: false } fp) return fp;
        return FloorPoint.Empty;
    }
}

/// <summary>
/// The driver of the table's top, a floor the table's fruit stands on: pieces there slide with friction as on the
/// lawn; one that slid off an end of the top, or that a tap on the tablecloth makes hop (a force, for what lies on
/// the top only), goes to the falling socket and lands on the table again or on the lawn. Each piece over the top
/// has a shadow on the cloth, smaller the higher it is.
/// </summary>
public sealed class GardenTableTop : FlooredPieceDriver, IForceable
{
    private readonly List<ISocketable> _pieces = new();
    private readonly List<SceneObject> _shadows = new();
    private readonly List<ISocketable> _falling = new();

    private SocketListener? _listener;

    /// <summary>Where pieces that leave the top go: the socket of falling pieces.</summary>
    public Socket? Falling { get; set; }

    /// <summary>A piece's width by its SKU, for the size of its shadow (none for SKUs not listed).</summary>
    public Dictionary<string, float> Widths { get; } = new();

    /// <summary>The shadows it places, hidden while unused (as many pieces over the table as there are shadows have one).</summary>
    public void AddShadow(SceneObject shadow)
    {
        shadow.SetActive(false);
        _shadows.Add(shadow);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        (_listener ??= new(didDetach: OnDidDetach)).Listen(Socket);
    }

    protected override void OnDisable()
    {
        _listener?.Stop();
        base.OnDisable();
    }

    // A piece taken off the top no longer stands on it: the finger carries it down past the table's front (to a face
    // in front of the table, or the hat below it), where a piece on the top would slide along the top instead.
    private void OnDidDetach(Socket _, ISocketable piece)
    {
        if (FloorableUtil.GetFloorable(piece) is { } floorable && ReferenceEquals(floorable.CurrentFloor, FloorSegment.FindInstance(Socket))) floorable.ClearFloor();
    }

    public void ApplyForce(Vector2 force)
    {
        if (Socket is not { } socket || Falling == null) return;
        socket.CopyContents(_pieces);
        foreach (var piece in _pieces)
        {
            if (FloorableUtil.GetFloorable(piece) is not { } floorable || floorable.CurrentFloor == null || GrabbableUtil.IsGrabbed(piece)) continue;
            if (MoveableUtil.GetMoveable(piece) is not { } body) continue;
            float mass = piece is IMass m && m.Mass > 0f ? m.Mass : 1f;
            floorable.ClearFloor();
            body.Velocity += force / mass;
            Falling.Attach(piece);
        }
        _pieces.Clear();
    }

    public override void UpdateDriver()
    {
        base.UpdateDriver();
        if (Socket is not { } socket) return;
        socket.CopyContents(_pieces);
        // What left the top (past an end) and nobody holds falls.
        foreach (var piece in _pieces)
            if (Falling != null && !FloorableUtil.IsFloored(piece) && !GrabbableUtil.IsGrabbed(piece)) Falling.Attach(piece);
        _pieces.Clear();
        PlaceShadows(socket);
    }

    private void PlaceShadows(Socket top)
    {
        int used = 0;
        var segment = FloorSegment.FindInstance(top);
        if (segment != null)
        {
            top.CopyContents(_pieces);
            if (Falling != null)
            {
                var before = _pieces.Count;
                Falling.CopyContents(_falling);
                _pieces.AddRange(_falling);
                _falling.Clear();
            }
            foreach (var piece in _pieces)
            {
                if (used >= _shadows.Count) break;
                if (MoveableUtil.GetMoveable(piece) is not { } body || piece is not IPiece p || p.SKU == null || !Widths.TryGetValue(p.SKU, out float width)) continue;
                var fp = segment.GetFloorAt(body.Position.x);
                if (fp.IsEmpty || body.Position.y < fp.Position.y - 1f) continue;
                var shadow = _shadows[used++];
                float spread = Mathf.Clamp(1f - (body.Position.y - fp.Position.y) / 500f, 0.35f, 1f);
                var t = shadow.transform;
                var parent = t.parent;
                Vector3 local = parent != null ? parent.InverseTransformPoint(new Vector3(body.Position.x, fp.Position.y, 0f)) : new Vector3(body.Position.x, fp.Position.y, 0f);
                t.localPosition = new Vector3(local.x, local.y, t.localPosition.z);
                t.localScale = new Vector3(width / 120f * spread, spread, 1f);
                if (!shadow.activeSelf) shadow.SetActive(true);
            }
            _pieces.Clear();
        }
        for (int i = used; i < _shadows.Count; i++)
            if (_shadows[i].activeSelf) _shadows[i].SetActive(false);
    }
}
