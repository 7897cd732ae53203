using System.Globalization;
using Engine;

namespace PimoDebug.Json;

/// <summary>One console line of a report: its text as the console keeps it and the name of its kind.</summary>
public sealed class ConsoleMessage
{
    public string message = "";
    public string logType = "";
}

/// <summary>The overlay's section of a report ("appInfo"): the product, the UTC time, the device and the console.</summary>
public sealed class DevUI
{
    private static readonly string[] LogTypeNames = ["Error", "Assert", "Warning", "Log", "Exception"];

    public ProductInfo productInfo = new();
    public string dateTime = "";
    public SystemInfo systemInfo = new();
    public ConsoleMessage[] consoleMessages = [];

    /// <summary>The section made from an overlay: its console as it stands, oldest first.</summary>
    public static DevUI Create(PimoDebug.DevUI overlay) => Create(overlay, System.DateTime.UtcNow);

    internal static DevUI Create(PimoDebug.DevUI overlay, System.DateTime utcNow) => new()
    {
        productInfo = ProductInfo.Default,
        dateTime = utcNow.ToString("u", CultureInfo.InvariantCulture),
        systemInfo = SystemInfo.Default,
        consoleMessages = overlay.ConsoleMessagesCopy().Select(m => new ConsoleMessage { message = m.Message, logType = LogTypeName(m.LogType) }).ToArray(),
    };

    private static string LogTypeName(int logType) =>
        logType >= 0 && logType < LogTypeNames.Length ? LogTypeNames[logType] : ((LogType)logType).ToString();
}
