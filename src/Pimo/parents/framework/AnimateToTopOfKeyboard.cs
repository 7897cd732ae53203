using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>
/// Moves a part of the view so that it rests on the top edge of the on-screen keyboard. Where no keyboard is shown
/// (always, on the desktop) the top edge is the bottom of the screen, and the part moves there at once rather than
/// waiting for a keyboard that never comes.
/// </summary>
public sealed class AnimateToTopOfKeyboard : AbstractViewAnimation
{
    [SerializeField] private RectTransform? m_AnimationTarget;

    public RectTransform? AnimationTarget
    {
        get => m_AnimationTarget;
        set => m_AnimationTarget = value;
    }

    public override IEnumerator RunAnimationAsync(Action? onCompleteCallback)
    {
        if (m_AnimationTarget == null) yield break;
        var (scale, height) = CanvasMeasure();
        var keyboard = KeyboardUtil.GetVirtualKeyboardRect(scale);
        // A keyboard is on its way when the platform has one and it has not opened yet; elsewhere there is none to wait for.
        while (KeyboardUtil.HasVirtualKeyboard && keyboard.height < float.Epsilon)
        {
            yield return null;
            keyboard = KeyboardUtil.GetVirtualKeyboardRect(scale);
        }
        var target = new Vector2(m_AnimationTarget.localPosition.x, keyboard.height - height * 0.5f);
        float elapsed = 0f;
        while (true)
        {
            Step(m_AnimationTarget, target, elapsed, Duration);
            if (elapsed > Duration) yield break;
            yield return null;
            elapsed += Time.smoothDeltaTime;
        }
    }
}
