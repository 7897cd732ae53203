/*
 * Stands in for the step views in tests: each overridden operation is written to a ViewCalls log
 * instead of being shown. A test reads back either the ordered list of calls or the lists kept by
 * kind, and plays the child by raising the view's own events through reflection. The coloured and
 * plain views share IRecordingView, so one test can drive either, while the multi view hands out
 * callbacks per view index. Show and Hide raise their Will and Did events before they return, so
 * no frames need to run in between.
 */
using System.Reflection;
using Engine;
using PimoCrew.Creator.Views;

namespace Pimo.Tests.Creator;

/// <summary>What a generic step view was told, call by call (the arguments as given), and by kind for the steps' tests.</summary>
internal sealed class ViewCalls
{
    /// <summary>
    /// Arguments are kept by reference, so an array that its owner changes afterwards shows the
    /// change here too.
    /// </summary>
    public readonly List<(string name, object?[] args)> calls = [];
    public readonly List<(Color[] colors, int selected)> colorFills = [];
    public readonly List<(CreatorOptionDetail[] details, int selected)> outfitFills = [];
    public readonly List<(int count, int selected)> countFills = [];
    public readonly List<int> selectedOutfits = [];
    public readonly List<int> selectedColors = [];
    public readonly List<int> modified = [];
    public int clears;
    /// <summary>
    /// Holds what was last assigned to RequestItemOption. A test can call it with an index and a
    /// callback, as a real view would when it needs an option's object.
    /// </summary>
    public Action<int, Action<int, SceneObject?>>? request;

    public void Add(string name, params object?[] args) => calls.Add((name, args));

    /// <summary>Raises the event of that name that <paramref name="view"/> declares or inherits, as the view itself raises it.</summary>
    public static void Raise(object view, string name, params object?[] args)
    {
        // A field-like event is stored in a private field of the same name on the type that
        // declares it. Reflection does not return a base type's private fields from a derived
        // type, so each level is searched in turn, starting from the view's own type.
        for (var type = view.GetType(); type != null; type = type.BaseType)
        {
            if (type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } field)
            {
                (field.GetValue(view) as Delegate)?.DynamicInvoke(args);
                // Finding the field ends the search even when it holds no handlers; raising an
                // event nobody listens to does nothing, as with a real view.
                return;
            }
        }
        // Reached only when no type in the chain has such a field, so a wrong name fails loudly
        // instead of passing for an event without listeners.
        throw new ArgumentException("no event " + name);
    }

    /// <summary>How many handlers the event of that name on <paramref name="view"/> holds.</summary>
    public static int Handlers(object view, string name)
    {
        for (var type = view.GetType(); type != null; type = type.BaseType)
        {
            // An event without handlers holds a null delegate, which counts as 0. Tests can use
            // this to see whether a step has unsubscribed.
            if (type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } field)
                return (field.GetValue(view) as Delegate)?.GetInvocationList().Length ?? 0;
        }
        throw new ArgumentException("no event " + name);
    }
}

/// <summary>A recording one-row view, coloured or plain: what it was told, and the child's pick of an item when told.</summary>
internal interface IRecordingView : ICharacterCreatorStepView
{
    ViewCalls Log { get; }

    /// <summary>
    /// Raises the view's item event with the view itself and the index. It does not call
    /// SelectItemOption, so a pick adds nothing to selectedOutfits unless a handler selects in
    /// return.
    /// </summary>
    void PickOutfit(int index);
}

/// <summary>
/// A coloured item view that records every operation instead of showing anything, shows and hides at once and raises
/// the child's picks when told.
/// </summary>
internal sealed class RecordingColoredView : ColoredItemStepView, IRecordingView
{
    public ViewCalls Log { get; } = new();

    public void PickOutfit(int index) => ViewCalls.Raise(this, nameof(ItemOptionDidChange), this, index);

    public void PickColor(int index) => ViewCalls.Raise(this, nameof(ColorOptionDidChange), this, index);

    public override void InitializeColorOptions(Color[] colors, int selectedIndex)
    {
        Log.Add(nameof(InitializeColorOptions), colors, selectedIndex);
        // The array itself is kept, not a copy, unlike the option details below.
        Log.colorFills.Add((colors, selectedIndex));
    }

    public override void InitializeItemOptions(CreatorOptionDetail[] optionDetails, int selectedIndex)
    {
        Log.Add(nameof(InitializeItemOptions), optionDetails, selectedIndex);
        // The spread copies the array, so this entry keeps the details as they were at the time of
        // the call even if the caller reuses the array. The entry in calls still points at the
        // caller's own array.
        Log.outfitFills.Add(([.. optionDetails], selectedIndex));
    }

    public override void InitializeItemOptions(int count, int selectedIndex)
    {
        // Both overloads have the same name, so the suffix is what tells a fill by count from a
        // fill by details in the call list.
        Log.Add(nameof(InitializeItemOptions) + " count", count, selectedIndex);
        Log.countFills.Add((count, selectedIndex));
    }

    public override Action<int, Action<int, SceneObject?>>? RequestItemOption
    {
        get => Log.request;
        set
        {
            // Assignments are logged, null included, so a test can see the request being taken
            // away; reading the property leaves no trace.
            Log.Add("set " + nameof(RequestItemOption), value);
            Log.request = value;
        }
    }

    public override void SelectColorOption(int index, bool animated)
    {
        Log.Add(nameof(SelectColorOption), index, animated);
        // The by-kind list keeps only the index; whether the selection was animated can be read
        // only from calls.
        Log.selectedColors.Add(index);
    }

    public override void SelectItemOption(int index, bool animated)
    {
        Log.Add(nameof(SelectItemOption), index, animated);
        Log.selectedOutfits.Add(index);
    }

    public override void ItemOptionWasModified(int index)
    {
        Log.Add(nameof(ItemOptionWasModified), index);
        Log.modified.Add(index);
    }

    /// <summary>
    /// Colour clears appear in calls alone; the clears counter belongs to the item options.
    /// </summary>
    public override void ClearAllColorOptions() => Log.Add(nameof(ClearAllColorOptions));

    public override void ClearAllItemOptions()
    {
        Log.Add(nameof(ClearAllItemOptions));
        Log.clears++;
    }

    public override void Show(bool animated)
    {
        // Logged before the events are raised, so anything the handlers do to the view comes after
        // the Show entry in calls.
        Log.Add(nameof(Show), animated);
        ViewCalls.Raise(this, nameof(WillShow), this);
        ViewCalls.Raise(this, nameof(DidShow), this);
    }

    public override void Hide(bool animated)
    {
        Log.Add(nameof(Hide), animated);
        ViewCalls.Raise(this, nameof(WillHide), this);
        ViewCalls.Raise(this, nameof(DidHide), this);
    }
}

/// <summary>A plain item view that records every operation, as <see cref="RecordingColoredView"/>.</summary>
internal sealed class RecordingPlainView : PlainItemStepView, IRecordingView
{
    /// <summary>
    /// Nothing in this view writes to the colour or count lists, so they stay empty here.
    /// </summary>
    public ViewCalls Log { get; } = new();

    public void PickOutfit(int index) => ViewCalls.Raise(this, nameof(ItemOptionDidChange), this, index);

    public override void InitializeItemOptions(CreatorOptionDetail[] optionDetails, int selectedIndex)
    {
        Log.Add(nameof(InitializeItemOptions), optionDetails, selectedIndex);
        // Copied for the same reason as in the coloured view: later changes to the caller's array
        // must not rewrite what was recorded.
        Log.outfitFills.Add(([.. optionDetails], selectedIndex));
    }

    public override Action<int, Action<int, SceneObject?>>? RequestItemOption
    {
        get => Log.request;
        set
        {
            Log.Add("set " + nameof(RequestItemOption), value);
            Log.request = value;
        }
    }

    public override void SelectItemOption(int index, bool animated)
    {
        Log.Add(nameof(SelectItemOption), index, animated);
        Log.selectedOutfits.Add(index);
    }

    public override void ItemOptionWasModified(int index)
    {
        Log.Add(nameof(ItemOptionWasModified), index);
        Log.modified.Add(index);
    }

    public override void ClearAllItemOptions()
    {
        Log.Add(nameof(ClearAllItemOptions));
        Log.clears++;
    }

    public override void Show(bool animated)
    {
        Log.Add(nameof(Show), animated);
        ViewCalls.Raise(this, nameof(WillShow), this);
        ViewCalls.Raise(this, nameof(DidShow), this);
    }

    public override void Hide(bool animated)
    {
        Log.Add(nameof(Hide), animated);
        ViewCalls.Raise(this, nameof(WillHide), this);
        ViewCalls.Raise(this, nameof(DidHide), this);
    }
}

/// <summary>A multi plain item view that records every operation and hands back callbacks of its own, to be recognised.</summary>
internal sealed class RecordingMultiView : MultiPlainItemStepView
{
    public ViewCalls Log { get; } = new();
    /// <summary>
    /// These callbacks do nothing when run and exist to be compared by reference. Each getter
    /// returns the same one for any view index, so the index that was asked for can be found only
    /// in Log.
    /// </summary>
    public readonly Action<CreatorOptionDetail[], int> initialize = (_, _) => { };
    public readonly Action<int, int, Action<int, SceneObject?>> request = (_, _, _) => { };
    public readonly Action<int, bool> select = (_, _) => { };
    public readonly Action<int> modified = _ => { };
    public readonly Action clear = () => { };
    /// <summary>
    /// False until a test sets it, and read afresh on each query, so it can be changed in the
    /// middle of a test.
    /// </summary>
    public bool allowReactions;

    public override bool AllowRandomCharacterPreviewReactions => allowReactions;

    public override Action<CreatorOptionDetail[], int>? GetInitializeItemOptions(int viewIndex)
    {
        Log.Add(nameof(GetInitializeItemOptions), viewIndex);
        return initialize;
    }

    public override Action<int, int, Action<int, SceneObject?>>? GetRequestItemOption(int viewIndex)
    {
        Log.Add(nameof(GetRequestItemOption), viewIndex);
        return request;
    }

    /// <summary>
    /// The function is logged but not stored, so GetRequestItemOption goes on returning this view's
    /// own request afterwards. To see what was set, look in calls; clearing likewise only leaves an
    /// entry.
    /// </summary>
    public override void SetRequestItemOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) => Log.Add(nameof(SetRequestItemOption), viewIndex, func);

    public override void ClearRequestItemOption(int viewIndex) => Log.Add(nameof(ClearRequestItemOption), viewIndex);

    public override Action<int, bool>? GetSelectItemOption(int viewIndex)
    {
        Log.Add(nameof(GetSelectItemOption), viewIndex);
        return select;
    }

    public override Action<int>? GetItemOptionWasModified(int viewIndex)
    {
        Log.Add(nameof(GetItemOptionWasModified), viewIndex);
        return modified;
    }

    public override Action? GetClearAllItemOptions(int viewIndex)
    {
        Log.Add(nameof(GetClearAllItemOptions), viewIndex);
        return clear;
    }

    /// <summary>
    /// Answers true for any index, so code that waits for a row to have been viewed goes ahead at
    /// once; the question itself is logged.
    /// </summary>
    public override bool HasBeenViewed(int viewIndex)
    {
        Log.Add(nameof(HasBeenViewed), viewIndex);
        return true;
    }

    public override void Show(bool animated)
    {
        Log.Add(nameof(Show), animated);
        ViewCalls.Raise(this, nameof(WillShow), this);
        ViewCalls.Raise(this, nameof(DidShow), this);
    }

    public override void Hide(bool animated)
    {
        // The same order as in the other views: the entry first, then WillHide, then DidHide, all
        // before the call returns.
        Log.Add(nameof(Hide), animated);
        ViewCalls.Raise(this, nameof(WillHide), this);
        ViewCalls.Raise(this, nameof(DidHide), this);
    }
}
