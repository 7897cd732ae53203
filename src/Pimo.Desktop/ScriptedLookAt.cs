using Engine;
using Engine.Hosting;

namespace Pimo.Desktop;

/// <summary>
/// Points the developer overlay's debug camera at the scene object of a name, for tooling: looked for at the end of
/// every frame until it is found, and again whenever the one followed is gone (a scene that came in anew).
/// </summary>
internal sealed class ScriptedLookAt(string objectName) : IEngineSystem
{
    private SceneObject? m_Found;

    public void EndOfFrame()
    {
        if (m_Found != null || PimoDebug.DevUI.Current == null) return;
        m_Found = SceneObject.Find(objectName);
        if (m_Found != null) PimoDebug.DevUI.LookAt(m_Found.transform);
    }
}
