using Engine;
using Engine.Testing;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;

namespace Pimo.Tests.Creator.Screens;

/// <summary>
/// The desktop creator's coloured step screens played with a finger through the touch dispatcher, as a child plays
/// them: a drag over the colour samples (straight up or down through them, or round their arc, quick or slow) turns
/// them to another colour; a tap on the sample beside the front one picks its colour; the option row beside them
/// still takes its own taps and drags and never turns the colours, and a tap on the sky picks nothing.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ColorWheelTouchTests : IDisposable
{
    private readonly List<int> _colorsPicked = [];
    private readonly List<int> _itemsPicked = [];
    private CreatorUnderFinger? _creator;
    private ColoredItemStepView _view = null!;
    private WheelView _wheel = null!;

    public void Dispose() => _creator?.Dispose();

    /// <summary>Builds the desktop creator, opens the step from the hub and waits until its screen has slid in.</summary>
    private void Open(string step)
    {
        _creator = new CreatorUnderFinger(step);
        _creator.RunUntil(() => Shown() != null, 900);
        _view = Shown() ?? throw new InvalidOperationException($"the {step} screen never came in");
        _creator.Run(120);
        if (step == "Wheelchair")
        {
            // The random child sits in no chair, and "no chair" has no colours: a tap on the chair option seats the
            // child, and the chair's colours come.
            Assert.Equal(0, _view.ColorOptionCount);
            _creator.RunUntil(() => _view.ItemDisplayObject(1) is { } chair && chair.activeInHierarchy, 300);
            Tap(ScreenOf(_view.ItemDisplayObject(1)!.transform.position));
            _creator.RunUntil(() => _view.ColorOptionCount > 1, 300);
            _creator.Run(60);
        }
        _wheel = _view.ColorWheel!;
        Assert.True(_view.ColorOptionCount > 1, $"the {step} screen offers {_view.ColorOptionCount} colours");
        _view.ColorOptionDidChange += (_, index) => _colorsPicked.Add(index);
        _view.ItemOptionDidChange += (_, index) => _itemsPicked.Add(index);
    }

    private static ColoredItemStepView? Shown() =>
        EngineObject.FindObjectsOfType<ColoredItemStepView>().FirstOrDefault(v => v.sceneObject.activeInHierarchy && v.HasBeenViewed);

    private Vector2 ScreenOf(Vector3 world) => _creator!.ScreenOf(world);

    private Vector2 Centre => ScreenOf(_wheel.transform.position);

    private float Turn => _wheel.Motion.Value;

    /// <summary>The samples on show, from the bottom of the screen up.</summary>
    private List<(WheelElement swatch, Vector2 at)> Samples() =>
        [.. _wheel.Elements.Where(e => e.sceneObject.activeInHierarchy)
            .Select(e => (swatch: e, at: ScreenOf(e.Element.transform.position)))
            .OrderBy(s => s.at.y)];

    private (WheelElement swatch, Vector2 at) Front => Samples().OrderBy(s => s.at.x).First();

    private void Drag(Func<float, Vector2> path, int frames) => _creator!.Drag(path, frames, 240);

    private void Tap(Vector2 at) => _creator!.Tap(at, 240);

    private void AssertOnADetent()
    {
        float detent = _wheel.DetentAngle;
        float off = ((Turn % detent) + detent) % detent;
        Assert.True(MathF.Min(off, detent - off) < 1f, $"the colours rest {off}° off a detent");
    }

    public static TheoryData<string, string, int> Drags() => new()
    {
        // the step, the finger's path, frames
        { "Hair", "up through the front sample", 20 },
        { "Hair", "down beside the front sample", 90 },
        { "Hair", "round the arc", 30 },
        { "Hair", "round the arc the other way", 120 },
        { "Hair", "from the last sample to the first", 60 },
        { "Eyewear", "up through the front sample", 40 },
        { "Eyewear", "round the arc", 60 },
        { "HeadCovering", "down beside the front sample", 30 },
        { "Clothing", "round the arc the other way", 45 },
        { "SkinFeatures", "up through the front sample", 25 },
        { "Wheelchair", "round the arc", 50 },
        { "Body", "down beside the front sample", 35 },
        { "Costume", "up through the front sample", 30 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_over_the_samples_turns_them_to_another_colour_and_leaves_the_option(string step, string path, int frames)
    {
        Open(step);
        var front = Front.at;
        Vector2 centre = Centre;
        float radius = centre.x - front.x;
        // Three samples' worth of the arc, either way, about the wheel's centre; the straight drags cross as many samples.
        float sweep = 3f * _wheel.DetentAngle * Mathf.Deg2Rad;
        Func<float, Vector2> line = path switch
        {
            // the whole arc on show, from the sample at its top end round to the one at its bottom end
            "from the last sample to the first" => f => centre + radius * new Vector2(-MathF.Cos((1f - 2f * f) * 3f * _wheel.DetentAngle * Mathf.Deg2Rad), MathF.Sin((1f - 2f * f) * 3f * _wheel.DetentAngle * Mathf.Deg2Rad)),
            "up through the front sample" => f => new Vector2(front.x, front.y + (f - 0.5f) * 2f * radius * MathF.Sin(sweep / 2f)),
            "down beside the front sample" => f => new Vector2(front.x + 20f, front.y - (f - 0.5f) * 2f * radius * MathF.Sin(sweep / 2f)),
            "round the arc" => f => centre + radius * new Vector2(-MathF.Cos((f - 0.5f) * sweep), MathF.Sin((f - 0.5f) * sweep)),
            _ => f => centre + radius * new Vector2(-MathF.Cos((0.5f - f) * sweep), MathF.Sin((0.5f - f) * sweep)),
        };
        float before = Turn;

        Drag(line, frames);

        Assert.True(MathF.Abs(Turn - before) >= _wheel.DetentAngle - 1f, $"a drag {path} turned the colours by {Turn - before}°");
        AssertOnADetent();
        Assert.NotEmpty(_colorsPicked);
        Assert.Empty(_itemsPicked);
    }

    [Theory]
    [InlineData("Hair", 1)]
    [InlineData("Hair", -1)]
    [InlineData("Eyewear", 1)]
    [InlineData("HeadCovering", -1)]
    [InlineData("Wheelchair", 1)]
    public void A_tap_on_the_sample_beside_the_front_one_picks_its_colour(string step, int side)
    {
        Open(step);
        // The colours wake at their first touch: a tap on the front sample keeps its colour.
        var front = Front;
        Tap(front.at);
        Assert.Same(front.swatch, _wheel.Elements[_wheel.SelectedIndex]);
        Assert.Empty(_colorsPicked);

        // A second tap on the front sample only wobbles it: its colour stays.
        Tap(front.at);
        Assert.Same(front.swatch, _wheel.Elements[_wheel.SelectedIndex]);
        Assert.Empty(_colorsPicked);

        var samples = Samples();
        int at = samples.FindIndex(s => s.swatch == front.swatch);
        var beside = samples[at + side];
        Tap(beside.at);

        Assert.True(beside.swatch == _wheel.Elements[_wheel.SelectedIndex],
            $"a tap on the sample {(side > 0 ? "above" : "below")} the front one brought element {_wheel.SelectedIndex} to the front, not {_wheel.Elements.ToList().IndexOf(beside.swatch)}");
        AssertOnADetent();
        Assert.NotEmpty(_colorsPicked);
        Assert.Empty(_itemsPicked);
    }

    [Theory]
    [InlineData("Hair")]
    [InlineData("Eyewear")]
    public void The_option_row_beside_the_samples_keeps_its_taps_and_drags_and_the_sky_picks_nothing(string step)
    {
        Open(step);
        var scroller = _view.ItemScroller!;
        float before = Turn;
        int selected = _wheel.SelectedIndex;

        // A drag down the row, at the edge nearest the colours.
        var edge = ScreenOf(scroller.ScrollCenterTransform!.position) + new Vector2(40f, 0f);
        Drag(f => edge + new Vector2(0f, 150f - 300f * f), 40);
        // A tap in the wrong place: the sky right of the samples.
        Tap(new Vector2(1250f, 400f));
        Assert.Equal(before, Turn, 0.5f);
        Assert.Equal(selected, _wheel.SelectedIndex);
        Assert.Empty(_colorsPicked);

        // A tap on an option other than the worn one picks it.
        int pick = Enumerable.Range(0, _view.ItemOptionCount).First(i => i != scroller.SelectedIndex && _view.ItemDisplayObject(i) != null);
        Tap(ScreenOf(_view.ItemDisplayObject(pick)!.transform.position));
        Assert.Equal([pick], _itemsPicked);
        Assert.Empty(_colorsPicked);
    }
}
