namespace PimoApp.Content;

/// <summary>
/// Loads a catalogue title's descriptor from the packaged resources and gives its layer-name table, for the
/// titles' own layer lookups. Nothing is kept: each call asks the resource loader, which hands back the asset it
/// already holds.
/// </summary>
internal static class TitleLayerMap
{
    /// <exception cref="InvalidOperationException">The resource is missing, is not a <typeparamref name="T"/>, or has no tag manager.</exception>
    public static string[] Load<T>(string path, string lookup) where T : ContentInfo
    {
        var descriptor = Engine.Resources.Load<T>(path);
        if (descriptor == null)
            throw new InvalidOperationException($"[{lookup}] No {typeof(T).FullName} at \"{path}\": the title's layers cannot be looked up.");
        if (descriptor.TagManager is not { } tags)
            throw new InvalidOperationException($"[{lookup}] The descriptor at \"{path}\" has no tag manager: the title's layers cannot be looked up.");
        return tags.Layers;
    }
}
