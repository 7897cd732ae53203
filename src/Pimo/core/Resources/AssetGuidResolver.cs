using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace PimoCore.Resources;

/// <summary>
/// Lets scene, template and settings files name assets by GUID: <c>{ "asset": guid }</c> is resolved through the
/// resource map to the asset's packaged resource path.
/// </summary>
public static class AssetGuidResolver
{
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Install() => AssetGuids.Resolver = Resolve;

    // Other start-up hooks of the same group load settings that name assets by GUID, and hooks of one group run in no
    // fixed order: the resolver is installed as soon as this library is loaded, before any of its code runs.
#pragma warning disable CA2255 // a library's module initializer is exactly what is meant here
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallWhenLoaded()
    {
        Install();
        // A fresh world resolves GUIDs over the map again, whatever a test put in its place.
        EngineRuntime.RegisterReset(Install);
    }
#pragma warning restore CA2255

    /// <summary>The packaged resource path of the GUID, or null when the map has none (or there is no map).</summary>
    public static string? Resolve(string guid)
    {
        try
        {
            string? path = ResourceMap.GetResourcePath(guid);
            return string.IsNullOrEmpty(path) ? null : path;
        }
        catch (InvalidOperationException e)
        {
            // The file that names the GUID reports the unresolved reference; say why it could not be resolved.
            Debug.LogError($"The asset GUID {guid} cannot be resolved: {e.Message}");
            return null;
        }
    }
}
