/*
 * Exercises the overlay's drop-down list, first as a bare object whose list is swapped, then
 * through scripted clicks on the popups of the live overlay, where opening one closes the other.
 */
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class PopupTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_shorter_list_clamps_the_choice_and_says_so()
    {
        var popup = new Popup(new Engine.Rect(0, 0, 100, 30), "", ["a", "b", "c"], null, null, null);
        var changes = new List<(int, int)>();
        popup.OnSelectionDidChange = (was, now) => changes.Add((was, now));
        popup.SelectedIndex = 2;
        // Index 2 no longer exists in a list of two, so the choice moves to the last entry, 1, and
        // the callback reports (2, 1) as if the user had chosen it.
        popup.ListContent = ["x", "y"];
        Assert.Equal((1, "y"), (popup.SelectedIndex, popup.ButtonContent));
        Assert.Equal([(0, 2), (2, 1)], changes);
        Assert.Throws<ArgumentException>(() => Popup.EnumToGUIContent(typeof(string)));
    }

    [Fact]
    public void A_popup_opens_on_its_button_closes_for_another_and_closes_on_a_press_elsewhere_without_a_choice()
    {
        var overlay = _w.overlay;
        overlay.Show();
        // The popups need frames on screen before LastScreenRect is read as a click target.
        _w.Frames(2);
        var scale = overlay.ScalePopup;
        var pages = overlay.PagesPopup;
        // Click flips y itself, so the GUI rectangle's centre is passed unchanged.
        _w.Click(scale.LastScreenRect.center.x, scale.LastScreenRect.center.y);
        Assert.True(scale.IsOpen);

        // The page chooser's button in the bar opens its list and closes the scale list.
        _w.Click(pages.LastScreenRect.center.x, pages.LastScreenRect.center.y);
        Assert.True(pages.IsOpen);
        Assert.False(scale.IsOpen);

        // A press away from the list closes it and changes nothing.
        _w.Click(700, 250);
        Assert.False(pages.IsOpen);
        Assert.Equal((0, 0), (pages.SelectedIndex, scale.SelectedIndex));
    }
}
