using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>
/// A parents' screen: a canvas object made from a template, stacked on the root canvas and driven by the task
/// runner. It relays its lifecycle to the <see cref="IViewListener"/>s at and below it, ignores its callbacks while
/// busy, and runs its back action on the back key.
/// </summary>
public class View : ScriptComponent, IEscapeButtonListener, IViewAutomation
{
    [SerializeField] private bool m_IsFullscreen = true;
    [SerializeField] private bool m_PauseBackgroundContent = true;

    private Canvas? m_Canvas;
    private CanvasGroup? m_Group;
    private Dictionary<Text, TextStyle>? m_StyledTexts;
    private readonly List<IViewListener> m_Listeners = [];
    private readonly List<Text> m_Texts = [];

    /// <summary>The view covers the whole screen: the root controller shows its background image under it.</summary>
    public bool IsFullscreen
    {
        get => m_IsFullscreen;
        set => m_IsFullscreen = value;
    }

    /// <summary>Whether the content behind the parents' screens is to be paused while this view is open.</summary>
    public bool PauseBackgroundContent
    {
        get => m_PauseBackgroundContent;
        set => m_PauseBackgroundContent = value;
    }

    /// <summary>Whether the back key runs <see cref="BackAction"/>.</summary>
    public bool EscapeButtonCallsBackAction { get; set; } = true;

    /// <summary>What the flow that opened the view does on back (the back key, a back button).</summary>
    public Action? BackAction { get; set; }

    public Action<bool, View>? ApplicationPauseAction { get; set; }

    public Action<bool, View>? ApplicationFocusAction { get; set; }

    /// <summary>While set, the back action and every callback dispatched through <see cref="InvokeIfNotBusy"/> are ignored.</summary>
    public bool IsBusy { get; set; }

    /// <summary>The nearest canvas at or above the view, found once.</summary>
    public Canvas? Canvas => m_Canvas != null ? m_Canvas : m_Canvas = sceneObject.GetComponentInParent<Canvas>(true);

    /// <summary>The canvas group on the view's own object, whose alpha the transitions drive.</summary>
    public CanvasGroup? Group => m_Group != null ? m_Group : m_Group = sceneObject.GetComponent<CanvasGroup>();

    public Transform Transform => transform;

    public RectTransform? RectTransform => transform as RectTransform;

    /// <summary>The texts whose fonts the font fix replaced, with what they had.</summary>
    public Dictionary<Text, TextStyle> StyledTexts => m_StyledTexts ??= [];

    public virtual void OnWillAppear(bool animated)
    {
        foreach (var listener in Listeners()) listener.OnViewWillAppear(this, animated);
    }

    public virtual void OnDidAppear(bool animated)
    {
        foreach (var listener in Listeners()) listener.OnViewDidAppear(this, animated);
    }

    public virtual void OnWillDisappear(bool animated)
    {
        foreach (var listener in Listeners()) listener.OnViewWillDisappear(this, animated);
    }

    public virtual void OnDidDisappear(bool animated)
    {
        foreach (var listener in Listeners()) listener.OnViewDidDisappear(this, animated);
    }

    /// <summary>Brings the view's content up to date (texts in the current language among them).</summary>
    public virtual void Repaint()
    {
        foreach (var listener in Listeners()) listener.OnViewRepaint(this);
        ApplyFontFix();
    }

    /// <summary>The view's entrance; this one ends at once.</summary>
    public virtual IEnumerator Appear(bool animated)
    {
        yield break;
    }

    /// <summary>The view's exit; this one ends at once.</summary>
    public virtual IEnumerator Disappear(bool animated)
    {
        yield break;
    }

    public virtual void OnEscapeButtonPressed()
    {
        if (EscapeButtonCallsBackAction && BackAction != null && !IsBusy) BackAction();
    }

    /// <summary>Runs the back action unless the view is busy (the handler of back buttons).</summary>
    public void DispatchBackAction()
    {
        if (BackAction != null && !IsBusy) BackAction();
    }

    /// <summary>Runs the action unless the view is busy.</summary>
    public void InvokeIfNotBusy(Action? action)
    {
        if (action != null && !IsBusy) action();
    }

    public virtual void InitializeDummyValues()
    {
        foreach (var listener in Listeners()) listener.OnInitializeDummyValues(this);
    }

    public virtual int NumberOfPages
    {
        get
        {
            int pages = 1;
            foreach (var listener in Listeners()) pages += listener.GetNumberOfPages();
            return pages;
        }
    }

    public virtual IEnumerator ShowPage(int pageIndex)
    {
        var paged = Listeners().Where(l => l.GetNumberOfPages() > 0).ToList();
        if (paged.Count == 0) yield break;
        if (pageIndex < 1)
        {
            foreach (var listener in paged) listener.OnShowPage(this, 0);
            yield break;
        }
        int index = pageIndex - 1;
        foreach (var listener in paged)
        {
            int count = listener.GetNumberOfPages();
            if (index < count)
            {
                listener.OnShowPage(this, index);
                yield break;
            }
            index -= count;
        }
    }

    protected override void OnApplicationPause(bool pauseStatus) => ApplicationPauseAction?.Invoke(pauseStatus, this);

    protected override void OnApplicationFocus(bool hasFocus) => ApplicationFocusAction?.Invoke(hasFocus, this);

    protected override void OnDestroy() => BackAction = null;

    // The listeners of the active objects at and below the view, in the order the scene lists them.
    private List<IViewListener> Listeners()
    {
        m_Listeners.Clear();
        sceneObject.GetComponentsInChildren(false, m_Listeners);
        return m_Listeners;
    }

    // Japanese, Chinese and Russian texts take the font without glyphs of its own, so their characters come from the
    // faces text rendering falls back to; the other listed languages get the remembered fonts back.
    private void ApplyFontFix()
    {
        var languages = PimoLocalization.Locale.Current.PreferredLanguages;
        if (languages.Length == 0) return;
        string? code = null;
        foreach (var language in languages)
        {
            if (language.LanguageCode is { } c && ParentsLanguages.Listed().IsMatch(c))
            {
                code = c;
                break;
            }
        }
        if (code == null) return;
        m_Texts.Clear();
        sceneObject.GetComponentsInChildren(true, m_Texts);
        if (ParentsLanguages.WithoutOwnGlyphs().IsMatch(code))
        {
            var zeroGlyph = ZeroGlyphFont.Instance;
            foreach (var text in m_Texts)
            {
                StyledTexts.TryAdd(text, new TextStyle(text.font, text.fontStyle));
                if (zeroGlyph != null) text.font = zeroGlyph;
                text.fontStyle = FontStyle.Normal;
            }
            return;
        }
        if (m_StyledTexts is not { Count: > 0 }) return;
        foreach (var text in m_Texts)
        {
            if (!m_StyledTexts.Remove(text, out var style)) continue;
            text.font = style.Font;
            text.fontStyle = style.FontStyle;
            if (m_StyledTexts.Count == 0) break;
        }
    }
}
