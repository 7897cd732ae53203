using Engine;
using Engine.Particles;
using Engine.Rendering;
using PimoAudio;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines;

/// <summary>
/// The small pieces the machines' road builders put together: marker objects, the machines' pictures
/// (`Quorvik/Art/Machines/`), named sound sets of the machines' sounds, the dirt colour of the look, flat curves, the
/// little grounds a scoop or bucket carries and loose-dirt templates kept under their machine.
/// </summary>
public static class MachinePieces
{
    /// <summary>How much higher the truck's rim stands over the road than the sandbox bin's: what pours over it is raised by it.</summary>
    public const float TruckRim = 1.9f;

    /// <summary>Where the machines' pictures lie among the resources.</summary>
    public const string ArtFolder = "Quorvik/Art/Machines/";

    /// <summary>Where the machines' sounds lie among the resources.</summary>
    public const string SoundFolder = "Quorvik/Sounds/Machines/";

    public static int Layer(string name) => Math.Max(0, Quorvik.LayerMask.NameToLayer(name));

    public static Color DirtColour(bool winter) => winter ? Dirt.WinterColour : Dirt.SummerColour;

    public static Transform Marker(Transform parent, string name, Vector2 local, float z = 0f)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(local.x, local.y, z);
        return o.transform;
    }

    public static SceneObject Art(Transform parent, string name, Vector2 offset, float scale, float z) =>
        Art(parent, name, offset, new Vector2(scale, scale), z);

    /// <summary>One of the machines' pictures under a parent, its lower-left corner at the offset, one art pixel a scale of a unit.</summary>
    public static SceneObject Art(Transform parent, string name, Vector2 offset, Vector2 scale, float z)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(offset.x, offset.y, z);
        o.transform.localScale = new Vector3(scale.x, scale.y, 1f);
        var mesh = Resources.Load<Mesh>(ArtFolder + name);
        if (mesh == null) Debug.LogError("[MachinePieces] No art at " + ArtFolder + name);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = VertexColour();
        return o;
    }

    public static Material VertexColour() => new(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Machine" };

    public static Material Plain(Color colour) => new(Shader.Find(Shader.Names.TransparentColor)!) { color = colour };

    /// <summary>Sound elements of the given names on an object, each playing the named machine sound, and their set.</summary>
    public static AudioSet Sounds(SceneObject o, IEnumerable<string> names, Func<string, string> file, int channels = 1)
    {
        foreach (var name in names)
        {
            var element = new SceneObject(name);
            element.transform.SetParent(o.transform, false);
            var sound = element.AddComponent<AudioSetElement>();
            sound.AudioClip = Sound(file(name));
            sound.MaxChannels = channels;
        }
        return o.GetComponent<AudioSet>() ?? o.AddComponent<AudioSet>();
    }

    /// <summary>A sound set on a new child object.</summary>
    public static AudioSet SoundSet(Transform parent, IEnumerable<string> names, Func<string, string> file, int channels = 1)
    {
        var o = new SceneObject("Sound Set");
        o.transform.SetParent(parent, false);
        return Sounds(o, names, file, channels);
    }

    /// <summary>A dusting of dirt in a colour (what pours from a shovel, sprays from a bit): metaball blobs, or plain specks for a slow device.</summary>
    public static ParticleSystem Pouring(Transform parent, bool metaball, Color colour)
    {
        var o = new SceneObject(metaball ? "Dirt Metaball Particles" : "Dirt Mesh Particles") { layer = Layer(metaball ? "Metaball" : "Dirt") };
        o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(0.5f, -0.4f, 0f);
        var system = o.AddComponent<ParticleSystem>();
        var main = system.main;
        main.startLifetime = 0.45f;
        main.startSpeed = 0.6f;
        main.startSize = metaball ? 0.22f : 0.1f;
        main.gravityModifier = 1f;
        main.startColor = colour;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.emission.rateOverTime = 0f;
        system.shape.radius = 0.2f;
        var renderer = o.GetComponent<ParticleSystemRenderer>() ?? o.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = metaball
            ? MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Disc)
            : new Material(Shader.Find(Shader.Names.TransparentColor)!) { color = colour };
        system.Play();
        return system;
    }

    /// <summary>One of the machines' sounds by name; none, with a log line, when it is missing.</summary>
    public static Engine.Audio.AudioClip? Sound(string name)
    {
        var clip = Resources.Load<Engine.Audio.AudioClip>(SoundFolder + name);
        if (clip == null) Debug.LogError("[MachinePieces] No sound at " + SoundFolder + name);
        return clip;
    }

    /// <summary>A dusting of dirt in the look's colour: metaball blobs, or plain specks for a slow device.</summary>
    public static ParticleSystem Pouring(Transform parent, bool metaball, bool winter) =>
        Pouring(parent, metaball, DirtColour(winter));

    /// <summary>The decimal names of notes from first to last.</summary>
    public static IEnumerable<string> NoteNames(int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A flat curve between two points of a parent's space.</summary>
    public static TileCurve FlatCurve(Transform parent, string name, Vector2 a, Vector2 b)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        var curve = o.AddComponent<TileCurve>();
        curve.AnchorA = a;
        curve.AnchorB = b;
        curve.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        return curve;
    }

    /// <summary>
    /// The little ground a bucket or scoop carries: no collider and no metaball surface, drawn flat in the dirt's colour
    /// so it turns with its holder in both looks.
    /// </summary>
    public static DeformableGround Load(TileCurve top, TileCurve floor, bool winter)
    {
        var o = new SceneObject("Dirt");
        o.transform.SetParent(top.transform, false);
        o.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().sharedMaterial = Plain(DirtColour(winter));
        var ground = o.AddComponent<DeformableGround>();
        ground.Resolution = 10f;
        ground.FloorMode = FloorGenerationMode.TileCurve;
        ground.FloorTileCurve = floor;
        ground.ShovelLayerMask = 1 << Layer("Shovel");
        ground.MaterialForMetaballMode = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Solid);
        ground.RegenerateMeshes(65000);
        return ground;
    }

    /// <summary>A load that turns with its bucket: past 60 degrees it slides out over the low end, and spills.</summary>
    public static void Tipping(DeformableGround load)
    {
        load.UseRotation = true;
        load.CatastophicCollapseMinY = 0.02f;
        load.MaxShiftVelocity = 1.5f;
        load.MinimumShiftAngle = 60f;
    }

    /// <summary>A loose-dirt template kept (asleep) under the machine, so that it goes with it.</summary>
    public static SceneObject Parented(SceneObject template, Transform parent)
    {
        template.transform.SetParent(parent, false);
        return template;
    }
}
