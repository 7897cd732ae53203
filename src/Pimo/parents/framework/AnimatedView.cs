/*
 * Chooses the entering and leaving routines separately from the template's two settings, so a view
 * can slide in and fade out. Without an AnimatedViewBase, both fall back to a one-frame wait.
 */
using System.Collections;

namespace PimoParents;

/// <summary>A view that enters and leaves by the transitions its template's <see cref="AnimatedViewBase"/> names.</summary>
public class AnimatedView : View
{
    private AnimatedViewBase? m_Base;

    /// <summary>
    /// Looked up on first use and then kept; while none is found, each access searches again.
    /// </summary>
    private AnimatedViewBase? Base => m_Base != null ? m_Base : m_Base = sceneObject.GetComponent<AnimatedViewBase>();

    public override IEnumerator Appear(bool animated) => (Base?.TransitionInType ?? TransitionType.None) switch
    {
        TransitionType.Slide => TransitionUtil.SlideIn(this, animated),
        TransitionType.Pop => TransitionUtil.PopIn(this, animated),
        TransitionType.Fade => TransitionUtil.FadeIn(this, animated),
        _ => OneFrame(),
    };

    public override IEnumerator Disappear(bool animated) => (Base?.TransitionOutType ?? TransitionType.None) switch
    {
        TransitionType.Slide => TransitionUtil.SlideOut(this, animated),
        TransitionType.Pop => TransitionUtil.PopOut(this, animated),
        TransitionType.Fade => TransitionUtil.FadeOut(this, animated),
        _ => OneFrame(),
    };

    /// <summary>
    /// Ignores the animated flag and changes nothing on the view; the caller resumes a frame later.
    /// </summary>
    private static IEnumerator OneFrame()
    {
        yield return null;
    }
}
