using PimoWebService;

namespace PimoParents;

/// <summary>
/// The account of this edition: no parent signs in, so the support form starts with an empty address. Support
/// messages go to the account server of the parents' settings (none in this edition, so a message fails at once)
/// unless <see cref="WebServerConfig"/> names another.
/// </summary>
public sealed class AccountModel : IAccountModel
{
    public bool IsUserSignedIn => false;

    public string? UserEmailAddress => null;

    /// <summary>The account server messages go to; none reads it from the parents' settings at each send.</summary>
    public IAccountWebServerConfig? WebServerConfig { get; set; }

    /// <summary>The product line sent with a message; none reads it from the parents' settings.</summary>
    public string? ProductLine { get; set; }

    public AccountContactUsOperation AccountContactUs(string senderEmail, string issueType, string? name, string notes) =>
        new(senderEmail, issueType, name, notes, WebServerConfig ?? SettingsConfig(), ProductLine);

    private static IAccountWebServerConfig? SettingsConfig()
    {
        try
        {
            return new AccountWebServerConfig();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
