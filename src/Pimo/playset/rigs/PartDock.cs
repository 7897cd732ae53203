namespace PimoPlayset.Rigs;

/// <summary>The older dock, which its anchors follow in position only; scenes may still hold it.</summary>
[Obsolete("Use MoveableDock instead")]
public sealed class PartDock : TransformDock;
