using Engine;
using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>A coloured step's screen under its own step's names, as the step controllers call it: the typed view's
/// operations, request property and two pick events.</summary>
public sealed class ColoredViewBinding
{
    public required ICharacterCreatorStepView View { get; init; }

    public required Action<Color[], int> InitializeColors { get; init; }

    public required Action<CreatorOptionDetail[], int> InitializeOutfits { get; init; }

    public required Action<int, bool> SelectColor { get; init; }

    public required Action<int, bool> SelectOutfit { get; init; }

    public required Action<int> OutfitWasModified { get; init; }

    public required Action ClearColors { get; init; }

    public required Action ClearOutfits { get; init; }

    public required Action<Action<int, Action<int, SceneObject?>>?> SetRequest { get; init; }

    /// <summary>(add, handler): adds or removes the handler of the style pick event.</summary>
    public required Action<bool, Action<ICharacterCreatorStepView, int>> OutfitPicked { get; init; }

    public required Action<bool, Action<ICharacterCreatorStepView, int>> ColorPicked { get; init; }
}
