namespace PimoParents;

/// <summary>What the support form knows of the parent's account: whether one is signed in, and its address.</summary>
public interface IAccountModel
{
    bool IsUserSignedIn { get; }

    /// <summary>The signed-in parent's e-mail address (none when no one is signed in).</summary>
    string? UserEmailAddress { get; }

    /// <summary>Starts sending a support message and gives the running operation.</summary>
    AccountContactUsOperation AccountContactUs(string senderEmail, string issueType, string? name, string notes);
}
