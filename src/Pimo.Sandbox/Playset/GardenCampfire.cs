/*
 * Builds a tappable campfire under the meadow and wires it to a driver that runs it. Build
 * assembles the picture, touch area, sounds and three flames while the object is inactive, then
 * activates it and returns its body and fire. Afterwards the sensor's tap calls the driver's
 * Switch, while UpdateDriver steps the same Fire.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Effects.Fire;
using PimoPlayset.Sensing;
using PimoPlayset.Spots;

namespace Pimo.Sandbox;

/// <summary>
/// The meadow's campfire: flames that flicker on a ring of stones and logs. A tap puts it out (it dies down with a
/// hiss, and its part of the tune falls silent); the next lights it again with a whoosh.
/// </summary>
public static class GardenCampfire
{
    /// <summary>
    /// One entry per flame: x offset, picture scale, lean in degrees and base flicker speed. The
    /// speeds differ, so the flames drift out of step.
    /// </summary>
    private static readonly (float X, float Height, float Lean, float Speed)[] Flames = [(-22f, 0.8f, 8f, 0.031f), (22f, 0.85f, -8f, 0.027f), (0f, 1f, 0f, 0.023f)];

    public static (Moveable Body, Fire Fire) Build(Transform meadow, Camera camera, bool winter)
    {
        var so = GardenMeadow.Child(meadow, "Campfire", new Vector3(GardenMeadow.CampfireX, PlaysetDemo.Lawn, 20f));
        // Stays inactive until everything below is attached and assigned, so no component starts
        // half configured.
        so.SetActive(false);
        var body = so.AddComponent<Moveable>();
        PlaysetDemo.Tint(PlaysetDemo.Picture(so.transform, winter ? "CampfireWinter" : "Campfire", new Vector2(80f, 60f), Vector3.zero));
        var touch = so.AddComponent<BoxCollider2D>();
        touch.size = new Vector2(170f, 180f);
        // Box from 10 below the campfire's origin to 170 above it (80 ± 90), so the flames can be
        // tapped too.
        touch.offset = new Vector2(0f, 80f);
        var sensor = so.AddComponent<PassiveTouchSensor>();
        sensor.Camera = camera;
        sensor.IsTapEnabled = true;

        var flames = GardenMeadow.Child(so.transform, "Flames", new Vector3(0f, 26f, 1f));
        flames.AddComponent<Moveable>();
        var fire = flames.AddComponent<Fire>();
        fire.StartEnabled = true;
        fire.Stiffness = 0.06f;
        fire.Damping = 0.22f;
        fire.IgniteAudio = GardenMeadow.Sound(flames.transform, "Whoosh", volume: 0.6f);
        fire.ExtinguishAudio = GardenMeadow.Sound(flames.transform, "Hiss", volume: 0.6f);
        fire.AudioRolloffDistance = 500f;
        fire.MaxLoopVolume = 0.8f;
        for (int i = 0; i < Flames.Length; i++)
        {
            var (x, height, lean, speed) = Flames[i];
            // Smaller z is nearer the viewer: with the parent at 1, the flames sit at 1, 0.7 and
            // 0.4, still behind the campfire picture at 0.
            var flame = GardenMeadow.Child(flames.transform, "Flame " + i, new Vector3(x, 0f, -0.3f * i));
            var rotatable = flame.AddComponent<Rotatable>();
            rotatable.LocalEndPoint = new Vector2(0f, 60f);
            rotatable.Degrees = lean;
            flame.AddComponent<FireFlameDriver>();
            var stretch = GardenMeadow.Child(flame.transform, "Flicker");
            stretch.AddComponent<Stretchable>();
            var flicker = stretch.AddComponent<FireFlameStretch>();
            // Two sines per flame, the weaker 2.7 times faster; flame 1 gets speeds 0.027 and
            // 0.0729 with phases 0.3 and 0.17.
            foreach (var (amplitude, rate, phase) in new[] { (0.09f, speed, i * 0.3f), (0.05f, speed * 2.7f, i * 0.17f) })
            {
                var curve = stretch.AddComponent<FireSineCurve>();
                curve.Amplitude = amplitude;
                curve.Speed = rate;
                curve.Phase = phase;
            }
            var picture = PlaysetDemo.Picture(stretch.transform, "Flame", new Vector2(34f, 100f), Vector3.zero);
            // The size goes on the picture, below the stretched node, keeping it apart from the
            // flicker.
            picture.transform.localScale = new Vector3(height, height, 1f);
        }
        var driver = so.AddComponent<GardenFireDriver>();
        driver.Fire = fire;
        sensor.OnTap += driver.Switch;
        so.SetActive(true);
        return (body, fire);
    }
}

/// <summary>Once a playset frame the fire's size spring and flames step; a tap lights it or puts it out.</summary>
public sealed class GardenFireDriver : SpotDriver
{
    public Fire? Fire { get; set; }

    public void Switch()
    {
        if (Fire == null) return;
        if (Fire.Ignited) Fire.ExtinguishFire();
        else Fire.IgniteFire();
    }

    /// <summary>
    /// Steps the fire even when it is out, so dying down can play through; does nothing without a
    /// Fire.
    /// </summary>
    public override void UpdateDriver() => Fire?.UpdateFire();
}
