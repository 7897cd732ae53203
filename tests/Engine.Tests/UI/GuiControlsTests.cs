/*
 * Drives immediate-mode controls with scripted input and checks what they hand back. Small script
 * components draw the controls in OnGUI and keep the returned values in public fields; the tests
 * schedule taps, keys and wheel moves at coming frame numbers, run the frames through the fixture,
 * then read those fields. Input must be scheduled before the frames that consume it are run. The
 * last test makes controls appear around a focused field to show that focus stays with it.
 */
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;
using Engine.Gui;
using Engine.Input;

[Collection(EngineCollection.Name)]
public sealed class GuiControlsTests : IDisposable
{
    private readonly CanvasFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Turns GUI coordinates, which count down from the top, into input coordinates, which count up
    /// from the bottom of the 600-pixel-high screen: GUI y 25 becomes 575.
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(x, 600 - y);

    private sealed class Form : ScriptComponent
    {
        public string nickname = "Pi";
        public int held, level;
        public Vector2 scroll;
        public int rowsSeen;

        protected override void OnGUI()
        {
            // A field at (10, 10), a repeat button below it, a grid of three below that; a scroll view on the right.
            nickname = GUI.TextField(new Rect(10, 10, 200, 30), nickname);
            // Adds one for each OnGUI pass in which the button reports being held, which is how
            // the test tells it from a button that answers once.
            if (GUI.RepeatButton(new Rect(10, 50, 200, 30), "Hold")) held++;
            level = GUI.SelectionGrid(new Rect(10, 90, 300, 30), level, ["Easy", "Medium", "Hard"], 3);
            GUILayout.BeginArea(new Rect(400, 10, 200, 200));
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Height(150));
            // Starts again on each pass, so the field holds the rows of the latest pass and not a
            // running total.
            rowsSeen = 0;
            for (int i = 0; i < 20; i++)
            {
                GUILayout.Label($"Row {i}", GUILayout.Height(30));
                rowsSeen++;
            }
            GUILayout.EndScrollView();
            GUILayout.EndArea();
        }
    }

    [Fact]
    public void A_gui_text_field_takes_typed_text_a_repeat_button_counts_while_held_and_a_grid_picks_a_cell()
    {
        var form = new SceneObject("Form").AddComponent<Form>();
        _f.Frames(2);
        int f = _f.nextFrame;
        // The tap gives the field focus; typing starts three frames later, when the focus is in
        // place. The text then goes Pi, Pimo, Pim after the backspace, and Pimx.
        _f.input.Tap(f, Screen(100, 25));
        _f.input.At(f + 3).Type("mo");
        _f.input.Stroke(f + 5, KeyCode.Backspace);
        _f.input.At(f + 8).Type("x");
        _f.Frames(10);
        Assert.Equal("Pimx", form.nickname);

        // Held for ten frames: the repeat button answers in (about) each of them, a button would once.
        f = _f.nextFrame;
        _f.input.At(f).Press(Screen(100, 65));
        _f.input.At(f + 10).Release();
        _f.Frames(13);
        // The range leaves room for a frame gained or lost at the press and at the release.
        Assert.InRange(form.held, 8, 11);

        // Three columns share 300 units from x = 10, about 100 each, so x = 260 falls in the third
        // cell, index 2.
        _f.input.Tap(_f.nextFrame, Screen(260, 105));
        _f.Frames(5);
        Assert.Equal(2, form.level);
    }

    [Fact]
    public void A_layout_scroll_view_scrolls_with_the_wheel_and_clips_its_rows()
    {
        var form = new SceneObject("Form").AddComponent<Form>();
        _f.Frames(2);
        Assert.Equal(Vector2.zero, form.scroll);
        // The pointer moves over the view two frames ahead of the wheel, so that the wheel turn
        // has a view to go to. A negative wheel y raises scroll.y.
        _f.input.At(_f.nextFrame).Move(Screen(500, 80));
        _f.input.At(_f.nextFrame + 2).Scroll(new Vector2(0, -2));
        _f.Frames(6);
        Assert.True(form.scroll.y > 0f, $"scrolled to {form.scroll}");
        // Clipping hides rows but skips no calls: the 20 rows take at least 600 units against a
        // view of 150, and the loop still lays out each one.
        Assert.Equal(20, form.rowsSeen);
        // Below the view (it is 150 high from y = 14) nothing of the rows is drawn.
        for (int x = 404; x < 596; x += 4)
            Assert.Equal(new Color32(0, 0, 0, 255), _f.device.ScreenPixel(x, 600 - 175));
    }

    /// <summary>A field at (10, 50); what may appear above it in the same script, and a name it may be given.</summary>
    private sealed class Field : ScriptComponent
    {
        public string text = "";
        public bool buttonAbove, fieldAbove, inWindow;
        public string? controlName;
        private Rect _window = new(0, 0, 400, 300);
        /// <summary>
        /// Holds the delegate made on first use, so later passes hand GUI.Window the same one.
        /// </summary>
        private Action<int>? _contents;

        protected override void OnGUI()
        {
            if (inWindow) _window = GUI.Window(7, _window, _contents ??= Contents, "");
            else Contents(0);
        }

        private void Contents(int id)
        {
            // A window's rectangles are from its top left, here the screen's: the field is at one place either way.
            if (buttonAbove) GUI.Button(new Rect(10, 10, 200, 30), "New");
            if (fieldAbove) GUI.TextField(new Rect(10, 10, 200, 30), "other");
            // Must come directly before the field, since the name goes to the next control drawn.
            if (controlName != null) GUI.SetNextControlName(controlName);
            text = GUI.TextField(new Rect(10, 50, 200, 30), text);
        }
    }

    /// <summary>Another script, drawn before the field's, whose button comes and goes.</summary>
    private sealed class Popper : ScriptComponent
    {
        public bool show;

        protected override void OnGUI()
        {
            if (show) GUI.Button(new Rect(300, 10, 100, 30), "Pop");
        }
    }

    /// <summary>
    /// These strings are both the test's case names and the values it branches on, so a new case
    /// needs a matching branch or it falls to the default one, which shows the button above.
    /// </summary>
    public static TheoryData<string> Arrivals => ["button above", "button of another script", "named field below a new field", "button above in a window"];

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Typing_into_a_focused_field_goes_on_while_other_controls_appear(string arrival)
    {
        var popper = new SceneObject("Popper").AddComponent<Popper>();
        var field = new SceneObject("Field").AddComponent<Field>();
        field.inWindow = arrival == "button above in a window";
        if (arrival == "named field below a new field") field.controlName = "nickname";
        _f.Frames(3);
        int f = _f.nextFrame;
        // The only tap in the test. Once the other control has appeared, "b" and "c" can reach the
        // field only if it kept its focus.
        _f.input.Tap(f, Screen(100, 65));
        _f.input.At(f + 3).Type("a");
        _f.Frames(6);
        Assert.Equal("a", field.text);

        switch (arrival)
        {
            case "button of another script": popper.show = true; break;
            case "named field below a new field": field.fieldAbove = true; break;
            default: field.buttonAbove = true; break;
        }
        f = _f.nextFrame;
        // Two frames pass before typing, so the new control has already been drawn when the keys
        // arrive.
        _f.input.At(f + 2).Type("b");
        _f.input.At(f + 4).Type("c");
        _f.Frames(7);
        Assert.Equal("abc", field.text);
    }
}
