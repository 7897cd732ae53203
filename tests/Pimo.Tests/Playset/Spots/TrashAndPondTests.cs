/*
 * Drives the trash can and the pond step by step and checks when and how they take pieces away.
 * Pieces come from a small inventory, and a rising supply is the sign that a trashed or sunk one
 * has been returned. Trash tests advance the driver directly through Step, with 0.1 seconds to a
 * call, while pond tests use Run, which pairs an engine frame with a pond update. MakeTrash and
 * MakePond assemble their objects inactive and activate them last, once the child sockets and all
 * settings are in place.
 */
using Engine;
using Engine.Particles;
using Engine.Testing;
using Pimo.Tests.Playset.Sockets;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Effects;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Spots.Trash;
using PimoPlayset.Spots.Water;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class TrashAndPondTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is already open when this
    /// static value is set. The step counts in the trash tests depend on it: 5 steps make half a
    /// second.
    /// </summary>
    public TrashAndPondTests() => Engine.Time.fixedDeltaTime = 0.1f;

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Taking a piece lowers the inventory's supply by one. The trashable flag decides whether the
    /// can or the pond may take it away, so it is set before the piece is attached anywhere.
    /// </summary>
    private static IPiece Take(PieceManager manager, string sku, bool trashable)
    {
        var piece = (Piece)manager.GetPiece(sku)!;
        piece.IsTrashable = trashable;
        return piece;
    }

    /// <summary>A trash can: its driver and snapping force on the can, the socket on the platform body below it.</summary>
    private static TrashDriver MakeTrash(float delay, float anticipation, float principal, float recovery)
    {
        // The driver is never handed its socket or moveable; it finds them on the platform below
        // the can, so the platform has to be complete before the can is activated.
        var can = new SceneObject("Trash");
        can.SetActive(false);
        can.AddComponent<Layer>();
        var platform = new SceneObject("Platform");
        platform.transform.SetParent(can.transform, false);
        platform.AddComponent<Moveable>();
        platform.AddComponent<Layer>();
        platform.AddComponent<Socket>();
        can.AddComponent<SnappingForce>();
        var trash = can.AddComponent<TrashDriver>();
        trash.Mass = 1f;
        trash.SpringStiffness = 0.5f;
        trash.SpringDamping = 0.5f;
        trash.Delay = delay;
        trash.AnticipationTime = anticipation;
        trash.AnticipationDistance = 0.2f;
        trash.PrincipalTime = principal;
        trash.RecoveryTime = recovery;
        can.SetActive(true);
        return trash;
    }

    /// <summary>The can's puff: parallax particles on the can (which has a layer) with a one-burst template.</summary>
    private static ParallaxParticles AddPuff(TrashDriver trash)
    {
        var template = new SceneObject("Puff Template");
        template.AddComponent<Layer>();
        var system = template.AddComponent<ParticleSystem>();
        var main = system.main;
        main.playOnAwake = false;
        main.loop = false;
        main.duration = 0.3f;
        main.startLifetime = 0.5f;
        // With a rate of zero, the burst of 8 at time 0 is the only emission, so a puff stops
        // emitting by itself.
        system.emission.rateOverTime = 0f;
        system.emission.SetBursts([new Burst(0f, 8)]);
        // The template sits on an active object, so it is stopped and cleared explicitly; only the
        // copies made from it should play.
        system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        var puff = trash.sceneObject.AddComponent<ParallaxParticles>();
        puff.ParticleSystem = system;
        trash.Particles = puff;
        return puff;
    }

    /// <summary>
    /// Copies are counted by their name prefix among the can's direct children, so a change to how
    /// they are named or parented breaks this count.
    /// </summary>
    private static int PuffCopies(TrashDriver trash) =>
        trash.transform.Cast<Transform>().Count(t => t.name.StartsWith("Particle : ", StringComparison.Ordinal));

    /// <summary>
    /// Calls the driver directly without running engine frames, so each step moves the trash clock
    /// on by one fixed step of 0.1 seconds.
    /// </summary>
    private static void Step(TrashDriver trash, int frames)
    {
        for (int i = 0; i < frames; i++) trash.UpdateDriver();
    }

    [Fact]
    public void A_stack_of_two_is_trashed_one_by_one_the_top_piece_without_a_second_delay()
    {
        var manager = MakeInventory(("Apple", Sku<AppleSKU>(), 2));
        var trash = MakeTrash(0.5f, 0.2f, 0.3f, 0.25f);
        var puff = AddPuff(trash);
        var bottom = Take(manager, Sku<AppleSKU>(), true);
        var top = Take(manager, Sku<AppleSKU>(), true);
        bottom.Socket!.Attach(top);
        trash.Socket!.Attach(bottom);
        Assert.Same(bottom, trash.Trashable);

        // Six steps reach 0.6, past the delay of 0.5 and inside the lift, which lasts until 0.7.
        Step(trash, 6);
        Assert.True(trash.TargetPosition.y > trash.StartPosition.y, "the lift follows the delay");
        // At 1.2 the drop, which ended at 1.0, is over and the recovery of 0.25 is still running,
        // so the piece is not gone yet. The next step reaches 1.3, passes 1.25 and swallows it.
        Step(trash, 6);
        Assert.Same(bottom, trash.Trashable);
        Assert.Equal(trash.StartPosition.y - 0.5f, trash.TargetPosition.y, 3);
        Assert.Null(puff.CurrentSystem);
        Step(trash, 1);
        Assert.Same(top, trash.Trashable);
        // Each swallow puffs a fresh copy of the template, drawn in the can's layer.
        var first = puff.CurrentSystem;
        Assert.NotNull(first);
        Assert.True(first.isPlaying);
        Assert.Same(trash.GetComponent<Layer>(), first.GetComponent<Layer>()!.Parent);
        Assert.Equal(1, PuffCopies(trash));
        // The clock restarts at the length of the delay, not at zero, so the next piece goes
        // straight into the lift.
        Assert.Equal(0.5f, trash.TimeSinceTrashed, 4);
        Assert.Equal(1, manager.GetInventorySupply(Sku<AppleSKU>()));
        Assert.Same(trash.Socket, top.Socketable!.Socket);

        // From 0.5, seven steps reach 1.2 and the eighth 1.3, so the second piece needs 8 steps
        // where the first took 13.
        Step(trash, 7);
        Assert.Same(top, trash.Trashable);
        Step(trash, 1);
        Assert.Null(trash.Trashable);
        Assert.Equal(2, manager.GetInventorySupply(Sku<AppleSKU>()));
        Assert.NotSame(first, puff.CurrentSystem);
        Assert.True(puff.CurrentSystem!.isPlaying);
        // The first copy is left in place to fade when the second is made, which is why both are
        // still counted.
        Assert.False(first.isEmitting);
        Assert.Equal(2, PuffCopies(trash));
    }

    [Fact]
    public void A_piece_pulled_out_during_the_lift_puts_the_platform_back_and_a_keeper_is_never_trashed()
    {
        var manager = MakeInventory(("Apple", Sku<AppleSKU>(), 2));
        var trash = MakeTrash(0.1f, 0.5f, 0.3f, 0.2f);
        var apple = Take(manager, Sku<AppleSKU>(), true);
        trash.Socket!.Attach(apple);
        // At 0.4 the lift, which runs from 0.1 to 0.6, is under way. Detaching must then restore
        // the platform at once and clear the clock, without waiting for another update.
        Step(trash, 4);
        Assert.NotEqual(trash.StartPosition, trash.Moveable!.LocalPosition);
        trash.Socket.Detach(apple);
        Assert.Equal(trash.StartPosition, trash.Moveable.LocalPosition);
        Assert.Equal(0f, trash.TimeSinceTrashed);

        var keeper = Take(manager, Sku<AppleSKU>(), false);
        trash.Socket.Attach(keeper);
        // Forty steps are 4 seconds, far beyond the 1.1 that all phases take together, so a piece
        // that may not be trashed never starts the cycle.
        Step(trash, 40);
        Assert.Null(trash.Trashable);
        Assert.Same(trash.Socket, keeper.Socketable!.Socket);
        Assert.Equal(trash.StartPosition.y, trash.Moveable.LocalPosition.y, 4);
    }

    /// <summary>
    /// A progress of 0 / 0 in floats gives NaN instead of an exception and would spread silently
    /// into the position, hence the explicit check. After 0.3 seconds both empty phases are over
    /// and the target is already at the bottom; recovery ends at 0.4.
    /// </summary>
    [Fact]
    public void Phases_of_no_length_end_at_once_instead_of_dividing_by_zero()
    {
        var manager = MakeInventory(("Apple", Sku<AppleSKU>(), 1));
        var trash = MakeTrash(0.2f, 0f, 0f, 0.2f);
        var apple = Take(manager, Sku<AppleSKU>(), true);
        trash.Socket!.Attach(apple);
        Step(trash, 3);
        Assert.Equal(trash.StartPosition.y - 0.5f, trash.TargetPosition.y, 4);
        Assert.False(float.IsNaN(trash.Moveable!.LocalPosition.y));
        Step(trash, 2);
        Assert.Null(trash.Trashable);
        Assert.Equal(1, manager.GetInventorySupply(Sku<AppleSKU>()));
    }

    [Fact]
    public void The_sway_follows_the_parity_of_the_stack()
    {
        var manager = MakeInventory(("Apple", Sku<AppleSKU>(), 2));
        // The delay of 1 second keeps both single steps well before the lift, so the recorded
        // sideways acceleration comes from the sway alone.
        var trash = MakeTrash(1f, 0.2f, 0.3f, 0.2f);
        trash.TeeterResponse = 1f;
        var sways = new List<float>();
        trash.Moveable!.OnDidAccelerate += (_, a) => sways.Add(a.x);
        var apple = Take(manager, Sku<AppleSKU>(), true);
        trash.Socket!.Attach(apple);
        trash.Moveable.LocalVelocity = new Vector2(0f, -0.1f);
        Step(trash, 1);
        Assert.True(sways[^1] < 0f);
        apple.Socket!.Attach(Take(manager, Sku<AppleSKU>(), true));
        // The same downward speed is set again, so that the two steps differ only in the stack's
        // height: one piece sways to the left, two to the right.
        trash.Moveable.LocalVelocity = new Vector2(0f, -0.1f);
        Step(trash, 1);
        Assert.True(sways[^1] > 0f);
    }

    // Pond

    private sealed class PondScene
    {
        public required PondDriver Pond;
        public required PondSocketDriver Floats;
        public required Socket Socket;
        public required Moveable Float;
        public required Socket Submerged;
    }

    /// <summary>
    /// A pond at the origin, water up to y 0 between −5 and 5: one pond socket with its float, the submerged socket
    /// 1.5 below the surface, sunk pieces stashed 1 below that.
    /// </summary>
    private static PondScene MakePond()
    {
        var pondObject = new SceneObject("Pond");
        pondObject.SetActive(false);
        pondObject.AddComponent<Layer>();
        var pond = pondObject.AddComponent<PondDriver>();
        pond.SetBounds(-5f, 5f, 0f);
        var floatsObject = new SceneObject("Floats");
        floatsObject.transform.SetParent(pondObject.transform, false);
        floatsObject.AddComponent<Layer>();
        var socketObject = new SceneObject("Pond Socket");
        socketObject.transform.SetParent(floatsObject.transform, false);
        var body = socketObject.AddComponent<Moveable>();
        socketObject.AddComponent<Layer>();
        var socket = socketObject.AddComponent<Socket>();
        floatsObject.AddComponent<SnappingForce>();
        var floats = floatsObject.AddComponent<PondSocketDriver>();
        // The submerged socket stands outside the pond's hierarchy and is assigned explicitly,
        // whereas the float's own socket is found among the children.
        var submerged = MakeSocket("Submerged", position: new Vector2(0f, -1.5f));
        floats.SubmergedSocket = submerged;
        floats.SubmergedDepth = 1f;
        floats.Mass = 1f;
        floats.Gravity = 0.1f;
        // Caps the load a float feels. At a stiffness of 0.2 this sets the deepest resting point
        // to 0.3 / 0.2 = 1.5.
        floats.FloatWeightLimit = 0.3f;
        floats.FloatStiffness = 0.2f;
        floats.FloatDamping = 0.2f;
        floats.SinkDelay = 0.25f;
        floats.SinkWeightLimit = 0.05f;
        floats.SinkDamping = 0.1f;
        pondObject.SetActive(true);
        return new PondScene { Pond = pond, Floats = floats, Socket = socket, Float = body, Submerged = submerged };
    }

    /// <summary>
    /// One update of the pond also moves its floats and sinking pieces, so the socket driver is not
    /// called separately.
    /// </summary>
    private void Run(PondScene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _scope.host.RunFrames(1);
            scene.Pond.UpdateDriver();
        }
    }

    /// <summary>
    /// The resting depth is mass times gravity over stiffness: 1 * 0.1 / 0.2 = 0.5 and 2 * 0.1 /
    /// 0.2 = 1. For mass 5 the load of 0.5 is cut to the limit of 0.3, giving 1.5 instead of 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, -0.5f)]
    [InlineData(2f, -1f)]
    [InlineData(5f, -1.5f)]
    public void A_float_settles_deeper_under_more_weight_but_no_deeper_than_its_limit(float mass, float depth)
    {
        var scene = MakePond();
        var piece = MakePiece("Log", mass: mass);
        scene.Socket.Attach(piece);
        Run(scene, 200);
        Assert.Equal(depth, scene.Float.LocalPosition.y, 2);
        Assert.Same(scene.Socket, piece.Socketable!.Socket);
    }

    [Fact]
    public void A_sinking_piece_hands_a_floater_on_it_back_to_the_float_and_is_stashed_deep_down()
    {
        var scene = MakePond();
        var manager = MakeInventory(("Apple", Sku<AppleSKU>(), 1), ("Cup", Sku<CupSKU>(), 1));
        var apple = Take(manager, Sku<AppleSKU>(), true);
        var cup = Take(manager, Sku<CupSKU>(), false);
        apple.Socket!.Attach(cup);
        scene.Socket.Attach(apple);
        // A trashable piece marks its socket as sinking on arrival, even with a piece on top that
        // is not trashable.
        Assert.True(scene.Floats.SinkingSockets.ContainsKey(scene.Socket));

        // The counter bounds the wait: if the apple never gets there, the loop ends after 600
        // frames and the next assertion fails instead of the test hanging.
        int frames = 0;
        while (apple.Socketable!.Socket != scene.Submerged && frames++ < 600) Run(scene, 1);
        Assert.Same(scene.Submerged, apple.Socketable.Socket);
        Assert.Same(scene.Socket, cup.Socketable!.Socket);
        Assert.False(scene.Floats.SinkingSockets.ContainsKey(scene.Socket));
        Assert.True(scene.Floats.Moveables.ContainsKey(scene.Socket));

        // Second stage: the apple leaves the submerged socket only when it goes back to the
        // inventory, which the supply confirms. The cup then comes to rest at the depth of a load
        // of 0.1.
        frames = 0;
        while (apple.Socketable.Socket == scene.Submerged && frames++ < 600) Run(scene, 1);
        Assert.Equal(1, manager.GetInventorySupply(Sku<AppleSKU>()));
        Run(scene, 300);
        Assert.Equal(-0.5f, scene.Float.LocalPosition.y, 2);
        Assert.Same(scene.Socket, cup.Socketable.Socket);
    }

    [Fact]
    public void Two_trashable_pieces_sink_one_after_the_other_without_a_second_delay()
    {
        var scene = MakePond();
        var manager = MakeInventory(("Apple", Sku<AppleSKU>(), 2));
        var bottom = Take(manager, Sku<AppleSKU>(), true);
        var top = Take(manager, Sku<AppleSKU>(), true);
        bottom.Socket!.Attach(top);
        scene.Socket.Attach(bottom);
        // The value stored for a sinking socket marks when its load arrived. It stays the same
        // after the first piece has gone, so the sink delay counts as served and the second piece
        // sinks at once.
        float arrived = scene.Floats.SinkingSockets[scene.Socket];
        int frames = 0;
        while (bottom.Socketable!.Socket != scene.Submerged && frames++ < 600) Run(scene, 1);
        Assert.Same(scene.Socket, top.Socketable!.Socket);
        Assert.Equal(arrived, scene.Floats.SinkingSockets[scene.Socket]);
        Assert.True(scene.Floats.IsSinking(scene.Socket));
    }

    [Fact]
    public void A_thrown_piece_gets_a_socket_of_its_own_that_goes_a_frame_after_it_is_taken_out_and_takes_nothing_else_with_it()
    {
        var scene = MakePond();
        // The template's socket sits on its root.
        var template = new SceneObject("Pond Socket Template");
        template.transform.SetParent(scene.Floats.transform, false);
        template.AddComponent<Moveable>();
        template.AddComponent<Layer>();
        template.AddComponent<Socket>();
        scene.Floats.ClonablePondSocket = template;
        var piece = MakePiece("Ball", position: new Vector2(2f, -0.2f));

        // Makes a copy of the template, places its socket at the piece's x and attaches the piece.
        // The new socket joins Moveables, so it floats like the permanent one.
        var socket = scene.Floats.TemporarilySocketPiece(piece)!;
        Assert.Same(socket, piece.Socketable!.Socket);
        Assert.Equal(2f, socket.Position.x, 4);
        Assert.True(scene.Floats.Moveables.ContainsKey(socket));
        // Held on to before the detach, because the object is destroyed afterwards and the test
        // has to ask about exactly that object.
        var copy = socket.sceneObject;

        socket.Detach(piece);
        // Removal is deferred, so engine frames have to pass before the copy is gone. The checks
        // that follow make sure that only the copy went, not the float driver or its object, and
        // that its entry in Moveables was dropped.
        _scope.host.RunFrames(3);
        Assert.False(copy.IsAlive());
        Assert.True(scene.Floats.IsAlive());
        Assert.True(scene.Floats.sceneObject.IsAlive());
        Assert.False(scene.Floats.Moveables.ContainsKey(socket));
    }

    [Fact]
    public void A_piece_tossed_from_its_socket_through_the_air_drops_into_the_water_where_it_lands()
    {
        var scene = MakePond();
        var template = new SceneObject("Pond Socket Template");
        template.SetActive(false);
        // Here the socket sits on a child of the template and not on its root, so cloning must
        // find it in either place.
        var inner = MakeSocket("Inner", template.transform);
        inner.sceneObject.AddComponent<Moveable>();
        template.transform.SetParent(scene.Floats.transform, false);
        scene.Floats.ClonablePondSocket = template;
        var shelf = MakeSocket("Shelf", position: new Vector2(1f, 3f));
        var air = MakeSocket("Air");
        var watcher = shelf.sceneObject.AddComponent<AttachToPond>();
        watcher.PassThroughSocket = air;
        watcher.PondDriver = scene.Pond;
        // The watcher was enabled before its two references were set; switching it off and on lets
        // it start with both.
        watcher.enabled = false;
        watcher.enabled = true;
        var piece = MakePiece("Ball");
        shelf.Attach(piece);
        // Moving from the shelf to the pass-through socket is what starts the watch. At y 1 the
        // piece is still above the surface at 0 and stays put; at -0.1 it is under water and gets
        // a pond socket at its own x of 1.5.
        air.Attach(piece);
        piece.Moveable!.Position = new Vector2(1.5f, 1f);
        Assert.Same(air, piece.Socketable!.Socket);
        piece.Moveable.Position = new Vector2(1.5f, -0.1f);
        Assert.NotSame(air, piece.Socketable.Socket);
        Assert.True(scene.Floats.Moveables.ContainsKey(piece.Socketable.Socket!));
        Assert.Equal(1.5f, piece.Socketable.Socket!.Position.x, 3);

        var second = MakePiece("Second");
        var other = MakeSocket("Other");
        shelf.Attach(second);
        // This piece leaves the shelf for a socket that is not the pass-through one, so it is not
        // followed, and being under water at y -1 changes nothing.
        other.Attach(second);
        second.Moveable!.Position = new Vector2(0f, -1f);
        Assert.Same(other, second.Socketable!.Socket);
    }

    /// <summary>
    /// The phase grows by the velocity and keeps only the remainder of a whole turn: 0.75 + 0.25 =
    /// 1 becomes 0. A negative velocity runs the same way below zero, so -1 also becomes 0 and the
    /// values in between stay negative.
    /// </summary>
    [Theory]
    [InlineData(0.25f, new[] { 0.25f, 0.5f, 0.75f, 0f })]
    [InlineData(-0.25f, new[] { -0.25f, -0.5f, -0.75f, 0f })]
    public void A_wave_walks_its_phase_within_one_turn_keeping_its_sign(float velocity, float[] phases)
    {
        var wave = new SceneObject("Wave").AddComponent<PondWave>();
        wave.Velocity = velocity;
        foreach (float phase in phases)
        {
            wave.UpdateWave();
            Assert.Equal(phase, wave.Phase, 5);
        }
        // Advancing the phase does not depend on the wave being enabled, nor does it enable it.
        Assert.False(wave.IsEnabled);
    }
}
