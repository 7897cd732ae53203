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

    private const HideFlags NotSaved = HideFlags.DontSaveInEditor | HideFlags.DontSaveInBuild;

    /// <summary>Whether an object or component is left out: destroyed ones always, unsaved ones from files.</summary>
    private bool Skipped(EngineObject o) => o.isDestroyed || (_forFile && (o.hideFlags & NotSaved) != 0);

    private void Number(SceneObject so)
    {
        _ids[so] = _ids.Count + 1;
        for (int i = 1; i < so.components.Count; i++)
        {
            Component c = so.components[i];
            if (!Skipped(c))
            {
                _ids[c] = _ids.Count + 1;
            }
        }
        foreach (Transform child in so.transform.children)
        {
            if (!Skipped(child.sceneObject))
            {
                Number(child.sceneObject);
            }
        }
    }

    private ObjectEntry WriteObject(SceneObject so, string path)
    {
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
        // A derived transform is written first, as a component of its own type, so that it is in place before the rest.
        int first = t.GetType() == typeof(Transform) ? 1 : 0;
        for (int i = first; i < so.components.Count; i++)
        {
            Component c = so.components[i];
            if (Skipped(c))
            {
                continue;
            }
            (c as ISerializationCallbacks)?.OnBeforeSerialize();
            entry.Components.Add(new ComponentEntry
            {
                Path = $"{path}.components[{entry.Components.Count}]",
                Id = _ids.TryGetValue(c, out long id) ? id : null,
                Type = c.GetType(),
                TypeName = c.GetType().Name,
                Enabled = c is Behaviour b ? b.enabled : null,
                Fields = ValueCodecs.WriteFields(c, this),
            });
        }
        foreach (Transform child in so.transform.children)
        {
            if (!Skipped(child.sceneObject))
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
            // An object id read into a field that can hold the object gives the object: say it was its transform.
            if (target is Transform && !typeof(Transform).IsAssignableFrom(declared))
            {
                reference.Add("transform", new DataBool(true));
            }
            return reference;
        }
        if (!_forFile)
        {
            return new DataLink(target);
        }
        if (target is EngineObject unsaved && (unsaved.hideFlags & NotSaved) != 0)
        {
            return DataNull.Instance; // what is never saved cannot be referred to by what is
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
