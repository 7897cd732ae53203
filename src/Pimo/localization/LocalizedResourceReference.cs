/*
 * Turns a localized entry into a loader request: the base class resolves the language to a
 * resource reference, and the request wraps it with a flag that is false for Load and true for
 * LoadAsync.
 */
using Engine;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>A localized reference to assets of one kind, with loads for the current locale or a given language or locale.</summary>
public abstract class LocalizedResourceReference<T> : LocalizedResourceReferenceBase where T : class
{
    public override Type GetResourceType() => typeof(T);

    public LocalizedResourceReferenceLoaderRequest<T> Load() => Load(Locale.Current);
    /// <summary>
    /// An identifier or a Language must match an entry exactly, while a Locale walks its preferred
    /// languages. With only an "en" entry, Load("en-US") wraps a null reference, but the locale
    /// en-US falls back to "en".
    /// </summary>
    public LocalizedResourceReferenceLoaderRequest<T> Load(string? identifier) => new(GetResourceReference(identifier), false);
    public LocalizedResourceReferenceLoaderRequest<T> Load(Language language) => new(GetResourceReference(language), false);
    public LocalizedResourceReferenceLoaderRequest<T> Load(Locale locale) => new(GetResourceReference(locale), false);

    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync() => LoadAsync(Locale.Current);
    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync(string? identifier) => new(GetResourceReference(identifier), true);
    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync(Language language) => new(GetResourceReference(language), true);
    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync(Locale locale) => new(GetResourceReference(locale), true);
}
public sealed class LocalizedResourceReference : LocalizedResourceReference<EngineObject>;
