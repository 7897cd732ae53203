using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The body step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class BodyStepView : ColoredItemStepAdapter, IBodyStepView
{
    public event Action<ICharacterCreatorStepView, int>? SkinColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? BodyOptionDidChange;

    public void InitializeSkinColorOptions(Color[] colors, int selectedIndex) => View()?.InitializeColorOptions(colors, selectedIndex);

    public void InitializeBodyOptions(int count, int selectedIndex) => View()?.InitializeItemOptions(count, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestBodyOption { get => GetRequest(); set => SetRequest(value); }

    public void ClearAllBodyOptions() => View()?.ClearAllItemOptions();

    public void ClearAllSkinColorOptions() => View()?.ClearAllColorOptions();

    public void SelectSkinColorOption(int index, bool animated) => View()?.SelectColorOption(index, animated);

    public void SelectBodyOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    protected override void RaiseColorOption(int index) => SkinColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => BodyOptionDidChange?.Invoke(this, index);
}
