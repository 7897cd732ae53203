using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoSearchAds;

/// <summary>Search-ads attribution, which exists only on another store's platform.</summary>
public static class SearchAdUtil
{
    /// <summary>Called once at start; there is nothing to attribute on this platform.</summary>
    public static void InitializeAppleSearchAd() { }
}
