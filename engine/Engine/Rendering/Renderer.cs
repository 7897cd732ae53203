namespace Engine.Rendering;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Base of everything a camera draws. Holds the materials (shared, or the renderer's own copies once
/// <see cref="material"/> is read), a property block, sorting settings and visibility.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> Enabled = new();

    [SerializeField] private Material?[] m_Materials = [];
    [SerializeField] private int m_SortingOrder;
    // Which slots hold this renderer's own copy. Files and clones set m_Materials alone, so the flags are
    // sized on use: a slot never seen before is shared.
    private bool[] _ownsMaterial = [];

    private bool Owns(int slot) => slot < _ownsMaterial.Length && _ownsMaterial[slot];

    private void SetOwns(int slot, bool value)
    {
        if (_ownsMaterial.Length < m_Materials.Length) Array.Resize(ref _ownsMaterial, m_Materials.Length);
        if (slot < _ownsMaterial.Length) _ownsMaterial[slot] = value;
    }
    private MaterialPropertyBlock? _block;

    internal int enabledIndex = -1;
    internal bool seenThisFrame;

    /// <summary>True while at least one camera drew this renderer in the last rendered frame.</summary>
    public bool isVisible { get; internal set; }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }
    public int sortingLayerID { get; set; }
    public string sortingLayerName { get; set; } = "Default";
    public bool receiveShadows { get; set; }
    public ShadowCastingMode shadowCastingMode { get; set; }

    /// <summary>The first shared material. Setting it replaces the first slot (and drops an owned copy there).</summary>
    public Material? sharedMaterial
    {
        get => m_Materials.Length > 0 ? m_Materials[0] : null;
        set
        {
            if (m_Materials.Length == 0) m_Materials = new Material?[1];
            m_Materials[0] = value;
            SetOwns(0, false);
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])m_Materials.Clone();
        set
        {
            m_Materials = (Material?[])(value ?? []).Clone();
            _ownsMaterial = new bool[m_Materials.Length];
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material, made on first access; later reads give the same copy.
    /// Edits to it leave the shared material and the other renderers alone.
    /// </summary>
    public Material? material
    {
        get => OwnMaterial(0);
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < m_Materials.Length; i++) OwnMaterial(i);
            return (Material?[])m_Materials.Clone();
        }
        set => sharedMaterials = value;
    }

    private Material? OwnMaterial(int slot)
    {
        if (slot >= m_Materials.Length || m_Materials[slot] is not { } shared) return null;
        if (!Owns(slot))
        {
            m_Materials[slot] = new Material(shared) { name = shared.name + " (Instance)" };
            SetOwns(slot, true);
        }
        return m_Materials[slot];
    }

    internal Material? MaterialFor(int subMesh)
    {
        if (m_Materials is null || m_Materials.Length == 0) return null;
        var m = subMesh < m_Materials.Length ? m_Materials[subMesh] : null;
        return m is { isDestroyed: false } ? m : null;
    }

    internal int materialCount => m_Materials.Length;

    /// <summary>Copies the block's values onto this renderer (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            _block = null;
            return;
        }
        _block = properties.Snapshot();
    }

    /// <summary>Fills the block with this renderer's values (clearing it first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        dest.Clear();
        if (_block != null) dest.CopyFrom(_block);
    }

    public bool HasPropertyBlock() => _block is not null;

    internal MaterialPropertyBlock? propertyBlock => _block;

    /// <summary>World-space bounds; an empty renderer gives a zero-size box at its position.</summary>
    public Bounds bounds
    {
        get
        {
            if (!TryLocalBounds(out var local)) return new Bounds(transform.position, Vector3.zero);
            return TransformBounds(WorldMatrix(), local);
        }
    }

    public Bounds localBounds => TryLocalBounds(out var b) ? b : default;

    /// <summary>The matrix its geometry is drawn with.</summary>
    internal virtual Matrix4x4 WorldMatrix() => transform.localToWorldMatrix;

    internal abstract bool TryLocalBounds(out Bounds bounds);

    /// <summary>Adds this renderer's draws (one per sub-mesh with a material) for a camera.</summary>
    internal abstract void CollectDraws(List<DrawItem> items, ref int order);

    // The last camera's answer to whether it sees this renderer, kept while neither that camera's view nor this
    // renderer's matrix and bounds change, so still content is not tested against the view every frame.
    private int _cullCamera;
    private int _cullView;
    private Matrix4x4 _cullMatrix;
    private Bounds _cullBounds;
    private bool _cullSeen;

    /// <summary>Whether the camera (whose view is <paramref name="view"/>, see <see cref="Camera.ViewStamp"/>) sees this renderer.</summary>
    internal bool InView(Camera camera, int view, in Bounds local, in Matrix4x4 toCamera, in Matrix4x4 projection)
    {
        var world = WorldMatrix();
        if (_cullCamera == camera.GetInstanceID() && _cullView == view && _cullMatrix.Equals(world) && _cullBounds.Equals(local))
            return _cullSeen;
        _cullSeen = camera.Sees(TransformBounds(world, local), toCamera, projection);
        _cullCamera = camera.GetInstanceID();
        _cullView = view;
        _cullMatrix = world;
        _cullBounds = local;
        return _cullSeen;
    }

    internal static Bounds TransformBounds(Matrix4x4 m, Bounds local)
    {
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var ex = new Vector3(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds(c, ex * 2f);
    }

    internal static List<Renderer> enabledRenderers => Enabled;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (enabledIndex < 0)
        {
            enabledIndex = Enabled.Count;
            Enabled.Add(this);
        }
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Unlist();
        if (isVisible)
        {
            isVisible = false;
            RenderPipeline.NotifyVisibility(this, false);
        }
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        Unlist();
        for (int i = 0; i < m_Materials.Length; i++)
            if (Owns(i) && m_Materials[i] is { } own) Graphics.device.Forget(own);
    }

    internal void Unlist()
    {
        if (enabledIndex < 0) return;
        if (enabledIndex >= Enabled.Count || !ReferenceEquals(Enabled[enabledIndex], this))
        {
            enabledIndex = -1; // the list was reset for a fresh world
            return;
        }
        // The list keeps the order renderers were enabled in, which is their submission order and so decides
        // between draws of equal sort keys (layers of one figure at one depth): the ones after close up.
        int at = enabledIndex;
        Enabled.RemoveAt(at);
        for (int i = at; i < Enabled.Count; i++) Enabled[i].enabledIndex = i;
        enabledIndex = -1;
    }

    /// <summary>Drops renderers of a reset world in one pass, keeping the others' order.</summary>
    internal static void UnlistDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < Enabled.Count; i++)
        {
            var r = Enabled[i];
            if (r.isDestroyed)
            {
                if (r.enabledIndex == i) r.enabledIndex = -1;
                continue;
            }
            r.enabledIndex = kept;
            Enabled[kept++] = r;
        }
        Enabled.RemoveRange(kept, Enabled.Count - kept);
    }

    private protected void AddMeshDraws(List<DrawItem> items, ref int order, Mesh mesh, Matrix4x4 world)
    {
        float z = world.MultiplyPoint3x4(mesh.bounds.center).z;
        int subs = mesh.subMeshCount;
        for (int s = 0; s < subs; s++)
        {
            var mat = MaterialFor(s);
            if (mat is null) continue;
            items.Add(new DrawItem(mesh, s, world, mat, _block, this, mat.renderQueue, z, order++));
        }
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? m_Mesh;
    private bool _ownsMesh;

    /// <summary>The mesh, shared with whoever else holds it.</summary>
    public Mesh? sharedMesh
    {
        get => m_Mesh is { isDestroyed: false } ? m_Mesh : null;
        set
        {
            m_Mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This filter's own copy of the mesh (a new empty one when there is none), made on first access.</summary>
    public Mesh mesh
    {
        get
        {
            if (m_Mesh is null || m_Mesh.isDestroyed)
            {
                m_Mesh = new Mesh { name = name };
                _ownsMesh = true;
            }
            else if (!_ownsMesh)
            {
                m_Mesh = m_Mesh.Clone(m_Mesh.name + " Instance");
                _ownsMesh = true;
            }
            return m_Mesh;
        }
        set => sharedMesh = value;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    private Mesh? CurrentMesh()
    {
        if (_filter is null || _filter.isDestroyed) _filter = GetComponent<MeshFilter>();
        return _filter?.sharedMesh;
    }

    internal override bool TryLocalBounds(out Bounds bounds)
    {
        var mesh = CurrentMesh();
        bounds = mesh?.bounds ?? default;
        return mesh is not null;
    }

    internal override void CollectDraws(List<DrawItem> items, ref int order)
    {
        var mesh = CurrentMesh();
        if (mesh is null || mesh.vertexCount == 0) return;
        AddMeshDraws(items, ref order, mesh, WorldMatrix());
    }
}
