using Engine;
using EngineInput = Engine.Input.Input;

namespace PimoParents;

/// <summary>
/// The gate's screen: it reports pass, cancel, fail and time-out to the flow (never while busy), and times out after
/// the gate settings' idle seconds without a touch (none when they are 0 or less). A screen opened waiting takes no
/// year and reports a cancel when its wait is over.
/// </summary>
[ReferenceableView]
public class ParentalLockView : AnimatedView
{
    public Action? PassAction { get; set; }

    public Action? CancelAction { get; set; }

    public Action? FailAction { get; set; }

    public Action? TimeoutAction { get; set; }

    /// <summary>Seconds since the last touch.</summary>
    public float TimeSinceLastInput { get; set; }

    public bool IsTimeoutActive { get; set; }

    /// <summary>Whether the screen waits (<see cref="StartWaiting"/>): it takes no year until it is gone.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>The seconds the screen still waits before it reports a cancel; 0 when it does not wait.</summary>
    public float WaitSecondsLeft => IsWaiting ? (float)Math.Max(0d, m_WaitEnds - Time.realtimeSinceStartupAsDouble) : 0f;

    /// <summary>The seconds the wait lasts in all.</summary>
    public float WaitSeconds { get; private set; }

    private double m_WaitEnds;
    private bool m_WaitReported;

    /// <summary>The idle seconds of the gate settings; 0 when there are none.</summary>
    public float TimeoutInSeconds => Prefs()?.TimeoutInSeconds ?? 0f;

    /// <summary>Whether a finger (or, on the desktop, the mouse's button) is down.</summary>
    public static bool FoundUserInput() => EngineInput.touchCount > 0 || EngineInput.GetMouseButton(0);

    public virtual void Cancel() => InvokeIfNotBusy(CancelAction);

    public virtual void Clear() { }

    public virtual void Fail() => InvokeIfNotBusy(FailAction);

    public virtual void Pass() => InvokeIfNotBusy(PassAction);

    public virtual void Timeout() => InvokeIfNotBusy(TimeoutAction);

    /// <summary>
    /// Makes the screen wait <paramref name="seconds"/> of real time: it takes no year and shows that it waits, then
    /// reports a cancel (as soon as it is not busy). The cancel button and the back key still cancel at once.
    /// </summary>
    public void StartWaiting(float seconds)
    {
        IsWaiting = true;
        m_WaitReported = false;
        WaitSeconds = seconds;
        m_WaitEnds = Time.realtimeSinceStartupAsDouble + seconds;
    }

    public override void OnDidAppear(bool animated)
    {
        base.OnDidAppear(animated);
        IsTimeoutActive = true;
    }

    public override void OnWillDisappear(bool animated)
    {
        base.OnWillDisappear(animated);
        IsTimeoutActive = false;
    }

    public override void OnEscapeButtonPressed()
    {
        IsTimeoutActive = false;
        Cancel();
    }

    protected override void Update()
    {
        if (IsWaiting && !m_WaitReported && WaitSecondsLeft <= 0f && !IsBusy)
        {
            m_WaitReported = true;
            IsTimeoutActive = false;
            Cancel();
            return;
        }
        if (!IsTimeoutActive) return;
        if (FoundUserInput())
        {
            TimeSinceLastInput = 0f;
            return;
        }
        TimeSinceLastInput += Time.deltaTime;
        float timeout = TimeoutInSeconds;
        if (timeout > 0f && TimeSinceLastInput >= timeout)
        {
            IsTimeoutActive = false;
            Timeout();
        }
    }

    /// <summary>The gate settings, or none when the settings asset cannot be had.</summary>
    protected static ParentalLockPrefs? Prefs()
    {
        try
        {
            return ParentsPrefs.Instance.ParentalLockPrefs;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
