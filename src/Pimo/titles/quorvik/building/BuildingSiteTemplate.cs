using Engine;
using Engine.Canvas;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using PimoCore.Resources;
using PimoPhoto;
using Quorvik.Utils;
using DepthGroup = Quorvik.Utils.DepthGroup;

namespace Quorvik.Building;

/// <summary>
/// The building site put together for the road's end of the driving scene: the site with its building list, the
/// hopper with its sensor and wheels, the palette, the photo stage, the sticker stage with its dispensers, the two
/// depth groups, the reveal grass, the arrival trigger and the site's sounds. Its origin is the road's surface under
/// the building's middle; the truck arrives from the left, passes the building and tips into the hopper beside it.
/// </summary>
public static class BuildingSiteTemplate
{
    public const string SoundFolder = "Quorvik/Sounds/Site/";
    public const string RevealCharacterPath = "Assets/Quorvik/Resources/Quorvik/UI/RevealCharacter.template";
    public const int PaletteSlots = 4;
    public const float BuildingDepth = 1.5f;

    /// <summary>
    /// The depths of the decoration, front to back: a dragged sticker; the stickers placed on the building, each
    /// <see cref="PlacedStickerSpacing"/> in front of the one before, the first that far in front of the building; the
    /// stickers on their hangers, half that in front of the building, so that every placed sticker draws over them and
    /// they over the building (hung in front of the placed ones, they hid a sticker put on the building under them).
    /// </summary>
    public const float PlacedStickerSpacing = 0.1f, HangingStickerDepth = BuildingDepth - PlacedStickerSpacing / 2f, DraggingDepth = -4.5f;

    /// <summary>The hopper's place beside the building (before it is lined up), and the truck's stop beyond it.</summary>
    public const float HopperX = 2.2f, BucketX = 0.8f, ParkingFromBucket = 1.95f, ArrivalDistance = 7f;

    /// <summary>The driver's spot on the road, this far ahead of the parked truck's origin: clear of its cab, away from the building.</summary>
    public const float DriverExitFromParking = 2.1f;

    /// <summary>The site's sound names, each with its file under <see cref="SoundFolder"/>.</summary>
    public static readonly IReadOnlyList<string> SoundNames =
    [
        "PaintPaletteFinished", "DecorationFinished", "ParkingBrake", "BuildingProgress", "BuildingComplete",
        "BuildingPartiallyComplete (1)", "BuildingPartiallyComplete (2)", "BuildingPartiallyComplete (3)", "Sparkle",
        "PaintPaletteAppeared", "PaintOptionButtonDemo (1)", "PaintOptionButtonDemo (2)", "PaintOptionButtonDemo (3)",
        "PaintOptionButtonDemo (4)", "PaintOptionButtonDemo (5)", "PaintOptionButtonDemo (6)", "CameraShutter",
        "PhotoReveal", "DecorationPlaced", "DecorationPlucked",
    ];

    private static int Layer(string name) => Math.Max(0, Quorvik.LayerMask.NameToLayer(name));

    /// <summary>Builds the site at a road position under a parent (the driving scene's root).</summary>
    public static BuildingSite Build(Transform? parent, Vector3 position, bool winter) => Build<BuildingSite>(parent, position, winter);

    /// <summary>Builds the site with a site component of the given kind.</summary>
    public static T Build<T>(Transform? parent, Vector3 position, bool winter) where T : BuildingSite
    {
        BuildingTemplate.Register();
        var root = new SceneObject("Building Site") { layer = Layer("BuildingSite") };
        root.SetActive(false);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        var site = root.AddComponent<T>();
        site.BuildingList = BuildingList.ForTitle();
        var characters = new List<RevealCharacterMapping>();
        var character = ResourceMap.GetResourceReference(RevealCharacterPath);
        foreach (var blueprint in BlueprintList.Summer.Concat(BlueprintList.Winter))
        {
            characters.Add(new RevealCharacterMapping { Blueprint = blueprint, ResourceRef = character });
        }
        site.RevealCharacters = [.. characters];
        Sounds(root.transform);

        var building = SiteMeshes.Child(root.transform, "Building Position", new Vector3(0f, 0f, BuildingDepth));
        site.BuildingPosition = building.transform;
        var buildingGroup = building.AddComponent<DepthGroup>();
        buildingGroup.Spacing = PlacedStickerSpacing;
        site.BuildingDepthGroup = buildingGroup;
        var dragging = SiteMeshes.Child(root.transform, "Dragging Depth Group", new Vector3(0f, 0f, DraggingDepth));
        var draggingGroup = dragging.AddComponent<DepthGroup>();
        draggingGroup.Spacing = 0.02f;
        site.DraggingDepthGroup = draggingGroup;

        var hopper = HopperTemplate.Build(root.transform, new Vector3(HopperX, 0f, 0.6f), site, winter);
        var parkingX = HopperX + BucketX + ParkingFromBucket;
        site.ParkingPosition = SiteMeshes.Child(root.transform, "Parking Position", new Vector3(parkingX, 0f, 0f)).transform;
        // The driver's spot rides with the parking place when the hopper is lined up with the building.
        site.DriverExitPosition = SiteMeshes.Child(site.ParkingPosition, "Driver Exit Position", new Vector3(DriverExitFromParking, 0f, 0f)).transform;
        site.HopperTargetTransform = SiteMeshes.Child(root.transform, "Hopper Target", new Vector3(HopperX + 14f, 0f, 0.6f)).transform;
        site.HopperMovementSpeed = 6f;
        site.SiteCameraPosition = SiteMeshes.Child(root.transform, "Camera Position", new Vector3(HopperX + 1f, 2.6f, 0f)).transform;
        site.SiteCameraSize = 4f;
        var arrival = ArrivalSensor(root.transform, new Vector3(parkingX - ArrivalDistance, 0f, 0f), site);
        site.ArrivalSensorPosition = arrival.transform;

        Grass(root.transform, site, winter);
        PaletteTemplate.Build(root.transform, PaletteSlots);
        PhotoStage(root.transform, winter);
        StickerTemplate.BuildStage(root.transform, winter);
        _ = hopper;
        root.SetActive(true);
        return site;
    }

    private static void Sounds(Transform root)
    {
        var set = SiteMeshes.Child(root, "Sounds", Vector3.zero).AddComponent<AudioSet>();
        foreach (var name in SoundNames)
        {
            var clip = Resources.Load<Engine.Audio.AudioClip>(SoundFolder + name.Replace(" (", "").Replace(")", ""));
            if (clip == null)
            {
                Debug.LogWarning("[BuildingSiteTemplate] The site's sound is missing: " + name);
                continue;
            }
            var element = SiteMeshes.Child(set.transform, name, Vector3.zero).AddComponent<AudioSetElement>();
            element.AudioClip = clip;
            element.Volume = name == "BuildingProgress" ? 0.5f : 0.8f;
            element.MaxChannels = 3;   // a demo note and a tapped button's note may sound together
        }
    }

    private static SceneObject ArrivalSensor(Transform root, Vector3 position, BuildingSite site)
    {
        var o = SiteMeshes.Child(root, "Arrival Sensor", position);
        var body = o.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.5f, 8f);
        box.offset = new Vector2(0f, 3f);
        var sensor = o.AddComponent<SimpleSensor>();
        sensor.LayerMask = (1 << Layer("VehicleBody")) | (1 << Layer("VehicleWheel"));
        var arrive = new UIEvent();
        arrive.AddListener(site.BeginArrival);
        sensor.Events.Add(arrive);
        return o;
    }

    // The reveal's hedge: round bushes on the dark warm outline, in two clumps either side of the door.
    private const float HedgeGap = 1.05f, BushSpacing = 0.42f;
    private const int BushesASide = 5;

    // Round bushes (snow-capped in winter) that spring up in front of the building at the reveal, from behind the road.
    // They leave the middle free, so the door and the builder who stands before it stay in sight.
    private static void Grass(Transform root, BuildingSite site, bool winter)
    {
        var o = SiteMeshes.Child(root, "Reveal Grass", new Vector3(0f, 0f, 0.3f));
        var outline = new Color32(0x3d, 0x2b, 0x25, 0xff);
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        void Disc(Vector2 centre, float radius, Color colour)
        {
            var first = vertices.Count;
            vertices.Add(new Vector3(centre.x, centre.y, 0f));
            colours.Add(colour);
            const int Segments = 28;
            for (var i = 0; i <= Segments; i++)
            {
                var a = i * MathF.PI * 2f / Segments;
                vertices.Add(new Vector3(centre.x + MathF.Cos(a) * radius, centre.y + MathF.Sin(a) * radius, 0f));
                colours.Add(colour);
                if (i > 0) triangles.AddRange([first, first + i, first + i + 1]);
            }
        }
        // Outer bushes first, so each one nearer the door overlaps the one beyond it.
        for (var k = BushesASide - 1; k >= 0; k--)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var r = k % 2 == 0 ? 0.36f : 0.3f;
                var c = new Vector2(side * (HedgeGap + 0.34f + k * BushSpacing), r * 0.5f);
                Disc(c, r + 0.045f, outline);
                if (winter)
                {
                    Disc(c, r, new Color32(0x2f, 0x7d, 0x5b, 0xff));
                    Disc(c + new Vector2(0f, r * 0.33f), r * 0.72f, new Color32(0xe3, 0xee, 0xf6, 0xff));
                    Disc(c + new Vector2(0f, r * 0.4f), r * 0.62f, Color.white);
                }
                else
                {
                    Disc(c, r, new Color32(0x3e, 0x9e, 0x41, 0xff));
                    Disc(c + new Vector2(0f, r * 0.13f), r * 0.85f, new Color32(0x5b, 0xc1, 0x6b, 0xff));
                    Disc(c + new Vector2(-r * 0.35f, r * 0.45f), r * 0.2f, new Color32(0x8f, 0xd6, 0x94, 0xff));
                }
            }
        }
        o.AddComponent<MeshFilter>().sharedMesh = SiteMeshes.Make("Reveal Grass", [.. vertices], [.. colours], [.. triangles]);
        o.AddComponent<MeshRenderer>().sharedMaterial = SiteMeshes.VertexColour("Reveal Grass");
        o.SetActive(false);
        site.SourceGrassMeshTransform = o.transform;
        // Sorted with the building and the builder by depth: in front of the building, behind the builder and the road.
        site.GrassMaterial = SiteMeshes.VertexColour("Reveal Grass");
    }

    private static void PhotoStage(Transform root, bool winter)
    {
        var stage = SiteMeshes.Child(root, "Photo", Vector3.zero);
        var controller = stage.AddComponent<PhotoController>();
        var cameraObject = SiteMeshes.Child(stage.transform, "Photo Camera", new Vector3(0f, 0f, -10f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.cullingMask = ~((1 << 5) | (1 << 29) | (1 << 30) | (1 << 31));
        controller.PhotoCamera = cameraObject.AddComponent<PhotoCamera>();

        var backdropColour = winter ? new Color(0.78f, 0.87f, 0.95f, 0.92f) : new Color(0.98f, 0.93f, 0.78f, 0.92f);
        var backdrop = SiteMeshes.Child(stage.transform, "Photo Backdrop", new Vector3(0f, 0f, -6f));
        var scale = SiteMeshes.Draw(backdrop.transform, "Backdrop", SiteMeshes.Box(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), backdropColour),
            SiteMeshes.VertexColour("Photo Backdrop", 3500), Vector3.zero);
        controller.PhotoBackgroundPositionTransform = backdrop.transform;
        controller.PhotoBackgroundScaleTransform = scale.transform;
        var group = SiteMeshes.Child(backdrop.transform, "Photo Frame", new Vector3(0f, 0f, -0.3f));
        controller.PhotoPositionTransform = group.transform;
        var frame = SiteMeshes.Draw(group.transform, "Frame", SiteMeshes.Box(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), Color.white),
            SiteMeshes.VertexColour("Photo Frame", 3520), Vector3.zero);
        controller.PhotoFrameTransform = frame.transform;
        // The shadow is the frame's twin, just behind and below it, so it takes the frame's size.
        var shadow = SiteMeshes.Draw(frame.transform, "Drop Shadow", SiteMeshes.Box(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Color(0f, 0f, 0f, 0.25f)),
            SiteMeshes.VertexColour("Photo Shadow", 3510), new Vector3(0f, -0.025f, 0.02f));
        controller.PhotoFrameDropShadowTransform = shadow.transform;
        var photo = SiteMeshes.Child(group.transform, "Photo", new Vector3(0f, 0f, -0.02f));
        photo.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        var renderer = photo.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.UnlitTexture)!) { name = "Photo", renderQueue = 3530 };
        controller.PhotoRenderer = renderer;
        backdrop.SetActive(false);
    }
}
