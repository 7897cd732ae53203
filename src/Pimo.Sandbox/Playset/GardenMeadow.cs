using Engine;
using Engine.Audio;
using Engine.Rendering;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Pieces;
using PimoPlayset.Scene;
using PimoPlayset.Sockets;
using PimoTouch;

namespace Pimo.Sandbox;

/// <summary>
/// The meadow beyond the shed (<c>--meadow</c>): the garden's lawn runs on to the right, and there stand a trash can,
/// a cupboard with sliding doors, a pond where fruit floats and cups and plates sink, a rain cloud over the pond, a
/// merry-go-round, a campfire, a little car and a toy train on its track. Each of the pond, the merry-go-round and
/// the campfire plays one part of a tune, louder the nearer the view is to it. The garden is built as always; the
/// meadow only widens the world and opens the view on it (at its right end, by the train, with <c>--pan right</c>).
/// </summary>
public static class GardenMeadow
{
    /// <summary>How far the world reaches past the garden's right end, and where the view first rests (pan x).</summary>
    public const float Width = 2560f, FirstView = 2240f, LastView = PlaysetDemo.PanReach + Width;

    /// <summary>The meadow's right end (world x).</summary>
    public const float End = PlaysetDemo.WorldEnd + Width;

    /// <summary>Where the things stand (world x).</summary>
    public const float TrashX = 1720f, CupboardX = 1930f, PondX = 2340f, CarouselX = 2720f, CampfireX = 2960f, CarX = 3130f, TrackLeft = 3270f;

    /// <summary>The gap between the music's sources and the view's middle at which a part falls silent.</summary>
    public const float MusicReach = 900f;

    public static void Build(SceneObject root, Transform world, Camera camera, bool winter, Socket falling, bool atEnd = false)
    {
        Widen(root, world, atEnd ? LastView : FirstView);
        var sockets = world.Find("Sockets")!;
        var drag = sockets.Find("Drag")!.GetComponent<Socket>()!;
        MakeSinkers(root);

        var meadow = new SceneObject("Meadow");
        meadow.transform.SetParent(world, false);
        var music = root.AddComponent<MusicManager>();
        music.StartFadeDuration = 2f;
        music.VolumeResponse = 0.05f;
        root.AddComponent<GardenMusicStart>().Music = music;

        GardenTrash.BuildCan(meadow.transform, sockets, camera, winter);
        GardenTrash.BuildCupboard(meadow.transform, camera, winter);
        var pond = GardenPond.Build(meadow.transform, sockets, drag, falling, winter);
        GardenRain.Build(meadow.transform, camera, winter);
        var carousel = GardenRides.BuildCarousel(meadow.transform, camera, falling, drag, winter);
        var (campfire, fire) = GardenCampfire.Build(meadow.transform, camera, winter);
        GardenRides.BuildCar(meadow.transform, sockets, camera, winter);
        GardenTrain.Build(meadow.transform, camera, winter);

        Music(meadow.transform, "MeadowTunePond", pond, 0.9f);
        Music(meadow.transform, "MeadowTuneCarousel", carousel, 0.8f);
        // The campfire's part plays while it burns: the fire turns its loop up when lit and down when put out.
        fire.LoopAudio = Music(meadow.transform, "MeadowTuneCampfire", campfire, fire.MaxLoopVolume);
    }

    /// <summary>
    /// The pan reaches the meadow's end, the lawn's floor and the things' right wall run there, the lawn, the hedge and
    /// the hills are laid on again to the right, and the opening glide ends over the meadow.
    /// </summary>
    private static void Widen(SceneObject root, Transform world, float view)
    {
        var bounds = root.GetComponent<PanBounds>()!;
        bounds.RightEdge = PlaysetDemo.PanReach + Width;
        if (root.GetComponent<GardenClock>() is { } clock) clock.RightWall = End;
        if (world.Find("Sockets/Lawn Floor/Right End") is { } end)
        {
            var p = end.localPosition;
            end.localPosition = new Vector3(End, p.y, p.z);
        }
        foreach (var (layer, step, copies) in new[] { ("Hills", 2600f, 2), ("Hedge", 3400f, 2), ("", 4400f, 1) })
        {
            var holder = layer.Length > 0 ? world.Find(layer) : world;
            if (holder == null) continue;
            var picture = FindPicture(holder, layer.Length > 0);
            if (picture == null) continue;
            for (int i = 1; i <= copies; i++)
            {
                var copy = EngineObject.Instantiate(picture.sceneObject, holder);
                var at = picture.localPosition;
                copy.transform.localPosition = new Vector3(at.x + i * step, at.y, at.z);
            }
        }
        if (root.GetComponentInChildren<Staging>(true) is { } staging) staging.ProjectorX = view;
    }

    /// <summary>The lawn's picture (the world's child named after it), or a parallax layer's one picture.</summary>
    private static Transform? FindPicture(Transform holder, bool layer)
    {
        if (layer) return holder.childCount > 0 ? holder.GetChild(0) : null;
        return holder.Find("LawnSummer") ?? holder.Find("LawnWinter");
    }

    /// <summary>Cups and plates go under in the pond and into the trash can; fruit floats and stays. A cup gets a top, which the sinking is measured by.</summary>
    private static void MakeSinkers(SceneObject root)
    {
        foreach (var piece in root.GetComponentsInChildren<Piece>(true))
        {
            if (piece.SKU == GardenPieces.Sku(typeof(GardenTeacupSKU)))
            {
                piece.IsTrashable = true;
                var top = new SceneObject("Cup Top");
                top.transform.SetParent(piece.transform, false);
                top.transform.localPosition = new Vector3(0f, 90f, 0f);
                top.AddComponent<Socket>();
            }
            else if (piece.SKU == GardenPieces.Sku(typeof(GardenPlateSKU))) piece.IsTrashable = true;
        }
    }

    /// <summary>One part of the meadow's tune, following a body.</summary>
    private static MusicOnEnable Music(Transform parent, string name, Moveable source, float volume)
    {
        var so = new SceneObject(name + " Loop");
        so.transform.SetParent(parent, false);
        so.SetActive(false);
        var loop = so.AddComponent<MusicOnEnable>();
        loop.Audio = Sound(so.transform, name, loop: true);
        loop.Moveable = source;
        loop.AudioRolloffDistance = MusicReach;
        loop.Volume = volume;
        so.SetActive(true);
        return loop;
    }

    /// <summary>Plays a sound object while the playset's sound is on.</summary>
    public static void Play(SceneObject? sound)
    {
        if (sound != null && PlaysetSceneController.IsAudioEnabled) AudioUtil.PlayAudio(sound);
    }

    /// <summary>A sound object: an audio source of the demo's packaged sound, played through the audio manager.</summary>
    public static SceneObject Sound(Transform parent, string name, bool loop = false, float volume = 1f)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        var source = so.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        source.volume = volume;
        var clip = Resources.Load<AudioClip>(GardenSounds.Folder + name);
        if (clip != null) source.clip = clip;
        else Debug.LogError($"[Playset demo] The sound \"{GardenSounds.Folder + name}\" is not packaged.");
        return so;
    }

    public static SceneObject Child(Transform parent, string name, Vector3 at = default)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = at;
        return so;
    }

    /// <summary>A touch area for a grabbable body, in its own space.</summary>
    public static TouchArea Touch(SceneObject so, Camera camera, Vector2 center, Vector2 extents, int priority)
    {
        var area = so.AddComponent<PimoTouch.TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Center = center;
        area.Extents = extents;
        area.Priority = priority;
        return area;
    }
}

/// <summary>Fades the meadow's music in once the playset's sound is on (the scene runs).</summary>
public sealed class GardenMusicStart : ScriptComponent
{
    public MusicManager? Music { get; set; }

    private bool _started;

    protected override void Update()
    {
        if (_started || Music == null || !MusicManager.IsEnabled) return;
        _started = true;
        Music.FadeIn();
    }
}
