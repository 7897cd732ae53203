/*
 * Drives pieces by taps, attaches and hand-made messages and checks what they set off: face or
 * body reactions, a recoil push to the holder, or flapping wings. The tests build their pieces
 * inside an engine scope and run frames by hand through its host, so timing depends on the frames
 * a test asks for. Reactions are read back from the messages a RigStub recorded, pushes from an
 * acceleration event and flapping from the target amounts. The camera made in the constructor
 * exists for the grabs, which need one.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Rigs.Bird;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using static Pimo.Tests.Playset.Sockets.PieceFixture;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the engine scopes of two tests in
/// it do not overlap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ReactionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is already there when the
    /// camera object is made. xUnit builds a new instance per test, which gives each test its own
    /// scope.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly Engine.Rendering.Camera _camera;

    public ReactionTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        _scope.host.RunFrames(3);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>A character piece with a rig stub below it and its reaction component.</summary>
    private static (Piece Piece, RigStub Rig, TriggerRigReaction Reaction) Character(bool withFace = true, float probability = 0f)
    {
        var piece = MakePiece("Critter");
        // The piece is inactive while its parts are added and is switched on last, so the reaction
        // is enabled with its face and probability already set. That switch is also the moment
        // from which its time since enabling counts.
        piece.sceneObject.SetActive(false);
        var rigObject = new SceneObject("Rig");
        rigObject.transform.SetParent(piece.transform, false);
        var rig = rigObject.AddComponent<RigStub>();
        var reaction = piece.sceneObject.AddComponent<TriggerRigReaction>();
        reaction.Face = withFace ? rigObject.AddComponent<MealCounter>() : null;
        reaction.SocketReactionProbability = probability;
        piece.sceneObject.SetActive(true);
        return (piece, rig, reaction);
    }

    private void Tap(Piece piece)
    {
        // Grab and release share one touch, and no frame runs between them. This makes it a tap;
        // the drag test differs only by the time it lets pass in between.
        var touch = new Touch { Identifier = 7 };
        piece.Grabbable!.Grab(_camera, touch);
        piece.Grabbable.Release(touch);
    }

    /// <summary>
    /// Rounds up, so the wait is not cut short by a part frame: with a frame time of 0.03, a wait
    /// of 0.2 gives 6.67 and so 7 frames.
    /// </summary>
    private void Wait(float seconds) => _scope.host.RunFrames(Mathf.CeilToInt(seconds / _scope.host.frameTime));

    [Fact]
    public void A_second_tap_within_the_interval_gives_nothing_and_a_later_one_reacts_again()
    {
        var (piece, rig, _) = Character();
        Tap(piece);
        Assert.Equal(1, rig.Count<TriggerFaceReactionMessage>());
        Wait(0.2f);
        Tap(piece);
        // Counts messages of any type, so a body reaction given in place of the refused face
        // reaction would fail here too.
        Assert.Single(rig.Messages);
        // The third tap comes about 0.5 seconds after the one that reacted, and about 0.3 after
        // the one that gave nothing.
        Wait(0.3f);
        Tap(piece);
        Assert.Equal(2, rig.Count<TriggerFaceReactionMessage>());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_tap_the_rig_refuses_or_without_a_face_gives_a_body_reaction_that_stamps_the_timer(bool rigAccepts, bool withFace)
    {
        var (piece, rig, reaction) = Character(withFace);
        // The first row has a willing rig but no face, the second a face whose message the rig
        // leaves without success. Both have to end in the body reaction.
        rig.AcceptsFaceReactions = rigAccepts;
        Tap(piece);
        Assert.Equal(1, rig.Count<TriggerBodyReactionMessage>());
        Assert.Equal(Engine.Time.fixedTime, reaction.TimeLastTriggered);
        // No frame has run since the first tap, so this one falls inside the interval. The count
        // staying at one shows that a body reaction holds back further taps as well.
        Tap(piece);
        Assert.Equal(1, rig.Count<TriggerBodyReactionMessage>());
    }

    [Fact]
    public void A_drag_that_ends_does_nothing()
    {
        var (piece, rig, _) = Character();
        var touch = new Touch { Identifier = 7 };
        piece.Grabbable!.Grab(_camera, touch);
        // The touch does not move; the half second of holding is enough for the release not to
        // count as a tap.
        Wait(0.5f);
        piece.Grabbable.Release(touch);
        Assert.Empty(rig.Messages);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void An_attach_reacts_by_its_probability_but_never_in_the_step_the_reaction_was_enabled(float probability, int reactions)
    {
        var (piece, rig, reaction) = Character(probability: probability);
        var seat = MakeSocket("Seat");
        // No frame has run since the character was switched on, so this attach gives nothing even
        // at probability 1. After the wait below, the same attach is decided by the probability
        // alone.
        seat.Attach(piece);
        Assert.Empty(rig.Messages);
        seat.Detach(piece);
        Wait(0.1f);
        seat.Attach(piece);
        Assert.Equal(reactions, rig.Count<TriggerFaceReactionMessage>());
        Assert.True(reaction.TimeSinceEnabled > 0f);
    }

    [Fact]
    public void A_spot_attach_tries_a_face_reaction_of_the_reaction_found_on_the_piece()
    {
        var (piece, rig, reaction) = Character();
        Assert.Same(reaction, TriggerRigReaction.FindInstance(piece));
        var receiver = piece.sceneObject.AddComponent<FaceReactionOnAttach>();
        receiver.TriggerRigReaction = reaction;
        // Messages are handed straight to the receiver, so no socket takes part. The detach goes
        // first to show that it adds nothing before the attach is counted.
        receiver.ReceiveMessage(new DetachedMessage(null));
        Assert.Empty(rig.Messages);
        receiver.ReceiveMessage(new AttachedMessage(null));
        Assert.Equal(1, rig.Count<TriggerFaceReactionMessage>());
    }

    [Fact]
    public void A_snap_that_moves_the_piece_gives_the_holder_a_push_after_the_drivers_and_one_that_does_not_gives_none()
    {
        var manager = new SceneObject("Sockets").AddComponent<SocketManager>();
        var cart = MakePiece("Cart");
        var pushes = new List<Vector2>();
        cart.Moveable!.OnDidAccelerate += (_, a) => pushes.Add(a);
        var apple = MakePiece("Apple", position: new Vector2(1f, 2f));
        var recoil = apple.sceneObject.AddComponent<RecoilOnAttach>();
        recoil.Strength = 0.5f;
        // Plays the part of a snapper: it moves the apple from (1, 2) to (0, 0.5) during the
        // attach, a jump of (-1, -1.5). The push expected below is that jump reversed and
        // multiplied by the strength of 0.5.
        cart.Socket!.OnContentAdded += (_, p) => p.Moveable!.Position = new Vector2(0f, 0.5f);

        cart.Socket.Attach(apple);
        // The attach merely queues the push; it arrives when the manager updates its drivers.
        Assert.Empty(pushes);
        manager.UpdateDrivers();
        Assert.Single(pushes);
        Assert.Equal(0.5f * new Vector2(1f, 1.5f), pushes[0]);
        Assert.Equal(Vector2.zero, cart.Moveable.Velocity);

        cart.Socket.Detach(apple);
        // The apple already stands where the handler will put it, so the snap moves it by nothing
        // and no delayed call may be queued.
        apple.Moveable!.Position = new Vector2(0f, 0.5f);
        cart.Socket.Attach(apple);
        Assert.Equal(0, manager.DelayCallCount);
    }

    [Fact]
    public void A_bird_flaps_while_its_spot_holds_it_and_stops_when_it_leaves()
    {
        var bird = MakePiece("Bird");
        var wings = new[] { bird.sceneObject.AddComponent<BirdWingFlapper>(), bird.sceneObject.AddComponent<BirdWingFlapper>() };
        var flap = bird.sceneObject.AddComponent<FlapWhileAttached>();
        // The null between the two wings checks that an empty entry does not keep the later
        // flapper from being reached.
        flap.Flappers.AddRange([wings[0], null, wings[1]]);

        flap.ReceiveMessage(new AttachedMessage(null));
        Assert.All(wings, w => Assert.Equal(1f, w.TargetAmount));
        flap.ReceiveMessage(new DetachedMessage(null));
        Assert.All(wings, w => Assert.Equal(0f, w.TargetAmount));
    }
}
