using Engine;

namespace Quorvik;

/// <summary>Starts a new story when its object starts, after stopping the title's ambient sound.</summary>
public class NewGame : ScriptComponent
{
    protected override void Start()
    {
        AmbientAudio.StopPlayback();
        if (StoryManager.Instance is { } story) story.NewGame();
    }
}
