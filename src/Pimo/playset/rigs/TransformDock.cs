using Engine;

namespace PimoPlayset.Rigs;

/// <summary>
/// A dock that is its own transform: each update tells the anchors that follow it, and it maps points between its
/// local space and the world (x and y; z is 0 on the way in).
/// </summary>
public abstract class TransformDock : ScriptComponent, IDock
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

    public void UpdateDock() => OnDidUpdate?.Invoke(this);

    public Vector2 TransformPoint(Vector2 local)
    {
        Vector3 w = transform.TransformPoint(new Vector3(local.x, local.y, 0f));
        return new Vector2(w.x, w.y);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Vector3 l = transform.InverseTransformPoint(new Vector3(world.x, world.y, 0f));
        return new Vector2(l.x, l.y);
    }
}
