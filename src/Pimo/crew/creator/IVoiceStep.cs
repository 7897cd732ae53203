using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The voice step: its screen by the step's own names.</summary>
public interface IVoiceStep : ICharacterCreatorStep
{
    IVoiceStepView? VoiceView { get; }
}
