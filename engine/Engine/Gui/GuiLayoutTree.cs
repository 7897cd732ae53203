/*
 * Lets immediate-style layout calls know their final rectangles by running them twice. Between
 * BeginLayoutPass and BeginDrawPass, calls build a tree of entries under each root and get empty
 * rectangles back. In the drawing pass, BeginRoot takes the recorded roots in order, measures and
 * arranges the whole tree below, and Next and BeginGroup then hand out the stored rectangles one
 * by one. Nothing but call order and entry kind ties the passes together, so both must make the
 * same calls. A stack holds the open roots and groups, its top being the parent of the next
 * element.
 */
namespace Engine.Gui;

/// <summary>
/// The retained layout behind GUILayout. The layout pass records, call by call, what each element wants
/// (groups, controls, flexible and fixed space); then each root is arranged in its rectangle; the drawing pass
/// asks for the rectangles in the same order. Flexible space and stretching elements share what is left along
/// a group's axis, equally.
/// </summary>
internal sealed class GuiLayoutTree
{
    internal enum Kind { Control, Group, Flexible, Space }

    /// <summary>
    /// One node of the tree. Entries are pooled, so a reference is good only until the next layout
    /// pass, which hands the same object out for something else.
    /// </summary>
    internal sealed class Entry
    {
        public Kind kind;
        public bool vertical;
        public float prefWidth, prefHeight, minWidth, minHeight;
        public bool stretchWidth, stretchHeight;
        /// <summary>
        /// Measure reads these flags for groups only, where they let the preferred size replace the
        /// content's size; a control uses its preferred size either way.
        /// </summary>
        public bool fixedWidth, fixedHeight;
        public GUIOffset margin, padding;
        public float space;
        public readonly List<Entry> children = new();
        public Rect rect;
        public int next;          // the drawing pass's place among the children
        public bool arranged;

        /// <summary>
        /// Must reset every field, since a recycled entry would otherwise carry an old size, flag
        /// or child into the new frame. Clearing the child list keeps its capacity, which saves
        /// allocating it again.
        /// </summary>
        public void Clear()
        {
            kind = default;
            vertical = false;
            prefWidth = prefHeight = minWidth = minHeight = 0f;
            stretchWidth = stretchHeight = fixedWidth = fixedHeight = false;
            margin = padding = default;
            space = 0f;
            children.Clear();
            rect = default;
            next = 0;
            arranged = false;
        }
    }

    // The entries are kept from frame to frame and handed out again at each layout pass, so that a GUI that lays out
    // the same every frame allocates nothing.
    private readonly List<Entry> _pool = new();
    /// <summary>
    /// How many pool entries this pass has handed out; those from this index on are free.
    /// </summary>
    private int _pooled;

    private Entry Take()
    {
        if (_pooled == _pool.Count) _pool.Add(new Entry());
        var e = _pool[_pooled++];
        e.Clear();
        return e;
    }

    /// <summary>
    /// Roots in the order they were begun. A nested root, such as a scroll view's, is listed here
    /// and is not a child of the group around it.
    /// </summary>
    private readonly List<Entry> _roots = new();
    private readonly Stack<Entry> _stack = new();
    private int _rootCursor;
    private bool _recording;
    /// <summary>
    /// Never reset, so a mismatch repeated every frame logs one error per tree.
    /// </summary>
    private bool _mismatchLogged;

    public void BeginLayoutPass()
    {
        _roots.Clear();
        _stack.Clear();
        _pooled = 0;
        _recording = true;
    }

    /// <summary>
    /// Keeps the recorded roots and rewinds to the first. The child cursors are rewound later, as
    /// BeginRoot and BeginGroup reach each entry.
    /// </summary>
    public void BeginDrawPass()
    {
        _stack.Clear();
        _rootCursor = 0;
        _recording = false;
    }

    public bool recording => _recording;

    /// <summary>Starts a root: an area, a window's client area, a scroll view's content, or the screen.</summary>
    /// <summary>Starts a root; a root that grows with its content (a scroll view's) is at least as tall as its content.</summary>
    public Entry BeginRoot(Rect rect, bool growsWithContent = false)
    {
        Entry root;
        if (_recording)
        {
            root = Take();
            root.kind = Kind.Group;
            root.vertical = true;
            root.rect = rect;
            _roots.Add(root);
        }
        else
        {
            // Roots are matched by position alone. The rectangle passed now replaces the recorded
            // one, so it may differ between the passes.
            if (_rootCursor < _roots.Count) root = _roots[_rootCursor++];
            else
            {
                Mismatch();
                // An empty throwaway root keeps the stack balanced for the coming EndRoot;
                // elements asked for inside it get empty rectangles.
                root = new Entry { kind = Kind.Group, vertical = true };
            }
            root.padding = default;
            // The height must be settled before arranging. With a view 100 high, content measuring
            // 260 gives a root of 260, while content of 60 leaves it at 100.
            if (growsWithContent) rect.height = MathF.Max(rect.height, Measure(root).height);
            root.next = 0;
            // Places everything below this root at once, so later calls only read rectangles. The
            // caller can also read the root's final height straight away, as the scroll view does.
            Arrange(root, rect);
        }
        _stack.Push(root);
        return root;
    }

    public void EndRoot()
    {
        if (_stack.Count > 0) _stack.Pop();
    }


    public bool inGroup => _stack.Count > 0;

    /// <summary>The rectangle of the element or group placed last (empty while laying out).</summary>
    public Rect lastRect { get; private set; }

    /// <summary>
    /// Records (layout pass) or places (drawing pass) one element; returns its rectangle. With
    /// <paramref name="freeSize"/> the style's fixed width and height are not taken (a grid whose cells the style fixes).
    /// </summary>
    public Rect Next(Kind kind, Vector2 preferred, GUIStyle style, ReadOnlySpan<GUILayoutOption> options, float space = 0f, bool freeSize = false)
    {
        if (_stack.Count == 0) return default;
        var parent = _stack.Peek();
        if (_recording)
        {
            var e = Make(kind, preferred, style, options, space, freeSize);
            parent.children.Add(e);
            return default;
        }
        // The cursor stays put on a mismatch, so a later call of the expected kind can still pick
        // up the waiting entry.
        if (parent.next >= parent.children.Count || parent.children[parent.next].kind != kind)
        {
            Mismatch();
            return lastRect = default;
        }
        return lastRect = parent.children[parent.next++].rect;
    }

    public Rect BeginGroup(bool vertical, GUIStyle style, ReadOnlySpan<GUILayoutOption> options)
    {
        if (_stack.Count == 0) return default;
        var parent = _stack.Peek();
        if (_recording)
        {
            var e = Make(Kind.Group, Vector2.zero, style, options, 0f, freeSize: false);
            e.vertical = vertical;
            e.padding = style.padding;
            parent.children.Add(e);
            _stack.Push(e);
            return default;
        }
        if (parent.next >= parent.children.Count || parent.children[parent.next].kind != Kind.Group)
        {
            Mismatch();
            var dummy = new Entry { kind = Kind.Group, vertical = vertical };
            _stack.Push(dummy);
            return default;
        }
        var g = parent.children[parent.next++];
        g.next = 0;
        _stack.Push(g);
        return lastRect = g.rect;
    }

    public void EndGroup()
    {
        // The bottom entry is left for EndRoot, so a surplus EndGroup directly in the outermost
        // root does nothing.
        if (_stack.Count > 1) _stack.Pop();
    }

    /// <summary>
    /// Merges the sources of size in rising priority: preferred size, the style's fixed size, then
    /// the options in the order given. ExpandWidth after Width(100) therefore means 100 plus a
    /// share of the free space.
    /// </summary>
    private Entry Make(Kind kind, Vector2 preferred, GUIStyle style, ReadOnlySpan<GUILayoutOption> options, float space, bool freeSize)
    {
        var e = Take();
        float fixedWidth = freeSize ? 0f : style.fixedWidth, fixedHeight = freeSize ? 0f : style.fixedHeight;
        e.kind = kind;
        e.prefWidth = fixedWidth > 0 ? fixedWidth : preferred.x;
        e.prefHeight = fixedHeight > 0 ? fixedHeight : preferred.y;
        e.fixedWidth = fixedWidth > 0;
        e.fixedHeight = fixedHeight > 0;
        e.stretchWidth = style.stretchWidth && fixedWidth <= 0;
        e.stretchHeight = style.stretchHeight && fixedHeight <= 0;
        e.margin = style.margin;
        e.space = space;
        // Groups disregard the style's stretch flags: unless an option says otherwise they fill
        // the width and keep their content's height.
        if (kind == Kind.Group) { e.stretchWidth = true; e.stretchHeight = false; e.margin = style.margin; }
        foreach (var o in options)
            switch (o.kind)
            {
                case GUILayoutOption.Kind.Width: e.prefWidth = o.value; e.fixedWidth = true; e.stretchWidth = false; break;
                case GUILayoutOption.Kind.Height: e.prefHeight = o.value; e.fixedHeight = true; e.stretchHeight = false; break;
                case GUILayoutOption.Kind.MinWidth: e.minWidth = o.value; break;
                case GUILayoutOption.Kind.MinHeight: e.minHeight = o.value; break;
                case GUILayoutOption.Kind.ExpandWidth: e.stretchWidth = o.value != 0; break;
                case GUILayoutOption.Kind.ExpandHeight: e.stretchHeight = o.value != 0; break;
            }
        return e;
    }

    private void Mismatch()
    {
        if (_mismatchLogged) return;
        _mismatchLogged = true;
        Debug.LogError("The GUI's layout calls differ between its layout and drawing passes; make the same GUILayout calls in both.");
    }

    // ---------------------------------------------------------------- measuring and arranging

    private static (float width, float height) Measure(Entry e)
    {
        // Natural size, computed bottom-up from the recorded wishes. It does not read rect, so
        // Arrange may call it while writing rectangles. Nothing is cached: each call walks the
        // whole subtree.
        switch (e.kind)
        {
            case Kind.Flexible:
                return (0f, 0f);
            case Kind.Space:
                // The entry does not know its parent's axis, so it reports its length for both.
                return (e.space, e.space);
            case Kind.Control:
                return (MathF.Max(e.prefWidth, e.minWidth), MathF.Max(e.prefHeight, e.minHeight));
        }
        float along = 0f, across = 0f;
        Entry? previous = null;
        foreach (var c in e.children)
        {
            var (w, h) = Measure(c);
            float size = e.vertical ? h : w;
            // Neighbouring margins collapse to the larger one. Two controls 20 high with margins
            // of 4 in a vertical group take 4 + 20 + 4 + 20 + 4 = 52.
            float gap = previous == null ? Start(c, e.vertical) : MathF.Max(End(previous, e.vertical), Start(c, e.vertical));
            along += gap + size;
            float crossMargins = e.vertical ? c.margin.horizontal : c.margin.vertical;
            across = MathF.Max(across, (e.vertical ? w : h) + crossMargins);
            previous = c;
        }
        if (previous != null) along += End(previous, e.vertical);
        float pw = (e.vertical ? across : along) + e.padding.horizontal;
        float ph = (e.vertical ? along : across) + e.padding.vertical;
        // A fixed width of 0 does not count for a group, which then keeps its content's width. The
        // minimum is applied last and can enlarge even a fixed size.
        if (e.fixedWidth && e.prefWidth > 0) pw = e.prefWidth;
        if (e.fixedHeight && e.prefHeight > 0) ph = e.prefHeight;
        return (MathF.Max(pw, e.minWidth), MathF.Max(ph, e.minHeight));
    }

    /// <summary>
    /// Spaces have no margins of their own but do separate those of their neighbours: a space of 10
    /// between controls with margins of 4 puts them 4 + 10 + 4 = 18 apart.
    /// </summary>
    private static float Start(Entry e, bool vertical) => e.kind is Kind.Flexible or Kind.Space ? 0f : vertical ? e.margin.top : e.margin.left;
    private static float End(Entry e, bool vertical) => e.kind is Kind.Flexible or Kind.Space ? 0f : vertical ? e.margin.bottom : e.margin.right;

    private static bool StretchesAlong(Entry e, bool vertical) =>
        e.kind == Kind.Flexible || (e.kind != Kind.Space && (vertical ? e.stretchHeight : e.stretchWidth));

    /// <summary>Places a group's children in its rectangle (top-left origin, y down).</summary>
    private static void Arrange(Entry group, Rect rect)
    {
        group.rect = rect;
        // Controls and spaces have no children to place, so storing the rectangle ends the
        // recursion.
        if (group.kind != Kind.Group) return;
        bool v = group.vertical;
        var inner = new Rect(rect.x + group.padding.left, rect.y + group.padding.top,
            MathF.Max(0f, rect.width - group.padding.horizontal), MathF.Max(0f, rect.height - group.padding.vertical));
        int n = group.children.Count;
        // Small groups keep their sizes on the stack and so allocate nothing; the limit bounds the
        // stack used at each level of nesting.
        Span<float> sizes = n <= 64 ? stackalloc float[n] : new float[n];
        float used = 0f;
        int stretchers = 0;
        Entry? previous = null;
        for (int i = 0; i < n; i++)
        {
            var c = group.children[i];
            var (w, h) = Measure(c);
            sizes[i] = v ? h : w;
            used += sizes[i] + (previous == null ? Start(c, v) : MathF.Max(End(previous, v), Start(c, v)));
            if (StretchesAlong(c, v)) stretchers++;
            previous = c;
        }
        if (previous != null) used += End(previous, v);
        float room = v ? inner.height : inner.width;
        float extra = room - used;
        // With a height of 200, two controls of 20 and a flexible space between them use 56 with
        // margins of 4, so the space gets 144; a second stretcher would make it 72 each. When the
        // children need more than the room, nothing shrinks and the last ones run past the edge.
        float share = stretchers > 0 && extra > 0 ? extra / stretchers : 0f;

        float pos = v ? inner.y : inner.x;
        previous = null;
        for (int i = 0; i < n; i++)
        {
            var c = group.children[i];
            // The gaps must follow the same rule as in the first loop, or the positions would not
            // add up to the measured total.
            pos += previous == null ? Start(c, v) : MathF.Max(End(previous, v), Start(c, v));
            float size = sizes[i] + (StretchesAlong(c, v) ? share : 0f);
            var (w, h) = Measure(c);
            float crossRoom = (v ? inner.width - c.margin.horizontal : inner.height - c.margin.vertical);
            bool crossStretch = v ? c.stretchWidth : c.stretchHeight;
            // Across the axis, a stretching child takes all the room between its margins, even if
            // it wanted more. Others keep their natural size, cut to the room: in an inner width
            // of 200 with margins of 4, a control wanting 300 gets 192.
            float cross = crossStretch ? crossRoom : MathF.Min(v ? w : h, MathF.Max(crossRoom, 0f));
            if (c.kind == Kind.Flexible || c.kind == Kind.Space) cross = 0f;
            // Children sit at the left or top edge of the group; leftover room across the axis
            // stays empty after them.
            float crossPos = v ? inner.x + c.margin.left : inner.y + c.margin.top;
            var r = v ? new Rect(crossPos, pos, MathF.Max(0f, cross), size) : new Rect(pos, crossPos, size, MathF.Max(0f, cross));
            Arrange(c, r);
            pos += size;
            previous = c;
        }
    }
}
