#pragma warning disable CS0649 // settings are written by asset data
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>Names one text (key and default) for screens that keep their texts as assets.</summary>
public sealed class LocalizedStringDefinition : ScriptableAsset
{
    [SerializeField] private string? m_Key;
    [SerializeField] private string? m_DefaultValue;

    public string? Key => m_Key;

    public string? DefaultValue => m_DefaultValue;

    /// <summary>A definition made by code (screens built in code rather than from a template).</summary>
    public static LocalizedStringDefinition Create(string key, string defaultValue)
    {
        var definition = CreateInstance<LocalizedStringDefinition>();
        definition.m_Key = key;
        definition.m_DefaultValue = defaultValue;
        return definition;
    }
}
