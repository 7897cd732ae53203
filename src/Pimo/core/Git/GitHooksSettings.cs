/*
 * Holds one flag for installing source-control hooks and gives shared access to it through
 * Instance, which loads or creates the settings on first use and caches them. The reset registered
 * in the static constructor drops that cache, so the next read looks the settings up again.
 */
using Engine;
using Engine.Hosting;
using PimoCore.Menu;

namespace PimoCore.Git;

/// <summary>Settings of the editor's source-control hooks. Nothing in the app uses them.</summary>
[CreateAsset("Pimo/Core/Git Hooks Settings", "GitHooksSettings")]
public sealed class GitHooksSettings : ScriptableAsset
{
    public const string ResourcePath = "PimoCore/GitHooksSettings";
    public const string DefaultResourcePath = "PimoCore/DefaultGitHooksSettings";

    private static GitHooksSettings? s_instance;

    static GitHooksSettings() => EngineRuntime.RegisterReset(static () => s_instance = null);

    [SerializeField] private bool m_ShouldAutoInstallGitHooks;

    public bool ShouldAutoInstallGitHooks
    {
        get => m_ShouldAutoInstallGitHooks;
        // Changes only this object in memory; nothing here writes it back to an asset, so a change
        // made through Instance is lost to later readers once the cache is dropped.
        set => m_ShouldAutoInstallGitHooks = value;
    }

    /// <summary>The packaged settings, else the packaged defaults, else new settings; the same object afterwards.</summary>
    public static GitHooksSettings Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = Engine.Resources.Load<GitHooksSettings>(ResourcePath)
                    ?? Engine.Resources.Load<GitHooksSettings>(DefaultResourcePath)
                    ?? NewDefaults();
            }
            return s_instance;
        }
    }

    protected override void Reset()
    {
        m_ShouldAutoInstallGitHooks = true;
    }

    private static GitHooksSettings NewDefaults()
    {
        var settings = CreateInstance<GitHooksSettings>();
        // Set here because the field itself starts as false.
        settings.m_ShouldAutoInstallGitHooks = true;
        return settings;
    }
}
