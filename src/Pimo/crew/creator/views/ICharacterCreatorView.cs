namespace PimoCrew.Creator.Views;

/// <summary>The creator's root view: the hub or one step view at a time.</summary>
public interface ICharacterCreatorView
{
    void ShowCharacterHub();

    void SetStepViewDetail(ICharacterCreatorStepView? stepView, StepViewDetail detail);

    event Action? RootViewWillShow;

    event Action? RootViewDidShow;

    event Action? RootViewWillHide;

    event Action? RootViewDidHide;

    ICharacterCreatorStepView? CurrentView { get; }
}
