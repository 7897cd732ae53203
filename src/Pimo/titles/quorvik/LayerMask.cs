using Engine;

namespace Quorvik;

/// <summary>
/// The title's physics layers by name: the layer table of the title's descriptor ("Quorvik/ContentInfo"), read on
/// every call. Without the descriptor (or its tag manager) every name is absent.
/// </summary>
public static class LayerMask
{
    private static readonly string?[] NoLayers = [];

    /// <summary>The title's 32 layer names; empty (with an error log) when the descriptor is not packaged.</summary>
    public static IReadOnlyList<string?> Layers
    {
        get
        {
            var descriptor = Resources.Load<ContentInfo>(ContentInfo.ResourcePath);
            if (descriptor != null && descriptor.TagManager is { } tags) return tags.Layers;
            Debug.LogError("[Quorvik.LayerMask] No title descriptor with a layer table at \"" + ContentInfo.ResourcePath + "\"");
            return NoLayers;
        }
    }

    /// <summary>The layer number of the name in the title's table, −1 when the table lacks it.</summary>
    public static int NameToLayer(string layerName) => PimoApp.Content.LayerMask.NameToLayer(Layers, layerName);

    public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Layers, layer);

    /// <summary>The engine mask of the named title layers.</summary>
    public static int GetMask(params string[] layerNames) => PimoApp.Content.LayerMask.GetMask(Layers, layerNames);
}
