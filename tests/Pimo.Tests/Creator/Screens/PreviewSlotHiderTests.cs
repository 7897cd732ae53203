using Engine;
using Engine.Testing;
using Pimo.Tests.Creator.Steps;
using PimoCrew;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;

namespace Pimo.Tests.Creator.Screens;

/// <summary>A root view whose shown screen the test sets.</summary>
internal sealed class SettableRootView : ScriptComponent, ICharacterCreatorView
{
    public ICharacterCreatorStepView? CurrentView { get; set; }

    public void ShowCharacterHub() => CurrentView = null;

    public void SetStepViewDetail(ICharacterCreatorStepView? stepView, StepViewDetail detail) { }

    public event Action? RootViewWillShow { add { } remove { } }

    public event Action? RootViewDidShow { add { } remove { } }

    public event Action? RootViewWillHide { add { } remove { } }

    public event Action? RootViewDidHide { add { } remove { } }
}

/// <summary>
/// The big preview in a screen that chooses what a hat covers (the kid of the step fixtures wears a cap in its
/// head's hat slot): the cap is off the preview's copy while that screen is shown and back on any other, on every new
/// copy, and the working character keeps it throughout.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PreviewSlotHiderTests : IDisposable
{
    private readonly StepWorld _world = new();

    public void Dispose() => _world.Dispose();

    private SceneObject? Cap(CharacterPreview preview) =>
        preview.PreviewCharacter!.GetComponentsInChildren<CrewSlot>(true).Single(s => s.Identifier == "hat").ChildPart?.sceneObject;

    [Fact]
    public void The_hat_is_off_the_preview_only_while_a_listed_screen_is_shown()
    {
        var preview = _world.Add<CharacterPreview>("preview");
        var rootView = _world.Add<SettableRootView>("root view");
        var hair = _world.Add<InstantStep>("hair screen");
        var clothing = _world.Add<InstantStep>("clothing screen");
        var hider = preview.sceneObject.AddComponent<PreviewSlotHider>();
        hider.Preview = preview;
        hider.RootView = rootView;
        hider.Screens = [new PreviewSlotHider.ScreenSlots { m_StepView = hair, m_Slots = [CreatorFixtures.Id<SlotIdentifierInfo>("hat"), null] }];
        _world.Start();
        _world.scope.host.RunFrames(1);
        Assert.True(Cap(preview)!.activeSelf, "the hub shows the cap");

        rootView.CurrentView = hair;
        _world.scope.host.RunFrames(1);
        Assert.False(Cap(preview)!.activeSelf, "the hair screen's preview still wears its cap");
        Assert.Equal("cap", CrewCharacterDefinitionUtil.FindSlot(_world.creator.CharacterDefinition, "hat")?.Part?.Identifier);

        // A new copy of the preview (after any edit) is dealt with again.
        var before = preview.PreviewCharacter;
        _world.creator.ApplyProperties(new Dictionary<string, string?> { ["mood"] = "sunny" });
        _world.WaitForPreviews();
        _world.scope.host.RunFrames(1);
        Assert.NotSame(before, preview.PreviewCharacter);
        Assert.False(Cap(preview)!.activeSelf, "a new copy in the hair screen wears its cap");

        rootView.CurrentView = clothing;
        _world.scope.host.RunFrames(1);
        Assert.True(Cap(preview)!.activeSelf, "the cap did not come back in another screen");
        Assert.Empty(hider.SlotsHiddenFor(clothing));
        Assert.Equal(["hat"], hider.SlotsHiddenFor(hair));
    }
}
