/*
 * Holds a snapshot of the device, graphics and feature facts and turns it into text for a bug
 * report. Reading `Default` builds a new record each time and copies the engine's current values
 * into it, so later changes in the engine don't reach a record already made. `GetFields` then
 * walks the record's public fields by reflection, which makes the field list itself the definition
 * of the dump: adding, renaming or removing a field changes the text with no other edit.
 */
using System.Globalization;
using System.Text;
using EngineSystemInfo = Engine.SystemInfo;

namespace PimoDebug.Json;

/// <summary>
/// The device facts of a report, read from the engine's system information when the record is made. The
/// device's version and generation have no counterpart here and stay empty.
/// </summary>
public sealed class SystemInfo
{
    /// <summary>
    /// Holds the engine's enum value as its name, through `ToString`, because the dump has no case
    /// for enums. These members must stay public fields, since a property would not be found by the
    /// dump.
    /// </summary>
    public string deviceType = "";
    public string deviceName = "";
    public string deviceModel = "";
    public string deviceUniqueIdentifier = "";
    public string operatingSystem = "";
    public string deviceSystemVersion = "";
    public string deviceGeneration = "";
    public string graphicsDeviceName = "";
    /// <summary>
    /// Numbers and flags have no unset state: a record made with a plain `new()` shows 0 and False
    /// here.
    /// </summary>
    public int graphicsDeviceID;
    public string graphicsDeviceType = "";
    public string graphicsDeviceVendor = "";
    public int graphicsDeviceVendorID;
    public string graphicsDeviceVersion = "";
    public int graphicsMemorySize;
    public bool graphicsMultiThreaded;
    public int graphicsShaderLevel;
    public int supportedRenderTargetCount;
    public bool supports2DArrayTextures;
    public bool supports3DTextures;
    public bool supportsAccelerometer;
    public bool supportsAudio;
    public bool supportsComputeShaders;
    public bool supportsGyroscope;
    /// <summary>
    /// `Default` sets this to true without asking the engine, as it does for
    /// `supportsRenderToCubemap`.
    /// </summary>
    public bool supportsImageEffects;
    public bool supportsInstancing;
    public bool supportsLocationService;
    public bool supportsMotionVectors;
    public bool supportsRawShadowDepthSampling;
    public bool supportsRenderToCubemap;
    public bool supportsSparseTextures;
    public bool supportsVibration;

    /// <summary>This device's facts.</summary>
    public static SystemInfo Default => new()
    {
        deviceType = EngineSystemInfo.deviceType.ToString(),
        deviceName = EngineSystemInfo.deviceName,
        deviceModel = EngineSystemInfo.deviceModel,
        deviceUniqueIdentifier = EngineSystemInfo.deviceUniqueIdentifier,
        operatingSystem = EngineSystemInfo.operatingSystem,
        graphicsDeviceName = EngineSystemInfo.graphicsDeviceName,
        graphicsDeviceID = EngineSystemInfo.graphicsDeviceID,
        graphicsDeviceType = EngineSystemInfo.graphicsDeviceType.ToString(),
        graphicsDeviceVendor = EngineSystemInfo.graphicsDeviceVendor,
        graphicsDeviceVendorID = EngineSystemInfo.graphicsDeviceVendorID,
        graphicsDeviceVersion = EngineSystemInfo.graphicsDeviceVersion,
        graphicsMemorySize = EngineSystemInfo.graphicsMemorySize,
        graphicsMultiThreaded = EngineSystemInfo.graphicsMultiThreaded,
        graphicsShaderLevel = EngineSystemInfo.graphicsShaderLevel,
        supportedRenderTargetCount = EngineSystemInfo.supportedRenderTargetCount,
        supports2DArrayTextures = EngineSystemInfo.supports2DArrayTextures,
        supports3DTextures = EngineSystemInfo.supports3DTextures,
        supportsAccelerometer = EngineSystemInfo.supportsAccelerometer,
        supportsAudio = EngineSystemInfo.supportsAudio,
        supportsComputeShaders = EngineSystemInfo.supportsComputeShaders,
        supportsGyroscope = EngineSystemInfo.supportsGyroscope,
        supportsImageEffects = true,
        supportsInstancing = EngineSystemInfo.supportsInstancing,
        supportsLocationService = EngineSystemInfo.supportsLocationService,
        supportsMotionVectors = EngineSystemInfo.supportsMotionVectors,
        supportsRawShadowDepthSampling = EngineSystemInfo.supportsRawShadowDepthSampling,
        supportsRenderToCubemap = true,
        supportsSparseTextures = EngineSystemInfo.supportsSparseTextures,
        supportsVibration = EngineSystemInfo.supportsVibration,
    };

    /// <summary>
    /// A readable dump: "System Info:" and a line feed, then for each fact in order a line feed, its name and a
    /// colon, a line feed, a tab and its value ("True"/"False", decimal numbers, an unset text as nothing).
    /// </summary>
    public string GetFields()
    {
        var text = new StringBuilder("System Info:\n");
        // This calls reflection's `Type.GetFields`, not this method. It returns public fields
        // only, so the static property `Default` is not listed, and the lines follow the order
        // reflection gives.
        foreach (var field in typeof(SystemInfo).GetFields())
        {
            object? value = field.GetValue(this);
            // The arms cover the three field types declared above. A null text or a field of
            // another type, such as a float, would show as nothing, so a new type needs its own
            // arm.
            string shown = value switch
            {
                bool b => b ? "True" : "False",
                int n => n.ToString(CultureInfo.InvariantCulture),
                string s => s,
                _ => "",
            };
            // A shader level of 50 adds "\ngraphicsShaderLevel:\n\t50". The leading line feed
            // leaves a blank line under the heading and no line feed at the end of the dump.
            text.Append('\n').Append(field.Name).Append(":\n\t").Append(shown);
        }
        return text.ToString();
    }
}
