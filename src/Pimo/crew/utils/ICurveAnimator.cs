using Engine;

namespace PimoCrew.Utils;

/// <summary>A one-shot or looping wiggle or pulse driven by a curve over time.</summary>
public interface ICurveAnimator
{
    AnimationCurve? Curve { get; }

    bool UseManualUpdate { get; }

    bool IsLooping { get; }

    float AnimationTime { get; }

    void Play();

    void Stop();

    void UpdateAnimation();

    void UpdateAnimation(float curveValue);

    void ResetAnimation();
}
