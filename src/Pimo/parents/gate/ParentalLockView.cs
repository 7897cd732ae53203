using Engine;
using EngineInput = Engine.Input.Input;

namespace PimoParents;

/// <summary>
/// The gate's screen: it reports pass, cancel, fail and time-out to the flow (never while busy), and times out after
/// the gate settings' idle seconds without a touch (none when they are 0 or less).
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

    /// <summary>The idle seconds of the gate settings; 0 when there are none.</summary>
    public float TimeoutInSeconds => Prefs()?.TimeoutInSeconds ?? 0f;

    /// <summary>Whether a finger (or, on the desktop, the mouse's button) is down.</summary>
    public static bool FoundUserInput() => EngineInput.touchCount > 0 || EngineInput.GetMouseButton(0);

    public virtual void Cancel() => InvokeIfNotBusy(CancelAction);

    public virtual void Clear() { }

    public virtual void Fail() => InvokeIfNotBusy(FailAction);

    public virtual void Pass() => InvokeIfNotBusy(PassAction);

    public virtual void Timeout() => InvokeIfNotBusy(TimeoutAction);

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
