using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>The three moments at which the host runs start-up hooks.</summary>
public enum StartupGroup
{
    /// <summary>Right after the code has loaded, before anything else.</summary>
    AfterCodeLoad,

    /// <summary>Just before the first scene loads.</summary>
    BeforeFirstScene,

    /// <summary>After the first scene has loaded and woken.</summary>
    AfterFirstScene,
}

/// <summary>
/// Marks a static method without parameters as a start-up hook of one group. Hooks of one group run in no fixed
/// order; the groups run in the order of <see cref="StartupGroup"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class StartupHookAttribute(StartupGroup group) : Attribute
{
    public StartupGroup Group { get; } = group;
}

/// <summary>Finds and runs start-up hooks. The host calls <see cref="Run(StartupGroup)"/> once per group.</summary>
public static class StartupHooks
{
    private static readonly Assembly EngineAssembly = typeof(StartupHooks).Assembly;

    // The code-load hooks a preparing worker runs while the host opens its window (null when none run there), and
    // whether this thread is the one running them.
    private static volatile Task? s_codeLoadRunning;
    [ThreadStatic] private static bool s_runningCodeLoadHere;

    /// <summary>
    /// The gate before what the code-load hooks fill in (the resource loaders, the GUID map, the string tables): while
    /// a preparing worker runs them, any other thread that reads what they fill waits here until they are done; the
    /// worker itself passes. Returns at once when no hooks run off the main thread, or once they have.
    /// </summary>
    public static void AwaitCodeLoad()
    {
        Task? running = s_codeLoadRunning;
        if (running == null || s_runningCodeLoadHere) return;
        try
        {
            running.Wait();
        }
        catch (AggregateException)
        {
            // A failed run is reported where the boot takes its result.
        }
        Interlocked.CompareExchange(ref s_codeLoadRunning, null, running);
    }

    /// <summary>
    /// Starts, once <paramref name="found"/> ends, a worker that runs the code-load hooks of the given assemblies; the
    /// gate (<see cref="AwaitCodeLoad"/>) closes now, before this returns, and opens when they have run. The task
    /// gives the assemblies whose code-load hooks ran, so the boot runs no hook twice.
    /// </summary>
    internal static Task<Assembly[]> RunCodeLoadBeside(Task<List<Assembly>> found)
    {
        var run = found.ContinueWith(static found =>
        {
            s_runningCodeLoadHere = true;
            try
            {
                Assembly[] assemblies = [.. found.Result];
                Run(StartupGroup.AfterCodeLoad, assemblies);
                return assemblies;
            }
            finally
            {
                s_runningCodeLoadHere = false;
            }
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        s_codeLoadRunning = run;
        return run;
    }

    /// <summary>
    /// Runs every hook of the group found in the loaded assemblies that use the engine. A hook that throws is logged
    /// and the others still run, so one broken subsystem does not stop the app from starting.
    /// </summary>
    public static int Run(StartupGroup group) => Run(group, AppDomain.CurrentDomain.GetAssemblies());

    /// <summary>Runs the hooks of the group found in the given assemblies (after any a preparing worker runs); returns how many ran.</summary>
    public static int Run(StartupGroup group, IEnumerable<Assembly> assemblies)
    {
        AwaitCodeLoad();
        int count = 0;
        foreach (MethodInfo method in Find(group, assemblies))
        {
            count++;
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Debug.LogException(e.InnerException);
            }
        }
        return count;
    }

    /// <summary>The hooks of a group in the given assemblies. A marked method that is not static or takes parameters is an error.</summary>
    public static IReadOnlyList<MethodInfo> Find(StartupGroup group, IEnumerable<Assembly> assemblies)
    {
        var found = new List<MethodInfo>();
        foreach (Assembly assembly in assemblies)
        {
            foreach ((MethodInfo method, StartupGroup markedGroup) in MarkedMethods(assembly))
            {
                if (markedGroup != group)
                {
                    continue;
                }
                if (!method.IsStatic || method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                {
                    throw new InvalidOperationException(
                        $"Start-up hook {method.DeclaringType?.FullName}.{method.Name} must be a static method without parameters.");
                }
                found.Add(method);
            }
        }
        return found;
    }

    // The marked methods of each assembly, of every group, in declaration order. An assembly's code does not change
    // once loaded, so it is read once rather than once per group; the table lets a collectible assembly go.
    private static readonly ConditionalWeakTable<Assembly, (MethodInfo method, StartupGroup group)[]> Marked = new();

    private static (MethodInfo method, StartupGroup group)[] MarkedMethods(Assembly assembly)
    {
        if (!UsesEngine(assembly))
        {
            return [];
        }
        return Marked.GetValue(assembly, static a => MarkedFromMetadata(a) ?? MarkedByReflection(a));
    }

    // Reads the assembly's table of attributes, which lists every use of the mark, instead of asking every method of
    // every type for its attributes: the app's assembly has tens of thousands of methods and a few dozen hooks.
    // Null when the assembly's metadata cannot be read in place.
    internal static unsafe (MethodInfo, StartupGroup)[]? MarkedFromMetadata(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length))
        {
            return null;
        }
        var reader = new MetadataReader(blob, length);
        var marked = new List<(MethodInfo, StartupGroup)>();
        foreach (CustomAttributeHandle handle in reader.CustomAttributes)
        {
            CustomAttribute attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsMark(reader, attribute.Constructor))
            {
                continue;
            }
            var method = assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) as MethodInfo;
            if (method?.GetCustomAttribute<StartupHookAttribute>() is { } mark)
            {
                marked.Add((method, mark.Group));
            }
        }
        return marked.ToArray();
    }

    private static bool IsMark(MetadataReader reader, EntityHandle constructor)
    {
        switch (constructor.Kind)
        {
            case HandleKind.MemberReference:
                {
                    EntityHandle parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                    if (parent.Kind != HandleKind.TypeReference) return false;
                    TypeReference type = reader.GetTypeReference((TypeReferenceHandle)parent);
                    return reader.StringComparer.Equals(type.Name, nameof(StartupHookAttribute))
                        && reader.StringComparer.Equals(type.Namespace, typeof(StartupHookAttribute).Namespace!);
                }
            case HandleKind.MethodDefinition:
                {
                    TypeDefinition type = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                    return reader.StringComparer.Equals(type.Name, nameof(StartupHookAttribute))
                        && reader.StringComparer.Equals(type.Namespace, typeof(StartupHookAttribute).Namespace!);
                }
            default:
                return false;
        }
    }

    internal static (MethodInfo, StartupGroup)[] MarkedByReflection(Assembly assembly)
    {
        var marked = new List<(MethodInfo, StartupGroup)>();
        foreach (Type type in LoadableTypes(assembly))
        {
            const BindingFlags Flags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public
                | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (MethodInfo method in type.GetMethods(Flags))
            {
                if (method.GetCustomAttribute<StartupHookAttribute>() is { } mark)
                {
                    marked.Add((method, mark.Group));
                }
            }
        }
        return marked.ToArray();
    }

    internal static bool UsesEngine(Assembly assembly)
    {
        if (assembly == EngineAssembly)
        {
            return true;
        }
        if (assembly.IsDynamic)
        {
            return false;
        }
        string engineName = EngineAssembly.GetName().Name!;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }
        return false;
    }

    internal static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
