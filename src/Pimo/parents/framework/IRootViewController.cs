using System.Collections;
using Engine;

namespace PimoParents;

/// <summary>The persistent root of the parents' screens: where views are placed, and the camera and dimming background under them.</summary>
public interface IRootViewController
{
    Action<bool>? OnApplicationPauseAction { get; set; }

    Action? OnBackButtonPressedAction { get; set; }

    SceneObject SceneObject { get; }

    Transform CanvasRoot { get; }

    IEnumerator Appear(bool animated, bool showBackground);

    IEnumerator Disappear(bool animated);
}
