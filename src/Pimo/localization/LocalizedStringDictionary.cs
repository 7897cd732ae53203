#pragma warning disable CS0649 // settings are written by asset data
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>One language of one string table: key to entry. Entries without a key are skipped; a repeated key takes the later entry.</summary>
public sealed class LocalizedStringDictionary
{
    /// <summary>A table file: <c>{ "localizedStrings": [ { "key": …, "values": [ … ] } ] }</c>.</summary>
    [Serializable]
    public sealed class File
    {
        public List<LocalizedString.Json>? localizedStrings;
    }

    private readonly Dictionary<string, LocalizedString> _entries = new(StringComparer.Ordinal);

    public LocalizedStringDictionary() { }

    public LocalizedStringDictionary(IEnumerable<LocalizedString.Json>? entries)
    {
        if (entries is null) return;
        foreach (var entry in entries) Add(new LocalizedString(entry));
    }

    public LocalizedStringDictionary(IEnumerable<LocalizedString>? entries)
    {
        if (entries is null) return;
        foreach (var entry in entries) Add(entry);
    }

    private void Add(LocalizedString entry)
    {
        if (!string.IsNullOrEmpty(entry.Key)) _entries[entry.Key] = entry;
    }

    public int Count => _entries.Count;

    public bool TryGetValue(string key, out LocalizedString entry) => _entries.TryGetValue(key, out entry);
}
