#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoSignalFlow;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Core;

/// <summary>An object that has a grabbable (pieces).</summary>
public interface IGrabbable
{
    Grabbable? Grabbable { get; }
}

public interface IGrabbableProvider
{
    Grabbable? Value { get; }
}

/// <summary>
/// A body that a finger can hold. It records the touch that holds it and the camera it is seen through, and the
/// offset between finger and body at the grab, kept in the body's own space so that a body that turns while held
/// keeps the same grab point on itself. It moves nothing: draggers read <see cref="TouchPosition"/> and
/// <see cref="GrabOffset"/> each frame, and the point that should sit under the finger is their difference.
/// </summary>
public class Grabbable : ScriptComponent, IBoolProvider, IGrabbableProvider
{
    [SerializeField] private Transform? m_Transform;

    /// <summary>(the grabbable, the touch).</summary>
    public event Action<Grabbable, Touch>? OnGrab;

    /// <summary>(the grabbable, the touch).</summary>
    public event Action<Grabbable, Touch>? OnRelease;

    [DataProvider] public bool Value => IsGrabbed;

    Grabbable? IGrabbableProvider.Value => this;

    public Camera? Camera { get; set; }

    public Touch? Touch { get; set; }

    /// <summary>The grab offset in the space of <see cref="Transform"/>; zero when free.</summary>
    public Vector2 LocalGrabOffset { get; set; }

    /// <summary>The transform whose position is the grabbable's position: the one set in scene data, else its own.</summary>
    public Transform Transform
    {
        get => m_Transform != null ? m_Transform : m_Transform = transform;
        set => m_Transform = value;
    }

    public bool IsGrabbed => Camera != null && Touch != null;

    public Vector2 Position
    {
        get
        {
            Vector3 p = Transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>The held touch in world space (through the grabbing camera); the grabbable's position when free.</summary>
    public Vector2 TouchPosition
    {
        get
        {
            if (!IsGrabbed) return Position;
            Vector2 screen = Touch!.Position;
            Vector3 world = Camera!.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
            return new Vector2(world.x, world.y);
        }
    }

    /// <summary>The grab offset in world space.</summary>
    public Vector2 GrabOffset
    {
        get
        {
            Vector2 l = LocalGrabOffset;
            Vector3 w = Transform.TransformVector(new Vector3(l.x, l.y, 0f));
            return new Vector2(w.x, w.y);
        }
        set
        {
            Vector3 l = Transform.InverseTransformVector(new Vector3(value.x, value.y, 0f));
            LocalGrabOffset = new Vector2(l.x, l.y);
        }
    }

    /// <summary>Takes the grab for the touch (replacing an earlier one without a release notice); ignored while inactive or disabled.</summary>
    public void Grab(Camera? camera, Touch? touch)
    {
        if (!isActiveAndEnabled || camera == null || touch == null) return;
        Camera = camera;
        Touch = touch;
        GrabOffset = TouchPosition - Position;
        OnGrab?.Invoke(this, touch);
    }

    /// <summary>Lets go, but only for the touch that holds it.</summary>
    public void Release(Touch? touch)
    {
        if (!IsGrabbed || touch == null || !ReferenceEquals(touch, Touch)) return;
        Camera = null;
        Touch = null;
        LocalGrabOffset = Vector2.zero;
        OnRelease?.Invoke(this, touch);
    }

    protected override void OnDisable()
    {
        if (Touch is { } held) Release(held);
    }
}

/// <summary>Operations on any object through its <see cref="IGrabbable"/>; nothing, empty or false without one.</summary>
public static class GrabbableUtil
{
    public static Grabbable? GetGrabbable(object? item) => item is IGrabbable g && g.Grabbable is { } grabbable && grabbable.IsAlive() ? grabbable : null;

    public static bool IsGrabbed(object? item) => GetGrabbable(item) is { } g && g.IsGrabbed;

    public static void AddGrabAction(object? item, Action<Grabbable, Touch> action)
    {
        if (GetGrabbable(item) is { } g) g.OnGrab += action;
    }

    public static void RemoveGrabAction(object? item, Action<Grabbable, Touch> action)
    {
        if (GetGrabbable(item) is { } g) g.OnGrab -= action;
    }

    public static void AddReleaseAction(object? item, Action<Grabbable, Touch> action)
    {
        if (GetGrabbable(item) is { } g) g.OnRelease += action;
    }

    public static void RemoveReleaseAction(object? item, Action<Grabbable, Touch> action)
    {
        if (GetGrabbable(item) is { } g) g.OnRelease -= action;
    }
}
