/*
 * Checks how a RigDriver sorts and runs its part drivers, how a RigManager updates rigs frame by
 * frame, and a few small rules of clip volumes and body parts. The rig tests build fresh scene
 * objects, then call UpdateRig directly or let the scope's host run frames. Update order is read
 * from _log, which the Named drivers write to, while Counter only counts calls. Setup order
 * matters: a part is parented under its rig before its driver component is added, and some objects
 * stay inactive until they are configured.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Rigs;
using PimoPlayset.Scene;

namespace Pimo.Tests.Playset.Rigs;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with other
/// engine tests in it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RigDriverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the scope and the log start
    /// fresh even between the data rows of one theory.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly List<string> _log = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Appends its name to the list it is given; several of them sharing _log leave the update
    /// order there as one sequence.
    /// </summary>
    private sealed class Named(string name, int priority, List<string> log) : IPartDriver
    {
        public int DriverPriority => priority;

        public void UpdateDriver() => log.Add(name);
    }

    /// <summary>
    /// The tie order matches a binary search that inserts at the first equal entry it hits. With
    /// equal priorities, B goes before A, C before B, and D meets B in the middle of C B A, which
    /// gives C D B A. With distinct priorities the order of adding makes no difference.
    /// </summary>
    [Theory]
    [InlineData("A0 B0 C0 D0", "C D B A")]
    [InlineData("A5 B0 C-3", "A B C")]
    [InlineData("C-3 B0 A5", "A B C")]
    [InlineData("B0 C-3 A5", "A B C")]
    public void Part_drivers_update_highest_priority_first_and_ties_go_where_the_search_meets_them(string added, string order)
    {
        var rig = new SceneObject("rig").AddComponent<RigDriver>();
        // The first character is the name and the rest the priority, so "C-3" gives C with −3.
        foreach (var entry in added.Split(' '))
            rig.Add(new Named(entry[..1], int.Parse(entry[1..]), _log));
        rig.UpdateRig();
        Assert.Equal(order, string.Join(' ', _log));
    }

    [Fact]
    public void A_signalling_driver_raises_its_signal_once_per_rig_update_in_its_place_by_priority()
    {
        var root = new SceneObject("rig");
        var rig = root.AddComponent<RigDriver>();
        rig.Add(new Named("high", 5, _log));
        rig.Add(new Named("low", -5, _log));
        var part = new SceneObject("chain");
        part.transform.SetParent(root.transform, false);
        // The part is inactive while it is set up, so it goes live with priority 1 and a listener
        // already in place, between 5 and −5.
        part.SetActive(false);
        var signalling = part.AddComponent<SignalingPartDriver>();
        signalling.DriverPriority = 1;
        signalling.Signal += () => _log.Add("signal");
        part.SetActive(true);
        rig.UpdateRig();
        rig.UpdateRig();
        Assert.Equal("high signal low high signal low", string.Join(' ', _log));

        // Clearing the log lets the next check see just the update made while the driver is
        // disabled.
        _log.Clear();
        signalling.enabled = false;
        rig.UpdateRig();
        Assert.Equal("high low", string.Join(' ', _log));
    }

    [Fact]
    public void A_driver_added_twice_updates_once_and_a_removed_one_leaves_the_others_in_order()
    {
        var rig = new SceneObject("rig").AddComponent<RigDriver>();
        var a = new Named("A", 0, _log);
        var b = new Named("B", 0, _log);
        rig.Add(a);
        rig.Add(b);
        // The second Add of A must not create a second entry, or A would appear twice in the log.
        rig.Add(a);
        var c = new Named("C", 0, _log);
        rig.Add(c);
        rig.Remove(b);
        rig.UpdateRig();
        Assert.Equal("C A", string.Join(' ', _log));
    }

    /// <summary>
    /// Parents the part under the rig before adding the PartDriver, so the rig is already above it
    /// when the component starts.
    /// </summary>
    private static (RigDriver rig, PartDriver part) Rig(bool activeDriverObject = true)
    {
        var root = new SceneObject("rig");
        var rig = root.AddComponent<RigDriver>();
        var child = new SceneObject("part");
        child.transform.SetParent(root.transform, false);
        child.SetActive(activeDriverObject);
        var part = child.AddComponent<PartDriver>();
        return (rig, part);
    }

    [Fact]
    public void A_priority_written_while_disabled_takes_the_driver_out_until_it_is_enabled_again()
    {
        var (rig, part) = Rig();
        var other = new Named("other", 3, _log);
        rig.Add(other);
        Assert.Contains(part, rig.Drivers);
        part.enabled = false;
        Assert.DoesNotContain(part, rig.Drivers);
        // A write while disabled stores the priority without inserting the driver. The 5 counts
        // once the part is enabled, when it lands ahead of the other driver's 3.
        part.DriverPriority = 5;
        Assert.DoesNotContain(part, rig.Drivers);
        part.enabled = true;
        Assert.Equal(new IPartDriver[] { part, other }, rig.Drivers);
        // While enabled, a write moves the driver at once: 1 is below 3, so the part goes behind.
        part.DriverPriority = 1;
        Assert.Equal(new IPartDriver[] { other, part }, rig.Drivers);
    }

    [Fact]
    public void Writing_the_same_priority_again_keeps_the_drivers_place_among_equals()
    {
        var (rig, part) = Rig();
        var a = new Named("A", 0, _log);
        var b = new Named("B", 0, _log);
        rig.Add(a);
        rig.Add(b);
        // ToArray takes a snapshot to compare with. Here the part sits last, behind B and A;
        // removing and inserting it again would put it first, so an equal write has to leave the
        // list alone.
        var before = rig.Drivers.ToArray();
        part.DriverPriority = 0;
        Assert.Equal(before, rig.Drivers);
    }

    [Fact]
    public void A_part_driver_on_the_rigs_own_object_belongs_to_it_and_one_without_springs_or_dock_is_still_registered()
    {
        var root = new SceneObject("rig");
        var rig = root.AddComponent<RigDriver>();
        var part = root.AddComponent<PartDriver>();
        Assert.Same(rig, part.RigDriver);
        Assert.Contains(part, rig.Drivers);
        // Nothing is asserted after this call: the test passes if updating a driver without
        // springs or dock does not throw.
        rig.UpdateRig();
    }

    [Fact]
    public void A_part_driver_steps_its_spring_and_then_its_dock_moves_the_parts_anchored_to_it_in_the_same_update()
    {
        var root = new SceneObject("rig");
        var rig = root.AddComponent<RigDriver>();
        var arm = new SceneObject("arm");
        arm.transform.SetParent(root.transform, false);
        var body = arm.AddComponent<Rotatable>();
        body.LocalEndPoint = new Vector2(1f, 0f);
        var spring = arm.AddComponent<RotationSpring>();
        spring.Stiffness = 0.5f;
        spring.RestAngle = 90f;
        var dockObject = new SceneObject("hand dock");
        dockObject.transform.SetParent(arm.transform, false);
        dockObject.transform.localPosition = new Vector3(1f, 0f, 0f);
        var dock = dockObject.AddComponent<MoveableDock>();
        var driver = arm.AddComponent<PartDriver>();
        driver.Dock = dock;

        var hand = new SceneObject("hand");
        hand.SetActive(false);
        // The hand starts exactly at the dock and is not a child of the arm, so only the anchor
        // can carry it along.
        hand.transform.position = new Vector3(1f, 0f, 0f);
        hand.AddComponent<Moveable>();
        var anchor = hand.AddComponent<MoveableAnchor>();
        anchor.PositionTracking = 1f;
        anchor.Dock = dock;
        hand.SetActive(true);

        rig.UpdateRig();
        // Guards the checks below: had the arm not turned, dock and hand would still coincide and
        // the test would prove nothing.
        Assert.NotEqual(0f, body.Degrees);
        Vector3 d = dockObject.transform.position;
        Assert.Equal(d.x, hand.transform.position.x, 4);
        Assert.Equal(d.y, hand.transform.position.y, 4);
    }

    private sealed class Counter : IPartDriver
    {
        public int Updates { get; private set; }

        public int DriverPriority => 0;

        public void UpdateDriver() => Updates++;
    }

    /// <summary>
    /// The scene has both a playset controller and a self-driving manager. Three frames must give 3
    /// updates; if both drove the rig, the count would be 6.
    /// </summary>
    [Fact]
    public void A_self_driving_manager_in_a_playset_scene_updates_each_rig_once_per_frame()
    {
        var scene = new SceneObject("Playset");
        scene.AddComponent<PlaysetSceneController>();
        var manager = scene.AddComponent<RigManager>();
        manager.IsSelfDriving = true;
        var rig = new SceneObject("rig").AddComponent<RigDriver>();
        Assert.True(manager.Contains(rig));
        var counter = new Counter();
        rig.Add(counter);
        _scope.host.RunFrames(3);
        Assert.Equal(3, counter.Updates);
    }

    /// <summary>
    /// With no playset controller the manager's own flag decides: two frames give 0 updates while
    /// it is off, and two more give 2 once it is on.
    /// </summary>
    [Fact]
    public void A_self_driving_manager_without_a_playset_updates_its_rigs_itself_and_one_that_is_not_stays_still()
    {
        var manager = new SceneObject("creator").AddComponent<RigManager>();
        var rig = new SceneObject("rig").AddComponent<RigDriver>();
        var counter = new Counter();
        rig.Add(counter);
        _scope.host.RunFrames(2);
        Assert.Equal(0, counter.Updates);
        manager.IsSelfDriving = true;
        _scope.host.RunFrames(2);
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void A_rig_enabled_before_any_manager_exists_stays_outside_until_enabled_again()
    {
        var rig = new SceneObject("rig").AddComponent<RigDriver>();
        var manager = new SceneObject("manager").AddComponent<RigManager>();
        Assert.False(manager.Contains(rig));
        // A rig joins a manager when it is enabled, so switching it off and on lets it find the
        // one created after it.
        rig.enabled = false;
        rig.enabled = true;
        Assert.True(manager.Contains(rig));
        rig.enabled = false;
        Assert.False(manager.Contains(rig));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void A_clip_volume_is_kept_within_0_and_1(float written, float read)
    {
        var clip = new AudioClipWithVolume { Volume = written };
        Assert.Equal(read, clip.Volume);
    }

    /// <summary>
    /// The serialization callbacks are called by hand. Loading without a prior save yields volume
    /// 1, while a save followed by a load keeps 0.3.
    /// </summary>
    [Fact]
    public void A_clip_with_volume_never_saved_loads_at_full_volume_and_a_saved_one_keeps_its_volume()
    {
        var fresh = new AudioClipWithVolume();
        fresh.OnAfterDeserialize();
        Assert.Equal(1f, fresh.Volume);
        var saved = new AudioClipWithVolume { Volume = 0.3f };
        saved.OnBeforeSerialize();
        saved.OnAfterDeserialize();
        Assert.Equal(0.3f, saved.Volume);
    }

    [Fact]
    public void A_body_part_without_a_mesh_has_empty_bounds_and_writing_its_place_keeps_its_depth()
    {
        var part = new SceneObject("ear").AddComponent<BodyPart>();
        part.transform.localPosition = new Vector3(1f, 2f, 3f);
        Assert.Equal(Vector3.zero, part.MeshBounds.size);
        Assert.Equal(Vector3.zero, part.MeshBounds.center);
        // A two-dimensional write replaces x and y only; z stays at 3.
        part.LocalPosition = new Vector2(5f, 6f);
        Assert.Equal(new Vector3(5f, 6f, 3f), part.transform.localPosition);
    }
}
