using Engine;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Makes a tab selector open on the tab of the current season: its tabs are laid out spring, summer, fall, winter,
/// and the selector's default tab becomes the season's number when this is enabled.
/// </summary>
public sealed class SeasonalTab : ScriptComponent
{
    [SerializeField] private TabSelector? m_TabSelector;

    public TabSelector? TabSelector { get => m_TabSelector; set => m_TabSelector = value; }

    protected override void OnEnable()
    {
        if (m_TabSelector == null || SeasonManager.Instance is not { } seasons) return;
        m_TabSelector.DefaultTab = (int)seasons.CurrentSeason;
    }
}
