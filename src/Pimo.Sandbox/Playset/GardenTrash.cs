using Engine;
using Engine.Particles;
using Engine.Rendering;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Effects;
using PimoPlayset.Sockets;
using PimoPlayset.Spots.Common;
using PimoPlayset.Spots.Trash;
using PimoPlayset.Utils.PropertyAttributes;
using PimoTouch;
using Quorvik.Utils;

namespace Pimo.Sandbox;

/// <summary>
/// The meadow's tidy corner: a trash can whose lid-high platform takes a cup or a plate put on it, bobs up a little
/// and swallows it with a puff (fruit just sits there), and a low cupboard whose two sliding doors part when one is
/// pushed aside and close when it is pushed back; a tap on a door sends both to their other ends.
/// </summary>
public static class GardenTrash
{
    /// <summary>The can's rim above the lawn.</summary>
    public const float Rim = 112f;

    /// <summary>The cupboard's doors: their width, and how far each goes from closed (the middle) into its side.</summary>
    public const float DoorWidth = 80f, DoorTravel = 82f, DoorHeight = 24f;

    public static void BuildCan(Transform meadow, Transform sockets, Camera camera, bool winter)
    {
        var can = GardenMeadow.Child(meadow, "Trash Can", new Vector3(GardenMeadow.TrashX, PlaysetDemo.Lawn, 24f));
        PlaysetDemo.Tint(PlaysetDemo.Picture(can.transform, "TrashCanBack", new Vector2(60f, 140f), Vector3.zero));
        PlaysetDemo.Tint(PlaysetDemo.Picture(can.transform, winter ? "TrashCanFrontWinter" : "TrashCanFront", new Vector2(60f, 140f), new Vector3(0f, 0f, -4f)));

        // The platform is a socket in the sockets' tree (so a piece let go over it snaps on), drawn between the can's back and front.
        var trash = GardenMeadow.Child(sockets, "Trash");
        trash.transform.position = new Vector3(GardenMeadow.TrashX, PlaysetDemo.Lawn + Rim, 22f);
        trash.SetActive(false);
        trash.AddComponent<SnappingForce>().ForceClamp = 10f;
        var platform = GardenMeadow.Child(trash.transform, "Platform");
        platform.AddComponent<Moveable>();
        platform.AddComponent<Socket>();
        platform.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        platform.AddComponent<SocketProximityPoint>();
        platform.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        var driver = trash.AddComponent<TrashDriver>();
        driver.Mass = 1f;
        driver.SpringStiffness = 0.2f;
        driver.SpringDamping = 0.35f;
        driver.Delay = 0.5f;
        driver.AnticipationTime = 0.25f;
        driver.AnticipationDistance = 16f;
        driver.PrincipalTime = 0.45f;
        driver.RecoveryTime = 0.5f;
        driver.TeeterResponse = 0.05f;
        driver.Audio = GardenMeadow.Sound(trash.transform, "Poof", volume: 0.6f);
        driver.Particles = Puff(can.transform, winter);
        trash.SetActive(true);
    }

    /// <summary>
    /// The puff out of the can's mouth: a soft burst of cloud (snow-white in winter) that swells as it rises and fades,
    /// drawn just in front of the can. Each swallow plays a fresh copy of the template, which goes once it has faded.
    /// </summary>
    private static ParallaxParticles Puff(Transform can, bool winter)
    {
        var template = GardenMeadow.Child(can, "Puff Template", new Vector3(0f, Rim, 0f));
        template.AddComponent<Layer>();
        var system = template.AddComponent<ParticleSystem>();
        var main = system.main;
        main.playOnAwake = false;
        main.loop = false;
        main.duration = 0.3f;
        main.startLifetime = new MinMaxCurve(0.6f, 0.9f);
        main.startSpeed = new MinMaxCurve(30f, 90f);
        main.startSize = new MinMaxCurve(34f, 56f);
        main.startColor = winter ? new Color(0.97f, 0.98f, 1f, 1f) : new Color(1f, 0.98f, 0.92f, 1f);
        main.gravityModifier = -0.04f;
        main.maxParticles = 40;
        var shape = system.shape;
        shape.enabled = true;
        shape.shapeType = ParticleSystemShapeType.Circle;
        shape.radius = 18f;
        var fade = new Engine.Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.55f), new GradientAlphaKey(0f, 1f)]);
        var colour = system.colorOverLifetime;
        colour.enabled = true;
        colour.color = fade;
        var size = system.sizeOverLifetime;
        size.enabled = true;
        size.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.7f, 1f, 1.6f));
        system.emission.rateOverTime = 0f;
        system.emission.SetBursts([new Burst(0f, 26)]);
        var renderer = template.GetComponent<ParticleSystemRenderer>() ?? template.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.Sprite)!) { name = "Trash Puff", mainTexture = PuffTexture.Get() };
        system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        // The copies are drawn in the puff's own layer, in front of the can's front.
        var holder = GardenMeadow.Child(can, "Puff", new Vector3(0f, Rim, -8f));
        holder.SetActive(false);
        holder.AddComponent<Layer>();
        var particles = holder.AddComponent<ParallaxParticles>();
        particles.ParticleSystem = system;
        holder.SetActive(true);
        return particles;
    }

    public static void BuildCupboard(Transform meadow, Camera camera, bool winter)
    {
        var cupboard = GardenMeadow.Child(meadow, "Sliding Cupboard", new Vector3(GardenMeadow.CupboardX, PlaysetDemo.Lawn, 24f));
        cupboard.SetActive(false);
        PlaysetDemo.Tint(PlaysetDemo.Picture(cupboard.transform, "CupboardInside", new Vector2(85f, 150f), new Vector3(0f, 18f, 1f)));
        PlaysetDemo.Tint(PlaysetDemo.Picture(cupboard.transform, winter ? "CupboardWinter" : "Cupboard", new Vector2(170f, 180f), new Vector3(0f, 0f, -2f)));
        var slide = GardenMeadow.Sound(cupboard.transform, "DoorSlide", volume: 0.5f);
        var bump = GardenMeadow.Sound(cupboard.transform, "DoorBump", volume: 0.5f);
        var left = Door(cupboard.transform, "Left Door", -1f, camera, slide, bump);
        var right = Door(cupboard.transform, "Right Door", 1f, camera, slide, bump);
        var pair = cupboard.AddComponent<DualSlidingPanelDriver>();
        pair.SlidingPanelA = left;
        pair.SlidingPanelB = right;
        cupboard.SetActive(true);
    }

    private static SlidingPanel Door(Transform cupboard, string name, float side, Camera camera, SceneObject slide, SceneObject bump)
    {
        float closed = side * DoorWidth / 2f;
        var so = GardenMeadow.Child(cupboard, name, new Vector3(closed, DoorHeight, 0f));
        so.AddComponent<Moveable>();
        PlaysetDemo.Tint(PlaysetDemo.Picture(so.transform, side < 0f ? "CupboardDoorLeft" : "CupboardDoorRight", new Vector2(42f, 128f), new Vector3(0f, 0f, 0f)));
        so.AddComponent<Grabbable>();
        GardenMeadow.Touch(so, camera, new Vector2(0f, 62f), new Vector2(DoorWidth / 2f, 64f), 9);
        so.AddComponent<TouchAreaGrabber>();
        var panel = so.AddComponent<SlidingPanel>();
        panel.Orientation = SlidingPanel.Orientations.Horizontal;
        panel.Mass = 1f;
        panel.DragStiffness = 0.35f;
        panel.Friction = 0.14f;
        panel.TapStrength = 6f;
        float open = closed + side * DoorTravel;
        panel.StopA = new Vector2(MathF.Min(closed, open), 0f);
        panel.StopB = new Vector2(MathF.Max(closed, open), 0f);
        panel.SwipeAudio = slide;
        panel.SwipeVolumeRange = 6f;
        panel.ImpactAudio = bump;
        panel.ImpactVolumeRange = 6f;
        return panel;
    }
}
