namespace PimoTouch;

/// <summary>An observer of single contacts. Answering true in <see cref="OnTouchBegan"/> claims the contact.</summary>
public interface ISingleTouchObserver
{
    bool OnTouchBegan(Touch touch);
    void OnTouchMoved(Touch touch);
    void OnTouchEnded(Touch touch);
    void OnTouchCancelled(Touch touch);
}
