/*
 * Checks that the decorator writes the current scene's name into the dictionary it is given, for
 * "App Exit" only, and adds nothing while there is no navigator.
 */
using Engine.Testing;
using Pimo.Tests.Navigation;
using PimoApp.Analytics;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class AppExitDecoratorTests
{
    [Fact]
    public void App_exit_names_the_current_scene_and_other_events_pass_unchanged()
    {
        var decorator = new AppExitEventInfoDecorator();
        var before = new Dictionary<string, object?> { ["count"] = 3 };
        Assert.Same(before, decorator.DecorateEventInfo("App Exit", before));
        Assert.DoesNotContain("Scene", before.Keys);

        // The same decorator now finds a scene, so it looks the scene up at each call, not at
        // construction.
        using var f = new NavigatorFixture();
        var exit = new Dictionary<string, object?>();
        Assert.Same(exit, decorator.DecorateEventInfo("App Exit", exit));
        // A project without a composite descriptor is standalone: the scene's file name only.
        Assert.Equal("A", exit["Scene"]);
        var start = new Dictionary<string, object?>();
        decorator.DecorateEventInfo("App Start", start);
        Assert.Empty(start);
    }
}
