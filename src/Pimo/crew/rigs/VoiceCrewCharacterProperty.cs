/*
 * Holds the character's voice asset and replaces it when a property table names another.
 * ApplyProperties hands the work to a coroutine on the runner, which waits for the catalog's
 * answer, stores the voice, raises both change events and only then calls the completion.
 * Listeners such as VoiceApplier read TypedValue inside the event, so the field has to be set
 * before it is raised.
 */
using System.Collections;
using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoCrew.Utils.Coroutines;

namespace PimoCrew.Rigs;

/// <summary>The character's voice: the definition names a voice asset, loaded through the asset catalog.</summary>
public sealed class VoiceCrewCharacterProperty : ScriptComponent, ICrewCharacterProperty<IVoice?>
{
    [SerializeField] private CharacterPropertyIdentifierInfo? m_PropertyIdentifier;
    [SerializeField] private VoiceInfo? m_Voice;

    public event Action<ICrewProperty>? ValueDidChange;

    public event Action<ICrewProperty<IVoice?>>? TypedValueDidChange;

    public CharacterPropertyIdentifierInfo? PropertyIdentifier
    {
        get => m_PropertyIdentifier;
        set => m_PropertyIdentifier = value;
    }

    public string? PropertyName => m_PropertyIdentifier != null ? m_PropertyIdentifier.Identifier : null;

    public string? PropertyValue => m_Voice != null ? m_Voice.Identifier : null;

    public IVoice? TypedValue => m_Voice != null ? m_Voice : null;

    /// <summary>The voice, read and written without notice.</summary>
    public VoiceInfo? Voice
    {
        get => m_Voice;
        set => m_Voice = value;
    }

    public void ApplyProperties(IDictionary<string, string?>? properties, Action<ICrewProperty>? completion)
    {
        var runner = CoroutineRunner.Instance;
        if (runner == null)
        {
            Debug.LogWarning("No coroutine runner; not applying properties in " + sceneObject.name, this);
            completion?.Invoke(this);
            return;
        }
        runner.StartCoroutine(Apply(properties, completion));
    }

    private IEnumerator Apply(IDictionary<string, string?>? properties, Action<ICrewProperty>? completion)
    {
        // A missing name keeps the current voice, whereas a name present with a null value goes on
        // and clears it.
        if (properties is null || PropertyName is not { } name || !properties.TryGetValue(name, out var value))
        {
            completion?.Invoke(this);
            yield break;
        }
        VoiceInfo? loaded = null;
        if (value is not null)
        {
            bool answered = false;
            CrewAssetCatalog.Load<VoiceInfo>(value, v =>
            {
                loaded = v;
                // The flag, not the loaded voice, ends the wait, because a failed load may answer
                // with null. If the answer comes during the Load call, no frame is skipped.
                answered = true;
            });
            while (!answered) yield return null;
            if (loaded == null) Debug.LogError("Could not load voice.  Voice ID:" + value + ", Property:" + name + ", Part:" + sceneObject.name, this);
        }
        // The component may be destroyed during the wait; the result is then dropped, but the
        // completion still runs so the caller is not left waiting. An unchanged voice raises no
        // events, and a failed load clears the voice.
        if (this != null && loaded != m_Voice)
        {
            m_Voice = loaded;
            ValueDidChange?.Invoke(this);
            TypedValueDidChange?.Invoke(this);
        }
        completion?.Invoke(this);
    }
}
