using System.Collections;
using Engine;
using Engine.Networking;
using PimoCore.Networking;
using PimoLocalization;
using PimoParents;

namespace PimoWebService;

/// <summary>The account's server and tokens, as the authenticated operations use them.</summary>
public interface IAccountWebServerConfig
{
    string AccountApiServerUrl { get; }
    string? AccessToken { get; set; }
    string? RefreshToken { get; set; }
    bool IsFetchingToken { get; }
    void FetchToken();
}

/// <summary>
/// The account API's base address and the token pair. The tokens live in the protected key store, never in the
/// plain preferences and never in a log; a token left in the preferences by an older version is moved over when
/// it is first read.
/// </summary>
public sealed class AccountWebServerConfig : IAccountWebServerConfig
{
    public const string AccessTokenKey = "Pimo.WebService.Accounts.AccessToken";
    public const string RefreshTokenKey = "Pimo.WebService.Accounts.RefreshToken";
    public const string ContentType = "application/json";
    public const string AcceptHeader = "application/vnd.pimopimo.pimo-account-api+json; version=1.0.0";

    /// <summary>The largest reply of the account service taken, in bytes; a longer one ends its request in error.</summary>
    public const long MaxReplyBytes = 1 << 20;

    /// <summary>The longest a token refresh may take; a refresh that never ends would block every later one.</summary>
    public const int FetchTokenTimeoutSeconds = 30;

    public enum AuthorizationType
    {
        None = 0,
        Basic = 1,
        Bearer = 2,
    }

    [Serializable]
    public sealed class FetchTokenResponseJson
    {
        public string access_token = "";
        public string refresh_token = "";
        public double expires_in;
    }

    private readonly string m_ApiServerUrl;

    /// <summary>A configuration for the server named by the web-service settings of the parents' settings asset.</summary>
    /// <exception cref="InvalidOperationException">The parents' settings asset is not packaged.</exception>
    public AccountWebServerConfig()
        : this(ParentsPrefs.Instance.WebService.ServerUrl)
    {
    }

    public AccountWebServerConfig(string apiServerUrl)
    {
        m_ApiServerUrl = apiServerUrl ?? "";
    }

    public string AccountApiServerUrl => m_ApiServerUrl;

    public bool IsFetchingToken { get; private set; }

    public string? AccessToken
    {
        get => ReadToken(AccessTokenKey);
        set => ProtectedKeyStore.SetString(AccessTokenKey, value);
    }

    public string? RefreshToken
    {
        get => ReadToken(RefreshTokenKey);
        set => ProtectedKeyStore.SetString(RefreshTokenKey, value);
    }

    /// <summary>
    /// Stores a token pair as one record: the access and the refresh token are written together (null or empty
    /// deletes one), so a kill cannot leave a pair that was never issued together. False when the store could not be written.
    /// </summary>
    public bool SetTokens(string? access, string? refresh)
    {
        // A token still in the plain preferences would be moved over the new pair at its next read.
        bool legacy = false;
        foreach (string key in (ReadOnlySpan<string>)[AccessTokenKey, RefreshTokenKey])
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            PlayerPrefs.DeleteKey(key);
            legacy = true;
        }
        if (legacy) PlayerPrefs.Save();
        return ProtectedKeyStore.SetStrings((AccessTokenKey, access), (RefreshTokenKey, refresh));
    }

    private static string? ReadToken(string key)
    {
        if (PlayerPrefs.HasKey(key))
        {
            string legacy = PlayerPrefs.GetString(key);
            if (!string.IsNullOrEmpty(legacy) && !ProtectedKeyStore.SetString(key, legacy))
            {
                // Not moved: it stays where it was rather than being lost.
                return legacy;
            }
            PlayerPrefs.DeleteKey(key);
            PlayerPrefs.Save();
        }
        string? value = ProtectedKeyStore.GetString(key);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Starts one token refresh with the refresh token, unless one is under way or there is no refresh token.</summary>
    public void FetchToken()
    {
        if (IsFetchingToken) return;
        string? refreshToken = RefreshToken;
        if (string.IsNullOrEmpty(refreshToken)) return;
        var runner = WebServiceCoroutineRunner.Instance;
        if (runner is null)
        {
            Debug.LogWarning("[WebService] Could not start coroutine", ParentsContext.Store);
            return;
        }
        IsFetchingToken = true;
        runner.StartCoroutine(FetchTokenAsync(refreshToken));
    }

    private IEnumerator FetchTokenAsync(string refreshToken)
    {
        Debug.Log("[AccountWebServerConfig] Fetching new token");
        HttpRequest? request = null;
        try
        {
            request = CreateRequest($"{m_ApiServerUrl}/auth/token", HttpRequest.MethodPost, AuthorizationType.Bearer, refreshToken);
            request.timeout = FetchTokenTimeoutSeconds;
            yield return request.SendWebRequest();
            if (IsRequestSuccessful(request))
            {
                FetchTokenResponseJson? reply = ReadTokenReply(request.text);
                if (reply is null)
                {
                    Debug.LogError("[AccountWebServerConfig] Could not parse new token", ParentsContext.Store);
                }
                else
                {
                    SetTokens(reply.access_token, reply.refresh_token);
                    Debug.Log("[AccountWebServerConfig] Fetch token complete", ParentsContext.Store);
                }
            }
            else if (request.responseCode == 401)
            {
                Debug.LogError($"[AccountWebServerConfig] Fetch token failed with response code {request.responseCode}. Tokens have been invalidated", ParentsContext.Store);
                SetTokens(null, null);
            }
            else
            {
                string why = request.result == HttpRequestResult.DataProcessingError ? $": {request.error}" : "";
                Debug.LogError($"[AccountWebServerConfig] Fetch token failed with response code {request.responseCode}{why}", ParentsContext.Store);
            }
        }
        finally
        {
            request?.Dispose();
            IsFetchingToken = false;
        }
    }

    /// <summary>The token pair of a refresh reply; null when the reply is not readable or lacks either token.</summary>
    internal static FetchTokenResponseJson? ReadTokenReply(string text)
    {
        FetchTokenResponseJson? reply;
        try
        {
            reply = JsonUtility.FromJson<FetchTokenResponseJson>(text);
        }
        catch (Engine.Scenes.SceneDataException)
        {
            return null;
        }
        return reply is null || string.IsNullOrEmpty(reply.access_token) || string.IsNullOrEmpty(reply.refresh_token) ? null : reply;
    }

    /// <summary>
    /// A request with the account service's headers: JSON content, the account API media type, the device's
    /// language and, for a scheme other than <see cref="AuthorizationType.None"/> with a token, the Authorization
    /// header. The body, when given, goes with a POST or PUT; the reply is capped at <see cref="MaxReplyBytes"/>. The
    /// Authorization value is never logged.
    /// </summary>
    public static HttpRequest CreateRequest(string url, string method, AuthorizationType type, string? token, byte[]? body = null)
    {
        var request = (body, method.ToUpperInvariant()) switch
        {
            (null, _) => new HttpRequest(url, method),
            (_, HttpRequest.MethodPost) => HttpRequest.Post(url, body),
            (_, HttpRequest.MethodPut) => HttpRequest.Put(url, body),
            _ => throw new ArgumentException($"A {method} request carries no body.", nameof(body)),
        };
        request.maxResponseBytes = MaxReplyBytes;
        string language = AcceptLanguageHeader;
        request.SetRequestHeader("Content-Type", ContentType);
        request.SetRequestHeader("Accept", AcceptHeader);
        request.SetRequestHeader("Accept-Language", language);
        if (type != AuthorizationType.None && !string.IsNullOrEmpty(token))
            request.SetRequestHeader("Authorization", $"{type} {token}");
        Debug.Log("[WebService] Created Request "
            + $"({AccountOperation.DescribeUrl(url)})"
            + $"\n  Content-Type = {ContentType}"
            + $"\n  AcceptHeader = {AcceptHeader}"
            + $"\n  Accept-Language = {language}", ParentsContext.Store);
        return request;
    }

    /// <summary>The first preferred language of the current locale, or the locale's own identifier.</summary>
    public static string AcceptLanguageHeader
    {
        get
        {
            var locale = Locale.Current;
            var preferred = locale.PreferredLanguages;
            return (preferred.Length > 0 ? preferred[0].Identifier : locale.Identifier) ?? "";
        }
    }

    public static bool IsRequestSuccessful(HttpRequest request) =>
        !request.IsConnectionError() && request.responseCode is >= 200 and < 300;
}
