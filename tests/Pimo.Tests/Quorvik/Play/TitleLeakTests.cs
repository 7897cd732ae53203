using System.Runtime.CompilerServices;
using Engine;
using Engine.Scenes;
using Engine.Testing;
using Quorvik;

namespace Pimo.Tests.Quorvik.Play;

/// <summary>
/// Load after load, the title leaves nothing behind: back at the machine menu after the third load, no name is borne by
/// more root objects of the loaded scenes than after the first (a template or a puff that outlives its scene's content
/// stays a root of a scene the navigator keeps), and the component types of the scenes count the same. Nor does any
/// tile outlive its trip, in memory: a passed trip's tiles, destroyed, are let go, and a world played and closed leaves
/// nothing of itself held (a shared scratch array or a log handler naming its objects kept every earlier world).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TitleLeakTests
{
    private static Dictionary<string, int> Roots()
    {
        var roots = new Dictionary<string, int>();
        var list = new List<SceneObject>();
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            SceneManager.GetSceneAt(i).GetRootObjects(list);
            foreach (var root in list) roots[root.name] = roots.GetValueOrDefault(root.name) + 1;
        }
        return roots;
    }

    private static Dictionary<string, int> Components()
    {
        var counts = new Dictionary<string, int>();
        foreach (var c in EngineObject.FindObjectsOfType<Component>(true))
        {
            // The audio manager's pool of spare players (app-wide, reused) holds as many as ever sounded at once: no leak.
            if (InAudioPool(c.transform)) continue;
            counts[c.GetType().Name] = counts.GetValueOrDefault(c.GetType().Name) + 1;
        }
        return counts;
    }

    private static bool InAudioPool(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.name == "AudioPlayerPool" && t.parent != null && t.parent.GetComponent<PimoAudio.AudioManager>() != null) return true;
        return false;
    }

    private static IEnumerable<string> Grown(Dictionary<string, int> before, Dictionary<string, int> after) =>
        after.Where(kv => kv.Value > before.GetValueOrDefault(kv.Key)).Select(kv => $"{kv.Key}: {before.GetValueOrDefault(kv.Key)} → {kv.Value}");

    // Weak handles on the tiles of the trip in play, taken in a frame of their own so that no local holds one.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<EngineObject>> Tiles() =>
        EngineObject.FindObjectsOfType<global::Quorvik.Terrain.Tile>(true).Select(t => new WeakReference<EngineObject>(t)).ToList();

    private static int StillHeld(List<WeakReference<EngineObject>> handles)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var held = handles.Count(h => h.TryGetTarget(out _));
        return held;
    }

    [Theory]
    [InlineData(ThemeType.Summer)]
    [InlineData(ThemeType.Winter)]
    public void Three_loads_leave_no_more_objects_than_one(ThemeType theme)
    {
        using var play = new TitlePlay(theme, 48);
        var child = play.child;
        play.Do(child.ToTitleScreen());
        play.Do(child.StartTheTitle(theme));
        play.Do(child.PlayFromIntro());
        play.Do(child.ChooseBuilding());

        List<WeakReference<EngineObject>>? firstTrip = null;
        void Load()
        {
            play.Do(child.ChooseMachine());
            play.Do(child.PlayTheMachine());
            play.Do(child.DriveToTheSite());
            firstTrip ??= Tiles();
            play.Do(child.BackForAnotherLoad());
            // The destroyed content goes at the end of the frame; the menu settles.
            play.host.RunFrames(30);
        }

        Load();
        var roots = Roots();
        var components = Components();
        Load();
        Load();
        Assert.Empty(Grown(roots, Roots()));
        // The building's prototype is kept for the story's blueprint; the same building stands all three loads.
        Assert.Empty(Grown(components, Components()));
        Assert.NotEmpty(firstTrip!);
        Assert.True(StillHeld(firstTrip!) == 0, $"{StillHeld(firstTrip!)} of the first trip's {firstTrip!.Count} tiles are still held after the third load");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<EngineObject>> PlayALoadAndClose(ThemeType theme)
    {
        using var play = new TitlePlay(theme, 49);
        var child = play.child;
        play.Do(child.ToTitleScreen());
        play.Do(child.StartTheTitle(theme));
        play.Do(child.PlayFromIntro());
        play.Do(child.ChooseBuilding());
        play.Do(child.ChooseMachine());
        play.Do(child.PlayTheMachine());
        play.Do(child.DriveToTheSite());
        var tiles = Tiles();
        play.Do(child.BackForAnotherLoad());
        return tiles;
    }

    [Fact]
    public void A_world_played_and_closed_is_let_go()
    {
        var tiles = PlayALoadAndClose(ThemeType.Summer);
        Assert.NotEmpty(tiles);
        Assert.True(StillHeld(tiles) == 0, $"{StillHeld(tiles)} of the closed world's {tiles.Count} tiles are still held");
    }
}
