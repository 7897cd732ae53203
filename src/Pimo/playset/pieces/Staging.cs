#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>One opening arrangement of a playset: the pieces its attacher puts in place and where the view should end up.</summary>
public class Staging : ScriptComponent
{
    [SerializeField] private float m_ProjectorPosition;

    private PieceAttacher? m_Attacher;
    private StagedPieceFaceReactor[]? m_Reactors;
    private bool _attacherLooked;

    public Vector2 ProjectorPosition => new(m_ProjectorPosition, 0f);

    public float ProjectorX { get => m_ProjectorPosition; set => m_ProjectorPosition = value; }

    public PieceAttacher? Attacher
    {
        get
        {
            if (!_attacherLooked)
            {
                m_Attacher = GetComponentInChildren<PieceAttacher>(true);
                _attacherLooked = true;
            }
            return m_Attacher;
        }
    }

    /// <summary>The face reactors of its staged characters (on its object and below it), looked up once.</summary>
    public StagedPieceFaceReactor[] Reactors => m_Reactors ??= GetComponentsInChildren<StagedPieceFaceReactor>(true);

    public void AttachPieces() => Attacher?.AttachMappedPieces();

    public void StartReactors()
    {
        foreach (var reactor in Reactors)
            if (reactor != null) reactor.StartReactor();
    }
}
