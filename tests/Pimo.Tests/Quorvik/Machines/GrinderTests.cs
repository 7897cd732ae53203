/*
 * Checks the grinder's hook, objects, sounds, body and dirt pool against a rig that Grinder()
 * wires by hand in the machine world. Most tests wait with UntilAtRest, press on the hook, pull
 * until it lets go, then move or lift the same finger and read the object's state. Positions are
 * in world units and speeds in units a frame, so the number of frames run is part of what is
 * tested. The sound cycle and dirt pool tests call the audio controller and the machine directly,
 * without touches.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using PimoAudio;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Machines.Grinder;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// A grinder in the machine world: its hopper between x = −1 and 1 with the grind target at the origin (the grind line
/// at y = −0.5) and the throw height at y = 1; its chute at (3, −1); its hook resting at (0, 3) on a rope from (0, 10),
/// bringing objects 1 unit tall that hang from 0.25 to 1.25 below it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GrinderTests : IDisposable
{
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed record Rig(GrinderController Machine, ItemHook Hook, GrinderAudioController Audio, Rigidbody2D Body, Transform Target);

    /// <summary>
    /// Builds the rig under an inactive root and wakes it only when the references are set, so no
    /// component starts half wired. The machineOf function can put a subclass on the root instead
    /// of the plain controller. With the default single template, the hook has one object to bring
    /// again and again.
    /// </summary>
    private Rig Grinder(Func<SceneObject, GrinderController>? machineOf = null, int templates = 1)
    {
        var root = new SceneObject("Grinder");
        root.SetActive(false);
        var machine = machineOf?.Invoke(root) ?? root.AddComponent<GrinderController>();
        var bodyObject = new SceneObject("Body");
        bodyObject.transform.SetParent(root.transform, false);
        var body = bodyObject.AddComponent<Rigidbody2D>();
        // Without gravity the body moves only when knocked or pushed, so its velocity shows the
        // effect of a touch alone.
        body.gravityScale = 0f;
        body.mass = 40f;
        // The tap area spans x from −2 to 2 and y from −3 to −1, well under the resting hook at y
        // = 3, so a press on the body is not also a press on the hook.
        var tap = root.AddComponent<BoxCollider2D>();
        tap.isTrigger = true;
        tap.offset = new Vector2(0f, -2f);
        tap.size = new Vector2(4f, 2f);
        var target = ExplosionsRig.Marker(root.transform, "Grind Target", Vector3.zero);
        var left = ExplosionsRig.Marker(root.transform, "Left", new Vector3(-1f, 0f, 0f));
        var right = ExplosionsRig.Marker(root.transform, "Right", new Vector3(1f, 0f, 0f));
        var high = ExplosionsRig.Marker(root.transform, "Throw Height", new Vector3(0f, 1f, 0f));
        machine.Dirt_Spawn_Position = ExplosionsRig.Marker(root.transform, "Chute", new Vector3(3f, -1f, 0f));
        machine.DirtTemplate = GroundSandbox.DirtTemplate();
        machine.Grinder_Body = body;
        // One body stands for both grinder and cab, so a push on either shows up in the rig's
        // Body.
        machine.Cab_Body = body;

        var sounds = new SceneObject("Sounds");
        sounds.transform.SetParent(root.transform, false);
        sounds.AddComponent<AudioSet>();
        var audio = sounds.AddComponent<GrinderAudioController>();

        var hookObject = new SceneObject("Item Hook");
        hookObject.transform.SetParent(root.transform, false);
        var hook = hookObject.AddComponent<ItemHook>();
        hook.Item_Hook = ExplosionsRig.Marker(hookObject.transform, "Hook", new Vector3(0f, 8f, 0f));
        hook.Rope_Attachment = ExplosionsRig.Marker(root.transform, "Rope", new Vector3(0f, 10f, 0f));
        hook.Hook_In_Target = ExplosionsRig.Marker(root.transform, "Rest", new Vector3(0f, 3f, 0f));
        for (var k = 0; k < templates; k++)
        {
            var item = new SceneObject("Item " + k);
            item.SetActive(false);
            item.transform.SetParent(root.transform, false);
            var look = new SceneObject("Look");
            look.transform.SetParent(item.transform, false);
            look.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
            // The object's own material and the masked one use the same shader, so tests tell them
            // apart by name: "Own" while it shows as itself, "Masked" while it is drawn inside the
            // hopper.
            look.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Own" };
            var edge = item.AddComponent<EdgeCollider2D>();
            edge.SetPoints([new Vector2(0f, -0.25f), new Vector2(0f, -1.25f)]);
            edge.isTrigger = true;
            var grindable = item.AddComponent<GrindableObject>();
            grindable.MaskedMaterial = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Masked" };
            grindable.Grind_Target = target;
            grindable.Left_Grind = left;
            grindable.Right_Grind = right;
            grindable.Throw_Height = high;
            hook.GrindableItemTemplates.Add(item);
        }
        root.SetActive(true);
        // One frame passes between waking the rig and activating it, so activation meets
        // components that have already had a frame to start.
        _world.Run(1);
        machine.BeginActivation();
        return new Rig(machine, hook, audio, body, target);
    }

    /// <summary>Runs until the hook rests with an object (it comes in 2 s after the start).</summary>
    private void UntilAtRest(Rig rig) => _world.Host.RunUntil(() =>
        rig.Hook.HasObject && Vector2.Distance(rig.Hook.Position, rig.Hook.RestingPosition) < 0.01f && rig.Hook.Velocity.magnitude < 0.001f, 900);

    [Fact]
    public void The_hook_comes_in_after_two_seconds_never_faster_than_its_limit_and_a_tap_drops_the_object_where_it_hangs()
    {
        var rig = Grinder();
        Assert.True(rig.Hook.HasObject);
        Assert.Equal(rig.Hook.Offscreen, rig.Hook.Position);
        // These 110 frames fall short of the two-second wait, so the hook must still be exactly at
        // its starting place.
        _world.Run(110);
        Assert.Equal(rig.Hook.Offscreen, rig.Hook.Position);
        var last = rig.Hook.Position;
        var fastest = 0f;
        for (var i = 0; i < 400; i++)
        {
            _world.Run(1);
            // The limit is checked on the distance really covered between two frames, not on the
            // reported velocity. The lower bound of 0.1 below proves that the hook did come in at
            // speed; the 1e-4 allows for rounding.
            fastest = Math.Max(fastest, Vector2.Distance(last, rig.Hook.Position));
            last = rig.Hook.Position;
        }
        Assert.InRange(fastest, 0.1f, ItemHook.MaxVelocity + 1e-4f);
        Assert.True(Vector2.Distance(rig.Hook.Position, rig.Hook.RestingPosition) < 0.01f);

        var item = rig.Hook.CurrentObject!;
        _world.Down(1, rig.Hook.Position);
        _world.Run(2);
        _world.Up(1);
        _world.Run(2);
        Assert.False(rig.Hook.HasObject);
        Assert.True(item.Dropped);
        Assert.Contains(rig.Audio.Played, n => n.StartsWith("Pluck_", StringComparison.Ordinal));
        _world.Run(70);
        // The target is read rather than the position, because the empty hook may still be on its
        // way out.
        Assert.Equal(rig.Hook.Offscreen, rig.Hook.Target);
    }

    [Fact]
    public void Pulling_the_hook_half_a_unit_off_its_rest_plucks_the_object_which_then_follows_the_same_finger()
    {
        var rig = Grinder();
        UntilAtRest(rig);
        var item = rig.Hook.CurrentObject!;
        var rest = rig.Hook.RestingPosition;
        _world.Down(1, rest);
        _world.Run(1);
        Assert.True(rig.Machine.IsGrabbed);
        _world.Move(1, rest + new Vector2(0f, -1f));
        _world.Run(1);
        // A finger 1 unit away moves the hook's target only 0.44, which is short of the half unit
        // that plucks the object. The pull to 1.5 units further down is what crosses it.
        Assert.Equal(rest.y - 0.44f, rig.Hook.Target.y, 3);
        Assert.True(rig.Hook.HasObject, "a finger 1 unit off pulls the hook 0.44 toward it");
        _world.Move(1, rest + new Vector2(0f, -1.5f));
        _world.Host.RunUntil(() => !rig.Hook.HasObject, 120);
        Assert.False(rig.Machine.IsGrabbed, "the hook let go");
        // No new press is sent: the machine has let go of the touch, yet finger 1 is still down
        // and now steers the object.
        _world.Move(1, new Vector2(-3f, 1f));
        _world.Run(40);
        Assert.True(Vector2.Distance(new Vector2(-3f, 1f), item.Position) < 0.05f, $"the object follows the finger: {item.Position}");
    }

    [Fact]
    public void A_gentle_drop_over_the_hopper_is_tossed_aimed_at_the_grind_target_masked_ground_into_portions_and_the_next_object_fetched()
    {
        var rig = Grinder();
        UntilAtRest(rig);
        var item = rig.Hook.CurrentObject!;
        // Inside the hopper's walls at x = ±1, 1 unit below the throw height, and 0.4 off centre
        // so that aiming has something to correct.
        var at = new Vector2(0.4f, 0f);
        _world.Down(1, rig.Hook.RestingPosition);
        _world.Run(1);
        _world.Move(1, rig.Hook.RestingPosition + new Vector2(0f, -1.5f));
        _world.Host.RunUntil(() => !rig.Hook.HasObject, 120);
        _world.Move(1, at);
        // Waits until the object has caught up with the finger, because any gap left would give it
        // speed at release and this drop must be gentle.
        _world.Host.RunUntil(() => Vector2.Distance(at, item.Position) < 0.002f, 300);
        // Noted before the release, because a new cycle is chosen by the time the object is
        // finished, while the finishing sound still carries the old number.
        var cycle = rig.Audio.SoundCycle;
        _world.Up(1);
        _world.Run(1);
        Assert.True(item.GoingInHopper, "a drop 1 below the throw height at rest over the hopper is aimed");
        Assert.Equal(0.14f, item.Velocity.y, 3);
        _world.Host.RunUntil(() => item.IsGrinding, 200);
        // Let go at x = 0.4, the object must reach the grind line within 0.06 of the target's x =
        // 0, which a straight fall would miss.
        Assert.InRange(item.Position.x, -0.06f, 0.06f);
        Assert.Equal("Masked", item.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.name);
        Assert.Equal(GrinderController.GrindEmissionRate, rig.Machine.EmissionRate);
        var frames = _world.Host.RunUntil(() => !item.sceneObject.activeSelf, 400);
        Assert.InRange(frames, 130, 160);
        Assert.InRange(rig.Machine.PortionsPoured, 6, 36);
        Assert.False(rig.Machine.IsGrinding);
        Assert.Equal("Finish_" + cycle, rig.Audio.Played[^1]);
        Assert.NotEqual(cycle, rig.Audio.SoundCycle);

        UntilAtRest(rig);
        // The single template's object is used again, so it must come back active, listed once and
        // wearing its own material instead of the masked one.
        Assert.Same(item, rig.Hook.CurrentObject);
        Assert.Single(rig.Hook.Grindables);
        Assert.Equal("Own", item.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.name);
    }

    /// <summary>
    /// An object held down into the hopper (the grind line, half a unit under the target, is its rim) is drawn inside it,
    /// hidden behind the grinder's front; held beside it, or lifted out again, it shows as itself; and however deep the
    /// finger pushes, let go it is tossed in and ground, never dropped through the machine.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, false)]
    [InlineData(0.4f, -3f, true)]
    [InlineData(-0.5f, -6f, true)]
    [InlineData(2.5f, -3f, false)]
    public void An_object_held_in_the_hopper_is_drawn_inside_it_and_let_go_is_ground(float x, float y, bool inside)
    {
        var rig = Grinder();
        UntilAtRest(rig);
        var item = rig.Hook.CurrentObject!;
        string Look() => item.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.name;
        _world.Down(1, rig.Hook.RestingPosition);
        _world.Run(1);
        _world.Move(1, rig.Hook.RestingPosition + new Vector2(0f, -1.5f));
        _world.Host.RunUntil(() => !rig.Hook.HasObject, 120);
        _world.Move(1, new Vector2(x, y));
        _world.Run(80);
        // With walls at x = ±1 and the rim at y = −0.5, (0.4, −3) and (−0.5, −6) are inside, while
        // (0.4, 1) is above the rim and (2.5, −3) is beside the hopper.
        Assert.Equal(inside ? "Masked" : "Own", Look());
        if (!inside) return;
        // Lifting the object out and lowering it again shows that the mask follows the position
        // both ways and is not set once for good.
        _world.Move(1, new Vector2(x, 1.5f));
        _world.Run(60);
        Assert.Equal("Own", Look());
        _world.Move(1, new Vector2(x, y));
        _world.Run(80);
        Assert.Equal("Masked", Look());
        _world.Up(1);
        _world.Host.RunUntil(() => item.IsGrinding, 200);
        Assert.True(item.IsGrinding, $"let go at {item.Position} the object fell instead of being ground");
    }

    /// <summary>
    /// At y = 0 the object is below the throw height of 1, where a gentle drop is tossed, but a
    /// speed of 0.7 rules out both toss and aim. At y = 1.5 it is above that height, so no toss is
    /// due: 0.4 is still too fast to be aimed, while 0.04 is slow enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, false, false)]
    [InlineData(1.5f, 0.4f, false, false)]
    [InlineData(1.5f, 0.04f, false, true)]
    public void A_fast_release_is_not_tossed_and_a_quick_one_not_aimed(float y, float speed, bool tossed, bool aimed)
    {
        var rig = Grinder();
        UntilAtRest(rig);
        var item = rig.Hook.CurrentObject!;
        _world.Down(1, rig.Hook.RestingPosition);
        _world.Run(1);
        _world.Move(1, rig.Hook.RestingPosition + new Vector2(0f, -1.5f));
        _world.Host.RunUntil(() => !rig.Hook.HasObject, 120);
        _world.Move(1, new Vector2(0f, y));
        _world.Host.RunUntil(() => Vector2.Distance(new Vector2(0f, y), item.Position) < 0.002f, 300);
        // The finger lifts where the object, at 0.23 of the gap a frame, leaves at the speed.
        var lift = item.Position + new Vector2(speed / GrindableObject.PositionResponse, 0f);
        // The end is handed straight to the object, so the finger can lift at a new place with no
        // frame of movement before it. For 0.04 the lift is 0.04 / 0.23 ≈ 0.17 units to the side,
        // for 0.7 about 3.
        item.SetTouch(new Touch { Position = MachineWorld.Screen(lift), Phase = TouchPhase.Ended });
        _world.Run(1);
        // The line of 0.1 sits below the 0.14 upward speed of a toss, so a tossed object passes it
        // and a merely falling one does not.
        Assert.Equal(tossed, item.Velocity.y > 0.1f);
        Assert.Equal(aimed, item.GoingInHopper);
    }

    [Fact]
    public void A_tap_on_the_body_knocks_it_and_a_finger_dragged_on_it_pushes_it()
    {
        var rig = Grinder();
        UntilAtRest(rig);
        _world.Down(1, new Vector2(1.5f, -2f));
        _world.Run(1);
        _world.Up(1);
        _world.Run(1);
        // Velocity times mass gives the impulse the tap delivered, which can be held against
        // GrindForce whatever the body weighs.
        var knock = rig.Body.velocity.magnitude * rig.Body.mass;
        Assert.True(knock > 0.01f && knock < GrinderController.GrindForce * 3f + 0.01f, $"knock {knock}: mass {rig.Body.mass}, v {rig.Body.velocity}");
        // The knock is cleared so that the speed measured next comes from the drag alone.
        rig.Body.velocity = Vector2.zero;
        _world.Drag(2, new Vector2(-1.5f, -2f), new Vector2(-1f, -2f), 5);
        var v0 = rig.Body.velocity.x;
        _world.Run(30);
        // The speed must still grow over the 30 frames after the drag, so the push goes on beyond
        // the movement itself.
        Assert.True(rig.Body.velocity.x > v0 + 0.1f, "pushed toward the drag");
        Assert.Equal(0f, rig.Body.velocity.y, 1);
    }

    [Fact]
    public void Two_objects_in_a_row_never_share_a_sound_cycle()
    {
        var rig = Grinder();
        var last = rig.Audio.SoundCycle;
        for (var i = 0; i < 60; i++)
        {
            rig.Audio.ChooseNewCycle();
            Assert.NotEqual(last, rig.Audio.SoundCycle);
            Assert.InRange(rig.Audio.SoundCycle, 1, GrinderAudioController.CycleCount);
            last = rig.Audio.SoundCycle;
        }
    }

    [Fact]
    public void Dirt_portions_come_back_to_the_grinders_pool()
    {
        var rig = Grinder();
        for (var round = 0; round < 3; round++)
        {
            // ToList pours all 30 portions before one is given back. Left lazy, the query would
            // not hold 30 out at once and the final count would mean nothing.
            var poured = Enumerable.Range(0, 30).Select(_ => rig.Machine.PourPortion()!).ToList();
            Assert.All(poured, p => Assert.True(Vector2.Distance(new Vector2(3f, -1f), (Vector2)p.Transform.position) <= GrinderController.PortionSpread + 1e-4f));
            foreach (var p in poured) p.Destroy();
        }
        // Inactive dirt is counted too. Three rounds of 30 leave 30 objects and not 90, so
        // destroying a portion returns it to the pool for the next round.
        Assert.Equal(30, rig.Machine.GetComponentsInChildren<Dirt>(true).Length);
    }

    [Fact]
    public void The_object_follows_the_finger_through_the_camera_the_grinder_is_seen_through()
    {
        var eye = new SceneObject("Driving Camera");
        eye.transform.position = new Vector3(10f, 0f, -10f);
        var driving = eye.AddComponent<Camera>();
        driving.orthographic = true;
        driving.orthographicSize = 5f;
        var rig = Grinder(root =>
        {
            var machine = root.AddComponent<SeenThrough>();
            machine.Eye = driving;
            return machine;
        });
        // Machine and camera both stand at x = 10, so the hook appears mid-screen. The markers are
        // children of the machine and move with it.
        rig.Machine.transform.position = new Vector3(10f, 0f, 0f);
        UntilAtRest(rig);
        var item = rig.Hook.CurrentObject!;
        // The test's fingers are given in the machine world's own camera, hence the 10 taken off:
        // a finger at (−2, 1) there points at (8, 1) through the driving camera, which is where
        // the object must end up.
        _world.Down(1, rig.Hook.RestingPosition - new Vector2(10f, 0f));
        _world.Run(1);
        Assert.True(rig.Machine.IsGrabbed);
        _world.Move(1, rig.Hook.RestingPosition - new Vector2(10f, 1.5f));
        _world.Host.RunUntil(() => !rig.Hook.HasObject, 120);
        _world.Move(1, new Vector2(-2f, 1f));
        _world.Run(60);
        Assert.True(Vector2.Distance(new Vector2(8f, 1f), item.Position) < 0.05f, $"at {item.Position}");
    }

    /// <summary>
    /// Makes the grinder read touches through a chosen camera; Eye is set while the root is still
    /// inactive, before the machine starts.
    /// </summary>
    private sealed class SeenThrough : GrinderController
    {
        public Camera? Eye;

        public override Camera? ViewCamera => Eye;
    }
}
