namespace Engine.Scenes;

/// <summary>
/// Writes live object trees into a <see cref="SceneDocument"/>: every object, every component with every stored field.
/// References to objects and components inside the written trees become file-local ids; anything outside (other
/// objects, assets) stays a direct link, so a copy built from the document shares it with the original.
/// </summary>
internal sealed class SceneWriter : IReferenceWriter
{
    private readonly Dictionary<EngineObject, long> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly bool _forFile;

    private SceneWriter(bool forFile) => _forFile = forFile;

    /// <summary>
    /// Writes the trees under the given roots; <paramref name="ids"/> gives each written object and component its id.
    /// <paramref name="forFile"/>: outside references must be packaged assets, written as <c>{ "asset": path }</c>.
    /// </summary>
    public static SceneDocument Write(IReadOnlyList<SceneObject> roots, string file, out IReadOnlyDictionary<EngineObject, long> ids, bool forFile = false)
    {
        var writer = new SceneWriter(forFile);
        foreach (SceneObject root in roots)
        {
            writer.Number(root);
        }
        var document = new SceneDocument(file);
        foreach (SceneObject root in roots)
        {
            document.Objects.Add(writer.WriteObject(root, "objects[" + document.Objects.Count + "]"));
        }
        ids = writer._ids;
        return document;
    }

    private void Number(SceneObject so)
    {
        _ids[so] = _ids.Count + 1;
        for (int i = 1; i < so.components.Count; i++)
        {
            Component c = so.components[i];
            if (!c.isDestroyed)
            {
                _ids[c] = _ids.Count + 1;
            }
        }
        foreach (Transform child in so.transform.children)
        {
            if (!child.sceneObject.isDestroyed)
            {
                Number(child.sceneObject);
            }
        }
    }

    private ObjectEntry WriteObject(SceneObject so, string path)
    {
        if (so.transform.GetType() != typeof(Transform))
        {
            throw new NotSupportedException($"Objects with a {so.transform.GetType().Name} cannot be copied yet ('{so.name}').");
        }
        Transform t = so.transform;
        var entry = new ObjectEntry
        {
            Path = path,
            Id = _ids[so],
            Name = so.name,
            Layer = new DataNumber(so.layer),
            Tag = so.tag,
            Active = so.activeSelf,
            Transform = new TransformEntry
            {
                Position = ValueCodecs.Write(t.localPosition, typeof(Vector3), this),
                Rotation = ValueCodecs.Write(t.localRotation, typeof(Quaternion), this),
                Scale = ValueCodecs.Write(t.localScale, typeof(Vector3), this),
            },
        };
        for (int i = 1; i < so.components.Count; i++)
        {
            Component c = so.components[i];
            if (c.isDestroyed)
            {
                continue;
            }
            (c as ISerializationCallbacks)?.OnBeforeSerialize();
            entry.Components.Add(new ComponentEntry
            {
                Path = $"{path}.components[{entry.Components.Count}]",
                Id = _ids[c],
                Type = c.GetType(),
                TypeName = c.GetType().Name,
                Enabled = c is Behaviour b ? b.enabled : null,
                Fields = ValueCodecs.WriteFields(c, this),
            });
        }
        foreach (Transform child in so.transform.children)
        {
            if (!child.sceneObject.isDestroyed)
            {
                entry.Children.Add(WriteObject(child.sceneObject, $"{path}.children[{entry.Children.Count}]"));
            }
        }
        return entry;
    }

    DataNode IReferenceWriter.WriteReference(object target, Type declared)
    {
        EngineObject? inside = target switch
        {
            Transform t when t.isAttached && _ids.ContainsKey(t.sceneObject) => t.sceneObject,
            EngineObject e when _ids.ContainsKey(e) => e,
            _ => null,
        };
        if (inside != null)
        {
            var reference = new DataObject();
            reference.Add("ref", new DataNumber(_ids[inside]));
            return reference;
        }
        if (!_forFile)
        {
            return new DataLink(target);
        }
        string? path = target is EngineObject asset ? Resources.PathOf(asset is Component { isAttached: true } c ? c.sceneObject : asset) : null;
        if (path == null)
        {
            throw new InvalidOperationException($"A reference to {target} leaves the written objects and is no packaged asset, so it cannot be written to a file.");
        }
        var named = new DataObject();
        named.Add("asset", new DataString(path));
        return named;
    }
}
