/*
 * Checks how a localized reference picks a packaged resource for one language or for a locale's
 * chain, and how that resource loads, at once or over time. The constructor packages two text
 * files under the guids En and Fr, and the tests build references whose language and guid pairs
 * point at them. For the asynchronous case TextWaiter runs a coroutine that yields on the request
 * and then raises a flag, which the test polls while the scope's host runs.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCore.Resources;
using PimoLocalization;

namespace Pimo.Tests.Localization;

public sealed class TextWaiter : ScriptComponent
{
    public bool done;

    public void Wait(CustomYieldInstruction request) => StartCoroutine(Routine(request));

    private IEnumerator Routine(CustomYieldInstruction request)
    {
        yield return request;
        done = true;
    }
}

[Collection(EngineCollection.Name)]
public sealed class LocalizedReferenceTests : IDisposable
{
    private const string En = "30000000000000000000000000000001";
    private const string Fr = "30000000000000000000000000000002";

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public LocalizedReferenceTests()
    {
        _files.ResourceMap(
                ("Assets/L/_Resources_/Name.en.txt", En, "", "L/_Resources_/Name.en"),
                ("Assets/L/_Resources_/Name.fr.txt", Fr, "", "L/_Resources_/Name.fr"))
            .Resource("L/_Resources_/Name.en.txt", "Digger")
            .Resource("L/_Resources_/Name.fr.txt", "Pelleteuse");
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    private static LocalizedStringReference Reference(params (string id, string? guid)[] entries)
    {
        var reference = ScriptableAsset.CreateInstance<LocalizedStringReference>();
        reference.SetEntries(entries.Select(e => (e.id, e.guid)));
        return reference;
    }

    /// <summary>
    /// The first language doubles as the locale's own identifier: Chain("fr-CA", "fr") is the
    /// locale fr-CA that tries fr-CA, then fr.
    /// </summary>
    private static Locale Chain(params string[] languages) => new(languages[0], languages.Select(l => new Language(l)).ToArray());

    [Fact]
    public void A_locale_resolves_along_its_chain_and_ignores_unpaired_or_empty_entries()
    {
        var frCa = Chain("fr-CA", "fr");
        Assert.Equal(Fr, Reference(("fr", Fr), ("en", En)).GetInfo(frCa).Guid);
        // An empty guid counts as no entry. The chain names no English, yet En answers, so a
        // locale has a fallback beyond its own chain.
        Assert.Equal(En, Reference(("fr", ""), ("en", En)).GetInfo(frCa).Guid);
        // A single language gets no such fallback: the empty fr entry gives null although en is
        // there.
        Assert.Null(Reference(("fr", ""), ("en", En)).GetResourceReference(new Language("fr")));
        var unpaired = ScriptableAsset.CreateInstance<LocalizedResourceReference>();
        unpaired.SetEntries([("en", En), ("fr", null)]);
        Assert.False(unpaired.GetInfo(new Language("fr")).IsValid);
        var none = Reference();
        Assert.False(none.GetInfo(frCa).IsValid);
    }

    [Fact]
    public void The_same_language_gives_the_same_run_time_reference()
    {
        var reference = Reference(("en", En));
        var first = reference.GetResourceReference("en");
        Assert.NotNull(first);
        Assert.Same(first, reference.GetResourceReference(new Language("en")));
        // There is no en-GB entry, so the chain ends at en and must return the instance already
        // made for en.
        Assert.Same(first, reference.GetResourceReference(Chain("en-GB", "en")));
    }

    [Fact]
    public void A_fresh_asset_lists_no_languages_and_resolves_nothing()
    {
        var reference = (LocalizedResourceReference)ScriptableAsset.CreateInstance(typeof(LocalizedResourceReference));
        // Reset is not public, hence the reflection; if it were renamed, GetMethod would give null
        // and the test would stop here.
        typeof(ScriptableAsset).GetMethod("Reset", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(reference, null);
        Assert.Empty(reference.Identifiers);
        Assert.Empty(reference.Guids);
        Locale.Current = Chain("fr");
        Assert.Null(reference.Guid);
        // Even with nothing to resolve a request comes back, so failure is read from its error and
        // not from a null request.
        var request = reference.Load();
        Assert.StartsWith("Invalid resource reference", request.error);
        Assert.Null(request.asset);
    }

    [Fact]
    public void Loads_by_language_and_for_the_current_locale_sync_and_async()
    {
        var reference = Reference(("en", En), ("fr", Fr));
        Locale.Current = Chain("fr-FR", "fr");
        Assert.Equal("Pelleteuse", reference.Load().asset!.text);
        Assert.Equal("Digger", reference.Load(new Language("en")).asset!.text);
        Assert.Equal("Assets/L/_Resources_/Name.fr.txt", reference.AssetPath);
        var request = reference.LoadAsync("en");
        // Holds whether or not the request has already finished, so the test assumes nothing about
        // timing.
        Assert.Equal(request.isDone, !request.keepWaiting);
        var waiter = new SceneObject("waiter").AddComponent<TextWaiter>();
        waiter.Wait(request);
        _scope.host.RunUntil(() => waiter.done, 30);
        Assert.True(request.isDone);
        Assert.Equal("Digger", request.asset!.text);
    }
}
