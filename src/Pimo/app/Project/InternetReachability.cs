using System.Net;
using System.Net.NetworkInformation;
using Engine;
using Engine.Hosting;

namespace PimoApp.Project;

/// <summary>Tells how the internet can be reached now; asked afresh on every check.</summary>
public interface IInternetReachabilityProvider
{
    NetworkReachability Reachability { get; }
}

/// <summary>
/// The machine's network state from the operating system: an interface that is up and has a default route
/// (a gateway) reaches the internet; a mobile broadband one counts as carrier data, any other as a local
/// network. Without such an interface the internet is not reachable.
/// </summary>
public sealed class OperatingSystemReachabilityProvider : IInternetReachabilityProvider
{
    /// <summary>What the check needs to know of one interface.</summary>
    public readonly record struct InterfaceState(NetworkInterfaceType Type, OperationalStatus Status, bool HasDefaultRoute);

    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(Describe));
            }
            catch (NetworkInformationException e)
            {
                Debug.LogWarning("ProjectNavigator-> Could not read the network interfaces: " + e.Message, DebugContext.PimoApp);
                return NetworkReachability.NotReachable;
            }
        }
    }

    public static NetworkReachability Classify(IEnumerable<InterfaceState> interfaces)
    {
        var result = NetworkReachability.NotReachable;
        foreach (var state in interfaces)
        {
            if (state.Status != OperationalStatus.Up || state.Type == NetworkInterfaceType.Loopback || !state.HasDefaultRoute)
            {
                continue;
            }
            if (state.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                result = NetworkReachability.ReachableViaCarrierDataNetwork;
            }
            else
            {
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return result;
    }

    private static InterfaceState Describe(NetworkInterface networkInterface)
    {
        bool hasRoute = false;
        if (networkInterface.OperationalStatus == OperationalStatus.Up)
        {
            try
            {
                hasRoute = networkInterface.GetIPProperties().GatewayAddresses
                    .Any(g => !g.Address.Equals(IPAddress.Any) && !g.Address.Equals(IPAddress.IPv6Any));
            }
            catch (NetworkInformationException)
            {
                hasRoute = false;
            }
        }
        return new InterfaceState(networkInterface.NetworkInterfaceType, networkInterface.OperationalStatus, hasRoute);
    }
}

/// <summary>The reachability source of the app: the operating system's, unless a test puts in its own.</summary>
public static class InternetReachability
{
    private static IInternetReachabilityProvider s_provider;

    public static IInternetReachabilityProvider Provider
    {
        get => s_provider;
        set => s_provider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Whether downloads go over Wi-Fi only, as the project navigator says; null while there is no navigator,
    /// which the check reads as on.
    /// </summary>
    public static Func<bool?> DownloadViaWiFiOnly { get; set; }

    static InternetReachability()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world asks the operating system and has no navigator's Wi-Fi answer.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(s_provider), nameof(DownloadViaWiFiOnly))]
    private static void Forget()
    {
        s_provider = new OperatingSystemReachabilityProvider();
        DownloadViaWiFiOnly = static () => null;
    }
}

/// <summary>
/// One check whether a download may start now. Over mobile data it answers no while downloads are limited to
/// Wi-Fi. The check runs on its host when made and is done when the constructor returns; a caller that wants
/// to ask again makes a new one.
/// </summary>
public sealed class InternetReachabilityYieldInstruction : CustomYieldInstruction, IDisposable
{
    private ProjectNavigatorError m_Error;
    private bool m_IsInternetReachable;
    private bool m_IsDone;
    private ScriptComponent? m_Host;
    private Coroutine? m_Routine;

    public InternetReachabilityYieldInstruction(ScriptComponent? host)
    {
        m_Host = null;
        m_Routine = null;
        m_IsDone = false;
        if (host == null)
        {
            m_IsDone = true;
            Debug.LogError("ProjectNavigator-> The host reference passed to the internet reachability check is null", DebugContext.PimoApp);
            return;
        }
        m_Host = host;
        var routine = host.StartCoroutine(Check());
        if (!m_IsDone)
        {
            // The host could not run the check (an inactive object): settle it as unreachable rather than
            // leave a waiting routine stuck on it.
            if (routine != null)
            {
                host.StopCoroutine(routine);
            }
            Debug.LogError("ProjectNavigator-> The internet reachability check could not run on its host", DebugContext.PimoApp);
            m_Host = null;
            m_IsDone = true;
        }
    }

    public ProjectNavigatorError Error => m_Error;

    public bool IsInternetReachable => m_IsInternetReachable;

    public bool IsDone => m_IsDone;

    public override bool keepWaiting => !m_IsDone;

    /// <summary>Cancels a check that has not finished; a finished one keeps its answer.</summary>
    public void Dispose()
    {
        if (m_Host is { } host && m_Routine != null)
        {
            m_Error = ProjectNavigatorError.LoadingCancelled;
            m_IsInternetReachable = false;
            if (host != null)
            {
                host.StopCoroutine(m_Routine);
            }
            m_Host = null;
            m_Routine = null;
            m_IsDone = true;
        }
    }

    private System.Collections.IEnumerator Check()
    {
        bool wifiOnly = InternetReachability.DownloadViaWiFiOnly() ?? true;
        var reachability = InternetReachability.Provider.Reachability;
        if (reachability == NetworkReachability.NotReachable)
        {
            Debug.Log("ProjectNavigator-> Internet not reachable", DebugContext.PimoApp);
            m_IsInternetReachable = false;
            m_Error = ProjectNavigatorError.NoInternet;
        }
        else if (reachability == NetworkReachability.ReachableViaCarrierDataNetwork && wifiOnly)
        {
            Debug.Log("ProjectNavigator-> There is no access to Wifi", DebugContext.PimoApp);
            m_IsInternetReachable = false;
            m_Error = ProjectNavigatorError.NoWifi;
        }
        else
        {
            m_IsInternetReachable = true;
        }
        m_IsDone = true;
        m_Host = null;
        m_Routine = null;
        yield break;
    }
}
