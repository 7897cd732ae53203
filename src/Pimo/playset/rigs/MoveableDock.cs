using Engine;

namespace PimoPlayset.Rigs;

/// <summary>The usual dock: its own transform, whose updates move the parts anchored to it and turn and scale them with it.</summary>
public sealed class MoveableDock : TransformDock
{
    public Quaternion Rotation => transform.rotation;

    public Vector2 Scale
    {
        get
        {
            Vector3 s = transform.localScale;
            return new Vector2(s.x, s.y);
        }
    }
}
