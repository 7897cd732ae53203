using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace Pimo.Sandbox;

/// <summary>The scene the executable opens until the app's shell exists (assets/Desktop/_Scenes_/FirstScene.scene).</summary>
public static class FirstScene
{
    public static void Load() => FirstSceneReference.Load();
}

/// <summary>Turns its object about z at a steady rate.</summary>
public sealed class Spin : ScriptComponent
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private float m_DegreesPerSecond;
#pragma warning restore CS0649

    protected override void Update() => transform.Rotate(0, 0, m_DegreesPerSecond * Time.deltaTime);
}

/// <summary>Puts its object under the pointer (on the main camera's view), keeping its z. Stays put without a pointer device.</summary>
public sealed class FollowPointer : ScriptComponent
{
    protected override void Update()
    {
        var camera = Camera.main;
        if (camera is null || Engine.Input.Input.backend is null) return;
        var screen = Engine.Input.Input.mousePosition;
        var world = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 10));
        transform.position = new Vector3(world.x, world.y, transform.position.z);
    }
}

/// <summary>Gives a camera a square render texture to draw into and shows that texture on a renderer.</summary>
public sealed class PictureScreen : ScriptComponent
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private MeshRenderer? m_Screen;
    [SerializeField] private int m_Size;
#pragma warning restore CS0649

    private RenderTexture? _picture;

    protected override void Awake()
    {
        if (m_Camera is null || m_Screen is null || m_Size <= 0)
        {
            Debug.LogError("PictureScreen needs a camera, a screen renderer and a positive size.", this);
            return;
        }
        _picture = new RenderTexture(m_Size, m_Size, 16) { name = "Picture" };
        m_Camera.targetTexture = _picture;
        m_Screen.material!.mainTexture = _picture;
    }

    protected override void OnDestroy()
    {
        if (_picture is not null) Destroy(_picture);
    }
}

/// <summary>
/// On a camera that draws into a texture: after each render, stamps a small square into the bottom-left
/// corner of that texture with immediate drawing in pixel coordinates: a quad over the whole texture,
/// clipped to the corner.
/// </summary>
public sealed class CornerStamp : ScriptComponent
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private int m_Size;
    [SerializeField] private Color m_Color;
#pragma warning restore CS0649

    protected override void OnPostRender()
    {
        var target = GetComponent<Camera>()?.targetTexture;
        if (target is null) return;
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        GL.PushMatrix();
        GL.LoadPixelMatrix();
        GL.scissor = new PixelRect(0, 0, m_Size, m_Size);
        GL.Begin(GL.QUADS);
        GL.Color(m_Color);
        GL.Vertex3(0, 0, 0);
        GL.Vertex3(target.width, 0, 0);
        GL.Vertex3(target.width, target.height, 0);
        GL.Vertex3(0, target.height, 0);
        GL.End();
        GL.scissor = null;
        GL.PopMatrix();
        RenderTexture.active = previous;
    }
}

/// <summary>
/// On a camera that draws into a texture: after each render, copies the texture into a temporary one and
/// reads that back into a CPU texture shown on another renderer, as a photo would be taken.
/// </summary>
public sealed class PhotoCopy : ScriptComponent
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private MeshRenderer? m_Photo;
#pragma warning restore CS0649

    private Texture2D? _copy;

    protected override void OnPostRender()
    {
        var target = GetComponent<Camera>()?.targetTexture;
        if (target is null || m_Photo is null) return;
        if (_copy is null)
        {
            _copy = new Texture2D(target.width, target.height, TextureFormat.RGB24, false) { name = "Photo" };
            m_Photo.material!.mainTexture = _copy;
        }
        var previous = RenderTexture.active;
        var copy = RenderTexture.GetTemporary(target.width, target.height);
        Graphics.Blit(target, copy);
        RenderTexture.active = copy;
        _copy.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        _copy.Apply();
        RenderTexture.ReleaseTemporary(copy);
        RenderTexture.active = previous;
    }

    protected override void OnDestroy()
    {
        if (_copy is not null) Destroy(_copy);
    }
}

/// <summary>
/// A strip of gentle hills along the top of the ground, m_Segments quads wide, whose top edge moves every
/// frame: a large mesh that changes all the time, the way ground strips do in the game.
/// </summary>
public sealed class WavyStrip : ScriptComponent
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private int m_Segments;
    [SerializeField] private float m_Width;
    [SerializeField] private float m_Height;
    [SerializeField] private float m_Amplitude;
    [SerializeField] private Color m_Color;
#pragma warning restore CS0649

    private Mesh? _mesh;
    private Vector3[] _vertices = [];

    protected override void Awake()
    {
        int n = Math.Max(1, m_Segments);
        _vertices = new Vector3[(n + 1) * 2];
        var colours = new Color[_vertices.Length];
        var triangles = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int a = i * 2;
            ReadOnlySpan<int> quad = [a, a + 2, a + 1, a + 1, a + 2, a + 3];
            quad.CopyTo(triangles.AsSpan(i * 6, 6));
        }
        Array.Fill(colours, m_Color);
        Shape(0f);
        _mesh = new Mesh { name = "Hills" };
        _mesh.MarkDynamic();
        _mesh.vertices = _vertices;
        _mesh.colors = colours;
        _mesh.triangles = triangles;
        GetComponent<MeshFilter>()!.sharedMesh = _mesh;
    }

    protected override void Update()
    {
        if (_mesh is null) return;
        Shape(Time.time);
        _mesh.vertices = _vertices;
    }

    private void Shape(float time)
    {
        int n = _vertices.Length / 2 - 1;
        for (int i = 0; i <= n; i++)
        {
            float x = -m_Width / 2 + m_Width * i / n;
            float top = m_Height + m_Amplitude * MathF.Sin(x * 1.7f + time * 2f);
            _vertices[i * 2] = new Vector3(x, 0, 0);
            _vertices[i * 2 + 1] = new Vector3(x, top, 0);
        }
    }

    protected override void OnDestroy()
    {
        if (_mesh is not null) Destroy(_mesh);
    }
}
