using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>Gives a piece to the signal flow (may be none).</summary>
public interface IPieceProvider
{
    [DataProvider] IPiece? Value { get; }
}

/// <summary>Gives a SKU map to the signal flow (may be none).</summary>
public interface ISKUMapProvider
{
    [DataProvider] PieceSKUMap? Value { get; }
}
