namespace Engine.Rendering;

/// <summary>
/// Draws the renderers on the layers of its culling mask into the screen or its target texture.
/// The camera looks along its local +z with +y up; screen and viewport coordinates have their origin at
/// the bottom-left. Depth and camera space are measured along the view direction, so a point in front of
/// the camera has a positive camera-space z.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Enabled = new();
    private static Camera? s_current;

    [SerializeField] private bool m_Orthographic = true;
    [SerializeField] private float m_OrthographicSize = 5f;
    [SerializeField] private float m_FieldOfView = 60f;
    [SerializeField] private float m_NearClipPlane = 0.3f;
    [SerializeField] private float m_FarClipPlane = 1000f;
    [SerializeField] private float m_Depth;
    [SerializeField] private CameraClearFlags m_ClearFlags = CameraClearFlags.SolidColor;
    [SerializeField] private Color m_BackgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    [SerializeField] private int m_CullingMask = -1;
    [SerializeField] private Rect m_NormalizedViewPortRect = new(0, 0, 1, 1);
    [SerializeField] private bool m_AllowMSAA = true;
    [SerializeField] private bool m_AllowHDR;

    private float? _aspect;

    public bool orthographic { get => m_Orthographic; set => m_Orthographic = value; }

    /// <summary>Whether this camera may draw multisampled. Our targets are single-sampled; kept for callers that set it.</summary>
    public bool allowMSAA { get => m_AllowMSAA; set => m_AllowMSAA = value; }

    public bool allowHDR { get => m_AllowHDR; set => m_AllowHDR = value; }

    /// <summary>Half the height of the view in world units.</summary>
    public float orthographicSize { get => m_OrthographicSize; set => m_OrthographicSize = value; }

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView { get => m_FieldOfView; set => m_FieldOfView = value; }

    public float nearClipPlane { get => m_NearClipPlane; set => m_NearClipPlane = value; }
    public float farClipPlane { get => m_FarClipPlane; set => m_FarClipPlane = value; }

    /// <summary>Draw order among cameras: lower depth draws first, so higher depth ends on top.</summary>
    public float depth { get => m_Depth; set => m_Depth = value; }

    public CameraClearFlags clearFlags { get => m_ClearFlags; set => m_ClearFlags = value; }
    public Color backgroundColor { get => m_BackgroundColor; set => m_BackgroundColor = value; }

    /// <summary>Layers drawn: bit n set draws layer n.</summary>
    public int cullingMask { get => m_CullingMask; set => m_CullingMask = value; }

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Width over height: the pixel rectangle's unless set; <see cref="ResetAspect"/> goes back to that.</summary>
    public float aspect
    {
        get => _aspect ?? (pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The viewport within the target, normalised (0..1, bottom-left origin).</summary>
    public Rect rect
    {
        get => m_NormalizedViewPortRect;
        set => m_NormalizedViewPortRect = value;
    }

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            return new Rect(m_NormalizedViewPortRect.x * w, m_NormalizedViewPortRect.y * h, m_NormalizedViewPortRect.width * w, m_NormalizedViewPortRect.height * h);
        }
        set
        {
            var (w, h) = TargetSize();
            m_NormalizedViewPortRect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    private (int w, int h) TargetSize()
    {
        var target = targetTexture;
        if (target is not null && !target.isDestroyed) return (target.width, target.height);
        var device = Graphics.device;
        return (Math.Max(1, device.screenWidth), Math.Max(1, device.screenHeight));
    }

    /// <summary>The enabled camera tagged "MainCamera" that was enabled first, or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Enabled)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Raised after each camera has rendered (after the post-render callbacks of its object's scripts).</summary>
    public static event Action<Camera>? onPostRender;

    internal static void RaisePostRender(Camera camera)
    {
        var handlers = onPostRender;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Camera>)h)(camera);
            }
            catch (Exception e)
            {
                Debug.LogException(e, camera);
            }
        }
    }

    internal static void ClearPostRenderHandlers() => onPostRender = null;

    /// <summary>The camera rendering right now (inside <see cref="Render"/>), else null.</summary>
    public static Camera? current
    {
        get => s_current;
        internal set => s_current = value;
    }

    public static Camera[] allCameras => Enabled.Where(c => c.isActiveAndEnabled).ToArray();
    public static int allCamerasCount => Enabled.Count(c => c.isActiveAndEnabled);

    internal static List<Camera> enabledCameras => Enabled;

    /// <summary>What this camera last handed the device, refilled each time it renders.</summary>
    internal RenderPass? pass;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Enabled.Remove(this);
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        Enabled.Remove(this);
    }

    /// <summary>World to camera space (camera space looks along +z).</summary>
    public Matrix4x4 worldToCameraMatrix => transform.worldToLocalMatrix;

    public Matrix4x4 cameraToWorldMatrix => transform.localToWorldMatrix;

    /// <summary>Camera space to clip space; camera-space z from near to far maps to depth -1..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            var m = Matrix4x4.zero;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                m.m00 = 1f / w;
                m.m11 = 1f / h;
                m.m22 = 2f / (f - n);
                m.m23 = -(f + n) / (f - n);
                m.m33 = 1f;
            }
            else
            {
                float t = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
                m.m00 = t / aspect;
                m.m11 = t;
                m.m22 = (f + n) / (f - n);
                m.m23 = -2f * f * n / (f - n);
                m.m32 = 1f;
            }
            return m;
        }
    }

    /// <summary>A world point to viewport space: x, y in 0..1 across the view, z the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = worldToCameraMatrix.MultiplyPoint3x4(position);
        var clip = projectionMatrix * new Vector4(local.x, local.y, local.z, 1f);
        float w = clip.w != 0 ? clip.w : 1f;
        return new Vector3(clip.x / w * 0.5f + 0.5f, clip.y / w * 0.5f + 0.5f, local.z);
    }

    /// <summary>A viewport point (z: distance along the view) to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float x = position.x * 2f - 1f, y = position.y * 2f - 1f;
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3(x * orthographicSize * aspect, y * orthographicSize, position.z);
        }
        else
        {
            float halfHeight = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * position.z;
            local = new Vector3(x * halfHeight * aspect, y * halfHeight, position.z);
        }
        return cameraToWorldMatrix.MultiplyPoint3x4(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, position.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    /// <summary>A ray from the near plane through a viewport point, along the view for an orthographic camera.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>Takes every setting of another camera (not its transform or object).</summary>
    public void CopyFrom(Camera other)
    {
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        fieldOfView = other.fieldOfView;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        depth = other.depth;
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        cullingMask = other.cullingMask;
        targetTexture = other.targetTexture;
        allowMSAA = other.allowMSAA;
        allowHDR = other.allowHDR;
        _aspect = other._aspect;
        m_NormalizedViewPortRect = other.m_NormalizedViewPortRect;
    }

    /// <summary>
    /// Renders this camera now, whether or not it is enabled; the post-render callbacks of scripts on the
    /// camera's object run before this returns.
    /// </summary>
    public void Render() => RenderPipeline.RenderCamera(this);

    /// <summary>Whether world bounds overlap what this camera sees (its view box between near and far).</summary>
    internal bool Sees(Bounds bounds) => Sees(bounds, worldToCameraMatrix, projectionMatrix);

    /// <summary>The render pipeline's record of this camera's last sort.</summary>
    internal RenderPipeline.SortCache? sortCache;

    private int _viewStamp = 1;
    private Matrix4x4 _stampView, _stampProjection;
    private bool _stampOrthographic;
    private float _stampNear, _stampFar;

    /// <summary>
    /// A number that stays the same while what <see cref="Sees(Bounds, in Matrix4x4, in Matrix4x4)"/> answers
    /// cannot change (the same view, projection and clip planes), so renderers may keep their last answer.
    /// </summary>
    internal int ViewStamp(in Matrix4x4 view, in Matrix4x4 projection)
    {
        if (!_stampView.Equals(view) || !_stampProjection.Equals(projection) || _stampOrthographic != orthographic ||
            !_stampNear.Equals(nearClipPlane) || !_stampFar.Equals(farClipPlane))
        {
            _stampView = view;
            _stampProjection = projection;
            _stampOrthographic = orthographic;
            _stampNear = nearClipPlane;
            _stampFar = farClipPlane;
            _viewStamp++;
        }
        return _viewStamp;
    }

    /// <summary>As <see cref="Sees(Bounds)"/> with the camera's matrices computed once by the caller.</summary>
    internal bool Sees(Bounds bounds, in Matrix4x4 view, in Matrix4x4 proj)
    {
        Vector3 min = bounds.min, max = bounds.max;
        float vxMin = float.MaxValue, vyMin = float.MaxValue, vzMin = float.MaxValue;
        float vxMax = float.MinValue, vyMax = float.MinValue, vzMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z);
            var local = view.MultiplyPoint3x4(corner);
            var clip = proj * new Vector4(local.x, local.y, local.z, 1f);
            float w = orthographic ? 1f : MathF.Max(clip.w, 1e-6f);
            float vx = clip.x / w, vy = clip.y / w;
            vxMin = MathF.Min(vxMin, vx); vxMax = MathF.Max(vxMax, vx);
            vyMin = MathF.Min(vyMin, vy); vyMax = MathF.Max(vyMax, vy);
            vzMin = MathF.Min(vzMin, local.z); vzMax = MathF.Max(vzMax, local.z);
        }
        return vxMax >= -1f && vxMin <= 1f && vyMax >= -1f && vyMin <= 1f && vzMax >= nearClipPlane && vzMin <= farClipPlane;
    }
}
