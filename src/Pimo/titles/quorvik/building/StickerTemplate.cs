/*
 * Builds the sticker stage as a tree of scene objects whose pictures are meshes made in code.
 * BuildStage picks one of two tables of names and drawing delegates, makes one dispenser per
 * column and passes each table entry to Sticker, which adds the backing, collider and attach point
 * and runs the delegate once to draw the picture. The drawing methods return closures, so making a
 * table creates no meshes; they appear when a closure runs with its parent and material. Parts are
 * layered by local z, smaller being nearer the viewer. Nothing is kept between calls, so each call
 * builds a separate stage.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Building;

/// <summary>
/// The sticker stage: four dispensers hanging from the top of the view, each with its own five stickers (stars,
/// hearts, flowers, suns, balloons, fish, clouds, flags, rainbows, moons … twenty in all; winter's set has
/// snowflakes, mittens, snowmen and hats among them), each drawn in a white die-cut border like a real sticker.
/// </summary>
public static class StickerTemplate
{
    /// <summary>
    /// BuildStage indexes the chosen table with this count, so both tables need at least this many
    /// rows; raising it to 5 alone would throw on the fifth dispenser.
    /// </summary>
    public const int DispenserCount = 4;
    public const float DispenserSpacing = 1.7f;
    /// <summary>
    /// Sizes the border, the collider and the attach point together. The pictures use fixed
    /// coordinates and do not scale with it: the flag's knob reaches about 0.31 from the centre, so
    /// a radius below that lets art stick out of the border.
    /// </summary>
    public const float StickerRadius = 0.34f;

    private delegate void Drawing(Transform sticker, Material material);

    public static StickerController BuildStage(Transform parent, bool winter)
    {
        // Just in front of the building and behind every sticker placed on it (BuildingSiteTemplate's depths).
        var stage = SiteMeshes.Child(parent, "Stickers", new Vector3(0f, 0f, BuildingSiteTemplate.HangingStickerDepth));
        var controller = stage.AddComponent<StickerController>();
        // A missing layer name gives a negative index, which Math.Max turns into layer 0. Sticker
        // uses the same fallback, so the mask and the sticker objects agree even then.
        controller.StickerLayerMask = 1 << Math.Max(0, Quorvik.LayerMask.NameToLayer("Sticker"));
        var sets = winter ? WinterSets() : SummerSets();
        for (var d = 0; d < DispenserCount; d++)
        {
            // Centres the row on x = 0: the four columns land at -2.55, -0.85, 0.85 and 2.55.
            // Dividing by 2f matters, since integer division would turn 1.5 into 1 and shift the
            // row.
            var x = (d - (DispenserCount - 1) / 2f) * DispenserSpacing;
            var dispenserObject = SiteMeshes.Child(stage.transform, "Dispenser " + (d + 1), Vector3.zero);
            var dispenser = dispenserObject.AddComponent<StickerDispenser>();
            dispenser.HiddenPositionTransform = SiteMeshes.Child(dispenserObject.transform, "Hidden", new Vector3(x, 0.7f, 0f)).transform;
            // Odd columns hang 0.18 lower, at -1.13 instead of -0.95, which staggers the row.
            dispenser.DisplayPositionTransform = SiteMeshes.Child(dispenserObject.transform, "Display", new Vector3(x, -0.95f - 0.18f * (d % 2), 0f)).transform;
            // The hanger starts at the hidden point, and the string and peg are its children, so
            // they move with it.
            var hanger = SiteMeshes.Child(dispenserObject.transform, "Hanger", new Vector3(x, 0.7f, 0f));
            dispenser.StickerParent = hanger.transform;
            // The string up to the anchor and the little peg the sticker hangs from, drawn by depth with the stickers:
            // the string behind its sticker, the peg over its top, both behind the stickers placed on the building.
            SiteMeshes.Draw(hanger.transform, "String", SiteMeshes.Box(new Vector2(-0.012f, 0f), new Vector2(0.012f, 4f), new Color(0.45f, 0.38f, 0.32f, 1f)),
                SiteMeshes.VertexColour("Sticker String"), new Vector3(0f, 0f, 0.03f));
            SiteMeshes.Draw(hanger.transform, "Peg", SiteMeshes.RoundedBox(new Vector2(-0.06f, -0.04f), new Vector2(0.06f, 0.1f), 0.03f, new Color(0.95f, 0.45f, 0.3f, 1f)),
                SiteMeshes.VertexColour("Sticker Peg"), new Vector3(0f, 0f, -0.01f));
            // The length is read per row, so rows may hold different numbers of stickers. They are
            // created under the dispenser itself, not under the hanger.
            for (var s = 0; s < sets[d].Length; s++) Sticker(dispenserObject.transform, sets[d][s].name, sets[d][s].draw);
        }
        return controller;
    }

    private static void Sticker(Transform dispenser, string name, Drawing draw)
    {
        // The layer goes on this root object because it also carries the collider, and physics
        // queries filter by the layer of the collider's object.
        var o = SiteMeshes.Child(dispenser, "Sticker " + name, Vector3.zero, Math.Max(0, Quorvik.LayerMask.NameToLayer("Sticker")));
        // All parts of the sticker share this material, so their colours have to come from the
        // meshes.
        var material = SiteMeshes.VertexColour("Sticker", 3000);
        // The white die-cut border and a soft shadow behind it.
        SiteMeshes.Draw(o.transform, "Shadow", SiteMeshes.Disc(StickerRadius + 0.03f, new Color(0f, 0f, 0f, 0.18f)), material, new Vector3(0.03f, -0.04f, 0.02f));
        // The border lies at 0.01 and the art at 0, so a picture may push a part back only by less
        // than 0.01 before the border hides it; the furthest used is 0.005.
        SiteMeshes.Draw(o.transform, "Border", SiteMeshes.Disc(StickerRadius, Color.white), material, new Vector3(0f, 0f, 0.01f));
        var art = SiteMeshes.Child(o.transform, "Art", Vector3.zero);
        draw(art.transform, material);
        var collider = o.AddComponent<CircleCollider2D>();
        // Matches the border, so the rim of the shadow outside it does not count as part of the
        // sticker.
        collider.radius = StickerRadius;
        // Sits at y = 0.32, just inside the top edge of the border.
        var attach = SiteMeshes.Child(o.transform, "Attach Point", new Vector3(0f, StickerRadius - 0.02f, 0f));
        var sticker = o.AddComponent<Sticker>();
        sticker.AttachOffsetPosition = attach.transform;
        // Stickers start inactive, neither drawn nor hit by physics, until other code activates
        // them.
        o.SetActive(false);
    }

    /// <summary>
    /// One row per dispenser, from left to right. The names only label the scene objects; the
    /// delegate alone decides the picture.
    /// </summary>
    private static (string name, Drawing draw)[][] SummerSets() =>
    [
        [("Star", Star(new Color(1f, 0.8f, 0.15f, 1f))), ("Heart", Heart(new Color(0.93f, 0.26f, 0.36f, 1f))), ("Flower", Flower(new Color(0.98f, 0.5f, 0.7f, 1f))), ("Sun", Sun()), ("Balloon", Balloon(new Color(0.3f, 0.6f, 0.95f, 1f)))],
        [("Blue Star", Star(new Color(0.35f, 0.62f, 0.98f, 1f))), ("Pink Heart", Heart(new Color(0.98f, 0.55f, 0.75f, 1f))), ("Daisy", Flower(Color.white)), ("Fish", Fish()), ("Rainbow", Rainbow())],
        [("Green Star", Star(new Color(0.36f, 0.8f, 0.4f, 1f))), ("Purple Heart", Heart(new Color(0.62f, 0.4f, 0.9f, 1f))), ("Tulip", Tulip()), ("Cloud", CloudShape()), ("Flag", Flag())],
        [("Red Star", Star(new Color(0.95f, 0.3f, 0.25f, 1f))), ("Moon", Moon()), ("Yellow Flower", Flower(new Color(1f, 0.85f, 0.2f, 1f))), ("Smile", Smile()), ("Green Balloon", Balloon(new Color(0.4f, 0.82f, 0.45f, 1f)))],
    ];

    /// <summary>
    /// Must keep the same row layout as the summer table. Entries may share a drawing: "Snowman"
    /// and "Snow Friend" look identical and differ only in name.
    /// </summary>
    private static (string name, Drawing draw)[][] WinterSets() =>
    [
        [("Snowflake", Snowflake(new Color(0.35f, 0.62f, 0.95f, 1f))), ("Heart", Heart(new Color(0.93f, 0.26f, 0.36f, 1f))), ("Star", Star(new Color(1f, 0.8f, 0.15f, 1f))), ("Snowman", Snowman()), ("Mitten", Mitten(new Color(0.9f, 0.3f, 0.3f, 1f)))],
        [("Ice Flake", Snowflake(new Color(0.55f, 0.8f, 0.98f, 1f))), ("Bobble Hat", Hat(new Color(0.3f, 0.55f, 0.9f, 1f))), ("Blue Star", Star(new Color(0.45f, 0.7f, 1f, 1f))), ("Moon", Moon()), ("Green Mitten", Mitten(new Color(0.3f, 0.7f, 0.45f, 1f)))],
        [("Purple Flake", Snowflake(new Color(0.62f, 0.45f, 0.92f, 1f))), ("Pink Heart", Heart(new Color(0.98f, 0.55f, 0.75f, 1f))), ("Red Hat", Hat(new Color(0.9f, 0.28f, 0.3f, 1f))), ("Smile", Smile()), ("Cloud", CloudShape())],
        [("Silver Star", Star(new Color(0.7f, 0.76f, 0.86f, 1f))), ("Flag", Flag()), ("Snow Friend", Snowman()), ("Rainbow", Rainbow()), ("Fish", Fish())],
    ];

    /// <summary>
    /// The scene object takes its name from the mesh. A negative z brings the part nearer than
    /// those left at 0, and overlapping parts of different colours need different values to layer
    /// dependably.
    /// </summary>
    private static void Part(Transform parent, Mesh mesh, Material material, float x, float y, float z = 0f) =>
        SiteMeshes.Draw(parent, mesh.name, mesh, material, new Vector3(x, y, z));

    /// <summary>
    /// The outline begins with the centre because a star is concave: a fan spread from a tip would
    /// fill the notches.
    /// </summary>
    private static Drawing Star(Color colour) => (t, m) =>
    {
        var outline = new List<Vector2> { Vector2.zero };
        // Eleven points for ten corners: i = 10 falls on 450 degrees, the same direction as i = 0
        // at 90, and so closes the outline.
        for (var i = 0; i <= 10; i++)
        {
            var a = (90f + i * 36f) * Mathf.Deg2Rad;
            // Even steps are tips and odd steps notches: i = 0 is a tip straight up at 0.27, i = 1
            // a notch at 126 degrees and 0.12.
            var r = i % 2 == 0 ? 0.27f : 0.12f;
            outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        Part(t, SiteMeshes.Fan(outline, colour, "Star"), m, 0f, -0.01f);
    };

    private static Drawing Heart(Color colour) => (t, m) =>
    {
        // The fan's hub lies inside the heart, below the notch, so that its triangles do not cross
        // the dip at the top.
        var outline = new List<Vector2> { new(0f, -0.02f) };
        for (var i = 0; i <= 40; i++)
        {
            var a = i / 40f * MathF.PI * 2f;
            var x = 16f * MathF.Pow(MathF.Sin(a), 3f);
            // At a = 0 this gives 5, the notch at 0.075 after scaling; at a = π it gives -17, the
            // point at -0.255.
            var y = 13f * MathF.Cos(a) - 5f * MathF.Cos(2f * a) - 2f * MathF.Cos(3f * a) - MathF.Cos(4f * a);
            outline.Add(new Vector2(x, y) * 0.015f);
        }
        Part(t, SiteMeshes.Fan(outline, colour, "Heart"), m, 0f, 0.01f);
    };

    private static Drawing Flower(Color petals) => (t, m) =>
    {
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f * Mathf.Deg2Rad;
            // Neighbouring petal centres are 0.15 apart, less than the 0.2 diameter, so the petals
            // overlap into a closed ring; the middle disc covers the hole.
            Part(t, SiteMeshes.Disc(0.1f, petals, 20, "Petal"), m, MathF.Cos(a) * 0.15f, MathF.Sin(a) * 0.15f);
        }
        Part(t, SiteMeshes.Disc(0.09f, new Color(1f, 0.75f, 0.1f, 1f), 20, "Middle"), m, 0f, 0f, -0.005f);
        // White petals would vanish into the white border, so a grey ring at their outer reach,
        // behind them but before the border, marks the shape. In the tables only the Daisy needs
        // it.
        if (petals == Color.white) Part(t, SiteMeshes.Ring(0.23f, 0.25f, new Color(0.85f, 0.85f, 0.85f, 1f)), m, 0f, 0f, 0.004f);
    };

    private static Drawing Sun() => (t, m) =>
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A vector across the ray, half its base wide. The base corners end up about 0.158
            // from the centre, just under the face's 0.16, so no gap shows.
            var side = new Vector2(-d.y, d.x) * 0.05f;
            Part(t, SiteMeshes.Fan([d * 0.15f - side, d * 0.28f, d * 0.15f + side], new Color(1f, 0.62f, 0.1f, 1f), "Ray"), m, 0f, 0f);
        }
        Part(t, SiteMeshes.Disc(0.16f, new Color(1f, 0.85f, 0.2f, 1f), 24, "Face"), m, 0f, 0f, -0.005f);
        Eyes(t, m, 0.05f, 0.03f);
    };

    private static void Eyes(Transform t, Material m, float dx, float y)
    {
        var ink = new Color(0.25f, 0.18f, 0.15f, 1f);
        Part(t, SiteMeshes.Disc(0.025f, ink, 12, "Eye"), m, -dx, y, -0.01f);
        Part(t, SiteMeshes.Disc(0.025f, ink, 12, "Eye"), m, dx, y, -0.01f);
        var mouth = new List<Vector2>();
        for (var i = 0; i <= 8; i++)
        {
            // Runs from 200 to 340 degrees, symmetric about straight down; the fan fills the area
            // between this arc and its chord, giving an open smile.
            var a = (200f + i * 17.5f) * Mathf.Deg2Rad;
            mouth.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.07f + new Vector2(0f, y - 0.02f));
        }
        Part(t, SiteMeshes.Fan(mouth, ink, "Mouth"), m, 0f, 0f, -0.01f);
    }

    private static Drawing Smile() => (t, m) =>
    {
        Part(t, SiteMeshes.Disc(0.25f, new Color(1f, 0.83f, 0.22f, 1f), 32, "Face"), m, 0f, 0f);
        var ink = new Color(0.25f, 0.18f, 0.15f, 1f);
        Part(t, SiteMeshes.Disc(0.035f, ink, 12, "Eye"), m, -0.08f, 0.06f, -0.01f);
        Part(t, SiteMeshes.Disc(0.035f, ink, 12, "Eye"), m, 0.08f, 0.06f, -0.01f);
        var mouth = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            // Twelve steps of 11.7 degrees sweep from 200 to about 340, the same smile as in Eyes
            // but twice as large.
            var a = (200f + i * 11.7f) * Mathf.Deg2Rad;
            mouth.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.14f + new Vector2(0f, 0.01f));
        }
        Part(t, SiteMeshes.Fan(mouth, ink, "Mouth"), m, 0f, 0f, -0.01f);
    };

    private static Drawing Balloon(Color colour) => (t, m) =>
    {
        Part(t, SiteMeshes.Box(new Vector2(-0.008f, -0.27f), new Vector2(0.008f, -0.1f), new Color(0.5f, 0.5f, 0.5f, 1f), "String"), m, 0f, 0f, 0.005f);
        var outline = new List<Vector2>();
        // The last step stops short of the full turn because the fan starts from the first edge
        // point; a convex oval needs no centre point.
        for (var i = 0; i < 32; i++)
        {
            var a = i / 32f * MathF.PI * 2f;
            outline.Add(new Vector2(MathF.Cos(a) * 0.17f, MathF.Sin(a) * 0.21f + 0.05f));
        }
        Part(t, SiteMeshes.Fan(outline, colour, "Balloon"), m, 0f, 0f);
        // The knot's tip at -0.15 reaches just into the balloon, whose lowest point is -0.16, so
        // the two join.
        Part(t, SiteMeshes.Fan([new(-0.04f, -0.19f), new(0.04f, -0.19f), new(0f, -0.15f)], colour, "Knot"), m, 0f, 0f);
        Part(t, SiteMeshes.Disc(0.04f, new Color(1f, 1f, 1f, 0.7f), 12, "Shine"), m, -0.07f, 0.12f, -0.01f);
    };

    private static Drawing Fish() => (t, m) =>
    {
        var body = new List<Vector2>();
        for (var i = 0; i < 32; i++)
        {
            var a = i / 32f * MathF.PI * 2f;
            body.Add(new Vector2(MathF.Cos(a) * 0.17f + 0.03f, MathF.Sin(a) * 0.11f));
        }
        // The tail's tip at x = -0.1 lies inside the body, which begins at -0.14, and its larger z
        // hides the joint behind the body.
        Part(t, SiteMeshes.Fan([new(-0.1f, 0f), new(-0.26f, -0.12f), new(-0.26f, 0.12f)], new Color(0.98f, 0.45f, 0.15f, 1f), "Tail"), m, 0f, 0f, 0.005f);
        Part(t, SiteMeshes.Fan(body, new Color(1f, 0.6f, 0.2f, 1f), "Body"), m, 0f, 0f);
        Part(t, SiteMeshes.Disc(0.03f, Color.white, 12, "Eye"), m, 0.11f, 0.03f, -0.01f);
        Part(t, SiteMeshes.Disc(0.015f, new Color(0.2f, 0.15f, 0.1f, 1f), 10, "Pupil"), m, 0.115f, 0.03f, -0.015f);
    };

    private static Drawing Rainbow() => (t, m) =>
    {
        Color[] bands = [new(0.93f, 0.3f, 0.3f, 1f), new(1f, 0.65f, 0.2f, 1f), new(1f, 0.88f, 0.25f, 1f), new(0.4f, 0.8f, 0.4f, 1f), new(0.35f, 0.6f, 0.95f, 1f)];
        for (var b = 0; b < bands.Length; b++)
        {
            // Each band is a whole half disc, 0.04 smaller and slightly nearer than the one
            // before, so only a strip of the previous colour stays visible.
            var outer = 0.27f - b * 0.04f;
            var arc = new List<Vector2>();
            for (var i = 0; i <= 16; i++)
            {
                var a = i / 16f * MathF.PI;
                arc.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer);
            }
            Part(t, SiteMeshes.Fan(arc, bands[b], "Band"), m, 0f, -0.1f, -b * 0.002f);
        }
        // White like the border, so it reads as a hole. Its z must stay nearer than the last
        // band's -0.008.
        Part(t, SiteMeshes.Fan(Half(0.09f), Color.white, "Gap"), m, 0f, -0.1f, -0.012f);
    };

    /// <summary>
    /// Points from (r, 0) over the top to (-r, 0); filled as a fan they make a half disc with its
    /// flat side on y = 0.
    /// </summary>
    private static List<Vector2> Half(float r)
    {
        var arc = new List<Vector2>();
        for (var i = 0; i <= 16; i++)
        {
            var a = i / 16f * MathF.PI;
            arc.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return arc;
    }

    private static Drawing CloudShape() => (t, m) =>
    {
        var c = new Color(0.62f, 0.82f, 0.98f, 1f);
        Part(t, SiteMeshes.Disc(0.11f, c, 20, "Puff"), m, -0.11f, -0.03f);
        Part(t, SiteMeshes.Disc(0.14f, c, 20, "Puff"), m, 0.0f, 0.04f);
        Part(t, SiteMeshes.Disc(0.1f, c, 20, "Puff"), m, 0.12f, -0.02f);
        // Fills the space under the puffs down to -0.14, the bottom of the left one. Sharing one
        // colour lets the parts overlap at the same depth unseen.
        Part(t, SiteMeshes.Box(new Vector2(-0.11f, -0.14f), new Vector2(0.12f, -0.03f), c, "Base"), m, 0f, 0f);
    };

    private static Drawing Flag() => (t, m) =>
    {
        Part(t, SiteMeshes.Box(new Vector2(-0.14f, -0.25f), new Vector2(-0.11f, 0.24f), new Color(0.55f, 0.4f, 0.3f, 1f), "Pole"), m, 0f, 0f);
        Part(t, SiteMeshes.Fan([new(-0.11f, 0.22f), new(-0.11f, 0.0f), new(0.2f, 0.11f)], new Color(0.93f, 0.27f, 0.3f, 1f), "Pennant"), m, 0f, 0f);
        Part(t, SiteMeshes.Disc(0.03f, new Color(1f, 0.8f, 0.2f, 1f), 12, "Knob"), m, -0.125f, 0.25f, -0.005f);
    };

    private static Drawing Tulip() => (t, m) =>
    {
        Part(t, SiteMeshes.Box(new Vector2(-0.015f, -0.26f), new Vector2(0.015f, 0f), new Color(0.3f, 0.66f, 0.3f, 1f), "Stem"), m, 0f, 0f);
        Part(t, SiteMeshes.Fan([new(0f, -0.18f), new(0.14f, -0.08f), new(0.02f, -0.12f)], new Color(0.35f, 0.72f, 0.35f, 1f), "Leaf"), m, 0f, 0f);
        // Raised by 0.04, the bloom's lowest point lands at 0, exactly on the top of the stem.
        Part(t, SiteMeshes.Fan([new(-0.12f, 0.15f), new(-0.12f, 0.02f), new(0f, -0.04f), new(0.12f, 0.02f), new(0.12f, 0.15f), new(0.06f, 0.08f), new(0f, 0.17f), new(-0.06f, 0.08f)],
            new Color(0.95f, 0.3f, 0.45f, 1f), "Bloom"), m, 0f, 0.04f, -0.005f);
    };

    private static Drawing Moon() => (t, m) =>
    {
        Part(t, SiteMeshes.Disc(0.22f, new Color(1f, 0.86f, 0.35f, 1f), 32, "Moon"), m, 0f, 0f);
        // A white disc set up and to the right covers most of the moon and leaves a crescent. It
        // reaches about 0.297 from the centre, so it blends into the border.
        Part(t, SiteMeshes.Disc(0.18f, Color.white, 32, "Shadow"), m, 0.1f, 0.06f, -0.005f);
    };

    private static Drawing Snowflake(Color colour) => (t, m) =>
    {
        for (var i = 0; i < 6; i++)
        {
            var arm = SiteMeshes.Child(t, "Arm", Vector3.zero);
            // Turning the arm object lets the spoke and twigs be laid out along local y once and
            // inherit the angle.
            arm.transform.localEulerAngles = new Vector3(0f, 0f, i * 60f);
            Part(arm.transform, SiteMeshes.Box(new Vector2(-0.018f, 0f), new Vector2(0.018f, 0.26f), colour, "Spoke"), m, 0f, 0f);
            var twig = SiteMeshes.Child(arm.transform, "Twig", new Vector3(0f, 0.16f, 0f));
            // The twigs lean 40 degrees to either side and end near 0.22 along the arm, short of
            // the spoke's tip at 0.26.
            twig.transform.localEulerAngles = new Vector3(0f, 0f, 40f);
            Part(twig.transform, SiteMeshes.Box(new Vector2(-0.014f, 0f), new Vector2(0.014f, 0.08f), colour, "Twig"), m, 0f, 0f);
            var other = SiteMeshes.Child(arm.transform, "Twig", new Vector3(0f, 0.16f, 0f));
            other.transform.localEulerAngles = new Vector3(0f, 0f, -40f);
            Part(other.transform, SiteMeshes.Box(new Vector2(-0.014f, 0f), new Vector2(0.014f, 0.08f), colour, "Twig"), m, 0f, 0f);
        }
        Part(t, SiteMeshes.Disc(0.04f, colour, 12, "Hub"), m, 0f, 0f);
    };

    private static Drawing Snowman() => (t, m) =>
    {
        var snow = new Color(0.93f, 0.96f, 1f, 1f);
        // The snow is nearly white, so a darker ring just outside each ball separates it from the
        // border.
        Part(t, SiteMeshes.Ring(0.13f, 0.145f, new Color(0.7f, 0.8f, 0.9f, 1f)), m, 0f, -0.12f, 0.004f);
        Part(t, SiteMeshes.Disc(0.13f, snow, 24, "Body"), m, 0f, -0.12f);
        Part(t, SiteMeshes.Ring(0.09f, 0.105f, new Color(0.7f, 0.8f, 0.9f, 1f)), m, 0f, 0.1f, 0.004f);
        Part(t, SiteMeshes.Disc(0.09f, snow, 24, "Head"), m, 0f, 0.1f);
        var ink = new Color(0.2f, 0.2f, 0.25f, 1f);
        Part(t, SiteMeshes.Disc(0.015f, ink, 10, "Eye"), m, -0.03f, 0.12f, -0.01f);
        Part(t, SiteMeshes.Disc(0.015f, ink, 10, "Eye"), m, 0.03f, 0.12f, -0.01f);
        Part(t, SiteMeshes.Fan([new(0f, 0.09f), new(0.09f, 0.075f), new(0f, 0.07f)], new Color(1f, 0.55f, 0.15f, 1f), "Nose"), m, 0f, 0f, -0.01f);
        // Body and head only touch, at y = 0.01; the scarf covers that joint.
        Part(t, SiteMeshes.Box(new Vector2(-0.1f, 0.0f), new Vector2(0.1f, 0.04f), new Color(0.9f, 0.3f, 0.3f, 1f), "Scarf"), m, 0f, 0f, -0.008f);
    };

    private static Drawing Mitten(Color colour) => (t, m) =>
    {
        Part(t, SiteMeshes.RoundedBox(new Vector2(-0.12f, -0.12f), new Vector2(0.1f, 0.2f), 0.1f, colour, "Hand"), m, 0f, 0f);
        Part(t, SiteMeshes.RoundedBox(new Vector2(0.04f, -0.04f), new Vector2(0.18f, 0.08f), 0.06f, colour, "Thumb"), m, 0f, 0f, 0.003f);
        // Extends 0.015 beyond the cuff on each side and lies behind it, so it shows as an
        // outline.
        Part(t, SiteMeshes.RoundedBox(new Vector2(-0.145f, -0.235f), new Vector2(0.125f, -0.105f), 0.02f, new Color(0.7f, 0.8f, 0.9f, 1f), "Cuff Edge"), m, 0f, 0f, -0.003f);
        Part(t, SiteMeshes.Box(new Vector2(-0.13f, -0.22f), new Vector2(0.11f, -0.12f), new Color(0.93f, 0.96f, 1f, 1f), "Cuff"), m, 0f, 0f, -0.005f);
        Part(t, SiteMeshes.Box(new Vector2(-0.13f, -0.19f), new Vector2(0.11f, -0.16f), colour, "Stripe"), m, 0f, 0f, -0.006f);
    };

    // The band and the bobble are snow white with the snowman's soft outline: plain white would vanish into the
    // sticker's white border and leave only half a dome.
    private static Drawing Hat(Color colour) => (t, m) =>
    {
        var snow = new Color(0.93f, 0.96f, 1f, 1f);
        var edge = new Color(0.7f, 0.8f, 0.9f, 1f);
        // The dome spans -0.08 to 0.12; the band hides its flat base and the bobble overlaps its
        // top.
        Part(t, SiteMeshes.Fan(Half(0.2f), colour, "Crown"), m, 0f, -0.08f);
        Part(t, SiteMeshes.RoundedBox(new Vector2(-0.235f, -0.155f), new Vector2(0.235f, -0.035f), 0.05f, edge, "Band Edge"), m, 0f, 0f, -0.003f);
        Part(t, SiteMeshes.RoundedBox(new Vector2(-0.22f, -0.14f), new Vector2(0.22f, -0.05f), 0.04f, snow, "Band"), m, 0f, 0f, -0.005f);
        Part(t, SiteMeshes.Ring(0.07f, 0.085f, edge), m, 0f, 0.14f, -0.003f);
        Part(t, SiteMeshes.Disc(0.07f, snow, 16, "Bobble"), m, 0f, 0.14f, -0.005f);
    };
}
