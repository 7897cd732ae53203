/*
 * Puts a two-field form, a name input followed by an email input, under scripted key presses and
 * direct focus calls, and checks where the focus goes and what follows it. The constructor
 * registers an input system fed by the scripted backend, and Form builds the inputs and the
 * navigation that links them. A test runs a frame, focuses an input, and then presses a key or
 * moves the focus directly. Focus changes show only after further frames or simulated seconds, so
 * the assertions alternate with runs of the host.
 */
using Engine;
using Engine.Canvas;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The form navigation's keys: Enter (and Tab on the desktop) moves on from a valid input, or back into an invalid one.</summary>
[Collection(EngineCollection.Name)]
public sealed class FormNavigationTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();

    public FormNavigationTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        PimoLocalization.LocalizationUtil.Initialize();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The order of FormNavigationItems is the order of movement: name first, email last. The email
    /// input is the one that can be made invalid by its text.
    /// </summary>
    private (FormInputNavigation navigation, FormInput name, FormEmailInput email) Form()
    {
        var canvas = ParentsScreenKit.Canvas();
        var view = ParentsScreenKit.View<View>(canvas.transform);
        var content = DefaultControls.CreateRect("Content", view.transform, new Vector2(400, 400));
        // The field is inactive while the component is added, so Item is already assigned when the
        // object becomes active with its input component.
        T Input<T>() where T : AbstractFormInput
        {
            var field = DefaultControls.CreateInputField(content, "");
            field.sceneObject.SetActive(false);
            var input = field.sceneObject.AddComponent<T>();
            input.Item = field;
            field.sceneObject.SetActive(true);
            return input;
        }
        var name = Input<FormInput>();
        var email = Input<FormEmailInput>();
        var navigation = view.sceneObject.AddComponent<FormInputNavigation>();
        navigation.ShiftContentContainer = content;
        navigation.FormNavigationItems = [new() { FormInputItem = name }, new() { FormInputItem = email }];
        return (navigation, name, email);
    }

    /// <summary>
    /// Schedules the key down for the next frame and up for the one after, then runs exactly those
    /// two. With 10 frames run, the key goes down in frame 11 and up in frame 12, so it is released
    /// again on return.
    /// </summary>
    private void Press(KeyCode key)
    {
        int frame = _scope.host.framesRun + 1;
        _input.At(frame).KeyDown(key);
        _input.At(frame + 1).KeyUp(key);
        _scope.host.RunFrames(2);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Tab)]
    public void A_key_on_a_valid_input_moves_to_the_next_after_a_fifth_of_a_second_and_on_the_last_just_closes_it(KeyCode key)
    {
        var (_, name, email) = Form();
        _scope.host.RunFrame();
        name.ForceActivateItem();
        _scope.host.RunFrames(2);
        Assert.True(name.IsItemFocused);

        Press(key);
        // Just after the key neither input has the focus: the old one has let go and the next
        // waits for the delay, which the 0.3 seconds below outlast.
        Assert.False(name.InputField.isFocused);
        Assert.False(email.InputField.isFocused);
        _scope.host.RunSeconds(0.3f);
        Assert.True(email.InputField.isFocused);

        email.InputField.text = "parent@example.com";
        Press(key);
        // Half a second is well beyond the delay, so a late move back to the first input would
        // show here.
        _scope.host.RunSeconds(0.5f);
        Assert.False(email.InputField.isFocused);
        Assert.False(name.InputField.isFocused);
    }

    [Fact]
    public void Enter_on_an_invalid_input_focuses_it_again_to_be_corrected()
    {
        var (_, _, email) = Form();
        _scope.host.RunFrame();
        email.InputField.text = "not an address";
        email.ForceActivateItem();
        _scope.host.RunFrames(2);

        Press(KeyCode.Return);
        Assert.False(email.InputField.isFocused);
        _scope.host.RunSeconds(0.3f);
        // The focus returns to the same input although email is the last item, because its text
        // does not validate.
        Assert.True(email.InputField.isFocused);
        Assert.Equal(email.InputFieldDefaultColor, email.InputField.textComponent!.color);
    }

    [Fact]
    public void Without_an_on_screen_keyboard_the_content_stays_at_rest_and_the_callbacks_follow_the_focus()
    {
        var (navigation, name, _) = Form();
        var notes = new List<string>();
        navigation.FormFocusGainedAction = () => notes.Add("gained");
        navigation.FormFocusLostAction = () => notes.Add("lost");
        // Moved off its rest position on purpose, so that the zero asserted below shows the
        // navigation put it back.
        navigation.ShiftContentContainer!.anchoredPosition = new Vector2(0, 50);
        _scope.host.RunFrame();

        name.ForceActivateItem();
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(Vector2.zero, navigation.ShiftContentContainer.anchoredPosition);
        name.ForceDeactivateItem();
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(["gained", "lost"], notes);
    }

    [Fact]
    public void A_page_that_holds_still_on_focus_stops_scrolling_while_an_input_is_focused_and_drops_earlier_callbacks()
    {
        var (navigation, name, email) = Form();
        var notes = new List<string>();
        navigation.FormFocusGainedAction = () => notes.Add("gained");
        var scroll = navigation.sceneObject.AddComponent<ScrollRect>();
        // Added after the "gained" callback was set; the empty notes at the end show that this
        // callback was dropped.
        var still = navigation.sceneObject.AddComponent<DisableScrollOnFormFocus>();
        still.FormInputNavigation = navigation;
        still.ScrollRect = scroll;
        _scope.host.RunFrame();

        name.ForceActivateItem();
        _scope.host.RunFrames(2);
        Assert.False(scroll.enabled);
        // The focus passes from one input to the other with no frame between, and scrolling must
        // stay off throughout. It comes back only once no input has taken over.
        name.ForceDeactivateItem();
        email.ForceActivateItem();
        _scope.host.RunFrames(2);
        Assert.False(scroll.enabled);
        email.ForceDeactivateItem();
        _scope.host.RunSeconds(0.5f);
        Assert.True(scroll.enabled);
        Assert.Empty(notes);
    }
}
