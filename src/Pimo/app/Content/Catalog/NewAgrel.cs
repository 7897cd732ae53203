/*
 * Names the title's types over shared bases and answers layer lookups by handing the title's own
 * map to the shared LayerMask.
 */
using Engine;

namespace NewAgrel;

public sealed class ContentInfo : PimoApp.Content.ContentInfo;

public static class LayerMask
{
    /// <summary>
    /// Runs Load for each lookup, because this class keeps no copy of the map.
    /// </summary>
    private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::NewAgrel.ContentInfo>("NewAgrel/ContentInfo", "NewAgrel.LayerMask");

    public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

    public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

    public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
}

public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
