using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Scenes;
using PimoVectorGraphics;

namespace Pimo.ContentTool;

/// <summary>
/// How one SVG file is turned into a vector image. Kept in the file's ".meta" sidecar under "svg", so that a build on
/// any machine makes the same triangles; every field may be left out for its default.
/// <code>{ "guid": "…", "svg": { "dpi": 90, "pixelsPerUnit": 1, "stepDistance": 1000, "maxCordDeviation": 0.25,
///   "maxTanAngleDeviation": 0.05, "samplingStepSize": 0.01, "gradientResolution": 64 } }</code>
/// </summary>
public sealed record ArtSettings(float Dpi = 90f, float PixelsPerUnit = 1f, float StepDistance = 1000f, float MaxCordDeviation = 0.25f,
    float MaxTanAngleDeviation = 0.05f, float SamplingStepSize = 0.01f, int GradientResolution = 64)
{
    public TessellationOptions Tessellation => new()
    {
        StepDistance = StepDistance,
        MaxCordDeviation = MaxCordDeviation,
        MaxTanAngleDeviation = MaxTanAngleDeviation,
        SamplingStepSize = SamplingStepSize,
    };

    /// <summary>The settings of a sidecar's text; a malformed "svg" member is an error, a missing one the defaults.</summary>
    /// <param name="file">Names the sidecar in errors.</param>
    /// <exception cref="SceneDataException">
    /// The sidecar is not a JSON object, or "svg" is not an object of numbers of the known names within their ranges.
    /// </exception>
    public static ArtSettings FromMeta(string metaText, string file = "the sidecar")
    {
        var top = ContentBuilder.ReadMeta(metaText, file);
        if (top.Get("svg") is not { } svgNode) return new ArtSettings();
        if (svgNode is not DataObject svg) throw new SceneDataException(file, null, "svg", "must be an object of import settings");
        var settings = new ArtSettings();
        foreach (var (name, node) in svg.Members)
        {
            string field = "svg." + name;
            if (node is not DataNumber number)
                throw new SceneDataException(file, null, field, $"the import setting must be a number, not {node.KindName}");
            float value = (float)number.Double;
            bool positive = float.IsFinite(value) && value > 0;
            bool notNegative = float.IsFinite(value) && value >= 0;
            settings = name switch
            {
                "dpi" when positive => settings with { Dpi = value },
                "pixelsPerUnit" when positive => settings with { PixelsPerUnit = value },
                "stepDistance" when positive => settings with { StepDistance = value },
                "maxCordDeviation" when notNegative => settings with { MaxCordDeviation = value },
                "maxTanAngleDeviation" when notNegative => settings with { MaxTanAngleDeviation = value },
                // Curves are sampled this finely along their parameter; a tinier step only costs time.
                "samplingStepSize" when value is >= 0.0001f and <= 1f => settings with { SamplingStepSize = value },
                "gradientResolution" when value is >= 2 and <= 4096 && value == MathF.Floor(value) => settings with { GradientResolution = (int)value },
                "dpi" or "pixelsPerUnit" or "stepDistance" =>
                    throw new SceneDataException(file, null, field, $"must be a positive number, not {number}"),
                "samplingStepSize" =>
                    throw new SceneDataException(file, null, field, $"must be a number from 0.0001 to 1, not {number}"),
                "maxCordDeviation" or "maxTanAngleDeviation" =>
                    throw new SceneDataException(file, null, field, $"must be a number of at least 0, not {number}"),
                "gradientResolution" =>
                    throw new SceneDataException(file, null, field, $"must be a whole number from 2 to 4096, not {number}"),
                _ => throw new SceneDataException(file, null, field, "unknown import setting"),
            };
        }
        return settings;
    }
}

/// <summary>An SVG file that did not compile, with the line the importer stopped at (0 when not known).</summary>
public sealed class ArtCompileException(string message, int line) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>Compiles SVG art into stored vector images with the settings of its sidecar.</summary>
public static class ArtCompiler
{
    /// <summary>Changes whenever the compiler's output for the same input would change, so cached results are not reused.</summary>
    public const string Version = "art-6";

    /// <summary>The folder below the output folder where compiled art is kept by content hash.</summary>
    public const string CacheFolder = "ArtCache";

    /// <exception cref="ArtCompileException">The SVG cannot be imported, or its triangles do not fit one image.</exception>
    public static byte[] Compile(string svgText, ArtSettings settings)
    {
        VectorImage image;
        try
        {
            image = VectorArt.Import(svgText, settings.Dpi, settings.PixelsPerUnit, settings.Tessellation, settings.GradientResolution);
        }
        // The importer says no to a file with one kind of exception; anything else is a fault of the importer itself and
        // goes up as it is, for the build's fault report and the fuzzer to find.
        catch (VectorArtRefusedException e)
        {
            throw new ArtCompileException(e.Message, e is SVGFormatException format ? format.Line : 0);
        }
        using var stream = new MemoryStream();
        image.Write(stream);
        return stream.ToArray();
    }

    /// <summary>The cache key of a file: its text, its settings and the compiler version.</summary>
    public static string ContentHash(byte[] svg, ArtSettings settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(Version + "\n" + settings + "\n"));
        hash.AppendData(svg);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
