using System.Reflection;
using System.Reflection.Metadata;

namespace Engine.Scenes;

/// <summary>
/// Reads which types of an assembly are storable (concrete, not generic, a component or a settings asset) from its
/// type tables, without loading a type: a type's line of base types is followed through the tables of the assemblies
/// it runs through, up to the engine's <see cref="Component"/> or <see cref="ScriptableAsset"/>.
/// </summary>
internal static class StorableTypeTable
{
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;
    private static readonly string[] Roots = [typeof(Component).FullName!, typeof(ScriptableAsset).FullName!];

    /// <summary>
    /// The full names (nested types with "+") of the assembly's storable types, in table order; null when the
    /// assembly's tables cannot be read in place.
    /// </summary>
    public static IReadOnlyList<string>? Names(Assembly assembly)
    {
        if (Table.Of(assembly) is not { } table)
        {
            return null;
        }
        var names = new List<string>();
        MetadataReader reader = table.Reader;
        foreach (TypeDefinitionHandle handle in reader.TypeDefinitions)
        {
            TypeDefinition type = reader.GetTypeDefinition(handle);
            if ((type.Attributes & TypeAttributes.Abstract) != 0 || type.GetGenericParameters().Count > 0)
            {
                continue;
            }
            if (table.DerivesFromRoot(handle, depth: 0))
            {
                names.Add(table.FullName(handle));
            }
        }
        return names;
    }

    // One assembly's tables: its reader, its top-level types by name and what is known of its types' lines.
    private sealed class Table
    {
        // Tables stay as long as their assembly: the process's assemblies are not unloaded.
        private static readonly Dictionary<Assembly, Table?> Known = [];
        private static readonly Lock KnownGate = new();

        private readonly Assembly _assembly;
        private readonly Dictionary<(string ns, string name), TypeDefinitionHandle> _topLevel = [];
        // Filled from whichever thread reads a line (a scan holds the registry's lock; a test may read beside it): the
        // answers do not change, so two threads that work one out both write the same.
        private readonly System.Collections.Concurrent.ConcurrentDictionary<TypeDefinitionHandle, bool> _derives = new();

        private Table(Assembly assembly, MetadataReader reader)
        {
            _assembly = assembly;
            Reader = reader;
            foreach (TypeDefinitionHandle handle in reader.TypeDefinitions)
            {
                TypeDefinition type = reader.GetTypeDefinition(handle);
                if (type.GetDeclaringType().IsNil)
                {
                    _topLevel.TryAdd((reader.GetString(type.Namespace), reader.GetString(type.Name)), handle);
                }
            }
        }

        public MetadataReader Reader { get; }

        public static unsafe Table? Of(Assembly assembly)
        {
            lock (KnownGate)
            {
                if (Known.TryGetValue(assembly, out Table? known)) return known;
                Table? table = !assembly.IsDynamic && assembly.TryGetRawMetadata(out byte* blob, out int length)
                    ? new Table(assembly, new MetadataReader(blob, length))
                    : null;
                Known[assembly] = table;
                return table;
            }
        }

        public string FullName(TypeDefinitionHandle handle)
        {
            TypeDefinition type = Reader.GetTypeDefinition(handle);
            string name = Reader.GetString(type.Name);
            TypeDefinitionHandle outer = type.GetDeclaringType();
            if (!outer.IsNil) return FullName(outer) + "+" + name;
            string ns = Reader.GetString(type.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        /// <summary>Whether the type is one of the roots or has one among its base types.</summary>
        public bool DerivesFromRoot(TypeDefinitionHandle handle, int depth)
        {
            if (_derives.TryGetValue(handle, out bool known)) return known;
            // A line of base types cannot run in a circle in a loadable assembly; a damaged one ends here.
            if (depth > 64) return false;
            bool derives;
            if (_assembly == EngineAssembly && Array.IndexOf(Roots, FullName(handle)) >= 0)
            {
                derives = true;
            }
            else
            {
                EntityHandle baseType = Reader.GetTypeDefinition(handle).BaseType;
                derives = !baseType.IsNil && BaseDerives(baseType, depth + 1);
            }
            _derives[handle] = derives;
            return derives;
        }

        private bool BaseDerives(EntityHandle baseType, int depth)
        {
            switch (baseType.Kind)
            {
                case HandleKind.TypeDefinition:
                    return DerivesFromRoot((TypeDefinitionHandle)baseType, depth);
                case HandleKind.TypeReference:
                    return Resolve((TypeReferenceHandle)baseType, depth) is var (table, handle) && table.DerivesFromRoot(handle, depth);
                case HandleKind.TypeSpecification:
                    {
                        // A generic base type: the line goes on through its generic definition.
                        TypeSpecification spec = Reader.GetTypeSpecification((TypeSpecificationHandle)baseType);
                        BlobReader blob = Reader.GetBlobReader(spec.Signature);
                        if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return false;
                        blob.ReadSignatureTypeCode(); // class or value type
                        EntityHandle definition = blob.ReadTypeHandle();
                        return definition.Kind != HandleKind.TypeSpecification && BaseDerives(definition, depth);
                    }
                default:
                    return false;
            }
        }

        // The table and type a reference names; null when it lies in an assembly that does not use the engine (its
        // types cannot derive from the engine's) or cannot be found.
        private (Table, TypeDefinitionHandle)? Resolve(TypeReferenceHandle handle, int depth)
        {
            if (depth > 64) return null;
            TypeReference reference = Reader.GetTypeReference(handle);
            string name = Reader.GetString(reference.Name);
            switch (reference.ResolutionScope.Kind)
            {
                case HandleKind.TypeReference:
                    {
                        if (Resolve((TypeReferenceHandle)reference.ResolutionScope, depth + 1) is not var (table, outer)) return null;
                        foreach (TypeDefinitionHandle nested in table.Reader.GetTypeDefinition(outer).GetNestedTypes())
                        {
                            if (table.Reader.StringComparer.Equals(table.Reader.GetTypeDefinition(nested).Name, name)) return (table, nested);
                        }
                        return null;
                    }
                case HandleKind.AssemblyReference:
                    {
                        AssemblyName assemblyName = Reader.GetAssemblyReference((AssemblyReferenceHandle)reference.ResolutionScope).GetAssemblyName();
                        if (Referenced(assemblyName) is not { } assembly || Of(assembly) is not { } table) return null;
                        return table._topLevel.TryGetValue((Reader.GetString(reference.Namespace), name), out TypeDefinitionHandle found)
                            ? (table, found)
                            : null;
                    }
                case HandleKind.ModuleDefinition:
                    return _topLevel.TryGetValue((Reader.GetString(reference.Namespace), name), out TypeDefinitionHandle own) ? (this, own) : null;
                default:
                    return null;
            }
        }

        // The assemblies that references name, by name: null for one that does not use the engine or cannot be had.
        private static readonly Dictionary<string, Assembly?> ByName = new(StringComparer.Ordinal);

        // The loaded assembly of that name that uses the engine (loaded now when it is not yet); null for any other.
        private static Assembly? Referenced(AssemblyName name)
        {
            if (name.Name is not { } text) return null;
            lock (KnownGate)
            {
                if (ByName.TryGetValue(text, out Assembly? known)) return known;
            }
            Assembly? found = Find(name);
            lock (KnownGate)
            {
                ByName[text] = found;
            }
            return found;
        }

        private static Assembly? Find(AssemblyName name)
        {
            Assembly? assembly = null;
            foreach (Assembly loaded in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!loaded.IsDynamic && string.Equals(loaded.GetName().Name, name.Name, StringComparison.Ordinal))
                {
                    assembly = loaded;
                    break;
                }
            }
            if (assembly == null)
            {
                try
                {
                    assembly = Assembly.Load(name);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    return null;
                }
            }
            return StartupHooks.UsesEngine(assembly) ? assembly : null;
        }
    }
}
