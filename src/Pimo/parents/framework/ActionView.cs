using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>
/// A screen with a title, a body and up to five buttons (back, close, an overlay close, primary, secondary), each
/// wired at every repaint to the callback the flow set; a button without its callback does nothing, and a back
/// button without a back action is hidden.
/// </summary>
public class ActionView : AnimatedView
{
    private ActionViewBase? m_Base;
    private LayoutGroup? m_ContentLayout;
    private bool m_ContentLayoutLooked;
    private Coroutine? m_Update;

    public Action? CloseAction { get; set; }

    public Action? PrimaryAction { get; set; }

    public Action? SecondaryAction { get; set; }

    /// <summary>A routine the view runs on itself while shown.</summary>
    public Func<IEnumerator>? UpdateImpl { get; set; }

    private ActionViewBase? Base => m_Base != null ? m_Base : m_Base = sceneObject.GetComponent<ActionViewBase>();

    public Text? TitleText => Base?.TitleText;
    public Text? BodyText => Base?.BodyText;
    public Button? BackButton => Base?.BackButton;
    public Button? CloseButton => Base?.CloseButton;
    public Button? OverlayCloseButton => Base?.OverlayCloseButton;
    public Button? PrimaryButton => Base?.PrimaryButton;
    public Button? SecondaryButton => Base?.SecondaryButton;
    public Text? PrimaryButtonText => Base?.PrimaryButtonText;
    public Text? SecondaryButtonText => Base?.SecondaryButtonText;
    public Color BodyTextHighlightColor => Base != null ? Base.BodyTextHighlightColor : default;

    /// <summary>The first layout group below the view, looked up once.</summary>
    public LayoutGroup? ContentLayout
    {
        get
        {
            if (!m_ContentLayoutLooked)
            {
                m_ContentLayoutLooked = true;
                foreach (var group in sceneObject.GetComponentsInChildren<LayoutGroup>(true))
                {
                    if (group.sceneObject == sceneObject) continue;
                    m_ContentLayout = group;
                    break;
                }
            }
            return m_ContentLayout;
        }
    }

    public override void Repaint()
    {
        base.Repaint();
        ApplyLocalization();
        foreach (var button in Buttons()) button?.onClick.RemoveAllListeners();
        if (BackButton != null)
        {
            if (BackAction != null) BackButton.onClick.AddListener(DispatchBackAction);
            else BackButton.sceneObject.SetActive(false);
        }
        if (CloseAction != null)
        {
            CloseButton?.onClick.AddListener(DispatchCloseAction);
            OverlayCloseButton?.onClick.AddListener(DispatchCloseAction);
        }
        if (PrimaryAction != null) PrimaryButton?.onClick.AddListener(DispatchPrimaryAction);
        if (SecondaryAction != null) SecondaryButton?.onClick.AddListener(DispatchSecondaryAction);
        if (PrimaryButton != null && SecondaryButton != null) EqualizeButtonWidths([PrimaryButton, SecondaryButton]);
    }

    /// <summary>Puts the texts the getters give (those not empty) into the template.</summary>
    public virtual void ApplyLocalization()
    {
        if (GetTitleText() is { Length: > 0 } title) SetTitleText(title);
        if (GetBodyText() is { Length: > 0 } body) SetBodyText(body);
        if (GetPrimaryButtonText() is { Length: > 0 } primary) SetPrimaryButtonText(primary);
        if (GetSecondaryButtonText() is { Length: > 0 } secondary) SetSecondaryButtonText(secondary);
    }

    public virtual string? GetTitleText() => null;

    public virtual string? GetBodyText() => null;

    public virtual string? GetPrimaryButtonText() => null;

    public virtual string? GetSecondaryButtonText() => null;

    public virtual void SetTitleText(string text)
    {
        if (TitleText != null) TitleText.text = text;
    }

    /// <summary>The body, its bold passages in the highlight colour (and without bold where the language has none).</summary>
    public virtual void SetBodyText(string text)
    {
        if (BodyText != null) BodyText.text = TextUtil.ReplaceBoldInString(text, BodyTextHighlightColor, true) ?? "";
    }

    public virtual void SetPrimaryButtonText(string text)
    {
        if (PrimaryButtonText != null) PrimaryButtonText.text = text;
    }

    public virtual void SetSecondaryButtonText(string text)
    {
        if (SecondaryButtonText != null) SecondaryButtonText.text = text;
    }

    public void DispatchCloseAction() => InvokeIfNotBusy(CloseAction);

    public void DispatchPrimaryAction() => InvokeIfNotBusy(PrimaryAction);

    public void DispatchSecondaryAction() => InvokeIfNotBusy(SecondaryAction);

    public override void OnDidAppear(bool animated)
    {
        base.OnDidAppear(animated);
        if (UpdateImpl != null) m_Update = StartCoroutine(UpdateImpl());
    }

    public override void OnWillDisappear(bool animated)
    {
        if (m_Update != null) StopCoroutine(m_Update);
        m_Update = null;
        UpdateImpl = null;
        base.OnWillDisappear(animated);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var button in Buttons()) button?.onClick.RemoveAllListeners();
        CloseAction = null;
        PrimaryAction = null;
        SecondaryAction = null;
    }

    /// <summary>
    /// Makes the buttons equally wide by padding the narrower ones' layout groups: half the difference to the widest,
    /// rounded up, on each side. The widest is measured once, after the content is laid out; the earlier button wins a tie.
    /// </summary>
    public void EqualizeButtonWidths(IReadOnlyList<Button> buttons)
    {
        if (buttons.Count == 0 || ContentLayout == null) return;
        foreach (var button in buttons)
        {
            if (button.sceneObject.GetComponent<LayoutGroup>() is { } group)
            {
                var padding = group.padding;
                padding.left = 0;
                padding.right = 0;
                group.padding = padding;
            }
        }
        if (ContentLayout.transform is RectTransform content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Button widest = buttons[0];
        foreach (var button in buttons)
            if (Width(button) > Width(widest)) widest = button;
        float widestWidth = Width(widest);
        foreach (var button in buttons)
        {
            if (button == widest || button.sceneObject.GetComponent<LayoutGroup>() is not { } group) continue;
            int extra = (int)MathF.Ceiling((widestWidth - Width(button)) * 0.5f);
            var padding = group.padding;
            padding.left += extra;
            padding.right += extra;
            group.padding = padding;
        }
    }

    private static float Width(Button button) => button.transform is RectTransform rect ? rect.sizeDelta.x : 0f;

    private Button?[] Buttons() => [BackButton, CloseButton, OverlayCloseButton, PrimaryButton, SecondaryButton];
}
