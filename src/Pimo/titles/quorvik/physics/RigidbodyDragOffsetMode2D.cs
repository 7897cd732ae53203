namespace Quorvik.Physics;

/// <summary>Where a dragged body is held: where the finger touched it, or at its origin.</summary>
public enum RigidbodyDragOffsetMode2D
{
    None = 0,
    Touch = 1,
}
