using System.Collections;
using Engine;

namespace PimoParents;

/// <summary>
/// The base of a view's small animations: <see cref="RunAnimation"/> stops the routine an earlier call started and
/// starts the animation's own routine on this component. The completion callback is accepted for the interface's
/// sake; the animations here do not call it.
/// </summary>
public abstract class AbstractViewAnimation : ScriptComponent, IViewAnimation
{
    [SerializeField] private float m_Duration = 0.3f;

    private View? m_View;
    private Coroutine? m_Routine;

    /// <summary>Seconds the animation takes; positive.</summary>
    public virtual float Duration
    {
        get => m_Duration;
        set => m_Duration = value;
    }

    /// <summary>The nearest view at or above the animation, looked up once.</summary>
    public View? View => m_View != null ? m_View : m_View = sceneObject.GetComponentInParent<View>(true);

    public virtual void RunAnimation(Action? onCompleteCallback)
    {
        if (m_Routine != null) StopCoroutine(m_Routine);
        m_Routine = StartCoroutine(RunAnimationAsync(onCompleteCallback));
    }

    public virtual IEnumerator RunAnimationAsync(Action? onCompleteCallback)
    {
        Debug.LogError("This animation coroutine should not be executed", this);
        yield return null;
    }

    /// <summary>One step towards <paramref name="target"/>: the fraction elapsed / duration of the distance left.</summary>
    protected static void Step(Transform moving, Vector2 target, float elapsed, float duration)
    {
        var p = moving.localPosition;
        float f = Mathf.Clamp01(elapsed / duration);
        TransitionUtil.SetLocalPosition(moving, new Vector3(p.x + (target.x - p.x) * f, p.y + (target.y - p.y) * f, 0f));
    }

    /// <summary>The scale factor and height of the view's canvas.</summary>
    protected (float scale, float height) CanvasMeasure()
    {
        var canvas = View?.Canvas;
        if (canvas == null) return (1f, 0f);
        float height = canvas.transform is Engine.Canvas.RectTransform rect ? rect.rect.height : 0f;
        return (canvas.scaleFactor, height);
    }
}
