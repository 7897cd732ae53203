using Engine;

namespace PimoDebug;

/// <summary>
/// The overlay's drawing: the component that runs its GUI routine. The overlay adds it beside itself and enables it
/// only while it has something to draw, so a run that never opens the overlay never sets the GUI up.
/// </summary>
public sealed class DevUIGui : ScriptComponent
{
    private DevUI? m_Overlay;

    protected override void OnGUI()
    {
        m_Overlay ??= GetComponent<DevUI>();
        if (m_Overlay != null) m_Overlay.DrawGui();
    }
}
