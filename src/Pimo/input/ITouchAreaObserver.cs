namespace PimoTouch;

/// <summary>What a touch area reports to the components beside it.</summary>
public interface ITouchAreaObserver
{
    void OnTouchCancelled(TouchArea touchArea, Touch touch);
    void OnTouchDown(TouchArea touchArea, Touch touch);
    void OnTouchEnter(TouchArea touchArea, Touch touch);
    void OnTouchExit(TouchArea touchArea, Touch touch);
    void OnTouchUp(TouchArea touchArea, Touch touch);
}
