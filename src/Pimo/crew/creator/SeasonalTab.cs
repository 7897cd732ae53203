using Engine;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator;

/// <summary>
/// Makes a tab selector open on the tab of the current season: its tabs are laid out spring, summer, fall, winter,
/// and the selector's default tab becomes the season's number when this is enabled (the season of the creator scene
/// this is in).
/// </summary>
public sealed class SeasonalTab : ScriptComponent
{
    [SerializeField] private TabSelector? m_TabSelector;

    public TabSelector? TabSelector { get => m_TabSelector; set => m_TabSelector = value; }

    protected override void OnEnable()
    {
        if (m_TabSelector == null || SeasonManager.Of(this) is not { } seasons) return;
        m_TabSelector.DefaultTab = (int)seasons.CurrentSeason;
    }
}
