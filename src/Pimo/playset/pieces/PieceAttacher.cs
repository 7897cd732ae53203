using Engine;

namespace PimoPlayset.Pieces;

/// <summary>Attaches the pieces of the mappings on its object and below it (looked up afresh each time), telling before and after each.</summary>
public class PieceAttacher : ScriptComponent
{
    /// <summary>(mapping, piece).</summary>
    public event Action<PieceSocketMapping, IPiece>? OnWillAttach;

    public event Action<PieceSocketMapping, IPiece>? OnDidAttach;

    public void AttachMappedPieces()
    {
        foreach (var mapping in GetComponentsInChildren<PieceSocketMapping>(true)) Attach(mapping);
    }

    public IPiece? Attach(PieceSocketMapping mapping) =>
        PieceAttacherUtil.Attach(mapping, p => OnWillAttach?.Invoke(mapping, p), p => OnDidAttach?.Invoke(mapping, p));
}
