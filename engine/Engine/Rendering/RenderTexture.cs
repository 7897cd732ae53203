namespace Engine.Rendering;

/// <summary>
/// A texture the GPU draws into. It lives on the device: created on first use (or <see cref="Create"/>),
/// freed by <see cref="Release"/>. Pixel (0, 0) is the bottom-left, as for every texture.
/// </summary>
public sealed class RenderTexture : Texture, IDestroyable
{
    void IDestroyable.OnDestroyed()
    {
        Leased.Remove(this);
        Pool.RemoveAll(p => ReferenceEquals(p.texture, this));
        Release();
    }

    private static RenderTexture? s_active;
    private static readonly List<(RenderTexture texture, int lastUsedFrame)> Pool = new();
    private static readonly HashSet<RenderTexture> Leased = new();
    private static int s_poolFrame;

    private readonly int _width;
    private readonly int _height;

    public RenderTexture(int width, int height, int depth) : this(width, height, depth, RenderTextureFormat.ARGB32) { }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be positive.");
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
    }

    public override int width => _width;
    public override int height => _height;

    /// <summary>Bits of depth buffer asked for (0, 16 or 24).</summary>
    public int depth { get; }
    public RenderTextureFormat format { get; }

    private int _antiAliasing = 1;

    /// <summary>
    /// Samples per pixel: 1, 2, 4 or 8 (0 is taken as 1). A multisampled target is drawn with smooth edges and
    /// resolved (its samples averaged) before it is sampled, blitted or read. Changing it remakes the device's target.
    /// </summary>
    public int antiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = QualitySettings.ValidSamples(value, nameof(antiAliasing));
    }

    /// <summary>Whether the target stores sRGB values. Ours store what is written (gamma space); kept for callers that ask.</summary>
    public bool sRGB { get; set; }

    public bool IsCreated() => isCreated;
    internal bool isCreated { get; private set; }

    /// <summary>Makes the device-side target now (it is otherwise made on first use).</summary>
    public bool Create()
    {
        if (isCreated) return true;
        Graphics.device.CreateRenderTarget(this);
        isCreated = true;
        contentVersion++;
        return true;
    }

    internal void EnsureCreated()
    {
        if (!isCreated) Create();
    }

    /// <summary>Frees the device-side target; the next use makes a fresh one.</summary>
    public void Release()
    {
        if (!isCreated) return;
        if (ReferenceEquals(s_active, this)) s_active = null;
        Graphics.device.ReleaseRenderTarget(this);
        isCreated = false;
    }

    /// <summary>Tells the device the contents need not be kept; here a no-op beyond the contract.</summary>
    public void DiscardContents() { }

    /// <summary>Says that the next draw expects the old contents to be there; nothing to do here.</summary>
    public void MarkRestoreExpected() { }

    /// <summary>The target that reads and immediate draws use; null means the screen.</summary>
    public static RenderTexture? active
    {
        get => s_active is { isDestroyed: false } ? s_active : null;
        set
        {
            value?.EnsureCreated();
            s_active = value;
        }
    }

    /// <summary>
    /// A render texture of the given size from the pool, made when none is free. Give it back with
    /// <see cref="ReleaseTemporary"/>; textures not asked for again for a while are freed.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0,
        RenderTextureFormat format = RenderTextureFormat.ARGB32, int antiAliasing = 1)
    {
        for (int i = 0; i < Pool.Count; i++)
        {
            var candidate = Pool[i].texture;
            if (candidate.width == width && candidate.height == height && candidate.depth == depthBuffer
                && candidate.format == format && candidate.antiAliasing == antiAliasing && !candidate.isDestroyed)
            {
                Pool.RemoveAt(i);
                Leased.Add(candidate);
                return candidate;
            }
        }
        var created = new RenderTexture(width, height, depthBuffer, format) { antiAliasing = antiAliasing, name = "TempBuffer" };
        created.Create();
        Leased.Add(created);
        return created;
    }

    /// <summary>Returns a temporary texture to the pool. Passing one that was not leased is logged and ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null) return;
        if (!Leased.Remove(texture))
        {
            Debug.LogError($"ReleaseTemporary: '{texture.name}' is not a leased temporary render texture.");
            return;
        }
        if (ReferenceEquals(s_active, texture)) s_active = null;
        Pool.Add((texture, s_poolFrame));
    }

    /// <summary>Frees pooled textures not reused for a few frames. Called by the renderer once a frame.</summary>
    internal static void AgePool(int framesToKeep = 15)
    {
        s_poolFrame++;
        for (int i = Pool.Count - 1; i >= 0; i--)
        {
            if (s_poolFrame - Pool[i].lastUsedFrame > framesToKeep)
            {
                Pool[i].texture.Release();
                Pool.RemoveAt(i);
            }
        }
    }

    internal static int pooledCount => Pool.Count;

    /// <summary>Forgets every pooled and active texture (the device that held them is gone).</summary>
    internal static void ResetForDevice()
    {
        Pool.Clear();
        Leased.Clear();
        s_active = null;
    }
}
