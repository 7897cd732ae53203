namespace PimoPlayset.Rigs;

/// <summary>An anchor that can be hung on another dock (the character slots hang their parts' anchors on their docks).</summary>
public interface IDockableAnchor : IAnchor
{
    /// <summary>Follows the dock from now on; none (or a dock this anchor cannot follow) leaves it undocked.</summary>
    void SetDock(IDock? dock);
}
