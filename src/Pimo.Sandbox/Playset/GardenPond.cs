using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Scene;
using PimoPlayset.Sockets;
using PimoPlayset.Spots.Water;
using PimoPlayset.Utils.PropertyAttributes;

namespace Pimo.Sandbox;

/// <summary>
/// The meadow's pond: three floats on the water where a piece put down (or dropped) bobs; fruit stays afloat, while
/// cups and plates go under after a while, sink out of sight behind the bank and go back to the inventory. A piece
/// dropped on the water away from the floats gets a float of its own where it falls in. The staging starts an apple
/// and a cup afloat.
/// </summary>
public static class GardenPond
{
    /// <summary>The water's surface (world y) and the floats' places (x from the pond's middle).</summary>
    public const float Surface = PlaysetDemo.Lawn + 16f;

    public const float HalfWidth = 210f;

    public static readonly float[] Floats = [-130f, 0f, 130f];

    /// <summary>How long (seconds) a cup or plate floats before it goes under.</summary>
    public const float SinkDelay = 1.2f;

    public static Moveable Build(Transform meadow, Transform sockets, Socket drag, Socket falling, bool winter)
    {
        var pond = GardenMeadow.Child(meadow, "Pond", new Vector3(GardenMeadow.PondX, Surface, 28f));
        pond.SetActive(false);
        var body = pond.AddComponent<Moveable>();
        PlaysetDemo.Tint(PlaysetDemo.Picture(pond.transform, "PondBack", new Vector2(240f, 60f), Vector3.zero));
        PlaysetDemo.Tint(PlaysetDemo.Picture(pond.transform, winter ? "PondFrontWinter" : "PondFront", new Vector2(240f, 0f), new Vector3(0f, 0f, -4f)));
        var splash = GardenMeadow.Sound(pond.transform, "Splash", volume: 0.7f);

        // The floats sit in the sockets' tree, so a piece let go near one snaps onto it; their z draws what floats
        // between the far water and the near water.
        var floats = GardenMeadow.Child(sockets, "Pond Floats");
        floats.transform.position = new Vector3(GardenMeadow.PondX, Surface, 26f);
        floats.SetActive(false);
        floats.AddComponent<SnappingForce>().ForceClamp = 12f;
        var driver = floats.AddComponent<PondSocketDriver>();
        driver.Mass = 1f;
        driver.Gravity = 0.6f;
        driver.FloatWeightLimit = 3f;
        driver.FloatStiffness = 0.08f;
        driver.FloatDamping = 0.15f;
        driver.SinkDelay = SinkDelay;
        driver.SinkWeightLimit = 0.2f;
        driver.SinkDamping = 0.1f;
        driver.SubmergedDepth = 60f;
        driver.ImpartVelocityOnAttach = true;
        driver.VelocityLimit = 6f;
        var places = new List<Socket>();
        foreach (var x in Floats) places.Add(Float(floats.transform, $"Float {x}", x, splash));
        driver.ClonablePondSocket = places[1].sceneObject;

        var under = GardenMeadow.Child(sockets, "Pond Bottom");
        under.transform.position = new Vector3(GardenMeadow.PondX, Surface - 40f, 26f);
        driver.SubmergedSocket = under.AddComponent<Socket>();

        var water = pond.AddComponent<PondDriver>();
        water.SetBounds(-HalfWidth, HalfWidth, 0f);
        water.SocketDriver = driver;
        var watcher = pond.AddComponent<AttachToPond>();
        watcher.Socket = drag;
        watcher.PassThroughSocket = falling;
        watcher.PondDriver = water;

        Stage(sockets.root, places);
        floats.SetActive(true);
        pond.SetActive(true);
        return body;
    }

    private static Socket Float(Transform parent, string name, float x, SceneObject splash)
    {
        var so = GardenMeadow.Child(parent, name, new Vector3(x, 0f, 0f));
        so.AddComponent<Moveable>();
        var socket = so.AddComponent<Socket>();
        var snapper = so.AddComponent<SocketSnapper>();
        snapper.AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        snapper.OnDidSnap += (_, _) => GardenMeadow.Play(splash);
        so.AddComponent<SocketProximityPoint>();
        so.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        return socket;
    }

    /// <summary>The staging's apple and cup on the outer floats.</summary>
    private static void Stage(Transform root, List<Socket> places)
    {
        if (root.GetComponentInChildren<Staging>(true) is not { } staging) return;
        (Type Sku, int Place)[] laid = [(typeof(GardenAppleSKU), 0), (typeof(GardenTeacupSKU), 2)];
        foreach (var (sku, place) in laid)
        {
            var mapping = GardenMeadow.Child(staging.transform, "Pond " + sku.Name).AddComponent<PieceSocketMapping>();
            mapping.SKU = GardenPieces.Sku(sku);
            mapping.Socket = places[place];
            mapping.transform.position = places[place].transform.position;
        }
    }
}
