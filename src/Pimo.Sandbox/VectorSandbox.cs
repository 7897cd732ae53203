using Engine;
using Engine.Rendering;
using PimoVectorGraphics;
using Shape = PimoVectorGraphics.Shape;

namespace Pimo.Sandbox;

/// <summary>
/// A vector scene built in code and drawn as one vertex-coloured mesh: filled shapes with holes, strokes
/// with every corner and cap, dashes and a clipped group. World units are scene units (72 pixels each on the
/// 720-pixel window); places and colours are fixed so that a screenshot can be checked.
/// </summary>
public static class VectorSandbox
{
    public static readonly Color Background = new(0.95f, 0.95f, 0.9f, 1f);
    public static readonly Color Ring = new(0.95f, 0.5f, 0.1f, 1f);
    public static readonly Color Frame = new(0.2f, 0.6f, 0.25f, 1f);
    public static readonly Color Star = new(0.95f, 0.8f, 0.1f, 1f);
    public static readonly Color Ink = new(0.15f, 0.2f, 0.55f, 1f);
    public static readonly Color Outline = new(0.6f, 0.1f, 0.3f, 1f);
    public static readonly Color Bars = new(0.1f, 0.55f, 0.7f, 1f);
    public static readonly Color Glass = new(0.2f, 0.3f, 0.9f, 1f);

    public const float HalfWidth = 0.3f;

    /// <summary>The three corner styles, left to right, on zig-zags whose middle corner points up at these places.</summary>
    public static readonly (PathCorner corner, Vector2 apex)[] Corners =
    [
        (PathCorner.Tipped, new(-6f, 1.4f)),
        (PathCorner.Round, new(-1f, 1.4f)),
        (PathCorner.Beveled, new(4f, 1.4f)),
    ];

    /// <summary>The three cap styles, on horizontal lines from x = <see cref="CapLineStart"/> to <see cref="CapLineEnd"/>.</summary>
    public static readonly (PathEnding ending, float y)[] Caps =
    [
        (PathEnding.Chop, -0.9f),
        (PathEnding.Square, -1.7f),
        (PathEnding.Round, -2.5f),
    ];

    public const float CapLineStart = -7f;
    public const float CapLineEnd = -2f;

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        camera.backgroundColor = Background;
        camera.clearFlags = CameraClearFlags.SolidColor;

        var root = new SceneNode { Children = [] };
        var glass = BuildScene(root);
        var options = new TessellationOptions
        {
            StepDistance = 0.5f,
            MaxCordDeviation = 0.005f,
            MaxTanAngleDeviation = 0.05f,
            SamplingStepSize = 0.01f,
        };
        var geoms = Tessellator.TessellateScene(new Scene { Root = root }, options, new Dictionary<SceneNode, float> { [glass] = 0.5f });
        var pivot = Vector2.zero;
        // The art's own origin stays the world origin.
        var mesh = VectorMesh.BuildMeshFromGeometry(geoms, default, 1f, VectorMesh.Alignment.SVGOrigin, ref pivot, 0, false);
        mesh.name = "Vector Sandbox";

        var art = new SceneObject("Vector Art");
        art.AddComponent<MeshFilter>().sharedMesh = mesh;
        art.AddComponent<MeshRenderer>().sharedMaterial =
            new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Vector Art" };
        Debug.Log($"Vector sandbox: {geoms.Count} pieces, {mesh.vertexCount} vertices, {mesh.triangles.Length / 3} triangles.");
    }

    /// <summary>Fills <paramref name="root"/>; returns the node drawn at half opacity.</summary>
    private static SceneNode BuildScene(SceneNode root)
    {
        var nodes = root.Children!;

        // Top row: fills with holes. A ring by the even-odd rule.
        var ring = new Shape { Fill = new SolidFill { Color = Ring, Mode = FillMode.OddEven } };
        ShapeBuilder.MakeCircleShape(ring, new Vector2(-6.5f, 3.2f), 1.3f);
        var hole = new Shape();
        ShapeBuilder.MakeCircleShape(hole, new Vector2(-6.5f, 3.2f), 0.6f);
        ring.Contours = [ring.Contours![0], hole.Contours![0]];
        nodes.Add(new SceneNode { Shapes = [ring] });

        // A frame: a square with a square hole wound the other way, by the non-zero rule.
        nodes.Add(new SceneNode
        {
            Shapes =
            [
                new Shape
                {
                    Fill = new SolidFill { Color = Frame },
                    Contours =
                    [
                        Polygon(true, new(-4.3f, 1.9f), new(-1.7f, 1.9f), new(-1.7f, 4.5f), new(-4.3f, 4.5f)),
                        Polygon(true, new(-3.6f, 2.6f), new(-3.6f, 3.8f), new(-2.4f, 3.8f), new(-2.4f, 2.6f)),
                    ],
                },
            ],
        });

        // A pentagram, self-crossing, by the even-odd rule: its centre stays empty.
        var starPoints = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2 + i * 4 * MathF.PI / 5;
            starPoints[i] = new Vector2(1f + 1.4f * MathF.Cos(a), 3.1f + 1.4f * MathF.Sin(a));
        }
        nodes.Add(new SceneNode
        {
            Shapes = [new Shape { Fill = new SolidFill { Color = Star, Mode = FillMode.OddEven }, Contours = [Polygon(true, starPoints)] }],
        });

        // A rounded rectangle, filled and outlined.
        var rounded = new Shape
        {
            Fill = new SolidFill { Color = Ring },
            PathProps = new PathProperties { Stroke = new Stroke { Fill = new SolidFill { Color = Outline }, HalfThickness = 0.12f } },
        };
        ShapeBuilder.MakeRectangleShape(rounded, new Rect(3f, 2.1f, 2.2f, 2.2f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f));
        nodes.Add(new SceneNode { Shapes = [rounded] });

        // Half-transparent glass over the rounded rectangle's right side.
        var glassShape = new Shape { Fill = new SolidFill { Color = Glass } };
        ShapeBuilder.MakeCircleShape(glassShape, new Vector2(5.7f, 3.2f), 1.1f);
        var glass = new SceneNode { Shapes = [glassShape] };
        nodes.Add(glass);

        // Middle row: the three corner styles on zig-zags.
        foreach (var (corner, apex) in Corners)
        {
            nodes.Add(new SceneNode
            {
                Shapes =
                [
                    Stroked(Polygon(false, apex + new Vector2(-1.6f, -1.1f), apex, apex + new Vector2(1.6f, -1.1f), apex + new Vector2(2.4f, -0.2f)),
                        Ink, PathEnding.Chop, corner),
                ],
            });
        }

        // Lower left: the three cap styles.
        foreach (var (ending, y) in Caps)
            nodes.Add(new SceneNode { Shapes = [Stroked(Polygon(false, new(CapLineStart, y), new(CapLineEnd, y)), Ink, ending, PathCorner.Round)] });

        // Bottom left: a dashed line with round caps, and a dashed circle.
        nodes.Add(new SceneNode
        {
            Shapes = [Stroked(Polygon(false, new(-7f, -3.8f), new(-2f, -3.8f)), Outline, PathEnding.Round, PathCorner.Round, [0.6f, 1f])],
        });
        var dashedCircle = new Shape();
        ShapeBuilder.MakeCircleShape(dashedCircle, new Vector2(0.5f, -2.2f), 1.4f);
        dashedCircle.PathProps = new PathProperties
        {
            Stroke = new Stroke { Fill = new SolidFill { Color = Outline }, HalfThickness = 0.15f, Pattern = [0.5f, 0.6f] },
            Head = PathEnding.Square,
            Tail = PathEnding.Square,
        };
        nodes.Add(new SceneNode { Shapes = [dashedCircle] });

        // Bottom right: vertical bars clipped by a circle.
        var bars = new List<Shape>();
        for (int i = 0; i < 7; i++)
        {
            float x = 3.4f + i * 0.6f;
            bars.Add(new Shape
            {
                Fill = new SolidFill { Color = Bars },
                Contours = [Polygon(true, new(x, -4.6f), new(x + 0.35f, -4.6f), new(x + 0.35f, 0f), new(x, 0f))],
            });
        }
        var clipCircle = new Shape();
        ShapeBuilder.MakeCircleShape(clipCircle, new Vector2(5.3f, -2.3f), 1.7f);
        nodes.Add(new SceneNode { Shapes = bars, Clipper = new SceneNode { Shapes = [clipCircle] } });
        return glass;
    }

    private static Shape Stroked(BezierContour contour, Color color, PathEnding ends, PathCorner corner, float[]? pattern = null) => new()
    {
        Contours = [contour],
        PathProps = new PathProperties
        {
            Stroke = new Stroke { Fill = new SolidFill { Color = color }, HalfThickness = HalfWidth, Pattern = pattern },
            Head = ends,
            Tail = ends,
            Corners = corner,
        },
    };

    /// <summary>Straight entries through the points, controls at the thirds.</summary>
    private static BezierContour Polygon(bool closed, params Vector2[] points)
    {
        var segments = new BezierPathSegment[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var next = i + 1 < points.Length ? points[i + 1] : closed ? points[0] : points[i];
            segments[i] = new BezierPathSegment
            {
                P0 = points[i],
                P1 = Vector2.Lerp(points[i], next, 1f / 3f),
                P2 = Vector2.Lerp(points[i], next, 2f / 3f),
            };
        }
        return new BezierContour { Segments = segments, Closed = closed };
    }
}
