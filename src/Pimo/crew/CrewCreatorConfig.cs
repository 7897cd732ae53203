namespace PimoCrew;

/// <summary>How the creator is to run: which storage slot it loads, edits and saves (a negative one is never saved).</summary>
public sealed class CrewCreatorConfig
{
    public int SelectedCharacterIndex;
}
