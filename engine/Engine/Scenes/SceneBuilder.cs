namespace Engine.Scenes;

/// <summary>
/// Builds live objects from a <see cref="SceneDocument"/>, dormant: nothing wakes until the caller activates the roots.
/// Order: construct every object and component (data-made components get <c>Reset</c>), then set every stored field
/// (so references may point forwards), then template overrides, then the after-read callbacks.
/// </summary>
internal sealed class SceneBuilder : IReferenceResolver
{
    /// <summary>The ids of one file: a scene, a template instance, or a clone.</summary>
    private sealed class Scope(string file)
    {
        public string File { get; } = file;
        public Dictionary<long, EngineObject> Ids { get; } = [];

        /// <summary>Active flags that an instance's overrides give objects of the template, applied as they are built.</summary>
        public Dictionary<long, bool> ActiveOverrides { get; } = [];
    }

    private readonly bool _reset;
    private readonly Scene? _scene;
    private readonly List<Action> _injections = [];
    private readonly List<Component> _built = [];
    private readonly List<string> _templateChain = [];
    private readonly List<SceneObject> _createdRoots = [];
    private Scope _current = null!;

    private SceneBuilder(bool reset, Scene? scene)
    {
        _reset = reset;
        _scene = scene;
    }

    /// <summary>The built roots, in document order, and the ids of the document's own objects and components.</summary>
    internal sealed record Result(List<SceneObject> Roots, IReadOnlyDictionary<long, EngineObject> Ids, List<Component> Components);

    /// <summary>
    /// Builds the document's objects. Roots go into <paramref name="scene"/> (none: they belong to no scene, as loaded
    /// templates do). With <paramref name="reset"/> (data from files) each component gets its editor defaults first;
    /// clones pass false. A failure destroys what was built and rethrows.
    /// </summary>
    public static Result Build(SceneDocument document, Scene? scene, bool reset)
    {
        var builder = new SceneBuilder(reset, scene);
        var scope = new Scope(document.File);
        var roots = new List<SceneObject>();
        try
        {
            foreach (ObjectEntry entry in document.Objects)
            {
                roots.Add(builder.Construct(entry, null, scope, null));
            }
            foreach (Action injection in builder._injections)
            {
                injection();
            }
            foreach (Component component in builder._built)
            {
                if (component is ISerializationCallbacks callbacks)
                {
                    callbacks.OnAfterDeserialize();
                }
            }
        }
        catch
        {
            // Roots of entries that failed half-way are not in the result yet; every one made goes.
            foreach (SceneObject root in builder._createdRoots)
            {
                EngineObject.DestroyImmediate(root);
            }
            throw;
        }
        return new Result(roots, scope.Ids, builder._built);
    }

    /// <summary>
    /// Builds one entry. The active flag is fixed when the object is made, because setting it later on a dormant root
    /// would wake it: <paramref name="forcedActive"/> (from an enclosing instance) wins over this scope's overrides,
    /// which win over the entry's own flag.
    /// </summary>
    private SceneObject Construct(ObjectEntry entry, SceneObject? parent, Scope scope, bool? forcedActive)
    {
        SceneObject so;
        // An entry without a name is told by its place and id in the file, not by the name its object gets.
        string label = entry.Name ?? (entry.Id is { } own ? $"{entry.Path} (id {own})" : entry.Path);
        bool? active = forcedActive
            ?? (entry.Id is { } id && scope.ActiveOverrides.TryGetValue(id, out bool overridden) ? overridden : (bool?)null)
            ?? entry.Active;
        if (entry.Template != null)
        {
            so = ConstructTemplateInstance(entry, parent, scope, label, active);
        }
        else
        {
            so = new SceneObject(entry.Name ?? "New Object", active ?? true, parent == null ? _scene : null);
            if (parent == null)
            {
                _createdRoots.Add(so);
            }
            else
            {
                so.transform.SetParent(parent.transform, false);
            }
            ApplyObjectSettings(so, entry.Layer, entry.Tag, entry.Transform, scope, label);
        }
        Register(scope, entry.Id, so, label, "id");

        foreach (ComponentEntry component in entry.Components)
        {
            ConstructComponent(so, component, scope, label);
        }
        AddRequiredComponents(so);
        foreach (ObjectEntry child in entry.Children)
        {
            Construct(child, so, scope, null);
        }
        return so;
    }

    /// <summary>Components that a file's components require but the file leaves out are added, as code adding them would.</summary>
    private void AddRequiredComponents(SceneObject so)
    {
        for (int i = 1; i < so.components.Count; i++)
        {
            foreach (Type required in RequireComponentAttribute.RequiredBy(so.components[i].GetType()))
            {
                if (so.GetComponent(required) == null && !typeof(Transform).IsAssignableFrom(required))
                {
                    Component added = so.AddComponentSilently(required);
                    _built.Add(added);
                    if (_reset && added is ScriptComponent script)
                    {
                        script.InvokeReset();
                    }
                }
            }
        }
    }

    private SceneObject ConstructTemplateInstance(ObjectEntry entry, SceneObject? parent, Scope scope, string label, bool? active)
    {
        (SceneDocument template, string templateFile) = LoadTemplate(entry.Template!, scope, label);
        if (template.Objects.Count != 1)
        {
            throw new SceneDataException(templateFile, null, "objects", $"a template holds exactly one root object, not {template.Objects.Count}");
        }
        if (_templateChain.Contains(templateFile))
        {
            throw new SceneDataException(scope.File, label, "template", $"the template \"{templateFile}\" contains itself");
        }
        _templateChain.Add(templateFile);
        var inner = new Scope(templateFile);
        foreach (OverrideEntry change in entry.Overrides)
        {
            if (change.Active is { } overridden)
            {
                inner.ActiveOverrides[change.Target] = overridden;
            }
        }
        SceneObject so = Construct(template.Objects[0], parent, inner, active);
        _templateChain.RemoveAt(_templateChain.Count - 1);

        if (entry.Name != null)
        {
            so.name = entry.Name;
        }
        ApplyObjectSettings(so, entry.Layer, entry.Tag, entry.Transform, scope, label);
        foreach (OverrideEntry change in entry.Overrides)
        {
            _injections.Add(() => ApplyOverride(change, inner, scope, label));
        }
        return so;
    }

    private static (SceneDocument, string) LoadTemplate(DataNode asset, Scope scope, string label)
    {
        string text = ((DataString)asset).Value;
        string? path = text;
        if (AssetGuids.IsGuid(text))
        {
            path = AssetGuids.Resolver?.Invoke(text);
            if (string.IsNullOrEmpty(path))
            {
                throw new SceneDataException(scope.File, label, "template", $"no resource has the GUID {text}");
            }
        }
        SceneDocument? document = TemplateAssets.GetDocument(path);
        if (document == null)
        {
            throw new SceneDataException(scope.File, label, "template", $"there is no template \"{path}\"");
        }
        return (document, document.File);
    }

    private void ApplyOverride(OverrideEntry change, Scope inner, Scope outer, string instanceLabel)
    {
        if (!inner.Ids.TryGetValue(change.Target, out EngineObject? target))
        {
            throw new SceneDataException(outer.File, instanceLabel, $"{change.Path}.target",
                $"the template \"{inner.File}\" has no object or component with id {change.Target}");
        }
        switch (target)
        {
            case SceneObject so:
                if (change.Fields != null || change.Enabled != null)
                {
                    throw new SceneDataException(outer.File, instanceLabel, change.Path, $"the target {change.Target} is an object; fields and enabled belong to components");
                }
                if (change.Name != null)
                {
                    so.name = change.Name;
                }
                // An overridden active flag was applied when the object was built.
                ApplyObjectSettings(so, change.Layer, change.Tag, change.Transform, outer, instanceLabel);
                break;
            case Component component:
                if (change.Name != null || change.Active != null || change.Layer != null || change.Tag != null || change.Transform != null)
                {
                    throw new SceneDataException(outer.File, instanceLabel, change.Path, $"the target {change.Target} is a component; only fields and enabled apply");
                }
                if (change.Enabled is { } enabled)
                {
                    SetEnabledDormant(component, enabled, outer, instanceLabel, change.Path);
                }
                if (change.Fields != null)
                {
                    ReadContext context = ContextFor(outer, component.sceneObject.name);
                    _current = outer;
                    ValueCodecs.ReadFields(component, change.Fields, context);
                }
                break;
        }
    }

    private void ConstructComponent(SceneObject so, ComponentEntry entry, Scope scope, string label)
    {
        Type type = entry.Type ?? ResolveType(entry, scope, label);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new SceneDataException(scope.File, label, $"{entry.Path}.type", $"{type.Name} is not a concrete component type");
        }
        Component component;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // A derived transform (a layout rectangle) takes the plain one's place; the plain pose is the "transform" entry.
            if (type == typeof(Transform) || so.transform.GetType() != typeof(Transform))
            {
                throw new SceneDataException(scope.File, label, $"{entry.Path}.type", "an object has one transform; its pose is the object's \"transform\" entry");
            }
            component = Transform.Replace(so, type);
        }
        else
        {
            component = so.AddComponentSilently(type);
        }
        _built.Add(component);
        Register(scope, entry.Id, component, label, $"{entry.Path}.id");
        if (_reset && component is ScriptComponent script)
        {
            script.InvokeReset();
        }
        if (entry.Enabled is { } enabled)
        {
            SetEnabledDormant(component, enabled, scope, label, entry.Path);
        }
        if (entry.Fields.Count > 0)
        {
            _injections.Add(() =>
            {
                _current = scope;
                ValueCodecs.ReadFields(component, entry.Fields, ContextFor(scope, label));
            });
        }
    }

    private static Type ResolveType(ComponentEntry entry, Scope scope, string objectName)
    {
        try
        {
            return TypeRegistry.Resolve(entry.TypeName!);
        }
        catch (KeyNotFoundException e)
        {
            throw new SceneDataException(scope.File, objectName, $"{entry.Path}.type", e.Message);
        }
    }

    private static void SetEnabledDormant(Component component, bool enabled, Scope scope, string objectName, string path)
    {
        if (component is Behaviour behaviour)
        {
            behaviour.SetEnabledSilently(enabled);
        }
        else if (!enabled)
        {
            throw new SceneDataException(scope.File, objectName, $"{path}.enabled", $"{component.GetType().Name} cannot be disabled");
        }
    }

    private void ApplyObjectSettings(SceneObject so, DataNode? layer, string? tag, TransformEntry? transform, Scope scope, string label)
    {
        ReadContext context = ContextFor(scope, label);
        if (layer != null)
        {
            so.layer = EngineValueCodecs.ReadLayer(layer, context, "layer");
        }
        if (tag != null)
        {
            if (!Tags.IsDefined(tag))
            {
                throw context.Error("tag", $"the tag \"{tag}\" is not defined");
            }
            so.tag = tag;
        }
        if (transform != null)
        {
            Transform t = so.transform;
            if (transform.Position != null)
            {
                t.localPosition = (Vector3)ValueCodecs.Read(transform.Position, typeof(Vector3), context, "transform.position")!;
            }
            if (transform.Rotation != null)
            {
                t.localRotation = (Quaternion)ValueCodecs.Read(transform.Rotation, typeof(Quaternion), context, "transform.rotation")!;
            }
            if (transform.Scale != null)
            {
                t.localScale = (Vector3)ValueCodecs.Read(transform.Scale, typeof(Vector3), context, "transform.scale")!;
            }
        }
    }

    private static void Register(Scope scope, long? id, EngineObject obj, string label, string field)
    {
        if (id is { } value && !scope.Ids.TryAdd(value, obj))
        {
            throw new SceneDataException(scope.File, label, field, $"the id {value} is used twice in this file");
        }
    }

    private ReadContext ContextFor(Scope scope, string objectName) =>
        new(scope.File, this) { ObjectName = objectName };

    object? IReferenceResolver.ResolveRef(long id, Type wanted, ReadContext context, string field)
    {
        if (!_current.Ids.TryGetValue(id, out EngineObject? target))
        {
            throw context.Error(field, $"no object or component in this file has the id {id}");
        }
        return Convert(target, wanted, context, field, $"the id {id}");
    }

    object? IReferenceResolver.ResolveAsset(string pathOrGuid, Type wanted, ReadContext context, string field) =>
        ResolveAssetReference(pathOrGuid, wanted, context, field);

    /// <summary>The asset that <c>{ "asset": path-or-guid }</c> names, as the field's type; fails when there is none.</summary>
    internal static object ResolveAssetReference(string pathOrGuid, Type wanted, ReadContext context, string field)
    {
        string? path = pathOrGuid;
        if (AssetGuids.IsGuid(pathOrGuid))
        {
            path = AssetGuids.Resolver?.Invoke(pathOrGuid);
            if (string.IsNullOrEmpty(path))
            {
                throw context.Error(field, $"no resource has the GUID {pathOrGuid}");
            }
        }
        Type asked = wanted.IsInterface || wanted == typeof(object) ? typeof(EngineObject) : wanted;
        object? asset = Resources.Load(path, asked);
        if (asset == null || !wanted.IsInstanceOfType(asset))
        {
            throw context.Error(field, $"there is no asset \"{path}\" of type {wanted.Name}");
        }
        return asset;
    }

    /// <summary>A referenced object as the field's type: an object stands for its component of that type, and a component for its object.</summary>
    internal static object Convert(EngineObject target, Type wanted, ReadContext context, string field, string what)
    {
        if (wanted.IsInstanceOfType(target))
        {
            return target;
        }
        if (target is SceneObject so && (typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface))
        {
            return (object?)so.GetComponent(wanted)
                ?? throw context.Error(field, $"{what} names the object \"{so.name}\", which has no {wanted.Name}");
        }
        if (target is Component component && wanted.IsAssignableFrom(typeof(SceneObject)))
        {
            return component.sceneObject;
        }
        throw context.Error(field, $"{what} names a {target.GetType().Name}, which cannot be stored in a field of type {wanted.Name}");
    }
}
