using Engine;
using Engine.Rendering;
using Quorvik.Utils;

namespace Quorvik.Utils;

/// <summary>Whether loose dirt and dirt surfaces are drawn as metaballs, and on which layer.</summary>
public static class MetaballUtils
{
    /// <summary>On except on a slow device; asked anew on every read.</summary>
    public static bool UseMetaballs => !DeviceUtil.IsSlowDevice;

    public static int MetaballLayer => LayerMask.NameToLayer("Metaball");
}
