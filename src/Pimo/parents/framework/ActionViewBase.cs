/*
 * Holds references that a template fills in through serialized fields and hands them to code
 * through plain get/set properties. Nothing is looked up, checked or created here, so a reference
 * left unassigned reads as null and callers must test each one before use. Setting a property only
 * replaces the stored reference and repaints nothing.
 */
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>The parts of an <see cref="ActionView"/>'s template: its texts, its five buttons and the colour of bold passages.</summary>
public sealed class ActionViewBase : ScriptComponent
{
    [SerializeField] private Text? m_TitleText;
    [SerializeField] private Text? m_BodyText;
    [SerializeField] private Button? m_BackButton;
    [SerializeField] private Button? m_CloseButton;
    [SerializeField] private Button? m_OverlayCloseButton;
    [SerializeField] private Button? m_PrimaryButton;
    [SerializeField] private Button? m_SecondaryButton;
    /// <summary>
    /// Stored apart from the button it labels: replacing PrimaryButton leaves this reference on the
    /// old label, so both must be set together.
    /// </summary>
    [SerializeField] private Text? m_PrimaryButtonText;
    [SerializeField] private Text? m_SecondaryButtonText;
    [SerializeField] private Color m_BodyTextHighlightColor;

    public Text? TitleText
    {
        get => m_TitleText;
        set => m_TitleText = value;
    }

    public Text? BodyText
    {
        get => m_BodyText;
        set => m_BodyText = value;
    }

    public Button? BackButton
    {
        get => m_BackButton;
        set => m_BackButton = value;
    }

    public Button? CloseButton
    {
        get => m_CloseButton;
        set => m_CloseButton = value;
    }

    public Button? OverlayCloseButton
    {
        get => m_OverlayCloseButton;
        set => m_OverlayCloseButton = value;
    }

    public Button? PrimaryButton
    {
        get => m_PrimaryButton;
        set => m_PrimaryButton = value;
    }

    public Button? SecondaryButton
    {
        get => m_SecondaryButton;
        set => m_SecondaryButton = value;
    }

    /// <summary>
    /// May be null even when PrimaryButton is set, since neither property looks at the other.
    /// </summary>
    public Text? PrimaryButtonText
    {
        get => m_PrimaryButtonText;
        set => m_PrimaryButtonText = value;
    }

    public Text? SecondaryButtonText
    {
        get => m_SecondaryButtonText;
        set => m_SecondaryButtonText = value;
    }

    /// <summary>
    /// A new colour does not touch text already shown in BodyText; it counts only when code next
    /// reads it.
    /// </summary>
    public Color BodyTextHighlightColor
    {
        get => m_BodyTextHighlightColor;
        set => m_BodyTextHighlightColor = value;
    }
}
