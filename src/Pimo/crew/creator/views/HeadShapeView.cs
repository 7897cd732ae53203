using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The head shape step's screen over a plain item view: every operation forwarded, every event raised again
/// naming this adapter; its option event names the wrapped row, its step events the adapter.</summary>
public sealed class HeadShapeView : PlainItemStepAdapter, IHeadShapeStepView
{
    public event Action<ICharacterCreatorStepView, int>? HeadOptionDidChange;

    public void InitializeHeadOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestHeadOption { get => GetRequest(); set => SetRequest(value); }

    public void ClearAllHeadOptions() => View()?.ClearAllItemOptions();

    public void SelectHeadOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void HeadOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    protected override void RaiseItemOption(PlainItemStepView row, int index) => HeadOptionDidChange?.Invoke(row, index);
}
