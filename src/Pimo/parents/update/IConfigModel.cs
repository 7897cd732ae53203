namespace PimoParents;

/// <summary>How a fetch of the remote configuration ended.</summary>
public enum DefineFlowOperationState
{
    Unknown = 0,
    Running = 1,
    Complete = 2,
    Error = 3,
}

/// <summary>A fetch of the remote configuration, waited on by a routine while it runs.</summary>
public interface IDefineFlowOperation
{
    DefineFlowOperationState State { get; }

    /// <summary>The version the configuration offers (read once the fetch is complete).</summary>
    UpdateVersionFlow? UpdateVersionFlow { get; }
}

/// <summary>What the update prompt needs of the app's configuration.</summary>
public interface IConfigModel
{
    /// <summary>The fetch of the remote configuration, kept until <see cref="ClearData"/>.</summary>
    IDefineFlowOperation DefineFlow();

    /// <summary>The last offered version the prompt was shown for, kept across launches; empty or none deletes it.</summary>
    string? LastUpdateVersionDisplayed { get; set; }

    void ClearData();
}
