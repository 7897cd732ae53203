namespace PimoCrew.Creator.Views;

/// <summary>A step's screen (the hub's too), shown and hidden with events at the start and end of each move.</summary>
public interface ICharacterCreatorStepView
{
    void Show(bool animated);

    void Hide(bool animated);

    event Action<ICharacterCreatorStepView>? WillHide;

    event Action<ICharacterCreatorStepView>? DidHide;

    event Action<ICharacterCreatorStepView>? WillShow;

    event Action<ICharacterCreatorStepView>? DidShow;

    bool AllowRandomCharacterPreviewReactions { get; }
}
