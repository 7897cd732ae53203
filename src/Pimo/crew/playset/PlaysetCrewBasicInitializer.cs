using Engine;
using Engine.Rendering;
using PimoCrew.Utils;
using PimoPlayset.Pieces;
using PimoPlayset.Utils.Renderer;
using PimoTouch;

namespace PimoCrew.Playset;

/// <summary>
/// The wiring a designed playset piece gets in the editor, given to a crew member's piece when the roster makes it:
/// the scene's main camera for its touch areas, and its visibility observers.
/// </summary>
public class PlaysetCrewBasicInitializer : ScriptComponent, ICrewPlaysetPieceInitializer
{
    public virtual void OnPlaysetPieceInitialize(Piece piece)
    {
        SetupTouchAreas(piece);
        SetupVisibilityObservers(piece);
    }

    /// <summary>Every touch area of the piece (not of a piece nested in it) that has no camera gets the main camera.</summary>
    public static void SetupTouchAreas(Piece piece)
    {
        if (piece == null) return;
        Camera? main = null;
        foreach (var area in piece.GetComponentsInChildrenUntilAnother<TouchArea, Piece>(true))
        {
            if (area.Camera != null) continue;
            main ??= Camera.main;
            area.Camera = main;
        }
    }

    /// <summary>The piece's first compound visibility observer creates and connects its observers.</summary>
    public static void SetupVisibilityObservers(Piece piece)
    {
        if (piece != null && piece.GetComponentInChildrenUntilAnother<CompoundVisibilityObserver, Piece>(true) is { } observer)
            observer.CreateAndConnectObservers();
    }
}
