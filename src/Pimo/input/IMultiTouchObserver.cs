namespace PimoTouch;

/// <summary>An observer of every contact that no swallowing single-touch observer took, phase by phase.</summary>
public interface IMultiTouchObserver
{
    void OnTouchesBegan(Touch[] touches);
    void OnTouchesMoved(Touch[] touches);
    void OnTouchesEnded(Touch[] touches);
    void OnTouchesCancelled(Touch[] touches);
}
