using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The hub step: its view is the wheel of step icons.</summary>
public interface IHubStep : ICharacterCreatorStep
{
    IHubStepView? HubView { get; }
}
