namespace Engine.Canvas;

/// <summary>
/// Builds the standard controls as object trees with sensible sizes and colours, for code that makes its
/// interface rather than loading it from a scene file. Every piece can be restyled afterwards.
/// </summary>
public static class DefaultControls
{
    public static readonly Color TextColor = new(0.2f, 0.2f, 0.24f, 1f);

    /// <summary>A new object with a rect transform under <paramref name="parent"/> (or at the root).</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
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
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        return button;
    }
}
