using System.Collections;
using Engine;
using PimoCrew.Content;
using PimoCrew.Utils;
using PimoCrew.Utils.Coroutines;

namespace PimoCrew.Rigs;

/// <summary>
/// A colour-swatch property: reads a swatch identifier from a property table, loads the swatch through the asset
/// catalog and keeps a remapped copy whose marker colours take the character's own swatch colours (a hat in the hair's
/// colour). It follows the character swatches it remaps from, and announces every change.
/// </summary>
public abstract class AbstractColorSwatchCrewProperty : ScriptComponent, ICrewProperty<IColorSwatch?>
{
    [SerializeField] private ColorSwatchInfo? m_Swatch;

    private ColorSwatch? m_DynamicSwatch;
    private Dictionary<string, ICrewCharacterProperty<IColorSwatch?>>? _characterProperties;
    private CrewCharacter? _character;

    public event Action<ICrewProperty>? ValueDidChange;

    public event Action<ICrewProperty<IColorSwatch?>>? TypedValueDidChange;

    public abstract string? PropertyName { get; }

    public virtual string? PropertyValue => m_Swatch != null ? m_Swatch.Identifier : null;

    /// <summary>The remapped swatch when it holds colours, else the swatch itself.</summary>
    public virtual IColorSwatch? TypedValue => m_DynamicSwatch is { Colors.Length: > 0 } ? m_DynamicSwatch : m_Swatch;

    /// <summary>The swatch, read and written without notice.</summary>
    public ColorSwatchInfo? Swatch
    {
        get => m_Swatch;
        set => m_Swatch = value;
    }

    public Color[]? Colors => TypedValue.IsAlive() ? TypedValue!.Colors : null;

    /// <summary>A run-time swatch is kept as it is, another is copied; none, or the swatch itself, clears it.</summary>
    public IColorSwatch? DynamicSwatch
    {
        get => m_DynamicSwatch;
        set => m_DynamicSwatch = value switch
        {
            ColorSwatch own => own,
            null => null,
            _ when ReferenceEquals(value, m_Swatch) => null,
            _ => new ColorSwatch(value),
        };
    }

    public virtual void ApplyProperties(IDictionary<string, string?>? properties, Action<ICrewProperty>? completion)
    {
        var runner = CoroutineRunner.Instance;
        if (runner == null)
        {
            Debug.LogWarning("No coroutine runner; not applying properties in " + sceneObject.name, this);
            completion?.Invoke(this);
            return;
        }
        string? value = null;
        bool apply = properties is not null && PropertyName is { } name && properties.TryGetValue(name, out value);
        runner.StartCoroutine(ApplyRoutine(apply, value, completion));
    }

    private IEnumerator ApplyRoutine(bool apply, string? value, Action<ICrewProperty>? completion)
    {
        if (apply) yield return ApplyValue(value);
        completion?.Invoke(this);
    }

    private IEnumerator ApplyValue(string? value)
    {
        ColorSwatchInfo? loaded = null;
        IColorSwatch? dynamic = null;
        if (!string.IsNullOrEmpty(value))
        {
            bool answered = false;
            CrewAssetCatalog.Load<ColorSwatchInfo>(value, s =>
            {
                loaded = s;
                answered = true;
            });
            while (!answered) yield return null;
            if (loaded == null)
                Debug.LogError("Could not load swatch.  SwatchId:" + value + ", Property:" + PropertyName + ", Part:" + sceneObject.name, this);
            else
                dynamic = Remapped(loaded);
        }
        if (this == null) yield break;
        if (loaded == m_Swatch && ReferenceEquals(dynamic, loaded)) yield break;
        m_Swatch = loaded;
        DynamicSwatch = dynamic;
        ValueDidChange?.Invoke(this);
        TypedValueDidChange?.Invoke(this);
    }

    /// <summary>The swatch with its marker colours replaced by the character swatches' channel colours; itself when none is.</summary>
    private IColorSwatch Remapped(ColorSwatchInfo source)
    {
        var colors = source.Colors;
        bool changed = false;
        for (int i = 0; i < colors.Length; i++)
        {
            if (!CharacterColorRemapUtil.TryGetColorRemapping(colors[i], out var entry)) continue;
            if (FindCharacterProperty(entry.SwatchCharacterPropertyIdentifier) is not { } property) continue;
            var channelColors = property.TypedValue.IsAlive() ? property.TypedValue!.Colors : null;
            if (channelColors is null || entry.SwatchChannelIndex < 0 || entry.SwatchChannelIndex >= channelColors.Length) continue;
            colors[i] = channelColors[entry.SwatchChannelIndex];
            changed = true;
        }
        return changed ? new ColorSwatch { Colors = colors } : source;
    }

    private ICrewCharacterProperty<IColorSwatch?>? FindCharacterProperty(string? name)
    {
        if (name is null) return null;
        _characterProperties ??= new Dictionary<string, ICrewCharacterProperty<IColorSwatch?>>(StringComparer.Ordinal);
        if (_characterProperties.TryGetValue(name, out var known)) return known;
        if (_character == null) _character = ComponentExtensions.GetComponentInParent<CrewCharacter>(this, true);
        if (_character == null) return null;
        var found = _character.GetComponentInChildren<ICrewCharacterProperty<IColorSwatch?>>(true, p => p.PropertyName == name);
        if (found is null) return null;
        found.TypedValueDidChange -= OnCharacterSwatchDidChange;
        found.TypedValueDidChange += OnCharacterSwatchDidChange;
        _characterProperties[name] = found;
        return found;
    }

    // A character swatch this one remaps from changed: apply this one's own swatch again.
    private void OnCharacterSwatchDidChange(ICrewProperty<IColorSwatch?> property)
    {
        if (this == null || CoroutineRunner.Instance is not { } runner) return;
        runner.StartCoroutine(ApplyValue(PropertyValue));
    }

    protected override void OnDestroy()
    {
        if (_characterProperties is null) return;
        foreach (var property in _characterProperties.Values)
            if (property.IsAlive()) property.TypedValueDidChange -= OnCharacterSwatchDidChange;
        _characterProperties = null;
    }
}
