/*
 * Checks the immediate-mode GUI from layout to pixels, headless. Script components draw in OnGUI;
 * the tests tap at positions worked out from the layout, run frames through the fixture, and read
 * either the components' fields or the recording device's screen pixels. Positions are derived
 * from margins and sizes, so a change to the skin's default margin moves the places that are
 * tapped and sampled. The last test measures allocated bytes instead and needs warm-up frames
 * before each measurement.
 */
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;
using Engine.Gui;

[Collection(EngineCollection.Name)]
public sealed class GuiTests : IDisposable
{
    private readonly CanvasFixture _f = new();

    public void Dispose() => _f.Dispose();

    // GUI coordinates have their origin at the top left; the input's at the bottom left of the 800 × 600 screen.
    private static Vector2 Screen(float x, float y) => new(x, 600 - y);

    private sealed class Panel : ScriptComponent
    {
        public int clicks;
        public bool sound;
        public bool enabledButton = true;
        public float volume = 0.5f;

        protected override void OnGUI()
        {
            GUILayout.BeginArea(new Rect(100, 100, 300, 400));
            // Applies to controls drawn after it, so it is set back to true below the button to
            // keep the toggle and slider working.
            GUI.enabled = enabledButton;
            if (GUILayout.Button("Press me", GUILayout.Height(50))) clicks++;
            GUI.enabled = true;
            sound = GUILayout.Toggle(sound, "Sound");
            // Takes the height left over in the 400-unit area, which puts the slider at the bottom
            // edge.
            GUILayout.FlexibleSpace();
            volume = GUILayout.HorizontalSlider(volume, 0f, 1f, GUILayout.Height(30));
            GUILayout.EndArea();
        }
    }

    [Fact]
    public void A_gui_button_and_toggle_answer_scripted_presses_headless()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        _f.Frames(2);
        // The button fills the area's width inside its 4-unit margin: x 104..396, y 104..154.
        _f.input.Tap(_f.nextFrame, Screen(250, 129));
        _f.Frames(6);
        Assert.Equal(1, panel.clicks);
        Assert.False(panel.sound);

        // The toggle sits below the button; a press on its box turns it on, another turns it off.
        _f.input.Tap(_f.nextFrame, Screen(116, 172));
        _f.Frames(6);
        Assert.True(panel.sound);
        _f.input.Tap(_f.nextFrame, Screen(116, 172));
        _f.Frames(6);
        Assert.False(panel.sound);

        // A disabled button takes no press.
        panel.enabledButton = false;
        _f.input.Tap(_f.nextFrame, Screen(250, 129));
        _f.Frames(6);
        Assert.Equal(1, panel.clicks);
    }

    [Fact]
    public void Flexible_space_pushes_what_follows_to_the_end_of_the_area_and_the_gui_is_painted()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        _f.Frames(3);
        // The slider (30 high) ends 4 units above the area's bottom edge at y = 500: y 466..496.
        var track = _f.device.ScreenPixel(250, 600 - 470);
        Assert.True(track.a > 0 && track.b > 150, $"slider track at the bottom: {track}");
        // y = 300 lies in the flexible space between toggle and slider, where nothing is painted
        // and the black background shows.
        Assert.Equal(new Color32(0, 0, 0, 255), _f.device.ScreenPixel(250, 600 - 300));
        // The button's fill and its white label.
        var face = _f.device.ScreenPixel(110, 600 - 129);
        Assert.True(face.b > 200 && face.r < 150, $"button face: {face}");
        // Counts near-white pixels in a 100 × 40 patch of the button. At least 20 means the label
        // was drawn; at most 2000 of the 4000 means the face itself is not white.
        int white = 0;
        for (int y = 110; y < 150; y++)
            for (int x = 200; x < 300; x++)
                if (_f.device.ScreenPixel(x, 600 - y) is { r: > 220, g: > 220, b: > 220 }) white++;
        Assert.InRange(white, 20, 2000);
        // The whole panel has to fit in six draw calls, so its controls must share them to some
        // degree.
        Assert.InRange(GuiSystem.drawCalls, 1, 6);
    }

    [Fact]
    public void Styles_are_plain_records_and_the_gui_matrix_scales_the_layout()
    {
        // The with expression makes a changed copy, so the skin's own label keeps its size of 16.
        var big = GUI.skin.label with { fontSize = 24, fontStyle = FontStyle.Bold };
        Assert.Equal(16, GUI.skin.label.fontSize);
        Assert.Equal((24, FontStyle.Bold), (big.fontSize, big.fontStyle));
        var button = GUI.skin.button with { fixedWidth = 300, fixedHeight = 50 };
        Assert.NotEqual(button, GUI.skin.button);
        // Records compare by value: two separate copies with the same changes are equal.
        Assert.Equal(button, GUI.skin.button with { fixedWidth = 300, fixedHeight = 50 });

        var scaled = new SceneObject("Scaled").AddComponent<ScaledButton>();
        scaled.style = button;
        _f.Frames(2);
        // At scale 2 the 300 × 50 button at (10, 10) covers pixels 20..620 × 20..120 from the top left.
        _f.input.Tap(_f.nextFrame, Screen(600, 110));
        _f.Frames(6);
        Assert.Equal(1, scaled.clicks);
        // x = 640 is past the scaled button's right edge at 620, so the count must stay at 1.
        _f.input.Tap(_f.nextFrame, Screen(640, 110));
        _f.Frames(6);
        Assert.Equal(1, scaled.clicks);
    }

    private sealed class ScaledButton : ScriptComponent
    {
        public GUIStyle style = GUI.skin.button;
        public int clicks;

        protected override void OnGUI()
        {
            // Set before the layout, so it scales what follows. The area starts at 6 and the
            // button's margin adds 4, giving the 10 that becomes 20 on screen.
            GUI.matrix = Matrix4x4.Scale(new Vector3(2, 2, 1));
            GUILayout.BeginArea(new Rect(6, 6, 400, 200));
            if (GUILayout.Button("Big", style)) clicks++;
            GUILayout.EndArea();
        }
    }

    /// <summary>
    /// The box, at 100..180 × 150..230, lies wholly inside the window at 50..350. Without drawOnTop
    /// the window hides it although the box is drawn later in the script.
    /// </summary>
    private sealed class ListOverWindow : ScriptComponent
    {
        public bool onTop;

        protected override void OnGUI()
        {
            GUI.Window(1, new Rect(50, 50, 300, 300), _ => GUILayout.Label("window"), "Window");
            GUI.drawOnTop = onTop;
            GUI.Box(new Rect(100, 150, 80, 80), "", GUI.skin.box with { background = Color.red, rounding = 0 });
            // Switched off again so that the flag covers the box alone.
            GUI.drawOnTop = false;
        }
    }

    [Fact]
    public void Boxes_drawn_on_top_cover_windows_drawn_before_them()
    {
        var panel = new SceneObject("Panel").AddComponent<ListOverWindow>();
        _f.Frames(2);
        // The middle of the box: x 100 + 40, y 150 + 40.
        var covered = _f.device.ScreenPixel(140, 600 - 190);
        Assert.False(covered.r > 200 && covered.g < 60, $"a plain box stays under the window: {covered}");
        panel.onTop = true;
        _f.Frames(2);
        var shown = _f.device.ScreenPixel(140, 600 - 190);
        Assert.True(shown.r > 200 && shown.g < 60 && shown.b < 60, $"the box on top: {shown}");
    }

    // A GUI that lays out the same every frame and draws no text: the layout's groups, an unlabelled repeat button.
    private sealed class SteadyCorner : ScriptComponent
    {
        public bool draw;
        public int held;

        protected override void OnGUI()
        {
            if (!draw) return;
            // The empty text and GUIStyle.none leave only the press handling, so text drawing
            // cannot add to the byte count.
            if (GUI.RepeatButton(new Rect(0, 0, 60, 60), "", GUIStyle.none)) held++;
            GUILayout.BeginArea(new Rect(100, 100, 300, 200));
            GUILayout.BeginVertical();
            GUILayout.FlexibleSpace();
            GUILayout.Space(10);
            GUILayout.EndVertical();
            GUILayout.EndArea();
        }
    }

    [Fact]
    public void A_steady_gui_frame_allocates_nothing_more_than_a_frame_without_gui()
    {
        // Warm-up: allocations made once, on first use, happen here and stay out of the measured
        // 120 frames.
        _f.Frames(120);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(120);
        long withoutGui = GC.GetAllocatedBytesForCurrentThread() - before;

        // With draw still false OnGUI returns at once. This step shows that merely having a GUI
        // script costs nothing, before the drawing itself is measured.
        var corner = new SceneObject("Corner").AddComponent<SteadyCorner>();
        _f.Frames(120);
        before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(120);
        Assert.Equal(withoutGui, GC.GetAllocatedBytesForCurrentThread() - before);

        corner.draw = true;
        _f.Frames(120);
        before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(120);
        // Equality is exact: a single object allocated per GUI frame would show up as 120 of them.
        Assert.Equal(withoutGui, GC.GetAllocatedBytesForCurrentThread() - before);

        // The repeat button still answers.
        _f.input.At(_f.nextFrame).Press(Screen(30, 30));
        _f.input.At(_f.nextFrame + 5).Release();
        _f.Frames(8);
        // The button is held for five frames, with some slack for the press and release frames.
        Assert.InRange(corner.held, 3, 6);
    }
}
