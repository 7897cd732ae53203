namespace Engine.Rendering;

/// <summary>A shader plus its property values. Renderers share a material unless one asks for its own copy.</summary>
public sealed class Material : EngineObject
{
    internal static readonly int ColorId = Shader.PropertyToID("_Color");
    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    internal static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");

    private readonly MaterialSheet _sheet = new();
    private Shader _shader;
    private int _renderQueue = -1;
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    private int _version;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        name = shader.name;
    }

    /// <summary>A copy of another material: same shader, same values, its own storage.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        _sheet.CopyFrom(source._sheet);
        _keywords.UnionWith(source._keywords);
        _stencilCompare = source._stencilCompare;
        _stencilReference = source._stencilReference;
        _stencilPass = source._stencilPass;
        name = source.name;
    }

    public Shader shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            _version++;
        }
    }

    /// <summary>The queue this material draws in: its own when set, else the shader's.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.renderQueue;
        set
        {
            _renderQueue = value;
            _version++;
        }
    }

    private CompareFunction _stencilCompare = CompareFunction.Disabled;
    private int _stencilReference;
    private StencilOp _stencilPass = StencilOp.Keep;

    /// <summary>
    /// The stencil test of this material's draws: a fragment is drawn where <see cref="stencilReference"/> compares
    /// so with the target's stored stencil value (reference on the left: Less draws where the reference is less
    /// than the stored value). Disabled (the default) draws everywhere and leaves the stencil alone.
    /// </summary>
    public CompareFunction stencilCompare
    {
        get => _stencilCompare;
        set
        {
            _stencilCompare = value;
            _version++;
        }
    }

    /// <summary>The stencil reference value, 0 to 255.</summary>
    public int stencilReference
    {
        get => _stencilReference;
        set
        {
            if (value is < 0 or > 255) throw new ArgumentOutOfRangeException(nameof(value), $"Stencil reference {value} is outside 0..255.");
            _stencilReference = value;
            _version++;
        }
    }

    /// <summary>What a drawn fragment (stencil and depth tests passed) does to the stored stencil value.</summary>
    public StencilOp stencilPass
    {
        get => _stencilPass;
        set
        {
            _stencilPass = value;
            _version++;
        }
    }

    /// <summary>Bumped on every change of shader, queue or value.</summary>
    public int version => _version + _sheet.version;

    internal PropertySheet sheet => _sheet;

    /// <summary>The "_Color" property (white when unset).</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>
    /// Enables a keyword: the program is compiled with <c>#define KEYWORD</c> for this material, so one
    /// shader file can carry variants.
    /// </summary>
    public void EnableKeyword(string keyword)
    {
        if (!_keywords.Add(keyword)) return;
        _version++;
        _keywordKey = null;
    }

    public void DisableKeyword(string keyword)
    {
        if (!_keywords.Remove(keyword)) return;
        _version++;
        _keywordKey = null;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public string[] shaderKeywords
    {
        get => _keywords.ToArray();
        set
        {
            _keywords.Clear();
            foreach (var k in value ?? []) _keywords.Add(k);
            _version++;
            _keywordKey = null;
        }
    }

    /// <summary>The enabled keywords joined in order, as a key for compiled variants (made once per change).</summary>
    internal string keywordKey => _keywordKey ??= _keywords.Count == 0 ? "" : string.Join(' ', _keywords);

    private string? _keywordKey;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => _shader.HasProperty(id) || _sheet.HasValue(id);

    public void SetFloat(string name, float value) => _sheet.SetFloat(name, value);
    public void SetFloat(int id, float value) => _sheet.SetFloat(id, value);
    public void SetInt(string name, int value) => _sheet.SetInt(name, value);
    public void SetInt(int id, int value) => _sheet.SetInt(id, value);
    public void SetVector(string name, Vector4 value) => _sheet.SetVector(name, value);
    public void SetVector(int id, Vector4 value) => _sheet.SetVector(id, value);
    public void SetColor(string name, Color value) => _sheet.SetColor(name, value);
    public void SetColor(int id, Color value) => _sheet.SetColor(id, value);
    public void SetTexture(string name, Texture? value) => _sheet.SetTexture(name, value);
    public void SetTexture(int id, Texture? value) => _sheet.SetTexture(id, value);
    public void SetMatrix(string name, Matrix4x4 value) => _sheet.SetMatrix(name, value);
    public void SetVectorArray(string name, Vector4[] values) => _sheet.SetVectorArray(name, values);
    public float GetFloat(string name) => _sheet.GetFloat(name);
    public float GetFloat(int id) => _sheet.GetFloat(id);
    public int GetInt(string name) => _sheet.GetInt(name);
    public int GetInt(int id) => _sheet.GetInt(id);
    public Vector4 GetVector(string name) => _sheet.GetVector(name);
    public Vector4 GetVector(int id) => _sheet.GetVector(id);
    public Color GetColor(string name) => _sheet.GetColor(name);
    public Color GetColor(int id) => _sheet.GetColor(id);
    public Texture? GetTexture(string name) => _sheet.GetTexture(name);
    public Texture? GetTexture(int id) => _sheet.GetTexture(id);

    /// <summary>Takes every property value of another material (its shader, queue and keywords stay).</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _sheet.CopyFrom(other._sheet);
    }

    /// <summary>
    /// Makes this material the one used by the next immediate draw (<c>Graphics.DrawMeshNow</c>,
    /// <see cref="GL"/>). Our programs have a single pass, so only pass 0 exists.
    /// </summary>
    public bool SetPass(int pass)
    {
        if (pass != 0) return false;
        GL.currentMaterial = this;
        return true;
    }

    public int passCount => 1;

    // Colours default to white so that an untouched material does not tint to black.
    private sealed class MaterialSheet : PropertySheet
    {
        protected override Vector4 DefaultVector(int id) =>
            id == ColorId ? new Vector4(1, 1, 1, 1) : id == MainTexStId ? new Vector4(1, 1, 0, 0) : default;
    }
}

/// <summary>How a stencil test compares the reference with the stored value; Disabled turns the test off.</summary>
public enum CompareFunction { Disabled, Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }

/// <summary>What a drawn fragment does to the stored stencil value.</summary>
public enum StencilOp { Keep, Zero, Replace, IncrementSaturate, DecrementSaturate, Invert, IncrementWrap, DecrementWrap }
