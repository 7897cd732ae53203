/*
 * Exercises two kinds of pool: SceneObjectPool, which makes its copies ahead and moves them
 * between an inactive and an active parent, and a component pool that clones from an element it
 * keeps. The constructor builds a template whose child carries PooledProbe, and Pool makes a pool
 * of three copies with a chosen answer to running out. Several tests also hold the pool to zero
 * allocation; they first do whatever allocates once, then compare the thread's byte counter. Many
 * checks rest on the order in which copies are handed out and taken back.
 */
using Engine;
using Engine.Testing;
using PimoUtils;

namespace Pimo.Tests.Utils;

public sealed class PooledProbe : ScriptComponent, IPooledObject
{
    /// <summary>
    /// Public because the property below has just a setter, and the tests need to read which pool
    /// was assigned.
    /// </summary>
    public SceneObjectPool? pool;

    public SceneObjectPool SceneObjectPool
    {
        set => pool = value;
    }

    /// <summary>
    /// Needs the pool to have been assigned first, which SceneObjectPool does for the copies it
    /// makes.
    /// </summary>
    public void Destroy() => pool!.Destroy(sceneObject);
}

/// <summary>
/// The abstract pool and element are generic over each other, so the tests need a concrete pair
/// that names each other.
/// </summary>
public sealed class Drop : AbstractComponentPoolElement<DropPool>;

public sealed class DropPool : AbstractComponentPool<Drop>;

[Collection(EngineCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly SceneObject _parent = new("parent");
    private readonly SceneObject _template;

    public PoolTests()
    {
        _template = new SceneObject("X");
        new SceneObject("child").transform.SetParent(_template.transform);
        // The probe sits on the child and not on the root, so a pool that looked for pooled
        // components on the root alone would fail the tests.
        _template.transform.GetChild(0).sceneObject.AddComponent<PooledProbe>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Three copies is the number the tests count on: the fourth Spawn is the one that meets the
    /// exhaustion behaviour.
    /// </summary>
    private SceneObjectPool Pool(SceneObjectPool.ExhaustBehaviour behaviour)
    {
        var pool = SceneObjectPool.Create(_template, 3, _parent.transform)!;
        pool.ExhaustionBehaviour = behaviour;
        return pool;
    }

    [Fact]
    public void A_pool_names_its_copies_and_tells_their_pooled_components()
    {
        var pool = Pool(SceneObjectPool.ExhaustBehaviour.UseOldest);
        Assert.Equal("Pool - X", pool.name);
        Assert.Same(_parent.transform, pool.transform.parent);
        // Waiting copies are kept under an inactive parent, which keeps them out of play whatever
        // their own active flag says.
        Assert.False(pool.InactivePool!.sceneObject.activeSelf);
        Assert.Equal(["X (Pooled) #000", "X (Pooled) #001", "X (Pooled) #002"],
            Enumerable.Range(0, 3).Select(i => pool.InactivePool.GetChild(i).name));
        // The argument true includes inactive objects; without it the waiting copies would be
        // passed over.
        foreach (var probe in pool.GetComponentsInChildren<PooledProbe>(true)) Assert.Same(pool, probe.pool);
        var multi = SceneObjectPool.Create([_template, new SceneObject("Y"), new SceneObject("Z")], 2, _parent.transform)!;
        // The name takes the first template and counts the others: three templates give +2.
        Assert.Equal("Random Pool - X (+2 more)", multi.name);
    }

    [Fact]
    public void Create_needs_a_parent_and_a_template()
    {
        Assert.Throws<ArgumentException>(() => SceneObjectPool.Create(_template, 3));
        // The two failures differ: a missing parent throws, while an empty template list logs an
        // error and returns null. The expected error is announced before the call that logs it.
        _scope.log.Expect(LogType.Error, "no template");
        Assert.Null(SceneObjectPool.Create(new List<SceneObject>(), 3, _parent.transform));
    }

    [Fact]
    public void Use_oldest_hands_the_first_instance_out_again()
    {
        var pool = Pool(SceneObjectPool.ExhaustBehaviour.UseOldest);
        var first = pool.Spawn(new Vector3(1f, 0f, 0f))!;
        Assert.True(first.activeInHierarchy);
        pool.Spawn(Vector3.zero);
        pool.Spawn(Vector3.zero);
        var fourth = pool.Spawn(new Vector3(5f, 6f, 0f));
        Assert.Same(first, fourth);
        Assert.Equal(new Vector3(5f, 6f, 0f), first.transform.position);
        // Active copies are ordered from oldest to newest. Reuse moves the first copy from
        // position 0 to the end, so the next exhausted Spawn would take another one. Positions
        // outside the list give null.
        Assert.Same(first.transform, pool.GetActiveAt(2));
        Assert.Null(pool.GetActiveAt(-1));
        Assert.Null(pool.GetActiveAt(3));
    }

    [Fact]
    public void Grow_adds_a_copy_of_a_live_instance_named_from_the_template()
    {
        var pool = Pool(SceneObjectPool.ExhaustBehaviour.Grow);
        for (int i = 0; i < 3; i++) pool.Spawn(Vector3.zero);
        var fourth = pool.Spawn(Vector3.zero)!;
        // The number continues after #002, and the name is built from the template's name even
        // though a live instance is what gets copied.
        Assert.Equal("X (Pooled) #003", fourth.name);
        Assert.Equal(4, pool.PoolSize);
    }

    [Fact]
    public void Growing_from_a_reserve_hands_out_what_copying_a_live_instance_would_and_makes_no_garbage()
    {
        // The same draws in two pools, one copying in play and one taking copies made ahead.
        SceneObject Grown(SceneObjectPool pool)
        {
            for (int i = 0; i < 3; i++) pool.Spawn(Vector3.zero);
            // A live instance changed in play: its layer, a child switched off, a component disabled, turned and scaled.
            foreach (Transform live in pool.ActivePool!)
            {
                // These changes set the live instances apart from the template, so a reserve copy
                // handed out with plain template state would be noticed.
                live.sceneObject.layer = 5;
                live.GetChild(0).GetComponent<PooledProbe>()!.enabled = false;
                live.GetChild(0).sceneObject.SetActive(false);
                live.localRotation = Quaternion.Euler(0f, 0f, 30f);
                live.localScale = new Vector3(2f, 2f, 1f);
            }
            // Seeded right before the growing Spawn, so that both pools draw the same random
            // numbers whatever was drawn while they were set up.
            Engine.Random.InitState(11);
            return pool.Spawn(new Vector3(4f, 0f, 0f))!;
        }
        var copied = Grown(Pool(SceneObjectPool.ExhaustBehaviour.Grow));
        var reserved = Pool(SceneObjectPool.ExhaustBehaviour.Grow);
        reserved.Reserve(_template, 2);
        // Reserved copies stay outside PoolSize: after one is taken the pool counts 4 and the
        // reserve 1.
        Assert.Equal(2, reserved.ReserveCount);
        Assert.False(reserved.ReservePool!.sceneObject.activeSelf);
        var taken = Grown(reserved);
        // Puts the state compared into one string, so a mismatch shows which part differs. The
        // child is included because its active flag and its probe's enabled flag were changed too.
        string State(SceneObject o) =>
            $"{o.name} L{o.layer} {o.activeSelf} {o.transform.GetChild(0).sceneObject.activeSelf} " +
            $"{o.transform.GetChild(0).GetComponent<PooledProbe>()!.enabled} {o.transform.localRotation} {o.transform.localScale} {o.transform.position}";
        Assert.Equal(State(copied), State(taken));
        Assert.Equal("X (Pooled) #003", taken.name);
        Assert.Same(reserved, taken.transform.GetChild(0).GetComponent<PooledProbe>()!.pool);
        Assert.Equal((4, 1), (reserved.PoolSize, reserved.ReserveCount));
        // Measured on the second copy taken from the reserve, after the first has already gone
        // through the same path.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var next = reserved.Spawn(Vector3.zero)!;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("X (Pooled) #004", next.name);
        // Spent, the reserve leaves growing to copies again.
        Assert.Equal("X (Pooled) #005", reserved.Spawn(Vector3.zero)!.name);
        // Three original copies, two from the reserve and one copied live make 6.
        Assert.Equal((6, 0), (reserved.PoolSize, reserved.ReserveCount));
    }

    [Fact]
    public void Ignore_returns_nothing_when_exhausted_and_changes_nothing()
    {
        var pool = Pool(SceneObjectPool.ExhaustBehaviour.Ignore);
        for (int i = 0; i < 3; i++) pool.Spawn(Vector3.zero);
        Assert.Null(pool.Spawn(Vector3.zero));
        Assert.Equal(3, pool.ActivePool!.Count);
        Assert.Equal(3, pool.PoolSize);
    }

    [Fact]
    public void Taking_back_deactivates_and_set_active_count_is_capped_by_the_pool_size()
    {
        var pool = Pool(SceneObjectPool.ExhaustBehaviour.UseOldest);
        // Asking for 10 activates the 3 there are; the count does not make the pool grow.
        pool.SetActiveCount(10);
        Assert.Equal(3, pool.ActivePool!.Count);
        var oldest = pool.GetActiveAt(0)!.sceneObject;
        pool.SetActiveCount(1);
        Assert.Single(pool.ActivePool);
        // Reducing the count takes back the newest copies first, so the oldest stays out.
        Assert.Same(oldest.transform, pool.GetActiveAt(0));
        pool.Destroy(oldest);
        Assert.False(oldest.activeInHierarchy);
        pool.Spawn(Vector3.zero);
        pool.Spawn(Vector3.zero);
        var first = pool.GetActiveAt(0)!.sceneObject;
        pool.DestroyAll();
        // Two copies were out and a third was waiting, yet the next Spawn gives the one that had
        // been out longest. DestroyAll therefore puts the oldest ahead of those already waiting.
        Assert.Same(first, pool.Spawn(Vector3.zero));
    }

    [Fact]
    public void Handing_out_and_taking_back_again_and_again_makes_no_garbage_once_every_copy_has_been_out()
    {
        var pool = Pool(SceneObjectPool.ExhaustBehaviour.UseOldest);
        void Round(int i)
        {
            // Out one by one (the last one recycles the oldest), back one by one and all at once.
            var a = pool.Spawn(new Vector3(i, 0f, 0f))!;
            pool.Spawn(Vector3.zero);
            pool.Spawn(Vector3.zero);
            pool.Spawn(Vector3.one);
            // The fourth Spawn has recycled this copy, so it is now the newest. Taking it back
            // removes from the end of the active list, and the next line removes from the front.
            pool.Destroy(a);
            pool.Destroy(pool.GetActiveAt(0)!.sceneObject);
            pool.DestroyAll();
        }

        // The first round is left out of the measurement, so anything made on first use is already
        // there.
        Round(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 20; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(pool.ActivePool!);
        Assert.Equal(3, pool.InactivePool!.childCount);
    }

    // A pool is filled ahead of play: its first hand-outs, every copy at once, make no garbage either. Another pool
    // has handed out a copy before, so what the process makes only once (the lifecycle's own passes) is made, alone
    // or after other tests.
    [Fact]
    public void Handing_out_every_copy_for_the_first_time_makes_no_garbage()
    {
        Assert.NotNull(SceneObjectPool.Create(_template, 1, _parent.transform)!.Spawn(Vector3.zero));
        var pool = SceneObjectPool.Create(_template, 6, _parent.transform)!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 6; i++) Assert.NotNull(pool.Spawn(new Vector3(i, 0f, 0f)));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, pool.ActivePool!.Count);
    }

    [Fact]
    public void A_simple_pooled_object_goes_back_to_its_pool_after_its_duration()
    {
        var template = new SceneObject("Spark");
        // Reset runs on the template before the pool is made, so the copies start from its values.
        template.AddComponent<SimplePooledObject>().InvokeReset();
        var pool = SceneObjectPool.Create(template, 2, _parent.transform)!;
        var spark = pool.Spawn(Vector3.zero)!;
        // The two runs add up, so the copy is looked at 0.9 and 1.1 seconds after Spawn, on either
        // side of a duration of about one second.
        _scope.host.RunSeconds(0.9f);
        Assert.True(spark.activeInHierarchy);
        _scope.host.RunSeconds(0.2f);
        Assert.False(spark.activeInHierarchy);
        Assert.Empty(pool.ActivePool!);
    }

    [Fact]
    public void Random_scaling_is_applied_only_when_asked()
    {
        var pool = Pool(SceneObjectPool.ExhaustBehaviour.UseOldest);
        var a = pool.Spawn(Vector3.zero)!;
        a.transform.localScale = new Vector3(3f, 3f, 3f);
        pool.Destroy(a);
        // The copy taken back last is the next to go out, and it still has its scale of 3: the
        // pool does not restore the template's scale.
        Assert.Equal(new Vector3(3f, 3f, 3f), pool.Spawn(Vector3.zero)!.transform.localScale);
        pool.ApplyRandomScaling = true;
        pool.ScaleRange = new Vector2(0.5f, 0.75f);
        // The copy returned before is still out, so this one comes with the template's scale of 1,
        // which lies outside the range unless scaling was applied.
        float s = pool.Spawn(Vector3.zero)!.transform.localScale.x;
        Assert.InRange(s, 0.5f, 0.75f);
    }

    [Fact]
    public void A_component_pool_keeps_one_element_and_clones_up_to_its_maximum()
    {
        var holder = new SceneObject("holder");
        var poolObject = new SceneObject("pool");
        poolObject.transform.SetParent(holder.transform);
        var pool = poolObject.AddComponent<DropPool>();
        // With a maximum of 2, three calls succeed and the fourth gives null.
        pool.Maximum = 2;
        var seed = new SceneObject("drop");
        seed.AddComponent<Drop>();
        seed.transform.SetParent(poolObject.transform);
        var clones = new List<Drop?>();
        for (int i = 0; i < 4; i++) clones.Add(pool.Depool());
        Assert.All(clones.Take(3), Assert.NotNull);
        Assert.Null(clones[3]);
        // Count follows the elements that are out, not those waiting: the seed is still in the
        // pool and is not among the 3.
        Assert.Equal(3, pool.Count);
        // Elements handed out are moved beside the pool object, under its parent, so its children
        // are just the ones waiting.
        Assert.Same(holder.transform, clones[0]!.transform.parent);
        Assert.Same(pool, clones[0]!.Pool);
        pool.Repool(clones[0]);
        Assert.Null(clones[0]!.Pool);
        // The seed and the returned clone. With two waiting the pool can hand out the first child,
        // the seed; with one left it clones instead, to keep a source for later clones.
        Assert.Equal(2, poolObject.transform.childCount);
        Assert.Same(seed.GetComponent<Drop>(), pool.Depool());
        EngineObject.DestroyImmediate(clones[1]!.sceneObject);
        // Destroying an element that is out lowers Count as well: it went 3, 2 after the return, 3
        // with the seed out, and now 2.
        Assert.Equal(2, pool.Count);
    }
}
