using Engine;
using Engine.Rendering;

namespace PimoLayout;

/// <summary>
/// The base of every layout component: it applies when it wakes, when it starts or every frame, as its flags
/// say. A component made in code has all three flags off; <see cref="Reset"/> writes the authoring defaults.
/// </summary>
public abstract class LayoutComponent : ScriptComponent
{
    [SerializeField] public bool ApplyOnAwake;
    [SerializeField] public bool ApplyOnStart;
    [SerializeField] public bool ApplyOnUpdate;
    [SerializeField] public bool ShowOptionsInEditor;

    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;

    public virtual void Apply() { }

    /// <summary>Puts the authoring defaults back.</summary>
    public new virtual void Reset()
    {
        ApplyOnAwake = true;
        ApplyOnStart = false;
        ApplyOnUpdate = false;
        ShowOptionsInEditor = false;
    }

    protected override void Awake()
    {
        if (enabled && ApplyOnAwake) Apply();
    }

    protected override void Start()
    {
        if (ApplyOnStart) Apply();
    }

    protected override void Update()
    {
        if (ApplyOnUpdate) Apply();
    }
}

/// <summary>
/// The root of a world-space screen: it owns an orthographic camera that shows its design rectangle, whose
/// top-left corner is the artboard's position, and measures what that camera shows on the current screen.
/// </summary>
public sealed class Artboard : LayoutComponent
{
    [SerializeField] public Color32 BackgroundColor = new(255, 255, 255, 255);
    [SerializeField] public bool BackgroundOpaque = true;
    [SerializeField] public int CameraDepth = -1;
    [SerializeField] public int Layer;
    [SerializeField] public bool LockToLayer = true;
    [SerializeField] public Vector2 Size = new(1136, 640);

    private Camera? m_Camera;

    public float Aspect => Size.x / Size.y;

    public Camera Camera
    {
        get
        {
            if (m_Camera == null) m_Camera = GetCamera();
            return m_Camera!;
        }
    }

    /// <summary>The first active camera on the artboard or below it, else a new one named "Camera".</summary>
    public Camera GetCamera()
    {
        var found = GetComponentInChildren<Camera>();
        if (found is not null) return found;
        var obj = new SceneObject("Camera");
        obj.transform.position = new Vector3(0, 0, -10);
        obj.transform.SetParent(transform, true);
        var camera = obj.AddComponent<Camera>();
        camera.nearClipPlane = 1f;
        return camera;
    }

    public override void Reset()
    {
        base.Reset();
        BackgroundColor = new Color32(255, 255, 255, 255);
        BackgroundOpaque = true;
        CameraDepth = -1;
        Layer = 0;
        LockToLayer = true;
        Size = new Vector2(1136, 640);
    }

    public override void Apply()
    {
        var camera = Camera;
        camera.backgroundColor = BackgroundColor;
        camera.clearFlags = GetCameraClearFlags();
        camera.depth = CameraDepth;
        camera.orthographic = true;
        camera.orthographicSize = GetCameraSize();
        camera.transform.position = GetCameraPosition();
        if (!LockToLayer) return;
        camera.cullingMask = 1 << Layer;
        SetLayer(transform, Layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        foreach (Transform child in t)
            if (child.sceneObject.activeInHierarchy) SetLayer(child, layer);
    }

    public CameraClearFlags GetCameraClearFlags() =>
        BackgroundOpaque ? CameraClearFlags.SolidColor : CameraClearFlags.Depth;

    public float GetCameraSize() => Size.y * 0.5f;

    public Vector3 GetCameraPosition()
    {
        var c = CalculateBounds(true).center;
        return new Vector3(c.x, c.y, Camera.transform.position.z);
    }

    public Bounds Bounds => CalculateBounds(true);

    /// <summary>
    /// The visible box: the design height, and the width the camera shows on this screen (or the design width
    /// when <paramref name="useCameraAspect"/> is false), centred on the middle of the design rectangle. On a
    /// phone or tablet the width follows the turns the app allows (a landscape app is measured landscape); a
    /// desktop window is measured as it is, portrait too.
    /// </summary>
    public Bounds CalculateBounds(bool useCameraAspect)
    {
        var camera = Camera;
        float s = camera.orthographicSize;
        float design = Aspect;
        var centre = transform.position + new Vector3(s * design, -s, 0);
        float aspect = camera.aspect;
        float a;
        // A desktop window is never turned: its own shape, portrait or landscape, is what the camera shows. A
        // device's camera may still have the shape from before a turn, so there the allowed turns decide.
        if (ScreenUtility.Current.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer))
            a = aspect;
        else if (Screen.autorotateToLandscapeLeft || Screen.autorotateToLandscapeRight)
            a = Math.Max(aspect, 1f / aspect);
        else if (Screen.autorotateToPortrait || Screen.autorotateToPortraitUpsideDown)
            a = Math.Min(aspect, 1f / aspect);
        else
        {
            a = aspect;
            Debug.LogWarning("Invalid auto rotation setting, camera aspect may not be correct.", this);
        }
        if (!useCameraAspect) a = design;
        return new Bounds(centre, new Vector3(2 * s * a, 2 * s, 0));
    }
}

/// <summary>An element laid out on an artboard: it finds the artboard above it and measures its own box.</summary>
public abstract class ArtboardElement : LayoutComponent
{
    [SerializeField] public Vector2 Center;
    [SerializeField] public Vector2 Extents;
    [SerializeField] public bool UseRendererBounds = true;

    private Artboard? m_Artboard;

    private static readonly List<Renderer> Renderers = new();

    public Artboard Artboard
    {
        get
        {
            if (m_Artboard == null) m_Artboard = FindArtboard();
            return m_Artboard!;
        }
    }

    /// <summary>The first artboard on a parent, grandparent and so on up to the root (not on this object).</summary>
    public Artboard FindArtboard()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<Artboard>() is { } found) return found;
        throw new InvalidOperationException($"{sceneObject.name} ({GetType().Name}) must be a child of Artboard component");
    }

    public override void Reset()
    {
        base.Reset();
        Center = Vector2.zero;
        Extents = Vector2.zero;
        UseRendererBounds = true;
    }

    /// <summary>The element's box in world space: what it draws, or its authored centre and extents.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            if (!UseRendererBounds)
            {
                var centre = transform.TransformPoint(new Vector3(Center.x, Center.y, 0));
                var corner = transform.TransformPoint(new Vector3(Center.x + Extents.x, Center.y + Extents.y, 0));
                return new Bounds(centre, 2f * (corner - centre));
            }
            float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
            float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
            Renderers.Clear();
            sceneObject.GetComponentsInChildren(false, Renderers);
            foreach (var r in Renderers)
            {
                var b = r.bounds;
                if (b.size.magnitude < 0.00001f) b.center = r.transform.position;
                minX = Math.Min(minX, b.min.x);
                minY = Math.Min(minY, b.min.y);
                maxX = Math.Max(maxX, b.max.x);
                maxY = Math.Max(maxY, b.max.y);
            }
            Renderers.Clear();
            var p = transform.position;
            if (float.IsPositiveInfinity(minX)) { minX = maxX = p.x; }
            if (float.IsPositiveInfinity(minY)) { minY = maxY = p.y; }
            return new Bounds(new Vector3((minX + maxX) / 2, (minY + maxY) / 2, p.z), new Vector3(maxX - minX, maxY - minY, 0));
        }
    }

    public Bounds LocalBounds
    {
        get
        {
            var world = Bounds;
            var centre = transform.InverseTransformPoint(world.center);
            var max = transform.InverseTransformPoint(world.max);
            return new Bounds(centre, 2f * (max - centre));
        }
    }

    public float ArtboardHeight => Artboard.CalculateBounds(true).size.y;
}

public enum OverlayType
{
    None = 0,
    iPhoneX_Notch_Left = 1,
    iPhoneX_Notch_Left_SafeArea = 2,
    iPhoneX_Notch_Right = 3,
    iPhoneX_Notch_Right_SafeArea = 4,
}

public interface IOverlayElement
{
    OverlayType OverlayType { get; }
    void Activate();
    void Deactivate();
}

/// <summary>Shows the notch mock-up whose type is active and hides the others.</summary>
public sealed class Overlay : ScriptComponent
{
    [SerializeField] private OverlayType m_ActiveOverlay;

    public OverlayType ActiveOverlay { get => m_ActiveOverlay; set => m_ActiveOverlay = value; }

    public void OnOverlayTypeChanged()
    {
        foreach (var element in GetComponentsInChildren<IOverlayElement>(true))
            if (element.OverlayType == ActiveOverlay) element.Activate();
            else element.Deactivate();
    }
}

public sealed class OverlayElement : ScriptComponent, IOverlayElement
{
    [SerializeField] private OverlayType m_OverlayType;

    public OverlayType OverlayType { get => m_OverlayType; set => m_OverlayType = value; }

    public void Activate() => sceneObject.SetActive(true);

    public void Deactivate() => sceneObject.SetActive(false);
}
