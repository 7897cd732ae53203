/*
 * Builds a test page from two kinds of interface: canvas controls, created once by Build, and an
 * immediate-mode window that UiTestGui draws again on every OnGUI call. Build makes the camera and
 * canvas, fills two cards, and finally adds the UiTestGui component. Panel and FriendlyButton
 * create a graphic, then pass it through Rounded for its shape and Place for its position. Rounded
 * images share one sprite, generated on first use. StringsPage uses the same colours and helpers,
 * so changes here reach that page as well.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Pimo.Sandbox;

using Engine.Canvas;
using Engine.Gui;
using FontStyle = Engine.Canvas.FontStyle;
using TextAnchor = Engine.Canvas.TextAnchor;

/// <summary>
/// A page of the interface's controls on a 1280 × 720 canvas: a title, a card of buttons that count their taps,
/// and (beside it) the other controls. Places and colours are fixed so that a screenshot can be checked.
/// </summary>
public static class UiTestPage
{
    public static readonly Color Sky = new(0.62f, 0.83f, 0.96f, 1f);
    public static readonly Color Card = new(1f, 0.98f, 0.94f, 1f);
    public static readonly Color Ink = new(0.22f, 0.2f, 0.35f, 1f);
    public static readonly Color Grape = new(0.55f, 0.4f, 0.85f, 1f);
    public static readonly Color Mint = new(0.3f, 0.78f, 0.6f, 1f);
    public static readonly Color Sun = new(1f, 0.74f, 0.25f, 1f);
    public static readonly Color Pressed = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>The centre of the first ("Hello!") button in screen pixels, bottom-left origin.</summary>
    public static readonly Vector2 HelloButton = new(230, 410);

    /// <summary>
    /// Filled by the first call to Rounded and then shared, so the texture is generated once
    /// however many controls use it.
    /// </summary>
    private static Sprite? s_rounded;

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Sky;

        var canvas = DefaultControls.CreateCanvas("UI Test", 0, new Vector2(1280, 720));
        var root = canvas.transform;

        var title = DefaultControls.CreateText(root, "Let's <b>play</b> with <color=#8a5cd9ff>buttons</color>!", 44);
        title.color = Ink;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place(title.rectTransform, new Vector2(640, 650), new Vector2(1000, 70));

        // The card of buttons on the left.
        var card = Panel(root, "Buttons", new Vector2(230, 330), new Vector2(400, 500), Card);
        var count = DefaultControls.CreateText(card.transform, "Tap a button", 26);
        count.color = Ink;
        Place(count.rectTransform, new Vector2(200, 440), new Vector2(380, 50));
        int taps = 0;
        var colours = new[] { Grape, Mint, Sun };
        string[] labels = ["Hello!", "Jump", "Spin"];
        for (int i = 0; i < 3; i++)
        {
            // Button centres are at y = 330, 230 and 130 within the card. The card's bottom-left
            // corner is at (230 - 200, 330 - 250) = (30, 80), which puts the first button at (230,
            // 410) on the canvas. HelloButton holds that result as a constant, so moving the card
            // or this row means updating it.
            var b = FriendlyButton(card.transform, labels[i], colours[i], new Vector2(200, 330 - i * 100));
            // The handler needs its own copy of the label: a for loop has one i for all its
            // passes, and it is 3 by the time a button is tapped, past the end of labels.
            string label = labels[i];
            // All three handlers capture the same taps variable, so the count runs across the
            // buttons: "Hello!" followed by "Jump" shows "Jump × 2".
            b.onClick.AddListener(() => count.text = $"{label} × {++taps}");
        }

        // The card of the other controls on the right.
        var more = Panel(root, "Controls", new Vector2(660, 330), new Vector2(420, 500), Card);
        var heading = DefaultControls.CreateText(more.transform, "More to try", 26);
        heading.color = Ink;
        Place(heading.rectTransform, new Vector2(210, 440), new Vector2(380, 50));
        var music = DefaultControls.CreateToggle(more.transform, "Music on", true, 24);
        Place(music.rectTransform, new Vector2(210, 370), new Vector2(360, 40));
        // The cast requires the toggle's target graphic to be an Image and throws for another
        // type; the input field and dropdown below rely on the same.
        Rounded((Image)music.targetGraphic!);
        var volume = DefaultControls.CreateSlider(more.transform, 0.6f);
        Place(volume.rectTransform, new Vector2(210, 300), new Vector2(360, 30));
        var name = DefaultControls.CreateInputField(more.transform, "Your name", 22);
        Place(name.rectTransform, new Vector2(210, 220), new Vector2(360, 50));
        Rounded((Image)name.targetGraphic!);
        name.targetGraphic!.color = new Color(0.93f, 0.95f, 1f, 1f);
        var pet = DefaultControls.CreateDropdown(more.transform, ["Cat", "Dog", "Bunny", "Turtle"], 22);
        Place(pet.rectTransform, new Vector2(210, 140), new Vector2(360, 50));
        Rounded((Image)pet.targetGraphic!);
        pet.targetGraphic!.color = new Color(0.93f, 0.95f, 1f, 1f);
        pet.itemHeight = 44;

        // The window starts at x = 890, 20 units right of this card's edge at 660 + 210 = 870.
        new SceneObject("GUI Window").AddComponent<UiTestGui>();
    }

    /// <summary>Positions a rectangle by its centre in its parent's bottom-left-based space.</summary>
    internal static void Place(RectTransform rt, Vector2 centre, Vector2 size)
    {
        // With both anchors on the parent's bottom-left corner, sizeDelta is the actual size and
        // anchoredPosition an offset from that corner. The centred pivot makes that offset point
        // to the rectangle's middle.
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
    }

    /// <summary>
    /// The returned image's transform serves as the parent for the card's contents, whose positions
    /// then count from the card's own bottom-left corner.
    /// </summary>
    internal static Image Panel(Transform parent, string name, Vector2 centre, Vector2 size, Color colour)
    {
        var image = DefaultControls.CreateImage(parent, name, colour, size);
        Rounded(image);
        Place(image.rectTransform, centre, size);
        return image;
    }

    /// <summary>
    /// Without a size the button is 300 × 76. The same size goes to both CreateButton and Place, so
    /// the two agree.
    /// </summary>
    internal static Button FriendlyButton(Transform parent, string label, Color colour, Vector2 centre, Vector2? size = null)
    {
        var s = size ?? new Vector2(300, 76);
        var button = DefaultControls.CreateButton(parent, label, s, 30);
        var image = (Image)button.targetGraphic!;
        image.color = colour;
        Rounded(image);
        var text = button.sceneObject.GetComponentInChildren<Text>()!;
        text.color = Color.white;
        text.fontStyle = FontStyle.Bold;
        var colors = button.colors;
        colors.highlightedColor = new Color(1.06f, 1.06f, 1.06f, 1f);
        colors.pressedColor = Pressed;
        colors.fadeDuration = 0.05f;
        // The edited colours are assigned back through the property, so the button receives them
        // even if the getter handed out a copy.
        button.colors = colors;
        Place(button.rectTransform, centre, s);
        return button;
    }

    /// <summary>A rounded card shape for sliced images: a white disc-cornered square with soft edges.</summary>
    internal static void Rounded(Image image)
    {
        image.sprite = s_rounded ??= MakeRounded();
        image.type = Image.Type.Sliced;
        // The border must cover the whole curve. In the sprite the arcs end 23 pixels from the
        // edge (radius 22 plus a 1-pixel margin), so 24 keeps them in the unstretched corners and
        // only straight parts stretch.
        image.border = new Vector4(24, 24, 24, 24);
    }

    /// <summary>
    /// Computes each pixel's opacity from its distance to an inner square, which yields rounded
    /// corners and straight sides from one formula.
    /// </summary>
    private static Sprite MakeRounded()
    {
        const int Size = 64;
        const float Radius = 22f;
        var texture = new Texture2D(Size, Size) { name = "Rounded", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Clamping the pixel's centre to the range 23 to 41 on both axes gives the nearest
                // point of the inner square; inside that square the distance is 0.
                float cx = Math.Clamp(x + 0.5f, Radius + 1, Size - Radius - 1), cy = Math.Clamp(y + 0.5f, Radius + 1, Size - Radius - 1);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Opacity falls from 1 to 0 over one pixel around the radius. Pixel (7, 7) is
                // about 21.92 from (23, 23), giving 0.58, while pixel (0, 32) is 22.5 away and
                // gives 0, so the outermost ring is clear.
                float a = Math.Clamp(Radius - d + 0.5f, 0f, 1f);
                // Clear pixels are white too, so bilinear filtering mixes no dark colour into the
                // edge.
                pixels[y * Size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}

/// <summary>The immediate-mode GUI's part of the page: a window of settings beside the canvas cards.</summary>
internal sealed class UiTestGui : ScriptComponent
{
    /// <summary>
    /// Immediate-mode controls keep no values here, so these fields carry the window's state from
    /// one OnGUI call to the next.
    /// </summary>
    private Rect _window = new(890, 140, 360, 500);
    private bool _hints = true;
    private float _speed = 0.4f;
    private string _nickname = "Pip";
    /// <summary>
    /// An index into Levels, so the window opens with "Medium" selected.
    /// </summary>
    private int _level = 1;
    private int _saves;
    private static readonly string[] Levels = ["Easy", "Medium", "Hard"];
    private GUIStyle? _title;

    private GUISkin? _skin;

    protected override void OnGUI()
    {
        var plain = new GUISkin();
        // The with expressions copy the default styles and change only the font sizes. The result
        // is kept for later calls.
        _skin ??= plain with
        {
            label = plain.label with { fontSize = 19 },
            button = plain.button with { fontSize = 20 },
            toggle = plain.toggle with { fontSize = 19 },
            textField = plain.textField with { fontSize = 19 },
            window = plain.window with { fontSize = 18 },
        };
        // The skin is a shared setting, so the previous one is put back after the window and other
        // GUI code keeps its own look.
        var before = Engine.Gui.GUI.skin;
        Engine.Gui.GUI.skin = _skin;
        // The returned rectangle is stored and passed in again on the next call, under the same
        // window id.
        _window = Engine.Gui.GUI.Window(7, _window, Contents, "Grown-ups' corner");
        Engine.Gui.GUI.skin = before;
    }

    /// <summary>
    /// Each input control takes the current value and returns the new one, which must be stored or
    /// the user's change is lost.
    /// </summary>
    private void Contents(int id)
    {
        // Derived on the first call from the label style of the skin then in force, which is _skin
        // while OnGUI draws the window.
        _title ??= Engine.Gui.GUI.skin.label with { fontSize = 24, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter };
        GUILayout.Label("Settings", _title);
        GUILayout.Label("Made with <color=#8a5cd9ff><b>love</b></color> for little players.");
        _hints = GUILayout.Toggle(_hints, "Show hints");
        GUILayout.Label("Speed");
        _speed = GUILayout.HorizontalSlider(_speed, 0f, 1f);
        GUILayout.Label("Nickname");
        _nickname = GUILayout.TextField(_nickname);
        _level = GUILayout.SelectionGrid(_level, Levels, 3);
        // Takes up the spare height and pushes the button row to the bottom; the pair inside the
        // row centres the button.
        GUILayout.FlexibleSpace();
        GUILayout.BeginHorizontal();
        GUILayout.FlexibleSpace();
        // The caption is built before the click is counted, so the first click turns "Save" into
        // "Saved × 1" on the next pass.
        if (GUILayout.Button(_saves == 0 ? "Save" : $"Saved × {_saves}", GUILayout.Width(160), GUILayout.Height(44))) _saves++;
        GUILayout.FlexibleSpace();
        GUILayout.EndHorizontal();
    }
}
