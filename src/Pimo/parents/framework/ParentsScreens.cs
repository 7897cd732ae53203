using Engine;
using Engine.Hosting;
using PimoCore.EventSystems;
using PimoTouch;

namespace PimoParents;

/// <summary>
/// The set-up of the parents' screens, made on first use: the root controller from its template, the task runner
/// over it (registered as <see cref="ICoordinatorRunner"/>, answering the back key), the factory over its canvas root
/// (registered as <see cref="IParentsFactory"/>), the app's event system for the screens' controls, and a shield that
/// keeps touches from reaching the content behind while a screen is open or opening.
/// </summary>
public static class ParentsScreens
{
    /// <summary>The shield's priority among the touch observers: above the app's content, below the developer overlay.</summary>
    public const int ShieldPriority = 9000;

    private static CoordinatorRunner? s_runner;
    private static ParentsFactory? s_factory;
    private static Shield? s_shield;
    private static ConfigModel? s_config;
    private static AccountModel? s_account;

    static ParentsScreens() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        s_runner = null;
        s_factory = null;
        s_shield = null;
        s_config = null;
        s_account = null;
    }

    /// <summary>The task runner, setting the screens up on first use.</summary>
    public static CoordinatorRunner Runner
    {
        get
        {
            Install();
            return s_runner!;
        }
    }

    /// <summary>The factory, setting the screens up on first use.</summary>
    public static ParentsFactory Factory
    {
        get
        {
            Install();
            return s_factory!;
        }
    }

    /// <summary>The app's configuration as the screens see it, setting the screens up on first use.</summary>
    public static ConfigModel Config
    {
        get
        {
            Install();
            return s_config!;
        }
    }

    /// <summary>The parent's account as the screens see it (where support messages go), setting the screens up on first use.</summary>
    public static AccountModel Account
    {
        get
        {
            Install();
            return s_account!;
        }
    }

    /// <summary>Whether a parents' screen is open or about to open (false before the screens are set up).</summary>
    public static bool IsBusyOrOpen => s_runner?.IsBusyOrOpen ?? false;

    /// <summary>Sets the screens up once; later calls do nothing.</summary>
    public static void Install()
    {
        if (s_runner != null) return;
        _ = EventSystemProvider.EventSystem;
        var root = RootViewController.CreateInstance();
        s_runner = new CoordinatorRunner(root);
        s_factory = new ParentsFactory(root != null ? root.CanvasRoot : null);
        if (root != null) root.OnBackButtonPressedAction = s_runner.OnEscapeButtonPressed;
        ParentsServices.Register<ICoordinatorRunner>(s_runner);
        ParentsServices.Register<IParentsFactory>(s_factory);
        s_config = new ConfigModel();
        s_account = new AccountModel();
        ParentsServices.Register<IParentsModel>(new ParentsModel(s_config, s_account));
        s_shield = new Shield(s_runner);
        TouchDispatcher.Instance?.Add(s_shield, ShieldPriority, true);
    }

    // Claims every touch that begins while a parents' screen is open or about to open.
    private sealed class Shield(ICoordinatorRunner runner) : ISingleTouchObserver
    {
        public bool OnTouchBegan(Touch touch) => runner.IsBusyOrOpen;

        public void OnTouchMoved(Touch touch) { }

        public void OnTouchEnded(Touch touch) { }

        public void OnTouchCancelled(Touch touch) { }
    }
}
