using Engine;

namespace PimoParents;

/// <summary>
/// The app's configuration for the parents' screens: the fetch of the remote configuration comes from a source the
/// host sets (this edition has no remote configuration, so without a source a fetch ends in error at once), and the
/// last version the update prompt was shown for is a stored preference.
/// </summary>
public sealed class ConfigModel(Func<IDefineFlowOperation>? source = null) : IConfigModel
{
    /// <summary>The preference that keeps the last offered version the prompt was shown for.</summary>
    public const string LastUpdateVersionDisplayedKey = "PimoParents.AppUpdate.LastUpdateVersionDisplayed";

    private IDefineFlowOperation? m_Fetch;

    /// <summary>Where fetches come from; none: every fetch fails.</summary>
    public Func<IDefineFlowOperation>? Source { get; set; } = source;

    public IDefineFlowOperation DefineFlow() => m_Fetch ??= Source?.Invoke() ?? DefineFlowOperation.Failed();

    public string? LastUpdateVersionDisplayed
    {
        get => PlayerPrefs.HasKey(LastUpdateVersionDisplayedKey) ? PlayerPrefs.GetString(LastUpdateVersionDisplayedKey) : null;
        set
        {
            if (string.IsNullOrEmpty(value)) PlayerPrefs.DeleteKey(LastUpdateVersionDisplayedKey);
            else PlayerPrefs.SetString(LastUpdateVersionDisplayedKey, value);
            PlayerPrefs.Save();
        }
    }

    public void ClearData() => m_Fetch = null;
}

/// <summary>A fetch of the remote configuration: running until it is given its answer.</summary>
public sealed class DefineFlowOperation : CustomYieldInstruction, IDefineFlowOperation
{
    public DefineFlowOperationState State { get; private set; } = DefineFlowOperationState.Running;

    public UpdateVersionFlow? UpdateVersionFlow { get; private set; }

    public override bool keepWaiting => State == DefineFlowOperationState.Running;

    /// <summary>A fetch that has ended with the offered version.</summary>
    public static DefineFlowOperation Offering(UpdateVersionFlow flow) => new() { State = DefineFlowOperationState.Complete, UpdateVersionFlow = flow };

    /// <summary>A fetch that has ended in error.</summary>
    public static DefineFlowOperation Failed() => new() { State = DefineFlowOperationState.Error };

    public void Complete(UpdateVersionFlow flow)
    {
        UpdateVersionFlow = flow;
        State = DefineFlowOperationState.Complete;
    }

    public void Fail() => State = DefineFlowOperationState.Error;
}
