using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The skin feature step: its screen by the step's own names.</summary>
public interface ISkinFeatureStep : ICharacterCreatorStep
{
    ISkinFeatureStepView? SkinFeatureView { get; }
}
