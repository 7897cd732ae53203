#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;
using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>The scene's inventory as a storage: pieces pushed are stashed with their stacks; a pop takes a piece of the provided SKU.</summary>
public class PieceInventoryStorage : ScriptComponent, IStackedPieceStorage
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISKUProvider))] private ScriptComponent? m_SKUProvider;

    public ISKUProvider? SKUProvider
    {
        get => m_SKUProvider as ISKUProvider;
        set => m_SKUProvider = value as ScriptComponent;
    }

    public void Push(ISocketable? item)
    {
        if (item is IPiece piece) PieceUtil.Stash(piece);
    }

    public ISocketable? Pop() => PieceManager.Of(this) is { } manager ? manager.GetPiece(SKUProvider?.Value) : null;
}
