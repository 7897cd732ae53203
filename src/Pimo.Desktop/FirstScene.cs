using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace Pimo.Desktop;

/// <summary>The scene the executable opens until the app's shell exists (Content/Scenes/Desktop/FirstScene.scene).</summary>
public static class FirstScene
{
    public const string Path = "Desktop/FirstScene";

    public static void Load() => SceneManager.LoadScene(Path);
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
