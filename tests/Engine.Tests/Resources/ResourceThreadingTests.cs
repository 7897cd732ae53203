/*
 * Exercises the shared resource cache from several threads at once. The threading tests register a
 * CountingLoader for a file extension of their own, write matching files through SceneFiles, and
 * start loads with Task.Run, LoadAhead or an async scene load. Two events steer the timing:
 * Entered tells the test that a load has begun, and resetting Release beforehand holds that load
 * until the test sets it. The loader's run count and recorded thread ids then show whether a
 * result came from the cache or from a new load, and on which thread. The last test needs no
 * loader, since it only checks which asset names a scene document reports.
 */
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Scenes;

namespace Engine.Tests.ResourceLoading;

/// <summary>A component that names a shape asset, for scenes whose assets load ahead.</summary>
public sealed class ShapeHolder : ScriptComponent
{
    /// <summary>
    /// The scene JSON in the later-frame test fills this field by its name, so renaming it means
    /// changing that text too.
    /// </summary>
    [SerializeField] public ShapeAsset? m_Shape;
}

/// <summary>
/// The resource cache filled from several threads: one load per file whichever threads ask, a worker loading ahead
/// only what may load off the main thread, and a fresh world keeping nothing of a worker's load for the old one.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ResourceThreadingTests : IDisposable
{
    /// <summary>
    /// Limits the waits on events, tasks and the barrier, so that a deadlock shows as a failed test
    /// after ten seconds instead of a run that hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly EngineTestScope _scope = new();
    private readonly SceneFiles _files = new();

    public ResourceThreadingTests() => Resources.rootFolder = _files.ResourcesRoot;

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    // A loader of its own file kind (each test has its own: loaders stay registered) that counts its loads and the
    // threads they ran on, and can be held inside a load until the test lets it go.
    private sealed class CountingLoader
    {
        /// <summary>
        /// Nothing resets this event, so it only says that at least one load has begun. Release
        /// starts set, which lets loads run straight through unless a test resets it first.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(false);
        public readonly ManualResetEventSlim Release = new(true);
        /// <summary>
        /// Holds one managed thread id per loader run, in the order the runs began. Loads add to it
        /// from their own threads, hence the lock here and in Count; tests read the list directly
        /// only once the loads are over.
        /// </summary>
        public readonly List<int> Threads = [];

        /// <summary>
        /// Without a load function, or when it returns null, the file's text is parsed as the
        /// number of corners, so a file holding "6" gives an asset with 6.
        /// </summary>
        public CountingLoader(string extension, bool anyThread, Func<ResourceFile, ShapeAsset>? load = null)
        {
            Resources.RegisterLoader(new ResourceLoader([extension], typeof(ShapeAsset), file =>
            {
                // The run is recorded before the wait and before the load function is called, so
                // loads that are still held, or that go on to throw, are counted as well.
                lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
                Entered.Set();
                Assert.True(Release.Wait(Patience), "the test let the load go");
                return load?.Invoke(file) ?? new ShapeAsset { corners = int.Parse(file.ReadAllText()) };
            })
            { LoadsOnAnyThread = anyThread });
        }

        public int Count
        {
            get
            {
                lock (Threads) return Threads.Count;
            }
        }
    }

    /// <summary>
    /// Gives false when the time runs out, but throws an AggregateException when a task has failed,
    /// so an exception inside a load also fails the test.
    /// </summary>
    private static bool Finished(params Task[] tasks) => Task.WaitAll(tasks, Patience);

    /// <summary>
    /// Call it only after Finished has returned true: on an unfinished task Result would block with
    /// no time limit.
    /// </summary>
    private static T Got<T>(Task<T> task) => task.Result;

    /// <summary>
    /// Polls the cache's count of blocked threads. Without this step the test might release the
    /// first load before the second thread had asked, and the second would merely find a finished
    /// asset, leaving the waiting untested.
    /// </summary>
    private static void WaitUntilOneWaits()
    {
        var deadline = DateTime.UtcNow + Patience;
        while (Resources.threadsWaitingForLoads == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "a second thread came to wait for the load");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Two_threads_asking_for_one_file_share_one_load()
    {
        var loader = new CountingLoader(".share", anyThread: false);
        _files.Resource("Shapes/Hex.share", "6");
        // Must come before the tasks start, or the first load could run to its end before the
        // second is asked for.
        loader.Release.Reset();

        var first = Task.Run(() => Resources.Load<ShapeAsset>("Shapes/Hex"));
        // Once this returns, the first task is known to own the load, so the second cannot be the
        // one that begins it.
        Assert.True(loader.Entered.Wait(Patience));
        var second = Task.Run(() => Resources.Load<ShapeAsset>("Shapes/Hex"));
        // The second waits for the first's load rather than starting its own.
        WaitUntilOneWaits();
        loader.Release.Set();

        Assert.True(Finished(first, second));
        Assert.Equal(1, loader.Count);
        Assert.Same(Got(first), Got(second));
        Assert.Equal(6, Got(first)!.corners);
        Assert.Same(Got(first), Resources.Load<ShapeAsset>("Shapes/Hex"));
    }

    [Fact]
    public void A_failed_load_is_reported_once_to_every_thread_that_waited_for_it()
    {
        // The exception is thrown only after Release is set, so the load fails while the second
        // thread is already waiting for it.
        var loader = new CountingLoader(".broke", anyThread: false, _ => throw new InvalidDataException("no corners"));
        _files.Resource("Shapes/Blot.broke", "?");
        loader.Release.Reset();
        _scope.log.Expect(LogType.Error, "Could not load the resource \"Shapes/Blot\"");

        var first = Task.Run(() => Resources.Load<ShapeAsset>("Shapes/Blot"));
        Assert.True(loader.Entered.Wait(Patience));
        var second = Task.Run(() => Resources.Load<ShapeAsset>("Shapes/Blot"));
        WaitUntilOneWaits();
        loader.Release.Set();

        Assert.True(Finished(first, second));
        // Both callers get null, and the count of 1 below shows that the waiting thread did not
        // try the load again for itself.
        Assert.Null(Got(first));
        Assert.Null(Got(second));
        Assert.Equal(1, loader.Count);
    }

    [Fact]
    public void Files_that_refer_to_each_other_loaded_from_both_ends_at_once_do_not_wait_for_ever()
    {
        // Each load, once the other has begun, asks for the other file: a ring, which one thread alone would also
        // find (a file that refers to itself while it loads) and which two threads must not wait on for ever.
        var bothStarted = new Barrier(2);
        // Whichever request is refused gets null, and null + 1 ?? 0 gives 0. The other side then
        // receives that asset and makes 0 + 1 = 1.
        var ring = new CountingLoader(".ring", anyThread: false, file =>
        {
            // Holds each load until the other has begun. Otherwise one thread could go round the
            // whole ring alone, and no two threads would wait on each other.
            bothStarted.SignalAndWait(Patience);
            var other = Resources.Load<ShapeAsset>(file.Name == "A" ? "Ring/B" : "Ring/A");
            return new ShapeAsset { corners = other?.corners + 1 ?? 0 };
        });
        _files.Resource("Ring/A.ring", "").Resource("Ring/B.ring", "");
        _scope.log.Expect(LogType.Error, "refers to itself while it is being loaded");

        var a = Task.Run(() => Resources.Load<ShapeAsset>("Ring/A"));
        var b = Task.Run(() => Resources.Load<ShapeAsset>("Ring/B"));

        Assert.True(Finished(a, b), "both loads finished");
        // One side was refused the other's file, so it finished first; the other got it whole.
        Assert.Equal([0, 1], new[] { Got(a)!.corners, Got(b)!.corners }.Order());
        // Timing decides which file is refused, which is why the corners are sorted before
        // comparing. The count shows that each file was still loaded just once.
        Assert.Equal(2, ring.Count);
    }

    [Fact]
    public void Loading_ahead_loads_on_a_worker_only_what_may_load_there()
    {
        var anyThread = new CountingLoader(".ahead", anyThread: true);
        var mainOnly = new CountingLoader(".main", anyThread: false);
        _files.Resource("Ahead/Tri.ahead", "3").Resource("Ahead/Quad.main", "4");
        int main = Environment.CurrentManagedThreadId;

        // LoadAhead must pass over a path that has no file without failing its task, because a
        // failed task would make Finished throw.
        Assert.True(Finished(Resources.LoadAhead(["Ahead/Tri", "Ahead/Quad", "Ahead/Missing", ""])));

        Assert.Equal(1, anyThread.Count);
        Assert.NotEqual(main, anyThread.Threads[0]);
        Assert.Equal(0, mainOnly.Count);
        Assert.Equal(3, Resources.Load<ShapeAsset>("Ahead/Tri")!.corners);
        // The count stays at 1 after the main thread's Load, so the asset came from the cache that
        // the worker filled.
        Assert.Equal(1, anyThread.Count);
        Assert.Equal(4, Resources.Load<ShapeAsset>("Ahead/Quad")!.corners);
        // The main-only file was left alone by the worker and is loaded on demand, on the thread
        // that asks for it.
        Assert.Equal([main], mainOnly.Threads);
    }

    [Fact]
    public void An_asset_loaded_ahead_without_a_part_the_worker_may_not_load_is_loaded_whole_later()
    {
        // The outer kind may load anywhere but names one that may not: the worker's copy would lack it.
        var inner = new CountingLoader(".inner", anyThread: false);
        // A copy built without its part has -1 corners. If the cache kept the worker's copy, the
        // later Load would give -1 instead of 5.
        var outer = new CountingLoader(".outer", anyThread: true, file =>
            new ShapeAsset { corners = Resources.Load<ShapeAsset>("Parts/Side")?.corners ?? -1 });
        _files.Resource("Parts/Side.inner", "5").Resource("Parts/Whole.outer", "");

        Assert.True(Finished(Resources.LoadAhead(["Parts/Whole"])));
        Assert.Equal(0, inner.Count);

        Assert.Equal(5, Resources.Load<ShapeAsset>("Parts/Whole")!.corners);
        // One run on the worker and one for the later Load, which is the run that could also load
        // the inner file.
        Assert.Equal(2, outer.Count);
        Assert.Equal(1, inner.Count);
    }

    [Fact]
    public void A_fresh_world_waits_for_a_worker_loading_ahead_and_keeps_nothing_it_loaded()
    {
        var loader = new CountingLoader(".fresh", anyThread: true);
        _files.Resource("Fresh/Star.fresh", "5");
        loader.Release.Reset();
        var ahead = Resources.LoadAhead(["Fresh/Star"]);
        Assert.True(loader.Entered.Wait(Patience));

        // The reset cannot finish while the worker is inside its load; let the load go a moment after it began.
        var release = Task.Delay(100).ContinueWith(_ => loader.Release.Set());
        // Relaunch blocks this thread until the worker is done, so Release has to be set from
        // another one; setting it here first would leave nothing to wait for.
        _scope.Relaunch();

        Assert.True(ahead.IsCompleted, "the reset waited for the worker");
        Assert.True(Finished(release));
        Assert.Equal(5, Resources.Load<ShapeAsset>("Fresh/Star")!.corners);
        // The second run belongs to the Load after the relaunch, which shows that the worker's
        // asset did not carry over.
        Assert.Equal(2, loader.Count);
    }

    [Fact]
    public void Resources_forgotten_while_a_worker_loads_keep_nothing_of_its_load()
    {
        var loader = new CountingLoader(".moved", anyThread: true);
        _files.Resource("Moved/Kite.moved", "4");
        loader.Release.Reset();
        var ahead = Resources.LoadAhead(["Moved/Kite"]);
        Assert.True(loader.Entered.Wait(Patience));

        // Assigning the same folder still empties the cache. Unlike Relaunch it must not wait for
        // the worker, because this same thread lets the load go on the next line.
        Resources.rootFolder = _files.ResourcesRoot;
        loader.Release.Set();
        Assert.True(Finished(ahead));

        Assert.Equal(4, Resources.Load<ShapeAsset>("Moved/Kite")!.corners);
        Assert.Equal(2, loader.Count);
    }

    [Fact]
    public void A_scene_loaded_on_a_later_frame_has_its_assets_loaded_ahead_and_built_from_the_cache()
    {
        var loader = new CountingLoader(".scenic", anyThread: true);
        _files.Resource("Scenic/Pent.scenic", "5")
            .Scene("Ahead/Level.scene", """
                { "objects": [ { "name": "Holder", "components": [ { "type": "Engine.Tests.ResourceLoading.ShapeHolder", "fields": { "m_Shape": { "asset": "Scenic/Pent" } } } ] } ] }
                """);
        // The constructor points only Resources at the test's files, so the scene folder has to be
        // set here.
        SceneCatalog.rootFolder = _files.ScenesRoot;
        int main = Environment.CurrentManagedThreadId;
        loader.Release.Reset();

        SceneLoadOperation operation = SceneManager.LoadSceneAsync("Ahead/Level", LoadSceneMode.Additive);
        // No frame has run yet, so a load that has begun can only come from a worker started by
        // LoadSceneAsync.
        Assert.True(loader.Entered.Wait(Patience), "the worker began the scene's asset before the scene's frame");
        loader.Release.Set();
        _scope.host.RunFrames(2);

        Assert.True(operation.isDone);
        var holder = operation.scene!.GetRootObjects()[0].GetComponent<ShapeHolder>()!;
        Assert.Equal(5, holder.m_Shape!.corners);
        // A single run in total means that building the scene took the asset from the cache rather
        // than loading it on the main thread.
        Assert.Single(loader.Threads);
        Assert.NotEqual(main, loader.Threads[0]);
    }

    /// <summary>
    /// In the large case Art/One occurs twice but is listed once, at its first place. An object's
    /// components come before its children, a GUID is reported as written, and the template
    /// reference is skipped while the fields of its overrides count. In the last case the member
    /// "extra" stops the object from being an asset reference.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] }""", new string[0])]
    [InlineData("""
        { "objects": [ { "name": "A", "components": [ { "type": "T", "fields": {
            "m_One": { "asset": "Art/One" }, "m_List": [ { "asset": "Art/Two" }, { "asset": "Art/One" } ],
            "m_Nested": { "m_Deep": { "asset": "0123456789abcdef0123456789abcdef" }, "m_Other": 3 } } } ],
          "children": [ { "name": "B", "components": [ { "type": "T", "fields": { "m_Three": { "asset": "Art/Three" } } } ] } ] },
          { "name": "C", "template": { "asset": "Templates/Skipped" },
            "overrides": [ { "target": 1, "fields": { "m_Four": { "asset": "Art/Four" } } } ] } ] }
        """, new[] { "Art/One", "Art/Two", "0123456789abcdef0123456789abcdef", "Art/Three", "Art/Four" })]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "T", "fields": { "m_Ref": { "asset": "Art/One", "extra": 1 }, "m_Empty": { "asset": "" } } } ] } ] }""", new string[0])]
    public void A_documents_named_assets_are_its_fields_asset_references_in_order_once_each(string json, string[] expected)
    {
        Assert.Equal(expected, SceneDocument.Parse(json, "test").NamedAssets());
    }
}
