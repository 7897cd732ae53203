/*
 * Checks where the shared event system comes from: a template among the packaged files when there
 * is one, otherwise an object built in code. xUnit makes a new instance of the class for each
 * test, so the engine scope and the packaged files start fresh and are disposed after it.
 */
using Engine;
using Engine.Canvas;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCore.EventSystems;

namespace Pimo.Tests.Utils;

[Collection(EngineCollection.Name)]
public sealed class EventSystemProviderTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void Without_a_template_a_kept_event_system_with_the_standard_input_module_is_made_once()
    {
        var system = EventSystemProvider.EventSystem;
        Assert.Equal("EventSystem", system.name);
        Assert.NotNull(system.GetComponent<StandaloneInputModule>());
        Assert.Same(system, EventSystemProvider.EventSystem);
        Assert.Equal(EngineProbes.keptAcrossLoadsScene, system.sceneObject.scene);
    }

    [Fact]
    public void The_packaged_template_is_copied_when_there_is_one()
    {
        // The template has to be in place before the first read of EventSystem, because that read
        // makes the object.
        _files.Resource("EventSystem.template", """
            { "objects": [ { "id": 1, "name": "Shell Events",
                "components": [ { "id": 2, "type": "Engine.Canvas.EventSystem" }, { "id": 3, "type": "Engine.Canvas.StandaloneInputModule" } ] } ] }
            """);
        var system = EventSystemProvider.EventSystem;
        // A prefix check leaves room for a suffix on the copy's name.
        Assert.StartsWith("Shell Events", system.name);
    }
}
