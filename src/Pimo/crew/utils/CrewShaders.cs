using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace PimoCrew.Utils;

/// <summary>
/// Registers the colour-swap shader ("Pimo/Crew/MeshColorSwap (Scripted)") with the engine, with its headless stage,
/// so a character's marker colours are repainted alike in the window and headless.
/// </summary>
public static class CrewShaders
{
    /// <summary>A vertex colour this close to a marker in every channel (within its 8-bit rounding) is the marker.</summary>
    public const float MarkerTolerance = 0.003f;

    private static readonly int ColorsId = Shader.PropertyToID(MeshColorSwap.ColorsProperty);
    private static readonly int ColorsCountId = Shader.PropertyToID(MeshColorSwap.ColorsCountProperty);
    private static readonly object Registering = new();
    private static bool s_registered;

    // The pairs of the draw a thread paints, read once per draw rather than per fragment. Keyed by the block and its
    // version, so a new world never reads an old one's pairs (there is nothing to forget on a reset).
    [ThreadStatic] private static PropertySheet? s_sheet;
    [ThreadStatic] private static int s_version;
    [ThreadStatic] private static List<Vector4>? s_pairs;

    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Register()
    {
        lock (Registering)
        {
            if (s_registered) return;
            s_registered = true;
            const string Resource = "PimoCrew.Shaders.MeshColorSwap.shader";
            using var stream = typeof(CrewShaders).Assembly.GetManifestResourceStream(Resource)
                ?? throw new InvalidOperationException("missing embedded shader " + Resource);
            using var reader = new StreamReader(stream);
            Shader.Register(reader.ReadToEnd(), Resource);
            SoftwarePrograms.Register(MeshColorSwap.ShaderName, Swap);
        }
    }

    /// <summary>The colour a vertex colour is shown as under the pairs (the first pair whose marker it is).</summary>
    public static Color Swapped(Color color, IReadOnlyList<Vector4> colors, int count)
    {
        int pairs = Math.Min(Math.Min(count, 16) / 2, colors.Count / 2);
        for (int i = 0; i < pairs; i++)
        {
            var marker = colors[2 * i];
            if (MathF.Abs(color.r - marker.x) < MarkerTolerance && MathF.Abs(color.g - marker.y) < MarkerTolerance
                && MathF.Abs(color.b - marker.z) < MarkerTolerance && MathF.Abs(color.a - marker.w) < MarkerTolerance)
            {
                var shown = colors[2 * i + 1];
                return new Color(shown.x, shown.y, shown.z, shown.w);
            }
        }
        return color;
    }

    private static Color Swap(SoftwareFragment f)
    {
        var sheet = f.block != null && f.block.HasValue(ColorsId) ? (PropertySheet)f.block : null;
        var pairs = s_pairs ??= new List<Vector4>(16);
        if (sheet is null)
        {
            pairs.Clear();
            s_sheet = null;
        }
        else if (!ReferenceEquals(sheet, s_sheet) || sheet.version != s_version)
        {
            sheet.GetVectorArray(ColorsId, pairs);
            s_sheet = sheet;
            s_version = sheet.version;
        }
        int count = sheet is null ? 0 : (int)f.GetFloat(ColorsCountId);
        return Swapped(f.color, pairs, count) * f.tint;
    }
}
