using System.Collections;

namespace PimoParents;

/// <summary>A small animation of one part of a view (the form above the keyboard, for one).</summary>
public interface IViewAnimation
{
    void RunAnimation(Action? onCompleteCallback);

    IEnumerator RunAnimationAsync(Action? onCompleteCallback);

    float Duration { get; set; }
}
