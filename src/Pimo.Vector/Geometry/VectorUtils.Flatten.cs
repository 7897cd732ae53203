using Engine;
using PimoPolygon;

namespace PimoVectorGraphics;

public static partial class VectorUtils
{
    /// <summary>
    /// Rewrites a drawing-order stack of geometry into pieces that do not overlap and still look the same:
    /// an opaque piece cuts its shape out of what lies below; where a translucent piece overlaps an earlier
    /// one, the overlap becomes a piece of the composite colour. Pieces that are not drawn pass through
    /// uncut, first. Every result is in world space with the identity transform.
    /// </summary>
    public static void FlattenGeometry(List<Geometry> geoms)
    {
        var source = new List<PolygonizedGeometry>(geoms.Count);
        foreach (var geom in geoms)
        {
            var item = new PolygonizedGeometry { Geometry = geom, PolygonList = VectorClip.GetTransformedPolygons(geom) };
            geom.WorldTransform = Matrix2D.identity;
            source.Add(item);
        }
        geoms.Clear();

        var flattened = new List<PolygonizedGeometry>();
        foreach (var top in source)
        {
            var remainder = top.PolygonList!;
            var bounds = top.Bounds;
            if (!top.Geometry.IsVisibleMesh)
            {
                top.Geometry.PolygonList = remainder;
                geoms.Add(top.Geometry);
                continue;
            }

            if (top.Geometry.Color.a == 1f)
            {
                for (int i = 0; i < flattened.Count; i++)
                {
                    var below = flattened[i];
                    if (!below.Bounds.Overlaps(bounds)) continue;
                    below.PolygonList = PimoClipper.ToPolygonList(PimoClipper.Remove(below.PolygonList!, remainder));
                    flattened[i] = below;
                }
                flattened.Add(top);
            }
            else
            {
                var composites = new List<PolygonizedGeometry>();
                for (int i = 0; i < flattened.Count; i++)
                {
                    var below = flattened[i];
                    if (!below.Bounds.Overlaps(bounds)) continue;
                    // The pieces below do not overlap one another, so the top piece's whole shape meets each
                    // of them exactly where what is left of it would. Each side loses the other's shape,
                    // which is the overlap for it. The overlap itself is not cut away, and neither is a
                    // remainder already cut: their corners are the clipper's rounded crossings, lying a unit
                    // off the edges they came from, and differences against such slivers can lose regions.
                    PimoClipper.Intersect(below.PolygonList!, top.PolygonList!, out var tree);
                    if (tree.Children.Count == 0) continue;
                    var overlap = PimoClipper.ToPolygonList(tree);
                    var belowBefore = below.PolygonList!;
                    below.PolygonList = PimoClipper.ToPolygonList(PimoClipper.Remove(belowBefore, top.PolygonList!));
                    flattened[i] = below;
                    composites.Add(new PolygonizedGeometry
                    {
                        Geometry = CompositeGeometry(below.Geometry, top.Geometry),
                        PolygonList = overlap,
                    });
                    remainder = PimoClipper.ToPolygonList(PimoClipper.Remove(remainder, belowBefore));
                }
                flattened.AddRange(composites);
                var rest = top;
                rest.PolygonList = remainder;
                flattened.Add(rest);
            }
            flattened.RemoveAll(f => f.PolygonList == null || f.PolygonList.Count == 0);
        }

        foreach (var item in flattened)
        {
            item.Geometry.PolygonList = item.PolygonList;
            geoms.Add(item.Geometry);
        }
    }

    /// <summary>The upper piece seen over the lower one: a plain colour, the lower piece's transform and usage.</summary>
    private static Geometry CompositeGeometry(Geometry lower, Geometry upper)
    {
        var color = Color.Lerp(lower.Color, upper.Color, upper.Color.a);
        color.a = lower.Color.a + upper.Color.a * (1f - lower.Color.a);
        return new Geometry
        {
            Color = color,
            WorldTransform = lower.WorldTransform,
            UsageFlags = lower.UsageFlags,
        };
    }
}
