using Engine;
using PimoCore.Menu;

namespace PimoPlatform;

/// <summary>The engine cloud-services project (id and name from its dashboard) that crash reports go to.</summary>
[CreateAsset("Pimo/Platform/Services Connect Options")]
public sealed class ServicesConnectOptions : ScriptableAsset
{
    private const string EmptyError = "cannot be null or empty";

    [SerializeField] private string? m_ProjectId = null;
    [SerializeField] private string? m_ProjectName = null;

    public string? ProjectId => m_ProjectId;

    public string? ProjectName => m_ProjectName;

    /// <summary>The options the product info of the active settings template names, or none.</summary>
    public static ServicesConnectOptions? Current =>
        PlatformSettingsMultiplexer.Instance?.GetTemplate() is { } template && template.GetComponent<ProductInfo>() is { } info
            ? info.ServicesConnectOptions
            : null;

    public static bool IsValidProjectId(string? projectId, out string? error) => IsPresent(projectId, out error);

    public static bool IsValidProjectName(string? projectName, out string? error) => IsPresent(projectName, out error);

    public bool IsValid(out string? error) =>
        IsValidProjectId(m_ProjectId, out error) && IsValidProjectName(m_ProjectName, out error);

    /// <summary>Checks the current options and logs what it found; the result is only informative.</summary>
    public static bool Validate()
    {
        if (Current is not { } options)
        {
            Debug.LogWarning("[ServicesConnectOptions] Validate failed: No Services Connect is set.");
            return false;
        }
        if (!options.IsValid(out string? error))
        {
            Debug.LogWarning("[ServicesConnectOptions] Validate failed: " + error + ".");
            return false;
        }
        Debug.Log("[ServicesConnectOptions] Project: " + options.m_ProjectName + " - " + options.m_ProjectId);
        return true;
    }

    private static bool IsPresent(string? text, out string? error)
    {
        error = string.IsNullOrEmpty(text) ? EmptyError : null;
        return error == null;
    }
}
