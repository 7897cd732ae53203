using Engine;
using Engine.Canvas;
using Engine.Testing;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The form inputs: each one's validation rule, the state colours, the delayed focus loss and the drop-down's focus.</summary>
[Collection(EngineCollection.Name)]
public sealed class FormInputTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Canvas _canvas;

    public FormInputTests()
    {
        PimoLocalization.LocalizationUtil.Initialize();
        _canvas = ParentsScreenKit.Canvas();
    }

    public void Dispose() => _scope.Dispose();

    // An input of type T over a new input field, woken with its item set.
    private T Input<T>(Action<T>? setUp = null) where T : AbstractFormInput
    {
        var field = DefaultControls.CreateInputField(_canvas.transform, "placeholder");
        var tint = DefaultControls.CreateImage(field.transform, "Underline", Color.white, new Vector2(100, 2));
        field.sceneObject.SetActive(false);
        var input = field.sceneObject.AddComponent<T>();
        input.Item = field;
        input.TintGraphics = [tint];
        setUp?.Invoke(input);
        field.sceneObject.SetActive(true);
        return input;
    }

    [Theory]
    [InlineData("name", "", false, true)]
    [InlineData("name", "", true, false)]
    [InlineData("name", "   ", true, true)]
    [InlineData("email", "a@b.co", false, true)]
    [InlineData("email", "parent@localhost", false, false)]
    [InlineData("email", "par ent@example.com", false, false)]
    [InlineData("email", "PARENT@EXAMPLE.COM", false, true)]
    [InlineData("email", "", false, false)]
    [InlineData("password", "12345", false, false)]
    [InlineData("password", "123456", false, true)]
    [InlineData("password", "", false, false)]
    [InlineData("notes", "", false, true)]
    [InlineData("notes", "", true, false)]
    public void Each_input_validates_its_text_by_its_own_rule(string kind, string text, bool required, bool valid)
    {
        AbstractFormInput input = kind switch
        {
            "name" => Input<FormInput>(i => i.UseDefaultInputValidation = required),
            "email" => Input<FormEmailInput>(),
            "password" => Input<FormPasswordInput>(),
            _ => Input<FormTextAreaInput>(i => i.RequiresInputForValidation = required),
        };
        input.InputField.text = text;
        Assert.Equal(valid, input.IsInputValid);
        Assert.Equal(valid, input.IsItemValid);
    }

    [Fact]
    public void The_colours_follow_the_focused_valid_and_invalid_states()
    {
        var email = Input<FormEmailInput>();
        var text = email.InputField.textComponent!;
        var underline = email.TintGraphics[0];

        email.HighlightContentForFocusedState();
        Assert.Equal((email.InputFieldDefaultColor, email.PlaceholderDefaultColor, email.TintGraphicsFocusColor), (text.color, email.PlaceholderText!.color, underline.color));

        email.InputField.text = "not an address";
        email.ForceValidationHighlightState();
        Assert.Equal((email.InputFieldErrorColor, email.PlaceholderErrorColor, email.TintGraphicsErrorColor), (text.color, email.PlaceholderText.color, underline.color));

        email.ResetValidationHighlightState();
        Assert.Equal((email.InputFieldDefaultColor, email.PlaceholderDefaultColor, email.TintGraphicsDefaultColor), (text.color, email.PlaceholderText.color, underline.color));
    }

    [Fact]
    public void Moving_from_one_input_to_the_next_reports_the_new_focus_before_the_old_loss_which_comes_after_a_fifth_of_a_second()
    {
        var notes = new List<string>();
        var first = Input<FormInput>();
        var second = Input<FormEmailInput>();
        first.OnFocus += _ => notes.Add("first focused");
        first.OnFocusLost += _ => notes.Add("first lost");
        second.OnFocus += _ => notes.Add("second focused");
        Assert.Equal("name", first.PlaceholderText!.text);
        Assert.Equal("parent's email address", second.PlaceholderText!.text);

        first.ForceActivateItem();
        _scope.host.RunFrames(2);
        second.ForceActivateItem();
        _scope.host.RunFrames(2);
        Assert.Equal(["first focused", "second focused"], notes);
        Assert.False(first.IsItemFocused);

        _scope.host.RunSeconds(0.25f);
        Assert.Equal(["first focused", "second focused", "first lost"], notes);

        // Focus regained within the fifth of a second reports no loss.
        second.ForceDeactivateItem();
        _scope.host.RunFrames(3);
        second.ForceActivateItem();
        _scope.host.RunSeconds(0.4f);
        Assert.DoesNotContain("second lost", notes);
        Assert.True(second.IsItemFocused);
    }

    [Fact]
    public void A_password_is_masked_until_shown()
    {
        var password = Input<FormPasswordInput>();
        _scope.host.RunFrame();
        Assert.Equal((InputField.ContentType.Password, FormPasswordInput.MaskCharacter), (password.InputField.contentType, password.InputField.asteriskChar));
        password.TogglePasswordVisibility();
        Assert.Equal(InputField.ContentType.Standard, password.InputField.contentType);
    }

    [Fact]
    public void A_growing_text_area_follows_its_text_and_asks_to_be_placed_again_at_each_change()
    {
        var notes = Input<FormTextAreaInput>(i =>
        {
            var element = i.sceneObject.AddComponent<LayoutElement>();
            element.minHeight = 80;
            i.LayoutElement = element;
            i.GrowWithTextVertical = true;
            i.InputField.lineType = InputField.LineType.MultiLine;
        });
        notes.ForceActivateItem();
        _scope.host.RunFrames(2);
        notes.RequestKeyboardShiftReposition = false;
        notes.InputField.text = string.Join("\n", Enumerable.Repeat("a line", 8));
        _scope.host.RunFrame();
        Assert.True(notes.RequestKeyboardShiftReposition);
        Assert.True(notes.LayoutElement!.minHeight > 80);
        Assert.Equal(80, notes.GetInputHeight());

        notes.RequestKeyboardShiftReposition = false;
        notes.InputField.text = "";
        _scope.host.RunFrame();
        Assert.True(notes.RequestKeyboardShiftReposition);
        Assert.Equal(80, notes.LayoutElement.minHeight);
        _scope.host.RunFrame();
        notes.RequestKeyboardShiftReposition = false;
        _scope.host.RunFrame();
        Assert.False(notes.RequestKeyboardShiftReposition);
    }

    [Fact]
    public void A_drop_down_is_valid_only_on_a_listed_option_and_its_focus_follows_its_list()
    {
        var dropdown = DefaultControls.CreateDropdown(_canvas.transform, []);
        dropdown.sceneObject.SetActive(false);
        var item = dropdown.sceneObject.AddComponent<DropDownFormItem>();
        item.Item = dropdown;
        dropdown.sceneObject.SetActive(true);
        Assert.False(item.Validate());
        Assert.Equal("", item.SelectedItemString);

        item.OptionItems = ["Downloading games", "Report a bug"];
        dropdown.value = 1;
        Assert.Equal("Report a bug", item.SelectedItemString);

        var focus = new List<bool>();
        item.OnFocus += _ => focus.Add(true);
        item.OnFocusLost += _ => focus.Add(false);
        dropdown.Show();
        _scope.host.RunFrame();
        dropdown.Hide();
        _scope.host.RunFrame();
        Assert.Equal([true, false], focus);
    }
}
