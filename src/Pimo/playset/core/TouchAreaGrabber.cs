#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Core;

public enum GrabberMode
{
    /// <summary>The first finger to touch down or slide in holds the body until it lifts; later fingers are ignored.</summary>
    FirstTouch = 0,

    /// <summary>Every finger that touches down or slides in takes the body over.</summary>
    LastTouch = 1,
}

/// <summary>Starts and ends grabs of a grabbable from the touch area on its object.</summary>
public class TouchAreaGrabber : ScriptComponent, ITouchAreaObserver
{
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private GrabberMode m_Mode;

    /// <summary>The one set in scene data, else the first active grabbable on its object or below (looked up until found).</summary>
    public Grabbable? Grabbable
    {
        get
        {
            if (m_Grabbable == null) m_Grabbable = GetComponentInChildren<Grabbable>();
            return m_Grabbable;
        }
        set => m_Grabbable = value;
    }

    public GrabberMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) => Release(touch);

    public void OnTouchDown(TouchArea touchArea, Touch touch) => Grab(touchArea.Camera, touch);

    public void OnTouchEnter(TouchArea touchArea, Touch touch) => Grab(touchArea.Camera, touch);

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    public void OnTouchUp(TouchArea touchArea, Touch touch) => Release(touch);

    private void Grab(Camera? camera, Touch touch)
    {
        if (Grabbable is not { } grabbable) return;
        if (m_Mode == GrabberMode.LastTouch || !grabbable.IsGrabbed) grabbable.Grab(camera, touch);
    }

    private void Release(Touch touch) => Grabbable?.Release(touch);
}
