/*
 * Runs a VehicleMusic component in an AudioTestWorld and times its delay, fades and stop against
 * Time.time. Both tests run one frame before OnStartDriving, then end the drive with OnPitstop or
 * OnArrive. AudioPlayer stays null until the delay has passed, which is how they tell whether the
 * tune has started.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Audio;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>The driving tune: in a second after driving starts over 1.5 s, out over 1 s at the machine and 3 s at the site.</summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleMusicTests
{
    private static VehicleMusic Music()
    {
        var o = new SceneObject("Music");
        var music = o.AddComponent<VehicleMusic>();
        music.AudioClip = AudioTestWorld.Clip(16f, "tune");
        music.Delay = 1f;
        music.VolumeTrim = 0.8f;
        return music;
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void The_tune_fades_in_after_its_delay_to_its_trim_and_out_at_the_stop_then_stops(bool atDestination, float fadeOut)
    {
        using var world = new AudioTestWorld();
        var music = Music();
        world.host.RunFrame();
        music.OnStartDriving();
        world.host.RunUntil(() => music.AudioPlayer != null, 200);
        // Compared without subtracting a start time, because only one frame has run before driving
        // starts.
        Assert.InRange(Time.time, 0.95f, 1.15f);
        var started = Time.time;
        Assert.True(music.AudioPlayer!.Source.loop);
        world.host.RunUntil(() => Time.time - started > 0.7f, 200);
        // A straight ramp would stand at 0.7 / 1.5 × 0.8, about 0.37, here; the wide range leaves
        // the curve's shape open.
        Assert.InRange(music.AudioPlayer.Source.volume, 0.2f, 0.6f);   // halfway up the 1.5 s fade
        world.host.RunUntil(() => Time.time - started > 1.6f, 200);
        Assert.Equal(0.8f, music.AudioPlayer.Source.volume, 2);

        if (atDestination) music.OnArrive();
        else music.OnPitstop();
        var stopping = Time.time;
        world.host.RunUntil(() => !music.IsPlaying, 400);
        Assert.InRange(Time.time - stopping, fadeOut, fadeOut + 0.15f);
    }

    [Fact]
    public void A_stop_before_the_delay_is_over_keeps_the_tune_from_starting()
    {
        using var world = new AudioTestWorld();
        var music = Music();
        world.host.RunFrame();
        music.OnStartDriving();
        // These frames must stay short of the one-second delay and the later 120 must outlast it,
        // or the null check would prove nothing.
        world.host.RunFrames(20);
        music.OnPitstop();
        world.host.RunFrames(120);
        Assert.Null(music.AudioPlayer);
    }
}
