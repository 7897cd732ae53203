/*
 * Covers group pages and the overlay's debug camera: where it sits, what it follows and when it
 * stops. Tests set a target through LookAt, a row of the group table, the bar's "Look At" button
 * or a console row, then read DebugCameraTarget and the camera's state. Click positions are worked
 * out from a page's LastRect and the style heights, so the page has to be drawn for some frames
 * first.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoDebug;
using Debug = Engine.Debug;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class DebugCameraTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// An empty draw method for tests that need a page but not its content.
    /// </summary>
    private static void Nothing(DevUIPage page) { }

    [Fact]
    public void Group_pages_may_share_a_name_and_stay_while_their_list_does()
    {
        var overlay = _w.overlay;
        var a = new SceneObject("a");
        var objects = new List<SceneObject> { a, new SceneObject("b") };
        // Without availableInRelease the page is refused in this run, and null comes back instead
        // of a page.
        Assert.Null(DevUI.AddGroupPage("Group", objects, DevUI.DefaultDrawGroupPage));
        var first = DevUI.AddGroupPage("Group", objects, DevUI.DefaultDrawGroupPage, availableInRelease: true)!;
        var second = DevUI.AddGroupPage("Group", new List<SceneObject>(), DevUI.DefaultDrawGroupPage, availableInRelease: true)!;
        Assert.Equal(2, overlay.Pages.Count(p => p.Name == "Group"));
        var notice = _w.scope.log.messages.First(m => m.text.StartsWith("DevUI: Added Group Page", StringComparison.Ordinal));
        // The notice gives the number of objects and carries the first one as its context; for an
        // empty list the context is null.
        Assert.Equal(("DevUI: Added Group Page: Group (2 items)", (object?)a), (notice.text, notice.context));
        Assert.Contains(_w.scope.log.messages, m => m.text == "DevUI: Added Group Page: Group (0 items)" && m.context == null);

        // A group page has no object of its own, yet it is valid; destroying its objects leaves it in place.
        EngineObject.Destroy(a);
        _w.Frames(2);
        Assert.False(first.IsInvalid);
        Assert.Contains(second, overlay.Pages);
    }

    [Fact]
    public void The_group_table_switches_objects_and_points_the_camera_at_a_row()
    {
        var overlay = _w.overlay;
        var lamp = new SceneObject("Lamp");
        lamp.transform.position = new Vector3(1.5f, -2f, 0f);
        var page = DevUI.AddGroupPage("Lamps", [lamp, new SceneObject("Other")], DevUI.DefaultDrawGroupPage, availableInRelease: true)!;
        overlay.CurrentPageIndex = overlay.Pages.IndexOf(page);
        overlay.Show();
        // These frames draw the page; LastRect is read after them.
        _w.Frames(3);
        var view = page.LastRect;
        float header = overlay.RowLabelStyle.fixedHeight;

        // The first row's own switch, at the left: the lamp goes off.
        _w.Click(view.x + 18, view.y + header + 4 + RowHeight(overlay) / 2f);
        Assert.False(lamp.activeSelf);
        Assert.Null(overlay.DebugCameraTarget);

        // Elsewhere in the row: the camera follows the lamp; again, and it stops.
        _w.Click(view.x + 400, view.y + header + 4 + RowHeight(overlay) / 2f);
        Assert.Same(lamp.transform, overlay.DebugCameraTarget);
        _w.Click(view.x + 400, view.y + header + 4 + RowHeight(overlay) / 2f);
        Assert.Null(overlay.DebugCameraTarget);
    }

    private static float RowHeight(DevUI overlay) => overlay.RowLabelStyle.fixedHeight;

    /// <summary>
    /// The camera's view is a quarter of the screen each way, so 0.75 puts it against the far edge
    /// (0.75 + 0.25 = 1). With y counted up from the bottom, a window docked at the top leaves the
    /// camera at y 0 and one at the bottom sends it to 0.75.
    /// </summary>
    [Theory]
    [InlineData(WindowLocation.Top, 0f, 0f)]
    [InlineData(WindowLocation.Bottom, 0.75f, 0.75f)]
    [InlineData(WindowLocation.Left, 0.75f, 0f)]
    [InlineData(WindowLocation.Right, 0f, 0.75f)]
    public void The_camera_sits_in_the_corner_away_from_the_window(WindowLocation dock, float x, float y)
    {
        var overlay = _w.overlay;
        _w.Frames(1);
        // The dock's enum value serves as the popup's index, so the order of the popup's entries
        // has to match the enum.
        overlay.WindowDockPopup.SelectedIndex = (int)dock;
        Assert.Equal(new Rect(x, y, 0.25f, 0.25f), overlay.DebugCamera.rect);
    }

    [Fact]
    public void The_camera_follows_its_target_smoothly_and_stops_when_it_is_gone()
    {
        var overlay = _w.overlay;
        _w.Frames(1);
        var camera = overlay.DebugCamera;
        Assert.Equal((DevUI.DebugCameraName, false), (camera.sceneObject.name, camera.enabled));
        Assert.Same(overlay.transform, camera.transform.parent);

        var target = new SceneObject("Truck");
        target.transform.position = new Vector3(4f, 2f, 0f);
        DevUI.LookAt(target.transform);
        _w.Frames(1);
        Assert.True(camera.enabled);
        // The camera heads for a point 5 units back along z from its target: (4, 2, 0) gives (4,
        // 2, -5).
        var goal = new Vector3(4f, 2f, -5f);
        float before = Vector3.Distance(camera.transform.position, goal);
        _w.Frames(10);
        float during = Vector3.Distance(camera.transform.position, goal);
        // After 10 frames the camera must be nearer but not there yet, which rules out both a jump
        // and standing still. Another 120 frames bring it within 0.01.
        Assert.True(during < before && during > 0.01f, $"{before} then {during}");
        _w.Frames(120);
        Assert.True(Vector3.Distance(camera.transform.position, goal) < 0.01f);
        Assert.Contains(camera, Camera.allCameras);

        EngineObject.Destroy(target);
        // Destroying the target is enough: the next frame switches the camera off without a call
        // to stop it.
        _w.Frames(1);
        Assert.False(camera.enabled);
    }

    [Fact]
    public void Look_at_follows_a_page_s_object_and_a_console_row_its_message_s_object()
    {
        var overlay = _w.overlay;
        var owner = new SceneObject("owner");
        var page = DevUI.AddPage("Owned", owner, Nothing, availableInRelease: true)!;
        overlay.CurrentPageIndex = overlay.Pages.IndexOf(page);
        overlay.Show();
        _w.Frames(2);
        // "Look At" comes after the page chooser (300 wide) in the bar.
        _w.Click(345, 24);
        Assert.Same(owner.transform, overlay.DebugCameraTarget);

        // The console: its only row, logged with the owner, is on; pressing it stops the camera at once.
        overlay.ClearConsole();
        // Clearing the console first makes the line logged next its only row, which is the one
        // FindRow aims at.
        _w.Frames(1);
        Debug.Log("from the owner", owner);
        overlay.CurrentPageIndex = overlay.Pages.FindIndex(p => p.Name == DevUI.ConsolePageName);
        _w.Frames(3);
        // Changing to the console page leaves the camera on the owner, so the first press on the
        // row turns it off and the second turns it on again.
        Assert.True(overlay.DebugCamera.enabled);
        var console = overlay.Pages[overlay.CurrentPageIndex].LastRect;
        var row = FindRow(overlay, console);
        _w.Click(row.x, row.y);
        Assert.Null(overlay.DebugCameraTarget);
        Assert.False(overlay.DebugCamera.enabled);
        _w.Click(row.x, row.y);
        Assert.Same(owner.transform, overlay.DebugCameraTarget);
    }

    // The first console row sits below the tool row and the notice, inside the list's box.
    private static Vector2 FindRow(DevUI overlay, Rect console)
    {
        // Adds up what lies above the first row: the tool buttons and the notice, each with its
        // margins, then the box's top padding. The extra 10 lands inside the row and not on its
        // edge.
        float tools = overlay.ButtonStyle.fixedHeight + overlay.ButtonStyle.margin.vertical;
        float notice = overlay.RowLabelStyle.fixedHeight + overlay.RowLabelStyle.margin.vertical;
        return new Vector2(console.x + 200, console.y + tools + notice + overlay.Skin.box.padding.top + 10);
    }
}
