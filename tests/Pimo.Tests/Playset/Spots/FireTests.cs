/*
 * Checks the fire's logic without looking at pixels: its spring-driven size, one-shot sounds,
 * particles, hits and the movement of its flames. MakeFire builds a fire with one flame, and the
 * tests then step it with UpdateFire, so results depend on the number of updates and not on time.
 * Lighting and extinguishing change the resting size, and the spring moves Scale toward it in
 * later updates. Sounds are observed through the audio world's players, and forces through a
 * recording component.
 */
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoPlayset.Core;
using PimoPlayset.Effects.Fire;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class FireTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Push : ScriptComponent, IForceable
    {
        /// <summary>
        /// Keeps the forces in a list, so a test sees how many arrived as well as their values.
        /// </summary>
        public readonly List<Vector2> Forces = new();

        public void ApplyForce(Vector2 force) => Forces.Add(force);
    }

    private static SceneObject Sound(string name)
    {
        var so = new SceneObject(name);
        so.AddComponent<AudioSource>().clip = AudioTestWorld.Clip(1f, name);
        return so;
    }

    /// <summary>
    /// Looks at all players in the world, so a test can count a sound only if nothing else is
    /// playing.
    /// </summary>
    private static PimoAudio.AudioPlayer[] Playing() =>
        AudioTestWorld.AllPlayers().Where(p => p.sceneObject.activeInHierarchy && p.IsPlaying).ToArray();

    private static ParticleSystem Particles(string name)
    {
        var so = new SceneObject(name);
        var system = so.AddComponent<ParticleSystem>();
        system.main.playOnAwake = false;
        // The object is already active when the system is added, so it is also stopped outright. A
        // system found playing later was then started by the fire.
        system.Stop();
        return system;
    }

    /// <summary>A fire of one flame (a rotatable and a stretchable with two sine curves), switched on at the end.</summary>
    private static Fire MakeFire(bool startEnabled, float stiffness = 0.2f, float damping = 0.3f, Vector2? at = null)
    {
        var so = new SceneObject("Campfire");
        so.SetActive(false);
        so.transform.position = at is { } p ? new Vector3(p.x, p.y, 0f) : Vector3.zero;
        so.transform.localScale = Vector3.zero;
        so.AddComponent<Moveable>();
        var flame = new SceneObject("Flame");
        flame.transform.SetParent(so.transform, false);
        flame.AddComponent<Rotatable>();
        flame.AddComponent<Stretchable>();
        flame.AddComponent<FireFlameWave>();
        flame.AddComponent<FireFlameStretch>();
        var a = flame.AddComponent<FireSineCurve>();
        a.Amplitude = 0.1f;
        a.Speed = 0.25f;
        var b = flame.AddComponent<FireSineCurve>();
        b.Amplitude = 0.05f;
        b.Phase = 0.5f;
        b.Speed = 0.5f;
        flame.AddComponent<FireFlameDriver>();
        var fire = so.AddComponent<Fire>();
        // Set while the object is inactive, because the fire decides on waking whether it begins
        // lit.
        fire.StartEnabled = startEnabled;
        fire.Stiffness = stiffness;
        fire.Damping = damping;
        so.SetActive(true);
        return fire;
    }

    [Fact]
    public void An_unlit_fire_grows_to_full_size_when_lit_and_shrinks_away_when_put_out()
    {
        var fire = MakeFire(startEnabled: false);
        Assert.False(fire.Ignited);
        Assert.Equal(0f, fire.RestingScale);
        for (int i = 0; i < 10; i++) fire.UpdateFire();
        Assert.Equal(0f, fire.Scale);

        var target = new SceneObject("Pot").AddComponent<Push>();
        fire.Target = target;
        fire.ForceScalar = 0.5f;
        var ignite = Particles("Sparks");
        fire.IgniteParticles = ignite;
        fire.IgniteFire();
        Assert.True(fire.Ignited);
        // The push goes straight up, scaled by ForceScalar: 0.5 × (0, 1), and it comes once.
        Assert.Equal([new Vector2(0f, 0.5f)], target.Forces);
        Assert.True(ignite.isPlaying);
        fire.UpdateFire();
        Assert.Equal(0.2f, fire.Scale, 5); // stiffness × the whole gap
        for (int i = 0; i < 200; i++) fire.UpdateFire();
        Assert.Equal(1f, fire.Scale, 3);
        // MakeFire started with a scale of zero on all axes, so the 1 in z was written by the
        // fire; only x and y carry its size.
        Assert.Equal(new Vector3(fire.Scale, fire.Scale, 1f), fire.transform.localScale);

        var smoke = Particles("Smoke");
        // The null entry shows that an empty slot in the array is passed over.
        fire.ExtinguishedParticles = [smoke, null];
        fire.ExtinguishFire();
        Assert.False(fire.Ignited);
        Assert.True(smoke.isPlaying);
        for (int i = 0; i < 200; i++)
        {
            fire.UpdateFire();
            // Checked after each update because a spring can swing below its resting size of 0 and
            // return, which the final value alone would hide.
            Assert.True(fire.Scale >= 0f);
        }
        Assert.Equal(0f, fire.Scale, 3);
    }

    [Fact]
    public void A_fire_lit_at_start_takes_no_effects_and_a_fire_that_is_out_stays_silent()
    {
        var fire = MakeFire(startEnabled: true);
        Assert.True(fire.Ignited);
        Assert.Equal(1f, fire.RestingScale);
        Assert.Equal(0f, fire.Scale); // the spring grows it in the following updates
        fire.ExtinguishAudio = Sound("Hiss");
        fire.ExtinguishFire();
        Assert.Single(Playing());
        fire.ExtinguishFire();
        // Still one player: the second call finds the fire already out and starts no sound.
        Assert.Single(Playing());
        Assert.False(fire.Ignited);
    }

    [Fact]
    public void Lighting_a_lit_fire_restarts_its_growth_from_its_present_size()
    {
        var fire = MakeFire(startEnabled: false);
        var sparks = Particles("Sparks");
        fire.IgniteParticles = sparks;
        fire.IgniteFire();
        for (int i = 0; i < 3; i++) fire.UpdateFire();
        // Cleared so that emission seen at the end can only come from the second lighting.
        sparks.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        float size = fire.Scale;
        Assert.NotEqual(0f, fire.Velocity);
        fire.IgniteFire();
        Assert.Equal(0f, fire.Velocity);
        Assert.Equal(size, fire.Scale);
        Assert.True(sparks.isEmitting);
    }

    [Fact]
    public void Hits_shrink_the_resting_size_step_by_step_down_to_nothing_while_the_fire_stays_lit()
    {
        var fire = MakeFire(startEnabled: true);
        fire.Velocity = 0.3f;
        fire.OnCollision(0.25f);
        // A hit is subtracted from the resting size, 1 - 0.25, and stops the present motion.
        Assert.Equal(0.75f, fire.RestingScale, 6);
        Assert.Equal(0f, fire.Velocity);
        fire.OnCollision(2f);
        Assert.Equal(0f, fire.RestingScale);
        Assert.True(fire.Ignited);
        // A negative hit adds, but the result is held within 0 and 1: 0 + 5 becomes 1.
        fire.OnCollision(-5f);
        Assert.Equal(1f, fire.RestingScale);
        fire.SetScale(-3f);
        Assert.Equal(0f, fire.Scale);
    }

    [Fact]
    public void With_full_damping_the_size_moves_by_the_stiffness_share_of_the_gap_each_update()
    {
        var fire = MakeFire(startEnabled: true, stiffness: 0.5f, damping: 1f);
        float expected = 0f;
        for (int i = 0; i < 5; i++)
        {
            fire.UpdateFire();
            // Full damping leaves no speed to carry over, so each step covers half of the
            // remaining gap: 0.5, 0.75, 0.875 and so on.
            expected += 0.5f * (1f - expected);
            Assert.Equal(expected, fire.Scale, 5);
        }
    }

    [Theory]
    [InlineData(8f, 0.1f)]
    [InlineData(-8f, 0.1f)]
    [InlineData(4f, 1f)]
    [InlineData(7f, 0.2f)]
    public void One_shot_sounds_fall_off_by_one_plus_the_square_of_the_horizontal_distance_past_the_rolloff(float x, float volume)
    {
        // At x = 8 the fire is 3 past the rolloff of 5, so the volume is 1 / (1 + 9) = 0.1; at 7
        // it is 1 / (1 + 4) = 0.2. Inside the rolloff it stays 1. The height of 30 against an
        // origin at -4 must not count.
        var fire = MakeFire(startEnabled: false, at: new Vector2(x, 30f));
        fire.AudioRolloffDistance = 5f;
        fire.AudioRolloffOrigin = new Vector2(0f, -4f);
        fire.IgniteAudio = Sound("Whoosh");
        fire.IgniteFire();
        Assert.Equal(volume, Assert.Single(Playing()).Volume, 4);
    }

    [Fact]
    public void Steam_plays_where_the_fire_was_hit_with_the_ignite_particles()
    {
        var fire = MakeFire(startEnabled: true);
        var steam = Particles("Steam");
        // The depth of 3 differs from zero to show that steam moves in x and y only and keeps its
        // z.
        steam.transform.position = new Vector3(0f, 0f, 3f);
        fire.PlaySteamParticles(new Vector2(1f, 2f));
        Assert.False(steam.isPlaying); // not set yet: nothing happens
        fire.SteamParticles = steam;
        var sparks = Particles("Sparks");
        fire.IgniteParticles = sparks;
        fire.PlaySteamParticles(new Vector2(1f, 2f));
        Assert.Equal(new Vector3(1f, 2f, 3f), steam.transform.position);
        Assert.True(steam.isPlaying);
        Assert.True(sparks.isPlaying);
    }

    [Fact]
    public void A_flame_flickers_by_its_sine_curves_around_its_base_stretch_and_lighting_stills_its_sway()
    {
        var fire = MakeFire(startEnabled: true);
        var flame = Assert.Single(fire.Flames);
        var stretch = flame.Stretch!;
        Assert.Equal(1f, stretch.BaseStretchScale);
        fire.UpdateFire();
        // First update: 1 + 0.1 × sin(0) + 0.05 × sin(π); then the curves stand at 0.25 and 0 (0.5 + 0.5 wrapped).
        Assert.Equal(1f, stretch.Stretchable!.StretchScale, 5);
        fire.UpdateFire();
        // The first curve stands at a quarter turn and adds its full 0.1; the second stands at 0
        // and adds nothing.
        Assert.Equal(1.1f, stretch.Stretchable.StretchScale, 5);
        stretch.DisableStretch();
        fire.UpdateFire();
        // Both curves would stand at half a turn by now and give 1, so an unchanged 1.1 shows that
        // the stretch is held.
        Assert.Equal(1.1f, stretch.Stretchable.StretchScale, 5);
        stretch.Reset();
        Assert.Equal(1f, stretch.Stretchable.StretchScale);

        flame.ApplyForce(new Vector2(0.3f, 0f));
        Assert.NotEqual(0f, flame.Rotatable!.AngularVelocity);
        // Lighting again must clear the sway left by the push above.
        fire.IgniteFire();
        Assert.Equal(0f, flame.Rotatable.AngularVelocity);
    }

    [Fact]
    public void A_flame_wave_walks_its_phase_and_writes_it_only_to_a_material_that_has_all_three_properties()
    {
        var so = new SceneObject("Flame");
        so.AddComponent<MeshFilter>();
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        var wave = so.AddComponent<FireFlameWave>();
        wave.Amplitude = 0.2f;
        wave.Velocity = -0.4f;
        wave.UpdateWave();
        wave.UpdateWave();
        wave.UpdateWave();
        Assert.Equal(-0.2f, wave.Phase, 5); // −1.2 keeps its sign: a truncated remainder
        Assert.False(renderer.HasPropertyBlock());

        var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        // Setting the three values gives the material the properties the wave looks for. They are
        // zero so that they cannot be mistaken for what the wave writes.
        material.SetFloat(FireFlameWave.AmplitudeProperty, 0f);
        material.SetFloat(FireFlameWave.WavelengthProperty, 0f);
        material.SetFloat(FireFlameWave.PhaseProperty, 0f);
        renderer.sharedMaterial = material;
        // The material was swapped on the same renderer, so the wave must notice it at this
        // update. The phase moves on from -0.2 by -0.4 before it is written.
        wave.UpdateWave();
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(0.2f, block.GetFloat(FireFlameWave.AmplitudeProperty), 5);
        Assert.Equal(-0.6f, block.GetFloat(FireFlameWave.PhaseProperty), 5);
    }
}
