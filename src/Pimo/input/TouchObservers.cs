namespace PimoTouch;

/// <summary>An observer of single contacts. Answering true in <see cref="OnTouchBegan"/> claims the contact.</summary>
public interface ISingleTouchObserver
{
    bool OnTouchBegan(Touch touch);
    void OnTouchMoved(Touch touch);
    void OnTouchEnded(Touch touch);
    void OnTouchCancelled(Touch touch);
}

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

/// <summary>An observer of every contact that no swallowing single-touch observer took, phase by phase.</summary>
public interface IMultiTouchObserver
{
    void OnTouchesBegan(Touch[] touches);
    void OnTouchesMoved(Touch[] touches);
    void OnTouchesEnded(Touch[] touches);
    void OnTouchesCancelled(Touch[] touches);
}

/// <summary>What a touch area reports to the components beside it.</summary>
public interface ITouchAreaObserver
{
    void OnTouchCancelled(TouchArea touchArea, Touch touch);
    void OnTouchDown(TouchArea touchArea, Touch touch);
    void OnTouchEnter(TouchArea touchArea, Touch touch);
    void OnTouchExit(TouchArea touchArea, Touch touch);
    void OnTouchUp(TouchArea touchArea, Touch touch);
}
