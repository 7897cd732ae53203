using Engine;
using Engine.Testing;
using PimoCore.Depth;
using PimoCrew.Creator;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Rigs;
using PimoPlayset.Core;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;

namespace Pimo.Tests.Creator.Screens;

[Collection(EngineCollection.Name)]
public sealed class ItemStepViewTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static ScrollView Scroller(SceneObject parent)
    {
        var o = Child(parent, "Scroller");
        var elements = Child(o, "Elements");
        elements.AddComponent<Layer>();
        var view = o.AddComponent<ScrollView>();
        view.ElementsMoveable = elements.AddComponent<Moveable>();
        view.ElementsGrabbable = elements.AddComponent<Grabbable>();
        view.CellSize = new Vector2(1f, 1f);
        view.CellPadding = new Vector2(0.1f, 0.1f);
        view.VisibleElements = 4;
        view.UseSelectedState = false;
        return view;
    }

    private static (ColoredItemStepView view, ClothingStepView adapter) Colored()
    {
        var root = new SceneObject("Clothing");
        root.SetActive(false);
        var adapter = root.AddComponent<ClothingStepView>();
        var viewObject = Child(root, "View");
        var view = viewObject.AddComponent<ColoredItemStepView>();
        view.ItemScroller = Scroller(viewObject);
        var wheelObject = Child(viewObject, "Colours");
        Child(wheelObject, "Signal").AddComponent<Signal>();
        var wheel = wheelObject.AddComponent<WheelView>();
        wheel.ContentTransformSetting = Child(wheelObject, "Content").transform;
        wheel.DetentCount = 12;
        view.ColorWheel = wheel;
        root.SetActive(true);
        return (view, adapter);
    }

    [Fact]
    public void Three_colours_fill_the_wheel_with_nine_swatches_and_any_swatch_of_a_colour_reports_it()
    {
        var (view, adapter) = Colored();
        var picked = new List<(ICharacterCreatorStepView, int)>();
        adapter.ColorOptionDidChange += (v, i) => picked.Add((v, i));
        adapter.InitializeColorOptions([Color.red, Color.green, Color.blue], 2);
        Assert.Equal(9, view.ColorOptionCount);
        var wheel = view.ColorWheel!;
        Assert.Equal([false, false, false, true, true, true, true, true, true], wheel.Elements.Select(e => e.MappedElement != null));
        Assert.Single(picked);
        Assert.Same(adapter, picked[0].Item1);
        Assert.Equal(2, picked[0].Item2);
        adapter.InitializeColorOptions([Color.red, Color.green, Color.blue], 2);
        Assert.Single(picked);
        wheel.SetSelectedObject(view.ColorDisplayObject(4), false);
        Assert.Same(adapter, picked[^1].Item1);
        Assert.Equal(1, picked[^1].Item2);
    }

    [Fact]
    public void Filling_ten_options_selects_the_given_one_jumps_to_the_first_new_one_and_asks_only_for_what_is_near()
    {
        var (view, adapter) = Colored();
        var asked = new List<int>();
        adapter.RequestItemOption = (i, done) =>
        {
            asked.Add(i);
            done(i, new SceneObject("Outfit " + i));
        };
        var details = new CreatorOptionDetail[10];
        details[4].IsNew = true;
        details[7].IsNew = true;
        var picks = new List<int>();
        adapter.ItemOptionDidChange += (_, i) => picks.Add(i);
        adapter.InitializeItemOptions(details, 2);
        var scroller = view.ItemScroller!;
        Assert.Equal(2, scroller.SelectedIndex);
        Assert.Empty(picks);
        float option4 = Vector2.Dot(scroller.ScrollElements[4].ContainerMoveable!.LocalPosition, scroller.ScrollVector);
        Assert.Equal(scroller.GetClosestTetherForScrollPosition(Math.Clamp(option4 - 1f, scroller.ElementsRange.x, scroller.ElementsRange.y), true), scroller.ScrollPosition, 3);
        _scope.host.RunFrames(3);
        Assert.NotEmpty(asked);
        Assert.Equal(asked.Distinct().Order(), asked);
        Assert.True(asked.Count < 10, $"only options near the band are built, not {asked.Count}");
        Assert.All(asked, i => Assert.Equal("Outfit " + i, view.ItemDisplayObject(i)!.name));

        // Hiding marks every option old: the next scroll to new content goes to the selected option.
        adapter.Hide(false);
        Assert.False(view.sceneObject.activeSelf);
    }

    [Fact]
    public void A_plain_row_names_itself_in_its_events_and_passes_indices_through()
    {
        var root = new SceneObject("Hat");
        root.SetActive(false);
        var view = Child(root, "View").AddComponent<PlainItemStepView>();
        view.ItemScroller = Scroller(view.sceneObject);
        root.SetActive(true);
        var events = new List<string>();
        view.WillShow += v => events.Add("will show " + ReferenceEquals(v, view));
        view.DidShow += v => events.Add("did show " + ReferenceEquals(v, view));
        view.ItemOptionDidChange += (v, i) => events.Add($"hat {i} {ReferenceEquals(v, view)}");
        view.Show(false);
        view.InitializeItemOptions(new CreatorOptionDetail[5], -1);
        Assert.Equal(-1, view.SelectedObjectIndex);
        view.SelectItemOption(3, true);
        Assert.Equal(3, view.SelectedObjectIndex);
        Assert.Equal(["will show True", "did show True"], events);
        view.Hide(false);
        view.Show(false);
        Assert.Equal(2, events.Count(e => e == "did show True"));
    }
}
