/*
 * Maps the skin step's wording onto a generic coloured item view: skin colours become its colour
 * options and skin features its item options. Calls go down through View(), and picks come back up
 * through the two Raise overrides.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The skin feature step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class SkinFeatureStepView : ColoredItemStepAdapter, ISkinFeatureStepView
{
    public event Action<ICharacterCreatorStepView, int>? SkinColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? SkinFeatureOptionDidChange;

    public void InitializeSkinColorOptions(Color[] colors, int selectedIndex) => View()?.InitializeColorOptions(colors, selectedIndex);

    public void InitializeSkinFeatureOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    /// <summary>
    /// Held by the wrapped view rather than here, so GetRequest and SetRequest decide what happens
    /// when there is no view.
    /// </summary>
    public Action<int, Action<int, SceneObject?>>? RequestSkinFeatureOption { get => GetRequest(); set => SetRequest(value); }

    public void ClearAllSkinColorOptions() => View()?.ClearAllColorOptions();

    public void ClearAllSkinFeatureOptions() => View()?.ClearAllItemOptions();

    public void SelectSkinColorOption(int index, bool animated) => View()?.SelectColorOption(index, animated);

    public void SelectSkinFeatureOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    /// <summary>
    /// The index counts skin features, the item row, not colours.
    /// </summary>
    public void SkinFeatureOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    /// <summary>
    /// The index goes out unchanged, so listeners must read it against the colours last given to
    /// InitializeSkinColorOptions.
    /// </summary>
    protected override void RaiseColorOption(int index) => SkinColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => SkinFeatureOptionDidChange?.Invoke(this, index);
}
