using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>
/// One control of a parents' form (a text input or a drop-down): it reports focus gained and lost, validates its
/// content by its own rule and repaints its texts.
/// </summary>
public abstract class AbstractFormItem : ScriptComponent
{
    [SerializeField] private Selectable? m_Item;

    /// <summary>The wrapped control (set by the form's template, or by code before the item wakes).</summary>
    public Selectable? Item
    {
        get => m_Item;
        set => m_Item = value;
    }

    public event Action<AbstractFormItem>? OnFocus;

    public event Action<AbstractFormItem>? OnFocusLost;

    public bool IsItemFocused { get; protected set; }

    /// <summary>Set by an item whose height changed while focused; the form navigation takes it.</summary>
    public bool RequestKeyboardShiftReposition { get; set; }

    public bool IsItemValid => Validate();

    public abstract bool RequiresKeyboardViewShift { get; }

    public abstract void ForceActivateItem();

    public abstract void ForceDeactivateItem();

    public abstract void Repaint();

    public abstract bool Validate();

    protected abstract void OnWillDestroy();

    public void DispatchOnFocus()
    {
        IsItemFocused = true;
        OnFocus?.Invoke(this);
    }

    public void DispatchOnFocusLost()
    {
        IsItemFocused = false;
        OnFocusLost?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        OnWillDestroy();
        OnFocus = null;
        OnFocusLost = null;
    }
}
