using Engine;
using Engine.Gui;
using Engine.Hosting;
using Engine.Rendering;
using EngineInput = Engine.Input.Input;

namespace PimoDebug;

/// <summary>
/// A debug plot of one or more series of numbers, as lines or grouped bars, in a window of the immediate-mode GUI
/// drawn with immediate lines and quads in screen pixels. Series take explicit points or a callback sampled every
/// frame. Each new graph window opens below the previous one. Nothing in the app places one; a scene may (its title
/// and y axis are then named after its object), and <see cref="Create(string, GraphStyle, int)"/> gives none.
/// </summary>
public sealed class Graph : ScriptComponent
{
    public const int DefaultMaxSamples = 500;

    private static int s_focusedWindowId;
    private static float s_nextWindowStartY;
    private static Material? s_lineMaterial;

    static Graph() => EngineRuntime.RegisterReset(static () => (s_focusedWindowId, s_nextWindowStartY, s_lineMaterial) = (0, 0f, null));

    private GUIStyle? m_WindowStyle;
    private Action<int>? m_WindowFunction;

    // The last plot: its vertices, and a batch (mode, colour, first vertex, count) per axis line and per series.
    private readonly List<Vector3> m_PlotVertices = new();
    private readonly List<PlotBatch> m_PlotBatches = new();

    /// <summary>One begin/end of immediate drawing: lines or quads in one colour.</summary>
    public readonly record struct PlotBatch(int Mode, Color32 Color, int Start, int Count);

    public int MaxSamples { get; private set; }

    public GraphFormatParams Format { get; private set; } = new("", "");

    public List<Series> SeriesList { get; private set; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The window in GUI coordinates; zero until the first GUI pass.</summary>
    public Rect GuiRect { get; set; }

    /// <summary>The plot area in screen pixels, origin at the bottom left.</summary>
    public Rect GraphRect { get; set; }

    /// <summary>The graph window clicked last (it draws in front).</summary>
    public static int FocusedWindowId => s_focusedWindowId;

    /// <summary>Where the next new graph window starts, from the top of the screen.</summary>
    public static float NextWindowStartY => s_nextWindowStartY;

    public int SeriesCount => SeriesList.Count;

    public int WindowId => GetHashCode();

    public float Z => WindowId == s_focusedWindowId ? 1f : 0f;

    public int BarSeriesCount => SeriesList.Count(s => s.Format.Style == GraphStyle.Bar);

    /// <summary>The vertices of the last plot (pixels, and the depth <see cref="Z"/>).</summary>
    public IReadOnlyList<Vector3> PlotVertices => m_PlotVertices;

    public IReadOnlyList<PlotBatch> PlotBatches => m_PlotBatches;

    /// <summary>Graphs come only from scene data in this edition: these give none.</summary>
    public static Graph? Create(string seriesName, GraphStyle style, int maxSamples) => null;

    public static Graph? Create(string seriesName, Func<float> sampleCallback, GraphStyle style, int maxSamples) => null;

    public static Graph? Create(string seriesName, Func<float> sampleCallback, Color color, GraphStyle style, int maxSamples) => null;

    public void Init(string title, string xAxisName, string yAxisName, int maxSamples)
    {
        if (IsInitialized) return;
        SeriesList = new();
        Format = new GraphFormatParams(title, xAxisName, yAxisName);
        MaxSamples = maxSamples;
        IsInitialized = true;
    }

    protected override void Start()
    {
        if (!IsInitialized) Init(sceneObject.name, "X", sceneObject.name, DefaultMaxSamples);
    }

    // ---------------------------------------------------------------- series

    public int AddSeries(string name, Func<float>? sampleCallback, Color color, GraphStyle style)
    {
        SeriesList.Add(new Series(new SeriesFormatParams(name, GraphFormatParams.ToColor32(color), style), sampleCallback));
        return SeriesList.Count - 1;
    }

    public int AddSeries(string name, GraphStyle style) => AddSeries(name, null, style);

    public int AddSeries(string name, Func<float>? sampleCallback, GraphStyle style)
    {
        SeriesList.Add(new Series(new SeriesFormatParams(name, Format.NextAutoColor(), style), sampleCallback));
        return SeriesList.Count - 1;
    }

    public int AddSeries(string name, Func<float>? sampleCallback, Color color) => AddSeries(name, sampleCallback, color, GraphStyle.Line);

    public void RemoveSeries(int index)
    {
        if (IsValid(index)) SeriesList.RemoveAt(index);
    }

    private bool IsValid(int index) => index >= 0 && index < SeriesList.Count;

    /// <summary>Appends a point; a series already holding <see cref="MaxSamples"/> drops its oldest first, so it keeps at most one more.</summary>
    public void AddPoint(int seriesIndex, Vector2 point)
    {
        if (!IsValid(seriesIndex)) return;
        var data = SeriesList[seriesIndex].Data;
        if (MaxSamples > 0 && data.Count >= MaxSamples) data.RemoveRange(0, data.Count - MaxSamples);
        data.Add(point);
    }

    public void AddPoint(int seriesIndex, float x, float y) => AddPoint(seriesIndex, new Vector2(x, y));

    /// <summary>A point at the app's running time.</summary>
    public void AddPoint(int seriesIndex, float y) => AddPoint(seriesIndex, new Vector2(Time.time, y));

    public void AddPoint(Vector2 point) => AddPoint(0, point);

    public void AddPoint(float x, float y) => AddPoint(0, new Vector2(x, y));

    public void AddPoint(float y) => AddPoint(0, y);

    public void SetYAxisRange(float min, float max)
    {
        Format.ManualYAxisRange = new Vector2(min, max);
        Format.UseManualYAxisRange = true;
    }

    public void SetAutoYAxisRange() => Format.UseManualYAxisRange = false;

    public SeriesFormatParams GetSeriesFormat(int index) => IsValid(index) ? SeriesList[index].Format : new SeriesFormatParams(null, default, GraphStyle.Line);

    public void SetSeriesFormat(int index, SeriesFormatParams format)
    {
        if (IsValid(index)) SeriesList[index].Format = format;
    }

    public void SetSeriesName(int index, string name)
    {
        if (IsValid(index)) SeriesList[index].Format = SeriesList[index].Format with { Name = name };
    }

    public void SetSeriesStyle(int index, GraphStyle style)
    {
        if (IsValid(index)) SeriesList[index].Format = SeriesList[index].Format with { Style = style };
    }

    public void SetSeriesColor(int index, Color color)
    {
        if (IsValid(index)) SeriesList[index].Format = SeriesList[index].Format with { PrimaryColor = GraphFormatParams.ToColor32(color) };
    }

    public void SetSeriesSampleCallback(int index, Func<float>? callback)
    {
        if (IsValid(index)) SeriesList[index].AutoSampleCallback = callback;
    }

    /// <summary>A 1 × 1 texture of one colour, without mip levels.</summary>
    public static Texture2D CreatePixelTexture(Color color)
    {
        var texture = new Texture2D(1, 1, TextureFormat.ARGB32, false);
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    // After every other per-frame update: each series with a callback takes a point at the running time.
    protected override void LateUpdate()
    {
        for (int i = 0; i < SeriesList.Count; i++)
            if (SeriesList[i].AutoSampleCallback is { } sample) AddPoint(i, new Vector2(Time.time, sample()));
    }

    // ---------------------------------------------------------------- the window

    protected override void OnGUI()
    {
        if (GuiRect.width == 0f)
        {
            GuiRect = new Rect(0, s_nextWindowStartY, Screen.width, 100);
            s_nextWindowStartY = Screen.height > 0 ? (s_nextWindowStartY + 100f) % Screen.height : 0f;
        }
        m_WindowStyle ??= new GUIStyle
        {
            name = "graph",
            background = new Color32(128, 128, 128, 64),
            hoverBackground = new Color32(128, 128, 128, 128),
            activeBackground = new Color32(128, 128, 128, 128),
            textColor = Color.white,
            fontSize = 13,
            rounding = 4f,
        };
        m_WindowFunction ??= WindowFunction;
        GuiRect = GUI.Window(WindowId, GuiRect, m_WindowFunction, Format.Title, m_WindowStyle);
        // The plot inside margins of 8 (18 at the top), in screen pixels from the bottom left.
        var scale = GUI.matrix.m00 > 0f ? GUI.matrix.m00 : 1f;
        var corner = new Vector2((GuiRect.xMin + 8f) * scale, (GuiRect.yMax - 8f) * scale);
        var size = new Vector2((GuiRect.width - 16f) * scale, (GuiRect.height - 26f) * scale);
        GraphRect = new Rect(corner.x, Screen.height - corner.y, size.x, size.y);
    }

    private void WindowFunction(int id)
    {
        if (Event.current.type != EventType.Repaint) return;
        if (EngineInput.GetMouseButtonDown(0))
        {
            var m = EngineInput.mousePosition;
            float s = GUI.matrix.m00 > 0f ? GUI.matrix.m00 : 1f;
            if (GuiRect.Contains(new Vector2(m.x / s, (Screen.height - m.y) / s))) s_focusedWindowId = id;
        }
        Render();
    }

    // ---------------------------------------------------------------- plotting

    /// <summary>Works the plot out into <see cref="PlotVertices"/> and <see cref="PlotBatches"/> (screen pixels).</summary>
    public void Plot()
    {
        m_PlotVertices.Clear();
        m_PlotBatches.Clear();
        var area = GraphRect;
        int bars = BarSeriesCount;
        int perSample = MaxSamples > 0 ? (int)MathF.Floor(area.width / MaxSamples) : 0;
        int pixelsPerDataPoint = Math.Max(perSample, (bars + 1) * 6);
        int visible = (int)MathF.Floor(area.width / pixelsPerDataPoint);
        var (min, max) = YRange(visible);
        float z = Z;
        float zeroY = area.yMin + (area.yMax - area.yMin) * Mathf.InverseLerp(min, max, 0f);

        Begin(GL.LINES, Format.XAxis.LineColor);
        m_PlotVertices.Add(new Vector3(area.xMin, zeroY, z));
        m_PlotVertices.Add(new Vector3(area.xMax, zeroY, z));
        End();
        Begin(GL.LINES, Format.YAxis.LineColor);
        m_PlotVertices.Add(new Vector3(area.xMin, area.yMin, z));
        m_PlotVertices.Add(new Vector3(area.xMin, area.yMax, z));
        End();

        int barWidth = pixelsPerDataPoint / (bars + 1);
        int barIndex = 0;
        foreach (var series in SeriesList)
        {
            float spanStart, spanEnd;
            if (series.Format.Style == GraphStyle.Bar)
            {
                spanStart = (barIndex + 0.5f) * barWidth;
                spanEnd = (barIndex + 1.5f) * barWidth;
                barIndex++;
            }
            else
            {
                spanStart = 0f;
                spanEnd = pixelsPerDataPoint;
            }
            PlotSeries(series, area, visible, pixelsPerDataPoint, min, max, spanStart, spanEnd, z);
        }
    }

    private (float min, float max) YRange(int visible)
    {
        float min, max;
        if (Format.UseManualYAxisRange)
        {
            (min, max) = (Format.ManualYAxisRange.x, Format.ManualYAxisRange.y);
        }
        else
        {
            (min, max) = (float.MaxValue, -float.MaxValue);
            foreach (var series in SeriesList)
            {
                var data = series.Data;
                for (int i = Math.Max(0, data.Count - visible); i < data.Count; i++)
                {
                    min = MathF.Min(min, data[i].y);
                    max = MathF.Max(max, data[i].y);
                }
            }
        }
        // The range always holds 0, so the x axis is always in the plot.
        if (min > 0f) min = 0f;
        else if (max < 0f) max = 0f;
        return (min, max);
    }

    private void PlotSeries(Series series, Rect area, int visible, int pixelsPerDataPoint, float min, float max, float spanStart, float spanEnd, float z)
    {
        var data = series.Data;
        int count = data.Count;
        if (count == 0) return;
        int shown = Math.Min(visible, count);
        float x0 = (int)area.xMax - pixelsPerDataPoint * shown;
        float Y(float v) => area.yMin + area.height * Mathf.Clamp01(Mathf.InverseLerp(min, max, v));
        switch (series.Format.Style)
        {
            case GraphStyle.Bar:
                {
                    Begin(GL.QUADS, series.Format.PrimaryColor);
                    float baseY = Y(0f);
                    for (int i = Math.Max(0, count - visible); i < count; i++)
                    {
                        float top = Y(data[i].y);
                        m_PlotVertices.Add(new Vector3(x0 + spanStart, top, z));
                        m_PlotVertices.Add(new Vector3(x0 + spanStart, baseY, z));
                        m_PlotVertices.Add(new Vector3(x0 + spanEnd, baseY, z));
                        m_PlotVertices.Add(new Vector3(x0 + spanEnd, top, z));
                        x0 += pixelsPerDataPoint;
                    }
                    End();
                    break;
                }
            case GraphStyle.Line:
                {
                    Begin(GL.LINES, series.Format.PrimaryColor);
                    float x = x0;
                    for (int i = Math.Max(1, count - visible); i < count; i++)
                    {
                        m_PlotVertices.Add(new Vector3(x, Y(data[i - 1].y), z));
                        m_PlotVertices.Add(new Vector3(x + pixelsPerDataPoint, Y(data[i].y), z));
                        x += pixelsPerDataPoint;
                    }
                    End();
                    break;
                }
        }
    }

    private int m_BatchStart, m_BatchMode;
    private Color32 m_BatchColor;

    private void Begin(int mode, Color32 color) => (m_BatchStart, m_BatchMode, m_BatchColor) = (m_PlotVertices.Count, mode, color);

    private void End() => m_PlotBatches.Add(new PlotBatch(m_BatchMode, m_BatchColor, m_BatchStart, m_PlotVertices.Count - m_BatchStart));

    private static Material LineMaterial
    {
        get
        {
            if (s_lineMaterial != null) return s_lineMaterial;
            var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Graph Lines", hideFlags = HideFlags.HideAndDontSave };
            material.SetInt("_SrcBlend", 5);
            material.SetInt("_DstBlend", 10);
            material.SetInt("_Cull", 0);
            return s_lineMaterial = material;
        }
    }

    /// <summary>Plots and draws the graph with immediate lines and quads in pixel coordinates.</summary>
    private void Render()
    {
        Plot();
        LineMaterial.SetPass(0);
        GL.PushMatrix();
        GL.LoadPixelMatrix();
        foreach (var batch in m_PlotBatches)
        {
            if (batch.Count == 0) continue;
            GL.Begin(batch.Mode);
            GL.Color(batch.Color);
            for (int i = batch.Start; i < batch.Start + batch.Count; i++) GL.Vertex(m_PlotVertices[i]);
            GL.End();
        }
        GL.PopMatrix();
    }
}
