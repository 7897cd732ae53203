/*
 * Supplies the fuzz targets for JPEG input, which All in the same class splices into its list. One
 * target calls the codec directly and may raise InvalidDataException; the other loads the bytes
 * into a texture and may raise nothing. Both take their seeds from JpegSeeds, which encodes small
 * generated pictures in memory, so neither needs sample files from the repository.
 */
using Engine;
using Engine.Rendering;
using StbImageWriteSharp;
using Random = System.Random;

namespace Pimo.Fuzz;

internal static partial class Targets
{
    /// <summary>The JPEG path of the image codec, seeded with small JPEGs of every colour layout the writer makes.</summary>
    private static IEnumerable<FuzzTarget> ImageTargets() =>
    [
        new()
        {
            Name = "jpeg", Description = "JPEG pictures (the codec's checks, then the library)", Binary = true, SeedSource = JpegSeeds,
            Documented = [typeof(InvalidDataException)], BatchSize = 10_000,
            Run = b => ImageCodec.Decode(b),
        },
        new()
        {
            Name = "jpeg-texture", Description = "Texture2D.LoadImage with JPEG pictures, which reports failure and never throws", Binary = true,
            SeedSource = JpegSeeds, Documented = [], BatchSize = 10_000,
            Run = b =>
            {
                var texture = new Texture2D(1, 1);
                texture.LoadImage(b);
                EngineObject.DestroyImmediate(texture);
            },
        },
    ];

    private static byte[][] JpegSeeds()
    {
        var seeds = new List<byte[]>();
        // The fixed seed keeps the noise, and with it the sample pictures, the same from run to
        // run.
        var random = new Random(11);
        // Sizes such as 17 by 5 and 33 by 20 are not multiples of 8, so the encoder has to deal
        // with partly filled edge blocks; 1 by 1 is the extreme case.
        foreach (var (width, height, components, quality) in new[] { (8, 8, ColorComponents.RedGreenBlue, 90), (17, 5, ColorComponents.Grey, 50),
                     (33, 20, ColorComponents.RedGreenBlueAlpha, 10), (1, 1, ColorComponents.GreyAlpha, 100), (40, 3, ColorComponents.RedGreenBlue, 75) })
        {
            int channels = components switch { ColorComponents.Grey => 1, ColorComponents.GreyAlpha => 2, ColorComponents.RedGreenBlue => 3, _ => 4 };
            var pixels = new byte[width * height * channels];
            // Soft gradients with a little noise: the blocks carry both low and high frequencies.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 % 256 / 2 + random.Next(64));
            using var output = new MemoryStream();
            new ImageWriter().WriteJpg(pixels, width, height, components, output, quality);
            seeds.Add(output.ToArray());
        }
        return [.. seeds];
    }
}
