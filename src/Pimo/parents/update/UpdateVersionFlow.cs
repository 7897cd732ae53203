using System.Globalization;
using Engine;

namespace PimoParents;

/// <summary>The version of the app a remote configuration offers.</summary>
public sealed class UpdateVersionFlow
{
    public UpdateVersionFlow(int major, int minor, int build) => UpdateVersion = new UpdateVersion(major, minor, build);

    public UpdateVersionFlow(UpdateVersion version) => UpdateVersion = version;

    public UpdateVersionFlow(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        UpdateVersion = new UpdateVersion(json.major, json.minor, json.build);
    }

    public UpdateVersion UpdateVersion { get; }

    /// <summary>The version as the remote configuration writes it.</summary>
    [Serializable]
    public sealed class Json
    {
        [SerializeField] public int major;
        [SerializeField] public int minor;
        [SerializeField] public int build;

        /// <summary>The app's own version: nothing newer is offered.</summary>
        public static Json NoUpdate
        {
            get
            {
                var v = AppInfoUtil.Version;
                return new Json { major = v.Major, minor = v.Minor, build = v.Build };
            }
        }

        /// <summary>The next major version of the app.</summary>
        public static Json UpdateAvailable
        {
            get
            {
                var json = NoUpdate;
                json.major++;
                return json;
            }
        }
    }

    /// <summary>Ready values: nothing newer, and the next major version.</summary>
    public static class Presets
    {
        public static UpdateVersionFlow NoUpdate => new(Json.NoUpdate);

        public static UpdateVersionFlow UpdateAvailable => new(Json.UpdateAvailable);
    }
}
