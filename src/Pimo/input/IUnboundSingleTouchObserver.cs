namespace PimoTouch;

/// <summary>
/// A single-touch observer that is also offered the contacts nobody ever claimed; answering true takes the contact
/// (a move taken this way is then held like a claimed contact).
/// </summary>
public interface IUnboundSingleTouchObserver : ISingleTouchObserver
{
    bool OnUnboundTouchBegan(Touch touch);
    bool OnUnboundTouchMoved(Touch touch);
    bool OnUnboundTouchEnded(Touch touch);
    bool OnUnboundTouchCancelled(Touch touch);
}
