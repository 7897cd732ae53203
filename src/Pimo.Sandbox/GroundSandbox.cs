using Engine;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using PimoUtils;
using Quorvik.Machines;
using Quorvik.Terrain;
using Quorvik.Utils;
using Random = Engine.Random;

namespace Pimo.Sandbox;

/// <summary>
/// The ground sandbox (<c>--ground-sandbox</c>): a stretch of summer ground on a tile curve with its road and dashed
/// line, and a pile of dirt on it. Dragging with the left button digs, dragging with the right pours loose dirt,
/// Space sets off a blast under the pointer, and a star buried in the pile pops out once it is dug free.
/// <c>--dig</c> plays a short scripted dig, pour and blast instead of the pointer.
/// </summary>
public static class GroundSandbox
{
    public static readonly Color Sky = new(0.58f, 0.82f, 0.97f, 1f);
    public static readonly Color Grass = new(0.42f, 0.71f, 0.29f, 1f);
    public static readonly Color Road = new(0.45f, 0.45f, 0.5f, 1f);
    public static readonly Color Line = new(0.98f, 0.93f, 0.6f, 1f);
    public static readonly Color DirtColour = new(0.6f, 0.38f, 0.2f, 1f);
    public static readonly Color Star = new(1f, 0.82f, 0.15f, 1f);

    /// <summary>The queue of the buried star: just before the transparent queue the dirt draws in.</summary>
    public const int BuriedQueue = 2999;

    // The title's own layer numbers (its layer table), under the same names in the engine.
    public const int DirtLayer = 12, DirtSimpleLayer = 13, MetaballLayer = 15, ShovelLayer = 14;

    public static void Build(bool scripted)
    {
        // The scripted run pours and blasts the same way every time.
        if (scripted) Random.InitState(32);
        LayerMask.SetLayerName(DirtLayer, "Dirt");
        LayerMask.SetLayerName(DirtSimpleLayer, "DirtSimple");
        LayerMask.SetLayerName(MetaballLayer, "Metaball");
        LayerMask.SetLayerName(ShovelLayer, "Shovel");

        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0.6f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.backgroundColor = Sky;
        camera.clearFlags = CameraClearFlags.SolidColor;
        var metaballs = cameraObject.AddComponent<MetaballCamera>();
        metaballs.DirtColor = DirtColour;
        metaballs.QuadDistance = 10f;

        // The summer tile: a gentle line of hills with its ground body, road and dashed line.
        var tile = new SceneObject("Summer Tile").AddComponent<TileCurve>();
        tile.AnchorA = new Vector2(-16f, -2.4f);
        tile.AnchorB = new Vector2(16f, -1.9f);
        tile.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 0.8f), new Keyframe(0.3125f, 0.2f),
            new Keyframe(0.6875f, 0.6f), new Keyframe(0.85f, 1.4f), new Keyframe(1f, 1f));
        Band<Ground>(tile, "Ground", 2f, Grass).RegenerateMeshes(65000);
        Band<Quorvik.Terrain.Road>(tile, "Road", 1.5f, Road).RegenerateMeshes(65000);
        Band<Quorvik.Terrain.Line>(tile, "Line", 1.4f, Line).RegenerateMeshes(65000);
        var land = new SceneObject("Land Collider");
        land.transform.SetParent(tile.transform, false);
        var outline = new List<Vector2>();
        var points = tile.GetPointsEnumerator(4f);
        while (points.MoveNext()) outline.Add(points.CurrentPoint + new Vector2(0f, Quorvik.Terrain.Road.Size * 0.5f));
        land.AddComponent<EdgeCollider2D>().SetPoints(outline);

        // The pile: a hill of dirt standing on the road. Its rise follows the straight line between the road's heights
        // at its two feet; it can be dug down to a little under that line.
        float Land(float x) => tile.PointAt((x + 16f) / 32f).y;
        var foot = new SceneObject("Pile Foot").AddComponent<TileCurve>();
        foot.AnchorA = new Vector2(-6f, Land(-6f));
        foot.AnchorB = new Vector2(6f, Land(6f));
        foot.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var floor = new SceneObject("Pile Floor").AddComponent<TileCurve>();
        floor.AnchorA = foot.AnchorA - new Vector2(0f, 0.12f);
        floor.AnchorB = foot.AnchorB - new Vector2(0f, 0.12f);
        floor.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var pileCurve = new SceneObject("Dirt Pile").AddComponent<TileCurve>();
        pileCurve.AnchorA = new Vector2(-6f, 0f);
        pileCurve.AnchorB = new Vector2(6f, 2.6f);
        pileCurve.MasterTileCurve = foot;
        pileCurve.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 0.85f), new Keyframe(0.55f, 1f),
            new Keyframe(0.8f, 0.55f), new Keyframe(1f, 0f));
        var left = Land(-6f);
        var dirtObject = new SceneObject("Dirt") { layer = DirtLayer };
        dirtObject.transform.SetParent(pileCurve.transform, false);
        dirtObject.AddComponent<MeshFilter>();
        dirtObject.AddComponent<MeshRenderer>().sharedMaterial = Solid(DirtColour);
        dirtObject.AddComponent<EdgeCollider2D>();
        var ground = dirtObject.AddComponent<DeformableGround>();
        ground.Resolution = 10f;
        ground.FloorMode = FloorGenerationMode.TileCurve;
        ground.FloorTileCurve = floor;
        ground.ShovelLayerMask = 1 << ShovelLayer;
        ground.MaterialForMetaballMode = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Solid);
        ground.RegenerateMeshes(65000);
        var surface = new SceneObject("Metaball Surface") { layer = MetaballLayer };
        surface.transform.SetParent(pileCurve.transform, false);
        surface.AddComponent<MeshFilter>();
        surface.AddComponent<MeshRenderer>().sharedMaterial = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Strip);
        surface.AddComponent<DeformableGroundMetaballSurface>();

        // The shovel follows the pointer; only its carving matters, so it is a trigger.
        var shovel = new SceneObject("Shovel") { layer = ShovelLayer };
        shovel.transform.position = new Vector3(0f, 20f, -1f);
        var blade = shovel.AddComponent<CircleCollider2D>();
        blade.radius = 0.55f;
        blade.isTrigger = true;
        shovel.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Draw(shovel, Ring(0.55f, 0.08f, new Color(1f, 1f, 1f, 0.8f)), Vertex());

        // A star buried in the pile.
        var find = new SceneObject("Star");
        find.transform.position = new Vector3(0.8f, left + 1.1f, 0f);
        find.AddComponent<CircleCollider2D>().radius = 0.32f;
        find.AddComponent<Rigidbody2D>();
        var buryable = find.AddComponent<Buryable>();
        buryable.BuryAtStart = ground;
        // Buried, it is drawn before the dirt, which covers it; dug free, it is drawn over everything again.
        var starMaterial = Vertex();
        starMaterial.renderQueue = BuriedQueue;
        Draw(find, StarMesh(0.42f, 0.2f, Star), starMaterial);

        var pool = SceneObjectPool.Create(DirtTemplate(), 300, new SceneObject("Loose Dirt").transform)!;
        pool.ExhaustionBehaviour = SceneObjectPool.ExhaustBehaviour.UseOldest;

        var play = new SceneObject("Sandbox").AddComponent<Play>();
        play.ground = ground;
        play.shovel = blade;
        play.find = buryable;
        play.pool = pool;
        play.scripted = scripted;
        play.view = camera;
    }

    /// <summary>Pointer play, or the scripted run: dig a trench, pour a heap beside it, blast a hole.</summary>
    private sealed class Play : ScriptComponent
    {
        public DeformableGround ground = null!;
        public CircleCollider2D shovel = null!;
        public Buryable find = null!;
        public SceneObjectPool pool = null!;
        public Camera view = null!;
        public bool scripted;
        private float _nextPour;
        private float _clock;
        private bool _blasted;

        protected override void Update()
        {
            _clock += Time.deltaTime;
            Vector2 at;
            bool dig, pour, blast;
            if (scripted)
            {
                // Across the pile from left to right and down, then a pour beside it, then a blast.
                var t = _clock;
                var u = Mathf.Clamp01((t - 0.2f) / 1.2f);
                at = t < 1.6f ? new Vector2(Mathf.Lerp(-3.2f, 1.6f, u), Mathf.Lerp(0.4f, -0.9f, u)) : new Vector2(-0.6f, 2.4f);
                dig = t is > 0.2f and < 1.5f;
                pour = t is > 1.6f and < 2.8f;
                blast = !_blasted && t > 1.55f;
                if (blast)
                {
                    _blasted = true;
                    at = new Vector2(3.4f, 0.2f);
                }
            }
            else
            {
                var p = view.ScreenToWorldPoint(Input.mousePosition);
                at = new Vector2(p.x, p.y);
                dig = Input.GetMouseButton(0);
                pour = Input.GetMouseButton(1);
                blast = Input.GetKeyDown(KeyCode.Space);
            }
            var blade = shovel.transform;
            blade.position = new Vector3(at.x, at.y, -1f);
            if (dig) ground.Carve(shovel, false);
            if (pour && _clock >= _nextPour)
            {
                _nextPour = _clock + 0.04f;
                Spawn(at + new Vector2(Random.Range(-0.25f, 0.25f), Random.Range(-0.1f, 0.1f)), Random.Range(0.02f, 0.05f), Vector2.down);
            }
            if (blast) Blast(at);
            if (find.IsBuried && ground.GetSurfaceLevel(find.Transform.position.x) <= find.Transform.position.y + 0.05f)
            {
                // Dug free: it hops out of the pile and rolls away.
                find.Unbury();
                find.Rigidbody!.velocity = new Vector2(1.2f, 4.5f);
                if (find.GetComponent<MeshRenderer>()?.sharedMaterial is { } material) material.renderQueue = -1;
            }
        }

        private void Blast(Vector2 at)
        {
            var removed = ground.Explosion(new Vector3(at.x, at.y, 0f), 1.1f, 1f);
            var pieces = Math.Min(24, (int)(removed / 0.04f));
            for (var i = 0; i < pieces; i++)
            {
                var a = Random.Range(0.15f, MathF.PI - 0.15f);
                var fling = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Random.Range(3f, 6f);
                Spawn(at + fling * 0.08f, removed / pieces, fling);
            }
        }

        private void Spawn(Vector2 at, float area, Vector2 velocity)
        {
            var o = pool.Spawn(new Vector3(at.x, at.y, -0.5f));
            if (o is null) return;
            o.SetActive(true);
            var dirt = o.GetComponent<Dirt>()!;
            dirt.Initialize(area, area, 0.6f, null);
            dirt.Body.velocity = velocity;
            dirt.Body.angularVelocity = 0f;
        }
    }

    public static SceneObject DirtTemplate() => DirtTemplate(DirtColour);

    /// <summary>A loose dirt particle whose plain look has the given colour (the metaball look takes the camera's).</summary>
    public static SceneObject DirtTemplate(Color colour)
    {
        var template = new SceneObject("Dirt Particle") { layer = DirtLayer };
        template.SetActive(false);
        var collider = template.AddComponent<CircleCollider2D>();
        collider.radius = 0.5f;
        // Damp dirt: it grips and settles instead of rolling away like marbles.
        collider.sharedMaterial = new PhysicsMaterial2D("Damp Dirt") { friction = 1f, bounciness = 0f };
        var body = template.AddComponent<Rigidbody2D>();
        body.mass = 0.05f;
        body.angularDrag = 8f;
        var container = new SceneObject("Mesh Container");
        container.transform.SetParent(template.transform, false);
        var soft = new SceneObject("Metaball Mesh") { layer = MetaballLayer };
        soft.transform.SetParent(container.transform, false);
        soft.transform.localScale = new Vector3(2f, 2f, 1f);
        Draw(soft, Primitive.quadMesh, MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Disc));
        var plain = new SceneObject("Plain Mesh") { layer = DirtLayer };
        plain.transform.SetParent(container.transform, false);
        Draw(plain, Disc(0.5f, colour), Vertex());
        var dirt = template.AddComponent<Dirt>();
        dirt.MeshContainer = container.transform;
        dirt.Mesh = plain.transform;
        return template;
    }

    internal static T Band<T>(TileCurve tile, string name, float z, Color colour) where T : CurveBand
    {
        var o = new SceneObject(name);
        o.transform.SetParent(tile.transform, false);
        o.transform.localPosition = new Vector3(0f, 0f, z);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().sharedMaterial = Solid(colour);
        return o.AddComponent<T>();
    }

    internal static Material Solid(Color colour) => new(Shader.Find(Shader.Names.TransparentColor)!) { color = colour };

    internal static Material Vertex() => new(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Sandbox" };

    internal static void Draw(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>A disc, a touch lighter at the top, so a pile of them reads as lumps of dirt.</summary>
    internal static Mesh Disc(float radius, Color colour)
    {
        const int Segments = 20;
        var vertices = new List<Vector3> { new(0f, radius * 0.25f, 0f) };
        var colours = new List<Color> { Color.Lerp(colour, Color.white, 0.3f) };
        var triangles = new List<int>();
        for (var i = 0; i <= Segments; i++)
        {
            var a = i * MathF.PI * 2f / Segments;
            vertices.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f));
            colours.Add(colour * 0.85f + new Color(0f, 0f, 0f, 0.15f));
            if (i > 0) triangles.AddRange([0, i, i + 1]);
        }
        var mesh = new Mesh { name = "Dirt Disc" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    private static Mesh Ring(float radius, float width, Color colour)
    {
        const int Segments = 32;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i <= Segments; i++)
        {
            var a = i * MathF.PI * 2f / Segments;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            vertices.Add(d * radius);
            vertices.Add(d * (radius - width));
            if (i > 0) triangles.AddRange([2 * i - 2, 2 * i, 2 * i + 1, 2 * i + 1, 2 * i - 1, 2 * i - 2]);
        }
        var mesh = new Mesh { name = "Pointer Ring" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = Enumerable.Repeat(colour, vertices.Count).ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    private static Mesh StarMesh(float outer, float inner, Color colour)
    {
        var vertices = new List<Vector3> { Vector3.zero };
        var colours = new List<Color> { Color.Lerp(colour, Color.white, 0.5f) };
        var triangles = new List<int>();
        for (var i = 0; i <= 10; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            vertices.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f));
            colours.Add(colour);
            if (i > 0) triangles.AddRange([0, i, i + 1]);
        }
        var mesh = new Mesh { name = "Star" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
