/*
 * Checks how a cart drives, carries loads and answers touches. MakeCart builds a cart object with
 * the mover, dragger and driver, and a child bed with the suspension and a socket; the returned
 * Cart gives the tests direct access to these. Suspension tests advance the whole cart through
 * UpdateDriver, while the bound and grab tests step the mover or dragger alone. The camera made in
 * the constructor turns world points into the screen positions that touches carry.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoPlayset.Spots.Vehicles;
using static Pimo.Tests.Playset.Sockets.PieceFixture;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class VehicleTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Engine.Rendering.Camera _camera;

    public VehicleTests()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 5f;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Plain holder for the pieces of one cart, so a test can push one component and read another
    /// without looking it up again.
    /// </summary>
    private sealed class Cart
    {
        public required VehicleDriver Driver;
        public required VehicleMover Mover;
        public required VehicleSuspension Suspension;
        public required VehicleDragger Dragger;
        public required Socket Bed;
        public required Collider2D Collider;
    }

    /// <summary>A cart between x −4 and 4: its body on the cart object, the sprung bed below it with one socket.</summary>
    private static Cart MakeCart(float mass = 1f, float lower = -0.5f, float upper = 0.3f)
    {
        var so = new SceneObject("Cart");
        // Masses, bounds and limits are set while the cart is inactive, and the single activation
        // at the end covers the bed too, as it is a child.
        so.SetActive(false);
        so.AddComponent<Moveable>();
        so.AddComponent<Grabbable>();
        var collider = so.AddComponent<BoxCollider2D>();
        var mover = so.AddComponent<VehicleMover>();
        mover.Mass = mass;
        mover.LeftBound = -4f;
        mover.RightBound = 4f;
        var dragger = so.AddComponent<VehicleDragger>();
        dragger.Response = 0.5f;
        var bedObject = new SceneObject("Bed");
        // Passing false keeps the bed's local position at zero, so the heights the tests read are
        // offsets from the cart.
        bedObject.transform.SetParent(so.transform, false);
        bedObject.AddComponent<Moveable>();
        var suspension = bedObject.AddComponent<VehicleSuspension>();
        suspension.Mass = mass;
        suspension.Stiffness = 0.2f;
        suspension.Damping = 0.3f;
        suspension.GravityStrength = 0.1f;
        suspension.LowerLimit = lower;
        suspension.UpperLimit = upper;
        bedObject.AddComponent<SnappingForce>();
        var bed = MakeSocket("Bed Socket", bedObject.transform);
        var driver = so.AddComponent<VehicleDriver>();
        so.SetActive(true);
        return new Cart { Driver = driver, Mover = mover, Suspension = suspension, Dragger = dragger, Bed = bed, Collider = collider };
    }

    private void Run(Cart cart, int frames)
    {
        for (int i = 0; i < frames; i++) cart.Driver.UpdateDriver();
    }

    /// <summary>
    /// Each row gives a push, the two limits and the height expected. In the third row the limits
    /// cross (0.2 below, 0.1 above) with no push at all, and the body ends at the upper one, 0.1.
    /// </summary>
    [Theory]
    [InlineData(8f, -0.5f, 0.3f, -0.5f)]
    [InlineData(-8f, -0.5f, 0.3f, 0.3f)]
    [InlineData(0f, 0.2f, 0.1f, 0.1f)]
    public void The_body_is_held_between_its_limits_and_the_upper_wins_when_they_cross(float push, float lower, float upper, float rest)
    {
        var cart = MakeCart(lower: lower, upper: upper);
        for (int i = 0; i < 60; i++)
        {
            // The push is negated, so 8 presses down to the lower limit and −8 lifts to the upper.
            // The sideways 3 is there to show that the body moves vertically only.
            cart.Suspension.ApplyForce(new Vector2(3f, -push));
            cart.Driver.UpdateDriver();
        }
        Assert.Equal(rest, cart.Suspension.Moveable!.LocalPosition.y, 4);
        Assert.Equal(0f, cart.Suspension.Moveable.LocalPosition.x, 4);
    }

    [Fact]
    public void A_load_presses_the_bed_by_its_whole_stack_and_masses_of_zero_divide_nothing()
    {
        // The lower limit of −5 lies far below the expected rest, so the spring and not the limit
        // decides where the bed stops.
        var cart = MakeCart(mass: 0f, lower: -5f);
        var piece = MakePiece("Crate", mass: 1f);
        cart.Bed.Attach(piece);
        // The box sits on the crate, not on the bed, so it counts only if the load is summed
        // through the whole stack.
        piece.Socket!.Attach(MakePiece("Box", mass: 1f));
        Run(cart, 300);
        // At rest the spring balances the weight: (1 + 1) × 0.1 / 0.2 = 1 unit down. The crate
        // alone would give 0.5.
        Assert.Equal(-1f, cart.Suspension.Moveable!.LocalPosition.y, 2);
        cart.Mover.ApplyForce(new Vector2(1f, 1f));
        Assert.False(float.IsNaN(cart.Mover.Velocity.x));
        // The mover keeps horizontal speed only, so the vertical part of the force is dropped.
        Assert.Equal(0f, cart.Mover.Velocity.y);
    }

    [Fact]
    public void The_vehicle_slows_toward_a_bound_and_never_crosses_it()
    {
        var cart = MakeCart();
        cart.Mover.Velocity = new Vector2(10f, 3f);
        // The setter itself limits the speed: the 10 asked for becomes 0.8, a fifth of the 4 units
        // left to the right bound, and the vertical 3 is discarded.
        Assert.Equal(new Vector2(0.8f, 0f), cart.Mover.Velocity);
        for (int i = 0; i < 200; i++)
        {
            // Asks for full speed again before every step, so the cart presses toward the bound
            // throughout and must still end within 0.01 of it without passing.
            cart.Mover.Velocity = new Vector2(10f, 0f);
            cart.Mover.UpdateMover();
        }
        Assert.InRange(cart.Mover.Moveable!.LocalPosition.x, 3.99f, 4f);
    }

    /// <summary>
    /// Touches carry screen positions, so the world point goes through the camera first. The
    /// identifier tells one finger from another.
    /// </summary>
    private Touch TouchAt(int id, Vector2 world)
    {
        var screen = _camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
        return new Touch { Identifier = id, Position = new Vector2(screen.x, screen.y) };
    }

    [Fact]
    public void The_latest_grab_drives_the_cart_and_a_second_touch_releases_the_first()
    {
        var cart = MakeCart();
        var own = cart.Driver.GetComponent<Grabbable>()!;
        var other = new SceneObject("Handle").AddComponent<Grabbable>();
        var first = TouchAt(1, new Vector2(0f, 0f));
        own.Grab(_camera, first);
        Assert.True(cart.Dragger.IsGrabbed);
        // The grab holds this same touch object, so changing its position moves the finger without
        // a new grab.
        first.Position = TouchAt(1, new Vector2(2f, 0f)).Position;
        cart.Dragger.UpdateDragger();
        Assert.True(cart.Mover.Velocity.x > 0f);

        // Calls the handler directly with a grabbable from another object; taking over must let go
        // of the cart's own one.
        cart.Dragger.OnGrab(other, TouchAt(2, new Vector2(-3f, 0f)));
        Assert.False(own.IsGrabbed);
        other.Grab(_camera, TouchAt(2, new Vector2(-3f, 0f)));
        Assert.True(cart.Dragger.IsGrabbed);
        // Only the latest grabbable is still held, so its release leaves the dragger free.
        cart.Dragger.OnRelease(other, null);
        Assert.False(cart.Dragger.IsGrabbed);
    }

    [Fact]
    public void The_cart_s_colliders_are_off_while_it_drives_and_back_on_when_it_stops()
    {
        var cart = MakeCart();
        Assert.False(cart.Collider.enabled);
        // Disabling the dragger is what brings the collider back here; the cart's speed plays no
        // part, as no step is run in this test.
        cart.Dragger.enabled = false;
        Assert.True(cart.Collider.enabled);
    }
}
