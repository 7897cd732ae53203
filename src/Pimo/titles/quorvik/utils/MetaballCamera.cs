using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>
/// Draws the metaball layer as soft wet dirt. A second camera, riding on this one, draws only that layer into a
/// render texture the size of the screen (made again when the window changes size), where loose dirt discs and dirt
/// surfaces add up into one field; a quad that fills this camera's view turns the field into dirt with a crisp edge
/// in <see cref="DirtColor"/>. This camera itself no longer draws the metaball layer. Off on a slow device.
/// </summary>
public class MetaballCamera : ScriptComponent
{
    public const string FieldShaderName = "Quorvik/Metaball Field";
    public const string ThresholdShaderName = "Quorvik/Metaball Threshold";
    private static readonly int ThresholdId = Shader.PropertyToID("_Threshold");
    private static readonly int ModeId = Shader.PropertyToID("_Mode");

    public Color DirtColor = new(0.55f, 0.34f, 0.18f, 1f);
    public float Threshold = 0.45f;

    /// <summary>How far in front of the camera the dirt is shown: things nearer cover it, things further are covered.</summary>
    public float QuadDistance = 10f;

    private Camera? _camera;
    private Camera? _fieldCamera;
    private RenderTexture? _field;
    private Material? _threshold;
    private Transform? _quad;

    public RenderTexture? FieldTexture => _field;

    public Camera? FieldCamera => _fieldCamera;

    /// <summary>What a loose dirt disc or a dirt surface adds to the field.</summary>
    public enum FieldShape
    {
        Solid = 0,
        Strip = 1,
        Disc = 2,
    }

    /// <summary>A material that adds the given shape to the field.</summary>
    public static Material FieldMaterial(FieldShape shape)
    {
        EnsureShaders();
        var material = new Material(Shader.Find(FieldShaderName)!) { name = "Metaball " + shape };
        material.SetFloat(ModeId, (int)shape);
        return material;
    }

    protected override void Start()
    {
        EnsureShaders();
        _camera = GetComponent<Camera>();
        if (_camera is null || !MetaballUtils.UseMetaballs)
        {
            enabled = false;
            return;
        }
        var layer = MetaballUtils.MetaballLayer;
        _camera.cullingMask &= ~(1 << layer);
        var eye = new SceneObject("Metaball Camera");
        eye.transform.SetParent(transform, false);
        _fieldCamera = eye.AddComponent<Camera>();
        _fieldCamera.orthographic = true;
        _fieldCamera.clearFlags = CameraClearFlags.SolidColor;
        _fieldCamera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        _fieldCamera.cullingMask = 1 << layer;
        _fieldCamera.depth = _camera.depth - 1;
        _threshold = new Material(Shader.Find(ThresholdShaderName)!) { name = "Metaball Dirt", color = DirtColor };
        _threshold.SetFloat(ThresholdId, Threshold);
        var quad = new SceneObject("Metaball Dirt");
        quad.transform.SetParent(transform, false);
        quad.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        quad.AddComponent<MeshRenderer>().sharedMaterial = _threshold;
        _quad = quad.transform;
        Follow();
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        Follow();
    }

    /// <summary>The field goes with the camera.</summary>
    protected override void OnDestroy() => ReleaseField();

    private void ReleaseField()
    {
        if (_field is null) return;
        if (_fieldCamera is not null && _fieldCamera.IsAlive()) _fieldCamera.targetTexture = null;
        _field.Release();
        Destroy(_field);
        _field = null;
    }

    /// <summary>Takes the camera's size (and the screen's) at once, as the driving camera does when it zooms.</summary>
    public void UpdateView()
    {
        if (_camera is null || !enabled) return;
        Follow();
    }

    private void Follow()
    {
        var camera = _camera!;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (_field is null || _field.width != w || _field.height != h)
        {
            ReleaseField();
            _field = new RenderTexture(w, h, 0) { name = "Metaball Field", filterMode = FilterMode.Bilinear };
            _fieldCamera!.targetTexture = _field;
            _threshold!.mainTexture = _field;
        }
        _fieldCamera!.orthographicSize = camera.orthographicSize;
        _threshold!.color = DirtColor;
        _threshold.SetFloat(ThresholdId, Threshold);
        var height = 2f * camera.orthographicSize;
        _quad!.localPosition = new Vector3(0f, 0f, QuadDistance);
        _quad.localScale = new Vector3(height * w / h, height, 1f);
    }

    private static readonly object Registering = new();
    private static bool s_registered;

    /// <summary>Registers the two programs (kept apart from the assembly's other shaders) and their headless stages.</summary>
    public static void EnsureShaders()
    {
        lock (Registering)
        {
            if (s_registered) return;
            s_registered = true;
            var assembly = typeof(MetaballCamera).Assembly;
            foreach (var file in new[] { "MetaballField", "MetaballThreshold" })
            {
                var resource = "Quorvik.Shaders." + file + ".shader";
                using var stream = assembly.GetManifestResourceStream(resource)
                    ?? throw new InvalidOperationException("missing embedded shader " + resource);
                using var reader = new StreamReader(stream);
                Shader.Register(reader.ReadToEnd(), resource);
            }
            RegisterSoftwareStages();
        }
    }

    private static void RegisterSoftwareStages()
    {
        SoftwarePrograms.Register(FieldShaderName, new FieldStage());
        SoftwarePrograms.Register(ThresholdShaderName, new ThresholdStage());
    }

    // A shape's share of the field, white with its weight as alpha: a solid, a strip fading upwards or a soft disc,
    // by "_Mode"; the same a pixel or a run at a time.
    private sealed class FieldStage : ISoftwareSpanStage
    {
        public Color Fragment(SoftwareFragment f) => new(1f, 1f, 1f, Weight(f.GetFloat(ModeId), f.uv));

        public void Span(SoftwareFragment draw, ReadOnlySpan<Vector2> uvs, Span<Color> colours)
        {
            float mode = draw.GetFloat(ModeId);
            for (int i = 0; i < uvs.Length; i++) colours[i] = new Color(1f, 1f, 1f, Weight(mode, uvs[i]));
        }

        private static float Weight(float mode, Vector2 uv)
        {
            var a = 1f;
            if (mode > 1.5f)
            {
                float dx = uv.x * 2f - 1f, dy = uv.y * 2f - 1f;
                a = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                a *= a;
            }
            else if (mode > 0.5f) a = Math.Clamp(1f - uv.y, 0f, 1f);
            return a;
        }
    }

    // The field smoothed over five reads two texels apart, cut at "_Threshold" with a soft edge, shaded deeper
    // inside and lit along its upper rim: the same reads a pixel or a run at a time. A run whose reads all land on
    // empty field (most of the screen) is one colour, the one five reads of 0 give.
    private sealed class ThresholdStage : ISoftwareSpanStage
    {
        public Color Fragment(SoftwareFragment f) => Shade(f.Sampler(f.mainTexture), f.GetFloat(ThresholdId), f.tint, f.uv);

        public void Span(SoftwareFragment draw, ReadOnlySpan<Vector2> uvs, Span<Color> colours)
        {
            if (uvs.IsEmpty) return;
            var field = draw.Sampler(draw.mainTexture);
            float threshold = draw.GetFloat(ThresholdId);
            var tint = draw.tint;
            var (px, py) = Reach(field);
            if (Box(uvs, out var min, out var max)
                && field.ReadsRedZero(new Vector2(min.x - px, min.y - py), new Vector2(max.x + px, max.y + py)))
            {
                colours[..uvs.Length].Fill(Dirt(0f, 0f, 0f, 0f, 0f, threshold, tint));
                return;
            }
            for (int i = 0; i < uvs.Length; i++) colours[i] = Shade(field, threshold, tint, uvs[i]);
        }

        // The box the uvs fill; false when one is NaN.
        private static bool Box(ReadOnlySpan<Vector2> uvs, out Vector2 min, out Vector2 max)
        {
            var coordinates = MemoryMarshal.Cast<Vector2, float>(uvs);
            int i = 0;
            var (lo, hi) = (uvs[0], uvs[0]);
            if (Vector256.IsHardwareAccelerated && coordinates.Length >= Vector256<float>.Count)
            {
                // Eight coordinates at a time, x and y in turn along the lanes (a NaN equals nothing, itself included).
                var low = Vector256.Create(coordinates);
                var (high, numbers) = (low, Vector256.Equals(low, low));
                for (i = Vector256<float>.Count; i + Vector256<float>.Count <= coordinates.Length; i += Vector256<float>.Count)
                {
                    var v = Vector256.Create(coordinates[i..]);
                    (low, high, numbers) = (Vector256.Min(low, v), Vector256.Max(high, v), numbers & Vector256.Equals(v, v));
                }
                if (numbers.ExtractMostSignificantBits() != (1u << Vector256<float>.Count) - 1)
                {
                    (min, max) = (lo, hi);
                    return false;
                }
                for (int k = 0; k < Vector256<float>.Count; k += 2)
                {
                    (lo.x, lo.y) = (Math.Min(lo.x, low[k]), Math.Min(lo.y, low[k + 1]));
                    (hi.x, hi.y) = (Math.Max(hi.x, high[k]), Math.Max(hi.y, high[k + 1]));
                }
                i /= 2;
            }
            for (; i < uvs.Length; i++)
            {
                var uv = uvs[i];
                (lo.x, lo.y) = (Math.Min(lo.x, uv.x), Math.Min(lo.y, uv.y));
                (hi.x, hi.y) = (Math.Max(hi.x, uv.x), Math.Max(hi.y, uv.y));
            }
            (min, max) = (lo, hi);
            // Math.Min and Math.Max keep a NaN.
            return !float.IsNaN(lo.x) && !float.IsNaN(lo.y) && !float.IsNaN(hi.x) && !float.IsNaN(hi.y);
        }

        // How far apart the reads are: two texels.
        private static (float px, float py) Reach(in SoftwareSampler texture) => (2f / Math.Max(1, texture.width), 2f / Math.Max(1, texture.height));

        private static Color Shade(in SoftwareSampler texture, float threshold, Color tint, Vector2 uv)
        {
            var (px, py) = Reach(texture);
            float c = texture.SampleRed(uv);
            float up = texture.SampleRed(new Vector2(uv.x, uv.y + py));
            float down = texture.SampleRed(new Vector2(uv.x, uv.y - py));
            float left = texture.SampleRed(new Vector2(uv.x - px, uv.y));
            float right = texture.SampleRed(new Vector2(uv.x + px, uv.y));
            return Dirt(c, up, down, left, right, threshold, tint);
        }

        // The colour of the five reads.
        private static Color Dirt(float c, float up, float down, float left, float right, float threshold, Color tint)
        {
            float field = (4f * c + up + down + left + right) * 0.125f;
            float edge = SmoothStep(threshold - 0.04f, threshold + 0.04f, field);
            float inner = SmoothStep(threshold, threshold + 0.3f, field);
            float sheen = Math.Clamp((down - up) * 6f, 0f, 1f) * (1f - inner);
            var shade = 0.78f + 0.22f * inner;
            return new Color(Math.Min(1f, tint.r * shade + 0.3f * sheen), Math.Min(1f, tint.g * shade + 0.26f * sheen),
                Math.Min(1f, tint.b * shade + 0.2f * sheen), edge * tint.a);
        }
    }

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
