/*
 * Translates the head covering step's operations into those of the coloured item view, with
 * outfits as the items beside a row of colours. The two rows have separate indices and events:
 * outfit index 2 leaves through RaiseItemOption and HeadCoveringOutfitOptionDidChange, colour
 * index 2 through RaiseColorOption and HeadCoveringColorOptionDidChange.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The head covering step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class HeadCoveringStepView : ColoredItemStepAdapter, IHeadCoveringStepView
{
    public event Action<ICharacterCreatorStepView, int>? HeadCoveringColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? HeadCoveringOutfitOptionDidChange;

    public void InitializeHeadCoveringColorOptions(Color[] options, int selectedIndex) => View()?.InitializeColorOptions(options, selectedIndex);

    public void InitializeHeadCoveringOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    /// <summary>
    /// Goes through the base class's GetRequest and SetRequest instead of calling View() here, so a
    /// change to how the callback is held belongs in the base class.
    /// </summary>
    public Action<int, Action<int, SceneObject?>>? RequestHeadCoveringOutfitOption { get => GetRequest(); set => SetRequest(value); }

    public void SelectHeadCoveringColorOption(int index, bool animated) => View()?.SelectColorOption(index, animated);

    public void SelectHeadCoveringOutfitOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void HeadCoveringOutfitOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllHeadCoveringColorOptions() => View()?.ClearAllColorOptions();

    public void ClearAllHeadCoveringOutfitOptions() => View()?.ClearAllItemOptions();

    protected override void RaiseColorOption(int index) => HeadCoveringColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => HeadCoveringOutfitOptionDidChange?.Invoke(this, index);
}
