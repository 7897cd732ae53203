/*
 * Checks how the type registry turns names into types and types into names. Resolve and Find look
 * up components and settings assets by short name, full name or registered alias, and NameOf goes
 * the other way. FindType takes exact full names of ordinary classes too, while FindAppType
 * narrows that to the app's own assemblies for names read from files. The small types declared
 * around the tests are fixtures whose names, nesting and base classes are what is being tested, so
 * renaming or moving one changes the results. The last group compares names read from the type
 * tables with those found by scanning loaded types.
 */
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>
/// Nesting lets two classes in one namespace share the short name Twin, which makes that name
/// ambiguous while the full names stay distinct.
/// </summary>
public static class FirstKind
{
    public sealed class Twin : ScriptComponent
    {
        [SerializeField] public int m_Which;
    }
}

/// <summary>A plain class (neither component nor settings asset) that code names by its full name.</summary>
public sealed class PlainNavigatorState
{
    /// <summary>
    /// Nested so that its full name can be spelled with "+", as the runtime does, or with "."; the
    /// lookups accept both.
    /// </summary>
    public sealed class Step;
}

public static class SecondKind
{
    public sealed class Twin : ScriptComponent
    {
    }
}

[Collection(EngineCollection.Name)]
public sealed class TypeRegistryTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Nested types appear once with "." and once with "+", since both spellings must resolve.
    /// </summary>
    public static TheoryData<string, Type> Names => new()
    {
        { "FieldHolder", typeof(FieldHolder) },
        { "Engine.Tests.Scenes.FieldHolder", typeof(FieldHolder) },
        { "Engine.Tests.Scenes.FirstKind.Twin", typeof(FirstKind.Twin) },
        { "Engine.Tests.Scenes.SecondKind+Twin", typeof(SecondKind.Twin) },
        { "LevelSettings", typeof(LevelSettings) },
        { "AudioSource", typeof(Engine.Audio.AudioSource) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Types_are_found_by_short_or_full_name(string name, Type type) => Assert.Same(type, TypeRegistry.Resolve(name));

    [Fact]
    public void A_short_name_shared_by_two_types_is_refused_in_files_with_both_full_names()
    {
        // Registering the text does not fail; the ambiguous "Twin" is met when the scene is
        // loaded.
        SceneCatalog.Register("Twins", """{ "objects": [ { "name": "T", "components": [ { "type": "Twin" } ] } ] }""");
        try
        {
            var e = Assert.Throws<SceneDataException>(() => SceneManager.LoadScene("Twins"));
            Assert.Contains("Engine.Tests.Scenes.FirstKind+Twin", e.Message);
            Assert.Contains("Engine.Tests.Scenes.SecondKind+Twin", e.Message);
            // Find answers null for the ambiguous name, where the load throws.
            Assert.Null(TypeRegistry.Find("Twin"));
        }
        finally
        {
            SceneCatalog.Unregister("Twins");
        }
    }

    [Fact]
    public void A_registered_name_serves_files_and_a_taken_name_cannot_be_registered_again()
    {
        TypeRegistry.Register(typeof(FirstKind.Twin), "LeftTwin");
        Assert.Same(typeof(FirstKind.Twin), TypeRegistry.Resolve("LeftTwin"));
        TypeRegistry.Register(typeof(FirstKind.Twin), "LeftTwin"); // the same type again is harmless

        // Assert.Throws wants the exact exception type, which tells the two refusals apart: a name
        // already taken, by an alias or by a type's own short name, gives
        // InvalidOperationException, and a type that is neither component nor settings asset gives
        // ArgumentException.
        Assert.Throws<InvalidOperationException>(() => TypeRegistry.Register(typeof(SecondKind.Twin), "LeftTwin"));
        Assert.Throws<InvalidOperationException>(() => TypeRegistry.Register(typeof(SecondKind.Twin), "FieldHolder"));
        Assert.Throws<ArgumentException>(() => TypeRegistry.Register(typeof(string), "Text"));
    }

    [Fact]
    public void Writers_name_a_type_by_its_short_name_unless_it_is_shared()
    {
        Assert.Equal("FieldHolder", TypeRegistry.NameOf(typeof(FieldHolder)));
        // "Twin" alone could not be read back, so the writer falls back to the full name, with "+"
        // before the nested type.
        Assert.Equal("Engine.Tests.Scenes.FirstKind+Twin", TypeRegistry.NameOf(typeof(FirstKind.Twin)));
    }

    /// <summary>
    /// Pairs a name with the type expected, where null means not found: a miss, an empty name or a
    /// null name returns null and does not throw.
    /// </summary>
    public static TheoryData<string?, Type?> FullNames => new()
    {
        { "Engine.Tests.Scenes.PlainNavigatorState", typeof(PlainNavigatorState) },
        { "Engine.Tests.Scenes.PlainNavigatorState+Step", typeof(PlainNavigatorState.Step) },
        { "Engine.Tests.Scenes.PlainNavigatorState.Step", typeof(PlainNavigatorState.Step) },
        { "Engine.Tests.Scenes.FieldHolder", typeof(FieldHolder) },
        { "System.Text.StringBuilder", typeof(System.Text.StringBuilder) }, // an assembly that does not use the engine
        { typeof(PlainNavigatorState).AssemblyQualifiedName, typeof(PlainNavigatorState) },
        { "Engine.Tests.Scenes.PlainNavigatorState, Engine.Tests", typeof(PlainNavigatorState) },
        { "PlainNavigatorState", null },                 // a short name is not a full name
        { "FieldHolder", null },                         // not even for a storable type
        { "engine.tests.scenes.plainnavigatorstate", null }, // exact case
        { "Engine.Tests.Scenes.Nowhere", null },
        { "Engine.Tests.Scenes.Nowhere, Engine.Tests", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(FullNames))]
    public void Any_type_is_found_by_its_exact_full_name(string? name, Type? type)
    {
        // Assert.Same accepts null against null, so the rows for misses go through the same two
        // checks.
        Assert.Same(type, TypeRegistry.FindType(name));
        Assert.Same(type, TypeRegistry.FindType(name)); // and again from what was found before
    }

    [Fact]
    public void A_full_name_finds_its_type_even_when_an_alias_of_that_text_names_another()
    {
        // The alias is accepted because PlainNavigatorState is not storable and so does not occupy
        // its own full name in the registry. FindType must still prefer the real type over the
        // alias.
        TypeRegistry.Register(typeof(SecondKind.Twin), "Engine.Tests.Scenes.PlainNavigatorState");
        Assert.Same(typeof(PlainNavigatorState), TypeRegistry.FindType("Engine.Tests.Scenes.PlainNavigatorState"));
    }

    /// <summary>
    /// Going through typeof loads each assembly, so the search by name among the loaded assemblies
    /// can find it.
    /// </summary>
    public static TheoryData<string> EngineAssemblies => new()
    {
        typeof(Component).Assembly.GetName().Name!,
        typeof(CallbackProbe).Assembly.GetName().Name!,
        typeof(TableShapes).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(EngineAssemblies))]
    public void The_storable_types_read_from_the_type_tables_are_those_found_by_loading_every_type(string assemblyName)
    {
        // Single throws if no loaded assembly, or more than one, has this name.
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);

        var fromTables = StorableTypeTable.Names(assembly);

        Assert.NotNull(fromTables);
        Assert.NotEmpty(fromTables);
        // Both lists are sorted ordinally because the two readers may differ in order. Comparing
        // element by element also catches a name that one of them lists twice.
        Assert.Equal(TypeRegistry.ScannedNames(assembly).Order(StringComparer.Ordinal), fromTables.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Types_read_from_the_tables_resolve_to_themselves_and_open_or_abstract_ones_are_not_named()
    {
        Assert.Same(typeof(TableShapes.IntHolder), TypeRegistry.Resolve("Engine.Tests.Scenes.TableShapes+IntHolder"));
        Assert.Same(typeof(TableShapes.ProbeOfText), TypeRegistry.Resolve("ProbeOfText"));
        Assert.Same(typeof(TableShapes.NestedSettings), TypeRegistry.Resolve("Engine.Tests.Scenes.TableShapes.NestedSettings"));
        // The `1 counts the type parameters of Outer. Inner declares none but inherits that one,
        // so without a type argument it cannot be instantiated.
        Assert.Null(TypeRegistry.Find("Engine.Tests.Scenes.TableShapes+Outer`1+Inner"));
        Assert.Null(TypeRegistry.Find("NotConcrete"));
        Assert.Null(TypeRegistry.Find("NotAComponent"));
    }

    /// <summary>
    /// Compare with FullNames: StringBuilder is found there and must be null here. An app type does
    /// not help a platform type through, as the List row shows, and a malformed assembly name
    /// yields null, not an exception.
    /// </summary>
    public static TheoryData<string?, Type?> AppNames => new()
    {
        { "Engine.Tests.Scenes.PlainNavigatorState", typeof(PlainNavigatorState) },
        { "Engine.Tests.Scenes.PlainNavigatorState+Step", typeof(PlainNavigatorState.Step) },
        { typeof(PlainNavigatorState).AssemblyQualifiedName, typeof(PlainNavigatorState) },
        { "Engine.Tests.Scenes.PlainNavigatorState, Engine.Tests", typeof(PlainNavigatorState) },
        // The platform's own types are out of reach, by any spelling, and no assembly is loaded for a name.
        { "System.IO.File, System.Private.CoreLib", null },
        { "System.IO.File", null },
        { "System.Text.StringBuilder", null },
        { "System.Collections.Generic.List`1[[Engine.Tests.Scenes.PlainNavigatorState, Engine.Tests]]", null },
        { "Engine.Tests.Scenes.PlainNavigatorState, System.Private.CoreLib", null },
        { "Some.Type, Some.Assembly.That.Is.Not.Loaded", null },
        { "Engine.Tests.Scenes.PlainNavigatorState, Engine.Tests, Version=[", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(AppNames))]
    public void Only_types_of_the_apps_own_assemblies_are_found_for_a_name_from_a_file(string? name, Type? type)
    {
        Assert.Same(type, TypeRegistry.FindAppType(name));
    }
}

/// <summary>Type shapes whose storability the registry reads from the type tables: each is named in the test below.</summary>
public static class TableShapes
{
    /// <summary>
    /// Its own name must not be listed, being abstract and open, yet the table reader has to follow
    /// it upwards to see that IntHolder is a component.
    /// </summary>
    public abstract class GenericBase<T> : ScriptComponent
    {
        [SerializeField] public T? m_Value;
    }

    // Through a generic base of this assembly.
    public sealed class IntHolder : GenericBase<int>;

    // Through a generic base, itself through a class of another assembly that uses the engine.
    public class ProbeBase<T> : CallbackProbe;

    /// <summary>
    /// Reaches ScriptComponent by way of ProbeBase&lt;string&gt; and then CallbackProbe, so the
    /// reader has to cross from a generic base into another type's chain.
    /// </summary>
    public sealed class ProbeOfText : ProbeBase<string>;

    // Inside a generic class: open, so not storable.
    public sealed class Outer<T>
    {
        public sealed class Inner : ScriptComponent;
    }

    /// <summary>
    /// A component by its base class but abstract, so no instance could be created from a file.
    /// </summary>
    public abstract class NotConcrete : ScriptComponent;

    /// <summary>
    /// Nested and derived from ScriptableAsset, so it covers settings assets as well as the "."
    /// spelling of a nested name.
    /// </summary>
    public sealed class NestedSettings : ScriptableAsset;

    // Derives from a platform type only.
    public sealed class NotAComponent : List<int>;
}
