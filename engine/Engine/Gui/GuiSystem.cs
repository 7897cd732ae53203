using Engine.Hosting;
using Engine.Rendering;
using ImGuiNET;

namespace Engine.Gui;

using Engine.Canvas;
using Engine.Input;
using V2 = System.Numerics.Vector2;

/// <summary>
/// Runs the OnGUI callbacks in the frame's GUI phase, after every camera and canvas: once to lay out (nothing
/// drawn), then once inside an ImGui frame that draws and takes input. ImGui is fed from the engine's input
/// (mouse, or the first touch; keys and typed text) and its draw lists are drawn as textured triangles through
/// the engine's graphics device, so the recording device sees and paints them without a window. Text is drawn
/// from ImGui font atlases of DejaVu Sans (regular and bold) built per pixel size.
/// </summary>
public sealed class GuiSystem : IEngineSystem
{
    private static bool s_installed;
    private static IntPtr s_context;
    private static Texture2D? s_fontTexture;
    private static Material? s_material;
    private static readonly Dictionary<(int size, bool bold), ImFontPtr> Fonts = new();
    private static readonly HashSet<(int size, bool bold)> Wanted = new();
    private static readonly Stack<Vector2> Origins = new();
    private static readonly Dictionary<int, (Rect given, Rect returned)> Windows = new();
    private static readonly Dictionary<uint, Vector2> Scrolls = new();
    private static readonly Stack<(Vector2 content, bool layout, bool viewSized)> ScrollStack = new();
    private static readonly List<StyledChar> Chars = new();

    internal static readonly GuiLayoutTree layout = new();

    /// <summary>True between the ImGui frame's start and its drawing: controls may be made.</summary>
    internal static bool inFrame { get; private set; }

    /// <summary>Pixels per GUI unit (the x scale of <see cref="GUI.matrix"/>).</summary>
    internal static float scale { get; private set; } = 1f;

    /// <summary>Draw calls the GUI made in the last frame.</summary>
    public static int drawCalls { get; private set; }

    private GuiSystem() { }

    public int Order => 0;

    /// <summary>Plugs the GUI phase into the frame loop (rendering does this when it is installed).</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        EngineRuntime.AddSystem(new GuiSystem());
    }

    public void OnReset()
    {
        s_installed = false;
        DestroyContext();
        GUI.ResetState();
        Windows.Clear();
        WindowLabels.Clear();
        Scrolls.Clear();
        NamedLabels.Clear();
        foreach (var labels in Labels) labels.Clear();
        s_nextName = null;
        s_scopeDepth = 0;
    }

    private static void DestroyContext()
    {
        if (s_context != IntPtr.Zero)
        {
            ImGui.DestroyContext(s_context);
            s_context = IntPtr.Zero;
        }
        Fonts.Clear();
        Wanted.Clear();
        if (s_fontTexture != null) EngineObject.Destroy(s_fontTexture);
        if (s_material != null) EngineObject.Destroy(s_material);
        s_fontTexture = null;
        s_material = null;
    }

    public void Gui()
    {
        drawCalls = 0;
        var callback = ScriptComponent.OnGuiCallback;
        if (callback.Count == 0) return;
        EnsureContext();
        var device = Graphics.device;
        int w = device.screenWidth, h = device.screenHeight;

        // The layout pass: what every GUILayout call wants.
        Event.current.type = EventType.Layout;
        layout.BeginLayoutPass();
        RunCallbacks(w, h);
        BuildWantedFonts();

        Feed(w, h);
        ImGui.NewFrame();
        inFrame = true;
        try
        {
            ImGui.SetNextWindowPos(V2.Zero);
            ImGui.SetNextWindowSize(new V2(w, h));
            ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, V2.Zero);
            ImGui.Begin("##Pimo GUI", ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoBackground | ImGuiWindowFlags.NoMove
                | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoBringToFrontOnFocus | ImGuiWindowFlags.NoScrollWithMouse
                | ImGuiWindowFlags.NoFocusOnAppearing);
            ImGui.PopStyleVar();
            Event.current.type = EventType.Repaint;
            layout.BeginDrawPass();
            RunCallbacks(w, h);
            ImGui.End();
        }
        finally
        {
            inFrame = false;
            ImGui.Render();
        }
        Submit(ImGui.GetDrawData(), w, h);
    }

    private static void RunCallbacks(int w, int h)
    {
        foreach (var c in ScriptComponent.OnGuiCallback)
        {
            GUI.ResetState();
            scale = 1f;
            Origins.Clear();
            Origins.Push(Vector2.zero);
            layout.BeginRoot(new Rect(0, 0, w, h));
            // Each script's controls are numbered in a scope of its own: one script's controls never move another's.
            s_nextName = null;
            if (inFrame) BeginScope(ScopeKind.Script, c.GetInstanceID());
            try
            {
                c.InvokeOnGUI();
            }
            catch (Exception e)
            {
                Debug.LogException(e, c);
            }
            finally
            {
                if (inFrame) EndScopesTo(0);
                layout.EndRoot();
            }
        }
        GUI.ResetState();
    }

    // ---------------------------------------------------------------- context, fonts and input

    private static unsafe void EnsureContext()
    {
        if (s_context != IntPtr.Zero)
        {
            ImGui.SetCurrentContext(s_context);
            return;
        }
        s_context = ImGui.CreateContext();
        ImGui.SetCurrentContext(s_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null;   // no settings file beside the program
        io.NativePtr->LogFilename = null;
        io.ConfigFlags |= ImGuiConfigFlags.NoMouseCursorChange;
        var style = ImGui.GetStyle();
        style.WindowRounding = 12f;
        style.FrameRounding = 6f;
        style.GrabRounding = 6f;
        style.WindowBorderSize = 0f;
        style.FrameBorderSize = 0f;
        style.GrabMinSize = 18f;
        style.Colors[(int)ImGuiCol.ScrollbarBg] = new System.Numerics.Vector4(0, 0, 0, 0.05f);
        style.Colors[(int)ImGuiCol.ScrollbarGrab] = new System.Numerics.Vector4(0.55f, 0.4f, 0.85f, 0.6f);
        style.Colors[(int)ImGuiCol.ScrollbarGrabHovered] = new System.Numerics.Vector4(0.55f, 0.4f, 0.85f, 0.8f);
        style.Colors[(int)ImGuiCol.ScrollbarGrabActive] = new System.Numerics.Vector4(0.55f, 0.4f, 0.85f, 1f);
        style.Colors[(int)ImGuiCol.TextSelectedBg] = new System.Numerics.Vector4(0.66f, 0.81f, 1f, 0.75f);
        Wanted.Add((16, false));
        BuildWantedFonts();
    }

    private static ImFontPtr FontFor(GUIStyle style) => FontFor(style.fontSize, style.fontStyle == FontStyle.Bold);

    private static ImFontPtr FontFor(int fontSize, bool bold)
    {
        int px = Math.Clamp((int)MathF.Round(fontSize * scale), 6, 200);
        var key = (px, bold);
        if (Fonts.TryGetValue(key, out var f)) return f;
        if (!inFrame && s_context != IntPtr.Zero)
        {
            Wanted.Add(key);
            BuildWantedFonts();
            return Fonts[key];
        }
        // Inside a frame the atlas cannot change: the nearest size stands in until the next frame.
        Wanted.Add(key);
        var best = Fonts.First();
        foreach (var kv in Fonts)
            if (Math.Abs(kv.Key.size - px) < Math.Abs(best.Key.size - px) || (kv.Key.size == best.Key.size && kv.Key.bold == key.Item2)) best = kv;
        return best.Value;
    }

    private static bool MissingFonts()
    {
        foreach (var key in Wanted)
            if (!Fonts.ContainsKey(key)) return true;
        return false;
    }

    private static unsafe void BuildWantedFonts()
    {
        if (!MissingFonts()) return;
        var atlas = ImGui.GetIO().Fonts;
        var font = Font.defaultFont;
        foreach (var key in Wanted)
        {
            if (Fonts.ContainsKey(key)) continue;
            var config = ImGuiNative.ImFontConfig_ImFontConfig();
            config->OversampleH = 2;
            config->OversampleV = 1;
            config->SizePixels = key.size;
            var path = key.bold ? font.boldPath ?? font.regularPath : font.regularPath;
            Fonts[key] = path != null
                ? atlas.AddFontFromFileTTF(path, key.size, config, Font.GlyphRanges())
                : atlas.AddFontDefault(config);
            ImGuiNative.ImFontConfig_destroy(config);
        }
        atlas.ClearTexData();
        if (!atlas.Build()) throw new InvalidOperationException("The GUI's font atlas could not be built.");
        atlas.GetTexDataAsRGBA32(out IntPtr pixels, out int w, out int h);
        var data = new Color32[w * h];
        var src = (uint*)pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint c = src[y * w + x];
                data[(h - 1 - y) * w + x] = new Color32((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            }
        if (s_fontTexture == null || s_fontTexture.width != w || s_fontTexture.height != h)
        {
            if (s_fontTexture != null) EngineObject.Destroy(s_fontTexture);
            s_fontTexture = new Texture2D(w, h) { name = "GUI glyphs", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        }
        s_fontTexture.SetPixels32(data);
        s_fontTexture.Apply(false);
        atlas.SetTexID(new IntPtr(1));
        s_material ??= new Material(Shader.Get(Shader.Names.Sprite)) { name = "GUI" };
        s_material.mainTexture = s_fontTexture;
    }

    private static readonly (KeyCode code, ImGuiKey key)[] Keys =
    [
        (KeyCode.Backspace, ImGuiKey.Backspace), (KeyCode.Delete, ImGuiKey.Delete), (KeyCode.LeftArrow, ImGuiKey.LeftArrow),
        (KeyCode.RightArrow, ImGuiKey.RightArrow), (KeyCode.UpArrow, ImGuiKey.UpArrow), (KeyCode.DownArrow, ImGuiKey.DownArrow),
        (KeyCode.Home, ImGuiKey.Home), (KeyCode.End, ImGuiKey.End), (KeyCode.Return, ImGuiKey.Enter),
        (KeyCode.KeypadEnter, ImGuiKey.KeypadEnter), (KeyCode.Escape, ImGuiKey.Escape), (KeyCode.Tab, ImGuiKey.Tab),
        (KeyCode.LeftShift, ImGuiKey.LeftShift), (KeyCode.RightShift, ImGuiKey.RightShift), (KeyCode.LeftControl, ImGuiKey.LeftCtrl),
        (KeyCode.RightControl, ImGuiKey.RightCtrl), (KeyCode.A, ImGuiKey.A), (KeyCode.C, ImGuiKey.C), (KeyCode.V, ImGuiKey.V),
        (KeyCode.X, ImGuiKey.X),
    ];

    private static void Feed(int w, int h)
    {
        var io = ImGui.GetIO();
        io.DisplaySize = new V2(w, h);
        io.DisplayFramebufferScale = V2.One;
        io.DeltaTime = Time.unscaledDeltaTime > 0 ? Time.unscaledDeltaTime : 1f / 60f;
        var mouse = Engine.Input.Input.mousePosition;
        io.AddMousePosEvent(mouse.x, h - mouse.y);
        io.AddMouseButtonEvent(0, Engine.Input.Input.GetMouseButton(0));
        io.AddMouseButtonEvent(1, Engine.Input.Input.GetMouseButton(1));
        var wheel = Engine.Input.Input.mouseScrollDelta;
        if (wheel != Vector2.zero) io.AddMouseWheelEvent(wheel.x, wheel.y);
        foreach (var (code, key) in Keys) io.AddKeyEvent(key, Engine.Input.Input.GetKey(code));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, Engine.Input.Input.GetKey(KeyCode.LeftControl) || Engine.Input.Input.GetKey(KeyCode.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, Engine.Input.Input.GetKey(KeyCode.LeftShift) || Engine.Input.Input.GetKey(KeyCode.RightShift));
        var typed = Engine.Input.Input.inputString;
        if (typed.Length > 0) io.AddInputCharactersUTF8(typed);
    }

    // ---------------------------------------------------------------- drawing the draw lists

    private const int MaxDrawVertices = 65535 - 65535 % 3;

    // Vertices waiting to be drawn together: consecutive commands whose clip rectangle cuts nothing of them.
    private static readonly List<ImmediateVertex> Pending = new();
    private static int s_draws;

    private static unsafe void Submit(ImDrawDataPtr data, int w, int h)
    {
        if (s_material == null || data.CmdListsCount == 0) return;
        var projection = Matrix4x4.Ortho(0, w, h, 0, -1f, 1f);
        s_draws = 0;
        Pending.Clear();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vtx = (ImDrawVert*)list.VtxBuffer.Data;
            var idx = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                var clip = cmd.ClipRect;
                int x0 = Math.Max(0, (int)clip.X), y0 = Math.Max(0, (int)clip.Y);
                int x1 = Math.Min(w, (int)MathF.Ceiling(clip.Z)), y1 = Math.Min(h, (int)MathF.Ceiling(clip.W));
                if (x1 <= x0 || y1 <= y0) continue;
                // Does the clip rectangle cut anything? If not, the command joins its unclipped neighbours.
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (uint i = 0; i < cmd.ElemCount; i++)
                {
                    var p = vtx[cmd.VtxOffset + idx[cmd.IdxOffset + i]].pos;
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                    minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                }
                bool cuts = minX < clip.X - 0.5f || minY < clip.Y - 0.5f || maxX > clip.Z + 0.5f || maxY > clip.W + 0.5f;
                if (cuts || Pending.Count + cmd.ElemCount > MaxDrawVertices) Flush(projection, null);
                for (uint start = 0; start < cmd.ElemCount; start += MaxDrawVertices)
                {
                    uint count = Math.Min(cmd.ElemCount - start, MaxDrawVertices);
                    for (uint i = 0; i < count; i++)
                    {
                        var v = vtx[cmd.VtxOffset + idx[cmd.IdxOffset + start + i]];
                        uint col = v.col;
                        Pending.Add(new ImmediateVertex(new Vector3(v.pos.X, v.pos.Y, 0f),
                            new Color32((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24)), new Vector2(v.uv.X, 1f - v.uv.Y)));
                    }
                    if (cuts || start + count < cmd.ElemCount) Flush(projection, cuts ? new PixelRect(x0, h - y1, x1 - x0, y1 - y0) : null);
                }
            }
        }
        Flush(projection, null);
    }

    private static void Flush(Matrix4x4 projection, PixelRect? scissor)
    {
        if (Pending.Count == 0) return;
        var vertices = Vertices(s_draws, Pending.Count);
        Pending.CopyTo(vertices);
        Pending.Clear();
        Graphics.device.DrawImmediate(new ImmediateDraw
        {
            target = null,
            projection = projection,
            modelView = Matrix4x4.identity,
            material = s_material!,
            mode = PrimitiveMode.Triangles,
            vertices = vertices,
            scissor = scissor,
        });
        s_draws++;
        drawCalls++;
    }

    // The vertex arrays of the last frame's draws, reused while a draw keeps its length (the devices copy them at once).
    private static readonly List<ImmediateVertex[]> VertexArrays = new();

    private static ImmediateVertex[] Vertices(int draw, int count)
    {
        while (VertexArrays.Count <= draw) VertexArrays.Add([]);
        if (VertexArrays[draw].Length != count) VertexArrays[draw] = new ImmediateVertex[count];
        return VertexArrays[draw];
    }

    // ---------------------------------------------------------------- helpers for the controls

    /// <summary>The kinds of controls that take input (and areas); each kind is numbered apart in its scope.</summary>
    internal enum ControlKind { Button, Toggle, TextField, Slider, ScrollView, Area }

    private enum ScopeKind { Script, Window, Area, ScrollView }

    private const int ControlKinds = 6;
    private static readonly string[] KindLetters = ["b", "t", "f", "s", "v", "a"];

    // Open scopes, innermost last: their kind, whether they put an id on ImGui's stack, and the number of controls of
    // each kind made in them so far this frame. The arrays are kept from frame to frame.
    private static readonly List<(ScopeKind kind, bool pushedId, int[] counts)> Scopes = new();
    private static int s_scopeDepth;

    // The hidden ImGui labels of the controls ("##f0", the first text field of a scope), made once each, and those
    // of named controls: a steady GUI allocates no text for them.
    private static readonly List<string>[] Labels = [[], [], [], [], [], []];
    private static readonly Dictionary<string, string> NamedLabels = new(StringComparer.Ordinal);
    private static string? s_nextName;

    /// <summary>
    /// Opens a scope of ids. Scripts and areas put their own id on ImGui's stack (a script's instance id; an area its
    /// number among the areas of its scope); windows and scroll views are ImGui windows, whose stacks start afresh.
    /// </summary>
    private static void BeginScope(ScopeKind kind, int? id)
    {
        if (id is { } pushed) ImGui.PushID(pushed);
        if (Scopes.Count == s_scopeDepth) Scopes.Add((kind, false, new int[ControlKinds]));
        var counts = Scopes[s_scopeDepth].counts;
        Array.Clear(counts);
        Scopes[s_scopeDepth++] = (kind, id.HasValue, counts);
    }

    /// <summary>Closes the scopes opened since <paramref name="depth"/>, those a script left open included.</summary>
    private static void EndScopesTo(int depth)
    {
        while (s_scopeDepth > depth)
        {
            var scope = Scopes[--s_scopeDepth];
            if (scope.pushedId) ImGui.PopID();
        }
    }

    internal static void BeginAreaScope()
    {
        if (!inFrame || s_scopeDepth == 0) return;
        int number = Scopes[s_scopeDepth - 1].counts[(int)ControlKind.Area]++;
        BeginScope(ScopeKind.Area, number);
    }

    internal static void EndAreaScope()
    {
        if (!inFrame || s_scopeDepth == 0 || Scopes[s_scopeDepth - 1].kind != ScopeKind.Area) return;
        EndScopesTo(s_scopeDepth - 1);
    }

    internal static void NameNextControl(string name)
    {
        if (inFrame && Event.current.type == EventType.Repaint) s_nextName = name;
    }

    /// <summary>The ImGui label of the next control of a kind: its name if one was given, else its kind and number in its scope.</summary>
    internal static string NextId(ControlKind kind)
    {
        if (s_nextName is { } name)
        {
            s_nextName = null;
            if (!NamedLabels.TryGetValue(name, out var named)) NamedLabels[name] = named = "##=" + name;
            return named;
        }
        int number = s_scopeDepth > 0 ? Scopes[s_scopeDepth - 1].counts[(int)kind]++ : 0;
        var labels = Labels[(int)kind];
        while (labels.Count <= number)
            labels.Add("##" + KindLetters[(int)kind] + labels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return labels[number];
    }

    /// <summary>A rectangle in GUI units (relative to the current window or scroll view) in screen pixels, top-left origin.</summary>
    internal static Rect ToScreen(Rect r)
    {
        var o = Origins.Count > 0 ? Origins.Peek() : Vector2.zero;
        var m = GUI.matrix;
        scale = m.m00 > 0 ? m.m00 : 1f;
        var a = m.MultiplyPoint3x4(new Vector3(r.x + o.x, r.y + o.y, 0));
        var b = m.MultiplyPoint3x4(new Vector3(r.xMax + o.x, r.yMax + o.y, 0));
        return Rect.MinMaxRect(a.x, a.y, b.x, b.y);
    }

    private static Vector2 ToUnits(V2 screen)
    {
        float s = GUI.matrix.m00 > 0 ? GUI.matrix.m00 : 1f;
        return new Vector2((screen.X - GUI.matrix.m03) / s, (screen.Y - GUI.matrix.m13) / s);
    }

    internal static float LineHeight(GUIStyle style) => FontFor(style).FontSize;

    /// <summary>The size of text in a style (padding included), in GUI units.</summary>
    internal static Vector2 Measure(string text, GUIStyle style)
    {
        if (s_context == IntPtr.Zero) return new Vector2(style.padding.horizontal, style.padding.vertical);
        scale = GUI.matrix.m00 > 0 ? GUI.matrix.m00 : 1f;
        s_regular = FontFor(style.fontSize, false);
        s_bold = FontFor(style.fontSize, true);
        RichText.Parse(text ?? "", style.richText, new Color32(255, 255, 255, 255), style.fontStyle == FontStyle.Bold, Chars);
        float width = 0f, line = 0f;
        int lines = 1;
        foreach (var c in Chars)
        {
            if (c.c == '\n') { lines++; line = 0f; continue; }
            line += Advance(c);
            width = MathF.Max(width, line);
        }
        float lineHeight = LineHeight(style);
        return new Vector2(width / scale + style.padding.horizontal, lines * lineHeight / scale + style.padding.vertical);
    }

    private static ImFontPtr s_regular, s_bold;
    private static readonly List<(int start, int end, float width)> Lines = new();
    private static readonly System.Text.StringBuilder Run = new();

    private static float Advance(StyledChar c) => (c.bold ? s_bold : s_regular).GetCharAdvance(c.c);

    private static uint Pack(Color c)
    {
        Color32 k = c;
        return (uint)(k.r | (k.g << 8) | (k.b << 16) | (k.a << 24));
    }

    private static ImDrawListPtr DrawList() => GUI.drawOnTop ? ImGui.GetForegroundDrawList() : ImGui.GetWindowDrawList();

    internal static void Fill(Rect r, Color colour, float rounding)
    {
        var c = colour * GUI.color * GUI.backgroundColor;
        if (c.a <= 0f) return;
        DrawList().AddRectFilled(new V2(r.x, r.y), new V2(r.xMax, r.yMax), Pack(c), rounding * scale);
    }

    /// <summary>
    /// Draws (rich) text in a screen rectangle, aligned by the style (or <paramref name="alignment"/>) inside its padding
    /// (or none), clipped to the rectangle.
    /// </summary>
    internal static void DrawText(Rect r, string text, GUIStyle style, bool enabled, TextAnchor? alignment = null, bool padded = true)
    {
        if (text.Length == 0) return;
        var colour = style.textColor * GUI.color * GUI.contentColor;
        if (!enabled) colour.a *= 0.5f;
        var regular = FontFor(style.fontSize, false);
        var bold = FontFor(style.fontSize, true);
        (s_regular, s_bold) = (regular, bold);
        RichText.Parse(text, style.richText, (Color32)colour, style.fontStyle == FontStyle.Bold, Chars);
        float px = regular.FontSize;
        var padding = padded ? style.padding : default;
        var inner = new Rect(r.x + padding.left * scale, r.y + padding.top * scale,
            r.width - padding.horizontal * scale, r.height - padding.vertical * scale);

        // Lines: explicit breaks, and word wrapping at the inner width when the style wraps.
        var lines = Lines;
        lines.Clear();
        int s0 = 0, lastSpace = -1;
        float wLine = 0f, wAtSpace = 0f;
        for (int i = 0; i < Chars.Count; i++)
        {
            var c = Chars[i];
            if (c.c == '\n') { lines.Add((s0, i, wLine)); s0 = i + 1; wLine = 0f; lastSpace = -1; continue; }
            float a = Advance(c);
            if (style.wordWrap && wLine + a > inner.width && i > s0 && c.c != ' ')
            {
                if (lastSpace > s0) { lines.Add((s0, lastSpace, wAtSpace)); wLine -= wAtSpace + Advance(Chars[lastSpace]); s0 = lastSpace + 1; }
                else { lines.Add((s0, i, wLine)); s0 = i; wLine = 0f; }
                lastSpace = -1;
            }
            if (c.c == ' ') { lastSpace = i; wAtSpace = wLine; }
            wLine += a;
        }
        lines.Add((s0, Chars.Count, wLine));

        var anchor = alignment ?? style.alignment;
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float total = lines.Count * px;
        float y = row switch { 0 => inner.y, 1 => inner.y + (inner.height - total) / 2f, _ => inner.yMax - total };
        var draw = DrawList();
        // Clip only text that does not fit: every clip rectangle would cost a draw call of its own.
        float widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, l.width);
        bool clip = widest > r.width + 0.5f || total > r.height + 0.5f;
        if (clip) draw.PushClipRect(new V2(r.x, r.y), new V2(r.xMax, r.yMax), true);
        var run = Run;
        foreach (var (start, end, width) in lines)
        {
            float x = column switch { 0 => inner.x, 1 => inner.x + (inner.width - width) / 2f, _ => inner.xMax - width };
            x = MathF.Round(x);
            int i = start;
            while (i < end)
            {
                var first = Chars[i];
                run.Clear();
                float runWidth = 0f;
                while (i < end && Chars[i].bold == first.bold && Chars[i].color.Equals(first.color))
                {
                    run.Append(Chars[i].c);
                    runWidth += Advance(Chars[i]);
                    i++;
                }
                AddText(draw, first.bold ? bold : regular, px, new V2(x, MathF.Round(y)), Pack(first.color), run);
                x += runWidth;
            }
            y += px;
        }
        if (clip) draw.PopClipRect();
    }

    // A run's characters as UTF-8 on the stack (on the heap only past a long line): drawing text makes no string.
    private static unsafe void AddText(ImDrawListPtr draw, ImFontPtr font, float size, V2 at, uint colour, System.Text.StringBuilder run)
    {
        int chars = run.Length;
        if (chars == 0) return;
        Span<char> text = chars <= 512 ? stackalloc char[chars] : new char[chars];
        run.CopyTo(0, text, chars);
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(chars);
        Span<byte> utf8 = most <= 2048 ? stackalloc byte[most] : new byte[most];
        int length = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        fixed (byte* begin = utf8)
            ImGuiNative.ImDrawList_AddText_FontPtr(draw.NativePtr, font.NativePtr, size, at, colour, begin, begin + length, 0f, null);
    }

    /// <summary>
    /// Sets up one ImGui control at a screen rectangle in a style: place, font, colours, enabled. A chosen control
    /// (a grid's chosen cell) shows the style's active fill, hovered or not.
    /// </summary>
    internal static ControlScope Control(GUIStyle style, Rect r, bool chosen = false)
    {
        ImGui.SetCursorScreenPos(new V2(r.x, r.y));
        ImGui.PushFont(FontFor(style));
        var tint = GUI.color * GUI.backgroundColor;
        uint active = Pack(style.activeBackground * tint);
        uint bg = chosen ? active : Pack(style.background * tint), hover = chosen ? active : Pack(style.hoverBackground * tint);
        ImGui.PushStyleColor(ImGuiCol.Button, bg);
        ImGui.PushStyleColor(ImGuiCol.ButtonHovered, hover);
        ImGui.PushStyleColor(ImGuiCol.ButtonActive, active);
        ImGui.PushStyleColor(ImGuiCol.FrameBg, bg);
        ImGui.PushStyleColor(ImGuiCol.FrameBgHovered, hover);
        ImGui.PushStyleColor(ImGuiCol.FrameBgActive, bg);
        ImGui.PushStyleColor(ImGuiCol.CheckMark, active);
        ImGui.PushStyleColor(ImGuiCol.SliderGrab, active);
        ImGui.PushStyleColor(ImGuiCol.SliderGrabActive, active);
        ImGui.PushStyleColor(ImGuiCol.Text, Pack(style.textColor * GUI.color * GUI.contentColor));
        ImGui.PushStyleVar(ImGuiStyleVar.FrameRounding, style.rounding * scale);
        bool disabled = !GUI.enabled;
        if (disabled) ImGui.BeginDisabled();
        return new ControlScope(disabled);
    }

    internal readonly struct ControlScope(bool disabled) : IDisposable
    {
        public void Dispose()
        {
            if (disabled) ImGui.EndDisabled();
            ImGui.PopStyleVar();
            ImGui.PopStyleColor(10);
            ImGui.PopFont();
        }
    }

    // ---------------------------------------------------------------- windows and scroll views

    internal static Rect Window(int id, Rect rect, Action<int> func, string title, GUIStyle style, bool layout = false)
    {
        if (!inFrame)
        {
            // Layout pass: the client area's contents, in window coordinates.
            float bar = s_context != IntPtr.Zero ? LineHeight(style) / scale + 8f : 24f;
            GuiSystem.layout.BeginRoot(new Rect(style.padding.left, bar + style.padding.top, rect.width - style.padding.horizontal,
                rect.height - bar - style.padding.vertical));
            Origins.Push(Vector2.zero);
            try { func(id); }
            finally { Origins.Pop(); GuiSystem.layout.EndRoot(); }
            return rect;
        }
        var screen = ToScreen(rect);
        bool moved = !Windows.TryGetValue(id, out var known) || known.returned != rect;
        if (moved) ImGui.SetNextWindowPos(new V2(screen.x, screen.y), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new V2(screen.width, screen.height), ImGuiCond.Always);
        ImGui.PushFont(FontFor(style));
        ImGui.PushStyleColor(ImGuiCol.WindowBg, Pack(style.background * GUI.color * GUI.backgroundColor));
        ImGui.PushStyleColor(ImGuiCol.TitleBg, Pack(style.hoverBackground * GUI.color * GUI.backgroundColor));
        ImGui.PushStyleColor(ImGuiCol.TitleBgActive, Pack(style.activeBackground * GUI.color * GUI.backgroundColor));
        ImGui.PushStyleColor(ImGuiCol.Text, Pack(style.textColor * GUI.color * GUI.contentColor));
        ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, V2.Zero);
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new V2(10f * scale, 4f * scale));
        ImGui.Begin(WindowLabel(id, title), ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse | ImGuiWindowFlags.NoSavedSettings
            | ImGuiWindowFlags.NoScrollbar | ImGuiWindowFlags.NoScrollWithMouse);
        ImGui.PopStyleVar(2);
        ImGui.PopStyleColor(4);
        ImGui.PopFont();
        var pos = ImGui.GetWindowPos();
        float titleBar = ImGui.GetFrameHeight() / scale;
        var origin = ToUnits(pos);
        var result = new Rect(origin.x, origin.y, rect.width, rect.height);
        Origins.Push(origin);
        GuiSystem.layout.BeginRoot(new Rect(style.padding.left, titleBar + style.padding.top, rect.width - style.padding.horizontal,
            rect.height - titleBar - style.padding.vertical));
        int depth = s_scopeDepth;
        BeginScope(ScopeKind.Window, null);
        try { func(id); }
        finally
        {
            EndScopesTo(depth);
            GuiSystem.layout.EndRoot();
            Origins.Pop();
            ImGui.End();
        }
        Windows[id] = (rect, result);
        return result;
    }

    // The ImGui name of each window ("title###window7": the title shown, the id kept), made again only when its title changes.
    private static readonly Dictionary<int, (string title, string label)> WindowLabels = new();

    private static string WindowLabel(int id, string title)
    {
        if (WindowLabels.TryGetValue(id, out var known) && string.Equals(known.title, title, StringComparison.Ordinal)) return known.label;
        string label = title + "###window" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        WindowLabels[id] = (title, label);
        return label;
    }

    internal static Vector2 BeginScrollView(Rect position, Vector2 scroll, Vector2 contentSize, bool layout)
    {
        if (!inFrame)
        {
            if (layout) GuiSystem.layout.BeginRoot(default, growsWithContent: true);
            Origins.Push(Vector2.zero);
            ScrollStack.Push((contentSize, layout, !layout));
            return scroll;
        }
        var id = NextId(ControlKind.ScrollView);
        uint key = ImGui.GetID(id);
        var screen = ToScreen(position);
        ImGui.SetCursorScreenPos(new V2(screen.x, screen.y));
        if (!Scrolls.TryGetValue(key, out var last) || last != scroll) ImGui.SetNextWindowScroll(new V2(scroll.x * scale, scroll.y * scale));
        ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, V2.Zero);
        ImGui.PushStyleColor(ImGuiCol.ChildBg, 0u);
        ImGui.BeginChild(id, new V2(screen.width, screen.height), false, layout ? ImGuiWindowFlags.None : ImGuiWindowFlags.HorizontalScrollbar);
        ImGui.PopStyleColor();
        ImGui.PopStyleVar();
        var now = new Vector2(ImGui.GetScrollX() / scale, ImGui.GetScrollY() / scale);
        Scrolls[key] = now;
        var origin = ToUnits(ImGui.GetCursorScreenPos());
        Origins.Push(origin);
        float bar = ImGui.GetStyle().ScrollbarSize / scale;
        var content = contentSize;
        if (layout)
        {
            var root = GuiSystem.layout.BeginRoot(new Rect(0, 0, position.width - bar, position.height), growsWithContent: true);
            content = new Vector2(position.width - bar, root.rect.height);
        }
        ScrollStack.Push((content, layout, !layout));
        // The view's controls are numbered in a scope of its own (a child window, whose id stack starts afresh).
        BeginScope(ScopeKind.ScrollView, null);
        return now;
    }

    internal static void EndScrollView(bool layout)
    {
        if (ScrollStack.Count == 0)
        {
            Debug.LogError("EndScrollView without a matching BeginScrollView.");
            return;
        }
        var (content, wasLayout, _) = ScrollStack.Pop();
        if (wasLayout) GuiSystem.layout.EndRoot();
        Origins.Pop();
        if (!inFrame) return;
        int view = s_scopeDepth;
        while (view > 0 && Scopes[view - 1].kind != ScopeKind.ScrollView) view--;
        if (view > 0) EndScopesTo(view - 1);
        // The content's size lets the child window scroll as far as the content reaches.
        ImGui.SetCursorPos(V2.Zero);
        ImGui.Dummy(new V2(MathF.Max(1f, content.x * scale), MathF.Max(1f, content.y * scale)));
        ImGui.EndChild();
    }
}
