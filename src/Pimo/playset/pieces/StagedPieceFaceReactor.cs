/*
 * Links the attacher above it to the face reactions of one staged character. While enabled it
 * listens for attachments and keeps the piece that its own mapping placed; StartReactor, called
 * through the staging, later runs the delayed reaction on that piece. It must therefore be enabled
 * before the pieces are attached, or there is no piece to react.
 */
#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>
/// Next to a staging's mapping: remembers the piece the mapping put in place, and when the staging is presented the
/// character pulls a face after a delay (through its reaction components, whose limits apply).
/// </summary>
public class StagedPieceFaceReactor : ScriptComponent
{
    [SerializeField] private float m_Delay;

    private PieceAttacher? m_Attacher;
    private PieceSocketMapping? m_Mapping;
    private bool _looked;
    private Action<PieceSocketMapping, IPiece>? _onAttach;
    private PieceAttacher? _subscribed;

    public float Delay { get => m_Delay; set => m_Delay = value; }

    public PieceAttacher? Attacher
    {
        get
        {
            LookUp();
            return m_Attacher;
        }
    }

    public PieceSocketMapping? Mapping
    {
        get
        {
            LookUp();
            return m_Mapping;
        }
    }

    /// <summary>The piece its mapping attached last.</summary>
    public IPiece? Piece { get; private set; }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Attacher is not { } attacher) return;
        _onAttach ??= OnDidAttach;
        attacher.OnDidAttach += _onAttach;
        _subscribed = attacher;
    }

    protected override void OnDisable() => Unsubscribe();

    public void StartReactor()
    {
        if (isActiveAndEnabled) StartCoroutine(React());
    }

    private IEnumerator React()
    {
        // Without a remembered piece, or one with a socketable, the routine ends before any wait.
        if (SocketableUtil.GetSocketable(Piece) is not { } socketable) yield break;
        var reactions = socketable.GetComponentsInChildren<TriggerRigReaction>(true);
        if (reactions.Length == 0) yield break;
        yield return new WaitForSeconds(m_Delay);
        // The reactions were collected before the delay, so one may have been destroyed since;
        // each still applies its own interval and may decline.
        foreach (var reaction in reactions)
            if (reaction != null) reaction.TriggerFaceReaction();
    }

    private void OnDidAttach(PieceSocketMapping mapping, IPiece piece)
    {
        // The attacher's event names the mapping it served; attachments for other mappings are
        // ignored.
        if (ReferenceEquals(mapping, Mapping)) Piece = piece;
    }

    private void LookUp()
    {
        if (_looked) return;
        m_Attacher = GetComponentInParent<PieceAttacher>(true);
        m_Mapping = GetComponent<PieceSocketMapping>();
        // Set even when nothing was found, so a miss isn't searched for again.
        _looked = true;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null && _onAttach != null) _subscribed.OnDidAttach -= _onAttach;
        _subscribed = null;
    }
}
