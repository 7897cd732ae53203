using Engine;

namespace PimoAudio;

/// <summary>
/// Names the sounds of a scene object: every active object below it (and the object itself) that carries an
/// <see cref="AudioSetElement"/> is a sound named by its object name. The names are read once, at the first call;
/// when two objects share a name the first in hierarchy order keeps it.
/// </summary>
public sealed class AudioSet : ScriptComponent
{
    private Dictionary<string, Transform>? m_TransformsByName;
    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;

    public Dictionary<string, Transform> TransformsByName
    {
        get
        {
            if (m_TransformsByName != null) return m_TransformsByName;
            m_TransformsByName = new Dictionary<string, Transform>(StringComparer.Ordinal);
            Collect(Transform, m_TransformsByName);
            return m_TransformsByName;
        }
    }

    private static void Collect(Transform node, Dictionary<string, Transform> table)
    {
        if (!node.sceneObject.activeInHierarchy) return;
        if (node.GetComponent<AudioSetElement>() != null) table.TryAdd(node.name, node);
        for (int i = 0; i < node.childCount; i++) Collect(node.GetChild(i), table);
    }

    public Transform? TransformByName(string name) => TransformsByName.GetValueOrDefault(name);

    public AudioSetElementCollection? CollectionByName(string name) => TransformByName(name)?.GetComponent<AudioSetElementCollection>();

    public AudioSetElement? ElementByName(string name) => TransformByName(name)?.GetComponent<AudioSetElement>();

    public AudioPlayer? Play(string name)
    {
        var (collection, element) = Find(name);
        return collection != null ? collection.Play() : element?.Play();
    }

    public void Stop(string name)
    {
        var (collection, element) = Find(name);
        if (collection != null) collection.Stop();
        else element?.Stop();
    }

    public AudioPlayer? FadeIn(string name, float duration)
    {
        var (collection, element) = Find(name);
        return collection != null ? collection.FadeIn(duration) : element?.FadeIn(duration);
    }

    public void FadeOut(string name, float duration)
    {
        var (collection, element) = Find(name);
        if (collection != null) collection.FadeOut(duration);
        else element?.FadeOut(duration);
    }

    public bool IsPlaying(string name)
    {
        var (collection, element) = Find(name);
        return collection != null ? collection.IsPlaying : element != null && element.IsPlaying;
    }

    /// <summary>The named sound's collection, or when it has none its (first) element.</summary>
    private (AudioSetElementCollection?, AudioSetElement?) Find(string name)
    {
        var node = TransformByName(name);
        if (node == null) return (null, null);
        var collection = node.GetComponent<AudioSetElementCollection>();
        return collection != null ? (collection, null) : (null, node.GetComponent<AudioSetElement>());
    }
}
