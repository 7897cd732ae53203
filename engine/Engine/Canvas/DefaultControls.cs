/*
 * Assembles interface controls in code: the composite methods create scene objects, place them by
 * anchors and offsets, and hand references to the parts to the control component they return.
 * CreateRect is the base step, CreateImage and CreateText add a graphic to it, and the larger
 * controls are put together from those. Creation order matters, because canvases take graphics in
 * hierarchy order, so a later part lies over the earlier ones it overlaps. Several inner parts
 * switch raycastTarget off, which leaves pointer hits to the graphic behind them.
 */
namespace Engine.Canvas;

/// <summary>
/// Builds the standard controls as object trees with sensible sizes and colours, for code that makes its
/// interface rather than loading it from a scene file. Every piece can be restyled afterwards.
/// </summary>
public static class DefaultControls
{
    /// <summary>
    /// CreateText gives this colour to each text it makes. The input field's placeholder repeats
    /// the same red, green and blue with a lower alpha, so change both together.
    /// </summary>
    public static readonly Color TextColor = new(0.2f, 0.2f, 0.24f, 1f);

    /// <summary>A new object with a rect transform under <paramref name="parent"/> (or at the root).</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        // Passing false keeps the local values instead of preserving the world position, so the
        // new rectangle is laid out relative to its parent.
        if (parent != null) rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A screen-space overlay canvas with a scaler and a raycaster, and an event system if there is none.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var so = new SceneObject(name);
        so.AddComponent(typeof(RectTransform));
        var canvas = so.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = so.AddComponent<CanvasScaler>();
        // Without a reference resolution the scaler keeps its own default mode. With one, 0.5
        // weighs width and height equally when the screen's shape differs from the reference.
        if (referenceResolution is { } r)
        {
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = 0.5f;
        }
        so.AddComponent<GraphicRaycaster>();
        EnsureEventSystem();
        return canvas;
    }

    /// <summary>The current event system, made (with its input module) when there is none.</summary>
    public static EventSystem EnsureEventSystem()
    {
        if (EventSystem.current is { } es) return es;
        // Made at the root rather than under a canvas, so it does not belong to the canvas whose
        // creation triggered it.
        var so = new SceneObject("EventSystem");
        es = so.AddComponent<EventSystem>();
        so.AddComponent<StandaloneInputModule>();
        return es;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 size)
    {
        var rt = CreateRect(name, parent, size);
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text CreateText(Transform parent, string text, int fontSize = 14, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The 160 by 30 size is only a starting value; the controls below stretch or resize their
        // texts afterwards.
        var rt = CreateRect("Text", parent, new Vector2(160f, 30f));
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = TextColor;
        return t;
    }

    /// <summary>A button: an image with a centred label that fills it.</summary>
    public static Button CreateButton(Transform parent, string label, Vector2? size = null, int fontSize = 16)
    {
        var image = CreateImage(parent, "Button", Color.white, size ?? new Vector2(160f, 40f));
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        var text = CreateText(image.transform, label, fontSize);
        // Presses on the label must reach the image, which is the button's target graphic.
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        return button;
    }

    /// <summary>A toggle: a box with a check mark and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string label, bool isOn = false, int fontSize = 16)
    {
        var rt = CreateRect("Toggle", parent, new Vector2(200f, 32f));
        var toggle = rt.sceneObject.AddComponent<Toggle>();
        var box = CreateImage(rt, "Background", new Color(0.88f, 0.9f, 0.96f, 1f), new Vector2(26f, 26f));
        // Both anchors sit at the middle of the row's left edge. The offset of 13 is half the
        // box's width of 26, so with a centred pivot the box spans 0 to 26.
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        box.rectTransform.anchoredPosition = new Vector2(13f, 0f);
        var check = CreateImage(box.transform, "Checkmark", new Color(0.3f, 0.6f, 0.95f, 1f), new Vector2(16f, 16f));
        check.raycastTarget = false;
        // The label takes presses too, so the whole row toggles.
        var text = CreateText(rt, label, fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        // Moves only the left edge after stretching: the label starts at 36, which leaves a gap of
        // 10 after the box.
        text.rectTransform.offsetMin = new Vector2(36f, 0f);
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.isOn = isOn;
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a fill from the left and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, float value = 0f)
    {
        var rt = CreateRect("Slider", parent, new Vector2(200f, 24f));
        var slider = rt.sceneObject.AddComponent<Slider>();
        var track = CreateImage(rt, "Background", new Color(0.85f, 0.86f, 0.9f, 1f), Vector2.zero);
        // The track covers 30% to 70% of the slider's height, 9.6 of 24 units, and a zero
        // sizeDelta makes it match its anchors exactly. The fill area below uses the same band, so
        // change the two together.
        track.rectTransform.anchorMin = new Vector2(0f, 0.3f);
        track.rectTransform.anchorMax = new Vector2(1f, 0.7f);
        track.rectTransform.sizeDelta = Vector2.zero;
        var area = CreateRect("Fill Area", rt, Vector2.zero);
        area.anchorMin = new Vector2(0f, 0.3f);
        area.anchorMax = new Vector2(1f, 0.7f);
        area.sizeDelta = Vector2.zero;
        var fill = CreateImage(area, "Fill", new Color(0.3f, 0.6f, 0.95f, 1f), Vector2.zero);
        fill.raycastTarget = false;
        // With both anchors at x = 0 and a zero sizeDelta, the fill starts with no width at the
        // left edge while spanning the full height of its area.
        fill.rectTransform.anchorMin = Vector2.zero;
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        var handleArea = CreateRect("Handle Slide Area", rt, Vector2.zero);
        handleArea.Stretch();
        // The width is a fixed 24, while the height of 0 is added to the full height given by the
        // anchors below; in a 24-unit slider the handle is 24 by 24.
        var handle = CreateImage(handleArea, "Handle", Color.white, new Vector2(24f, 0f));
        handle.rectTransform.anchorMin = new Vector2(0f, 0f);
        handle.rectTransform.anchorMax = new Vector2(0f, 1f);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        // Assigned after the rectangles, so the slider already holds its fill and handle when the
        // value arrives.
        slider.value = value;
        return slider;
    }

    /// <summary>A one-line input field with a placeholder.</summary>
    public static InputField CreateInputField(Transform parent, string placeholder, int fontSize = 16)
    {
        var image = CreateImage(parent, "InputField", Color.white, new Vector2(240f, 40f));
        var field = image.sceneObject.AddComponent<InputField>();
        var hint = CreateText(image.transform, placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.name = "Placeholder";
        hint.color = new Color(0.2f, 0.2f, 0.24f, 0.45f);
        hint.raycastTarget = false;
        hint.rectTransform.Stretch();
        // These insets must match those of the typed text below, so that both start at the same
        // point. In the 240 by 40 field they leave 220 by 32.
        hint.rectTransform.offsetMin = new Vector2(10f, 4f);
        hint.rectTransform.offsetMax = new Vector2(-10f, -4f);
        var text = CreateText(image.transform, "", fontSize, TextAnchor.MiddleLeft);
        text.raycastTarget = false;
        // Keeps the text on one line instead of wrapping it at the field's width.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(10f, 4f);
        text.rectTransform.offsetMax = new Vector2(-10f, -4f);
        field.targetGraphic = image;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>A drop-down with a caption and a small arrow.</summary>
    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string> options, int fontSize = 16)
    {
        var image = CreateImage(parent, "Dropdown", Color.white, new Vector2(240f, 40f));
        var dropdown = image.sceneObject.AddComponent<Dropdown>();
        var caption = CreateText(image.transform, "", fontSize, TextAnchor.MiddleLeft);
        caption.name = "Label";
        caption.raycastTarget = false;
        caption.rectTransform.Stretch();
        // The 30 units kept free on the right are the arrow's space: 240 - 12 - 30 leaves 198 for
        // the caption.
        caption.rectTransform.offsetMin = new Vector2(12f, 0f);
        caption.rectTransform.offsetMax = new Vector2(-30f, 0f);
        var arrow = CreateText(image.transform, "\u25BC", fontSize - 4);
        arrow.name = "Arrow";
        arrow.raycastTarget = false;
        arrow.rectTransform.anchorMin = arrow.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        arrow.rectTransform.sizeDelta = new Vector2(24f, 24f);
        // With a centred pivot, the 24-wide arrow reaches from 30 to 6 units short of the right
        // edge, so it begins where the caption ends.
        arrow.rectTransform.anchoredPosition = new Vector2(-18f, 0f);
        dropdown.targetGraphic = image;
        dropdown.captionText = caption;
        dropdown.itemFontSize = fontSize;
        // Options come last, once the caption and the item font size are set.
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A scroll view: a masked viewport over a content rectangle that grows downwards from the top.</summary>
    public static ScrollRect CreateScrollView(Transform parent, Vector2 size, Color background)
    {
        var image = CreateImage(parent, "Scroll View", background, size);
        var scroll = image.sceneObject.AddComponent<ScrollRect>();
        var viewport = CreateRect("Viewport", image.transform, Vector2.zero);
        viewport.Stretch();
        viewport.sceneObject.AddComponent<Image>().color = Color.white;
        // The mask still clips the children to the viewport's rectangle, but the batcher gives the
        // viewport's own image an alpha of 0, so its white is not drawn and the background shows
        // through.
        viewport.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var content = CreateRect("Content", viewport, new Vector2(0f, size.y));
        // Anchors and pivot all lie on the viewport's top edge, so a change of height moves only
        // the bottom edge.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        // Across, 0 means exactly the viewport's width. Down, the anchors coincide, so this is the
        // real height, and the content starts as tall as the view.
        content.sizeDelta = new Vector2(0f, size.y);
        content.anchoredPosition = Vector2.zero;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }
}
