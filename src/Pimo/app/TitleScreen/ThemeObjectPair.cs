#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoApp.ContentSettings;

namespace Standalone.Title.Effect;

/// <summary>The scene objects shown in one theme of the title: 0 summer, 1 winter.</summary>
[Serializable]
public sealed class ThemeObjectPair
{
    [SerializeField] public int Theme;
    [SerializeField] public List<SceneObject?>? ThemeObjects;

    public void Enable() => PimoApp.TitleScreen.SceneObjects.SetActive(ThemeObjects, true);

    public void Disable() => PimoApp.TitleScreen.SceneObjects.SetActive(ThemeObjects, false);
}
