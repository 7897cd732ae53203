using Engine;

namespace Quorvik.Physics;

/// <summary>Moves the point a dragged body is pulled toward.</summary>
public interface IRigidbodyDragLimitTouchPosition2D
{
    Vector3 LimitTouchPosition(RigidbodyDrag2D drag, Vector3 touchPosition);
}

/// <summary>Moves the point, relative to the body's centre of mass, where the pull acts.</summary>
public interface IRigidbodyDragLimitOffsetFromCenterOfMass2D
{
    Vector2 LimitOffsetFromCenterOfMass(RigidbodyDrag2D drag, Vector2 offsetFromCenterOfMass);
}

/// <summary>The mass a drag pulls with, in place of the body's own.</summary>
public interface IRigidbodyDragMass2D
{
    float GetDragMass2D();
}

/// <summary>Hears a drag begin, move and end.</summary>
public interface IRigidbodyDragObserver2D
{
    void OnDragBegan2D(RigidbodyDrag2D drag);

    void OnDragMoved2D(RigidbodyDrag2D drag);

    void OnDragEnded2D(RigidbodyDrag2D drag);

    void OnDragCancelled2D(RigidbodyDrag2D drag);
}
