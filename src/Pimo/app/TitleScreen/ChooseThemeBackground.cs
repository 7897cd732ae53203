#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoApp.ContentSettings;

namespace Standalone.Title.Effect;

/// <summary>
/// Dresses the title screen in the theme the edition hands the title (its theme content setting; summer when
/// none is registered): every listed object is switched off, then those of the theme on. The setting may be
/// registered after the screen started (the title screen applies its list once it has come in), so the choice
/// is looked at again each frame and made again when the theme changed.
/// </summary>
public sealed class ChooseThemeBackground : ScriptComponent
{
    [SerializeField] public List<ThemeObjectPair?>? ThemeObjectPairs;

    private bool _chosen;

    /// <summary>The theme shown.</summary>
    public int Theme { get; private set; }

    /// <summary>The registered theme: 0 summer, 1 winter; 0 when no theme setting is registered.</summary>
    public static int CurrentTheme => ContentSettingsUtil.FindContentSettings<ThemeContentSettings>()?.Theme ?? 0;

    protected override void Start() => SetTheme(CurrentTheme);

    protected override void LateUpdate()
    {
        int theme = CurrentTheme;
        if (!_chosen || theme != Theme) SetTheme(theme);
    }

    public void SetTheme(int theme)
    {
        Theme = theme;
        _chosen = true;
        if (ThemeObjectPairs == null) return;
        foreach (var pair in ThemeObjectPairs) pair?.Disable();
        foreach (var pair in ThemeObjectPairs)
        {
            if (pair != null && pair.Theme == theme) pair.Enable();
        }
    }
}
