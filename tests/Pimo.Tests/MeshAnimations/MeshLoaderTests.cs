/*
 * Tests the queue that loads packaged mesh animations by GUID, and the binary clip format those
 * packages are stored in. PackagedClips writes clip files and the resource map that leads from a
 * GUID to a file, and MeshLoaderTests prepares four of them before each test. A test then asks the
 * loader for operations, runs engine frames until they finish, and checks their state, order and
 * asset; OperationWaiter counts the routines that were waiting on them.
 * MeshAnimationAssetFileTests needs neither loader nor frames: it writes and reads clips in
 * memory, and damages the bytes to see them refused.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCore.Resources;
using PimoEngine;
using PimoMesh;

namespace Pimo.Tests.MeshAnimations;

/// <summary>Waits in a routine of its own for what an operation gives, the way an animator does.</summary>
public sealed class OperationWaiter : ScriptComponent
{
    /// <summary>
    /// Goes up once per wait that ended, so one waiter can stand for several operations.
    /// </summary>
    public int Resumed;

    /// <summary>
    /// Each call starts a separate routine, so the waits run side by side and one that never ends
    /// does not hold up the others.
    /// </summary>
    public void Await(Coroutine? wait) => StartCoroutine(Routine(wait));

    private IEnumerator Routine(Coroutine? wait)
    {
        yield return wait;
        Resumed++;
    }
}

/// <summary>Packaged single-mesh animations under known GUIDs, with the resource map that names them.</summary>
internal sealed class PackagedClips : IDisposable
{
    private readonly PackagedFiles _files = new();
    /// <summary>
    /// Kept for the life of the object because Map hands over the complete list of rows each time,
    /// not just the new one.
    /// </summary>
    private readonly List<(string?, string?, string?, string?)> _rows = [];

    public PackagedClips()
    {
        // The clip format is registered before any test asks for a clip, and the map starts
        // without rows.
        MeshAnimationAssetFile.Register();
        _files.ResourceMap();
    }

    /// <summary>A square of the given half-size, one colour.</summary>
    public static MeshAnimationMeshData Square(float half) => new(
        [new Vector2(-half, -half), new Vector2(-half, half), new Vector2(half, half), new Vector2(half, -half)],
        [new Color32(255, 200, 0, 255), new Color32(255, 200, 0, 255), new Color32(255, 200, 0, 255), new Color32(255, 200, 0, 255)],
        [0, 1, 2, 0, 2, 3]);

    /// <summary>Three frames (small, big, small again, sharing the small mesh) over 0.3 s.</summary>
    public static MeshAnimationAssetData Pulse(params MeshAudioBindingData[] sounds) => new(0.3f, new Vector2(0.5f, 0.5f), new Vector2(2, 2),
        [Square(0.5f), Square(1f)],
        [
            new MeshAssetData(0, new Vector2(0.5f, 0.5f), new Vector2(1, 1), false),
            new MeshAssetData(1, new Vector2(0.25f, 0.5f), new Vector2(2, 2), true),
            new MeshAssetData(0, new Vector2(0.5f, 0.5f), new Vector2(1, 1), false),
        ],
        sounds);

    /// <summary>Names the GUID in the resource map; the file is written separately (or never).</summary>
    public PackagedClips Map(string guid, string name)
    {
        // The last entry is the resource name without extension. It has to agree with the Clips
        // folder and file name used by Write and WriteBytes, or the GUID leads nowhere.
        _rows.Add(($"Assets/Clips/{name}.meshanim.json", guid, "", $"Clips/{name}"));
        _files.ResourceMap(_rows.ToArray());
        return this;
    }

    public PackagedClips Write(string name, MeshAnimationAssetData data)
    {
        string path = Path.Combine(_files.ResourcesRoot, "Clips", name + MeshAnimationAssetFile.Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The using statement covers just this write, so the file is closed before the resources
        // root is pointed at it and a load can open it.
        using (var stream = File.Create(path)) MeshAnimationAssetFile.Write(data, stream);
        Resources.rootFolder = _files.ResourcesRoot;
        return this;
    }

    /// <summary>
    /// Puts raw bytes where Write would put a clip, so a test can package content that the writer
    /// itself would not produce.
    /// </summary>
    public PackagedClips WriteBytes(string name, byte[] bytes)
    {
        string path = Path.Combine(_files.ResourcesRoot, "Clips", name + MeshAnimationAssetFile.Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Resources.rootFolder = _files.ResourcesRoot;
        return this;
    }

    /// <summary>
    /// Does both halves, map row and file. Tests that need a bad file call Map and WriteBytes
    /// separately.
    /// </summary>
    public PackagedClips Clip(string guid, string name) => Map(guid, name).Write(name, Pulse());

    public void Dispose() => _files.Dispose();
}

[Collection(EngineCollection.Name)]
public sealed class MeshLoaderTests : IDisposable
{
    private const string A = "a0000000000000000000000000000001";
    private const string B = "a0000000000000000000000000000002";
    private const string C = "a0000000000000000000000000000003";
    private const string D = "a0000000000000000000000000000004";

    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the engine scope
    /// exists by the time the clips are registered and written.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly PackagedClips _clips = new();

    public MeshLoaderTests()
    {
        _clips.Clip(A, "A").Clip(B, "B").Clip(C, "C").Clip(D, "D");
    }

    public void Dispose()
    {
        _clips.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use; Instance is null once the engine has quit, so tests that quit
    /// read MeshLoader.Instance directly.
    /// </summary>
    private static MeshLoader Loader => MeshLoader.Instance!;

    /// <summary>Runs frames, noting each operation when it is first seen running, until all are finished.</summary>
    private List<string> RunOrder(params MeshLoadOperation[] operations)
    {
        var order = new List<string>();
        // The condition does the watching: each time it is evaluated it notes the operations then
        // running. One that started and ended between two checks would be missing from the order.
        // Cancelled counts as finished, so a cancelled operation does not keep the run going.
        _scope.host.RunUntil(() =>
        {
            foreach (var operation in operations)
            {
                if (operation.State == MeshLoadOperationState.Running && !order.Contains(operation.AssetGuid)) order.Add(operation.AssetGuid);
            }
            return operations.All(o => o.State is MeshLoadOperationState.Done or MeshLoadOperationState.Cancelled);
        });
        return order;
    }

    [Fact]
    public void Equal_priorities_load_the_latest_request_first_and_a_higher_priority_goes_ahead_of_the_waiting()
    {
        var a = Loader.Load(A);
        var b = Loader.Load(B);
        var c = Loader.Load(C);
        (a.Timestamp, b.Timestamp, c.Timestamp) = (1, 2, 3);
        // The three requests were made without a frame between them, so the timestamps are set by
        // hand to tell them apart. C has the latest and starts first, while A and B are still
        // waiting.
        _scope.host.RunUntil(() => c.State == MeshLoadOperationState.Running);
        Assert.Equal(MeshLoadOperationState.Unknown, a.State);
        Assert.Equal(MeshLoadOperationState.Unknown, b.State);
        // D is asked for while C is running. Its priority of 1 puts it ahead of B and A but does
        // not interrupt C; after it, B with time 2 precedes A with time 1.
        var d = Loader.Load(D, 1);

        Assert.Equal([C, D, B, A], RunOrder(a, b, c, d));
        Assert.All(new[] { a, b, c, d }, o => Assert.NotNull(o.Asset));
        Assert.Empty(Loader.ActiveOperations);
    }

    [Theory]
    // priority, timestamp of x; priority, timestamp of y; ascending priorities; ascending timestamps; x before y (−1), after (1), tie (0)
    [InlineData(1, 0f, 0, 5f, false, false, -1)]
    [InlineData(1, 0f, 0, 5f, true, false, 1)]
    [InlineData(0, 2f, 0, 1f, false, false, -1)]
    [InlineData(0, 2f, 0, 1f, false, true, 1)]
    [InlineData(0, 2f, 0, 1f, true, false, -1)]
    [InlineData(3, 1f, 3, 1f, false, false, 0)]
    public void The_queue_order_follows_the_sort_orders(int px, float tx, int py, float ty, bool ascendingPriority, bool ascendingTime, int expected)
    {
        // The sort orders are static and shared by all operations, so both are set for each row.
        // Priority decides first: in the first row x goes ahead with 1 against 0 although its time
        // is earlier. Only equal priorities let the time decide.
        MeshLoadOperation.PrioritySortOrder = ascendingPriority ? MeshLoadOperationSortOrder.Ascending : MeshLoadOperationSortOrder.Descending;
        MeshLoadOperation.TimestampSortOrder = ascendingTime ? MeshLoadOperationSortOrder.Ascending : MeshLoadOperationSortOrder.Descending;
        var x = new MeshLoadOperation(A, null, px, tx);
        var y = new MeshLoadOperation(B, null, py, ty);
        // Only the sign of a comparison has meaning. Comparing the other way round must give the
        // opposite sign, or sorting the queue would be unreliable.
        Assert.Equal(expected, Math.Sign(x.CompareTo(y)));
        Assert.Equal(-expected, Math.Sign(y.CompareTo(x)));
    }

    [Fact]
    public void Requests_for_one_guid_share_one_operation_with_the_larger_priority_and_the_later_time()
    {
        var first = Loader.Load(A, 5);
        // Set below any running time, so the second request visibly renews it. The priority, by
        // contrast, stays at 5, as the request with 2 must not lower it.
        first.Timestamp = -1f;
        var second = Loader.Load(A, 2);
        Assert.Same(first, second);
        Assert.Equal(5, first.Priority);
        Assert.True(first.Timestamp >= 0f);
        Assert.Single(Loader.ActiveOperations);
        Assert.Same(first, Loader.Find(A));
        Assert.Null(Loader.Find(B));
    }

    [Fact]
    public void Cancelling_all_ends_the_running_and_the_waiting_every_waiter_resumes_and_the_running_result_is_dropped()
    {
        var a = Loader.Load(A);
        var b = Loader.Load(B);
        var c = Loader.Load(C);
        (a.Timestamp, b.Timestamp, c.Timestamp) = (1, 2, 3);
        var waiter = new SceneObject("Waiter").AddComponent<OperationWaiter>();
        // The waits are started before cancelling, while A and B have not yet run, so waiting on a
        // queued operation is covered as well as on the running one.
        foreach (var operation in new[] { a, b, c }) waiter.Await(operation.Wait());
        _scope.host.RunUntil(() => c.State == MeshLoadOperationState.Running);

        Loader.CancelAllLoadOperations();
        // Ten frames leave the load that was under way time to end, so the null assets below show
        // that its late result was not stored.
        _scope.host.RunFrames(10);

        Assert.All(new[] { a, b, c }, o => Assert.Equal(MeshLoadOperationState.Cancelled, o.State));
        Assert.All(new[] { a, b, c }, o => Assert.Null(o.Asset));
        Assert.Equal(3, waiter.Resumed);
        Assert.Empty(Loader.ActiveOperations);

        // Asked again, a cancelled operation is queued anew and loads.
        Assert.Same(c, Loader.Load(C));
        Assert.Equal(MeshLoadOperationState.Unknown, c.State);
        RunOrder(c);
        Assert.NotNull(c.Asset);
    }

    [Fact]
    public void A_loaded_operation_is_given_at_once_without_queueing_and_cancelling_it_changes_nothing()
    {
        var a = Loader.Load(A);
        RunOrder(a);
        var asset = a.Asset;
        Assert.NotNull(asset);

        // A finished operation that still has its asset is returned as it is: it stays Done, does
        // not enter the active list, and neither Cancel nor Run changes it.
        Assert.Same(a, Loader.Load(A));
        Assert.Equal(MeshLoadOperationState.Done, a.State);
        Assert.Empty(Loader.ActiveOperations);
        a.Cancel();
        Assert.Equal(MeshLoadOperationState.Done, a.State);
        Assert.Null(a.Run());
        Assert.Same(asset, a.Asset);
    }

    /// <summary>
    /// Keeps the operation's local variable in a frame of its own. Inlined into the test, it might
    /// keep the object reachable, and the collection below would not take it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference LoadAndLetGo(string guid)
    {
        var operation = Loader.Load(guid);
        RunOrder(operation);
        Assert.NotNull(operation.Asset);
        return new WeakReference(operation);
    }

    [Fact]
    public void An_operation_nobody_holds_is_destroyed_asks_for_a_freeing_and_a_new_request_loads_again()
    {
        var gone = LoadAndLetGo(A);
        // The routine that loaded it is let go by the frame after it ended; only then is nothing left holding it.
        for (int i = 0; i < 3 && gone.IsAlive; i++)
        {
            _scope.host.RunFrames(1);
            GC.Collect();
            // Finalizers run on another thread, so the test waits for them before it reads the
            // flag. The loop ends early once the object is gone, and gives up after three rounds.
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive);
        Assert.True(MeshLoader.UnloadUnusedAssetsFlag);

        // The loader acts on the flag during a frame: afterwards the flag is down and the dead
        // cache entry is removed, so the next request starts a new operation.
        _scope.host.RunFrames(3);
        Assert.False(MeshLoader.UnloadUnusedAssetsFlag);
        Assert.False(Loader.CachedOperations.ContainsKey(A));

        var again = Loader.Load(A);
        Assert.Equal(MeshLoadOperationState.Unknown, again.State);
        RunOrder(again);
        Assert.NotNull(again.Asset);
    }

    [Fact]
    public void A_set_freeing_function_is_waited_on_in_place_of_the_engines()
    {
        int freed = 0;
        // Returning null means there is nothing to wait on, and the loader must still lower the
        // flag. Three frames with a count of 1 show that one request calls the function once.
        Loader.OnUnloadUnusedAssets = () =>
        {
            freed++;
            return null;
        };
        MeshLoader.UnloadUnusedAssets();
        _scope.host.RunFrames(3);
        Assert.Equal(1, freed);
        Assert.False(MeshLoader.UnloadUnusedAssetsFlag);
    }

    [Fact]
    public void A_failed_load_ends_done_without_an_asset_and_is_tried_again_when_asked_again()
    {
        const string Late = "a00000000000000000000000000000ff";
        _clips.Map(Late, "Late").WriteBytes("Late", "not a clip"u8.ToArray());
        // The failure is expected to be logged twice, as an error naming the clip and as a warning
        // naming the GUID. Both are declared before the load starts.
        _scope.log.Expect(LogType.Error, "Late").Expect(LogType.Warning, Late);
        var late = Loader.Load(Late);
        var waiter = new SceneObject("Waiter").AddComponent<OperationWaiter>();
        waiter.Await(late.Wait());
        RunOrder(late);
        // The operation is already finished here; these frames give the waiting routine its turn
        // to resume. A failure must release waiters just as a success does.
        _scope.host.RunFrames(2);
        Assert.Equal(MeshLoadOperationState.Done, late.State);
        Assert.Null(late.Asset);
        Assert.Equal(1, waiter.Resumed);

        // The content arrives (a download finished); asking again loads it rather than handing out the failure.
        _clips.Write("Late", PackagedClips.Pulse());
        // A Done operation without an asset is not treated as loaded: the same object goes back to
        // Unknown and into the queue, so whoever holds it sees the second attempt.
        Assert.Same(late, Loader.Load(Late));
        Assert.Equal(MeshLoadOperationState.Unknown, late.State);
        Assert.Contains(late, Loader.ActiveOperations);
        RunOrder(late);
        Assert.NotNull(late.Asset);
    }

    [Fact]
    public void The_loader_is_made_once_kept_across_scenes_and_not_made_again_while_quitting()
    {
        var loader = MeshLoader.Instance;
        Assert.NotNull(loader);
        Assert.Same(loader, MeshLoader.Instance);
        Assert.Equal(MeshLoader.HostName, loader!.name);
        Assert.Equal("DontDestroyOnLoad", loader.sceneObject.scene.name);

        // Quitting destroys the host object, and a later Instance must answer null instead of
        // building a new loader during shutdown.
        Engine.Hosting.EngineRuntime.Quit();
        Assert.False(loader.IsAlive());
        Assert.Null(MeshLoader.Instance);
    }
}

public sealed class MeshAnimationAssetFileTests
{
    [Fact]
    public void A_written_clip_reads_back_into_an_asset_with_shared_meshes_boxes_and_sounds()
    {
        var stream = new MemoryStream();
        MeshAnimationAssetFile.Write(PackagedClips.Pulse(), stream);
        // Writing leaves the stream at its end, so it has to be rewound before reading.
        stream.Position = 0;
        var asset = MeshAnimationAssetFile.ToAsset(MeshAnimationAssetFile.Read(stream, "Pulse"), "Pulse");

        Assert.Equal(3, asset.Meshes!.Length);
        // The duration is shared out over the frames: 0.3 s over 3 gives 0.1 s each.
        Assert.Equal(0.1f, asset.Interval, 5);
        // Frames 0 and 2 both name stored mesh 0 and must get the same object, not equal copies;
        // frame 1 names mesh 1.
        Assert.Same(asset.Meshes[0]!.Mesh, asset.Meshes[2]!.Mesh);
        Assert.NotSame(asset.Meshes[0]!.Mesh, asset.Meshes[1]!.Mesh);
        Assert.True(asset.Meshes[1]!.IsOpaque);
        // Bounds: the big square; crop: the second frame's 2 × 2 rectangle with its anchor a quarter in.
        Assert.Equal(new Vector3(-1, -1, 0), asset.Bounds.min);
        Assert.Equal(new Vector3(1, 1, 0), asset.Bounds.max);
        // With the anchor at 0.25 across a width of 2, the rectangle runs from -0.5 to 1.5; at 0.5
        // of the height it runs from -1 to 1. The small frames' rectangles lie inside it.
        Assert.Equal(new Vector3(-0.5f, -1, 0), asset.Crop.min);
        Assert.Equal(new Vector3(1.5f, 1, 0), asset.Crop.max);
        Assert.Null(asset.Audio);
    }

    /// <summary>
    /// The first and last rows fail on the opening bytes. The middle row gets past that check and
    /// then runs out of data, so it must report a different reason.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'P', (byte)'M', (byte)'C', (byte)'L', (byte)'P', 9 }, "format")]
    [InlineData(new byte[] { (byte)'P', (byte)'M', (byte)'C', (byte)'L', (byte)'P', 1, 0, 0 }, "cut short")]
    [InlineData(new byte[] { (byte)'X', (byte)'M', (byte)'C', (byte)'L', (byte)'P', 1 }, "format")]
    public void A_damaged_clip_is_refused_with_a_clear_reason(byte[] bytes, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => MeshAnimationAssetFile.Read(new MemoryStream(bytes), "Broken"));
        Assert.Contains("Broken", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>The stored text's length and bytes, as the writer put them, replaced by <paramref name="with"/>.</summary>
    internal static byte[] SpoilText(byte[] file, string text, byte[] with)
    {
        // One length byte followed by the text is how a short text is stored, so "Sounds/Tap" is
        // sought as 10 and its ten bytes. This holds for ASCII texts of under 128 characters; the
        // check below stops a test whose text was not found.
        byte[] stored = [(byte)text.Length, .. System.Text.Encoding.UTF8.GetBytes(text)];
        int at = file.AsSpan().IndexOf(stored);
        Assert.True(at >= 0, $"\"{text}\" is not stored as a short text");
        return [.. file[..at], .. with, .. file[(at + stored.Length)..]];
    }

    /// <summary>Damaged texts: a length of more than five 7-bit bytes, a negative length, a length past the end, bytes that are not UTF-8.</summary>
    public static TheoryData<byte[], string> DamagedTexts => new()
    {
        { [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], "damaged" },
        { [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], "does not fit" },
        { [0xFF, 0xFF, 0xFF, 0xFF, 0x07], "does not fit" },
        { [0x02, 0xC3, 0x28], "not UTF-8" },
    };

    /// <summary>
    /// The damage is done to finished bytes because the writer takes proper strings. Each kind must
    /// surface as InvalidDataException, with the clip's name in front, so a caller has one
    /// exception type to handle for bad data.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_sound_path_is_refused_as_damaged_data(byte[] with, string reason)
    {
        var stream = new MemoryStream();
        MeshAnimationAssetFile.Write(PackagedClips.Pulse(new MeshAudioBindingData(1, ["Sounds/Tap"])), stream);
        var damaged = SpoilText(stream.ToArray(), "Sounds/Tap", with);
        var error = Assert.Throws<InvalidDataException>(() => MeshAnimationAssetFile.Read(new MemoryStream(damaged), "Broken"));
        Assert.StartsWith("Broken:", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_frame_naming_a_mesh_that_is_not_stored_is_refused()
    {
        // Pulse stores two meshes, so index 7 points past them. The writer lets this through,
        // which leaves the check to the reader, and its message must name both the frame and the
        // mesh.
        var data = PackagedClips.Pulse() with { Frames = [new MeshAssetData(7, default, default, false)] };
        var stream = new MemoryStream();
        MeshAnimationAssetFile.Write(data, stream);
        stream.Position = 0;
        var error = Assert.Throws<InvalidDataException>(() => MeshAnimationAssetFile.Read(stream, "Broken"));
        Assert.Contains("frame 0 names mesh 7", error.Message);
    }
}
