using Engine.Hosting;

namespace PimoCrew;

/// <summary>
/// What the host app hands the character system: the navigation to and from the creator, a notice of every edit, and
/// the creator's configuration. This app sets none of them, so the playset's crew button and the creator's exit stay
/// hidden, no edit is reported and the creator edits slot 0.
/// </summary>
public static class CrewProjectConfig
{
    /// <summary>Opens the creator when the crew button is pressed; true when the navigation has started.</summary>
    public static Func<bool>? NavigateToCrewScene;

    /// <summary>Leaves the creator after a successful save; true when the navigation has started.</summary>
    public static Func<bool>? ExitCreator;

    private static CrewCreatorConfig? s_creatorConfig;

    static CrewProjectConfig() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        NavigateToCrewScene = null;
        ExitCreator = null;
        OnCharacterEdited = null;
        s_creatorConfig = null;
    }

    public static event Action<CrewCharacterDefinition>? OnCharacterEdited;

    /// <summary>The configuration in use; one for slot 0 is made when none is set.</summary>
    public static CrewCreatorConfig? CreatorConfig
    {
        get => s_creatorConfig ??= new CrewCreatorConfig();
        set => s_creatorConfig = value;
    }

    /// <summary>Tells every edit handler, in the order they were added.</summary>
    public static void NotifyCharacterEdited(CrewCharacterDefinition definition) => OnCharacterEdited?.Invoke(definition);
}
