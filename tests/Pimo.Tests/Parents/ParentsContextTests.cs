/*
 * Checks that the parents' store and analytics log contexts each belong to their own console group
 * of the developer overlay, and that they are renewed along with it. The contexts are static
 * properties of ParentsContext, read here after its Init or with no such call. GroupOf finds the
 * group through the overlay's current instance.
 */
using Engine;
using Engine.Testing;
using PimoDebug;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The parents' two console groups of the developer overlay.</summary>
[Collection(EngineCollection.Name)]
public sealed class ParentsContextTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Fails unless exactly one group includes the context, so a context registered twice would be
    /// noticed too.
    /// </summary>
    private static ConsoleMessageGroup GroupOf(EngineObject context) =>
        Assert.Single(DevUI.Instance.ConsoleMessageGroups, g => g.IncludesContext(context));

    [Fact]
    public void The_start_up_hook_makes_two_hidden_contexts_each_in_its_own_group_and_they_are_kept()
    {
        ParentsContext.Init();
        EngineObject store = ParentsContext.Store!, analytics = ParentsContext.Analytics!;

        Assert.NotSame(store, analytics);
        Assert.Equal("Parents", GroupOf(store).Name);
        Assert.Equal("Parents Analytics", GroupOf(analytics).Name);
        Assert.Equal(HideFlags.HideAndDontSave, store.hideFlags);
        Assert.Equal(HideFlags.HideAndDontSave, analytics.hideFlags);
        // A second read returns the same objects, so log lines keep their group.
        Assert.Same(store, ParentsContext.Store);
        Assert.Same(analytics, ParentsContext.Analytics);
    }

    [Fact]
    public void A_new_overlay_gets_new_contexts_in_its_own_groups()
    {
        EngineObject old = ParentsContext.Store!;
        // Takes the overlay away while the static context from before is still referenced; the
        // next read must notice this and build anew.
        EngineObject.DestroyImmediate(DevUI.Instance.sceneObject);

        EngineObject store = ParentsContext.Store!;

        Assert.NotSame(old, store);
        Assert.True(store);
        Assert.Equal("Parents", GroupOf(store).Name);
        Assert.Equal(HideFlags.HideAndDontSave, store.hideFlags);
    }
}
