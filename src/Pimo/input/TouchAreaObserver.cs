using Engine;
using Engine.Canvas;
using PimoCore.Depth;

namespace PimoTouch;

/// <summary>Relays a touch area's five callbacks to settable callbacks while enabled.</summary>
public class TouchAreaObserver : ScriptComponent, ITouchAreaObserver
{
    public delegate void Delegate(TouchArea touchArea, Touch touch);

    public Delegate? TouchCancelledDelegate { get; set; }
    public Delegate? TouchDownDelegate { get; set; }
    public Delegate? TouchEnterDelegate { get; set; }
    public Delegate? TouchExitDelegate { get; set; }
    public Delegate? TouchUpDelegate { get; set; }

    /// <summary>
    /// Adds to <paramref name="host"/> an invisible area over the whole screen, one below <paramref name="priority"/>,
    /// that passes every touch on and calls <paramref name="touchDown"/> at each touch down: a button's "touch elsewhere"
    /// area.
    /// </summary>
    public static TouchArea AddDismissArea(SceneObject host, int priority, Delegate touchDown)
    {
        var area = host.AddComponent<TouchArea>();
        area.TouchAnywhere = true;
        area.PassTouchesThrough = true;
        area.Priority = priority - 1;
        host.AddComponent<TouchAreaObserver>().TouchDownDelegate = touchDown;
        return area;
    }

    public virtual void OnTouchCancelled(TouchArea touchArea, Touch touch) => Call(TouchCancelledDelegate, touchArea, touch);
    public virtual void OnTouchDown(TouchArea touchArea, Touch touch) => Call(TouchDownDelegate, touchArea, touch);
    public virtual void OnTouchEnter(TouchArea touchArea, Touch touch) => Call(TouchEnterDelegate, touchArea, touch);
    public virtual void OnTouchExit(TouchArea touchArea, Touch touch) => Call(TouchExitDelegate, touchArea, touch);
    public virtual void OnTouchUp(TouchArea touchArea, Touch touch) => Call(TouchUpDelegate, touchArea, touch);

    private void Call(Delegate? slot, TouchArea touchArea, Touch touch)
    {
        if (enabled) slot?.Invoke(touchArea, touch);
    }
}
