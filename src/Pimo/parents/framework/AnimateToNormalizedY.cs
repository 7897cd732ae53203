using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>Moves a part of the view to a height given as a fraction of the canvas, slowing as it nears it.</summary>
public sealed class AnimateToNormalizedY : AbstractViewAnimation
{
    [SerializeField] private RectTransform? m_AnimationTarget;
    [SerializeField] private float m_TargetY;

    public RectTransform? AnimationTarget
    {
        get => m_AnimationTarget;
        set => m_AnimationTarget = value;
    }

    /// <summary>The height to reach, as a fraction of the canvas height.</summary>
    public float TargetY
    {
        get => m_TargetY;
        set => m_TargetY = value;
    }

    public override IEnumerator RunAnimationAsync(Action? onCompleteCallback)
    {
        if (m_AnimationTarget == null) yield break;
        var (_, height) = CanvasMeasure();
        var target = new Vector2(m_AnimationTarget.localPosition.x, height * m_TargetY);
        float elapsed = 0f;
        while (true)
        {
            Step(m_AnimationTarget, target, elapsed, Duration);
            if (elapsed >= Duration) yield break;
            yield return null;
            elapsed += Time.smoothDeltaTime;
        }
    }
}
