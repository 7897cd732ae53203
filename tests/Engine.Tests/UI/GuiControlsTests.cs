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
            if (GUI.RepeatButton(new Rect(10, 50, 200, 30), "Hold")) held++;
            level = GUI.SelectionGrid(new Rect(10, 90, 300, 30), level, ["Easy", "Medium", "Hard"], 3);
            GUILayout.BeginArea(new Rect(400, 10, 200, 200));
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Height(150));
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
        Assert.InRange(form.held, 8, 11);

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
        _f.input.At(_f.nextFrame).Move(Screen(500, 80));
        _f.input.At(_f.nextFrame + 2).Scroll(new Vector2(0, -2));
        _f.Frames(6);
        Assert.True(form.scroll.y > 0f, $"scrolled to {form.scroll}");
        Assert.Equal(20, form.rowsSeen);
        // Below the view (it is 150 high from y = 14) nothing of the rows is drawn.
        for (int x = 404; x < 596; x += 4)
            Assert.Equal(new Color32(0, 0, 0, 255), _f.device.ScreenPixel(x, 600 - 175));
    }
}
