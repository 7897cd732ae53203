/*
 * Checks how SocketManager and SpotManager are found and how they order the work given to them.
 * Small fakes record when they are asked or run, and the tests compare those records with the
 * expected order, so priority, registration order and removal show as list contents. Managers are
 * looked up through Instance for the active scene or through Of for the scene of a given
 * component. One manager is made for each test, and several tests add more to show that scenes and
 * registries stay apart.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Flooring;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class SocketManagerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Initializers run in the order they are written, so this must stay below the scope: the
    /// manager is a scene object and needs the engine to be up.
    /// </summary>
    private readonly SocketManager _manager = new SceneObject("Sockets").AddComponent<SocketManager>();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Notes its priority at each asking and then gives the same socket whatever the piece, so the
    /// list shows who was asked and in what order, not just who won.
    /// </summary>
    private sealed class FixedAcceptor(int priority, Socket? socket, List<int> asked) : IPieceAcceptor
    {
        public int AcceptorPriority => priority;

        public Socket? GetAcceptingSocket(ISocketable piece)
        {
            asked.Add(priority);
            return socket;
        }
    }

    /// <summary>
    /// One UpdateDriver method serves both interfaces, so the same fake can be registered with
    /// either manager. It logs its name before running During, so whatever During changes comes
    /// after its own entry.
    /// </summary>
    private sealed class Driver(int priority, List<string> log, string name) : ISocketDriver, ISpotDriver
    {
        public int DriverPriority => priority;

        public Action? During { get; set; }

        public void UpdateDriver()
        {
            log.Add(name);
            During?.Invoke();
        }
    }

    [Fact]
    public void The_managers_are_the_last_awake_and_are_asked_for_without_searching_the_scene()
    {
        var spots = new SceneObject("Spots").AddComponent<SpotManager>();
        var later = new SceneObject("Later Sockets").AddComponent<SocketManager>();
        Assert.Same(later, SocketManager.Instance);
        Assert.Same(spots, SpotManager.Instance);

        // Destroying the newest manager hands Instance back to the one that woke before it, so the
        // managers still awake have to be remembered and not just the last.
        EngineObject.DestroyImmediate(later.sceneObject);
        Assert.Same(_manager, SocketManager.Instance);

        // With none left the frame loop still asks every frame: the answer is none, found without a search.
        EngineObject.DestroyImmediate(_manager.sceneObject);
        EngineObject.DestroyImmediate(spots.sceneObject);
        // The scene is filled with objects so that a lookup falling back to a search would have
        // something to go through.
        for (int i = 0; i < 100; i++) new SceneObject("Prop " + i);
        // Both properties are read once before measuring, so one-time costs such as compiling them
        // are not counted.
        _ = SocketManager.Instance;
        _ = SpotManager.Instance;
        // The counter covers this thread alone, so work on other threads cannot upset the exact
        // zero expected after 200 lookups.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Assert.Null(SocketManager.Instance);
            Assert.Null(SpotManager.Instance);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Never handed to a manager by the tests: the SocketDriver base registers it, so Runs shows
    /// which scene's manager it joined.
    /// </summary>
    private sealed class CountingDriver : SocketDriver
    {
        public int Runs { get; private set; }

        public override void UpdateDriver() => Runs++;
    }

    /// <summary>Asks for its scene's socket manager as it is destroyed, as a part's clean-up does.</summary>
    private sealed class AsksWhenDestroyed : ScriptComponent
    {
        public SocketManager? Found { get; private set; }

        protected override void OnDestroy() => Found = SocketManager.Of(this);
    }

    /// <summary>An object made straight into <paramref name="scene"/>, so that its parts wake there.</summary>
    private static T MakeIn<T>(Engine.Scenes.Scene scene, string name) where T : Component
    {
        var so = new SceneObject(name);
        Engine.Scenes.SceneManager.MoveObjectToScene(so, scene);
        return so.AddComponent<T>();
    }

    [Fact]
    public void A_part_finds_the_managers_of_its_own_scene_and_never_another_scenes()
    {
        // Creating the scene does not make it the active one, so objects made without a scene,
        // such as the driver here, still land beside the first manager.
        var other = Engine.Scenes.SceneManager.CreateScene("Other playset");
        var otherSockets = MakeIn<SocketManager>(other, "Other Sockets");
        var otherSpots = MakeIn<SpotManager>(other, "Other Spots");
        var here = new SceneObject("Driver here").AddComponent<CountingDriver>();
        var there = MakeIn<CountingDriver>(other, "Driver there");

        // The other scene's manager woke last, yet each scene keeps its own; the face is the active scene's.
        Assert.Same(_manager, SocketManager.Of(here));
        Assert.Same(otherSockets, SocketManager.Of(there));
        Assert.Same(_manager, SocketManager.Instance);
        Assert.Same(otherSpots, SpotManager.Of(there));
        Assert.Null(SpotManager.Of(here));

        _manager.UpdateDrivers();
        // Each manager runs the drivers of its own scene: the first pass moves just the left
        // count, and the pass of the other manager just the right one.
        Assert.Equal((1, 0), (here.Runs, there.Runs));
        otherSockets.UpdateDrivers();
        Assert.Equal((1, 1), (here.Runs, there.Runs));

        // A part being destroyed in the other scene still reaches that scene's manager, not the active one.
        var leaving = MakeIn<AsksWhenDestroyed>(other, "Leaving there");
        EngineObject.DestroyImmediate(leaving.sceneObject);
        // The destroyed component remains an ordinary object in memory, so what it noted in
        // OnDestroy can still be read.
        Assert.Same(otherSockets, leaving.Found);

        // A scene whose manager is gone has none: the other scene's is not lent to it.
        EngineObject.DestroyImmediate(otherSockets.sceneObject);
        Assert.Null(SocketManager.Of(there));
        Assert.Same(_manager, SocketManager.Of(here));
    }

    [Fact]
    public void The_highest_acceptor_with_a_live_socket_wins_and_the_rest_are_not_asked()
    {
        var asked = new List<int>();
        var s10 = MakeSocket("Ten");
        var s5 = MakeSocket("Five");
        var a10 = new FixedAcceptor(10, s10, asked);
        _manager.AddAcceptor(new FixedAcceptor(0, MakeSocket("Zero"), asked));
        _manager.AddAcceptor(a10);
        // Added a second time on purpose: the acceptor is held once, so the registry counts 3, for
        // priorities 0, 10 and 5.
        _manager.AddAcceptor(a10);
        _manager.AddAcceptor(new FixedAcceptor(5, s5, asked));
        // Removing an acceptor that was never added changes nothing and does not throw.
        _manager.RemoveAcceptor(new FixedAcceptor(7, null, asked));
        var piece = MakePiece("Apple");

        Assert.Same(s10, _manager.FindAcceptingSocket(piece));
        Assert.Equal([10], asked);
        Assert.Equal(3, _manager.PieceAcceptorRegistry.Acceptors.Count);

        asked.Clear();
        // The acceptor of priority 10 stays registered and now answers with a destroyed socket. It
        // is still asked first, but its answer is passed over and the search goes on to 5, without
        // reaching 0.
        EngineObject.DestroyImmediate(s10.sceneObject);
        Assert.Same(s5, _manager.FindAcceptingSocket(piece));
        Assert.Equal([10, 5], asked);

        // A manager without acceptors finds nothing, even while the first one holds three, so
        // registries belong to their manager.
        var lone = new SceneObject("Other").AddComponent<SocketManager>();
        Assert.Null(lone.FindAcceptingSocket(piece));
    }

    [Fact]
    public void Delayed_calls_run_once_after_every_driver_and_one_queued_meanwhile_waits_for_the_next_pass()
    {
        var log = new List<string>();
        var low = new Driver(-1, log, "low");
        var high = new Driver(3, log, "high");
        _manager.AddDriver(low);
        _manager.AddDriver(high);
        _manager.DelayCall += () => log.Add("first");
        _manager.DelayCall += () =>
        {
            log.Add("second");
            _manager.DelayCall += () => log.Add("queued while running");
        };
        high.During = () => _manager.RemoveDriver(low); // a driver switched off during the pass changes the next pass

        _manager.UpdateDrivers();
        // The low driver still runs although the high one removed it a moment earlier, and the
        // call queued by the second delayed call is not yet in the log.
        Assert.Equal(["high", "low", "first", "second"], log);
        log.Clear();
        _manager.UpdateDrivers();
        // The first two calls do not come back: the queue is emptied as it is run, and only what
        // was added meanwhile is left for this pass.
        Assert.Equal(["high", "queued while running"], log);
        Assert.Equal(0, _manager.DelayCallCount);
    }

    /// <summary>
    /// They are registered as -2, 0, 5, the reverse of the order they must run in. The log spans
    /// two passes: three entries from the first, then two after the driver of priority 0 was
    /// removed.
    /// </summary>
    [Fact]
    public void Spot_drivers_run_by_priority_whatever_their_registration_order()
    {
        var spots = new SceneObject("Spots").AddComponent<SpotManager>();
        var log = new List<string>();
        var zero = new Driver(0, log, "0");
        spots.AddDriver(new Driver(-2, log, "-2"));
        spots.AddDriver(zero);
        spots.AddDriver(new Driver(5, log, "5"));
        spots.UpdateDrivers();
        spots.RemoveDriver(zero);
        spots.UpdateDrivers();
        Assert.Equal(["5", "0", "-2", "5", "-2"], log);
        Assert.Same(spots, SpotManager.Instance);
    }

    [Fact]
    public void Acceptors_and_drivers_are_members_exactly_while_enabled()
    {
        var so = new SceneObject("Drag");
        var acceptor = so.AddComponent<GrabbedPieceAcceptor>();
        var dragger = so.AddComponent<PieceDragger>();
        Assert.True(_manager.PieceAcceptorRegistry.Acceptors.Contains(acceptor));
        Assert.True(_manager.SocketDriverRegistry.Drivers.Contains(dragger));
        // Deactivating the object disables both components at once, and each must leave its
        // registry. The zero counts also show that nothing else had joined.
        so.SetActive(false);
        Assert.Equal(0, _manager.PieceAcceptorRegistry.Acceptors.Count);
        Assert.Equal(0, _manager.SocketDriverRegistry.Drivers.Count);
    }
}
