using PimoPlayset.Pieces;

namespace PimoCrew.Playset;

/// <summary>Wires a crew member's piece for the playset when the roster turns the character into pieces.</summary>
public interface ICrewPlaysetPieceInitializer
{
    void OnPlaysetPieceInitialize(Piece piece);
}
