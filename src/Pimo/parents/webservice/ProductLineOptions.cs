using Engine;
using PimoPlatform;

namespace PimoParents;

/// <summary>The edition's product line, on the platform settings object of the edition.</summary>
public sealed class ProductLineOptions : ScriptComponent
{
    [SerializeField] private string m_ProductLine = "";

    public string ProductLine
    {
        get => m_ProductLine;
        set => m_ProductLine = value ?? "";
    }
}

public static class ProductLineOptionsUtil
{
    /// <summary>The options of the active platform settings object, looked up on every call; none when it has none.</summary>
    public static ProductLineOptions? GetCurrentOptions() =>
        PlatformSettingsMultiplexer.Instance?.GetTemplateComponent<ProductLineOptions>();
}
