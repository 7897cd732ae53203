using Engine;

namespace PimoCrew.Rigs;

/// <summary>The root of an assembled character: its character-wide properties (the definition's own table).</summary>
public sealed class CrewCharacter : ScriptComponent
{
    public IDictionary<string, string?>? Properties { get; set; }

    /// <summary>Logs what the character holds as an indented definition.</summary>
    public void Serialize(CrewCharacterSerializer.Options options) =>
        Debug.Log(CrewCharacterSerializer.Serialize(this, options).ToJson(true), this);

    /// <summary>"Serialize": without the empty slots.</summary>
    public void SerializeExcludeEmpty() => Serialize(new CrewCharacterSerializer.Options(false));

    /// <summary>"Serialize (Include Empty)".</summary>
    public void SerializeDefault() => Serialize(CrewCharacterSerializer.Options.Default);
}
