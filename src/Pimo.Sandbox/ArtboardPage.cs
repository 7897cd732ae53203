/*
 * Builds the demo meadow from code: an Artboard at the root, layout components pinning the ground,
 * the sun and the button under it, and meshes made of flat coloured triangles. Build is the entry
 * point; it places objects through Element and Plain, then hands each picture to Draw, which adds
 * a child with the mesh, the shared material and a sorting order. The pictures come from the
 * nested Builder, whose calls chain and end in its own Build. Positions run from the artboard's
 * top-left corner with y going down into negative numbers, while mesh coordinates are relative to
 * the object that carries them.
 */
using Engine;
using Engine.Rendering;
using PimoLayout;

namespace Pimo.Sandbox;

/// <summary>
/// A world-space screen laid out on an artboard of 1136 × 640 units: a sunny meadow with a little house in the
/// middle, the sun pinned to the top-left corner, a round home button pinned to the top-right and the grass
/// pinned to the bottom edge. The pins apply every frame, so they follow the window as it is resized; the
/// scene in the middle keeps the design's height and shows more or less meadow at the sides.
/// </summary>
public static class ArtboardPage
{
    public static readonly Color32 Sky = new(170, 222, 250, 255);
    /// <summary>
    /// Also colours the odd-numbered hills, so changing it alters the strip and the hills together.
    /// </summary>
    public static readonly Color32 Grass = new(120, 200, 90, 255);
    public static readonly Color32 GrassDark = new(92, 170, 70, 255);
    public static readonly Color32 SunYellow = new(255, 212, 64, 255);
    public static readonly Color32 ButtonCoral = new(255, 120, 96, 255);
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Wall = new(255, 236, 200, 255);
    public static readonly Color32 Roof = new(214, 84, 84, 255);
    public static readonly Color32 Door = new(140, 96, 64, 255);
    public static readonly Color32 Window = new(120, 190, 240, 255);
    public static readonly Color32 Cloud = new(250, 252, 255, 255);

    /// <summary>The button's diameter in world units and its margin from the corner in points.</summary>
    public const float ButtonSize = 96;
    /// <summary>
    /// The sun uses this margin too, so both top corners keep the same distance from their edges.
    /// </summary>
    public static readonly Vector2 ButtonMargin = new(24, 24);

    /// <summary>
    /// Builds the scene at once and returns the artboard with its layout already applied. A new
    /// pinned element needs its mode or alignment set and its apply flags switched on before the
    /// loop at the end.
    /// </summary>
    public static Artboard Build()
    {
        var root = new SceneObject("Artboard");
        var artboard = root.AddComponent<Artboard>();
        artboard.BackgroundColor = Sky;
        artboard.ApplyOnAwake = artboard.ApplyOnUpdate = true;
        artboard.Apply();
        // One material serves every mesh here, because the colours are stored in the vertices
        // rather than in the material.
        var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        // Half of 1136 and half of 640, with y negative: the middle of the design. The house, for
        // example, lands at (568, -410).
        var centre = new Vector3(568, -320, 0);

        // Grass along the bottom edge, wide enough for any window; hills behind it.
        var ground = Element<Align>(root, "Grass", centre + new Vector3(0, -260, 0));
        // The strip is 4000 wide and 150 tall about its centre, so its top edge lies 75 above the
        // ground object.
        Draw(ground, Rectangle(4000, 150, Grass), material, 0);
        ground.Mode = AlignMode.BottomCenter;
        ground.IgnoreSafeAreaInsets = true;
        ground.ApplyOnAwake = ground.ApplyOnUpdate = true;
        // The hills hang from the ground object, so they move with the grass when the bottom pin
        // moves it.
        var hills = new SceneObject("Hills");
        hills.transform.SetParent(ground.transform, false);
        // Thirteen ellipses 230 apart, each reaching 260 to either side, overlap into an unbroken
        // ridge from -1640 to 1640. Their tops stand at 70 + 120 = 190, which is 115 above the
        // grass, and sorting order -1 keeps their lower parts behind it.
        for (int i = -6; i <= 6; i++)
            Draw(hills, Ellipse(260, 120, i % 2 == 0 ? GrassDark : Grass, new Vector2(i * 230, 70)), material, -1);

        // Clouds and the house stay where the design put them.
        Draw(Plain(root, "Cloud", centre + new Vector3(-40, 215, 0)), CloudMesh(), material, 0);
        Draw(Plain(root, "Cloud", centre + new Vector3(150, 140, 0)), CloudMesh(), material, 0);
        Draw(Plain(root, "House", centre + new Vector3(0, -90, 0)), House(), material, 2);

        // The sun at the top-left corner.
        var sun = Element<Anchor>(root, "Sun", centre);
        // Sorting orders across the scene run hills -1, grass and clouds 0, sun 1, house 2 and
        // button 5, so the button stays in front where pictures meet.
        Draw(sun, SunMesh(), material, 1);
        sun.Alignment = Anchor.Alignments.TopLeft;
        // The three device settings get the same value, so the margin doesn't depend on which of
        // them the anchor reads.
        sun.MarginInPointsPhone = sun.MarginInPointsPad = sun.MarginInPointsKindle = ButtonMargin;
        sun.ApplyOnAwake = sun.ApplyOnUpdate = true;

        // The home button at the top-right corner.
        var button = Element<Anchor>(root, "Home Button", centre);
        Draw(button, HomeButton(), material, 5);
        button.Alignment = Anchor.Alignments.TopRight;
        button.MarginInPointsPhone = button.MarginInPointsPad = button.MarginInPointsKindle = ButtonMargin;
        button.ApplyOnAwake = button.ApplyOnUpdate = true;

        // Lays the elements out now, after their settings are complete, so the caller need not
        // wait for an update to see them in their corners.
        foreach (var component in root.GetComponentsInChildren<LayoutComponent>()) component.Apply();
        return artboard;
    }

    private static T Element<T>(SceneObject parent, string name, Vector3 position) where T : LayoutComponent
    {
        var obj = Plain(parent, name, position);
        return obj.AddComponent<T>();
    }

    private static SceneObject Plain(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform, false);
        // Set after parenting and in world space, so the value is the final place whatever the
        // parent's own transform is.
        obj.transform.position = position;
        return obj;
    }

    private static void Draw(Component owner, Mesh mesh, Material material, int order) => Draw(owner.sceneObject, mesh, material, order);

    private static void Draw(SceneObject owner, Mesh mesh, Material material, int order)
    {
        // A separate child carries the renderer, so one owner can hold several meshes, as the
        // hills do, and its layout component moves them together.
        var obj = new SceneObject(mesh.name);
        obj.transform.SetParent(owner.transform, false);
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.sortingOrder = order;
    }

    /// <summary>Collects coloured triangles into one mesh.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Color32> _colors = new();
        private readonly List<int> _triangles = new();

        /// <summary>
        /// Adds a centre vertex and a rim, joined as a fan. The modulo closes the ring: with 48
        /// segments the last triangle joins rim point 47 back to rim point 0. Indices count from
        /// start, so shapes already in the builder are left untouched.
        /// </summary>
        public Builder Disc(Vector2 c, float rx, float ry, Color32 colour, int segments = 48)
        {
            int start = _vertices.Count;
            _vertices.Add(c);
            _colors.Add(colour);
            for (int i = 0; i < segments; i++)
            {
                float t = i * MathF.PI * 2 / segments;
                _vertices.Add(new Vector3(c.x + rx * MathF.Cos(t), c.y + ry * MathF.Sin(t), 0));
                _colors.Add(colour);
                _triangles.AddRange([start, start + 1 + i, start + 1 + (i + 1) % segments]);
            }
            return this;
        }

        /// <summary>
        /// Fans triangles out from the first point: four points give (0, 1, 2) and (0, 2, 3), and
        /// fewer than three give none. The fan follows the order of the points without testing the
        /// outline, so the choice of first point matters for a shape with a notch.
        /// </summary>
        public Builder Polygon(Color32 colour, params Vector2[] points)
        {
            int start = _vertices.Count;
            foreach (var p in points)
            {
                _vertices.Add(p);
                _colors.Add(colour);
            }
            for (int i = 1; i + 1 < points.Length; i++) _triangles.AddRange([start, start + i, start + i + 1]);
            return this;
        }

        /// <summary>
        /// These corners run clockwise while Disc runs anticlockwise, so the material has to show
        /// both faces of a triangle.
        /// </summary>
        public Builder Box(float x0, float y0, float x1, float y1, Color32 colour) =>
            Polygon(colour, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0));

        /// <summary>A box with rounded corners of radius <paramref name="r"/>.</summary>
        public Builder RoundBox(float x0, float y0, float x1, float y1, float r, Color32 colour)
        {
            // Two crossing boxes leave the corners open and four discs fill them. The pieces
            // overlap, which goes unseen with an opaque colour. A radius over half the height
            // makes the discs bulge: the cloud's base, 34 tall with radius 24, reaches 14 beyond
            // its top and bottom.
            Box(x0 + r, y0, x1 - r, y1, colour);
            Box(x0, y0 + r, x1, y1 - r, colour);
            Disc(new(x0 + r, y0 + r), r, r, colour, 16);
            Disc(new(x1 - r, y0 + r), r, r, colour, 16);
            Disc(new(x0 + r, y1 - r), r, r, colour, 16);
            Disc(new(x1 - r, y1 - r), r, r, colour, 16);
            return this;
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh { name = name };
            mesh.vertices = _vertices.ToArray();
            mesh.colors32 = _colors.ToArray();
            mesh.triangles = _triangles.ToArray();
            return mesh;
        }
    }

    private static Mesh Rectangle(float w, float h, Color32 colour) => new Builder().Box(-w / 2, -h / 2, w / 2, h / 2, colour).Build("Rectangle");

    private static Mesh Ellipse(float rx, float ry, Color32 colour, Vector2 centre) => new Builder().Disc(centre, rx, ry, colour).Build("Hill");

    private static Mesh CloudMesh() => new Builder()
        .Disc(new(-50, 0), 46, 34, Cloud).Disc(new(0, 16), 56, 46, Cloud).Disc(new(54, 0), 44, 32, Cloud)
        .RoundBox(-90, -30, 92, 4, 24, Cloud).Build("Cloud");

    private static Mesh SunMesh()
    {
        var b = new Builder();
        var rays = new Color32(255, 190, 40, 255);
        for (int i = 0; i < 12; i++)
        {
            // Rays stand 30 degrees apart and spread 0.16 radians to each side. Their feet at
            // radius 50 are hidden under the face of radius 56, which is added later, and the tips
            // reach 78.
            float t = i * MathF.PI / 6, w = 0.16f;
            b.Polygon(rays, new(MathF.Cos(t - w) * 50, MathF.Sin(t - w) * 50), new(MathF.Cos(t) * 78, MathF.Sin(t) * 78),
                new(MathF.Cos(t + w) * 50, MathF.Sin(t + w) * 50));
        }
        var face = new Color32(200, 120, 30, 255);
        return b.Disc(Vector2.zero, 56, 56, SunYellow)
            .Disc(new(-18, 10), 6, 8, face).Disc(new(18, 10), 6, 8, face)
            .Disc(new(-30, -8), 9, 6, new Color32(255, 170, 120, 255)).Disc(new(30, -8), 9, 6, new Color32(255, 170, 120, 255))
            .Polygon(face, new(-20, -12), new(-10, -22), new(10, -22), new(20, -12), new(12, -18), new(-12, -18))
            .Build("Sun");
    }

    /// <summary>A coral disc with a white rim and a white house sign.</summary>
    private static Mesh HomeButton()
    {
        // The discs follow ButtonSize, but the house sign is drawn in fixed units for a radius of
        // 48, so a new size needs new sign coordinates. The white rim is the 6 units between the
        // two upper discs.
        float r = ButtonSize / 2;
        var shadow = new Color32(200, 80, 70, 255);
        return new Builder()
            .Disc(new(0, -4), r, r, shadow)
            .Disc(Vector2.zero, r, r, White)
            .Disc(Vector2.zero, r - 6, r - 6, ButtonCoral)
            .Polygon(White, new(-26, 2), new(0, 26), new(26, 2))
            .RoundBox(-18, -22, 18, 4, 3, White)
            .RoundBox(-6, -22, 6, -6, 2, ButtonCoral)
            .Build("Home Button");
    }

    private static Mesh House()
    {
        // Shapes are listed from back to front. The chimney comes first so that the roof hides its
        // foot: at x = 50 the roof's edge is near y = 103, and the chimney shows from there up to
        // 120.
        var chimney = new Color32(170, 70, 70, 255);
        return new Builder()
            .Box(50, 60, 74, 120, chimney)
            .RoundBox(-110, -90, 110, 50, 8, Wall)
            .Polygon(Roof, new(-135, 40), new(0, 140), new(135, 40))
            .RoundBox(-26, -90, 26, 0, 10, Door)
            .Disc(new(14, -46), 4, 4, SunYellow, 12)
            .RoundBox(-88, -30, -44, 14, 6, White).RoundBox(-84, -26, -48, 10, 4, Window)
            .RoundBox(44, -30, 88, 14, 6, White).RoundBox(48, -26, 84, 10, 4, Window)
            .Disc(new(-150, -60), 34, 30, new Color32(255, 140, 180, 255), 24)
            .Disc(new(150, -60), 34, 30, new Color32(255, 200, 80, 255), 24)
            .Build("House");
    }
}
