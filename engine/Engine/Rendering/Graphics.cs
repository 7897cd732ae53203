namespace Engine.Rendering;

/// <summary>The current graphics device and the drawing calls that go straight to it.</summary>
public static class Graphics
{
    private static IGraphicsDevice? s_device;

    // A device installed for one world (a test's recording device of its own size) must not leak into the next.
    static Graphics() => Hosting.EngineRuntime.RegisterReset(() => s_device = null);

    /// <summary>
    /// The device the core draws through. Until a host installs one, a recording device stands in, so
    /// code that draws in tests or tools never finds it missing.
    /// </summary>
    public static IGraphicsDevice device
    {
        get => s_device ??= new RecordingGraphicsDevice();
        set
        {
            if (ReferenceEquals(s_device, value)) return;
            s_device = value;
            RenderTexture.ResetForDevice();
        }
    }

    /// <summary>Copies a texture into a target (null: the screen) with the plain copy shader or a material.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source is RenderTexture rt) rt.EnsureCreated();
        destination?.EnsureCreated();
        device.Blit(source, destination, material, Vector2.one, Vector2.zero);
        // The target now holds the copy; reads that follow see it, as with a draw.
        RenderTexture.active = destination;
    }

    /// <summary>Copies part of a texture: the target's uv (u, v) samples the source at (u, v) * scale + offset.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Vector2 scale, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source is RenderTexture rt) rt.EnsureCreated();
        destination?.EnsureCreated();
        device.Blit(source, destination, null, scale, offset);
        RenderTexture.active = destination;
    }

    /// <summary>Copies every pixel of one render texture into another of the same size.</summary>
    public static void CopyTexture(RenderTexture source, RenderTexture destination)
    {
        if (source.width != destination.width || source.height != destination.height)
        {
            Debug.LogError($"CopyTexture: sizes differ ({source.width}x{source.height} vs {destination.width}x{destination.height}).");
            return;
        }
        source.EnsureCreated();
        destination.EnsureCreated();
        device.Blit(source, destination, null, Vector2.one, Vector2.zero);
    }

    private static readonly List<(DrawItem item, int layer, Camera? camera)> Queued = new();

    internal static List<(DrawItem item, int layer, Camera? camera)> queuedDraws => Queued;

    /// <summary>
    /// Draws a mesh in this frame's camera lists (every camera whose mask has <paramref name="layer"/>, or only
    /// <paramref name="camera"/>), sorted with the renderers. The draw lasts for one frame.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null,
        int submeshIndex = 0, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)submeshIndex >= (uint)mesh.subMeshCount)
        {
            Debug.LogError($"Graphics.DrawMesh: mesh '{mesh.name}' has no sub-mesh {submeshIndex}.");
            return;
        }
        float z = matrix.MultiplyPoint3x4(mesh.bounds.center).z;
        var item = new DrawItem(mesh, submeshIndex, matrix, material, properties?.Snapshot(), null, material.renderQueue, z, 0);
        Queued.Add((item, layer, camera));
    }

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer) =>
        DrawMesh(mesh, Matrix4x4.TRS(position, rotation, Vector3.one), material, layer);

    /// <summary>Draws a mesh now with the material made current by <see cref="Material.SetPass"/>, into the active target.</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var material = GL.currentMaterial ?? GL.DefaultMaterial;
        device.DrawImmediate(new ImmediateDraw
        {
            target = RenderTexture.active,
            projection = GL.projection,
            modelView = GL.modelView * matrix,
            material = material,
            mesh = mesh,
            subMesh = subMesh,
            mode = PrimitiveMode.Triangles,
            scissor = GL.scissor,
            viewport = GL.ViewportFor(RenderTexture.active),
        });
    }

    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation, int subMesh = 0) =>
        DrawMeshNow(mesh, Matrix4x4.TRS(position, rotation, Vector3.one), subMesh);

    /// <summary>Writes the screen into a PNG image. Returns false (and logs) when the image cannot be written.</summary>
    public static bool SaveScreenshot(string path)
    {
        int w = device.screenWidth, h = device.screenHeight;
        var pixels = new Color32[w * h];
        device.ReadPixels(null, 0, 0, w, h, pixels);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, PngCodec.Encode(Texture2D.ToTopDownRgba(pixels, w, h), w, h));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// Immediate drawing in the style of a fixed-function API: a matrix stack, a projection, and
/// lines / triangles / quads with per-vertex colours, drawn into the active target with the current material.
/// </summary>
public static class GL
{
    public const int TRIANGLES = 4;
    public const int LINES = 1;
    public const int QUADS = 7;

    private static readonly Stack<(Matrix4x4 projection, Matrix4x4 modelView)> Stack = new();
    private static readonly List<ImmediateVertex> Vertices = new();
    private static PrimitiveMode? s_mode;
    private static Color32 s_color = new(255, 255, 255, 255);
    private static Vector2 s_uv;
    private static Vector2 s_uv2;
    private static Material? s_default;

    internal static Material? currentMaterial { get; set; }

    internal static Material DefaultMaterial => s_default ??= new Material(Shader.Get(Shader.Names.VertexColorTransparent)) { name = "Immediate" };

    /// <summary>The projection used by immediate draws; identity maps -1..1 to the target.</summary>
    public static Matrix4x4 projection { get; private set; } = Matrix4x4.identity;
    public static Matrix4x4 modelView { get; set; } = Matrix4x4.identity;

    /// <summary>
    /// Clips the immediate draws that follow to a pixel rectangle of the target (bottom-left origin); null draws
    /// everywhere. Clipped windows and scroll areas of the interface draw this way.
    /// </summary>
    public static PixelRect? scissor { get; set; }

    public static void PushMatrix() => Stack.Push((projection, modelView));

    public static void PopMatrix()
    {
        if (Stack.Count == 0)
        {
            Debug.LogError("GL.PopMatrix without a matching PushMatrix.");
            return;
        }
        (projection, modelView) = Stack.Pop();
    }

    public static void LoadIdentity() => modelView = Matrix4x4.identity;

    /// <summary>An orthographic projection over 0..1 in x and y: (0, 0) the bottom-left of the target.</summary>
    public static void LoadOrtho() => projection = Matrix4x4.Ortho(0, 1, 0, 1, -1, 100);

    /// <summary>One unit per pixel of the active target, origin at its bottom-left.</summary>
    public static void LoadPixelMatrix()
    {
        var target = RenderTexture.active;
        int w = target?.width ?? Graphics.device.screenWidth, h = target?.height ?? Graphics.device.screenHeight;
        if (ViewportFor(target) is { } camera) (w, h) = (camera.width, camera.height);
        projection = Matrix4x4.Ortho(0, w, 0, h, -1, 100);
        modelView = Matrix4x4.identity;
    }

    public static void LoadPixelMatrix(float left, float right, float bottom, float top)
    {
        projection = Matrix4x4.Ortho(left, right, bottom, top, -1, 100);
        modelView = Matrix4x4.identity;
    }

    public static void LoadProjectionMatrix(Matrix4x4 matrix) => projection = matrix;
    public static void MultMatrix(Matrix4x4 matrix) => modelView *= matrix;

    public static void Begin(int mode)
    {
        if (s_mode != null) Debug.LogError("GL.Begin while a previous Begin is open; the open one is dropped.");
        s_mode = mode switch
        {
            LINES => PrimitiveMode.Lines,
            QUADS => PrimitiveMode.Quads,
            TRIANGLES => PrimitiveMode.Triangles,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), $"GL mode {mode} is not supported."),
        };
        Vertices.Clear();
    }

    public static void Color(Color c) => s_color = c;
    public static void TexCoord2(float x, float y) => s_uv = new Vector2(x, y);
    public static void TexCoord(Vector3 v) => s_uv = new Vector2(v.x, v.y);

    /// <summary>Sets the uv of a texture unit for the next vertices: unit 0 is the first uv set, unit 1 the second.</summary>
    public static void MultiTexCoord2(int unit, float x, float y)
    {
        if (unit == 0) s_uv = new Vector2(x, y);
        else if (unit == 1) s_uv2 = new Vector2(x, y);
        else Debug.LogError($"GL.MultiTexCoord2: texture unit {unit} has no uv set; only 0 and 1 exist.");
    }
    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    public static void Vertex(Vector3 v)
    {
        if (s_mode == null)
        {
            Debug.LogError("GL.Vertex outside Begin/End.");
            return;
        }
        Vertices.Add(new ImmediateVertex(v, s_color, s_uv, s_uv2));
    }

    public static void End()
    {
        if (s_mode is not { } mode)
        {
            Debug.LogError("GL.End without Begin.");
            return;
        }
        s_mode = null;
        if (Vertices.Count == 0) return;
        Graphics.device.DrawImmediate(new ImmediateDraw
        {
            target = RenderTexture.active,
            projection = projection,
            modelView = modelView,
            material = currentMaterial ?? DefaultMaterial,
            mode = mode,
            vertices = Vertices.ToArray(),
            scissor = scissor,
            viewport = ViewportFor(RenderTexture.active),
        });
        Vertices.Clear();
    }

    /// <summary>Clears the active target.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor) =>
        Graphics.device.Clear(RenderTexture.active, clearColor, clearDepth, backgroundColor);

    // While a camera's post-render callbacks run: its target and the pixel rectangle it drew into.
    private static bool s_inCamera;
    private static RenderTexture? s_cameraTarget;
    private static PixelRect s_cameraViewport;

    internal readonly record struct CameraContext(Matrix4x4 projection, Matrix4x4 modelView, RenderTexture? active,
        bool inCamera, RenderTexture? target, PixelRect viewport);

    /// <summary>
    /// Makes immediate drawing draw as the camera does: its projection and view matrices, its target as the
    /// active one, and (for draws into that target) its viewport. Returns what to restore afterwards.
    /// </summary>
    internal static CameraContext EnterCamera(Matrix4x4 view, Matrix4x4 cameraProjection, RenderTexture? target, PixelRect viewport)
    {
        var saved = new CameraContext(projection, modelView, RenderTexture.active, s_inCamera, s_cameraTarget, s_cameraViewport);
        projection = cameraProjection;
        modelView = view;
        RenderTexture.active = target;
        (s_inCamera, s_cameraTarget, s_cameraViewport) = (true, target, viewport);
        return saved;
    }

    internal static void LeaveCamera(in CameraContext saved)
    {
        projection = saved.projection;
        modelView = saved.modelView;
        RenderTexture.active = saved.active is { isDestroyed: false } a ? a : null;
        (s_inCamera, s_cameraTarget, s_cameraViewport) = (saved.inCamera, saved.target, saved.viewport);
    }

    /// <summary>The camera's viewport when drawing into the target of the camera rendering now; else null (the whole target).</summary>
    internal static PixelRect? ViewportFor(RenderTexture? target) =>
        s_inCamera && ReferenceEquals(target, s_cameraTarget) ? s_cameraViewport : null;

    internal static void Reset()
    {
        s_inCamera = false;
        s_cameraTarget = null;
        Stack.Clear();
        Vertices.Clear();
        s_mode = null;
        projection = Matrix4x4.identity;
        modelView = Matrix4x4.identity;
        currentMaterial = null;
        scissor = null;
    }
}
