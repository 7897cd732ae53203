/*
 * Checks how the state of the network becomes a yes, a no or an error for a navigation. Most tests
 * put a FixedReachability in the static InternetReachability.Provider, make an
 * InternetReachabilityYieldInstruction on a host component and read its result at once, without
 * running a frame. Provider has to be set before the instruction is made, because the check takes
 * place during construction. The last test leaves that path out and hands interface records
 * straight to OperatingSystemReachabilityProvider.Classify.
 */
using System.Net.NetworkInformation;
using Engine;
using Engine.Testing;
using PimoApp.Project;
using State = PimoApp.Project.OperatingSystemReachabilityProvider.InterfaceState;

namespace Pimo.Tests.App;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the
/// provider and the Wi-Fi-only hook are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InternetReachabilityTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// Gives the same answer on every read and counts the reads, so a test can show that the
    /// network was asked once or not at all.
    /// </summary>
    private sealed class FixedReachability(NetworkReachability reachability) : IInternetReachabilityProvider
    {
        public int asked;

        public NetworkReachability Reachability
        {
            get
            {
                asked++;
                return reachability;
            }
        }
    }

    /// <summary>
    /// An empty component: the check needs a concrete ScriptComponent on a scene object as its
    /// host.
    /// </summary>
    private sealed class Host : ScriptComponent;

    /// <summary>
    /// A null flag acts like true: carrier data then gives NoWifi, and only an explicit false lets
    /// it through. With no network the error is NoInternet whatever the flag says.
    /// </summary>
    public static TheoryData<NetworkReachability, bool?, bool, ProjectNavigatorError> Cases => new()
    {
        // the network, the navigator's Wi-Fi-only flag (null: no navigator), reachable, error
        { NetworkReachability.ReachableViaLocalAreaNetwork, true, true, ProjectNavigatorError.None },
        { NetworkReachability.ReachableViaLocalAreaNetwork, null, true, ProjectNavigatorError.None },
        { NetworkReachability.ReachableViaCarrierDataNetwork, true, false, ProjectNavigatorError.NoWifi },
        { NetworkReachability.ReachableViaCarrierDataNetwork, null, false, ProjectNavigatorError.NoWifi },
        { NetworkReachability.ReachableViaCarrierDataNetwork, false, true, ProjectNavigatorError.None },
        { NetworkReachability.NotReachable, false, false, ProjectNavigatorError.NoInternet },
        { NetworkReachability.NotReachable, true, false, ProjectNavigatorError.NoInternet },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_is_done_when_made_and_honours_the_wi_fi_only_flag(
        NetworkReachability network, bool? wifiOnly, bool reachable, ProjectNavigatorError error)
    {
        var provider = new FixedReachability(network);
        InternetReachability.Provider = provider;
        InternetReachability.DownloadViaWiFiOnly = () => wifiOnly;
        var host = new SceneObject("Host").AddComponent<Host>();

        var check = new InternetReachabilityYieldInstruction(host);

        // No frame runs between construction and this line, so IsDone must already be true and
        // keepWaiting false.
        Assert.Equal((true, false, reachable, error), (check.IsDone, check.keepWaiting, check.IsInternetReachable, check.Error));
        check.Dispose();
        // Disposing the check must leave its result readable.
        Assert.Equal((true, reachable, error), (check.IsDone, check.IsInternetReachable, check.Error));
        // One read covers the construction, the property reads and the disposal, so the answer
        // cannot change halfway.
        Assert.Equal(1, provider.asked);
        // Compares both ways: the message must be logged for its own error and must be absent for
        // the others.
        Assert.Equal(error == ProjectNavigatorError.NoInternet, _scope.log.Logged(LogType.Log, "ProjectNavigator-> Internet not reachable"));
        Assert.Equal(error == ProjectNavigatorError.NoWifi, _scope.log.Logged(LogType.Log, "ProjectNavigator-> There is no access to Wifi"));
    }

    [Fact]
    public void Without_a_host_the_check_is_done_at_once_and_not_reachable()
    {
        // This network would count as reachable, so the negative result below can come only from
        // the missing host, and asked stays 0.
        var provider = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        InternetReachability.Provider = provider;
        _scope.log.Expect(LogType.Error, "host reference passed");

        var check = new InternetReachabilityYieldInstruction(null);

        // Error is None although the result is not reachable, so a caller cannot read None as
        // success; IsInternetReachable has to be looked at as well.
        Assert.Equal((true, false, ProjectNavigatorError.None), (check.IsDone, check.IsInternetReachable, check.Error));
        Assert.Equal(0, provider.asked);
    }

    [Fact]
    public void A_host_that_cannot_run_the_check_does_not_leave_it_waiting()
    {
        InternetReachability.Provider = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        var host = new SceneObject("Host").AddComponent<Host>();
        // The component exists but its object is inactive, so the check cannot run on it. It must
        // then end as done and not reachable, or whatever yields on it would wait for good.
        host.sceneObject.SetActive(false);
        _scope.log.Expect(LogType.Error, "inactive").Expect(LogType.Error, "could not run on its host");

        var check = new InternetReachabilityYieldInstruction(host);

        Assert.Equal((true, false), (check.IsDone, check.IsInternetReachable));
    }

    /// <summary>
    /// An interface counts only when it is up, has a default route (the last argument) and is not
    /// loopback. When a mobile and a Wi-Fi interface both count, the local network wins; the mobile
    /// one stands first in that row, so being first does not decide.
    /// </summary>
    public static TheoryData<string, State[], NetworkReachability> Interfaces => new()
    {
        { "none", [], NetworkReachability.NotReachable },
        { "loopback only", [new(NetworkInterfaceType.Loopback, OperationalStatus.Up, true)], NetworkReachability.NotReachable },
        { "up without a default route", [new(NetworkInterfaceType.Ethernet, OperationalStatus.Up, false)], NetworkReachability.NotReachable },
        { "down with a route", [new(NetworkInterfaceType.Wireless80211, OperationalStatus.Down, true)], NetworkReachability.NotReachable },
        { "wired with a route", [new(NetworkInterfaceType.Ethernet, OperationalStatus.Up, true)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "mobile broadband", [new(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, true)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { "mobile broadband and Wi-Fi", [new(NetworkInterfaceType.Wwanpp2, OperationalStatus.Up, true),
            new(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void The_operating_systems_interfaces_are_classified_by_state_and_default_route(string machine, State[] interfaces, NetworkReachability expected)
    {
        // Uses Assert.True for the sake of its message argument, so that a failing row is named by
        // its machine.
        Assert.True(expected == OperatingSystemReachabilityProvider.Classify(interfaces), machine);
    }
}
