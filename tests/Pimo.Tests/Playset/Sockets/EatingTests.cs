/*
 * Checks which mouth gets a piece of food, which food is refused and what a meal leaves behind.
 * The constructor wires an acceptor for mouths above a catch-all, so refused food always has a
 * place where a test can find it. Character builds an eater, Food takes an edible piece out of the
 * inventory, and LookAt opens the mouth by sending the rig a message. Tests then either ask the
 * acceptor for its choice or detach the food, which runs choosing, eating and returning in one
 * call without any frame.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Eating;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>Counts the meals of the mouths below it.</summary>
public sealed class MealCounter : ScriptComponent, IEatObserver
{
    /// <summary>
    /// Holds one entry per meal, in order and with repeats, so food eaten twice would show as two
    /// entries.
    /// </summary>
    public List<IEdible> Meals { get; } = new();

    public void OnDidEat(IEater eater, IEdible edible) => Meals.Add(edible);
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the engine's state
/// is shared by whatever scene is alive.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EatingTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    private readonly SceneObject _world;
    private readonly EaterMap _map;
    private readonly EdiblePieceAcceptor _acceptor;
    private readonly EdiblePieceSocket _edible;
    private readonly Socket _fallen;
    /// <summary>
    /// Receives what was stacked on food that gets eaten; kept apart from the fallen socket so
    /// tests can tell the two outcomes apart.
    /// </summary>
    private readonly Socket _hats;

    public EatingTests()
    {
        // Ten of each, so taking pieces does not run the supply out, and a returned piece shows as
        // a supply one higher.
        _manager = MakeInventory(("Apple", Sku<AppleSKU>(), 10), ("Cup", Sku<CupSKU>(), 10));
        _world = new SceneObject("Garden");
        _map = _world.AddComponent<EaterMap>();
        var sockets = new SceneObject("Sockets");
        // Inactive until all references are set, so that the manager, the acceptors and the
        // sockets wake into a finished setup.
        sockets.SetActive(false);
        sockets.AddComponent<SocketManager>();
        var mouthSocket = new SceneObject("Mouth socket");
        mouthSocket.transform.SetParent(sockets.transform, false);
        mouthSocket.AddComponent<Socket>();
        _edible = mouthSocket.AddComponent<EdiblePieceSocket>();
        _hats = MakeSocket("Hats", sockets.transform);
        _edible.DetachedPieceSocket = _hats;
        _acceptor = sockets.AddComponent<EdiblePieceAcceptor>();
        _acceptor.AcceptorPriority = 5;
        // Reach and speed share the limit 0.5: a mouth 0.6 away is too far, and food moving at 0.6
        // is too fast.
        _acceptor.DistanceLimit = 0.5f;
        _acceptor.SpeedLimit = 0.5f;
        _acceptor.EdiblePieceSocket = _edible;
        _acceptor.EaterMap = _map;
        _fallen = MakeSocket("Fallen", sockets.transform);
        // Takes what the mouths refuse, so refusal can be asserted as a socket and not just as a
        // missing meal.
        sockets.AddComponent<CatchAllAcceptor>().Target = _fallen;
        sockets.SetActive(true);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>A character with a rig stub, a mouth (opened by its activator) and a meal counter.</summary>
    private (EatingMouth Mouth, RigStub Rig) Character(string name, Vector2 mouthAt, Transform? parent = null)
    {
        var so = new SceneObject(name);
        // Inactive while it is built, so the activator and the mouth wake with rig and mouth
        // already connected.
        so.SetActive(false);
        so.transform.SetParent(parent ?? _world.transform, false);
        // Sits on the character above the mouth, since the mouth reports its meals to observers
        // among its parents.
        so.AddComponent<MealCounter>();
        var rig = so.AddComponent<RigStub>();
        var mouthObject = new SceneObject(name + " Mouth");
        mouthObject.transform.SetParent(so.transform, false);
        mouthObject.transform.position = new Vector3(mouthAt.x, mouthAt.y, 0f);
        var mouth = mouthObject.AddComponent<EatingMouth>();
        mouth.MessageDispatcher = rig;
        so.AddComponent<EatingMouthActivator>().Mouth = mouth;
        so.SetActive(true);
        return (mouth, rig);
    }

    /// <summary>
    /// Without a sku it hands out an apple. The piece leaves the inventory here, so a supply read
    /// afterwards already lacks it.
    /// </summary>
    private IPiece Food(Vector2 at, string sku = "")
    {
        var piece = _manager.GetPiece(sku == "" ? Sku<AppleSKU>() : sku)!;
        ((Piece)piece).IsEdible = true;
        // Guarantees the target that LookAt searches for, without giving a second one to a piece
        // that has its own.
        if (piece.Socketable!.GetComponentInChildren<PointLookTarget>() == null) piece.Socketable.sceneObject.AddComponent<PointLookTarget>();
        piece.Moveable!.Position = at;
        // At rest the food is under the speed limit; tests about speed set their own value
        // afterwards.
        piece.Moveable.LocalVelocity = Vector2.zero;
        return piece;
    }

    /// <summary>
    /// Sends what the rig would send on looking at the food. The activator listens to it and opens
    /// the mouth only if the target belongs to something edible.
    /// </summary>
    private static void LookAt(RigStub rig, IPiece food) =>
        rig.DispatchMessage(new LookTargetFocusMessage(food.Socketable!.GetComponentInChildren<PointLookTarget>()));

    /// <summary>
    /// The first two numbers are the mouths' distances from the food, the last is the index of the
    /// expected eater, with -1 for none. At 0.25 each, index 0 wins; at 0.6 and 0.7 both exceed the
    /// reach of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 1)]
    [InlineData(0.2f, 0.3f, 0)]
    [InlineData(0.25f, 0.25f, 0)]
    [InlineData(0.6f, 0.7f, -1)]
    public void The_nearest_open_mouth_within_reach_eats_and_the_first_listed_wins_ties(float first, float second, int eater)
    {
        var food = Food(Vector2.zero);
        // The food lies at the origin and each mouth on an axis, so its coordinate is its
        // distance.
        var mouths = new[] { Character("Left", new Vector2(-first, 0f)), Character("Right", new Vector2(0f, second)) };
        foreach (var (_, rig) in mouths) LookAt(rig, food);

        var chosen = _acceptor.ChooseEater(food);
        Assert.Same(eater < 0 ? null : mouths[eater].Mouth, chosen);
    }

    [Fact]
    public void A_mouth_of_a_character_not_looking_at_food_is_never_a_candidate()
    {
        var food = Food(Vector2.zero);
        var (mouth, rig) = Character("Critter", new Vector2(0.1f, 0f));
        // The mouth is only 0.1 away, so being closed is the sole reason for the refusal.
        Assert.Null(_acceptor.GetAcceptingSocket(food));
        var cup = Food(new Vector2(3f, 0f), Sku<CupSKU>());
        ((Piece)cup).IsEdible = false;
        // Looking at something inedible is not enough to open the mouth.
        LookAt(rig, cup);
        Assert.False(mouth.IsOpen);
        LookAt(rig, food);
        Assert.True(mouth.IsOpen);
        rig.DispatchMessage(new LookTargetDefocusMessage());
        Assert.False(mouth.IsOpen);
    }

    [Fact]
    public void Released_food_is_eaten_the_rig_told_the_mouth_closed_and_the_food_returned()
    {
        var food = Food(Vector2.zero);
        var (mouth, rig) = Character("Critter", new Vector2(0.1f, 0.1f));
        LookAt(rig, food);
        // Read while the food is out, so the returned piece must raise it by one.
        int supply = _manager.GetInventorySupply(Sku<AppleSKU>());

        // The food sits in no socket; this call just sends it through the acceptors. The meal is
        // finished when it returns.
        DetacherUtil.Detach(null, food);

        Assert.Single(mouth.GetComponentInParent<MealCounter>()!.Meals);
        // The last message the rig got has to be the eat reaction, and it has to name this very
        // food.
        Assert.Same(food, ((TriggerEatReactionMessage)rig.Messages[^1]).Edible);
        Assert.False(mouth.IsOpen);
        Assert.True(_edible.GetComponent<Socket>()!.IsEmpty);
        Assert.Equal(supply + 1, _manager.GetInventorySupply(Sku<AppleSKU>()));
    }

    [Fact]
    public void Fast_or_grabbed_food_goes_to_the_next_acceptor()
    {
        var food = Food(Vector2.zero);
        var (_, rig) = Character("Critter", new Vector2(0.1f, 0f));
        LookAt(rig, food);
        food.Moveable!.LocalVelocity = new Vector2(0.6f, 0f);
        DetacherUtil.Detach(null, food);
        Assert.Same(_fallen, food.Socketable!.Socket);

        // Brought back to rest so that only the grab can explain the refusal that follows.
        food.Moveable.LocalVelocity = Vector2.zero;
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        food.Grabbable!.Grab(camera, new PimoTouch.Touch { Identifier = 1 });
        Assert.Null(_acceptor.GetAcceptingSocket(food));
    }

    [Fact]
    public void A_character_eats_neither_itself_nor_the_root_of_its_stack_but_may_eat_a_piece_between()
    {
        // A cup (the root) carries a sandwich, which carries the character.
        var cup = Food(Vector2.zero, Sku<CupSKU>());
        var sandwich = Food(new Vector2(0f, 0.2f));
        var hatStand = MakeSocket("Stand", _world.transform);
        hatStand.Attach(cup);
        // The stack is built from the root up, each piece in the socket of the one below. The
        // character hangs under the top piece, which makes that piece the character itself.
        cup.Socket!.Attach(sandwich);
        var characterPiece = Food(new Vector2(0f, 0.4f));
        sandwich.Socket!.Attach(characterPiece);
        var (mouth, rig) = Character("Rider", new Vector2(0f, 0.3f), characterPiece.Socketable!.transform);
        // Looking at each piece in turn rules out a closed mouth as the reason for the two
        // refusals below.
        foreach (var p in new[] { cup, sandwich, characterPiece }) LookAt(rig, p);
        Assert.True(mouth.IsOpen);

        Assert.Null(_acceptor.ChooseEater(characterPiece));
        Assert.Null(_acceptor.ChooseEater(cup));
        Assert.Same(mouth, _acceptor.ChooseEater(sandwich));
    }

    [Fact]
    public void A_hat_on_eaten_food_goes_to_the_detached_piece_socket_with_the_foods_last_velocity()
    {
        var sandwich = Food(Vector2.zero);
        var hat = _manager.GetPiece(Sku<CupSKU>())!;
        sandwich.Socket!.Attach(hat);
        // The speed is about 0.22, below the limit, so the sandwich is still accepted; the uneven
        // values show that both components reach the hat.
        sandwich.Moveable!.LocalVelocity = new Vector2(0.1f, -0.2f);
        var (_, rig) = Character("Critter", new Vector2(0.1f, 0f));
        LookAt(rig, sandwich);

        DetacherUtil.Detach(null, sandwich);

        Assert.Same(hat, _hats.GetFirstContent());
        Assert.Equal(new Vector2(0.1f, -0.2f), hat.Moveable!.Velocity);
        // The eaten sandwich went back to the inventory and the hat did not go with it.
        Assert.DoesNotContain(sandwich, _manager.ActivePieces);
    }

    [Fact]
    public void Eaten_food_the_inventory_cannot_take_back_does_not_stay_in_the_mouths_socket()
    {
        var food = Food(Vector2.zero);
        // Removed only after the food was handed out: taking it needs the entry, and returning it
        // must fail for want of one.
        _manager.Inventory!.Catalog.Remove(Sku<AppleSKU>());
        var (_, rig) = Character("Critter", new Vector2(0.1f, 0f));
        rig.AcceptsFaceReactions = true;
        LookAt(rig, food);
        // A rig that keeps the mouth open after the meal: the food must not be eaten again and again.
        var stubborn = rig.GetComponent<EatingMouthActivator>()!;
        // Disabled after LookAt opened the mouth, so nothing closes it once the meal is over.
        stubborn.enabled = false;
        _scope.log.Expect(LogType.Warning, "No PieceInventoryEntry found for SKU " + Sku<AppleSKU>());

        DetacherUtil.Detach(null, food);

        Assert.True(_edible.GetComponent<Socket>()!.IsEmpty);
        // The mouth is still open and within reach, yet the food ends with the catch-all, so it
        // was not offered to the mouth again.
        Assert.Same(_fallen, food.Socketable!.Socket);
    }
}
