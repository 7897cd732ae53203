using Engine;
using PimoTouch;

namespace Quorvik.Building;

/// <summary>
/// The edge below which the building shows: the building moves it up between its bounds as the progress grows,
/// and the clouds are laid along the line from <see cref="LeftBound"/> to <see cref="RightBound"/>.
/// Nothing registers it for touches, so touches never move it.
/// </summary>
public class StructureMask : ScriptComponent, ISingleTouchObserver
{
    [SerializeField] public Transform? LeftBound;
    [SerializeField] public Transform? RightBound;
    [SerializeField] public float TargetPosition;

    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;

    /// <summary>The mask's world y; setting it moves only y.</summary>
    public virtual float Position
    {
        get => Transform.position.y;
        set
        {
            var p = Transform.position;
            Transform.position = new Vector3(p.x, value, p.z);
        }
    }

    /// <summary>The mask is (about) on its target: within a millionth of the larger magnitude.</summary>
    public virtual bool IsAtDestination => Approximately(Position, TargetPosition);

    public PimoTouch.Touch? Touch { get; private set; }

    public bool IsGrabbed => Touch != null;

    public Vector2 TouchPosition => Touch is { } t && Engine.Rendering.Camera.main is { } c ? (Vector2)c.ScreenToWorldPoint(new Vector3(t.Position.x, t.Position.y, 0f)) : Vector2.zero;

    public static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);

    public virtual bool OnTouchBegan(PimoTouch.Touch touch)
    {
        if (Touch != null) return false;
        Touch = touch;
        return true;
    }

    public virtual void OnTouchMoved(PimoTouch.Touch touch) { }

    public virtual void OnTouchEnded(PimoTouch.Touch touch)
    {
        if (Touch == touch) Touch = null;
    }

    public virtual void OnTouchCancelled(PimoTouch.Touch touch) => OnTouchEnded(touch);
}
