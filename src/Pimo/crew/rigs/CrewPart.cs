using System.Collections;
using Engine;
using PimoCore.Depth;
using PimoCrew.Identifiers;
using PimoCrew.Utils;
using PimoCrew.Utils.Coroutines;
using PimoPlayset.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Rigs;

/// <summary>
/// A part of an assembled character: its identifier, its properties (the part definition's own table), the anchors
/// that hang it on the dock of the slot holding it, and its own slots by identifier. It tells the slot above it when
/// it is enabled and disabled.
/// </summary>
public sealed class CrewPart : ScriptComponent
{
    [SerializeField] private ScriptableAsset? m_Identifier;
    [SerializeField] private Component?[] m_MoveableAnchors = [];

    // Kept with the copies of a part: a character copied whole (the creator's options) keeps its parts' identifiers.
    [SerializeField] private string? _identifier;
    private Layer? _layer;
    private CrewCharacter? _character;
    private Dictionary<string, CrewSlot>? _slotLookup;
    private CrewSlot? _announcedIn;

    public IDictionary<string, string?>? Properties { get; set; }

    /// <summary>The identifier asset's identifier when one is set; else the text set at run time.</summary>
    public string? Identifier
    {
        get => m_Identifier is IIdentifiable identified && m_Identifier.IsAlive() ? identified.Identifier : _identifier;
        set
        {
            if (m_Identifier is IIdentifiable identified && m_Identifier.IsAlive() && identified.Identifier == value) return;
            m_Identifier = null;
            _identifier = value;
        }
    }

    /// <summary>The identifier asset (any asset that implements <see cref="IIdentifiable"/>).</summary>
    public ScriptableAsset? IdentifierAsset
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }

    public Layer? Layer
    {
        get => _layer != null ? _layer : _layer = GetComponent<Layer>();
        set => _layer = value;
    }

    /// <summary>The anchors (components that implement <see cref="IDockableAnchor"/>) that hang the part on its slot's dock.</summary>
    public Component?[] MoveableAnchors
    {
        get => m_MoveableAnchors;
        set => m_MoveableAnchors = value ?? [];
    }

    /// <summary>The nearest slot at or above the part, inactive objects included; looked up afresh.</summary>
    public CrewSlot? ParentSlot => ComponentExtensions.GetComponentInParent<CrewSlot>(this, true);

    public CrewCharacter? Character => _character != null ? _character : _character = GetComponentInParent<CrewCharacter>();

    /// <summary>The part's own slots by identifier, built once; the first slot of an identifier wins.</summary>
    public IReadOnlyDictionary<string, CrewSlot> SlotLookup
    {
        get
        {
            if (_slotLookup is not null) return _slotLookup;
            _slotLookup = new Dictionary<string, CrewSlot>(StringComparer.Ordinal);
            foreach (var slot in this.GetComponentsInChildrenUntilAnother<CrewSlot, CrewPart>(true))
            {
                string? id = slot.Identifier;
                if (string.IsNullOrEmpty(id)) continue;
                if (!_slotLookup.TryAdd(id, slot))
                    Debug.LogWarning("Duplicate slot found in " + slot.sceneObject.name + " with ID " + id + "; ignoring", slot);
            }
            return _slotLookup;
        }
    }

    /// <summary>Applies the definition's properties to the part's own property components, one after another, then calls back.</summary>
    public void Assemble(CrewPartDefinition? definition, Action<CrewPart>? completion)
    {
        var runner = CoroutineRunner.Instance;
        if (runner == null || runner.StartCoroutine(ApplyProperties(definition?.Properties, completion)) is null)
        {
            if (runner == null) Debug.LogWarning("No coroutine runner; not assembling part " + sceneObject.name, this);
            completion?.Invoke(this);
        }
    }

    public void Retrofit(CrewPartDefinition? definition, Action<CrewPart>? completion) => Assemble(definition, completion);

    private IEnumerator ApplyProperties(IDictionary<string, string?>? properties, Action<CrewPart>? completion)
    {
        foreach (var property in this.GetComponentsInChildrenUntilAnother<ICrewPartProperty, CrewPart>(true))
        {
            bool done = false;
            property.ApplyProperties(properties, _ => done = true);
            while (!done) yield return null;
        }
        completion?.Invoke(this);
    }

    // An active part is told of once as it comes in: when it is enabled (a part made active is enabled right after
    // it wakes, so waking tells nothing of its own).
    protected override void OnEnable()
    {
        var slot = ParentSlot;
        _announcedIn = slot;
        if (slot != null) slot.OnPartEnable(this);
    }

    // A part being destroyed no longer finds its slot by searching: the slot it came into is told.
    protected override void OnDisable()
    {
        var slot = ParentSlot;
        if (slot == null) slot = _announcedIn;
        _announcedIn = null;
        if (slot != null) slot.OnPartDisable(this);
    }
}
