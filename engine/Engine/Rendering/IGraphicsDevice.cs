namespace Engine.Rendering;

/// <summary>
/// What the rendering core asks of a backend. The core decides what is drawn, by which camera, in which
/// order, with which material and colour; the device executes (or, headless, records) it. Every target
/// uses a bottom-left origin: row 0 of a read is the bottom row.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>The size of the screen (window back buffer) in pixels.</summary>
    int screenWidth { get; }
    int screenHeight { get; }

    /// <summary>The rendering phase of a frame begins (before its first camera).</summary>
    void BeginFrame();

    /// <summary>Draws one camera's sorted list. The core has already culled and sorted it.</summary>
    void Render(RenderPass pass);

    /// <summary>Draws a mesh (or immediate geometry) right now into the active target, outside any camera list.</summary>
    void DrawImmediate(in ImmediateDraw draw);

    /// <summary>Clears the given target (null: the screen).</summary>
    void Clear(RenderTexture? target, bool clearColor, bool clearDepth, Color color);

    /// <summary>
    /// Copies a texture into a whole target through a material (the plain copy shader when none). The target's
    /// uv (u, v) samples the source at (u, v) * <paramref name="scale"/> + <paramref name="offset"/>.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, Vector2 scale, Vector2 offset);

    /// <summary>Reads a block of a target's pixels (null: the screen), bottom row first.</summary>
    void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination);

    void CreateRenderTarget(RenderTexture texture);
    void ReleaseRenderTarget(RenderTexture texture);

    /// <summary>Frees what the device holds for a mesh or texture that was destroyed.</summary>
    void Forget(EngineObject asset);
}

/// <summary>How a camera prepares its target before drawing.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Color = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>One thing to draw: a sub-mesh with a world matrix, a material and optional per-renderer overrides.</summary>
public readonly struct DrawItem
{
    public DrawItem(Mesh mesh, int subMesh, Matrix4x4 localToWorld, Material material, MaterialPropertyBlock? properties,
        Renderer? renderer, int queue, float sortZ, int order)
    {
        this.mesh = mesh;
        this.subMesh = subMesh;
        this.localToWorld = localToWorld;
        this.material = material;
        this.properties = properties;
        this.renderer = renderer;
        this.queue = queue;
        this.sortZ = sortZ;
        this.order = order;
    }

    public Mesh mesh { get; }
    public int subMesh { get; }
    public Matrix4x4 localToWorld { get; }
    public Material material { get; }

    /// <summary>The renderer's property block at the time of the draw, or null.</summary>
    public MaterialPropertyBlock? properties { get; }

    public Renderer? renderer { get; }
    public int queue { get; }

    /// <summary>World z of the renderer's bounds centre; larger z is farther and drawn first.</summary>
    public float sortZ { get; }

    /// <summary>Position in submission order, to keep equal keys stable.</summary>
    public int order { get; }

    /// <summary>The "_Color" this item draws with: the block's if it sets one, else the material's.</summary>
    public Color color => properties != null && properties.HasValue(Material.ColorId) ? properties.GetColor(Material.ColorId) : material.color;
}

/// <summary>
/// One camera's work: where to draw, how to clear, the matrices and the sorted items. The pipeline keeps one
/// per camera and refills it each time the camera renders, so a device that keeps a pass past its
/// <see cref="IGraphicsDevice.Render"/> call keeps a <see cref="Copy"/>.
/// </summary>
public sealed class RenderPass
{
    public Camera? camera { get; internal set; }
    public RenderTexture? target { get; internal set; }

    /// <summary>The pixel rectangle of the target drawn into (bottom-left origin).</summary>
    public PixelRect viewport { get; internal set; }

    public CameraClearFlags clearFlags { get; internal set; }
    public Color backgroundColor { get; internal set; }
    public Matrix4x4 view { get; internal set; }
    public Matrix4x4 projection { get; internal set; }
    public List<DrawItem> items { get; }

    /// <summary>
    /// Room a camera's pass has from the start: a sparse camera (the loose dirt's metaball pass) filling up as a pour
    /// goes on draws into it without growing its list.
    /// </summary>
    public const int ItemRoom = 64;

    public RenderPass() : this(0)
    {
    }

    /// <summary>A pass with room for <paramref name="room"/> items.</summary>
    public RenderPass(int room) => items = new List<DrawItem>(room);

    /// <summary>Copies this pass into <paramref name="into"/> (a new pass when null) and returns the copy.</summary>
    public RenderPass Copy(RenderPass? into = null)
    {
        // A copy has the room of the pass it copies, so refilling it grows it only when the pass has grown.
        into ??= new RenderPass(items.Capacity);
        into.items.EnsureCapacity(items.Capacity);
        into.camera = camera;
        into.target = target;
        into.viewport = viewport;
        into.clearFlags = clearFlags;
        into.backgroundColor = backgroundColor;
        into.view = view;
        into.projection = projection;
        into.items.Clear();
        into.items.AddRange(items);
        return into;
    }
}

public enum PrimitiveMode { Triangles, Lines, Quads }

/// <summary>An immediate draw: a mesh, or loose vertices, with explicit matrices.</summary>
public readonly struct ImmediateDraw
{
    public RenderTexture? target { get; init; }
    public Matrix4x4 projection { get; init; }
    public Matrix4x4 modelView { get; init; }
    public Material material { get; init; }
    public Mesh? mesh { get; init; }
    public int subMesh { get; init; }
    public PrimitiveMode mode { get; init; }
    public ImmediateVertex[]? vertices { get; init; }

    /// <summary>When set, only pixels inside this rectangle of the target are drawn.</summary>
    public PixelRect? scissor { get; init; }

    /// <summary>The pixel rectangle that clip space maps to (a camera's, while it renders); null: the whole target.</summary>
    public PixelRect? viewport { get; init; }
}

/// <summary>A vertex of immediate geometry.</summary>
public readonly record struct ImmediateVertex(Vector3 position, Color32 color, Vector2 uv, Vector2 uv2 = default);

/// <summary>An integer rectangle in pixels.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);
