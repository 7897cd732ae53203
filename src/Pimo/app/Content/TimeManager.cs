#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Scenes;

namespace PimoApp.Content;

/// <summary>A title's time settings: the physics step, the longest frame counted and the time scale.</summary>
public sealed class TimeManager : ScriptableAsset
{
    private static TimeManager? s_default;

    static TimeManager() => EngineRuntime.RegisterReset(static () => s_default = null);

    [SerializeField] private ContentInfo? m_ContentInfo;
    [SerializeField] private float m_FixedTimestep = 0.02f;
    [SerializeField] private float m_MaximumAllowedTimestep = 0.3333333f;
    [SerializeField] private float m_TimeScale = 1f;

    public static TimeManager? DefaultTimeManager
    {
        get => s_default;
        set => s_default = value;
    }

    protected override void Reset()
    {
        m_FixedTimestep = 0.02f;
        m_MaximumAllowedTimestep = 0.3333333f;
        m_TimeScale = 1f;
    }

    public void Pull()
    {
        m_FixedTimestep = Time.fixedDeltaTime;
        m_MaximumAllowedTimestep = Time.maximumDeltaTime;
        m_TimeScale = Time.timeScale;
    }

    /// <summary>
    /// Sets the engine's clock. A value the clock cannot take (a step or frame time not above 0, a negative
    /// scale) is logged and leaves that setting as it was, so a bad asset cannot stop the road into a title.
    /// </summary>
    public void Push()
    {
        if (m_FixedTimestep > 0f)
        {
            Time.fixedDeltaTime = m_FixedTimestep;
        }
        else
        {
            Debug.LogErrorFormat(this, "{0}: the fixed time step must be above 0 seconds, not {1}", name, m_FixedTimestep);
        }
        if (m_MaximumAllowedTimestep > 0f)
        {
            Time.maximumDeltaTime = m_MaximumAllowedTimestep;
        }
        else
        {
            Debug.LogErrorFormat(this, "{0}: the maximum allowed time step must be above 0 seconds, not {1}", name, m_MaximumAllowedTimestep);
        }
        if (m_TimeScale >= 0f)
        {
            Time.timeScale = m_TimeScale;
        }
        else
        {
            Debug.LogErrorFormat(this, "{0}: the time scale cannot be negative ({1})", name, m_TimeScale);
        }
    }

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateDefaultTimeManager()
    {
        if (s_default != null)
        {
            return;
        }
        var settings = CreateInstance<TimeManager>();
        settings.hideFlags = HideFlags.HideAndDontSave;
        settings.name = "DefaultTimeManager";
        settings.Reset();
        settings.Pull();
        s_default = settings;
    }
}
