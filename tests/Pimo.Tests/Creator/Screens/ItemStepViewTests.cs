/*
 * Tests the creator's step views that offer a row of items, with and without a wheel of colours.
 * Views come from the shared fixtures, are filled through their initialise calls, and are then
 * driven by code or by a simulated tap. The tests compare the view's selection with the events it
 * raised, since a selection made from code and one made by a child are reported differently. The
 * scope must exist before the screen camera, which is made from it.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCrew.Creator.Views;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;

namespace Pimo.Tests.Creator.Screens;

[Collection(EngineCollection.Name)]
public sealed class ItemStepViewTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Camera _camera;

    public ItemStepViewTests() => _camera = ScreenCamera(_scope);

    public void Dispose() => _scope.Dispose();

    /// <summary>A coloured item view, its row showing four.</summary>
    private static ColoredItemStepView Colored()
    {
        var root = new SceneObject("Clothing");
        root.SetActive(false);
        var view = ColoredView<ColoredItemStepView>(root, "View", 4);
        root.SetActive(true);
        return view;
    }

    [Fact]
    public void Three_colours_fill_the_wheel_with_nine_swatches_and_any_swatch_of_a_colour_reports_it()
    {
        // The wheel repeats three colours until it has nine swatches. The first three stand for
        // themselves and the other six are mapped to them.
        var view = Colored();
        var picked = new List<(ICharacterCreatorStepView, int)>();
        view.ColorOptionDidChange += (v, i) => picked.Add((v, i));
        view.InitializeColorOptions([Color.red, Color.green, Color.blue], 2);
        Assert.Equal(9, view.ColorOptionCount);
        var wheel = view.ColorWheel!;
        Assert.Equal([false, false, false, true, true, true, true, true, true], wheel.Elements.Select(e => e.MappedElement != null));
        // The first fill reports its selection once. Filling again with the same colours and
        // selection must add no second report.
        Assert.Single(picked);
        Assert.Same(view, picked[0].Item1);
        Assert.Equal(2, picked[0].Item2);
        view.InitializeColorOptions([Color.red, Color.green, Color.blue], 2);
        Assert.Single(picked);
        // Swatch 4 is a repeat: 4 % 3 = 1, so colour 1 is reported and not the swatch's own index.
        wheel.SetSelectedObject(view.ColorDisplayObject(4), false);
        Assert.Same(view, picked[^1].Item1);
        Assert.Equal(1, picked[^1].Item2);
    }

    [Fact]
    public void Filling_ten_options_selects_the_given_one_jumps_to_the_first_new_one_and_asks_only_for_what_is_near()
    {
        var view = Colored();
        var asked = new List<int>();
        // The item is handed over within the request itself, so the view must cope with an answer
        // that arrives before its call returns.
        view.RequestItemOption = (i, done) =>
        {
            asked.Add(i);
            done(i, new SceneObject("Outfit " + i));
        };
        var details = new CreatorOptionDetail[10];
        details[4].IsNew = true;
        details[7].IsNew = true;
        var picks = new List<int>();
        view.ItemOptionDidChange += (_, i) => picks.Add(i);
        view.InitializeItemOptions(details, 2);
        var scroller = view.ItemScroller!;
        Assert.Equal(2, scroller.SelectedIndex);
        // Filling the row sets the selection without telling listeners, unlike the colour wheel's
        // first fill.
        Assert.Empty(picks);
        // Option 4 is the first of the two new ones. The expected scroll position is the tether
        // closest to one unit before it, kept within the row's range.
        float option4 = Vector2.Dot(scroller.ScrollElements[4].ContainerMoveable!.LocalPosition, scroller.ScrollVector);
        Assert.Equal(scroller.GetClosestTetherForScrollPosition(Math.Clamp(option4 - 1f, scroller.ElementsRange.x, scroller.ElementsRange.y), true), scroller.ScrollPosition, 3);
        _scope.host.RunFrames(3);
        Assert.NotEmpty(asked);
        // Ascending order without repeats shows that no option was requested twice over the three
        // frames.
        Assert.Equal(asked.Distinct().Order(), asked);
        Assert.True(asked.Count < 10, $"only options near the band are built, not {asked.Count}");
        Assert.All(asked, i => Assert.Equal("Outfit " + i, view.ItemDisplayObject(i)!.name));

        // Hiding marks every option old: the next scroll to new content goes to the selected option.
        view.Hide(false);
        Assert.False(view.sceneObject.activeSelf);
    }

    [Fact]
    public void A_plain_row_names_itself_in_its_events_and_picks_and_passes_indices_through()
    {
        var root = new SceneObject("Hat");
        root.SetActive(false);
        var view = PlainRow(root, "View", _camera);
        root.SetActive(true);
        var events = StepEvents(view);
        view.ItemOptionDidChange += (v, i) => events.Add($"hat {i} {ReferenceEquals(v, view)}");
        view.Show(false);
        // An index of -1 fills the row with nothing selected.
        view.InitializeItemOptions(new CreatorOptionDetail[6], -1);
        Assert.Equal(-1, view.SelectedObjectIndex);

        // A selection made from code is shown but not reported; the child's tap is, naming the row.
        view.SelectItemOption(3, true);
        Assert.Equal(3, view.SelectedObjectIndex);
        TapOption(view.ItemScroller!, 4, _camera);
        Assert.Equal(4, view.SelectedObjectIndex);
        view.Hide(false);
        view.Show(false);
        // Option 3 is missing from the list because it was picked from code, while the tap on
        // option 4 appears once between the showing and the hiding. Filling the row adds no event
        // either.
        Assert.Equal(["will show True", "did show True", "hat 4 True", "will hide True", "did hide True", "will show True", "did show True"], events);
    }
}
