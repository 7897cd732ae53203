using Engine;
using Engine.Audio;
using Engine.Canvas;
using Engine.Input;
using Engine.Rendering;
using PimoAudio;
using PimoCore.Resources;

namespace Pimo.Sandbox;

/// <summary>
/// The sounds page (<c>--sounds</c>): every sound the content build made from a recipe, one card each in a grid, with
/// its name, library and length over its waveform. A click on a card plays its sound through the audio manager (a line runs
/// along the waveform while it plays);
/// a click on the playing card stops it; a page of more cards than the window holds scrolls with the arrow and page
/// keys. One world unit is one pixel, the origin the window's lower-left corner (before scrolling).
/// </summary>
public static class SoundsPage
{
    public static readonly Color Background = new(0.99f, 0.9f, 0.7f, 1f);
    public static readonly Color Card = new(1f, 0.98f, 0.94f, 1f);
    public static readonly Color PlayingCard = new(1f, 0.95f, 0.8f, 1f);
    private static readonly Color Ink = new(0.3f, 0.22f, 0.2f, 1f);

    /// <summary>The colours the cards take in turn.</summary>
    public static readonly Color[] Palette =
    [
        new(0.95f, 0.42f, 0.36f, 1f), new(0.2f, 0.62f, 0.85f, 1f), new(0.38f, 0.72f, 0.32f, 1f),
        new(0.62f, 0.42f, 0.82f, 1f), new(0.96f, 0.62f, 0.16f, 1f), new(0.16f, 0.66f, 0.64f, 1f),
    ];

    public const int Width = 1280, Height = 720, Margin = 24, Gap = 16;

    /// <summary>The ending of the recipes the content build turns into clips.</summary>
    private const string RecipeEnding = ".sound.json";

    /// <summary>The smallest a card's text is written to fit its card (pixels).</summary>
    public const int MinTextSize = 10;

    /// <summary>Cards are never lower than this; a grid taller than the window scrolls.</summary>
    public const int MinCardHeight = 156;

    /// <summary>
    /// Where the card of sound <paramref name="index"/> of <paramref name="count"/> lies on the page, in pixels from
    /// the window's lower left before any scrolling; rows that do not fit lie below the window.
    /// </summary>
    public static Rect CardRect(int index, int count)
    {
        int columns = count <= 6 ? 2 : 3;
        int rows = Math.Max(1, (count + columns - 1) / columns);
        float width = (Width - 2 * Margin - (columns - 1) * Gap) / (float)columns;
        float height = Math.Clamp((Height - 2 * Margin - (rows - 1) * Gap) / (float)rows, MinCardHeight, 200);
        int column = index % columns, row = index / columns;
        // The grid sits in the middle of the window when its rows do not fill it, and starts at the top when they overflow.
        float top = Height - Math.Max(Margin, (Height - rows * height - (rows - 1) * Gap) / 2);
        return new Rect(Margin + column * (width + Gap), top - (row + 1) * height - row * Gap, width, height);
    }

    /// <summary>
    /// The parts of a card, in pixels from the window's lower left: its play button (centre and diameter) at the left,
    /// and right of it the sound's name on the top row, its library and length on the row under the name, and the
    /// waveform below them. Each text has a row of its own, so a long name never runs into the other line.
    /// </summary>
    public static (Vector2 button, float buttonSize, Rect name, Rect info, Rect wave) Parts(Rect card)
    {
        float button = Math.Min(card.height * 0.5f, 72);
        float left = card.x + 40 + button, right = card.xMax - 16;
        float nameHeight = Math.Min(40, card.height * 0.25f), infoHeight = nameHeight * 0.6f;
        var name = new Rect(left, card.yMax - 10 - nameHeight, right - left, nameHeight);
        var info = new Rect(left, name.y - infoHeight, right - left, infoHeight);
        var wave = new Rect(left, card.y + 12, right - left, info.y - 6 - (card.y + 12));
        return (new Vector2(card.x + 20 + button / 2, card.center.y), button, name, info, wave);
    }

    /// <summary>How far the page scrolls down: from the window's bottom to the bottom margin below the last card.</summary>
    public static float ScrollRange(int count) => count == 0 ? 0 : Math.Max(0, Margin - CardRect(count - 1, count).y);

    /// <summary>The built sounds by resource path, in the order of their recipes' asset paths.</summary>
    public static List<(string path, AudioClip clip)> FindSounds()
    {
        var sounds = new List<(string, AudioClip)>();
        foreach (var row in ResourceMap.Instance.Values.Where(v => v.AssetPath != null && v.ResourcePath != null && v.AssetPath.EndsWith(RecipeEnding, StringComparison.OrdinalIgnoreCase))
                     .OrderBy(v => v.AssetPath, StringComparer.Ordinal))
        {
            var clip = Resources.Load<AudioClip>(row.ResourcePath!);
            if (clip == null) Debug.LogError($"Sounds: \"{row.ResourcePath}\" is in the resource map but did not load.");
            else sounds.Add((row.ResourcePath!, clip));
        }
        return sounds;
    }

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(Width / 2f, Height / 2f, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = Height / 2f;
        camera.backgroundColor = Background;
        camera.clearFlags = CameraClearFlags.SolidColor;

        var sounds = FindSounds();
        if (sounds.Count == 0) Debug.LogWarning("Sounds: the build made no sounds (no *.sound.json recipe under assets/).");
        var material = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!) { name = "Sounds" };
        var canvas = DefaultControls.CreateCanvas("Sound Names", 0, new Vector2(Width, Height));
        // The names move with the cards when the page scrolls.
        var names = DefaultControls.CreateRect("Names", canvas.transform, new Vector2(Width, Height));
        names.anchorMin = names.anchorMax = names.pivot = Vector2.zero;
        names.anchoredPosition = Vector2.zero;
        var page = new SceneObject("Sounds Page");
        var player = page.AddComponent<SoundsPlayer>();
        player.camera = camera;
        player.names = names;
        player.scrollRange = ScrollRange(sounds.Count);
        for (int i = 0; i < sounds.Count; i++)
        {
            var (path, clip) = sounds[i];
            var rect = CardRect(i, sounds.Count);
            var colour = Palette[i % Palette.Length];
            var card = new CardParts(path, clip, rect);
            card.background = Draw(path, Shapes.RoundedRect(rect, 18, Card, 0.5f), material);
            var parts = Parts(rect);
            card.wave = parts.wave;
            float button = parts.buttonSize;
            var centre = parts.button;
            Draw(path + " button", Shapes.Disc(centre, button / 2, colour, 0.4f), material);
            card.playMark = Draw(path + " play", Shapes.Triangle(centre + new Vector2(button * 0.06f, 0), button * 0.22f, Card, 0.3f), material);
            card.stopMark = Draw(path + " stop", Shapes.Rect(new Rect(centre.x - button * 0.16f, centre.y - button * 0.16f, button * 0.32f, button * 0.32f), Card, 0.3f), material);
            card.stopMark.SetActive(false);
            Label(names, Title(path), (int)(parts.name.height * 0.7f), FontStyle.Bold, parts.name, TextAnchor.MiddleLeft);
            Label(names, $"{Library(path)} · {clip.length:0.00} s", (int)(parts.info.height * 0.8f), FontStyle.Normal, parts.info, TextAnchor.MiddleLeft);
            Draw(path + " wave", Shapes.Waveform(clip, card.wave, colour, Ink, 0.4f), material);
            card.playhead = Draw(path + " playhead", Shapes.Rect(new Rect(0, card.wave.y, 3, card.wave.height), Ink, 0.2f), material);
            card.playhead.SetActive(false);
            player.cards.Add(card);
        }
        Debug.Log($"Sounds: {sounds.Count} sounds: " + string.Join(", ", sounds.Select((s, i) => $"{i + 1} {s.path} ({s.clip.length:0.00} s)")) + ".");
    }

    /// <summary>The sound's own name: the last part of its path.</summary>
    public static string Title(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..];

    /// <summary>The library the sound belongs to: the first part of its path.</summary>
    public static string Library(string resourcePath) => resourcePath.Split('/')[0];

    private static void Label(Transform canvas, string text, int size, FontStyle style, Rect area, TextAnchor alignment)
    {
        var label = DefaultControls.CreateText(canvas, text, size, alignment);
        label.color = Ink;
        label.fontStyle = style;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // A long name is written smaller until it fits the card (a long one ran to the card's edge).
        while (label.fontSize > MinTextSize && label.preferredWidth > area.width) label.fontSize--;
        var rt = label.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(area.width, area.height);
        rt.anchoredPosition = area.center;
    }

    private static SceneObject Draw(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    /// <summary>The objects of one card that change while its sound plays.</summary>
    internal sealed class CardParts(string path, AudioClip clip, Rect rect)
    {
        public readonly string path = path;
        public readonly AudioClip clip = clip;
        public readonly Rect rect = rect;
        public Rect wave;
        public SceneObject background = null!, playMark = null!, stopMark = null!, playhead = null!;
    }

    /// <summary>
    /// Plays the card that is clicked, stops it on a second click, and moves the playing card's line; the arrow and
    /// page keys scroll a page taller than the window.
    /// </summary>
    internal sealed class SoundsPlayer : ScriptComponent
    {
        public readonly List<CardParts> cards = new();
        public Camera camera = null!;
        public RectTransform names = null!;
        public float scrollRange;
        private float _scroll;
        private CardParts? _playing;
        private AudioPlayer? _player;

        protected override void Update()
        {
            Scroll();
            if (Input.GetMouseButtonDown(0))
            {
                var at = Input.mousePosition;
                var hit = cards.FirstOrDefault(c => c.rect.Contains(new Vector2(at.x, at.y - _scroll)));
                if (hit != null)
                {
                    bool again = hit == _playing;
                    StopPlaying();
                    if (!again) StartPlaying(hit);
                }
            }
            if (_playing != null && _player != null)
            {
                float progress = Math.Clamp(_player.Source.time / Math.Max(_playing.clip.length, 1e-3f), 0, 1);
                _playing.playhead.transform.position = new Vector3(_playing.wave.x + progress * (_playing.wave.width - 3), 0, 0);
            }
        }

        private void StartPlaying(CardParts card)
        {
            var player = AudioManager.Instance?.Play(card.clip);
            if (player == null) return;
            _player = player;
            // The player goes back to the manager's pool by itself when the sound has ended.
            player.PlaybackCompleteDelegate = ended =>
            {
                if (ended != _player) return;
                _player = null;
                Show(null);
            };
            Show(card);
            Debug.Log($"Sounds: playing {card.path}.");
        }

        /// <summary>A stopped player is not pooled by itself: it is handed back here.</summary>
        private void StopPlaying()
        {
            Show(null);
            if (_player == null) return;
            var player = _player;
            _player = null;
            player.Stop();
            AudioManager.Instance?.PoolAudioPlayer(player);
        }

        private void Scroll()
        {
            if (scrollRange <= 0) return;
            float step = Input.GetKeyDown(KeyCode.DownArrow) ? 80 : Input.GetKeyDown(KeyCode.UpArrow) ? -80
                : Input.GetKeyDown(KeyCode.PageDown) ? Height - 120 : Input.GetKeyDown(KeyCode.PageUp) ? 120 - Height : 0;
            if (step == 0) return;
            _scroll = Math.Clamp(_scroll + step, 0, scrollRange);
            camera.transform.position = new Vector3(Width / 2f, Height / 2f - _scroll, -10);
            names.anchoredPosition = new Vector2(0, _scroll);
        }

        private void Show(CardParts? card)
        {
            if (_playing != null)
            {
                _playing.playhead.SetActive(false);
                _playing.playMark.SetActive(true);
                _playing.stopMark.SetActive(false);
                Shapes.Recolour(_playing.background, Card);
            }
            _playing = card;
            if (card == null) return;
            card.playhead.SetActive(true);
            card.playMark.SetActive(false);
            card.stopMark.SetActive(true);
            Shapes.Recolour(card.background, PlayingCard);
        }
    }

    /// <summary>Flat vertex-coloured shapes in pixel units; z orders them (smaller is nearer).</summary>
    internal static class Shapes
    {
        public static Mesh Rect(Rect r, Color colour, float z) => Make("Rect",
            [new(r.xMin, r.yMin, z), new(r.xMax, r.yMin, z), new(r.xMax, r.yMax, z), new(r.xMin, r.yMax, z)], colour, [0, 1, 2, 0, 2, 3]);

        public static Mesh Disc(Vector2 centre, float radius, Color colour, float z)
        {
            const int Segments = 40;
            var vertices = new List<Vector3> { new(centre.x, centre.y, z) };
            var triangles = new List<int>();
            for (int i = 0; i <= Segments; i++)
            {
                float a = i * MathF.PI * 2 / Segments;
                vertices.Add(new Vector3(centre.x + MathF.Cos(a) * radius, centre.y + MathF.Sin(a) * radius, z));
                if (i > 0) triangles.AddRange([0, i, i + 1]);
            }
            return Make("Disc", vertices, colour, triangles);
        }

        /// <summary>A play sign: a triangle pointing right around <paramref name="centre"/>.</summary>
        public static Mesh Triangle(Vector2 centre, float size, Color colour, float z) => Make("Play",
            [new(centre.x - size * 0.8f, centre.y - size, z), new(centre.x + size * 1.1f, centre.y, z), new(centre.x - size * 0.8f, centre.y + size, z)],
            colour, [0, 1, 2]);

        public static Mesh RoundedRect(Rect r, float radius, Color colour, float z)
        {
            const int Segments = 8;
            var vertices = new List<Vector3> { new(r.center.x, r.center.y, z) };
            var corners = new[] { (r.xMax - radius, r.yMax - radius, 0f), (r.xMin + radius, r.yMax - radius, 90f), (r.xMin + radius, r.yMin + radius, 180f), (r.xMax - radius, r.yMin + radius, 270f) };
            foreach (var (cx, cy, start) in corners)
            {
                for (int i = 0; i <= Segments; i++)
                {
                    float a = (start + 90f * i / Segments) * MathF.PI / 180;
                    vertices.Add(new Vector3(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius, z));
                }
            }
            var triangles = new List<int>();
            int rim = vertices.Count - 1;
            for (int i = 1; i <= rim; i++) triangles.AddRange([0, i, i % rim + 1]);
            return Make("Card", vertices, colour, triangles);
        }

        /// <summary>
        /// The clip's waveform: for every two pixels across, a bar from the lowest to the highest sample in that
        /// stretch, over a thin middle line.
        /// </summary>
        public static Mesh Waveform(AudioClip clip, Rect area, Color colour, Color line, float z)
        {
            var data = new float[clip.samples * clip.channels];
            clip.GetData(data, 0);
            int columns = Math.Max(1, (int)(area.width / 2));
            var vertices = new List<Vector3>();
            var colours = new List<Color>();
            var triangles = new List<int>();
            void Quad(float x0, float y0, float x1, float y1, Color c, float depth)
            {
                int b = vertices.Count;
                vertices.AddRange([new(x0, y0, depth), new(x1, y0, depth), new(x1, y1, depth), new(x0, y1, depth)]);
                colours.AddRange([c, c, c, c]);
                triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
            float middle = area.y + area.height / 2;
            Quad(area.xMin, middle - 0.5f, area.xMax, middle + 0.5f, Color.Lerp(line, Card, 0.6f), z + 0.05f);
            int frames = clip.samples;
            for (int c = 0; c < columns; c++)
            {
                int from = (int)((long)frames * c / columns), to = Math.Max(from + 1, (int)((long)frames * (c + 1) / columns));
                float low = 0, high = 0;
                for (int f = from; f < to && f < frames; f++)
                {
                    float s = data[f * clip.channels];
                    low = Math.Min(low, s);
                    high = Math.Max(high, s);
                }
                float x = area.x + c * 2;
                float y0 = middle + low * area.height / 2, y1 = middle + high * area.height / 2;
                if (y1 - y0 < 1) (y0, y1) = (middle - 0.5f, middle + 0.5f);
                Quad(x, y0, x + 1.6f, y1, colour, z);
            }
            var mesh = new Mesh { name = "Waveform" };
            mesh.vertices = vertices.ToArray();
            mesh.colors = colours.ToArray();
            mesh.triangles = triangles.ToArray();
            return mesh;
        }

        public static void Recolour(SceneObject o, Color colour)
        {
            var mesh = o.GetComponent<MeshFilter>()!.sharedMesh!;
            mesh.colors = Enumerable.Repeat(colour, mesh.vertexCount).ToArray();
        }

        private static Mesh Make(string name, List<Vector3> vertices, Color colour, List<int> triangles)
        {
            var mesh = new Mesh { name = name };
            mesh.vertices = vertices.ToArray();
            mesh.colors = Enumerable.Repeat(colour, vertices.Count).ToArray();
            mesh.triangles = triangles.ToArray();
            return mesh;
        }
    }
}
