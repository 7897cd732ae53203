using Engine;

namespace PimoApp.TitleScreen;

internal static class SceneObjects
{
    /// <summary>Switches every listed object on or off, in list order.</summary>
    public static void SetActive(List<SceneObject?>? objects, bool active)
    {
        if (objects == null) return;
        foreach (var o in objects)
        {
            if (o != null) o.SetActive(active);
        }
    }
}
