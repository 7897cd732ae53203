using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;

namespace PimoCrew.Creator;

/// <summary>What an outfit row's subcontroller offers its step: the row's fill and selection, its content, and the step's moments it follows.</summary>
public interface IOutfitRowSubcontroller
{
    event Action<CreatorOptionDetail[], int>? InitializeViewOutfitOptions;

    event Action? ClearViewOutfitOptions;

    event Action<int>? ViewOutfitOptionWasModified;

    event Action<int, bool>? SelectViewOutfitOption;

    bool AreOutfitsInitialized { get; }

    bool HasContent(CreatorSessionDetail sessionDetail);

    bool HasUpdatedContent(CreatorSessionDetail sessionDetail);

    void OnViewWillShow(ICharacterCreatorStepView? view);

    void OnViewWillHide(ICharacterCreatorStepView? view);

    void OnNewCharacter(CrewCharacterDefinition definition);

    void OnNewRig(CrewCharacterDefinition definition, string? rigPartIdentifier);

    void OnCharacterPreviewGenerated(CrewCharacter? character);

    void OnViewDidRequestOutfitOption(int index, Action<int, SceneObject?>? completed);
}
