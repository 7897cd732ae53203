/*
 * Gives the hair step's names to the generic operations of the coloured item view: styles go
 * through as items, hair colours as colours. Selections travel the other way, from the base
 * adapter into the two Raise overrides and out through this class's own events.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The hair step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class HairStepView : ColoredItemStepAdapter, IHairStepView
{
    public event Action<ICharacterCreatorStepView, int>? HairColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? HairStyleOptionDidChange;

    /// <summary>
    /// When View() gives null the call is skipped without an error, as in the other forwarding
    /// methods here, and the options passed in are not kept for later.
    /// </summary>
    public void InitializeHairColorOptions(Color[] colors, int selectedIndex) => View()?.InitializeColorOptions(colors, selectedIndex);

    public void InitializeHairStyleOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestHairStyleOption { get => GetRequest(); set => SetRequest(value); }

    public void SelectHairColorOption(int index, bool animated) => View()?.SelectColorOption(index, animated);

    public void SelectHairStyleOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void HairStyleOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllHairStyleOptions() => View()?.ClearAllItemOptions();

    public void ClearAllHairColorOptions() => View()?.ClearAllColorOptions();

    protected override void RaiseColorOption(int index) => HairColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => HairStyleOptionDidChange?.Invoke(this, index);
}
