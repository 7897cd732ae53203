/*
 * Sizes a button through a spring: showing and hiding move the spring's rest point, and Step, run
 * from Update, carries the scale towards it unless the caller asks for an immediate change. Scale
 * and velocity are reached through Body, which is null without a spring. At most one coroutine
 * waits to show the button, and hiding, disabling or scheduling another show cancels it. Touch
 * callbacks are bound only in SetButtonAction, so call it again after changing TouchHandler or
 * RequireTap.
 */
using System.Collections;
using Engine;
using PimoAudio;
using PimoPlayset.Core;
using PimoTouch;

namespace PimoCrew.UI;

/// <summary>
/// The character system's on-screen button: it springs in to a target scale, shrinks away to hide, wobbles when
/// bounced and calls one action when touched (on a tap when the finger lifts, or at once on touch down).
/// </summary>
public sealed class BouncyScalingButton : ScriptComponent
{
    public const string ButtonShowAudio = "Show";
    public const string ButtonTapAudio = "Tap";
    public const float HiddenScale = 0.001f;

    [SerializeField] private ScaleSpring? m_Spring;
    [SerializeField] private TouchAreaObserver? m_TouchHandler;
    [SerializeField] private float m_BounceStrength = 0.1f;
    [SerializeField] private bool m_RequireTap = true;

    private Coroutine? _delayedShow;
    private AudioSet? _audioSet;
    private Action? _action;
    private TouchAreaObserver.Delegate? _touchUp;
    private TouchAreaObserver.Delegate? _touchDown;

    public ScaleSpring? Spring { get => m_Spring; set => m_Spring = value; }

    public TouchAreaObserver? TouchHandler { get => m_TouchHandler; set => m_TouchHandler = value; }

    public float BounceStrength { get => m_BounceStrength; set => m_BounceStrength = value; }

    public bool RequireTap { get => m_RequireTap; set => m_RequireTap = value; }

    /// <summary>
    /// Found on first use, inactive children included; the search repeats while none has been
    /// found.
    /// </summary>
    public AudioSet? AudioSet => _audioSet != null ? _audioSet : _audioSet = GetComponentInChildren<AudioSet>(true);

    /// <summary>The scale the spring settles at.</summary>
    public float TargetScale { get; private set; } = 1f;

    public bool IsShowDelayed => _delayedShow != null;

    public void Show(float value, bool immediate)
    {
        SetTarget(value);
        // The floor keeps an immediate show above zero size: a value of 0 gives 0.001.
        if (immediate && Body is { } body) body.Scale = Mathf.Max(HiddenScale, value);
        Play(ButtonShowAudio);
    }

    public void Hide(bool immediate)
    {
        StopDelayedShow();
        SetTarget(0f);
        if (immediate && Body is { } body)
        {
            body.Scale = HiddenScale;
            // Without this, leftover speed would move the button off its hidden size on the next
            // step.
            body.ScaleVelocity = 0f;
        }
    }

    public void ShowAfterDelay(float delay, Action? showed, bool immediate)
    {
        // A cancelled show never calls its callback.
        StopDelayedShow();
        // With no delay the callback runs before this method returns.
        if (delay <= 0f)
        {
            ShowNow(immediate);
            showed?.Invoke();
            return;
        }
        _delayedShow = StartCoroutine(DelayedShow(delay, showed, immediate));
    }

    public void Bounce() => ApplyForce(m_BounceStrength);

    public void ApplyForce(float value)
    {
        if (Body is { } body) body.ScaleVelocity += value;
    }

    public void SetButtonAction(Action? action)
    {
        // Null leaves the touch binding in place but makes a touch call nothing.
        _action = action;
        if (m_TouchHandler == null) return;
        // Only what this button bound is replaced: callbacks others bound on the handler stay.
        _touchUp ??= OnTouchUp;
        _touchDown ??= OnTouchDown;
        // Removing both before adding one keeps repeated calls from stacking callbacks, and moves
        // the binding when RequireTap has changed.
        m_TouchHandler.TouchUpDelegate -= _touchUp;
        m_TouchHandler.TouchDownDelegate -= _touchDown;
        if (m_RequireTap) m_TouchHandler.TouchUpDelegate += _touchUp;
        else m_TouchHandler.TouchDownDelegate += _touchDown;
    }

    /// <summary>One frame of the spring; a hiding button comes to rest just above zero size.</summary>
    public void Step()
    {
        if (m_Spring == null || Body is not { } body) return;
        m_Spring.ApplySpring();
        if (body.Scale < 0f)
        {
            // A spring heading for zero can overshoot below it; the smallest positive scale and no
            // speed stop it there.
            body.Scale = float.Epsilon;
            body.ScaleVelocity = 0f;
        }
    }

    protected override void Update() => Step();

    /// <summary>
    /// Also clears the field, so IsShowDelayed does not stay true on a disabled button.
    /// </summary>
    protected override void OnDisable() => StopDelayedShow();

    private Scaleable? Body => m_Spring != null ? m_Spring.Scaleable : null;

    private void SetTarget(float value)
    {
        TargetScale = value;
        // The offset is measured from the unscaled size: with a size of 2, a target of 1 gives 0,
        // 0.5 gives -1 and 0 gives -2.
        if (m_Spring != null && Body is { } body) m_Spring.RestOffset = (value - 1f) * body.UnscaledSize;
    }

    /// <summary>
    /// Unlike Show, this aims at full scale whatever the earlier target and plays no sound.
    /// </summary>
    private void ShowNow(bool immediate)
    {
        SetTarget(1f);
        if (immediate && Body is { } body) body.Scale = 1f;
    }

    private IEnumerator DelayedShow(float delay, Action? showed, bool immediate)
    {
        float elapsed = 0f;
        // A positive delay yields at least once, so the caller has stored the coroutine before it
        // is cleared below. With 0.1-second frames, a delay of 0.25 ends once elapsed reaches 0.3.
        while (elapsed < delay)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        // Cleared before the callback, which may then schedule another show without stopping this
        // coroutine.
        _delayedShow = null;
        ShowNow(immediate);
        showed?.Invoke();
    }

    private void StopDelayedShow()
    {
        if (_delayedShow != null) StopCoroutine(_delayedShow);
        _delayedShow = null;
    }

    private void OnTouchUp(TouchArea area, Touch touch)
    {
        // A finger lifted without a tap triggers neither action nor sound.
        if (!touch.IsTap) return;
        _action?.Invoke();
        Play(ButtonTapAudio);
    }

    private void OnTouchDown(TouchArea area, Touch touch) => _action?.Invoke();

    private void Play(string name)
    {
        // A missing or inactive audio set means silence.
        if (AudioSet is { } set && set.isActiveAndEnabled) set.Play(name);
    }
}
