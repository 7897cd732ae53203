using System.Collections;
using Engine;
using Engine.Canvas;
using PimoEasing;

namespace PimoParents;

/// <summary>
/// The views' entrances and exits: fades, pops (a springy scale) and slides (40 units up from below), each a routine
/// over one view that drives its canvas group's alpha and its local position and scale, starting from the rest
/// place at the centre of the view's canvas.
/// </summary>
public static class TransitionUtil
{
    public const float FadeDuration = 0.3f;
    public const float PopDuration = 0.7f;
    public const float SlideDuration = 0.3f;
    public const float SlideOffset = 40f;
    public const float PopScale = 0.7f;
    public const float PopAmplitude = 0.5f;
    public const float PopPeriod = 0.7f;

    /// <summary>Maps the part of a transition between <paramref name="start"/> and <paramref name="end"/> onto 0 to 1.</summary>
    public static float Shift(float start, float end, float t) => Mathf.Clamp01((t - start) / (end - start));

    public static IEnumerator FadeIn(View view, bool animated) =>
        Run(view, animated, FadeDuration, 0f, 1f, static t => Cubic.EaseOut(0f, 1f, t), null, null);

    public static IEnumerator FadeOut(View view, bool animated) =>
        Run(view, animated, FadeDuration, 1f, 0f, static t => Cubic.EaseOut(1f, 0f, t), null, null);

    public static IEnumerator PopIn(View view, bool animated) =>
        Run(view, animated, PopDuration, 0f, 1f, static t => Cubic.EaseOut(0f, 1f, Shift(0f, 0.3f, t)), null,
            static t => Elastic.EaseOut(Vector3.one * PopScale, Vector3.one, t, PopAmplitude, PopPeriod), PopScale, 1f);

    public static IEnumerator PopOut(View view, bool animated) =>
        Run(view, animated, PopDuration, 1f, 0f, static t => Cubic.EaseOut(1f, 0f, Shift(0.7f, 1f, t)), null,
            static t => Elastic.EaseOut(Vector3.one, Vector3.one * PopScale, t, PopAmplitude, PopPeriod), 1f, PopScale);

    public static IEnumerator SlideIn(View view, bool animated) =>
        Run(view, animated, SlideDuration, 0f, 1f, static t => Cubic.EaseOut(0f, 1f, Shift(0f, 0.666f, t)),
            static (centre, t) => Cubic.EaseOut(centre + Vector3.down * SlideOffset, centre, t), null, startOffset: -SlideOffset, endOffset: 0f);

    public static IEnumerator SlideOut(View view, bool animated) =>
        Run(view, animated, SlideDuration, 1f, 0f, static t => Cubic.EaseIn(1f, 0f, Shift(0.333f, 1f, t)),
            static (centre, t) => Cubic.EaseIn(centre, centre + Vector3.down * SlideOffset, t), null, startOffset: 0f, endOffset: -SlideOffset);

    /// <summary>
    /// Places a view: on a rect transform by its anchored position, so that the place holds when its parent is laid
    /// out again; elsewhere by its local position.
    /// </summary>
    public static void SetLocalPosition(Transform transform, Vector3 position)
    {
        if (transform is RectTransform rect)
        {
            var local = rect.localPosition;
            rect.anchoredPosition += new Vector2(position.x - local.x, position.y - local.y);
            if (rect.localPosition.z != position.z) rect.localPosition = new Vector3(rect.localPosition.x, rect.localPosition.y, position.z);
            return;
        }
        transform.localPosition = position;
    }

    private static IEnumerator Run(View view, bool animated, float duration, float startAlpha, float endAlpha, Func<float, float> alpha,
        Func<Vector3, float, Vector3>? position, Func<float, Vector3>? scale, float startScale = 1f, float endScale = 1f,
        float startOffset = 0f, float endOffset = 0f)
    {
        float elapsed = 0f;
        Vector3 centre = CanvasCentre(view);
        var group = view.Group;
        var transform = view.Transform;
        if (group != null) group.alpha = startAlpha;
        SetLocalPosition(transform, centre + Vector3.up * startOffset);
        transform.localScale = Vector3.one * startScale;
        if (animated)
        {
            while (elapsed < duration)
            {
                elapsed += Time.deltaTime;
                float t = Mathf.Clamp01(elapsed / duration);
                if (group != null) group.alpha = alpha(t);
                if (position != null) SetLocalPosition(transform, position(centre, t));
                if (scale != null) transform.localScale = scale(t);
                yield return null;
            }
        }
        if (group != null) group.alpha = endAlpha;
        if (position != null || !animated) SetLocalPosition(transform, centre + Vector3.up * endOffset);
        if (scale != null || !animated) transform.localScale = Vector3.one * endScale;
    }

    // The centre of the view's canvas rectangle, with z = 0.
    private static Vector3 CanvasCentre(View view)
    {
        var rect = view.Canvas != null && view.Canvas.transform is RectTransform canvasRect ? canvasRect.rect : default;
        return new Vector3(rect.center.x, rect.center.y, 0f);
    }
}
