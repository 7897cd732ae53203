using Engine;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Utils;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The row of item options the item step views share: a placeholder per option in a scroll view, each replaced by its
/// real item when it is in view and within the loading band, requested at most once.
/// </summary>
internal sealed class ItemOptionRow
{
    /// <summary>One option: its index, what it shows now, and where it is in its life.</summary>
    public sealed class OptionData
    {
        public int Index;
        public SceneObject? DisplayObject;
        public bool IsPlaceholder;
        public bool ShouldOptionLoad;
        public bool IsNewContent;
    }

    private readonly Component _owner;
    private ScrollView? _followed;
    private Action<int>? _picked;

    public ItemOptionRow(Component owner) => _owner = owner;

    public List<OptionData> Options { get; } = [];

    public Dictionary<SceneObject, OptionData> Lookup { get; } = [];

    /// <summary>(option index, completion (option index, object)).</summary>
    public Action<int, Action<int, SceneObject?>>? RequestItemOption { get; set; }

    /// <summary>Says the option index of each item picked in <paramref name="scroller"/> (and no longer of the row followed before).</summary>
    public void Follow(ScrollView? scroller, Action<int> picked)
    {
        Unfollow();
        _followed = scroller;
        _picked = picked;
        if (_followed != null) _followed.SelectionDidChange += OnSelection;
    }

    public void Unfollow()
    {
        if (_followed != null) _followed.SelectionDidChange -= OnSelection;
        _followed = null;
        _picked = null;
    }

    private void OnSelection(SceneObject? item)
    {
        if (item != null && Lookup.TryGetValue(item, out var option)) _picked?.Invoke(option.Index);
    }

    public void Clear(ScrollView? scroller)
    {
        scroller?.Clear();
        Options.Clear();
        Lookup.Clear();
    }

    public void Fill(ScrollView? scroller, SceneObject? placeholderTemplate, CreatorOptionDetail[] details, bool isVisible)
    {
        while (Options.Count < details.Length)
        {
            var placeholder = placeholderTemplate != null ? EngineObject.Instantiate(placeholderTemplate) : new SceneObject("Placeholder");
            placeholder.SetLayer(_owner.sceneObject.layer);
            placeholder.SetActive(true);
            var option = new OptionData { Index = Options.Count, DisplayObject = placeholder, IsPlaceholder = true, IsNewContent = details[Options.Count].IsNew };
            scroller?.Add(placeholder);
            Lookup[placeholder] = option;
            Options.Add(option);
        }
        if (details.Length > 0) UpdateAll(scroller, isVisible);
    }

    public void Select(ScrollView? scroller, int index)
    {
        if (scroller == null) return;
        if (index >= 0 && index < Options.Count) scroller.SetSelectedObject(Options[index].DisplayObject, true);
        else scroller.ClearSelectedObject();
    }

    /// <summary>Jumps to the first new option, else to the selected one.</summary>
    public void ScrollToNewOrSelected(ScrollView? scroller, int selectedIndex)
    {
        SceneObject? target = selectedIndex >= 0 && selectedIndex < Options.Count ? Options[selectedIndex].DisplayObject : null;
        foreach (var option in Options)
        {
            if (!option.IsNewContent) continue;
            target = option.DisplayObject;
            break;
        }
        if (target != null) scroller?.ScrollTo(target, false);
    }

    public void MarkOptionsAsOld()
    {
        foreach (var option in Options) option.IsNewContent = false;
    }

    public void UpdateAll(ScrollView? scroller, bool isVisible)
    {
        if (scroller == null) return;
        bool allVisible = Options.Count <= scroller.NumberOfVisibleElements;
        foreach (var option in Options)
        {
            if (isVisible && !option.ShouldOptionLoad && option.IsPlaceholder && (allVisible || scroller.IsElementVisible(option.DisplayObject)))
                option.ShouldOptionLoad = true;
            if (option.ShouldOptionLoad) Request(scroller, option, isVisible);
        }
    }

    private void Request(ScrollView scroller, OptionData option, bool isVisible)
    {
        if (!isVisible || RequestItemOption is not { } request || !option.IsPlaceholder || !scroller.ShouldElementLoad(option.DisplayObject)) return;
        option.IsPlaceholder = false;
        request(option.Index, (_, item) => Complete(scroller, option, item));
    }

    private void Complete(ScrollView scroller, OptionData option, SceneObject? item)
    {
        option.ShouldOptionLoad = false;
        if (item == null || option.DisplayObject is not { } placeholder || !Lookup.ContainsKey(placeholder)) return;
        item.SetLayer(_owner.sceneObject.layer);
        Lookup.Remove(placeholder);
        scroller.Replace(placeholder, item);
        // An item made as a copy of another (an option character) stacks its own layers again in its cell.
        if (item.GetComponent<PimoCore.Depth.Layer>() is { } layer) PimoCore.Depth.Layer.RefreshTree(layer);
        Lookup[item] = option;
        option.DisplayObject = item;
    }
}
