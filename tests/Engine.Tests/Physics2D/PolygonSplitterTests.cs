/*
 * Checks that PolygonSplitter cuts an outline into small convex counter-clockwise pieces that
 * together cover its area, and yields nothing for an outline without area. Shapes and Flat supply
 * the outlines, with Regular and Star generating the larger ones. Correctness is judged by
 * properties of the pieces and not by one fixed way of cutting, so the splitter may cut
 * differently and still pass.
 */
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class PolygonSplitterTests
{
    private static Vector2[] Regular(int n, float r, bool clockwise = false)
    {
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // The sign only reverses the direction of travel; the corners stay on the same circle.
            var a = (clockwise ? -1 : 1) * i * 2 * MathF.PI / n;
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return pts;
    }

    private static Vector2[] Star(int tips)
    {
        var pts = new Vector2[tips * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i * MathF.PI / tips;
            // Even corners are tips at radius 2 and odd ones notches at 0.8, which makes every
            // notch a concave corner.
            var r = i % 2 == 0 ? 2f : 0.8f;
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// The last value is the expected area. A regular polygon of radius 1 is n triangles of half
    /// sin(2π / n); the star is 14 triangles with sides 2 and 0.8 around the centre; the L is a 2
    /// by 2 square less 1.
    /// </summary>
    public static TheoryData<string, Vector2[], float> Shapes() => new()
    {
        { "square", [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], 1f },
        { "square, clockwise, closing point repeated", [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 0)], 1f },
        { "square with a corner on a straight run", [new(0, 0), new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1)], 1f },
        { "L shape", [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)], 3f },
        { "U shape", [new(0, 0), new(3, 0), new(3, 2), new(2, 2), new(2, 1), new(1, 1), new(1, 2), new(0, 2)], 5f },
        { "20-gon", Regular(20, 1), 20 * 0.5f * MathF.Sin(2 * MathF.PI / 20) },
        { "40-gon, clockwise", Regular(40, 1, clockwise: true), 40 * 0.5f * MathF.Sin(2 * MathF.PI / 40) },
        { "star of 7 tips", Star(7), 14 * 0.5f * 2f * 0.8f * MathF.Sin(MathF.PI / 7) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Pieces_are_small_convex_counter_clockwise_and_cover_the_outline(string name, Vector2[] path, float area)
    {
        var pieces = PolygonSplitter.Split(path);

        Assert.NotEmpty(pieces);
        var total = 0f;
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Length, 3, PolygonSplitter.MaxVertices);
            for (var i = 0; i < piece.Length; i++)
            {
                Vector2 a = piece[i], b = piece[(i + 1) % piece.Length], c = piece[(i + 2) % piece.Length];
                // Cross product of the two edges from a: (0,0), (1,0), (1,1) gives 1, a left turn,
                // while three points in line give 0 and fail.
                var turn = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
                Assert.True(turn > 0, $"{name}: piece corner {i} is not a strict left turn");
                // Pieces may use only corners of the outline, compared exactly, so a splitter that
                // adds points of its own fails.
                Assert.Contains(piece[i], path);
            }
            total += PolygonSplitter.SignedArea(piece);
        }
        // Area is signed and positive for counter-clockwise pieces, so overlaps, gaps and reversed
        // pieces would all shift the sum.
        Assert.Equal(area, total, 3);
    }

    [Fact]
    public void A_convex_outline_within_the_limit_stays_one_piece()
    {
        Assert.Single(PolygonSplitter.Split(Regular(8, 1)));
    }

    /// <summary>
    /// Each cut adds two corners to the total: three pieces hold 20 + 4 = 24, just filling three
    /// times eight, while two would need 22 and have room for 16.
    /// </summary>
    [Fact]
    public void Big_convex_outline_uses_few_pieces()
    {
        // 20 corners need at least three 8-corner pieces; merging should get close to that, not 18 triangles.
        Assert.InRange(PolygonSplitter.Split(Regular(20, 1)).Count, 3, 4);
    }

    public static TheoryData<string, Vector2[]> Flat() => new()
    {
        { "empty", [] },
        { "two points", [new(0, 0), new(1, 0)] },
        { "collinear", [new(0, 0), new(1, 0), new(2, 0), new(3, 0)] },
        { "same point thrice", [new(1, 1), new(1, 1), new(1, 1)] },
        { "not a number", [new(0, 0), new(float.NaN, 1), new(1, 0)] },
    };

    [Theory]
    [MemberData(nameof(Flat))]
    public void An_outline_without_area_gives_no_pieces(string name, Vector2[] path)
    {
        Assert.True(PolygonSplitter.Split(path).Count == 0, name);
    }
}
