/*
 * Drives the ready-made controls (input field, toggles, slider, scroll view, dropdown) as a user
 * would and checks their values, events and pixels. Most tests follow one pattern: build the
 * control, run a frame so that it is laid out, script input for coming frames counted from
 * nextFrame, then run enough frames to play the script before asserting. Listeners collect events
 * in lists, so the number and order of events are checked as well as the final state. The
 * character limit test needs no frames, as it only sets the text.
 */
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;
using Engine.Input;

[Collection(EngineCollection.Name)]
public sealed class ControlTests : IDisposable
{
    private readonly CanvasFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The middle of the 800 × 600 screen, where a control stands that is given no position of its
    /// own.
    /// </summary>
    private static readonly Vector2 Centre = new(400, 300);

    [Fact]
    public void An_input_field_edits_with_scripted_keys_and_ends_its_edit_on_return_and_escape()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var field = DefaultControls.CreateInputField(canvas.transform, "Your name", 20);
        field.rectTransform.sizeDelta = new Vector2(300, 40);
        var ended = new List<string>();
        var changes = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        field.onValueChanged.AddListener(changes.Add);
        _f.Frames();
        Assert.True(field.placeholder!.enabled);

        // Input is scheduled by absolute frame number, so the base is read once, before any of
        // these frames run. The 13 frames below cover f to f + 12, just past the last typing at f
        // + 11.
        int f = _f.nextFrame;
        _f.input.Tap(f, Centre);
        _f.input.At(f + 3).Type("Pimo");
        _f.input.Stroke(f + 4, KeyCode.Backspace);
        _f.input.At(f + 6).Type("a!");
        // The arrow moves the caret from 5 to 4 and Home then takes it to 0, so the \">\" lands in
        // front and leaves the caret at 1.
        _f.input.Stroke(f + 7, KeyCode.LeftArrow);
        _f.input.Stroke(f + 9, KeyCode.Home);
        _f.input.At(f + 11).Type(">");
        _f.Frames(13);
        Assert.True(field.isFocused);
        Assert.Equal(">Pima!", field.text);
        Assert.Equal(1, field.caretPosition);
        Assert.False(field.placeholder.enabled);
        Assert.Empty(ended);
        // One entry for each edit of the text, with typed text arriving as a whole; the two caret
        // keys add none.
        Assert.Equal(["Pimo", "Pim", "Pima!", ">Pima!"], changes);

        _f.input.Stroke(_f.nextFrame, KeyCode.Return);
        _f.Frames(3);
        Assert.False(field.isFocused);
        Assert.Equal([">Pima!"], ended);

        // A second edit that is cancelled restores the text from before it, and still ends.
        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(3);
        // The typing must come at least a frame before Escape, so that there is a change to throw
        // away.
        _f.input.At(_f.nextFrame).Type("xyz");
        _f.input.Stroke(_f.nextFrame + 1, KeyCode.Escape);
        _f.Frames(4);
        Assert.Equal(">Pima!", field.text);
        // The second entry carries the restored text, not the one with \"xyz\" in it.
        Assert.Equal([">Pima!", ">Pima!"], ended);
    }

    [Fact]
    public void Selection_with_shift_is_replaced_by_typing_and_a_password_shows_dots_within_the_limit()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var field = DefaultControls.CreateInputField(canvas.transform, "Secret");
        field.contentType = InputField.ContentType.Password;
        field.characterLimit = 5;
        field.text = "abcd";
        _f.Frames();
        field.ActivateInputField();
        // Activating the field from code selects the whole text, so typing now would replace all
        // of it. The End key below first drops that selection and puts the caret at 4.
        Assert.Equal((0, 4), (field.selectionAnchorPosition, field.selectionFocusPosition));
        int f = _f.nextFrame;
        _f.input.Stroke(f, KeyCode.End);
        // Shift is held from f + 2 to f + 5, over both arrow strokes: the anchor stays at 4 while
        // the focus goes to 2, which selects \"cd\". It is let go before the typing starts.
        _f.input.At(f + 2).KeyDown(KeyCode.LeftShift);
        _f.input.Stroke(f + 2, KeyCode.LeftArrow);
        _f.input.Stroke(f + 4, KeyCode.LeftArrow);
        _f.input.At(f + 5).KeyUp(KeyCode.LeftShift);
        _f.input.At(f + 6).Type("XYZW");
        _f.Frames(8);
        // \"XYZW\" in place of \"cd\" would make six characters, so the W is dropped.
        Assert.Equal("abXYZ", field.text);   // the limit keeps five characters
        // Only the displayed text is masked, with one dot for each character; the field's own text
        // stays readable to code.
        Assert.Equal("\u25CF\u25CF\u25CF\u25CF\u25CF", field.textComponent!.text);
    }

    /// <summary>
    /// The limit of 5 counts UTF-16 units. The emoji takes two, so in the first case it would fill
    /// units 5 and 6 and goes entirely, leaving four; after \"abc\" it fills 4 and 5 and fits. The
    /// accent in the third case is unit 6 and takes its letter with it.
    /// </summary>
    [Theory]
    [InlineData("abcd\U0001F600", "abcd")]              // an emoji's surrogate pair across the limit is left out whole
    [InlineData("abc\U0001F600", "abc\U0001F600")]     // one that ends on the limit stays
    [InlineData("abcde\u0301", "abcd")]                 // so is a letter with its accent
    [InlineData("abcdef", "abcde")]
    public void The_character_limit_cuts_on_a_whole_character(string typed, string kept)
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var field = DefaultControls.CreateInputField(canvas.transform, "Name");
        field.characterLimit = 5;
        field.text = typed;
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void Toggles_of_a_group_keep_one_on_and_a_slider_follows_the_pointer()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var group = canvas.sceneObject.AddComponent<ToggleGroup>();
        var a = DefaultControls.CreateToggle(canvas.transform, "A", true);
        var b = DefaultControls.CreateToggle(canvas.transform, "B");
        a.group = group;
        b.group = group;
        a.rectTransform.anchoredPosition = new Vector2(0, 100);
        b.rectTransform.anchoredPosition = new Vector2(0, 50);
        var slider = DefaultControls.CreateSlider(canvas.transform);
        slider.rectTransform.sizeDelta = new Vector2(200, 24);
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        // The listener is added after the range is set, so the list holds only changes made after
        // that.
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        _f.Frames();

        // B sits 50 units above the centre, so its row is at y = 300 + 50.
        _f.input.Tap(_f.nextFrame, new Vector2(400, 350)); // B's row
        _f.Frames(4);
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // Turning B on switched A off through the group, and A's check mark is hidden by
        // deactivating its object.
        Assert.False(a.graphic!.sceneObject.activeSelf);
        _f.input.Tap(_f.nextFrame, new Vector2(400, 350)); // B again: the group keeps it on
        _f.Frames(4);
        Assert.True(b.isOn);

        // Press at 30% of the track and drag past its end.
        _f.input.Drag(_f.nextFrame, new Vector2(360, 300), new Vector2(520, 300), 4);
        _f.Frames(8);
        Assert.Equal(10f, slider.value);
        // The slider spans x 300 to 500, so the press at 360 is 60 / 200 = 0.3 of the way, or 3 on
        // a range of 0 to 10. The end at 520 is past the track and is held at 10.
        Assert.Equal(3f, values[0]);
        Assert.Equal(1f, slider.fillRect!.anchorMax.x);
    }

    [Fact]
    public void A_scroll_view_masks_its_content_and_clamps_a_drag_at_the_ends()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var scroll = DefaultControls.CreateScrollView(canvas.transform, new Vector2(200, 200), Color.white);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia the content stops where the drag leaves it, so the offsets below are
        // exact.
        scroll.inertia = false;
        var content = scroll.content!;
        content.sizeDelta = new Vector2(0, 600);
        for (int i = 0; i < 6; i++)
        {
            var row = DefaultControls.CreateImage(content, $"Row {i}", i % 2 == 0 ? Color.red : Color.blue, new Vector2(200, 100));
            row.rectTransform.anchorMin = row.rectTransform.anchorMax = new Vector2(0.5f, 1);
            row.rectTransform.pivot = new Vector2(0.5f, 1);
            // Rows hang from the top of the content, row 0 first, so moving the content up brings
            // later rows into view.
            row.rectTransform.anchoredPosition = new Vector2(0, -100 * i);
        }
        _f.Frames();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Rows below the viewport are clipped away: the pixel just under the view is the black background.
        Assert.Equal(new Color32(0, 0, 0, 255), _f.device.ScreenPixel(400, 195));
        // The view covers y 200 to 400, and this pixel is 10 below its top, in row 0.
        Assert.Equal(new Color32(255, 0, 0, 255), _f.device.ScreenPixel(400, 390));

        // Drag up: the content follows the pointer from where the drag began (the first step, past the
        // threshold), 250 units, showing rows further down.
        _f.input.Drag(_f.nextFrame, new Vector2(400, 210), new Vector2(400, 510), 6);
        _f.Frames(10);
        Assert.Equal(250f, content.anchoredPosition.y, 1);
        // The pixel lies 250 + 10 = 260 units down the content, within row 2, which spans 200 to
        // 300.
        Assert.Equal(new Color32(255, 0, 0, 255), _f.device.ScreenPixel(400, 390)); // row 2 (red) at the top now
        _f.input.Drag(_f.nextFrame, new Vector2(400, 210), new Vector2(400, 600), 5);
        _f.Frames(10);
        // Steps of 78 pixels, less the first, would add 312 and reach 562. The content is 600 high
        // in a view of 200, so the offset is clamped at 400, where the normalized position is 0.
        Assert.Equal(400f, content.anchoredPosition.y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_dropdown_opens_its_list_above_everything_picks_an_option_and_its_blocker_closes_it()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var dropdown = DefaultControls.CreateDropdown(canvas.transform, ["Red", "Green", "Blue"]);
        var picked = new List<int>();
        dropdown.onValueChanged.AddListener(picked.Add);
        _f.Frames();
        Assert.Equal("Red", dropdown.captionText!.text);

        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.True(dropdown.isShown);
        // The list hangs below the control: item 2 ("Blue") at 4 + 2.5 item heights below its bottom edge.
        float y = 300 - 20 - 4 - 4 - 36 * 2.5f;
        // The sum gives y = 182. Options count from 0, so Blue is the third and its middle is 2.5
        // heights down.
        _f.input.Tap(_f.nextFrame, new Vector2(400, y));
        _f.Frames(4);
        Assert.False(dropdown.isShown);
        Assert.Equal([2], picked);
        Assert.Equal("Blue", dropdown.captionText.text);

        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.True(dropdown.isShown);
        _f.input.Tap(_f.nextFrame, new Vector2(50, 550)); // the blocker, far from the list
        _f.Frames(4);
        Assert.False(dropdown.isShown);
        // Closing by the blocker picks nothing, so the list still holds only the first choice.
        Assert.Equal([2], picked);
    }
}
