/*
 * Maps the wheelchair step's terms onto a shared item view: an outfit is the view's item, and a
 * colour is its colour. Calls go down through View(), and when that returns null they are dropped
 * without being kept for later. Choices come back up through the two Raise overrides, which the
 * base class declares.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The wheelchair step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class WheelchairStepView : ColoredItemStepAdapter, IWheelchairStepView
{
    public event Action<ICharacterCreatorStepView, int>? WheelchairColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? WheelchairOutfitOptionDidChange;

    public void InitializeWheelchairColorOptions(Color[] options, int selectedIndex) => View()?.InitializeColorOptions(options, selectedIndex);

    public void InitializeWheelchairOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestWheelchairOutfitOption { get => GetRequest(); set => SetRequest(value); }

    public void SelectWheelchairColorOption(int index, bool animated) => View()?.SelectColorOption(index, animated);

    public void SelectWheelchairOutfitOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void WheelchairOutfitOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllWheelchairColorOptions() => View()?.ClearAllColorOptions();

    public void ClearAllWheelchairOutfitOptions() => View()?.ClearAllItemOptions();

    /// <summary>
    /// The sender passed is this adapter, not the inner view, so listeners can compare it with the
    /// IWheelchairStepView they hold; without listeners nothing happens.
    /// </summary>
    protected override void RaiseColorOption(int index) => WheelchairColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => WheelchairOutfitOptionDidChange?.Invoke(this, index);
}
