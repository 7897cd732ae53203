using Engine;

namespace PimoDebug.Json;

/// <summary>The product facts of a report: the app's name, platform, package identifier and version.</summary>
public sealed class ProductInfo
{
    public string productName = "";
    public string platform = "";
    public string bundleIdentifier = "";
    public string applicationVersion = "";

    /// <summary>The running app's facts.</summary>
    public static ProductInfo Default => new()
    {
        productName = Application.productName,
        platform = Application.platform.ToString(),
        bundleIdentifier = Application.identifier,
        applicationVersion = Application.version,
    };
}
