using Engine;
using Engine.Scenes;
using PimoApp.Project;

namespace PimoApp.Content;

/// <summary>
/// Turns the screen to portrait for a title made for it, and back when the title is left. Only a composite
/// project, which itself runs in landscape, turns; in a standalone project the portrait title owns the screen
/// from start-up and both transitions do nothing.
/// </summary>
public sealed class PortraitAppHelper
{
    private ScreenOrientation m_Orientation;
    private readonly Queue<bool> m_Autorotation = new(4);

    public void TransitionIntoPortraitApp()
    {
        if (IsStandalone())
        {
            return;
        }
        m_Orientation = Screen.orientation;
        m_Autorotation.Enqueue(Screen.autorotateToPortrait);
        Screen.autorotateToPortrait = false;
        m_Autorotation.Enqueue(Screen.autorotateToPortraitUpsideDown);
        Screen.autorotateToPortraitUpsideDown = false;
        m_Autorotation.Enqueue(Screen.autorotateToLandscapeLeft);
        Screen.autorotateToLandscapeLeft = false;
        m_Autorotation.Enqueue(Screen.autorotateToLandscapeRight);
        Screen.autorotateToLandscapeRight = false;
        Screen.orientation = ScreenOrientation.Portrait;
        ApplyAllLayout();
    }

    public void TransitionOutOfPortraitApp()
    {
        if (IsStandalone())
        {
            return;
        }
        // Leaving without having entered gives the flags back only as far as they were taken.
        if (m_Autorotation.TryDequeue(out bool portrait)) Screen.autorotateToPortrait = portrait;
        if (m_Autorotation.TryDequeue(out bool upsideDown)) Screen.autorotateToPortraitUpsideDown = upsideDown;
        if (m_Autorotation.TryDequeue(out bool left)) Screen.autorotateToLandscapeLeft = left;
        if (m_Autorotation.TryDequeue(out bool right)) Screen.autorotateToLandscapeRight = right;
        Screen.orientation = m_Orientation;
        ApplyAllLayout();
    }

    /// <summary>Lays out again the loading spinner on screen, so that it follows the turn at once.</summary>
    public static void ApplyAllLayout()
    {
        if (EngineObject.FindObjectOfType<LoadingSpinner>() is not { } spinner)
        {
            return;
        }
        foreach (var layout in spinner.GetComponentsInChildren<PimoLayout.LayoutComponent>(true))
        {
            layout.Apply();
        }
    }

    /// <summary>A routine that ends at once: a portrait title's scene controller has nothing to wait for.</summary>
    public static System.Collections.IEnumerator SceneControllerIsReadyAsync()
    {
        yield break;
    }

    private static bool IsStandalone()
    {
        var project = ProjectInfo.Instance;
        return project == null || project.IsStandaloneProject;
    }
}
