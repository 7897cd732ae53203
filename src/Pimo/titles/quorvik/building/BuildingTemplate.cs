using System.Text.Json;
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoVectorGraphics;
using ParticleSystem = Engine.Particles.ParticleSystem;

namespace Quorvik.Building;

/// <summary>
/// The title's building templates. Each building is a small descriptor file (".building": its blueprint, its art
/// and its paints) that this loader turns into a whole <see cref="Building"/>: the art once per paint, drawn only
/// below the rising <see cref="StructureMask"/>, a pale outline of the finished building above it, the dust clouds,
/// the sparkles, the palette buttons, the decoration area and the camera and hopper points. The art marks its
/// paintable parts with three key colours, which each paint replaces.
/// </summary>
public static class BuildingTemplate
{
    public const string Extension = ".building";

    /// <summary>The key colours of the art's paintable parts: the walls, the roof and the trim.</summary>
    public static readonly Color32[] PaintKeys = [new(255, 0, 255, 255), new(0, 255, 255, 255), new(255, 255, 0, 255)];

    /// <summary>How far in front of the building the hopper stands, and the hopper's width to its connection point.</summary>
    public const float HopperGap = 0.15f;

    private static bool s_registered;

    static BuildingTemplate() => Engine.Hosting.EngineRuntime.RegisterReset(static () => { s_registered = false; s_holder = null; });

    private static SceneObject? s_holder;

    /// <summary>What a descriptor says.</summary>
    public sealed record Design(BlueprintType Blueprint, string Art, float DirtRequired, IReadOnlyList<Color32[]> Paints);

    /// <summary>Makes ".building" files loadable as building templates (once per world).</summary>
    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        VectorGraphicsAssets.Register();
        Resources.RegisterLoader(new ResourceLoader([Extension], typeof(SceneObject), file => Load(file.ReadAllText(), file.ResourcePath)));
    }

    /// <summary>Reads a descriptor; a malformed one throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static Design Parse(string text, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            var blueprintName = root.GetProperty("blueprint").GetString();
            if (!Enum.TryParse<BlueprintType>(blueprintName, out var blueprint) || blueprint == BlueprintType.Unknown)
            {
                throw new InvalidDataException($"{source}: \"{blueprintName}\" is not a blueprint");
            }
            var art = root.GetProperty("art").GetString() ?? throw new InvalidDataException($"{source}: no art");
            var dirt = root.TryGetProperty("dirt", out var d) ? d.GetSingle() : 2.5f;
            var paints = new List<Color32[]>();
            foreach (var paint in root.GetProperty("paints").EnumerateArray())
            {
                var colours = paint.EnumerateArray().Select(c => ParseColour(c.GetString(), source)).ToArray();
                if (colours.Length != PaintKeys.Length) throw new InvalidDataException($"{source}: a paint needs {PaintKeys.Length} colours");
                paints.Add(colours);
            }
            if (paints.Count == 0) throw new InvalidDataException($"{source}: no paints");
            return new Design(blueprint, art, dirt, paints);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    private static Color32 ParseColour(string? text, string source)
    {
        if (text is not { Length: 7 } || text[0] != '#') throw new InvalidDataException($"{source}: \"{text}\" is not a colour (#rrggbb)");
        var v = Convert.ToInt32(text[1..], 16);
        return new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
    }

    private static EngineObject? Load(string text, string source)
    {
        try
        {
            var design = Parse(text, source);
            var prototype = Build(design);
            if (prototype == null) return null;
            prototype.transform.SetParent(Holder().transform, false);
            return prototype;
        }
        catch (InvalidDataException e)
        {
            Debug.LogError("[BuildingTemplate] " + e.Message);
            return null;
        }
    }

    private static SceneObject Holder()
    {
        if (s_holder == null)
        {
            s_holder = new SceneObject("Building Templates");
            s_holder.SetActive(false);
            EngineObject.DontDestroyOnLoad(s_holder);
        }
        return s_holder!;
    }

    /// <summary>Builds the building of a design, its lower middle at the origin; none (logged) when its art is missing.</summary>
    public static SceneObject? Build(Design design)
    {
        VectorGraphicsAssets.Register();
        var image = Resources.Load<VectorImage>(design.Art);
        if (image == null)
        {
            Debug.LogError($"[BuildingTemplate] The art of {design.Blueprint} is missing: {design.Art}");
            return null;
        }
        var art = image.mesh;
        var width = image.size.x;
        var height = image.size.y;
        var offset = new Vector3(-width / 2f, 0f, 0f);
        var layer = Math.Max(0, Quorvik.LayerMask.NameToLayer("BuildingSite"));
        var winter = BlueprintList.ThemeOf(design.Blueprint) == ThemeType.Winter;

        var root = new SceneObject(design.Blueprint.ToString()) { layer = layer };
        root.SetActive(false);
        var building = root.AddComponent<Building>();
        building.BlueprintType = design.Blueprint;
        building.DirtRequiredToComplete = design.DirtRequired;

        // Where the camera looks: over the building, the hopper and the parked truck while the load is tipped; at
        // the building alone from the painting on.
        var size = Math.Max(4f, height * 0.6f + 1.8f);
        var camera = SiteMeshes.Child(root.transform, "Camera Position", new Vector3(width / 2f + 1.6f, size - 1.3f, 0f));
        building.CameraPosition = camera.transform;
        building.CameraSize = size;
        var decorationSize = Math.Max(height, width * 0.62f) * 0.5f + 1.1f;
        var customization = SiteMeshes.Child(root.transform, "Customization Camera Position", new Vector3(0f, decorationSize - 0.75f, 0f));
        building.CustomizationCameraPosition = customization.transform;
        building.CustomizationCameraSize = decorationSize;
        building.HopperConnectionPosition = SiteMeshes.Child(root.transform, "Hopper Connection", new Vector3(width / 2f + HopperGap, 0f, 0f)).transform;
        building.BottomBound = SiteMeshes.Child(root.transform, "Bottom Bound", Vector3.zero).transform;
        building.TopBound = SiteMeshes.Child(root.transform, "Top Bound", new Vector3(0f, height + 0.1f, 0f)).transform;

        // The outline the clouds and the mask follow.
        var hull = SiteMeshes.ConvexHull(art.vertices.Select(v => new Vector2(v.x + offset.x, v.y)));
        var structure = SiteMeshes.Child(root.transform, "Structure Collider", Vector3.zero, layer);
        var structureCollider = structure.AddComponent<PolygonCollider2D>();
        structureCollider.points = hull;
        structureCollider.isTrigger = true;
        structureCollider.enabled = false;
        building.StructureColliders = [structureCollider];

        // The finished building's outline, pale, until it stands.
        var ghost = winter ? new Color32(70, 110, 160, 70) : new Color32(255, 255, 255, 90);
        var visuals = SiteMeshes.Draw(root.transform, "Structure Visuals", SiteMeshes.Recoloured(art, offset, c => c.a == 0 ? c : ghost, "Outline"),
            SiteMeshes.VertexColour("Structure Outline"), new Vector3(0f, 0f, 0.02f), layer);
        building.StructureVisuals = visuals;

        // The mask: an invisible sheet below its top edge that marks where the building shows.
        var maskObject = SiteMeshes.Child(root.transform, "Structure Mask", Vector3.zero, layer);
        var mask = maskObject.AddComponent<StructureMask>();
        mask.LeftBound = SiteMeshes.Child(maskObject.transform, "Left", new Vector3(-width / 2f - 0.1f, 0f, 0f)).transform;
        mask.RightBound = SiteMeshes.Child(maskObject.transform, "Right", new Vector3(width / 2f + 0.1f, 0f, 0f)).transform;
        SiteMeshes.Draw(maskObject.transform, "Sheet", SiteMeshes.Box(new Vector2(-width / 2f - 0.5f, -height - 2f), new Vector2(width / 2f + 0.5f, 0f), Color.white),
            SiteMeshes.MaskWriter(), Vector3.zero, layer);

        // The paints, each with its palette button and its decoration area.
        for (var i = 0; i < design.Paints.Count; i++)
        {
            var paint = design.Paints[i];
            var option = SiteMeshes.Child(root.transform, "Paint " + (i + 1), new Vector3(0f, 0f, -0.02f), layer);
            var mesh = SiteMeshes.Recoloured(art, offset, c => Repaint(c, paint), $"{design.Blueprint} Paint {i + 1}");
            option.AddComponent<MeshFilter>().sharedMesh = mesh;
            option.AddComponent<MeshRenderer>().sharedMaterial = SiteMeshes.Masked(design.Blueprint + " Paint");
            var area = SiteMeshes.Child(option.transform, "Decoration Area", Vector3.zero, layer).AddComponent<PolygonCollider2D>();
            area.points = hull;
            area.isTrigger = true;
            area.enabled = false;
            var paintOption = option.AddComponent<PaintOption>();
            paintOption.PaintOptionButtonTemplate = ButtonTemplate(option.transform, paint, i);
            building.PaintOptions.Add(paintOption);
            option.SetActive(i == 0);
        }

        // Dust where the mask crosses the structure, sparkles when it stands.
        var clouds = SiteMeshes.Child(root.transform, "Clouds", new Vector3(0f, 0f, -0.4f), layer).AddComponent<CloudController>();
        var cloud = SiteMeshes.Child(clouds.transform, "Cloud", Vector3.zero, layer);
        cloud.AddComponent<Cloud>();
        Dust(cloud.transform, winter);
        clouds.CloudEffectTemplate = cloud.GetComponent<Cloud>();
        var sparkles = SiteMeshes.Child(root.transform, "Sparkles", new Vector3(0f, height * 0.5f, -0.5f), layer);
        building.Sparkles = Sparkles(sparkles.transform, width, height);
        return root;
    }

    /// <summary>A key colour becomes the paint's colour of that key; every other colour stays.</summary>
    public static Color32 Repaint(Color32 c, Color32[] paint)
    {
        for (var k = 0; k < PaintKeys.Length; k++)
        {
            var key = PaintKeys[k];
            if (c.r == key.r && c.g == key.g && c.b == key.b) return new Color32(paint[k].r, paint[k].g, paint[k].b, c.a);
        }
        return c;
    }

    // The palette button of a paint: a round swatch of its walls and roof in a white rim.
    private static PaintOptionButton ButtonTemplate(Transform option, Color32[] paint, int index)
    {
        var o = SiteMeshes.Child(option, "Button Template", Vector3.zero);
        o.SetActive(false);
        SiteMeshes.Draw(o.transform, "Rim", SiteMeshes.Disc(0.36f, Color.white), SiteMeshes.VertexColour("Paint Button", 3100), new Vector3(0f, 0f, 0.01f));
        SiteMeshes.Draw(o.transform, "Swatch", SiteMeshes.SplitDisc(0.3f, paint[1], paint[0]), SiteMeshes.VertexColour("Paint Button", 3101), Vector3.zero);
        SiteMeshes.Draw(o.transform, "Trim", SiteMeshes.Ring(0.27f, 0.3f, paint[2]), SiteMeshes.VertexColour("Paint Button", 3102), new Vector3(0f, 0f, -0.01f));
        o.name = "Paint Button " + (index + 1);
        return o.AddComponent<PaintOptionButton>();
    }

    private static void Dust(Transform parent, bool winter)
    {
        var o = SiteMeshes.Child(parent, "Dust", Vector3.zero);
        var system = o.AddComponent<ParticleSystem>();
        var main = system.main;
        main.startColor = winter ? new Color(0.95f, 0.97f, 1f, 1f) : new Color(0.86f, 0.76f, 0.62f, 1f);
        main.startLifetime = 1.1f;
        main.startSpeed = 0.6f;
        main.startSize = 0.55f;
        main.gravityModifier = -0.02f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var fade = new Engine.Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(0.7f, 0f), new GradientAlphaKey(0.35f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        var colour = system.colorOverLifetime;
        colour.enabled = true;
        colour.color = fade;
        var size = system.sizeOverLifetime;
        size.enabled = true;
        size.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f));
        var emission = system.emission;
        emission.rateOverTime = 0f;
        var renderer = o.GetComponent<ParticleSystemRenderer>() ?? o.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.Sprite)!) { name = "Dust", mainTexture = Quorvik.Utils.PuffTexture.Get(), renderQueue = 3200 };
    }

    private static ParticleSystem Sparkles(Transform parent, float width, float height)
    {
        var o = SiteMeshes.Child(parent, "Sparkle", Vector3.zero);
        var system = o.AddComponent<ParticleSystem>();
        var main = system.main;
        main.startColor = new Color(1f, 0.95f, 0.55f, 1f);
        main.startLifetime = 1.2f;
        main.startSpeed = 1.2f;
        main.startSize = 0.3f;
        main.loop = false;
        main.duration = 0.6f;
        main.playOnAwake = false;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var shape = system.shape;
        shape.enabled = true;
        shape.shapeType = ParticleSystemShapeType.Box;
        shape.scale = new Vector3(width, height, 0.1f);
        var fade = new Engine.Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        var colour = system.colorOverLifetime;
        colour.enabled = true;
        colour.color = fade;
        var emission = system.emission;
        emission.rateOverTime = 0f;
        emission.SetBursts([new Burst(0f, 40)]);
        var renderer = o.GetComponent<ParticleSystemRenderer>() ?? o.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.Sprite)!) { name = "Sparkle", mainTexture = Quorvik.Utils.PuffTexture.Get(), renderQueue = 3300 };
        return system;
    }
}
