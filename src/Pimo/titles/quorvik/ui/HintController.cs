/*
 * Runs a hint as a small state machine and draws it from the result. Callers use TurnOn and
 * TurnOff, which only choose a state; the State setter then starts the coroutine that moves Ratio,
 * and a finished coroutine sets the next resting state itself. HintButtonController reads Ratio
 * from the controller above it every frame and turns it into opacity, while touches separately
 * drive its size. TurnOn has an effect only after Start has moved the controller from Unknown to
 * Off, so callers wait for Off first.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoTouch;

namespace Quorvik.UI;

public enum HintState
{
    Unknown = 0,
    Off = 1,
    Appear = 2,
    On = 3,
    Disappear = 4,
}

/// <summary>What a hint asks of the scene above it: whether the child is already driving (the truck's motor input is not 0).</summary>
public interface IHintHost
{
    bool IsDriving { get; }
}

/// <summary>
/// Fades one hint in and out through <see cref="Ratio"/> (0 hidden, 1 shown): it waits a second before appearing,
/// and gives up when the child is already driving.
/// </summary>
public class HintController : ScriptComponent
{
    public const float WaitSeconds = 1f;
    public const float FadeSeconds = 1f;

    private HintState m_State;

    public HintState State
    {
        get => m_State;
        private set
        {
            if (m_State == value) return;
            m_State = value;
            // At most one coroutine may write Ratio, so the previous wait or fade is stopped
            // before another starts.
            StopAllCoroutines();
            if (!sceneObject.activeInHierarchy)
            {
                // Coroutines can't run on an inactive object, so Ratio jumps straight to the end
                // value of the new state.
                if (value is HintState.Off or HintState.Disappear) Ratio = 0f;
                else if (value is HintState.On) Ratio = 1f;
                return;
            }
            StartCoroutine(value switch
            {
                HintState.Appear => RunAppear(),
                HintState.Disappear => RunDisappear(),
                HintState.On => Set(1f),
                _ => Set(0f),
            });
        }
    }

    /// <summary>0 hidden to 1 shown.</summary>
    public float Ratio { get; set; }

    public void TurnOn()
    {
        // A hint that is fading out can be called back; one already appearing or on is left alone,
        // so repeated calls don't restart the wait.
        if (m_State is HintState.Off or HintState.Disappear) State = HintState.Appear;
    }

    public void TurnOff(bool instant)
    {
        // Without instant, the hint stays as it is for WaitSeconds and then fades; with it, Off
        // sets Ratio to 0 and also cuts short a disappearance under way.
        if (m_State is HintState.Appear or HintState.On) State = instant ? HintState.Off : HintState.Disappear;
        else if (m_State == HintState.Disappear && instant) State = HintState.Off;
    }

    protected override void Start()
    {
        if (m_State != HintState.Off) State = HintState.Off;
    }

    private IEnumerator Set(float ratio)
    {
        Ratio = ratio;
        yield break;
    }

    private bool ChildIsDriving() => GetComponentInParent<IHintHost>() is { IsDriving: true };

    private IEnumerator RunAppear()
    {
        // The wait counts its first frame at once.
        for (float waited = 0f; waited < WaitSeconds; waited += Time.deltaTime)
        {
            // Driving is checked only during the wait, and once it ends the fade runs regardless.
            // Giving up goes to Off, so another TurnOn is needed to try again.
            if (ChildIsDriving())
            {
                Ratio = 0f;
                State = HintState.Off;
                yield break;
            }
            yield return null;
        }
        if (m_State != HintState.Appear) yield break;
        yield return Fade(1f);
        Ratio = 1f;
        State = HintState.On;
    }

    private IEnumerator RunDisappear()
    {
        for (float waited = 0f; waited < WaitSeconds; waited += Time.deltaTime) yield return null;
        yield return Fade(0f);
        Ratio = 0f;
        State = HintState.Off;
    }

    private IEnumerator Fade(float to)
    {
        // Starting from the current Ratio avoids a jump when a fade was interrupted: from 0.4 to
        // 1, half of FadeSeconds gives 0.7. The clamp makes the last step land exactly on the
        // target.
        float from = Ratio, elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            Ratio = Mathf.Lerp(from, to, Mathf.Clamp01(elapsed / FadeSeconds));
            if (elapsed >= FadeSeconds) yield break;
            yield return null;
        }
    }
}

/// <summary>
/// Draws a hint graphic: its opacity follows the hint controller above it (eased), and it grows to 1.25 times its
/// size while a finger is on it.
/// </summary>
public class HintButtonController : ScriptComponent
{
    public const float PressedScale = 1.25f;

    private HintController? m_HintController;
    private Material? m_Material;
    private TouchAreaObserver? m_Observer;

    public float Scale { get; set; } = 1f;

    private HintController? HintController => m_HintController != null ? m_HintController : m_HintController = GetComponentInParent<HintController>();

    private Material? Material
    {
        get
        {
            if (m_Material != null) return m_Material;
            // Cached so that Update changes the same material each frame and OnDestroy can destroy
            // it.
            return m_Material = GetComponentInChildren<Renderer>(true) is { } renderer ? renderer.material : null;
        }
    }

    protected override void Start()
    {
        m_Observer = GetComponent<TouchAreaObserver>();
        if (m_Observer != null)
        {
            m_Observer.TouchDownDelegate = Press;
            // Entering counts as pressing and leaving as releasing, so a finger sliding off and
            // back shrinks and regrows the graphic.
            m_Observer.TouchEnterDelegate = Press;
            m_Observer.TouchUpDelegate = Release;
            m_Observer.TouchCancelledDelegate = Release;
            m_Observer.TouchExitDelegate = Release;
        }
        Scale = 1f;
    }

    private void Press(TouchArea area, PimoTouch.Touch touch) => Scale = PressedScale;

    private void Release(TouchArea area, PimoTouch.Touch touch) => Scale = 1f;

    protected override void Update()
    {
        if (Material is { } material)
        {
            var colour = material.color;
            colour.a = PimoEasing.Cubic.EaseInOut(0f, 1f, HintController != null ? HintController.Ratio : 0f);
            material.color = colour;
        }
        var target = Vector3.one * Scale;
        // Covers a fifth of the remaining distance per frame: from 1 towards 1.25 gives 1.05, then
        // 1.09.
        transform.localScale += (target - transform.localScale) / 5f;
    }

    protected override void OnDestroy()
    {
        if (m_Material != null) Destroy(m_Material);
    }
}
