using Engine.Canvas;

namespace PimoParents;

/// <summary>A choice from a list of texts; its focus follows its open list, and it is valid while a listed option is chosen.</summary>
public sealed class DropDownFormItem : AbstractFormItem
{
    private Dropdown? m_Dropdown;
    private List<string> m_DropdownOptions = [];

    /// <exception cref="InvalidCastException">The item is not a drop-down.</exception>
    public Dropdown Dropdown => m_Dropdown ??= (Dropdown)Item!;

    public List<string> OptionItems
    {
        get => m_DropdownOptions;
        set
        {
            m_DropdownOptions = value ?? [];
            Dropdown.ClearOptions();
            Dropdown.AddOptions(m_DropdownOptions);
        }
    }

    public int SelectedItemInt => Dropdown.value;

    public string SelectedItemString => Validate() ? m_DropdownOptions[SelectedItemInt] : "";

    public override bool RequiresKeyboardViewShift => false;

    public override bool Validate() => SelectedItemInt >= 0 && m_DropdownOptions.Count > 0 && SelectedItemInt < m_DropdownOptions.Count;

    public override void Repaint() { }

    public override void ForceActivateItem()
    {
        DispatchOnFocus();
        Dropdown.Show();
    }

    public override void ForceDeactivateItem()
    {
        DispatchOnFocusLost();
        Dropdown.Hide();
    }

    public void SetItemAsFocused() => DispatchOnFocus();

    public void SetItemAsUnFocused() => DispatchOnFocusLost();

    protected override void Awake()
    {
        m_Dropdown = (Dropdown)Item!;
        m_Dropdown.onValueChanged.AddListener(OnValueChanged);
    }

    // The open list's blocker is what the drop-down shows while its list is open (isShown).
    protected override void Update()
    {
        bool open = Dropdown.isShown;
        if (IsItemFocused && !open) DispatchOnFocusLost();
        else if (!IsItemFocused && open) DispatchOnFocus();
    }

    protected override void OnWillDestroy() => m_Dropdown?.onValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(int value) => DispatchOnFocusLost();
}
