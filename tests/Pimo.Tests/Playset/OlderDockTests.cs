/*
 * Checks how followers attach to a dock, when they take their offset from it and when they stop
 * hearing it. A dock pushes its state out through UpdateDock, so moving its transform alone
 * changes no follower until that call. Anchors store a point in the dock's frame on being enabled
 * or given another dock, then place their body from that point on later updates. Counting the
 * applied events tells a follower that was skipped from one that was merely placed where it
 * already stood.
 */
#pragma warning disable CS0618 // the older dock forms are what these tests hold
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Rigs;

namespace Pimo.Tests.Playset;

/// <summary>The older dock forms that scenes may still hold: the part dock and anchor, and the align and scale followers.</summary>
[Collection(EngineCollection.Name)]
public sealed class OlderDockTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static PartDock Dock(Vector3 at)
    {
        var dock = new SceneObject("dock").AddComponent<PartDock>();
        dock.transform.position = at;
        return dock;
    }

    /// <summary>
    /// Drops z, since anchors are compared in the plane.
    /// </summary>
    private static Vector2 At(Component c) => new(c.transform.position.x, c.transform.position.y);

    [Fact]
    public void A_part_anchor_captures_its_point_afresh_at_each_enable_and_follows_the_dock_in_position_only()
    {
        var dock = Dock(new Vector3(1f, 1f, 0f));
        var body = new SceneObject("hat");
        // Built inactive so that the dock and the position are set before the first enable, which
        // is when the anchor point is taken: (1, 3) - (1, 1) = (0, 2).
        body.SetActive(false);
        body.transform.position = new Vector3(1f, 3f, 0f);
        body.AddComponent<Moveable>();
        var anchor = body.AddComponent<PartAnchor>();
        anchor.Dock = dock;
        int applied = 0;
        anchor.OnDidApplyAnchor += _ => applied++;
        body.SetActive(true);
        Assert.Equal(new Vector2(0f, 2f), anchor.AnchorPoint);

        dock.transform.position = new Vector3(4f, 1f, 0f);
        dock.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
        dock.UpdateDock();
        // The dock's quarter turn carries the offset (0, 2) to (-2, 0), so the body hangs at (4,
        // 1) + (-2, 0) = (2, 1). The body's own rotation is left alone.
        Assert.True((At(anchor) - new Vector2(2f, 1f)).magnitude < 1e-4f, $"at {At(anchor)}");
        Assert.Equal(Quaternion.identity, body.transform.rotation);

        // Moved off its point while disabled, it hangs at the new place when enabled again.
        anchor.enabled = false;
        // This update falls while the anchor is disabled and must not count, which is why the
        // total below is 2 and not 3.
        dock.UpdateDock();
        anchor.GetComponent<Moveable>()!.Position = new Vector2(4f, 4f);
        anchor.enabled = true;
        // The world offset is (4, 4) - (4, 1) = (0, 3). Undoing the dock's quarter turn gives (3,
        // 0) in its frame.
        Assert.True((anchor.AnchorPoint - new Vector2(3f, 0f)).magnitude < 1e-4f, $"point {anchor.AnchorPoint}");
        dock.UpdateDock();
        Assert.True((At(anchor) - new Vector2(4f, 4f)).magnitude < 1e-4f, $"at {At(anchor)}");
        Assert.Equal(2, applied);

        anchor.Dock = null;
        // With no dock, applying by hand still raises the event.
        anchor.ApplyAnchor();
        Assert.Equal(3, applied);
    }

    [Fact]
    public void A_part_anchor_given_another_dock_moves_its_subscription_and_recaptures()
    {
        var first = Dock(Vector3.zero);
        var second = Dock(new Vector3(5f, 0f, 0f));
        var body = new SceneObject("ear");
        body.transform.position = new Vector3(1f, 0f, 0f);
        body.AddComponent<Moveable>();
        var anchor = body.AddComponent<PartAnchor>();
        anchor.Dock = first;
        // The body is active here, so the point is retaken by the assignment itself: 1 - 5 = -4
        // from the second dock.
        anchor.Dock = second;
        Assert.Equal(new Vector2(-4f, 0f), anchor.AnchorPoint);
        int applied = 0;
        anchor.OnDidApplyAnchor += _ => applied++;
        first.UpdateDock();
        Assert.Equal(0, applied);
        second.UpdateDock();
        Assert.Equal(1, applied);
    }

    [Fact]
    public void A_moveable_anchor_given_a_part_dock_keeps_none_and_is_left_disabled()
    {
        var body = new SceneObject("arm");
        body.AddComponent<Moveable>();
        var anchor = body.AddComponent<MoveableAnchor>();
        // A fitting dock is given first, so the null below shows that SetDock cleared it and not
        // that it was never set.
        anchor.Dock = new SceneObject("dock").AddComponent<MoveableDock>();
        anchor.SetDock(Dock(Vector3.zero));
        Assert.Null(anchor.Dock);
        Assert.False(anchor.enabled);
    }

    [Fact]
    public void The_align_and_scale_followers_copy_the_dock_on_its_updates_while_enabled()
    {
        var dock = Dock(Vector3.zero);
        var so = new SceneObject("follower");
        var align = so.AddComponent<AlignWithDock>();
        var scale = so.AddComponent<ScaleWithDock>();
        align.Dock = dock;
        scale.Dock = dock;
        dock.transform.rotation = Quaternion.Euler(0f, 0f, 30f);
        dock.transform.localScale = new Vector3(2f, 3f, 4f);
        dock.UpdateDock();
        Assert.True(Quaternion.Angle(dock.transform.rotation, so.transform.rotation) < 1e-3f);
        Assert.Equal(new Vector3(2f, 3f, 4f), so.transform.localScale);

        // The two followers stop hearing the first dock in different ways: one is disabled, the
        // other is given a new dock. That new dock has unit scale, so the kept (2, 3, 4) also
        // shows that assigning a dock copies nothing by itself.
        align.enabled = false;
        scale.Dock = Dock(Vector3.zero);
        dock.transform.rotation = Quaternion.identity;
        dock.transform.localScale = Vector3.one;
        dock.UpdateDock();
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 0f, 30f), so.transform.rotation) < 1e-3f);
        Assert.Equal(new Vector3(2f, 3f, 4f), so.transform.localScale);
    }
}
