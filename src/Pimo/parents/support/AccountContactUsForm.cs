namespace PimoParents;

/// <summary>The support form's shared choices: what the message is about, and which page the form opens on.</summary>
public static class AccountContactUsForm
{
    /// <summary>The subject of a message, sent by its name.</summary>
    public enum IssueType
    {
        Account = 0,
        DownloadingGames = 1,
        MultipleDevices = 2,
        ReportBug = 3,
        GeneralQuestion = 4,
        ParentApp = 5,
        AccountDeletion = 6,
    }

    /// <summary>The page the form opens on.</summary>
    public enum ForceOpenView
    {
        /// <summary>The list of subjects.</summary>
        None = 0,

        /// <summary>The form of a given subject.</summary>
        Form = 1,

        /// <summary>The thank-you page of a given subject.</summary>
        Result = 2,
    }
}
