using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;
using PimoCrew.Identifiers;

namespace PimoCrew.Creator;

/// <summary>
/// Makes random characters from authored data: a rig, a swatch per colour property, a voice and, each with its chance,
/// an outfit per collection. Only released outfits are drawn (the release filter's date, else now); an empty palette,
/// voice list or collection is passed over with a warning rather than drawn from.
/// </summary>
public sealed class RandomCharacter : ScriptComponent
{
    [Serializable]
    public sealed class CharacterPalette
    {
        [SerializeField] private CharacterPropertyIdentifierInfo? m_CharacterProperty;
        [SerializeField] private ColorPaletteInfo? m_Palette;

        public CharacterPropertyIdentifierInfo? CharacterProperty
        {
            get => m_CharacterProperty;
            set => m_CharacterProperty = value;
        }

        public ColorPaletteInfo? Palette
        {
            get => m_Palette;
            set => m_Palette = value;
        }
    }

    /// <summary>The voice property and the voices to draw from.</summary>
    [Serializable]
    public sealed class RandomCharacterVoice
    {
        [SerializeField] private CharacterPropertyIdentifierInfo? m_CharacterProperty;
        [SerializeField] private VoiceInfo?[]? m_Voices;

        public CharacterPropertyIdentifierInfo? CharacterProperty
        {
            get => m_CharacterProperty;
            set => m_CharacterProperty = value;
        }

        public VoiceInfo?[]? Voices
        {
            get => m_Voices;
            set => m_Voices = value;
        }
    }

    [Serializable]
    public sealed class RandomOutfitCollection
    {
        [SerializeField] private float m_Probability;
        [SerializeField] private ScriptableAsset? m_OutfitCollection;

        public float Probability
        {
            get => m_Probability;
            set => m_Probability = value;
        }

        public IOutfitCollection? OutfitCollection
        {
            get => m_OutfitCollection is IOutfitCollection c && m_OutfitCollection.IsAlive() ? c : null;
            set => m_OutfitCollection = value as ScriptableAsset;
        }

        /// <summary>With its chance, an outfit drawn evenly among those the filter includes; null otherwise or when there are none.</summary>
        public IOutfit? GetRandomOutfit(IOutfitFilter? filter = null)
        {
            if (OutfitCollection is not { } collection || m_Probability <= 0f) return null;
            if (Engine.Random.value > m_Probability) return null;
            int count = collection.GetOutfitCount(filter);
            return count > 0 ? collection.GetOutfit(Engine.Random.Range(0, count), filter) : null;
        }
    }

    [Serializable]
    public sealed class RigRandomizationData
    {
        [SerializeField] private PartInfo? m_Rig;
        [SerializeField] private CharacterPalette?[]? m_CharacterPalettes = [];
        [SerializeField] private RandomCharacterVoice? m_CharacterVoice;
        [SerializeField] private RandomOutfitCollection?[]? m_OutfitCollections = [];

        public PartInfo? Rig
        {
            get => m_Rig;
            set => m_Rig = value;
        }

        public CharacterPalette?[]? CharacterPalettes
        {
            get => m_CharacterPalettes;
            set => m_CharacterPalettes = value;
        }

        public RandomCharacterVoice? CharacterVoice
        {
            get => m_CharacterVoice;
            set => m_CharacterVoice = value;
        }

        public RandomOutfitCollection?[]? OutfitCollections
        {
            get => m_OutfitCollections;
            set => m_OutfitCollections = value;
        }
    }

    /// <summary>Includes what has been released by now (in UTC): stands in when no release filter is in the scene.</summary>
    private sealed class ReleasedByNow : IOutfitFilter
    {
        public static readonly ReleasedByNow Filter = new();

        public bool IsOutfitIncluded(IOutfit? outfit) => outfit != null && (outfit.ReleaseAfter == default || OutfitUtil.Utc(outfit.ReleaseAfter) <= DateTime.UtcNow);
    }

    [SerializeField] private RigRandomizationData?[]? m_RigConfigs = [];

    public RigRandomizationData?[]? RigConfigs
    {
        get => m_RigConfigs;
        set => m_RigConfigs = value;
    }

    /// <summary>
    /// A new random definition: the rig, then each palette's swatch, then the voice, then each collection's outfit in
    /// order (a later collection overrides an earlier one in a shared slot). Without any rig: an empty definition.
    /// </summary>
    public CrewCharacterDefinition Generate(IOutfitFilter? filter = null)
    {
        filter ??= (IOutfitFilter?)ReleaseAfterOutfitFilter.Instance ?? ReleasedByNow.Filter;
        var rigs = (m_RigConfigs ?? []).Where(r => r?.Rig != null && r.Rig.IsAlive()).ToArray();
        if (rigs.Length == 0)
        {
            Debug.LogWarning("[RandomCharacter] No rig to make a character of", this);
            return new CrewCharacterDefinition();
        }
        var data = rigs[Engine.Random.Range(0, rigs.Length)]!;
        var definition = CrewCharacterDefinitionUtil.CreateEmptyRigDefinition(data.Rig!.Identifier, data.Rig.name);
        var properties = definition.Properties!;
        foreach (var palette in data.CharacterPalettes ?? [])
        {
            if (palette?.CharacterProperty is not { } property || property.Identifier is null) continue;
            var swatches = palette.Palette != null ? palette.Palette.Swatches.Where(s => s != null && !string.IsNullOrEmpty(s.Identifier)).ToArray() : [];
            if (swatches.Length == 0)
            {
                Debug.LogWarning($"[RandomCharacter] No swatch to draw for {property.name}", this);
                continue;
            }
            properties[property.Identifier] = swatches[Engine.Random.Range(0, swatches.Length)]!.Identifier;
        }
        if (data.CharacterVoice is { CharacterProperty: { Identifier: { } voiceKey }, Voices: { } voices })
        {
            var usable = voices.Where(v => v != null && !string.IsNullOrEmpty(v.Identifier)).ToArray();
            if (usable.Length > 0) properties[voiceKey] = usable[Engine.Random.Range(0, usable.Length)]!.Identifier;
            else Debug.LogWarning("[RandomCharacter] No voice to draw", this);
        }
        var rigPart = definition.Parts![0];
        foreach (var collection in data.OutfitCollections ?? [])
        {
            if (collection?.GetRandomOutfit(filter) is { } outfit) CrewCharacterDefinitionUtil.UpdateDefinition(rigPart, OutfitUtil.GetDefinitions(outfit));
        }
        return definition;
    }
}
