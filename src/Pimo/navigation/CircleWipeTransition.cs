/*
 * Covers or uncovers the screen with a coloured fill whose round hole shrinks to or grows from a
 * focus point. Run advances a clock, starts the sound after the delay and hands eased progress to
 * ShowShape, which rewrites the mesh through UpdateMesh and then the colours and positions through
 * UpdateFillRenderer. The arrays, the mesh and the property block are static, so wipes share them
 * and the last update decides the shape. Init must find the camera and fill first; Start, Run and
 * UpdateFillRenderer call it themselves. The scene callbacks switch the wipe and the scene content
 * around the run.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using PimoAudio;
using PimoCore.Resources;
using PimoEasing;

namespace PimoNavigation;

/// <summary>
/// Closes the screen with a circular iris and opens it again. The fill is one mesh, rebuilt every frame: a square
/// around the focus with a circular hole, shrinking to the focus as an out transition and growing from it as an in
/// transition. A sound can go with each direction, pitched to fit the duration when asked.
/// </summary>
public class CircleWipeTransition : SceneTransition
{
    /// <summary>The packaged wipe template.</summary>
    public const string TemplateGuid = "b93d7f19fc40044f4b753e86bc77755f";

    /// <summary>The wipe's shader; it reads "_Color", "_ColorMin", "_ColorMax", "_Position", "_PositionMin", "_PositionMax".</summary>
    public const string ShaderName = "Pimo/Navigation/Circle Wipe";

    public const int _Resolution = 90;
    /// <summary>
    /// Four corners of the outer square (indices 0 to 3) plus 90 ring points (indices 4 to 93).
    /// </summary>
    public const int _VertexCount = 94;
    /// <summary>
    /// Three indices for each of 4 bridging and 90 ring triangles: 94 × 3 = 282. A new resolution
    /// also needs new counts here and new fixed indices in UpdateMesh.
    /// </summary>
    public const int _TriangleCount = 282;

    private static readonly Vector3[] Vertices = new Vector3[_VertexCount];
    private static readonly int[] Triangles = new int[_TriangleCount];
    private static Mesh? s_mesh;
    private static MaterialPropertyBlock? s_block;

    static CircleWipeTransition() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world builds the wipe's mesh and block again.</summary>
    private static void Forget()
    {
        // The vertex and index arrays can stay, because UpdateMesh overwrites every entry before
        // it uploads them.
        s_mesh = null;
        s_block = null;
    }

    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int ColorMinId = Shader.PropertyToID("_ColorMin");
    private static readonly int ColorMaxId = Shader.PropertyToID("_ColorMax");
    private static readonly int PositionId = Shader.PropertyToID("_Position");
    private static readonly int PositionMinId = Shader.PropertyToID("_PositionMin");
    private static readonly int PositionMaxId = Shader.PropertyToID("_PositionMax");

    /// <summary>Two colours from HTML texts ("#rrggbb", opaque).</summary>
    public readonly struct Swatch
    {
        public Swatch(string light, string dark)
        {
            LightColor = Parse(light);
            DarkColor = Parse(dark);
        }

        public Color LightColor { get; }
        public Color DarkColor { get; }

        /// <summary>
        /// Replaces any alpha in the text with 1, and throws on unreadable text instead of falling
        /// back to a default colour.
        /// </summary>
        private static Color Parse(string html) =>
            ColorUtility.TryParseHtmlString(html, out var c) ? new Color(c.r, c.g, c.b, 1f) : throw new FormatException($"\"{html}\" is not an HTML colour.");
    }

    public event SceneTransitionEventHandler? WillTransitionIn;
    public event SceneTransitionEventHandler? WillTransitionOut;

    [SerializeField] private AudioClip? m_AudioClipIn;
    [SerializeField] private AudioClip? m_AudioClipOut;
#pragma warning disable CS0649 // set from the template's data
    [SerializeField] private Transform? m_CameraTransform;
    [SerializeField] private Transform? m_FillTransform;
#pragma warning restore CS0649
    [SerializeField] private bool m_ScalePitchWithDuration;

    private Camera? m_Camera;
    private bool m_IsInitialized;
    private MeshFilter? m_FillFilter;
    private Renderer? m_FillRenderer;
    private float m_Delay;
    private Vector2 m_Focus;

    public static Mesh Mesh
    {
        get
        {
            // Before the first UpdateMesh every index is 0, so the triangles have no area and the
            // new mesh shows nothing.
            if (s_mesh != null) return s_mesh;
            s_mesh = new Mesh { name = "CircleWipe" };
            s_mesh.MarkDynamic();
            s_mesh.vertices = Vertices;
            s_mesh.triangles = Triangles;
            return s_mesh;
        }
    }

    public static MaterialPropertyBlock Block => s_block ??= new MaterialPropertyBlock();

    /// <summary>A wipe made from the packaged template; none when the template is not an object.</summary>
    public static CircleWipeTransition? Create()
    {
        var request = ResourceReferenceLoader.Load<SceneObject>(ResourceReferenceGuidUtil.GetResourceReference(TemplateGuid));
        if (request.asset is not SceneObject template)
        {
            throw new InvalidOperationException($"The circle wipe template {TemplateGuid} cannot be loaded: {request.error ?? "it is not an object template"}.");
        }
        return Instantiate(template).GetComponent<CircleWipeTransition>();
    }

    /// <summary>The circle's centre in the wipe camera's viewport (0 to 1 across and up).</summary>
    public Vector2 Focus
    {
        set => m_Focus = value;
    }

    /// <summary>Seconds from the start of the run before the wipe moves and its sound may start.</summary>
    public float Delay
    {
        get => m_Delay;
        set => m_Delay = value;
    }

    public AudioClip? AudioClipIn { get => m_AudioClipIn; set => m_AudioClipIn = value; }
    public AudioClip? AudioClipOut { get => m_AudioClipOut; set => m_AudioClipOut = value; }
    public bool ScalePitchWithDuration { get => m_ScalePitchWithDuration; set => m_ScalePitchWithDuration = value; }

    public void Init()
    {
        // Several entry points call this, in no fixed order, so only the first call does the work.
        // A missing camera or fill stays null, and the drawing methods then skip their part.
        if (m_IsInitialized) return;
        m_IsInitialized = true;
        if (m_CameraTransform != null) m_Camera = m_CameraTransform.GetComponent<Camera>();
        if (m_FillTransform != null)
        {
            m_FillFilter = m_FillTransform.GetComponent<MeshFilter>();
            if (m_FillFilter != null) m_FillFilter.sharedMesh = Mesh;
            m_FillRenderer = m_FillTransform.GetComponent<Renderer>();
        }
        Transform.localPosition = new Vector3(0f, 10f, 0f);
    }

    /// <summary>
    /// Elapsed time here excludes the delay, so it is negative while waiting and clamps to 0. With
    /// a duration of 2, 0.5 seconds gives 0.25. A zero duration counts as finished, which avoids
    /// the division.
    /// </summary>
    public float GetProgress(float elapsed) => Duration > 0f ? Mathf.Clamp01(elapsed / Duration) : 1f;

    /// <summary>
    /// Rebuilds the shared mesh: a square around the focus, reaching past every corner of the view, minus a disc whose
    /// radius goes from R × from to R × to as t goes from 0 to 1. Points are in the wipe's own local space.
    /// </summary>
    public static void UpdateMesh(float from, float to, float t, Transform transform, Camera camera, Vector2 focus)
    {
        Vector3 c = transform.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(focus.x, focus.y, 0f)));
        Vector3 lo = transform.InverseTransformPoint(camera.ViewportToWorldPoint(Vector3.zero));
        Vector3 hi = transform.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)));
        // The farthest the view reaches from the focus along either axis. For a view from (-16,
        // -9) to (16, 9) with the focus at (0, 0), b is 16.
        float b = Mathf.Max(Mathf.Max(Mathf.Abs(lo.x - c.x), Mathf.Abs(hi.x - c.x)), Mathf.Max(Mathf.Abs(lo.y - c.y), Mathf.Abs(hi.y - c.y)));
        // No view corner is farther from the focus than b × √2, so a hole of this radius clears
        // them all: here about 22.6, against a corner distance of about 18.4. It is also half the
        // square's side.
        float big = MathF.Sqrt(2f * b * b);
        Vertices[0] = new Vector3(c.x + big, c.y + big, 0f);
        Vertices[1] = new Vector3(c.x - big, c.y + big, 0f);
        Vertices[2] = new Vector3(c.x - big, c.y - big, 0f);
        Vertices[3] = new Vector3(c.x + big, c.y - big, 0f);
        // At radius 0 the ring collapses onto the focus and the square is completely filled.
        float r = Mathf.Lerp(big * from, big * to, Mathf.Clamp01(t));
        for (int i = 0; i < _Resolution; i++)
        {
            float angle = 2f * MathF.PI * i / _Resolution;
            Vertices[4 + i] = new Vector3(c.x + r * MathF.Cos(angle), c.y + r * MathF.Sin(angle), 0f);
        }
        int n = 0;
        // These four triangles each join one side of the square to the ring point where the fan
        // below changes corner: ring points 88, 22, 44 and 66, stored 4 higher. Without them a
        // wedge would stay open at each side.
        foreach (var (p, q, k) in (ReadOnlySpan<(int, int, int)>)[(92, 0, 3), (26, 1, 0), (48, 2, 1), (70, 3, 2)])
        {
            Triangles[n++] = p;
            Triangles[n++] = q;
            Triangles[n++] = k;
        }
        for (int j = 0; j < _Resolution; j++)
        {
            // Each ring segment forms a triangle with one corner, and the last segment wraps back
            // to vertex 4. Corners change every 22 segments: j = 21 uses corner 0, j = 22 uses
            // corner 1, and j = 88 and 89 return to corner 0.
            Triangles[n++] = 4 + j;
            Triangles[n++] = j == _Resolution - 1 ? 4 : 5 + j;
            Triangles[n++] = j / 22 % 4;
        }
        Mesh mesh = Mesh;
        mesh.vertices = Vertices;
        mesh.triangles = Triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    public void UpdateFillRenderer()
    {
        Init();
        if (m_Camera == null || m_FillRenderer == null) return;
        var swatch = new Swatch("#fefefe", "#fefefe");
        MaterialPropertyBlock block = Block;
        // The block is shared, so values from an earlier use are dropped first.
        block.Clear();
        block.SetColor(ColorId, Color.Lerp(swatch.DarkColor, swatch.LightColor, 0.5f));
        block.SetColor(ColorMinId, swatch.DarkColor);
        block.SetColor(ColorMaxId, swatch.LightColor);
        // The shader gets these points in world space, whereas the mesh points are local to the
        // wipe.
        block.SetVector(PositionId, Point(m_Focus));
        block.SetVector(PositionMinId, Point(Vector2.zero));
        block.SetVector(PositionMaxId, Point(Vector2.one));
        m_FillRenderer.SetPropertyBlock(block);

        Vector4 Point(Vector2 viewport)
        {
            Vector3 w = m_Camera!.ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, 0f));
            return new Vector4(w.x, w.y, w.z, 0f);
        }
    }

    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) =>
        WillTransitionOut?.Invoke(sceneController, transition);

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        // An opening wipe becomes active before the leaving content is hidden.
        if (Direction == Directions.In) sceneObject.SetActive(true);
        if (sceneController != null) sceneController.Content.SetActive(false);
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        // The closing wipe steps aside and the content is active before WillTransitionIn handlers
        // run, so they can work with a live scene.
        if (Direction == Directions.Out) sceneObject.SetActive(false);
        if (sceneController != null) sceneController.Content.SetActive(true);
        WillTransitionIn?.Invoke(sceneController, transition);
    }

    protected override void Start()
    {
        base.Start();
        Init();
        UpdateFillRenderer();
    }

    public override IEnumerator Run()
    {
        Init();
        sceneObject.SetActive(true);
        // The mesh points are measured from the wipe, so the fill gets no sideways offset that
        // would shift the hole off the focus.
        if (m_FillTransform != null) m_FillTransform.localPosition = new Vector3(0f, 0f, 1f);
        bool closing = Direction == Directions.Out;
        bool played = false;
        float elapsed = 0f;
        // Shows the starting shape for one frame before the clock starts.
        ShowShape(0f);
        yield return null;
        // The body runs at least once, and its last pass has progress 1, so even a zero duration
        // shows the final shape for a frame.
        do
        {
            // Closing plays AudioClipIn and opening plays AudioClipOut. While the audio manager or
            // clip is missing, the test repeats each frame, so the sound can start late but only
            // once.
            if (!played && AudioManager.Instance is { } audio && (closing ? m_AudioClipIn : m_AudioClipOut) is { } clip && elapsed >= m_Delay)
            {
                PlaySound(audio, clip);
                played = true;
            }
            // A long frame counts as at most 0.1 seconds, so a loading hitch cannot skip the whole
            // wipe.
            elapsed += Mathf.Min(Time.deltaTime, 0.1f);
            float p = GetProgress(elapsed - m_Delay);
            ShowShape(closing ? Cubic.EaseOut(0f, 1f, p) : Cubic.EaseIn(0f, 1f, p));
            yield return null;
        }
        while (elapsed - m_Delay < Duration);
    }

    private void ShowShape(float t)
    {
        // Out runs the radius from full to 0 and In from 0 to full, so t always rises from 0 to 1.
        if (m_Camera != null)
        {
            if (Direction == Directions.Out) UpdateMesh(1f, 0f, t, Transform, m_Camera, m_Focus);
            else UpdateMesh(0f, 1f, t, Transform, m_Camera, m_Focus);
        }
        UpdateFillRenderer();
    }

    /// <summary>Plays under the root of the wipe's hierarchy (the navigator while it runs), so the sound outlives the wipe.</summary>
    private void PlaySound(AudioManager audio, AudioClip clip)
    {
        AudioPlayer? player = audio.Play(clip, Transform.root);
        // A 2-second clip on a 1-second wipe gets pitch 2 and ends with the movement. The delay is
        // not counted.
        if (m_ScalePitchWithDuration && player != null && Duration > 0f) player.Source.pitch = clip.length / Duration;
    }
}
