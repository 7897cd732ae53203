/*
 * Drives a SoundController with arm movements set by hand and checks which sounds play and how
 * loud they get. The constructor builds seven named sounds, each of which writes its name to one
 * shared list when it plays. Move feeds the controller frame by frame, and the tests then read the
 * volumes, the flags and that list. The list is emptied once the rig has started, so it holds only
 * what a test's own movement causes.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoAudio;
using Quorvik.Machines.Excavator2;

namespace Pimo.Tests.Quorvik.Machines;

[Collection(EngineCollection.Name)]
public sealed class SecondExcavatorSoundTests : IDisposable
{
    private readonly MachineWorld _world = new();
    private readonly SoundController _sound;
    private readonly List<string> _played = [];

    public SecondExcavatorSoundTests()
    {
        var o = new SceneObject("Sounds");
        // Inactive until the elements and the Sounds reference are in place, so that the
        // controller does not start on a half-built set.
        o.SetActive(false);
        var set = new SceneObject("Set");
        set.transform.SetParent(o.transform, false);
        foreach (var name in (string[])["Hydraulic_1", "Hydraulic_2", "Slide_Up", "Slide_Down", "Clank", "Scoop", "Dump"])
        {
            var e = new SceneObject(name);
            e.transform.SetParent(set.transform, false);
            var element = e.AddComponent<AudioSetElement>();
            element.AudioClip = AudioTestWorld.Clip(name == "Clank" ? 0.2f : 2f, name);
            element.DidPlay += _ => _played.Add(name);
        }
        _sound = o.AddComponent<SoundController>();
        _sound.Sounds = set.AddComponent<AudioSet>();
        o.SetActive(true);
        _world.Run(1);
        _played.Clear();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Writes the movement again ahead of each frame, so that each one sees the same value whatever
    /// the controller did with it before.
    /// </summary>
    private void Move(Vector2 perFrame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _sound.ArmMovement = perFrame;
            _world.Run(1);
        }
    }

    [Fact]
    public void A_resting_arm_keeps_the_hydraulics_silent_and_each_movement_may_take_a_new_hydraulic_sound()
    {
        Move(Vector2.zero, 10);
        Assert.Equal(0f, _sound.ArmSound!.Volume);
        Assert.DoesNotContain("Clank", _played);
        Move(new Vector2(0.02f, 0f), 10);
        Assert.Equal(0.2f, _sound.ArmSound!.Volume, 3);
        // Pitch and volume share the factor 0.2: a fifth of the way from 0.8 to 1.1 is 0.86.
        Assert.Equal(Mathf.Lerp(0.8f, 1.1f, 0.2f), _sound.ArmSound.Source.pitch, 3);
        _played.Clear();
        Move(new Vector2(0.005f, 0f), 2);
        Move(Vector2.zero, 2);
        Assert.False(_sound.StartedMoving);
        Assert.Single(_played, p => p.StartsWith("Hydraulic_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sharp_start_clanks_once_and_another_within_the_buffer_is_silent()
    {
        Move(new Vector2(0.05f, 0f), 1);
        // These 20 still frames lie within the buffer, so the second jerk is silent; the 60
        // further down outlast it.
        Move(Vector2.zero, 20);
        Move(new Vector2(-0.05f, 0f), 1);
        Assert.Single(_played, p => p == "Clank");
        Move(Vector2.zero, 60);
        Move(new Vector2(0.05f, 0f), 1);
        Assert.Equal(2, _played.Count(p => p == "Clank"));
    }

    [Fact]
    public void A_clanks_buffer_runs_out_though_the_machine_was_switched_off_during_it()
    {
        Move(new Vector2(0.05f, 0f), 1);
        Move(Vector2.zero, 1);
        Assert.True(_sound.IsBuffering);
        // The 90 frames pass while the controller is inactive, when a countdown in its own update
        // would stand still.
        _sound.sceneObject.SetActive(false);
        _world.Run(90);
        _sound.sceneObject.SetActive(true);
        Move(Vector2.zero, 1);
        Assert.False(_sound.IsBuffering);
        Move(new Vector2(-0.05f, 0f), 1);
        Assert.Equal(2, _played.Count(p => p == "Clank"));
    }

    [Theory]
    [InlineData(0.03f, true)]
    [InlineData(-0.03f, false)]
    public void Rising_swells_only_the_up_slide_and_falling_only_the_down_slide_never_past_four_tenths(float dy, bool up)
    {
        var loudest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Move(new Vector2(0f, dy), 1);
            var (rising, falling) = (_sound.SlideUpSound!.Volume, _sound.SlideDownSound!.Volume);
            Assert.Equal(0f, up ? falling : rising);
            loudest = Math.Max(loudest, up ? rising : falling);
        }
        // The lower bound matters too: a slide that stayed silent would pass the checks in the
        // loop.
        Assert.InRange(loudest, 0.03f, SoundController.MaxSlideVolume);
    }
}
