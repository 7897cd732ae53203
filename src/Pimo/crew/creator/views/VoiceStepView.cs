/*
 * Runs the voice step on top of a plain item view and ties its icons to sound, bars and the
 * character preview. While enabled it listens to the wrapped view and stands between that view's
 * option requests and RequestVoiceOption, so each delivered icon gets its index and tap handler. A
 * tap on a new icon only sets a waiting flag; OnCharacterPreviewDidGenerate then clears it and
 * starts a coroutine that plays the sample at the end of the frame. A tap on the icon already
 * remembered skips the wait. Disabling drops the listeners, the flag and the coroutine.
 */
using System.Collections;
using Engine;
using PimoAudio;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Rigs;
using PimoPlayset.Rigs;

namespace PimoCrew.Creator.Views;

/// <summary>The voice step's screen as its controller sees it.</summary>
public interface IVoiceStepView : ICharacterCreatorStepView
{
    void InitializeVoiceOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestVoiceOption { get; set; }

    /// <summary>
    /// Takes an option's index and gives the clip with the volume to play it at.
    /// </summary>
    Func<int, AudioClipWithVolume>? GetVoiceSample { get; set; }

    void ClearAllVoiceOptions();

    void SelectVoiceOption(int index, bool animated);

    event Action<ICharacterCreatorStepView, int>? VoiceOptionDidChange;

    void OnCharacterPreviewDidGenerate(CrewCharacter character);
}

/// <summary>
/// The voice step's screen over a plain item view: a row of voice icons; a first tap selects a voice and tints the
/// bars, and its sample plays once the preview has its new voice; a tap on the selected icon plays a sample at once,
/// at the sample's own volume. The preview makes no random reactions while it is shown.
/// </summary>
public sealed class VoiceStepView : ScriptComponent, IVoiceStepView
{
    [SerializeField] private CharacterPreviewBehaviour? m_CharacterPreviewBehaviour;
    [SerializeField] private PlainItemStepView? m_PlainItemView;
    [SerializeField] private AudioVisualizer? m_AudioVisualizer;
    [SerializeField] private string? m_ExpressionKeyword;

    /// <summary>
    /// The view the handlers were really attached to, kept apart from PlainItemView so that
    /// Unsubscribe detaches from the right one even after that property is set anew.
    /// </summary>
    private PlainItemStepView? _subscribed;
    /// <summary>
    /// The sample waiting for the end of the frame, or null when none is.
    /// </summary>
    private Coroutine? _pending;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? VoiceOptionDidChange;

    public Action<int, Action<int, SceneObject?>>? RequestVoiceOption { get; set; }

    public Func<int, AudioClipWithVolume>? GetVoiceSample { get; set; }

    public CharacterPreviewBehaviour? CharacterPreviewBehaviour { get => m_CharacterPreviewBehaviour; set => m_CharacterPreviewBehaviour = value; }

    public string? ExpressionKeyword { get => m_ExpressionKeyword; set => m_ExpressionKeyword = value; }

    public PlainItemStepView? PlainItemView
    {
        // Inactive children are searched too, and the view found is kept in the field for later
        // calls.
        get => m_PlainItemView != null ? m_PlainItemView : m_PlainItemView = GetComponentInChildren<PlainItemStepView>(true);
        set => m_PlainItemView = value;
    }

    public AudioVisualizer? AudioVisualizer
    {
        get => m_AudioVisualizer != null ? m_AudioVisualizer : m_AudioVisualizer = GetComponentInChildren<AudioVisualizer>(true);
        set => m_AudioVisualizer = value;
    }

    public AudioPlayer? AudioPlayer { get; private set; }

    /// <summary>
    /// The icon that counts as selected for taps: set by a first tap, or by Configure when the
    /// selected option's icon arrives.
    /// </summary>
    public VoiceIcon? PreviousVoiceButtonPressed { get; private set; }

    /// <summary>
    /// True from a first tap until the next generated preview or until this is disabled.
    /// </summary>
    public bool IsWaitingForCharacterPreviewToGenerate { get; private set; }

    public bool AllowRandomCharacterPreviewReactions => false;

    public void Show(bool animated)
    {
        PlainItemView?.Show(animated);
        if (AudioVisualizer is { } bars)
        {
            bars.Initialize();
            bars.Deactivate(0f);
        }
    }

    public void Hide(bool animated) => PlainItemView?.Hide(animated);

    public void InitializeVoiceOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => PlainItemView?.InitializeItemOptions(optionDetails, selectedIndex);

    public void SelectVoiceOption(int index, bool animated) => PlainItemView?.SelectItemOption(index, animated);

    public void ClearAllVoiceOptions() => PlainItemView?.ClearAllItemOptions();

    public void VoiceOptionWasModified(int index) => PlainItemView?.ItemOptionWasModified(index);

    public void OnCharacterPreviewDidGenerate(CrewCharacter character)
    {
        // Previews generated without a preceding first tap stay silent.
        if (!IsWaitingForCharacterPreviewToGenerate) return;
        IsWaitingForCharacterPreviewToGenerate = false;
        // A sample still waiting is dropped, so two previews in one frame lead to one sample.
        if (_pending != null) StopCoroutine(_pending);
        _pending = StartCoroutine(PlayAtEndOfFrame());
    }

    private IEnumerator PlayAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        // Cleared before playing, as the coroutine has nothing left to stop from here on.
        _pending = null;
        if (PreviousVoiceButtonPressed != null) PlayVoiceSample(PreviousVoiceButtonPressed);
    }

    protected override void OnEnable()
    {
        // Detaching first keeps handlers from being attached twice, which would raise each event
        // twice.
        Unsubscribe();
        if (PlainItemView is not { } view) return;
        view.ItemOptionDidChange += OnItemOptionDidChange;
        view.WillShow += OnWillShow;
        view.DidShow += OnDidShow;
        view.WillHide += OnWillHide;
        view.DidHide += OnDidHide;
        // The view asks this screen for its options, not RequestVoiceOption directly, so that
        // icons pass through Configure.
        view.RequestItemOption = OnRequestItemOption;
        _subscribed = view;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        // Without this reset, a preview generated after the screen is enabled again could play a
        // sample nobody just tapped for.
        IsWaitingForCharacterPreviewToGenerate = false;
        if (_pending != null) StopCoroutine(_pending);
        _pending = null;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } view) return;
        view.ItemOptionDidChange -= OnItemOptionDidChange;
        view.WillShow -= OnWillShow;
        view.DidShow -= OnDidShow;
        view.WillHide -= OnWillHide;
        view.DidHide -= OnDidHide;
        view.RequestItemOption = null;
        _subscribed = null;
    }

    private void OnItemOptionDidChange(ICharacterCreatorStepView sender, int index) => VoiceOptionDidChange?.Invoke(sender, index);

    private void OnWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);

    private void OnRequestItemOption(int index, Action<int, SceneObject?> completed)
    {
        if (RequestVoiceOption is not { } request)
        {
            // With no source for icons the request is still answered, with no object, so the
            // caller is not left waiting.
            completed?.Invoke(index, null);
            return;
        }
        request(index, (i, o) =>
        {
            // The icon is set up before the view receives it, so its index and tap handler are in
            // place by then.
            Configure(i, o);
            completed?.Invoke(i, o);
        });
    }

    private void Configure(int index, SceneObject? option)
    {
        if (option == null || option.GetComponentInChildren<VoiceIcon>() is not { } icon) return;
        // PlayVoiceSample later asks for the sample by this index.
        icon.ElementIndex = index;
        icon.OnTap = OnVoiceIconTap;
        // The selected voice's icon counts as already tapped, so the first tap on it plays at
        // once. With option 2 selected, only the icon delivered for index 2 is remembered here.
        if (PlainItemView is { } view && view.SelectedObjectIndex == index)
        {
            Tint(icon);
            PreviousVoiceButtonPressed = icon;
        }
    }

    /// <summary>A first tap on an icon tints the bars and waits for the new voice's preview; a tap on the selected icon plays at once.</summary>
    public void OnVoiceIconTap(VoiceIcon? icon)
    {
        if (icon == null) return;
        // With icon 2 remembered, a tap on icon 3 tints, remembers 3 and waits; a second tap on 3
        // falls through and plays. The change of voice itself is not announced here but through
        // the view's ItemOptionDidChange.
        if (PreviousVoiceButtonPressed == null || PreviousVoiceButtonPressed != icon)
        {
            Tint(icon);
            PreviousVoiceButtonPressed = icon;
            IsWaitingForCharacterPreviewToGenerate = true;
            return;
        }
        PlayVoiceSample(icon);
    }

    private void Tint(VoiceIcon icon)
    {
        if (AudioVisualizer is { } bars) bars.SetColour(icon.Colour);
    }

    private void PlayVoiceSample(VoiceIcon icon)
    {
        if (GetVoiceSample is not { } sample) return;
        var voice = sample(icon.ElementIndex);
        if (voice.AudioClip is not { } clip || AudioManager.Instance is not { } audio) return;
        // The bars run for the clip's length, and are started again even when the check below
        // leaves the sound alone.
        AudioVisualizer?.SetActive(true, clip.length);
        // A clip still playing is left to finish instead of being restarted or layered over
        // itself, and the expression is not triggered again.
        if (AudioPlayer != null && AudioPlayer.IsPlaying && AudioPlayer.Source.clip == clip) return;
        AudioPlayer = audio.Play(clip);
        // The sample carries its own loudness: a pooled player's volume is whatever its last sound left.
        if (AudioPlayer != null) AudioPlayer.Source.volume = voice.Volume;
        m_CharacterPreviewBehaviour?.TriggerExpression(m_ExpressionKeyword ?? "");
    }
}
