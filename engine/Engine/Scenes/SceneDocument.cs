/*
 * Turns scene or template JSON into a tree of plain entries, and turns such a tree back into JSON.
 * Reading runs from DataJson.Parse through SceneDocument.Parse to ObjectEntry.Parse, which calls
 * itself for children and hands transforms, components and overrides to their own entry types. One
 * set of ids travels down that whole path, and the first fault found stops the read with a
 * SceneDataException. Field values and pose parts stay raw DataNode values, so a clean parse says
 * nothing about whether they fit a type. Writing goes the other way: SceneWriter makes a
 * SceneDocument from live objects, ToData turns it into data nodes, and DataJson makes the text.
 */
namespace Engine.Scenes;

/// <summary>
/// A scene or template file, read into entries but not yet into live objects. The same shape serves clones, which
/// write a live tree into a document and build the copy from it.
/// </summary>
public sealed class SceneDocument
{
    public SceneDocument(string file) => File = file;

    /// <summary>The file (resource path or file path) that error messages name.</summary>
    public string File { get; }

    /// <summary>The document's own GUID, when it carries one.</summary>
    public string? Guid { get; set; }

    /// <summary>The root objects, in order.</summary>
    public List<ObjectEntry> Objects { get; } = [];

    /// <summary>
    /// Allowed keys for CheckKeys, which also prints them in its message, so a key read in Parse
    /// must be listed here or files using it are rejected.
    /// </summary>
    private static readonly string[] TopKeys = ["guid", "objects"];

    /// <summary>Reads the document structure. Unknown keys, missing or ill-typed entries and repeated ids fail.</summary>
    public static SceneDocument Parse(DataNode root, string file)
    {
        var doc = new SceneDocument(file);
        DataObject top = root as DataObject ?? throw new SceneDataException(file, null, null, "a scene or template file must hold a JSON object");
        CheckKeys(top, TopKeys, file, null, "");
        if (top.Get("guid") is { } guid)
        {
            // Any text is accepted here; its form as a GUID is not checked.
            doc.Guid = guid is DataString s ? s.Value : throw new SceneDataException(file, null, "guid", "expected a text");
        }
        // A missing key gives null, which fails this pattern just as a wrong kind does, so
        // "objects" is required. An empty array passes and gives a document without objects.
        if (top.Get("objects") is not DataArray objects)
        {
            throw new SceneDataException(file, null, "objects", "expected an array of objects");
        }
        // One set serves the whole file: objects and components at every depth draw ids from the
        // same space, so an object with id 5 and a component with id 5 cannot stand in one file.
        var ids = new HashSet<long>();
        for (int i = 0; i < objects.Count; i++)
        {
            // The index goes into the path, so the second root is known as "objects[1]" in
            // messages and as the prefix of its children's paths.
            doc.Objects.Add(ObjectEntry.Parse(objects[i], file, $"objects[{i}]", ids));
        }
        return doc;
    }

    /// <summary>Parses JSON text into a document.</summary>
    public static SceneDocument Parse(string json, string file) => Parse(DataJson.Parse(json, file), file);

    /// <summary>
    /// What the document's stored fields name as <c>{ "asset": path-or-guid }</c>, in order and once each (the
    /// templates its objects are instances of aside).
    /// </summary>
    public IReadOnlyList<string> NamedAssets()
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // An explicit stack walks the tree depth first in file order, which needs the roots pushed
        // backwards. With roots A (children A1, A2) and B, A is popped first, then A1, A2 and B.
        // The static call matters: Objects.Reverse() would pick List's own method, which reverses
        // the document in place and returns nothing.
        var objects = new Stack<ObjectEntry>(Enumerable.Reverse(Objects));
        while (objects.TryPop(out ObjectEntry? entry))
        {
            foreach (ComponentEntry component in entry.Components)
            {
                CollectAssets(component.Fields, found, seen);
            }
            foreach (OverrideEntry change in entry.Overrides)
            {
                // An override without "fields" holds null here, whereas a component's Fields
                // starts as an empty object and needs no such test.
                if (change.Fields != null)
                {
                    CollectAssets(change.Fields, found, seen);
                }
            }
            // Pushed last to first, so the first child is popped next and the file's order holds.
            for (int i = entry.Children.Count - 1; i >= 0; i--)
            {
                objects.Push(entry.Children[i]);
            }
        }
        return found;
    }

    /// <summary>
    /// Recurses through nested objects and arrays, adding to the shared list and set. Texts,
    /// numbers and other plain values match no case and end the descent.
    /// </summary>
    private static void CollectAssets(DataNode node, List<string> found, HashSet<string> seen)
    {
        switch (node)
        {
            // Must come before the general object case, which would otherwise swallow references.
            // Only an object whose single member is a non-empty "asset" text counts: { "asset":
            // "a" } yields "a", while { "asset": "a", "size": 2 } is walked as ordinary data and
            // yields nothing.
            case DataObject { Count: 1 } one when one.Get("asset") is DataString { Value.Length: > 0 } asset:
                if (seen.Add(asset.Value))
                {
                    found.Add(asset.Value);
                }
                break;
            case DataObject obj:
                foreach (KeyValuePair<string, DataNode> member in obj.Members)
                {
                    CollectAssets(member.Value, found, seen);
                }
                break;
            case DataArray array:
                foreach (DataNode item in array.Items)
                {
                    CollectAssets(item, found, seen);
                }
                break;
        }
    }

    /// <summary>
    /// Rejects keys outside the list, comparing exactly, so "Name" fails where "name" is allowed.
    /// Missing keys are not its concern; each Parse method checks those it requires. With path
    /// "components[1]" and key "kind" the message names "components[1].kind"; an empty path leaves
    /// the bare key.
    /// </summary>
    internal static void CheckKeys(DataObject obj, string[] allowed, string file, string? objectName, string path)
    {
        foreach (KeyValuePair<string, DataNode> member in obj.Members)
        {
            if (Array.IndexOf(allowed, member.Key) < 0)
            {
                string field = path.Length == 0 ? member.Key : $"{path}.{member.Key}";
                throw new SceneDataException(file, objectName, field, $"unknown key \"{member.Key}\" (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Returns null when the entry has no id, and such entries never clash. A present id must be a
    /// whole number; zero and negative numbers pass, as no range is checked.
    /// </summary>
    internal static long? ReadId(DataObject obj, string file, string? objectName, string path, HashSet<long> ids)
    {
        if (obj.Get("id") is not { } node)
        {
            return null;
        }
        if (node is not DataNumber { IsInteger: true } n)
        {
            throw new SceneDataException(file, objectName, Join(path, "id"), "an id must be a whole number");
        }
        // Add both records the id and reports a repeat, so each entry must be read once only per
        // set: reading the same entry again would fail as a duplicate.
        if (!ids.Add(n.Integer))
        {
            throw new SceneDataException(file, objectName, Join(path, "id"), $"the id {n.Integer} is used twice in this file");
        }
        return n.Integer;
    }

    /// <summary>
    /// Builds the dotted field path for messages; an empty path means the key sits directly on the
    /// object, so no leading dot is written.
    /// </summary>
    internal static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    /// <summary>
    /// Null means the key is absent. An empty text is returned as it is, so callers that need
    /// content must test for it, as ComponentEntry.Parse does for "type".
    /// </summary>
    internal static string? ReadText(DataObject obj, string key, string file, string? objectName, string path) =>
        obj.Get(key) switch
        {
            null => null,
            DataString s => s.Value,
            _ => throw new SceneDataException(file, objectName, Join(path, key), "expected a text"),
        };

    /// <summary>
    /// Three outcomes, so that a key left out (null) can be told from a written false.
    /// </summary>
    internal static bool? ReadBool(DataObject obj, string key, string file, string? objectName, string path) =>
        obj.Get(key) switch
        {
            null => null,
            DataBool b => b.Value,
            _ => throw new SceneDataException(file, objectName, Join(path, key), "expected true or false"),
        };
}

/// <summary>One object: its own settings, components and children, or an instance of a template.</summary>
public sealed class ObjectEntry
{
    /// <summary>
    /// Null in this and the other nullable settings means that nothing was stated, which is
    /// different from a stated value equal to the default.
    /// </summary>
    public long? Id { get; set; }
    public string? Name { get; set; }

    /// <summary>A layer name or number.</summary>
    public DataNode? Layer { get; set; }
    public string? Tag { get; set; }
    public bool? Active { get; set; }
    public TransformEntry? Transform { get; set; }
    public List<ComponentEntry> Components { get; } = [];
    public List<ObjectEntry> Children { get; } = [];

    /// <summary>For an instance of a template: the template's resource path or GUID.</summary>
    public DataNode? Template { get; set; }
    /// <summary>
    /// Parse fills this only when Template is set; a file with overrides but no template fails.
    /// </summary>
    public List<OverrideEntry> Overrides { get; } = [];

    /// <summary>Where the entry stands in its file ("objects[0].children[2]"), for messages.</summary>
    public string Path { get; set; } = "";

    /// <summary>
    /// Must list each key that Parse reads below, since CheckKeys runs before most of them are
    /// looked at.
    /// </summary>
    private static readonly string[] Keys = ["id", "name", "layer", "tag", "active", "transform", "components", "children", "template", "overrides"];

    /// <summary>
    /// Reads one object and, by recursion, its subtree. Components and children are accepted beside
    /// a template as well as without one.
    /// </summary>
    internal static ObjectEntry Parse(DataNode node, string file, string path, HashSet<long> ids)
    {
        DataObject obj = node as DataObject ?? throw new SceneDataException(file, null, path, "an object entry must be a JSON object");
        // Read before anything else because later messages name the object by it. No label exists
        // yet, so a fault here is reported with the full path as its field.
        string? name = SceneDocument.ReadText(obj, "name", file, null, path);
        // An unnamed second root is called "objects[1]" in messages. From here on field paths are
        // relative to the object, hence the empty path passed below.
        string label = name ?? path;
        SceneDocument.CheckKeys(obj, Keys, file, label, "");
        var entry = new ObjectEntry
        {
            Path = path,
            Name = name,
            Id = SceneDocument.ReadId(obj, file, label, "", ids),
            Tag = SceneDocument.ReadText(obj, "tag", file, label, ""),
            Active = SceneDocument.ReadBool(obj, "active", file, label, ""),
        };
        if (obj.Get("layer") is { } layer)
        {
            // Accepts a text or a whole number and refuses 1.5 or true. Whether such a layer
            // exists is not checked here.
            if (layer is not (DataString or DataNumber { IsInteger: true }))
            {
                throw new SceneDataException(file, label, "layer", "expected a layer name or number");
            }
            entry.Layer = layer;
        }
        if (obj.Get("transform") is { } transform)
        {
            entry.Transform = TransformEntry.Parse(transform, file, label, "transform");
        }
        if (obj.Get("template") is { } template)
        {
            // Exactly one member is allowed, so a misspelt or extra key beside "asset" fails
            // instead of being ignored.
            if (template is not DataObject t || t.Count != 1 || t.Get("asset") is not DataString { Value.Length: > 0 } asset)
            {
                throw new SceneDataException(file, label, "template", "expected { \"asset\": path-or-guid }");
            }
            // Only the inner text is kept, without its wrapper object; ToData puts the wrapper
            // back.
            entry.Template = asset;
        }
        if (obj.Get("overrides") is { } overrides)
        {
            // Relies on the template block having run already. Because of that order in the code,
            // the order of the two keys in the file does not matter.
            if (entry.Template == null)
            {
                throw new SceneDataException(file, label, "overrides", "overrides belong to a template instance");
            }
            if (overrides is not DataArray list)
            {
                throw new SceneDataException(file, label, "overrides", "expected an array");
            }
            for (int i = 0; i < list.Count; i++)
            {
                // The id set is not passed on: an override's target is an id of the template's
                // file, so it may equal an id used in this one.
                entry.Overrides.Add(OverrideEntry.Parse(list[i], file, label, $"overrides[{i}]"));
            }
        }
        if (obj.Get("components") is { } components)
        {
            if (components is not DataArray list)
            {
                throw new SceneDataException(file, label, "components", "expected an array");
            }
            for (int i = 0; i < list.Count; i++)
            {
                entry.Components.Add(ComponentEntry.Parse(list[i], file, label, $"components[{i}]", ids));
            }
        }
        if (obj.Get("children") is { } children)
        {
            if (children is not DataArray list)
            {
                throw new SceneDataException(file, label, "children", "expected an array");
            }
            for (int i = 0; i < list.Count; i++)
            {
                // The child gets the same id set and a longer path, such as
                // "objects[0].children[2]". It is labelled by its own name or path, not by its
                // parent's name.
                entry.Children.Add(Parse(list[i], file, $"{path}.children[{i}]", ids));
            }
        }
        return entry;
    }
}

/// <summary>The local pose of an object; each part left out keeps its default.</summary>
public sealed class TransformEntry
{
    public DataNode? Position { get; set; }
    public DataNode? Rotation { get; set; }
    public DataNode? Scale { get; set; }

    private static readonly string[] Keys = ["position", "rotation", "scale"];

    /// <summary>
    /// Checks only the shape and the keys. The three parts are kept as raw nodes, null when left
    /// out, so a position of the wrong kind passes here.
    /// </summary>
    internal static TransformEntry Parse(DataNode node, string file, string objectName, string path)
    {
        DataObject obj = node as DataObject ?? throw new SceneDataException(file, objectName, path, "expected an object");
        SceneDocument.CheckKeys(obj, Keys, file, objectName, path);
        return new TransformEntry { Position = obj.Get("position"), Rotation = obj.Get("rotation"), Scale = obj.Get("scale") };
    }
}

/// <summary>One component: its type, id, enabled flag and stored field values.</summary>
public sealed class ComponentEntry
{
    /// <summary>The type's name as the file writes it.</summary>
    public string? TypeName { get; set; }

    /// <summary>The type itself, when it is known already (clones).</summary>
    public Type? Type { get; set; }
    public long? Id { get; set; }
    public bool? Enabled { get; set; }
    /// <summary>
    /// Starts as an empty object and is replaced only when the file has "fields", so readers such
    /// as NamedAssets can walk it without a null test.
    /// </summary>
    public DataObject Fields { get; set; } = new();
    public string Path { get; set; } = "";

    private static readonly string[] Keys = ["id", "type", "enabled", "fields"];

    /// <summary>
    /// Here objectName is the label of the owning object, and path places the component within it,
    /// as in "components[0]". Type stays null after parsing; only TypeName is filled.
    /// </summary>
    internal static ComponentEntry Parse(DataNode node, string file, string objectName, string path, HashSet<long> ids)
    {
        DataObject obj = node as DataObject ?? throw new SceneDataException(file, objectName, path, "a component entry must be a JSON object");
        SceneDocument.CheckKeys(obj, Keys, file, objectName, path);
        var entry = new ComponentEntry
        {
            Path = path,
            Id = SceneDocument.ReadId(obj, file, objectName, path, ids),
            TypeName = SceneDocument.ReadText(obj, "type", file, objectName, path),
            Enabled = SceneDocument.ReadBool(obj, "enabled", file, objectName, path),
        };
        // A missing type and an empty one fail alike. Whether the name stands for a known type is
        // not tested here.
        if (string.IsNullOrEmpty(entry.TypeName))
        {
            throw new SceneDataException(file, objectName, SceneDocument.Join(path, "type"), "a component needs a type");
        }
        if (obj.Get("fields") is { } fields)
        {
            entry.Fields = fields as DataObject ?? throw new SceneDataException(file, objectName, SceneDocument.Join(path, "fields"), "expected an object");
        }
        return entry;
    }
}

/// <summary>A change to an object or component inside a template instance, named by its id in the template's file.</summary>
public sealed class OverrideEntry
{
    /// <summary>
    /// Required, hence not nullable: Parse refuses an override without a whole number here.
    /// </summary>
    public long Target { get; set; }
    /// <summary>
    /// Null when the override changes no stored fields.
    /// </summary>
    public DataObject? Fields { get; set; }
    public bool? Enabled { get; set; }
    public string? Name { get; set; }
    public bool? Active { get; set; }
    public DataNode? Layer { get; set; }
    public string? Tag { get; set; }
    public TransformEntry? Transform { get; set; }
    public string Path { get; set; } = "";

    private static readonly string[] Keys = ["target", "fields", "enabled", "name", "active", "layer", "tag", "transform"];

    /// <summary>
    /// Reads one override. It cannot tell whether the target exists, as the template is not opened
    /// here, and several overrides may name the same target; the caller keeps them in file order.
    /// </summary>
    internal static OverrideEntry Parse(DataNode node, string file, string objectName, string path)
    {
        DataObject obj = node as DataObject ?? throw new SceneDataException(file, objectName, path, "an override must be a JSON object");
        SceneDocument.CheckKeys(obj, Keys, file, objectName, path);
        if (obj.Get("target") is not DataNumber { IsInteger: true } target)
        {
            throw new SceneDataException(file, objectName, SceneDocument.Join(path, "target"), "an override needs the target's id in the template");
        }
        // Settings left out stay null, so only what the file states counts as a change. Layer is
        // taken as a raw node without a check of its kind.
        var entry = new OverrideEntry
        {
            Path = path,
            Target = target.Integer,
            Enabled = SceneDocument.ReadBool(obj, "enabled", file, objectName, path),
            Name = SceneDocument.ReadText(obj, "name", file, objectName, path),
            Active = SceneDocument.ReadBool(obj, "active", file, objectName, path),
            Tag = SceneDocument.ReadText(obj, "tag", file, objectName, path),
            Layer = obj.Get("layer"),
        };
        if (obj.Get("fields") is { } fields)
        {
            entry.Fields = fields as DataObject ?? throw new SceneDataException(file, objectName, SceneDocument.Join(path, "fields"), "expected an object");
        }
        if (obj.Get("transform") is { } transform)
        {
            // The joined path makes an unknown key "size" inside the first override's transform
            // appear as "overrides[0].transform.size".
            entry.Transform = TransformEntry.Parse(transform, file, objectName, SceneDocument.Join(path, "transform"));
        }
        return entry;
    }
}

/// <summary>Writes live objects as scene or template JSON text.</summary>
public static class SceneText
{
    /// <summary>
    /// The JSON text of the trees under the given roots, in the scene file format. References between the written
    /// objects become ids; references to packaged assets become their resource paths; any other outside reference fails.
    /// </summary>
    public static string Write(IReadOnlyList<SceneObject> roots)
    {
        // The entry tree is only a step in between: it lives until ToData has turned it into
        // nodes, and the writer's extra result is not needed.
        SceneDocument document = SceneWriter.Write(roots, "written objects", out _, forFile: true);
        return DataJson.Write(ToData(document));
    }

    /// <summary>
    /// The JSON text of a settings asset: its GUID (when it has one), its type and every stored field. References
    /// to packaged assets become their resource paths; any other reference fails.
    /// </summary>
    public static string WriteAsset(ScriptableAsset asset)
    {
        // The null check comes first, so a null asset fails before any callback. OnBeforeSerialize
        // must then run before WriteFields, so that whatever the asset stores in its fields there
        // reaches the text.
        ArgumentNullException.ThrowIfNull(asset);
        (asset as ISerializationCallbacks)?.OnBeforeSerialize();
        var top = new DataObject();
        if (asset.assetGuid != null)
        {
            top.Add("guid", new DataString(asset.assetGuid));
        }
        // Uses the run-time type of the asset, so a derived asset passed as its base type is
        // written under its own name.
        top.Add("type", new DataString(TypeRegistry.NameOf(asset.GetType())));
        top.Add("fields", ValueCodecs.WriteFields(asset, AssetPaths.Instance));
        return DataJson.Write(top);
    }

    /// <summary>Writes references as the resource paths of packaged assets.</summary>
    private sealed class AssetPaths : IReferenceWriter
    {
        /// <summary>
        /// Holds no state, so one instance can serve all writes.
        /// </summary>
        public static readonly AssetPaths Instance = new();

        public DataNode WriteReference(object target, Type declared)
        {
            // An attached component is looked up through the scene object that carries it, so a
            // reference to a component of a packaged object yields that object's path. A target
            // that is no EngineObject has no path and ends in the exception below.
            string? path = target is EngineObject asset ? Resources.PathOf(asset is Component { isAttached: true } c ? c.sceneObject : asset) : null;
            if (path == null)
            {
                throw new InvalidOperationException($"A reference to {target} is no packaged asset, so it cannot be written to a file.");
            }
            var named = new DataObject();
            // The single "asset" member is the same shape that CollectAssets recognises as a
            // reference.
            named.Add("asset", new DataString(path));
            return named;
        }
    }

    /// <summary>
    /// Builds the node tree for a document. "objects" is written even when empty, because Parse
    /// refuses a document without it.
    /// </summary>
    internal static DataObject ToData(SceneDocument document)
    {
        var top = new DataObject();
        if (document.Guid != null)
        {
            top.Add("guid", new DataString(document.Guid));
        }
        var objects = new DataArray();
        foreach (ObjectEntry entry in document.Objects)
        {
            objects.Add(ToData(entry));
        }
        top.Add("objects", objects);
        return top;
    }

    /// <summary>
    /// Converts one object and its subtree, leaving out values that equal the default to keep the
    /// text short. Nodes already held by the entry, such as positions and fields, are put into the
    /// result without being rebuilt.
    /// </summary>
    private static DataObject ToData(ObjectEntry entry)
    {
        var obj = new DataObject();
        if (entry.Id is { } id)
        {
            obj.Add("id", new DataNumber(id));
        }
        if (entry.Name != null)
        {
            obj.Add("name", new DataString(entry.Name));
        }
        // Layer 0 is left out as the default. Another number is written by its layer name if it
        // has one, else as the number: if layer 8 is named "Water" the file says "Water", and an
        // unnamed 9 stays 9. A layer held as text gets an empty name here and is written
        // unchanged.
        if (entry.Layer is { } layer && !(layer is DataNumber { Integer: 0 }))
        {
            string name = layer is DataNumber n ? LayerMask.LayerToName((int)n.Integer) : "";
            obj.Add("layer", name.Length > 0 ? new DataString(name) : layer);
        }
        if (entry.Tag is { } tag && tag != Tags.Untagged)
        {
            obj.Add("tag", new DataString(tag));
        }
        // Null and true both write nothing, so only an inactive object carries the key.
        if (entry.Active == false)
        {
            obj.Add("active", DataBool.False);
        }
        // Writes an empty object when the entry has a transform with no parts set;
        // TransformEntry.Parse accepts that and yields three nulls.
        if (entry.Transform is { } t)
        {
            var transform = new DataObject();
            if (t.Position != null) transform.Add("position", t.Position);
            if (t.Rotation != null) transform.Add("rotation", t.Rotation);
            if (t.Scale != null) transform.Add("scale", t.Scale);
            obj.Add("transform", transform);
        }
        // Restores the { "asset": ... } wrapper that ObjectEntry.Parse removed.
        if (entry.Template is DataString template)
        {
            var asset = new DataObject();
            asset.Add("asset", template);
            obj.Add("template", asset);
        }
        if (entry.Components.Count > 0)
        {
            var components = new DataArray();
            foreach (ComponentEntry c in entry.Components)
            {
                var component = new DataObject();
                if (c.Id is { } cid)
                {
                    component.Add("id", new DataNumber(cid));
                }
                // A known Type wins over the stored name. When Type is null, TypeName must be set,
                // as ComponentEntry.Parse ensures for entries read from a file.
                component.Add("type", new DataString(c.Type != null ? TypeRegistry.NameOf(c.Type) : c.TypeName!));
                if (c.Enabled == false)
                {
                    component.Add("enabled", DataBool.False);
                }
                // Empty fields can be dropped without loss, since a parsed component without the
                // key gets an empty object again.
                if (c.Fields.Count > 0)
                {
                    component.Add("fields", c.Fields);
                }
                components.Add(component);
            }
            obj.Add("components", components);
        }
        if (entry.Children.Count > 0)
        {
            var children = new DataArray();
            foreach (ObjectEntry child in entry.Children)
            {
                // Recurses in list order, so children keep their order when the text is read back.
                children.Add(ToData(child));
            }
            obj.Add("children", children);
        }
        return obj;
    }
}
