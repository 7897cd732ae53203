/*
 * Drives views through repaint, appearing and disappearing, and checks the effects on their texts,
 * sound, buttons and background. The simpler tests build a view in code and call its methods
 * directly. The root test drains the controller's routines at once, while the connecting-screen
 * and loader tests let the host run frames, since their work is spread over coroutines.
 * Locale.Current is shared state: a test that depends on language sets it before repainting or
 * opening a screen.
 */
using Engine;
using Engine.Canvas;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoAudio;
using PimoCore.Resources;
using PimoLocalization;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The views: the font fix by language, the view's sound, the action view's buttons, the root controller and the template loader.</summary>
[Collection(EngineCollection.Name)]
public sealed class ViewTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The first code names the locale and all of them, in order, form its language chain.
    /// </summary>
    private static Locale Speaking(params string[] languages) =>
        new(languages[0], [.. languages.Select(l => new Language(l))]);

    // The first listed language decides: Japanese, Chinese and Russian take the font without glyphs of its own, the
    // others get their fonts back. Codes that only begin, contain or end like a listed one ("jav", "ven") are not listed,
    // so the next language decides (every chain ends in English).
    [Theory]
    [InlineData(new[] { "it", "ja" }, true)]
    [InlineData(new[] { "en", "ja" }, false)]
    [InlineData(new[] { "ven", "ja" }, true)]
    [InlineData(new[] { "jav", "en" }, false)]
    [InlineData(new[] { "zh" }, true)]
    public void Texts_take_the_font_without_glyphs_only_when_the_first_listed_language_is_japanese_chinese_or_russian(string[] languages, bool zeroGlyph)
    {
        var view = ParentsScreenKit.View<View>(ParentsScreenKit.Canvas().transform);
        var text = DefaultControls.CreateText(view.transform, "label");
        text.fontStyle = FontStyle.Bold;
        // An inactive text must be restyled as well, or it would show the wrong font once it is
        // switched on.
        var hidden = DefaultControls.CreateText(view.transform, "hidden");
        hidden.sceneObject.SetActive(false);
        var own = text.font;

        Locale.Current = Speaking(languages);
        view.Repaint();

        // Comes before the comparisons because a missing font would let the rows that expect false
        // pass for the wrong reason.
        Assert.NotNull(ZeroGlyphFont.Instance);
        Assert.Equal(zeroGlyph, ReferenceEquals(text.font, ZeroGlyphFont.Instance));
        Assert.Equal(zeroGlyph, ReferenceEquals(hidden.font, ZeroGlyphFont.Instance));
        // Bold is removed together with the font change, and a text that keeps its own font keeps
        // its style.
        Assert.Equal(zeroGlyph ? FontStyle.Normal : FontStyle.Bold, text.fontStyle);

        // Back in English the remembered fonts and styles return.
        Locale.Current = Speaking("en");
        view.Repaint();
        Assert.Same(own, text.font);
        Assert.Equal(FontStyle.Bold, text.fontStyle);
        // Once fonts and styles are restored, the view holds no remembered texts, so a later
        // switch starts from the texts' own values again.
        Assert.Empty(view.StyledTexts);
    }

    [Theory]
    [InlineData(ViewAudioComponent.StartType.WillViewAppear, true)]
    [InlineData(ViewAudioComponent.StartType.DidViewAppear, false)]
    public void A_views_sound_starts_at_the_moment_its_start_type_names(ViewAudioComponent.StartType start, bool playsAtWillAppear)
    {
        using var world = new AudioTestWorld();
        var view = ParentsScreenKit.View<View>(ParentsScreenKit.Canvas().transform);
        var audio = view.sceneObject.AddComponent<ViewAudioComponent>();
        (audio.AudioClip, audio.AudioStartType, audio.FadeIn, audio.Volume) = (AudioTestWorld.Clip(2f), start, false, 0.5f);

        view.OnWillAppear(true);
        // Separates the two start types: at this point only WillViewAppear has made a player.
        // After OnDidAppear both must have one.
        Assert.Equal(playsAtWillAppear, audio.AudioPlayer != null);
        view.OnDidAppear(true);
        Assert.NotNull(audio.AudioPlayer);
        Assert.True(audio.AudioPlayer!.Source.loop);
        Assert.Equal(0.5f, audio.AudioPlayer.Volume);

        // The component lets go of its player when the sound ends, so the test keeps its own
        // reference to ask whether it still plays.
        var player = audio.AudioPlayer;
        view.OnWillDisappear(true);
        // The sound is given 0.7 s to end after the view starts to disappear. The source loops, so
        // it cannot have stopped merely by reaching the end of its clip.
        world.host.RunSeconds(0.7f);
        Assert.Null(audio.AudioPlayer);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void An_action_view_hides_its_back_button_without_a_back_action_and_wires_the_buttons_it_has_callbacks_for()
    {
        var view = ParentsScreenKit.View<ActionView>(ParentsScreenKit.Canvas().transform);
        // The buttons sit on this component while the actions sit on the view; Repaint connects
        // the two, so the action has to be set before it.
        var parts = view.sceneObject.AddComponent<ActionViewBase>();
        parts.BackButton = DefaultControls.CreateButton(view.transform, "Back");
        parts.PrimaryButton = DefaultControls.CreateButton(view.transform, "OK");
        parts.CloseButton = DefaultControls.CreateButton(view.transform, "Close");
        int primary = 0;
        view.PrimaryAction = () => primary++;

        view.Repaint();
        parts.PrimaryButton.onClick.Invoke();
        // The close button has no callback, and pressing it must do nothing. Unlike the back
        // button, it stays visible without one.
        parts.CloseButton.onClick.Invoke();

        Assert.False(parts.BackButton.sceneObject.activeSelf);
        Assert.True(parts.CloseButton.sceneObject.activeSelf);
        Assert.Equal(1, primary);

        // There is no repaint after this, so the already wired button must itself ignore the press
        // while the view is busy.
        view.IsBusy = true;
        parts.PrimaryButton.onClick.Invoke();
        Assert.Equal(1, primary);
    }

    /// <summary>
    /// Worked through: 100 and 80 differ by 20, giving 10 on each side. 100 and 79 differ by 21,
    /// and half of that, 10.5, becomes 11, so the padded button ends up one unit wider than the
    /// other (79 + 22 = 101).
    /// </summary>
    [Theory]
    [InlineData(100, 80, 10)]
    [InlineData(100, 79, 11)]
    public void The_narrower_of_the_two_buttons_is_padded_by_half_the_difference_rounded_up(float primaryWidth, float secondaryWidth, int extra)
    {
        var view = ParentsScreenKit.View<ActionView>(ParentsScreenKit.Canvas().transform);
        var content = DefaultControls.CreateRect("Content", view.transform, new Vector2(400, 100));
        content.sceneObject.AddComponent<HorizontalLayoutGroup>();
        var primary = Button(content, primaryWidth);
        var secondary = Button(content, secondaryWidth);

        view.EqualizeButtonWidths([primary, secondary]);

        Assert.Equal((0, 0), (primary.GetComponent<HorizontalLayoutGroup>()!.padding.left, primary.GetComponent<HorizontalLayoutGroup>()!.padding.right));
        var padding = secondary.GetComponent<HorizontalLayoutGroup>()!.padding;
        Assert.Equal((extra, extra), (padding.left, padding.right));

        // Builds a button with a fixed width, so the difference does not depend on the label or
        // font. Its layout group is where the padding is applied and read back.
        static Button Button(RectTransform parent, float width)
        {
            var button = DefaultControls.CreateButton(parent, "B");
            button.sceneObject.AddComponent<HorizontalLayoutGroup>();
            var element = button.sceneObject.AddComponent<LayoutElement>();
            element.preferredWidth = width;
            element.minWidth = width;
            return button;
        }
    }

    [Fact]
    public void The_root_fades_the_background_in_once_and_a_second_view_only_switches_its_image()
    {
        var root = RootViewController.CreateInstance()!;
        var background = root.GetComponentInChildren<BackgroundView>(true)!;
        var image = background.GetComponent<Image>()!;
        Assert.False(root.Camera!.sceneObject.activeSelf);
        Assert.Equal(RootViewController.InstanceName, root.sceneObject.name);

        ParentsScreenKit.Drain(root.Appear(false, true));
        Assert.True(root.Camera.sceneObject.activeSelf);
        Assert.True(background.sceneObject.activeSelf);
        Assert.Equal((1f, true), (background.Group!.alpha, image.enabled));

        // Already up: a second full-screen view takes no new fade; a view that is not full-screen hides the image.
        background.Group.alpha = 0.75f;
        // An alpha of 0.75 is a value no finished fade leaves, so finding it unchanged, with no
        // frame waited, shows that the fade did not run again.
        Assert.Equal(0, ParentsScreenKit.Drain(root.Appear(true, true)));
        Assert.Equal(0.75f, background.Group.alpha);
        // Only the image is switched off; the background object stays active, since the root is
        // still up.
        ParentsScreenKit.Drain(root.Appear(true, false));
        Assert.False(image.enabled);
        Assert.True(background.sceneObject.activeSelf);

        ParentsScreenKit.Drain(root.Disappear(false));
        Assert.False(background.sceneObject.activeSelf);
        Assert.False(root.Camera.sceneObject.activeSelf);
    }

    [Fact]
    public void The_connecting_screen_opens_from_its_template_over_the_root_and_closes_by_its_transition()
    {
        // The language is set before localization starts, so that the title checked below is the
        // English one.
        Locale.Current = Speaking("en");
        LocalizationUtil.Initialize();
        var runner = ParentsScreens.Runner;
        var loader = ParentsScreens.Factory.CreateViewLoader<ActivityIndicatorConnectingView>();
        Assert.NotNull(loader.Prefab);

        runner.OpenView(loader, true, false);
        // Opening takes several frames, so the view is read only when the runner is idle again;
        // the limit ends the wait if that never happens. Being idle is also what lets
        // CloseIfNotBusy act below.
        _scope.host.RunUntil(() => !runner.IsBusy, 120);
        var view = loader.View!;
        var title = view.GetComponent<ActivityIndicatorViewBase>()!.TitleText!;
        Assert.Equal("Connecting", title.text);
        Assert.Same(ParentsScreens.Factory.CanvasRoot, view.transform.parent);
        Assert.Equal(1f, view.Group!.alpha);
        var dots = view.GetComponentInChildren<ActivityIndicator>()!;
        // Exactly one dot may carry the first active colour, so the indicator has begun with a
        // single leading dot.
        Assert.Single(dots.Dots, d => d.color == dots.ActivateColors[0]);

        runner.CloseIfNotBusy(true);
        // Waits for closed as well as idle, because the view is expected to be destroyed by then.
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        Assert.False(view.IsAlive());
        // The argument true includes inactive objects; without it the switched-off background
        // would not be found at all.
        Assert.False(GameRoot().GetComponentInChildren<BackgroundView>(true)!.sceneObject.activeSelf);

        static RootViewController GameRoot() => EngineObject.FindObjectOfType<RootViewController>()!;
    }

    [Fact]
    public void A_template_without_the_view_is_destroyed_and_the_loader_stays_empty()
    {
        var canvas = ParentsScreenKit.Canvas();
        var reference = ScriptableAsset.CreateInstance<ResourceReference>();
        reference.Guid = "e10256eb170e4f40849addb1107c19d5";
        var loader = new ViewLoader<ActionView>(reference, canvas.transform);
        // The template named here exists and loads, but it holds a different view type, so the
        // failure comes from the search for ActionView and not from a missing resource.
        _scope.log.Expect(LogType.Error, "Failed to find View type ActionView in prefab Assets/PimoParents/_Resources_/Views/ActivityIndicatorView.template");
        // The loading routine needs a component to run on, and this one serves only as its host.
        var host = new SceneObject("host").AddComponent<ViewListener>();

        host.StartCoroutine(loader.LoadView()!);
        _scope.host.RunFrames(5);

        Assert.Null(loader.View);
        // A destroyed child may still be counted under its parent, so those are subtracted: one
        // leftover child that is destroyed gives 1 - 1 = 0.
        Assert.Equal(0, canvas.transform.childCount - Destroyed(canvas.transform));
    }

    /// <summary>
    /// Counts the children that are still listed under the parent but no longer alive.
    /// </summary>
    private static int Destroyed(Transform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.childCount; i++)
            if (!parent.GetChild(i).IsAlive()) n++;
        return n;
    }
}
