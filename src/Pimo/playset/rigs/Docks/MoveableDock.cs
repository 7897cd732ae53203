/*
 * UpdateDock moves nothing itself: it passes this dock to the listeners, which run before the call
 * returns and can read its current place from the transform.
 */
using Engine;

namespace PimoPlayset.Rigs;

/// <summary>The usual dock: its own transform, whose updates move the parts anchored to it.</summary>
public sealed class MoveableDock : ScriptComponent, IDock
{
    public event Action<IDock>? OnDidUpdate;

    public Transform Transform => transform;

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public Quaternion Rotation => transform.rotation;

    /// <summary>
    /// Taken from the local scale, so scaling on parents is not included, whereas Position and
    /// Rotation are in world space.
    /// </summary>
    public Vector2 Scale
    {
        get
        {
            Vector3 s = transform.localScale;
            return new Vector2(s.x, s.y);
        }
    }

    public void UpdateDock() => OnDidUpdate?.Invoke(this);

    public Vector2 TransformPoint(Vector2 local)
    {
        Vector3 w = transform.TransformPoint(new Vector3(local.x, local.y, 0f));
        return new Vector2(w.x, w.y);
    }

    /// <summary>
    /// The world point is taken at z = 0 and the resulting local z is dropped.
    /// </summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Vector3 l = transform.InverseTransformPoint(new Vector3(world.x, world.y, 0f));
        return new Vector2(l.x, l.y);
    }
}
