/*
 * Fakes the creator screens that have several rows or tabs, recording what a step controller tells
 * them and letting a test raise picks. The shared base turns a row number into a delegate that
 * appends to its lists, tagged with that row; the accessories and costume fakes hand these
 * delegates out through their getters. The voice fake has a single row and writes to the same
 * lists as row 0. Picks are raised as events without any check of range or visibility, so ignoring
 * a bad or hidden pick is left to the step under test.
 */
using Engine;
using PimoCrew;
using PimoCrew.Creator;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;
using PimoPlayset.Rigs;

namespace Pimo.Tests.Creator.Steps;

/// <summary>What a screen of several rows (or tabs) was told, row by row.</summary>
internal abstract class FakeRowsView : ScriptComponent, ICharacterCreatorStepView
{
    /// <summary>
    /// The lists grow in call order and are not emptied by showing or hiding, so a test can count
    /// fills. One that needs the calls of a single showing clears them first.
    /// </summary>
    public readonly List<(int row, CreatorOptionDetail[] details, int selected)> outfitFills = [];
    public readonly List<(int row, Color[] colors, int selected)> colorFills = [];
    public readonly List<(int row, int index)> selectedOutfits = [];
    public readonly List<(int row, int index)> selectedColors = [];
    /// <summary>
    /// Setting a null function keeps the row's key; only a clear call removes it. The getters
    /// answer null in both cases, so the keys tell which rows are registered.
    /// </summary>
    public readonly Dictionary<int, Action<int, int, Action<int, SceneObject?>>?> requests = [];
    /// <summary>
    /// Only ShowTab adds to this. A plain Show leaves HasBeenViewed false.
    /// </summary>
    public readonly HashSet<int> viewed = [];

    public event Action<ICharacterCreatorStepView>? WillHide;
    public event Action<ICharacterCreatorStepView>? DidHide;
    public event Action<ICharacterCreatorStepView>? WillShow;
    public event Action<ICharacterCreatorStepView>? DidShow;

    public bool AllowRandomCharacterPreviewReactions => true;

    /// <summary>
    /// Both events are raised at once, whatever the animated flag says, so a step has handled the
    /// whole showing when this returns and no frames need to run.
    /// </summary>
    public virtual void Show(bool animated)
    {
        WillShow?.Invoke(this);
        DidShow?.Invoke(this);
    }

    public virtual void Hide(bool animated)
    {
        WillHide?.Invoke(this);
        DidHide?.Invoke(this);
    }

    public bool HasBeenViewed(int viewIndex) => viewed.Contains(viewIndex);

    /// <summary>
    /// The row is captured by the delegate, as the controller's call carries only details and
    /// selection. The array is copied, so entries replaced in it later do not alter the record.
    /// </summary>
    protected Action<CreatorOptionDetail[], int> FillOutfits(int row) => (d, s) => outfitFills.Add((row, [.. d], s));

    /// <summary>
    /// Unlike the outfit details, the colour array is stored as it was passed, without a copy.
    /// </summary>
    protected Action<Color[], int> FillColors(int row) => (c, s) => colorFills.Add((row, c, s));

    protected Action<int, bool> SelectOutfit(int row) => (i, _) => selectedOutfits.Add((row, i));

    protected Action<int, bool> SelectColor(int row) => (i, _) => selectedColors.Add((row, i));
}

/// <summary>The accessories screen: rows shown together, a pick naming its row.</summary>
internal sealed class FakeAccessoriesView : FakeRowsView, IAccessoriesStepView
{
    public event Action<int, int>? AccessoryOptionDidChange;

    public void Pick(int row, int index) => AccessoryOptionDidChange?.Invoke(row, index);

    public Action<CreatorOptionDetail[], int>? GetInitializeAccessoryOptions(int viewIndex) => FillOutfits(viewIndex);
    public Action<int, int, Action<int, SceneObject?>>? GetRequestAccessoryOption(int viewIndex) => requests.GetValueOrDefault(viewIndex);
    public void SetRequestAccessoryOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) => requests[viewIndex] = func;
    public void ClearRequestAccessoryOption(int viewIndex) => requests.Remove(viewIndex);
    public Action<int, bool>? GetSelectAccessoryOption(int viewIndex) => SelectOutfit(viewIndex);
    /// <summary>
    /// Does nothing but is not null, so the step has something to call; redressed options and
    /// clears leave no trace in this fake.
    /// </summary>
    public Action<int>? GetAccessoryOptionWasModified(int viewIndex) => _ => { };
    public Action? GetClearAllAccessoryOptions(int viewIndex) => () => { };
}

/// <summary>The costume screen: one tab shown at a time, picks naming their tab.</summary>
internal sealed class FakeCostumeView : FakeRowsView, ICostumeStepView
{
    public event Action<ICharacterCreatorStepView, int>? CostumeTabWillHide;
    public event Action<ICharacterCreatorStepView, int>? CostumeTabDidHide;
    public event Action<ICharacterCreatorStepView, int>? CostumeTabWillShow;
    public event Action<ICharacterCreatorStepView, int>? CostumeTabDidShow;
    public event Action<ICharacterCreatorStepView, int>? LoadedCostumeViewWasEnabled;
    public event Action<int, int>? CostumeColorOptionDidChange;
    public event Action<int, int>? CostumeOutfitOptionDidChange;

    /// <summary>
    /// The screen's own events come before those of the tab. The tab counts as viewed only after
    /// its handlers ran, so during a first showing HasBeenViewed still answers false for it.
    /// </summary>
    public void ShowTab(int tab)
    {
        Show(false);
        CostumeTabWillShow?.Invoke(this, tab);
        CostumeTabDidShow?.Invoke(this, tab);
        viewed.Add(tab);
    }

    /// <summary>
    /// Mirrors ShowTab in reverse: the tab goes first, then the screen. The tab stays marked as
    /// viewed.
    /// </summary>
    public void HideTab(int tab)
    {
        CostumeTabWillHide?.Invoke(this, tab);
        CostumeTabDidHide?.Invoke(this, tab);
        Hide(false);
    }

    public void PickOutfit(int tab, int index) => CostumeOutfitOptionDidChange?.Invoke(tab, index);

    public void PickColor(int tab, int index) => CostumeColorOptionDidChange?.Invoke(tab, index);

    public void EnableLoaded(int tab) => LoadedCostumeViewWasEnabled?.Invoke(this, tab);

    public Action<Color[], int>? GetInitializeCostumeColorOptions(int viewIndex) => FillColors(viewIndex);
    public Action<CreatorOptionDetail[], int>? GetInitializeCostumeOutfitOptions(int viewIndex) => FillOutfits(viewIndex);
    public Action<int, int, Action<int, SceneObject?>>? GetRequestCostumeOutfitOption(int viewIndex) => requests.GetValueOrDefault(viewIndex);
    public void SetRequestCostumeOutfitOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) => requests[viewIndex] = func;
    public void ClearRequestCostumeOption(int viewIndex) => requests.Remove(viewIndex);
    public Action<int, bool>? GetSelectCostumeColorOption(int viewIndex) => SelectColor(viewIndex);
    public Action<int, bool>? GetSelectCostumeOutfitOption(int viewIndex) => SelectOutfit(viewIndex);
    public Action<int>? GetCostumeOutfitOptionWasModified(int viewIndex) => _ => { };
    public Action? GetClearAllCostumeColorOptions(int viewIndex) => () => { };
    public Action? GetClearAllCostumeOutfitOptions(int viewIndex) => () => { };
}

/// <summary>The voice screen: one row of voice icons.</summary>
internal sealed class FakeVoiceView : FakeRowsView, IVoiceStepView
{
    /// <summary>
    /// Counts the clear calls only; the recorded fills stay in the list.
    /// </summary>
    public int clears;

    public event Action<ICharacterCreatorStepView, int>? VoiceOptionDidChange;

    public Action<int, Action<int, SceneObject?>>? RequestVoiceOption { get; set; }

    public Func<int, AudioClipWithVolume>? GetVoiceSample { get; set; }

    public void Pick(int index) => VoiceOptionDidChange?.Invoke(this, index);

    /// <summary>
    /// Recorded under row 0 in the inherited list, with the array copied as in FillOutfits.
    /// </summary>
    public void InitializeVoiceOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => outfitFills.Add((0, [.. optionDetails], selectedIndex));
    public void ClearAllVoiceOptions() => clears++;
    public void SelectVoiceOption(int index, bool animated) => selectedOutfits.Add((0, index));
    public void OnCharacterPreviewDidGenerate(CrewCharacter character) { }
}
