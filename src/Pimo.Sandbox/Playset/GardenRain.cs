using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Effects.Rain;
using PimoPlayset.Sensing;
using PimoPlayset.Spots;

namespace Pimo.Sandbox;

/// <summary>
/// The rain cloud over the pond: drops fall from under it and splash on the water (in winter, snowflakes drift
/// down and burst into sparkles). A tap on the cloud stops the rain, the next starts it again.
/// </summary>
public static class GardenRain
{
    /// <summary>The cloud's place (world) and the places under it that drops fall from (x from its middle).</summary>
    public const float CloudY = 210f;

    public static readonly float[] Spouts = [-110f, -66f, -22f, 22f, 66f, 110f];

    public static GardenRainDriver Build(Transform meadow, Camera camera, bool winter)
    {
        var cloud = GardenMeadow.Child(meadow, "Rain Cloud", new Vector3(GardenMeadow.PondX, CloudY, 12f));
        cloud.SetActive(false);
        PlaysetDemo.Tint(PlaysetDemo.Picture(cloud.transform, winter ? "SnowCloud" : "RainCloud", new Vector2(170f, 110f), Vector3.zero));
        var touch = cloud.AddComponent<BoxCollider2D>();
        touch.size = new Vector2(320f, 150f);
        touch.offset = new Vector2(0f, 30f);
        var sensor = cloud.AddComponent<PassiveTouchSensor>();
        sensor.Camera = camera;
        sensor.IsTapEnabled = true;

        // The drops splash where the water is; their z draws them in front of what floats.
        var layer = GardenMeadow.Child(meadow, "Rain", new Vector3(GardenMeadow.PondX, GardenPond.Surface, 25f)).AddComponent<RainLayer>();
        layer.GravityStrength = winter ? 0.02f : 0.12f;
        layer.SplashImpact = winter ? 0.6f : 0.35f;
        layer.SplashDensity = 3;
        layer.SplashSpread = 40;
        layer.SplashDeviation = 0.4f;
        layer.SplashDecay = winter ? 0.06f : 0.1f;
        layer.SplashAudio = GardenMeadow.Sound(layer.transform, "Drip", volume: 0.12f);

        var pool = GardenMeadow.Child(meadow, "Raindrops", new Vector3(GardenMeadow.PondX, CloudY, 25f)).AddComponent<RaindropPool>();
        pool.Maximum = 90;
        for (int i = 0; i < 4; i++) Drop(pool.transform, winter);

        var driver = cloud.AddComponent<GardenRainDriver>();
        driver.Layer = layer;
        var emitters = new RaindropEmitter[Spouts.Length];
        for (int i = 0; i < Spouts.Length; i++)
        {
            var spout = GardenMeadow.Child(cloud.transform, "Spout " + i, new Vector3(Spouts[i], -20f - 8f * (i % 2), 0f));
            var emitter = spout.AddComponent<RaindropEmitter>();
            emitter.Source = pool;
            emitter.Destination = layer;
            emitter.Interval = winter ? 0.7f : 0.35f;
            emitter.InitialPhase = (i * 0.37f) % 1f;
            emitters[i] = emitter;
        }
        driver.Emitters = emitters;
        sensor.OnTap += driver.Switch;
        cloud.SetActive(true);
        return driver;
    }

    private static void Drop(Transform pool, bool winter)
    {
        var so = GardenMeadow.Child(pool, "Drop");
        so.AddComponent<Moveable>();
        var picture = PlaysetDemo.Picture(so.transform, winter ? "Snowflake" : "Raindrop", winter ? new Vector2(11f, 11f) : new Vector2(7f, 8f), Vector3.zero);
        var drop = so.AddComponent<Raindrop>();
        drop.ScaleTransform = picture.transform;
        drop.SizeDeviation = 0.35f;
    }
}

/// <summary>Once a playset frame: the cloud's spouts drop, and the drops fall and splash. The rain can be switched off and on.</summary>
public sealed class GardenRainDriver : SpotDriver
{
    public RainLayer? Layer { get; set; }

    public RaindropEmitter[] Emitters { get; set; } = [];

    public bool IsRaining { get; set; } = true;

    public void Switch() => IsRaining = !IsRaining;

    public override void UpdateDriver()
    {
        if (IsRaining)
        {
            foreach (var emitter in Emitters) emitter.UpdateEmitter();
        }
        Layer?.UpdateLayer();
    }
}
