using Engine;

namespace PimoDebug;

/// <summary>Draws a page's content inside the overlay window's scroll view.</summary>
public delegate void DrawPage(DevUIPage page);

/// <summary>Runs after the window is closed, for lists that must draw over the window.</summary>
public delegate void PostDrawPage(DevUIPage page);

/// <summary>A named panel of the overlay, tied to a context object: the page goes when its object is destroyed.</summary>
public sealed class DevUIPage
{
    private string m_Name;

    public DevUIPage(string name, EngineObject? context, DrawPage? onPageDraw, PostDrawPage? onPostPageDraw)
    {
        m_Name = name;
        ContextObject = context;
        OnPageDraw = onPageDraw;
        OnPostPageDraw = onPostPageDraw;
    }

    /// <summary>A page over a group of scene objects, which stays while the list does.</summary>
    public DevUIPage(string name, List<SceneObject>? contextGroup, DrawPage? onPageDraw, PostDrawPage? onPostPageDraw)
        : this(name, (EngineObject?)null, onPageDraw, onPostPageDraw)
    {
        ContextGroup = contextGroup;
    }

    /// <summary>The page's name, which is its entry in the page chooser.</summary>
    public string Name
    {
        get => m_Name;
        set
        {
            m_Name = value;
            DevUI.Current?.RebuildPageChooser();
        }
    }

    public EngineObject? ContextObject { get; }

    /// <summary>The scene objects a group page covers, or none.</summary>
    public List<SceneObject>? ContextGroup { get; }

    public DrawPage? OnPageDraw { get; }

    public PostDrawPage? OnPostPageDraw { get; }

    /// <summary>The page's scroll position, kept between passes.</summary>
    public Vector2 Scroller { get; set; }

    /// <summary>Where the page's scroll view was drawn in the last repaint pass (top-level GUI units).</summary>
    public Rect LastRect { get; set; }

    /// <summary>No draw routine, or its context object is gone (a group page stays while it has its list).</summary>
    public bool IsInvalid => OnPageDraw is null || (ContextGroup is null && (ContextObject is null || ContextObject == null));
}

// Pages: adding, removing, and the chooser over them.
public sealed partial class DevUI
{
    /// <summary>The pages in chooser order; the built-in ones come first.</summary>
    public List<DevUIPage> Pages { get; } = new();

    /// <summary>Pages below this index are the overlay's own and are never removed.</summary>
    public int FirstRemovablePageIndex { get; private set; }

    /// <summary>
    /// Adds a page to the overlay (made when there is none). Only a call with <paramref name="availableInRelease"/>
    /// adds anything; a name already in use gives none.
    /// </summary>
    public static DevUIPage? AddPage(string pageName, EngineObject? context, DrawPage onDrawPage, PostDrawPage? onPostDrawPage = null,
        bool silent = false, bool availableInRelease = false)
    {
        var overlay = Instance;
        if (!availableInRelease || overlay.HasPage(pageName)) return null;
        var page = new DevUIPage(pageName, context, onDrawPage, onPostDrawPage);
        overlay.AddPage(page, silent);
        return page;
    }

    /// <summary>
    /// Adds a page over a group of scene objects (names are not compared: two group pages may share one); only a
    /// call with <paramref name="availableInRelease"/> adds anything. <see cref="DefaultDrawGroupPage"/> draws the
    /// usual table of the objects.
    /// </summary>
    public static DevUIPage? AddGroupPage(string pageName, List<SceneObject>? contexts, DrawPage onDrawPage, PostDrawPage? onPostDrawPage = null,
        bool silent = false, bool availableInRelease = false)
    {
        var overlay = Instance;
        if (!availableInRelease) return null;
        var page = new DevUIPage(pageName, contexts, onDrawPage, onPostDrawPage);
        overlay.AddPage(page, silent);
        return page;
    }

    private void AddPage(DevUIPage page, bool silent = false)
    {
        Pages.Add(page);
        RebuildPageChooser();
        if (silent) return;
        if (page.ContextGroup is { } group)
        {
            var first = group.Count > 0 ? group[0] : null;
            LogFormat(LogType.Log, first, "DevUI: Added Group Page: {0} ({1} items)", page.Name, group.Count);
        }
        else if (page.ContextObject != null)
        {
            LogFormat(LogType.Log, page.ContextObject, "DevUI: Added Page: {0}", page.Name);
        }
    }

    private bool HasPage(string name) => Pages.Exists(p => p.Name == name);

    internal void RemovePageAt(int index)
    {
        if (index < 0 || index >= Pages.Count) return;
        if (CurrentPageIndex >= index) CurrentPageIndex = Math.Max(0, Pages.Count - 2);
        var page = Pages[index];
        LogFormat(LogType.Warning, page.ContextObject, "DevUI: Removed Page: {0}", page.Name);
        Pages.RemoveAt(index);
        RebuildPageChooser();
    }

    private void RemoveInvalidPages()
    {
        for (int i = Pages.Count - 1; i >= FirstRemovablePageIndex; i--)
            if (Pages[i] is null || Pages[i].IsInvalid) RemovePageAt(i);
    }

    internal void RebuildPageChooser()
    {
        if (m_PagesPopup != null) m_PagesPopup.ListContent = PageNames();
    }

    private string[] PageNames() => Pages.Select(p => p.Name).ToArray();
}
