#pragma warning disable CS0649 // the navigation's settings are written by the form's template
using System.Collections;
using Engine;
using Engine.Canvas;
using EngineInput = Engine.Input.Input;
using KeyCode = Engine.Input.KeyCode;

namespace PimoParents;

/// <summary>
/// Moves the focus through a form's inputs and keeps the focused one in view. Enter (Return or the keypad's Enter) on
/// a text input that navigates on Enter, and on the desktop Tab as well, closes a valid input and focuses the next one
/// 0.2 s later (a valid last input just closes), or focuses an invalid one again to be corrected. Where an on-screen
/// keyboard opens, the content shifts up so that the focused input stays above it, and back down when no input is
/// focused; the desktop has none, so the content stays where it is.
/// </summary>
public sealed class FormInputNavigation : ScriptComponent
{
    public const float NavigationDelaySeconds = 0.2f;

    public enum KeyboardOpenAlignment
    {
        Top = 0,
        Center = 1,
        Bottom = 2,
    }

    /// <summary>One input of the navigation order, and where it goes above the keyboard.</summary>
    [Serializable]
    public sealed class FormFocusItem
    {
        [SerializeField] public AbstractFormItem? FormInputItem;
        [SerializeField] public KeyboardOpenAlignment Alignment;
        [SerializeField] public int Padding;
    }

    [SerializeField] private FormFocusItem[] m_FormNavigationItems = [];
    [SerializeField] private RectTransform? m_ShiftContentContainer;
    [SerializeField] private float m_TopPadding;
    [SerializeField] private float m_TransitionInDuration = 0.25f;
    [SerializeField] private float m_TransitionOutDuration = 0.25f;
    [SerializeField] private bool m_HideKeyboardInput;
    [SerializeField] private AbstractViewAnimation? m_AdditionalUpAnimation;
    [SerializeField] private AbstractViewAnimation? m_AdditionalDownAnimation;

    private View? m_View;
    private Coroutine? m_ViewShiftRoutine;
    private Coroutine? m_NavigateRoutine;
    private FormFocusItem? m_FocusedLastFrame;
    private bool m_Subscribed;

    public Action? FormFocusGainedAction { get; set; }

    public Action? FormFocusLostAction { get; set; }

    /// <summary>The inputs in navigation order (set by the form's template, or by code before the navigation starts).</summary>
    public FormFocusItem[] FormNavigationItems
    {
        get => m_FormNavigationItems;
        set => m_FormNavigationItems = value ?? [];
    }

    public RectTransform? ShiftContentContainer
    {
        get => m_ShiftContentContainer;
        set => m_ShiftContentContainer = value;
    }

    /// <summary>Whether the on-screen keyboard's text line is hidden while an input is focused (the desktop shows none).</summary>
    public bool HideKeyboardInput => m_HideKeyboardInput;

    public View? View => m_View != null ? m_View : m_View = sceneObject.GetComponentInParent<View>(true);

    public FormFocusItem? GetFocusedFormItem() => m_FormNavigationItems.FirstOrDefault(e => e.FormInputItem != null && e.FormInputItem.IsItemFocused);

    public FormFocusItem? GetFormFocusForItem(AbstractFormItem item) => m_FormNavigationItems.FirstOrDefault(e => e.FormInputItem == item);

    /// <summary>Puts the content back at rest at once.</summary>
    public void ForceContentShiftDown()
    {
        StopShift();
        if (m_ShiftContentContainer != null) m_ShiftContentContainer.anchoredPosition = Vector2.zero;
    }

    protected override void Start()
    {
        if (m_Subscribed) return;
        m_Subscribed = true;
        foreach (var entry in m_FormNavigationItems)
        {
            if (entry.FormInputItem == null) continue;
            entry.FormInputItem.OnFocus += OnItemFocus;
            entry.FormInputItem.OnFocusLost += OnItemFocusLost;
        }
    }

    protected override void LateUpdate()
    {
        // Enter ends a one-line edit in the same frame, so the entry focused at the end of the last frame counts too.
        var entry = GetFocusedFormItem() ?? m_FocusedLastFrame;
        bool enter = EngineInput.GetKeyDown(KeyCode.Return) || EngineInput.GetKeyDown(KeyCode.KeypadEnter) || EngineInput.GetKeyDown(KeyCode.Tab);
        if (entry?.FormInputItem is AbstractFormInput { NavigateToNextItemOnEnter: true } input && (enter || input.IsTouchScreenKeyboardDone))
        {
            if (m_NavigateRoutine != null) StopCoroutine(m_NavigateRoutine);
            m_NavigateRoutine = StartCoroutine(NavigateToNextInput(entry));
        }
        m_FocusedLastFrame = GetFocusedFormItem();
    }

    /// <summary>Closes a valid input and focuses the next (none after the last), or focuses an invalid one again.</summary>
    public IEnumerator NavigateToNextInput() => NavigateToNextInput(GetFocusedFormItem());

    private IEnumerator NavigateToNextInput(FormFocusItem? entry)
    {
        if (entry?.FormInputItem is not { } item) yield break;
        if (item.IsItemValid)
        {
            item.ForceDeactivateItem();
            int index = Array.IndexOf(m_FormNavigationItems, entry);
            if (index < 0 || index == m_FormNavigationItems.Length - 1) yield break;
            yield return new WaitForSeconds(NavigationDelaySeconds);
            m_FormNavigationItems[index + 1].FormInputItem?.ForceActivateItem();
        }
        else
        {
            yield return new WaitForSeconds(NavigationDelaySeconds);
            item.ForceActivateItem();
        }
    }

    private void OnItemFocus(AbstractFormItem item)
    {
        StopShift();
        var entry = GetFormFocusForItem(item);
        if (entry != null && item.RequiresKeyboardViewShift && item is AbstractFormInput && KeyboardUtil.HasVirtualKeyboard)
            m_ViewShiftRoutine = StartCoroutine(ShiftUp(entry));
        else if (sceneObject.activeInHierarchy)
            m_ViewShiftRoutine = StartCoroutine(ShiftDown());
        FormFocusGainedAction?.Invoke();
    }

    private void OnItemFocusLost(AbstractFormItem item)
    {
        if (GetFocusedFormItem() != null) return;
        StopShift();
        if (sceneObject.activeInHierarchy) m_ViewShiftRoutine = StartCoroutine(ShiftDown());
        else if (m_ShiftContentContainer != null) m_ShiftContentContainer.anchoredPosition = Vector2.zero;
        FormFocusLostAction?.Invoke();
    }

    private IEnumerator ShiftUp(FormFocusItem entry)
    {
        var canvas = View?.Canvas;
        if (m_ShiftContentContainer == null || canvas == null || entry.FormInputItem is not AbstractFormInput input) yield break;
        float s = canvas.transform.localScale.x;
        float f = canvas.scaleFactor;
        float h = canvas.transform is RectTransform canvasRect ? canvasRect.rect.height : 0f;
        while (true)
        {
            var keyboard = KeyboardUtil.GetVirtualKeyboardRect(f);
            while (keyboard.height < float.Epsilon)
            {
                yield return null;
                keyboard = KeyboardUtil.GetVirtualKeyboardRect(f);
            }
            var visible = new Rect(0f, -m_TopPadding, keyboard.width, h - keyboard.height);
            float d = (m_ShiftContentContainer.position.y - input.InputField.transform.position.y) / (s != 0f ? s : 1f);
            float y = entry.Alignment switch
            {
                KeyboardOpenAlignment.Top => d - (input.GetInputHeight() - visible.y + entry.Padding),
                KeyboardOpenAlignment.Center => d - ((visible.height - visible.y) * 0.5f - visible.y + entry.Padding),
                KeyboardOpenAlignment.Bottom => d - (visible.y + visible.height - entry.Padding),
                _ => d,
            };
            if (m_AdditionalUpAnimation != null)
            {
                m_AdditionalUpAnimation.Duration = m_TransitionInDuration;
                m_AdditionalUpAnimation.RunAnimation(null);
            }
            yield return Ease(new Vector2(m_ShiftContentContainer.anchoredPosition.x, y), m_TransitionInDuration);
            while (!entry.FormInputItem.RequestKeyboardShiftReposition) yield return new WaitForSeconds(NavigationDelaySeconds);
            entry.FormInputItem.RequestKeyboardShiftReposition = false;
        }
    }

    private IEnumerator ShiftDown()
    {
        if (m_AdditionalDownAnimation != null)
        {
            m_AdditionalDownAnimation.Duration = m_TransitionOutDuration;
            m_AdditionalDownAnimation.RunAnimation(null);
        }
        yield return Ease(Vector2.zero, m_TransitionOutDuration);
    }

    private IEnumerator Ease(Vector2 target, float duration)
    {
        if (m_ShiftContentContainer == null) yield break;
        float elapsed = 0f;
        while (true)
        {
            var current = m_ShiftContentContainer.anchoredPosition;
            float k = duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
            m_ShiftContentContainer.anchoredPosition = current + (target - current) * k;
            if (elapsed >= duration) yield break;
            yield return null;
            elapsed += Time.smoothDeltaTime;
        }
    }

    private void StopShift()
    {
        if (m_ViewShiftRoutine != null) StopCoroutine(m_ViewShiftRoutine);
        m_ViewShiftRoutine = null;
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        FormFocusGainedAction = null;
        FormFocusLostAction = null;
        foreach (var entry in m_FormNavigationItems)
        {
            if (entry.FormInputItem == null) continue;
            entry.FormInputItem.OnFocus -= OnItemFocus;
            entry.FormInputItem.OnFocusLost -= OnItemFocusLost;
        }
    }
}
