using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The hub's screen: one icon per step view, marked or removed by the step's content flags.</summary>
public interface IHubStepView : ICharacterCreatorStepView
{
    void AddViewOption(ICharacterCreatorStepView stepView, SceneObject icon);

    void SetStepViewDetail(ICharacterCreatorStepView? stepView, StepViewDetail detail);

    event Action<ICharacterCreatorStepView>? DidSelectViewOption;
}
