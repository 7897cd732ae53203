using Engine.Hosting;
using Engine.Networking;

namespace PimoCore.AssetBundles;

/// <summary>
/// How much a remote source takes and how long it waits: a bundle's body is capped at the size the bundle map gives
/// (with a small margin), the bundle-host lookup's reply at a few kilobytes, and a transfer that moves too little
/// for a while has stalled and is given up. App-wide; a fresh world has the defaults again (tests shorten them).
/// </summary>
internal static class RemoteDownloadLimits
{
    /// <summary>The largest reply the bundle-host lookup takes; its answer is a short JSON text.</summary>
    public const long LookupMaxBytes = 8 * 1024;

    /// <summary>The cap on a bundle whose size the map does not give.</summary>
    public const long UnknownSizeMaxBytes = 1L << 30;

    static RemoteDownloadLimits()
    {
        Defaults();
        EngineRuntime.RegisterReset(Defaults);
    }

    /// <summary>Seconds in which a download must move at least <see cref="StallBytes"/> bytes (see <see cref="HttpRequest.stallTimeout"/>).</summary>
    public static float StallSeconds { get; set; }

    /// <summary>The bytes a download must move in every <see cref="StallSeconds"/> span.</summary>
    public static long StallBytes { get; set; }

    private static void Defaults()
    {
        StallSeconds = 30f;
        StallBytes = 16 * 1024;
    }

    /// <summary>The largest body taken for a bundle the map gives as <paramref name="size"/> bytes: the size, and 1 % but at least 4 KiB more.</summary>
    public static long BundleMaxBytes(long size) => size > 0 ? size + Math.Max(size / 100, 4096) : UnknownSizeMaxBytes;

    /// <summary>Applies the stall rule to a request.</summary>
    public static void ApplyStallRule(HttpRequest request)
    {
        request.stallTimeout = StallSeconds;
        request.stallBytes = StallBytes;
    }
}
