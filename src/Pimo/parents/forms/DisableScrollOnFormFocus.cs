#pragma warning disable CS0649 // the references are written by the form's template
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>
/// Holds a form page still while one of its inputs is focused: as it starts it gives the navigation's focus callbacks
/// to itself (callbacks set on the navigation before then are dropped), switching the page's scroll view off when an
/// input gains the focus and on again when the focus is lost.
/// </summary>
public sealed class DisableScrollOnFormFocus : ScriptComponent
{
    [SerializeField] private FormInputNavigation? m_FormInputNavigation;
    [SerializeField] private ScrollRect? m_ScrollRect;

    /// <summary>The navigation whose focus changes are followed (set by the template, or by code before the start).</summary>
    public FormInputNavigation? FormInputNavigation
    {
        get => m_FormInputNavigation;
        set => m_FormInputNavigation = value;
    }

    /// <summary>The page's scroll view.</summary>
    public ScrollRect? ScrollRect
    {
        get => m_ScrollRect;
        set => m_ScrollRect = value;
    }

    protected override void Start()
    {
        if (m_FormInputNavigation == null) return;
        m_FormInputNavigation.FormFocusGainedAction = () => SetScrolling(false);
        m_FormInputNavigation.FormFocusLostAction = () => SetScrolling(true);
    }

    private void SetScrolling(bool on)
    {
        if (m_ScrollRect != null) m_ScrollRect.enabled = on;
    }
}
