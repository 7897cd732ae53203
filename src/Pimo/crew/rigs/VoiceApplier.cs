/*
 * Turns a character's voice into sound on its faces by swapping the expressions held by the listed
 * behaviours for per-character clones and writing the voice's clips into those clones. Enabling,
 * the end of assembly and a change of the voice property lead to ApplyVoice, which first makes
 * missing clones and swaps references, then refills the clips. The replacement map is the shared
 * state: it grows as voices bring new expressions and is emptied by CleanupReplacements. The
 * change handler is attached only while the component is enabled, whereas the clones last until it
 * is destroyed.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace PimoCrew.Rigs;

/// <summary>
/// Gives the character's face and look behaviours private copies of their face expressions, with the voice's clips in
/// them, when the character is complete and whenever its voice changes. The shared expression assets are never
/// changed; the copies go with the applier.
/// </summary>
public sealed class VoiceApplier : ScriptComponent, ICrewCharacterFactoryPostProcessor
{
    public sealed class FaceExpressionReplacement
    {
        public FaceExpressionReplacement(FaceExpression original, FaceExpression replacement)
        {
            Original = original;
            Replacement = replacement;
        }

        public FaceExpression Original { get; }

        public FaceExpression Replacement { get; }
    }

    [SerializeField] private CharacterPropertyIdentifierInfo? m_VoicePropertyIdentifier;
    [SerializeField] private FaceBehaviour?[]? m_FaceBehaviours = [];
    [SerializeField] private LookBehaviour?[]? m_LookBehaviours = [];

    private Dictionary<string, FaceExpressionReplacement>? _replacements;
    private ICrewProperty<IVoice?>? _property;
    /// <summary>
    /// The property whose event holds the handler, kept apart from _property because a later lookup
    /// may replace that one and the handler must come off the old one.
    /// </summary>
    private ICrewProperty<IVoice?>? _subscribed;

    public CharacterPropertyIdentifierInfo? VoicePropertyIdentifier
    {
        get => m_VoicePropertyIdentifier;
        set
        {
            m_VoicePropertyIdentifier = value;
            // Forgetting the cached property forces a new lookup under the new identifier. An
            // inactive applier does not subscribe here; OnEnable does it.
            _property = null;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public FaceBehaviour?[]? FaceBehaviours
    {
        get => m_FaceBehaviours;
        set => m_FaceBehaviours = value;
    }

    public LookBehaviour?[]? LookBehaviours
    {
        get => m_LookBehaviours;
        set => m_LookBehaviours = value;
    }

    /// <summary>This character's copies by the name of the expression they stand for.</summary>
    public IReadOnlyDictionary<string, FaceExpressionReplacement> FaceExpressionReplacements =>
        _replacements ??= new Dictionary<string, FaceExpressionReplacement>(StringComparer.Ordinal);

    /// <summary>The voice property of the identifier at or above the applier (inactive included, nearest first), remembered once found.</summary>
    public ICrewProperty<IVoice?>? VoiceProperty
    {
        get
        {
            // The pattern test checks only the reference, so IsAlive is asked too, and a property
            // that has gone is looked up again. A failed lookup is not remembered as final: the
            // next read searches again.
            if (_property is not null && _property.IsAlive()) return _property;
            _property = m_VoicePropertyIdentifier != null ? CrewPropertyLookup.FindInParents<ICrewProperty<IVoice?>>(this, m_VoicePropertyIdentifier.Identifier) : null;
            return _property;
        }
    }

    public void OnAssemblyWillComplete(CrewCharacter character) => ApplyVoice();

    public void ApplyVoice()
    {
        // With no property or no living voice nothing is touched, so clones made earlier keep
        // their last clips.
        if (VoiceProperty?.TypedValue is not { } voice || !voice.IsAlive()) return;
        CreateReplacements(voice);
        // Clips are looked up by the original expression, not the clone. Entries from earlier
        // voices are refilled as well, so each clone follows the current voice.
        foreach (var entry in FaceExpressionReplacements.Values) entry.Replacement.Voiceovers = voice.GetVoiceovers(entry.Original);
    }

    private void CreateReplacements(IVoice voice)
    {
        var map = (Dictionary<string, FaceExpressionReplacement>)FaceExpressionReplacements;
        foreach (var expression in voice.FaceExpressions)
        {
            // One clone per name: a later voice with an expression of the same name reuses the
            // first clone, so behaviours already holding it stay valid.
            if (expression == null || map.ContainsKey(expression.name)) continue;
            var clone = Instantiate(expression);
            clone.name += " (Replacement)";
            map[expression.name] = new FaceExpressionReplacement(expression, clone);
        }
        foreach (var behaviour in m_FaceBehaviours ?? [])
        {
            if (behaviour == null) continue;
            var expressions = behaviour.Expressions;
            for (int i = 0; i < expressions.Length; i++) expressions[i] = Replaced(expressions[i], map);
        }
        foreach (var behaviour in m_LookBehaviours ?? [])
        {
            if (behaviour == null) continue;
            behaviour.HungryExpression = Replaced(behaviour.HungryExpression, map);
            behaviour.LookingExpression = Replaced(behaviour.LookingExpression, map);
        }
    }

    /// <summary>
    /// Swaps by name and returns anything unmapped, null included, unchanged. For example, "Smile"
    /// finds its entry and becomes the clone; on the next voice change the behaviour holds the
    /// clone, whose name ends in " (Replacement)", so it finds no "Smile" entry and stays.
    /// </summary>
    private static FaceExpression? Replaced(FaceExpression? expression, Dictionary<string, FaceExpressionReplacement> map) =>
        expression != null && map.TryGetValue(expression.name, out var entry) ? entry.Replacement : expression;

    protected override void Reset()
    {
        m_FaceBehaviours = GetComponentsInChildren<FaceBehaviour>(true);
        m_LookBehaviours = GetComponentsInChildren<LookBehaviour>(true);
    }

    protected override void OnEnable()
    {
        // Catches up with a voice change that came while the handler was detached.
        ApplyVoice();
        Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => CleanupReplacements();

    /// <summary>Destroys every copy that still exists and forgets them.</summary>
    public void CleanupReplacements()
    {
        if (_replacements is null) return;
        foreach (var entry in _replacements.Values)
            if (entry.Replacement != null) Destroy(entry.Replacement);
        _replacements.Clear();
    }

    private void OnVoiceDidChange(ICrewProperty<IVoice?> property) => ApplyVoice();

    private void Subscribe()
    {
        // Leaving the old property first keeps the handler attached at most once, even when the
        // setter and OnEnable both subscribe.
        Unsubscribe();
        _subscribed = VoiceProperty;
        if (_subscribed is not null) _subscribed.TypedValueDidChange += OnVoiceDidChange;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null && _subscribed.IsAlive()) _subscribed.TypedValueDidChange -= OnVoiceDidChange;
        _subscribed = null;
    }
}
