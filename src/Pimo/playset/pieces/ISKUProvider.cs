using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>Gives a SKU to the signal flow (may be none).</summary>
public interface ISKUProvider
{
    [DataProvider] string? Value { get; }
}
