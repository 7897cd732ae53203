using Engine;
using Engine.Rendering;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>Runs every signal view below it once per frame: all first steps, then all second steps.</summary>
public sealed class WheelController : ScriptComponent
{
    [SerializeField] private Camera? m_Camera;

    private ISignalView[] _views = [];

    public Camera? Camera
    {
        get => m_Camera != null ? m_Camera : m_Camera = Camera.main;
        set => m_Camera = value;
    }

    public bool IsInitialized { get; private set; }

    public void SetupView()
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            _views = GetComponentsInChildren<ISignalView>(true);
        }
        foreach (var view in _views) view.SetupView();
        // Without a camera of its own (none set, no main camera) the touch areas keep the cameras they have.
        if (Camera is not { } camera) return;
        foreach (var area in GetComponentsInChildren<TouchArea>(true)) area.Camera = camera;
    }

    public void UpdateView()
    {
        if (!IsInitialized) return;
        foreach (var view in _views) view.UpdateView();
        foreach (var view in _views) view.LateUpdateView();
    }

    public void CleanupView() { }

    protected override void OnEnable() => SetupView();

    protected override void Update() => UpdateView();
}
