using Engine.Scenes;

namespace Engine;

public partial class EngineObject
{
    /// <summary>
    /// A deep copy of a scene object (with its whole tree), of a component's object (returning the copy's matching
    /// component), or of a settings asset. Every stored field is copied; references inside the copied tree point into
    /// the copy, references outside it keep pointing outside. The copy is named after the original with "(Clone)",
    /// gets no <c>Reset</c>, and wakes (Awake, OnEnable) before this returns when it is active. With no parent it is a
    /// root of the active scene at the original's world position and rotation.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        (T)Clone(original, null, false, null, null);

    /// <summary>A copy under <paramref name="parent"/> with the original's local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        (T)Clone(original, parent, false, null, null);

    /// <summary>A copy under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> it keeps the original's world pose, else its local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        (T)Clone(original, parent, worldPositionStays, null, null);

    /// <summary>A copy at a world position and rotation, a root of the active scene.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        (T)Clone(original, null, true, position, rotation);

    /// <summary>A copy at a world position and rotation under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        (T)Clone(original, parent, true, position, rotation);

    private static EngineObject Clone(EngineObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (original is null || original.isDestroyed)
        {
            throw new ArgumentException("The object to copy is null or destroyed.", nameof(original));
        }
        if (parent is not null && parent.isDestroyed)
        {
            throw new ArgumentException("The parent to copy under is destroyed.", nameof(parent));
        }
        switch (original)
        {
            case ScriptableAsset asset:
                return CloneAsset(asset);
            case SceneObject so:
                return CloneTree(so, null, parent, worldPositionStays, position, rotation);
            case Transform t when t.isAttached:
                return CloneTree(t.sceneObject, t, parent, worldPositionStays, position, rotation);
            case Component c when c.isAttached:
                return CloneTree(c.sceneObject, c, parent, worldPositionStays, position, rotation);
            default:
                throw new ArgumentException($"A {original.GetType().Name} cannot be copied.", nameof(original));
        }
    }

    private static EngineObject CloneTree(SceneObject root, Component? wanted, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation)
    {
        SceneDocument document = SceneWriter.Write([root], "copy of " + root.name, out IReadOnlyDictionary<EngineObject, long> ids);
        SceneBuilder.Result built = SceneBuilder.Build(document, null, reset: false);
        SceneObject clone = built.Roots[0];
        clone.name = root.name + "(Clone)";

        Transform t = clone.transform;
        if (position is { } p && rotation is { } r)
        {
            t.localPosition = p;
            t.localRotation = r;
        }
        else if (parent is null || worldPositionStays)
        {
            t.localPosition = root.transform.position;
            t.localRotation = root.transform.rotation;
            if (parent is not null)
            {
                t.localScale = root.transform.lossyScale;
            }
        }

        if (parent is not null)
        {
            t.SetParent(parent, worldPositionStays);
        }
        else
        {
            SceneCopies.PlaceInActiveScene(clone);
        }

        if (wanted is null)
        {
            return clone;
        }
        if (wanted is Transform)
        {
            return clone.transform;
        }
        return built.Ids[ids[wanted]];
    }

    private static ScriptableAsset CloneAsset(ScriptableAsset original)
    {
        (original as ISerializationCallbacks)?.OnBeforeSerialize();
        DataObject fields = ValueCodecs.WriteFields(original, SceneCopies.LinkWriter.Instance);
        var copy = (ScriptableAsset)ValueCodecs.CreateInstance(original.GetType());
        ValueCodecs.ReadFields(copy, fields, new ReadContext("copy of " + original.name, SceneCopies.LinksOnly.Instance));
        copy.name = original.name + "(Clone)";
        (copy as ISerializationCallbacks)?.OnAfterDeserialize();
        return copy;
    }
}
