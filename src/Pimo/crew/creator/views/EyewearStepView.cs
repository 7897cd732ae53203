using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The eyewear step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class EyewearStepView : ColoredItemStepAdapter, IEyewearStepView
{
    public event Action<ICharacterCreatorStepView, int>? EyewearColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? EyewearOutfitOptionDidChange;

    public void InitializeEyewearColorOptions(Color[] options, int selectedIndex) => View()?.InitializeColorOptions(options, selectedIndex);

    public void InitializeEyewearOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestEyewearOutfitOption { get => GetRequest(); set => SetRequest(value); }

    public void SelectEyewearColorOption(int index, bool animated) => View()?.SelectColorOption(index, animated);

    public void SelectEyewearOutfitOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void EyewearOutfitOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllEyewearColorOptions() => View()?.ClearAllColorOptions();

    public void ClearAllEyewearOutfitOptions() => View()?.ClearAllItemOptions();

    protected override void RaiseColorOption(int index) => EyewearColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => EyewearOutfitOptionDidChange?.Invoke(this, index);
}
