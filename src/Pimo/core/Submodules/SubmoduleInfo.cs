using Engine;

namespace PimoCore.Submodules
{
    /// <summary>
    /// The marker asset of a submodule. Each library keeps one asset of its own sealed subclass at the top of its
    /// folder; the content tool finds the markers and writes the submodule map from them. The map is keyed by the
    /// concrete type, so a title descriptor (a subclass too) names its own submodule.
    /// </summary>
    public abstract class SubmoduleInfo : ScriptableAsset
    {
        /// <exception cref="InvalidOperationException">There is no packaged submodule map.</exception>
        public string? SubmoduleName => SubmoduleMap.GetSubmoduleName(GetType());

        /// <exception cref="InvalidOperationException">There is no packaged submodule map.</exception>
        public string? SubmodulePath => SubmoduleMap.GetSubmodulePath(GetType());
    }
}

// The markers of the core's own libraries; every other library keeps its marker in its own folder. Each is named by
// its full name in its marker asset.

namespace PimoBuild
{
    /// <summary>Marker of the build settings library.</summary>
    public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
}

namespace PimoCore
{
    /// <summary>Marker of the core library.</summary>
    public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
}

namespace PimoPlatform
{
    /// <summary>Marker of the platform library.</summary>
    public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
}

namespace PimoUtils
{
    /// <summary>Marker of the utilities library.</summary>
    public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
}

