/*
 * Tests how a MoveableAnchor follows a MoveableDock in position, rotation and scale. An anchor
 * captures its place relative to the dock when it becomes active, and later calls to UpdateDock
 * move it by its tracking shares. The tests therefore place the dock first, create the anchor,
 * change the dock's transform, and call UpdateDock by hand instead of running frames. The slot
 * test reaches the same anchor through a crew slot and part.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Rigs;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class MoveableAnchorTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static MoveableDock Dock(Vector3 at)
    {
        var dock = new SceneObject("dock").AddComponent<MoveableDock>();
        dock.transform.position = at;
        return dock;
    }

    /// <summary>
    /// Builds the body inactive, so the anchor's capture on activation sees the final position,
    /// tracking shares and dock. The defaults follow position fully and ignore rotation and scale.
    /// </summary>
    private static MoveableAnchor Anchor(Vector3 at, MoveableDock? dock, float position = 1, float rotation = 0, float scale = 0)
    {
        var body = new SceneObject("part");
        body.SetActive(false);
        body.transform.position = at;
        body.AddComponent<Moveable>();
        var anchor = body.AddComponent<MoveableAnchor>();
        anchor.PositionTracking = position;
        anchor.RotationTracking = rotation;
        anchor.ScaleTracking = scale;
        anchor.Dock = dock;
        body.SetActive(true);
        return anchor;
    }

    private static Vector2 At(Component c) => new(c.transform.position.x, c.transform.position.y);

    /// <summary>
    /// Captured at (1, 1) from a dock at the origin, the anchor's point moves to (3, 1) with the
    /// dock. Full tracking closes the gap of 2, half gets to x = 2, and 0 stays at 1 but still
    /// raises the event.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 1f)]
    public void An_anchor_closes_its_share_of_the_gap_to_its_dock_point_and_always_tells(float tracking, float x)
    {
        var dock = Dock(Vector3.zero);
        var anchor = Anchor(new Vector3(1, 1, 0), dock, tracking);
        int told = 0;
        anchor.OnDidApplyAnchor += _ => told++;
        dock.transform.position = new Vector3(2, 0, 0);
        dock.UpdateDock();
        Assert.Equal(new Vector2(x, 1), At(anchor));
        Assert.Equal(1, told);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    public void Rotation_tracking_copies_its_share_of_the_docks_turn(float tracking, float degrees)
    {
        var dock = Dock(Vector3.zero);
        // The anchor sits on the dock's centre, so the turn doesn't shift it and only its angle
        // changes.
        var anchor = Anchor(Vector3.zero, dock, 1, tracking);
        dock.transform.rotation = Quaternion.Euler(0, 0, 90);
        dock.UpdateDock();
        Assert.Equal(degrees, anchor.transform.eulerAngles.z, 3);
    }

    [Fact]
    public void Scale_tracking_follows_the_docks_scale_from_its_capture()
    {
        var dock = Dock(Vector3.zero);
        var scaled = Anchor(Vector3.zero, dock, 1, 0, 1);
        // Changed after the capture, so it must be overwritten: the result follows the captured
        // scale of 1 times the dock's 2, giving 2 and not 6.
        scaled.transform.localScale = new Vector3(3, 1, 1);
        var still = Anchor(Vector3.zero, dock, 1, 0, 0);
        dock.transform.localScale = new Vector3(2, 1, 1);
        dock.UpdateDock();
        Assert.Equal(new Vector3(2, 1, 1), scaled.transform.localScale);
        Assert.Equal(Vector3.one, still.transform.localScale);
    }

    [Fact]
    public void A_new_dock_keeps_the_capture_and_no_dock_disables_the_anchor()
    {
        var first = Dock(Vector3.zero);
        var anchor = Anchor(new Vector3(1, 0, 0), first);
        var second = Dock(new Vector3(5, 5, 0));
        anchor.Dock = second;
        Assert.True(anchor.enabled);
        second.UpdateDock();
        // The offset of (1, 0) captured from the first dock carries over, so the anchor lands at
        // (6, 5) rather than staying where it was.
        Assert.Equal(new Vector2(6, 5), At(anchor));
        first.transform.position = new Vector3(-9, 0, 0);
        // The old dock must have let go of the anchor, or this update would drag it away.
        first.UpdateDock();
        Assert.Equal(new Vector2(6, 5), At(anchor));

        // Setting the same dock again must not detach or disable the anchor.
        anchor.Dock = second;
        Assert.True(anchor.enabled);
        anchor.SetDock(new OtherDock());
        Assert.Null(anchor.Dock);
        Assert.False(anchor.enabled);
    }

    /// <summary>A dock of another kind, which a moveable anchor cannot follow.</summary>
    private sealed class OtherDock : IDock
    {
        public Transform Transform => null!;

        /// <summary>
        /// Accepts subscribers without storing them, as this dock has no updates to report.
        /// </summary>
        public event Action<IDock>? OnDidUpdate { add { } remove { } }

        public void UpdateDock()
        {
        }
    }

    [Fact]
    public void A_slot_hangs_a_parts_moveable_anchor_on_its_dock()
    {
        var slotObject = new SceneObject("slot");
        slotObject.AddComponent<PimoCore.Depth.Layer>();
        var slot = slotObject.AddComponent<PimoCrew.Rigs.CrewSlot>();
        var dock = slotObject.AddComponent<MoveableDock>();
        slot.Dock = dock;
        // Starts without a dock, so the one it has after AddPart can only have come from the slot.
        var anchor = Anchor(new Vector3(0, 0, 0), null);
        anchor.sceneObject.AddComponent<PimoCore.Depth.Layer>();
        var part = anchor.sceneObject.AddComponent<PimoCrew.Rigs.CrewPart>();
        // Must be set before AddPart, which hands the slot's dock to the anchors listed here;
        // RemovePart takes it away again.
        part.MoveableAnchors = [anchor];
        slot.AddPart(part);
        Assert.Same(dock, anchor.Dock);
        slotObject.transform.position = new Vector3(4, 0, 0);
        dock.UpdateDock();
        Assert.Equal(new Vector2(4, 0), At(anchor));
        slot.RemovePart(part);
        Assert.Null(anchor.Dock);
    }

    [Fact]
    public void A_dock_flat_at_capture_is_followed_from_scale_1_with_one_warning()
    {
        var dock = Dock(Vector3.zero);
        dock.transform.localScale = new Vector3(0, 1, 1);
        // The warning is raised during the capture, so it has to be expected before the anchor is
        // created.
        _scope.log.Expect(LogType.Warning, "has a scale of 0");
        var anchor = Anchor(Vector3.zero, dock, 1, 0, 1);
        dock.transform.localScale = new Vector3(2, 1, 1);
        dock.UpdateDock();
        // Nothing can be measured relative to a scale of 0, so x is treated as captured at 1 and
        // the dock's later 2 carries over unchanged.
        Assert.Equal(new Vector3(2, 1, 1), anchor.transform.localScale);
    }

    [Fact]
    public void Two_anchors_on_one_dock_follow_in_the_order_they_joined()
    {
        var dock = Dock(Vector3.zero);
        var order = new List<string>();
        var a = Anchor(Vector3.zero, dock);
        var b = Anchor(Vector3.zero, dock);
        // Subscribed in the order of joining, but each handler belongs to its own anchor, so the
        // log shows the order in which the dock updates them.
        a.OnDidApplyAnchor += _ => order.Add("a");
        b.OnDidApplyAnchor += _ => order.Add("b");
        dock.UpdateDock();
        Assert.Equal(["a", "b"], order);
    }
}
