using System.Collections;
using Engine;
using PimoLayout;
using PimoTouch;
using PimoUtils;

namespace PimoApp;

/// <summary>
/// A button that takes two taps, so that one stray tap does nothing: the first tap arms it (its confirm face shows in
/// place of its resting face), a second tap fires its action. A second tap sooner than <see cref="SpazzGuardDuration"/>,
/// a touch anywhere else (an invisible area over the screen just below the button) or waiting too long disarm it.
/// The home button and the title's continue buttons are its kinds: each names its faces, how long it stays armed,
/// when it may show and how it goes away.
/// </summary>
public abstract class TwoTapButton : ScriptComponent
{
    public enum States
    {
        Showing = 0,
        Hiding = 1,
        Hidden = 2,
        Armed = 3,
        Fired = 4,
    }

    [SerializeField] public bool StartHidden;
    [SerializeField] public bool AutoShow;
    [SerializeField] public float AutoShowDelay;
    [SerializeField] public bool SkipArmedPhase;
    [SerializeField] public float SpazzGuardDuration = 0.2f;

    private Artboard? m_Artboard;
    private TouchArea? m_TouchArea;
    private TouchAreaObserver? m_TouchAreaObserver;
    private SizeInPoints? m_SizeInPoints;
    private TouchArea? m_DismissArea;

    public virtual States State { get; protected set; } = States.Showing;

    public float ArmedTimestamp { get; protected set; }

    /// <summary>What firing does; the owner sets it before showing the button.</summary>
    public virtual Action? Action { get; set; }

    public virtual Artboard? Artboard =>
        m_Artboard != null ? m_Artboard : m_Artboard = transform.Find("Artboard") is { } t ? t.GetComponent<Artboard>() : null;

    public virtual TouchArea? TouchArea => m_TouchArea != null ? m_TouchArea : m_TouchArea = GetComponentInChildren<TouchArea>(true);

    public virtual TouchAreaObserver? TouchAreaObserver =>
        m_TouchAreaObserver != null ? m_TouchAreaObserver : m_TouchAreaObserver = GetComponentInChildren<TouchAreaObserver>(true);

    public virtual SizeInPoints? SizeInPoints => m_SizeInPoints != null ? m_SizeInPoints : m_SizeInPoints = GetComponentInChildren<SizeInPoints>(true);

    /// <summary>
    /// An invisible area over the whole screen, just below the button in priority, that disarms the button at a
    /// touch down anywhere else and passes the touch on.
    /// </summary>
    public TouchArea? DismissArea
    {
        get
        {
            if (m_DismissArea != null) return m_DismissArea;
            if (Artboard is not { } artboard) return null;
            // Find the button's own area and observer first: the new ones below are children of the button too.
            int priority = TouchArea != null ? TouchArea.Priority : 0;
            _ = TouchAreaObserver;
            return m_DismissArea = TouchAreaObserver.AddDismissArea(artboard.Camera.sceneObject, priority, OnTouchDismissArea);
        }
    }

    /// <summary>The face the button rests with (showing, hiding, disarmed).</summary>
    protected abstract Transform? RestFace { get; }

    /// <summary>The face of the armed button.</summary>
    protected abstract Transform? ConfirmFace { get; }

    /// <summary>How long the button stays armed without a second tap, in seconds.</summary>
    protected abstract float ArmedSeconds { get; }

    /// <summary>The button's name in its log lines.</summary>
    protected abstract string LogName { get; }

    /// <summary>Whether the button may show now; a hidden one that may not stays hidden.</summary>
    protected virtual bool MayShow => true;

    /// <summary>A button switched off for good: it neither shows, hides nor fires any more.</summary>
    protected virtual bool IsSwitchedOff => false;

    /// <summary>A face of the button's artboard, by its path below the artboard; none without one.</summary>
    protected Transform? Face(string path) => Artboard is { } artboard ? artboard.transform.Find(path) : null;

    /// <summary>The button's observer reports its taps to <see cref="OnTouchUp"/>; the dismiss area starts off.</summary>
    protected void ListenForTaps()
    {
        if (TouchAreaObserver is { } observer) observer.TouchUpDelegate = OnTouchUp;
        SetDismissArea(false);
    }

    /// <summary>An armed button that waited too long disarms.</summary>
    protected override void Update()
    {
        if (State == States.Armed && Time.time - ArmedTimestamp > ArmedSeconds) Disarm();
    }

    public virtual void OnTouchUp(TouchArea touchArea, PimoTouch.Touch touch)
    {
        if (!touch.IsTap) return;
        if (State == States.Armed) Fire();
        else if (State == States.Showing)
        {
            if (SkipArmedPhase) FireFromShowing();
            else Arm();
        }
    }

    public virtual void OnTouchDismissArea(TouchArea touchArea, PimoTouch.Touch touch) => Disarm();

    public virtual void Arm()
    {
        if (State != States.Showing) return;
        SetDismissArea(true);
        SetFaces(rest: false, confirm: true);
        Bounce(ConfirmFace);
        ArmedTimestamp = Time.time;
        State = States.Armed;
    }

    public virtual void Disarm()
    {
        if (State != States.Armed) return;
        SetDismissArea(false);
        SetFaces(rest: true, confirm: false);
        Bounce(RestFace);
        State = States.Showing;
    }

    public virtual void Fire()
    {
        if (State != States.Armed) return;
        if (Time.time - ArmedTimestamp < SpazzGuardDuration)
        {
            Disarm();
            return;
        }
        SetTouchArea(false);
        SetDismissArea(false);
        Bounce(ConfirmFace);
        State = States.Fired;
        InvokeAction();
    }

    public virtual void FireFromShowing()
    {
        if (IsSwitchedOff) return;
        SetTouchArea(false);
        SetDismissArea(false);
        Bounce(RestFace);
        OnFiredFromShowing();
        State = States.Fired;
        InvokeAction();
    }

    /// <summary>A hidden button grows in from nothing, an armed one bounces back to its resting face.</summary>
    public virtual void Show()
    {
        if (IsSwitchedOff || !MayShow || State is not (States.Hidden or States.Armed)) return;
        bool fromHidden = State == States.Hidden;
        SetTouchArea(true);
        SetDismissArea(false);
        SetFaces(rest: true, confirm: false);
        if (RestFace is { } face && face.GetComponent<BounceScaleBehaviour>() is { } bounce)
        {
            if (fromHidden)
            {
                float amplitude = bounce.AmplitudeInPercent;
                bounce.AmplitudeInPercent = 100f;
                bounce.Trigger();
                bounce.AmplitudeInPercent = amplitude;
            }
            else
            {
                bounce.Trigger();
            }
        }
        State = States.Showing;
    }

    /// <summary>The button goes away as its kind lets it (<see cref="OnHiding"/>, then each frame until it is hidden).</summary>
    public virtual void Hide()
    {
        if (IsSwitchedOff || State is not (States.Showing or States.Armed or States.Fired)) return;
        SetTouchArea(true);
        SetDismissArea(false);
        SetFaces(rest: true, confirm: false);
        OnHiding();
        State = States.Hiding;
    }

    public virtual void HideImmediate()
    {
        SetFaces(rest: false, confirm: false);
        SetTouchArea(false);
        State = States.Hidden;
    }

    /// <summary>The button starts hiding, its resting face showing.</summary>
    protected virtual void OnHiding() { }

    /// <summary>A tap fired the button without arming it.</summary>
    protected virtual void OnFiredFromShowing() { }

    /// <summary>Shows the button once it has been hidden for <paramref name="delay"/> seconds, unless something shows or hides it first.</summary>
    protected virtual IEnumerator RunShowAfterDelay(float delay)
    {
        float elapsed = 0f;
        while (State == States.Hidden)
        {
            elapsed += Time.deltaTime;
            if (elapsed > delay)
            {
                Show();
                yield break;
            }
            yield return null;
        }
    }

    private void InvokeAction()
    {
        if (Action is { } action) action();
        else Debug.LogWarning(LogName + " fired with no Action assigned", this);
    }

    private void SetFaces(bool rest, bool confirm)
    {
        if (RestFace is { } r) r.sceneObject.SetActive(rest);
        if (ConfirmFace is { } c) c.sceneObject.SetActive(confirm);
    }

    private void SetTouchArea(bool on)
    {
        if (TouchArea is { } area) area.enabled = on;
    }

    private void SetDismissArea(bool on)
    {
        if (DismissArea is { } area) area.enabled = on;
    }

    private static void Bounce(Transform? face)
    {
        if (face != null && face.GetComponent<BounceScaleBehaviour>() is { } bounce) bounce.Trigger();
    }
}
