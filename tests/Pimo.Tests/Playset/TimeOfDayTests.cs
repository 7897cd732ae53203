/*
 * Checks what follows when the time of day is set: listeners hear of it at once and in order,
 * while fades, tints, moves and volumes travel to their goals over later frames. xunit builds a
 * new instance for each test, so the constructor gives each one its own engine scope and manager,
 * and Dispose ends that scope. The tests of time-driven components build an inactive object, fill
 * in the component's fields and only then activate it, so that it starts fully wired. After that
 * SetTime is the trigger and RunFrames supplies the frames the springs need. Two further tests
 * save a small scene, disturb it and restore it.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Playset.Sockets;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Effects.Color;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Scene.Restoring;
using PimoPlayset.Time;
using Color = Engine.Color;

namespace Pimo.Tests.Playset;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other. That matters because the
/// manager is reached through the static TimeStateManager.Instance, which two tests running at once
/// would share.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TimeOfDayTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope already exists when the
    /// constructor makes its first scene object.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly TimeStateManager _manager;

    public TimeOfDayTests()
    {
        _manager = new SceneObject("Time").AddComponent<TimeStateManager>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Logs its name and the state first and runs During afterwards, so whatever During does
    /// happens inside the manager's round, after this listener's own entry.
    /// </summary>
    private sealed class Listener(string name, List<string> log) : ITimeStateListener
    {
        public Action? During { get; set; }

        public void TimeStateChanged(TimeState state)
        {
            log.Add($"{name} {state}");
            During?.Invoke();
        }
    }

    /// <summary>
    /// Trace: a is told of Night and adds late, the round goes on to b, and the log holds two
    /// entries. The second round sets Night again, which still tells them all, and late comes last
    /// because it was added last.
    /// </summary>
    [Fact]
    public void Every_setting_tells_every_listener_in_order_and_a_listener_added_mid_round_waits_for_the_next()
    {
        var log = new List<string>();
        var a = new Listener("a", log);
        var late = new Listener("late", log);
        a.During = () => _manager.Add(late);
        _manager.Add(a);
        _manager.Add(new Listener("b", log));
        Assert.Equal(TimeState.Day, _manager.TimeState);
        _manager.SetTime(TimeState.Night);
        Assert.Equal(["a Night", "b Night"], log);
        log.Clear();
        // Cleared so that the second round does not add late again; the expected log has it just
        // once.
        a.During = null;
        _manager.SetTime(TimeState.Night);
        Assert.Equal(["a Night", "b Night", "late Night"], log);
        Assert.Same(_manager, TimeStateManager.Instance);
    }

    /// <summary>
    /// Builds a fader whose material starts at alpha 0, which is the settled look for any time
    /// other than the opaque one. With Night as the opaque time this agrees with the manager's
    /// initial Day, so the first SetTime(Night) starts a full fade from 0 to 1.
    /// </summary>
    private TimeStateFader Fader(TimeState opaque)
    {
        var so = new SceneObject("Night Sky");
        // Inactive until the fields below are set; activating earlier would start the fader
        // without its renderer and opaque time.
        so.SetActive(false);
        so.AddComponent<MeshFilter>();
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { color = new Color(1f, 1f, 1f, 0f) };
        var fader = so.AddComponent<TimeStateFader>();
        fader.OpaqueTime = opaque;
        fader.Renderer = renderer;
        fader.Response = 0.1f;
        fader.Damping = 0.6f;
        so.SetActive(true);
        return fader;
    }

    [Fact]
    public void A_fade_to_transparent_runs_its_course_as_the_fade_to_opaque_does()
    {
        var fader = Fader(TimeState.Night);
        // The fader changes the alpha of this shared instance, so the test can hold on to the
        // material and read its progress from it.
        var material = fader.Renderer!.sharedMaterial!;
        _manager.SetTime(TimeState.Night);
        _scope.host.RunFrames(3);
        float early = material.color.a;
        Assert.InRange(early, 0.05f, 0.95f); // fading in over several frames
        _scope.host.RunFrames(120);
        // Exact equality, not a tolerance: the fade has to land on its goal once it is done, not
        // merely come close.
        Assert.Equal(1f, material.color.a);

        _manager.SetTime(TimeState.Day);
        _scope.host.RunFrames(3);
        Assert.InRange(material.color.a, 0.05f, 0.95f); // not in one step
        _scope.host.RunFrames(120);
        Assert.Equal(0f, material.color.a);
        // No frame runs after this call, so the assertion covers just what SetTime does at once.
        _manager.SetTime(TimeState.Day); // the same time again: the fader ignores it
        Assert.Equal(0f, material.color.a);
    }

    /// <summary>
    /// Progress is 0 without the tint and 1 with it. The first part needs a peak above 1 and then
    /// exactly 1, so a spring that ended at its first turn, where its speed is zero but it is still
    /// off the goal, would fail.
    /// </summary>
    [Fact]
    public void A_tint_settles_on_its_goal_rather_than_stopping_at_the_first_turn_of_its_swing()
    {
        var so = new SceneObject("Hill");
        so.SetActive(false);
        so.AddComponent<MeshFilter>();
        so.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        var colorer = so.AddComponent<TimeStateColorer>();
        colorer.MaterialColorer = so.AddComponent<MaterialColorer>();
        colorer.TintTime = TimeState.Night;
        colorer.TintColor = new Color(0.2f, 0.2f, 0.5f, 1f);
        colorer.Response = 0.2f;
        colorer.Damping = 0.8f; // a bouncy spring: it overshoots and turns back before it settles
        so.SetActive(true);
        _manager.SetTime(TimeState.Night);
        float max = 0f;
        // Frames run one at a time because the peak lies between the start and the settled end; a
        // single run of 300 frames would show only the final 1.
        for (int i = 0; i < 300; i++)
        {
            _scope.host.RunFrames(1);
            max = MathF.Max(max, colorer.Progress);
        }
        Assert.True(max > 1f, "the spring should swing past its goal");
        Assert.Equal(1f, colorer.Progress);
        var c = colorer.MaterialColorer!.Color;
        // The three channel errors are summed, so together they must stay under 0.0001. Alpha is
        // not compared.
        Assert.True(MathF.Abs(c.r - 0.2f) + MathF.Abs(c.g - 0.2f) + MathF.Abs(c.b - 0.5f) < 1e-4f, $"{c}");

        // A slow, heavily damped tint creeps from the first frame on: its speed is tiny though the goal is far, and
        // it must not take that for having arrived.
        colorer.Response = 0.001f;
        colorer.Damping = 0.05f;
        _manager.SetTime(TimeState.Day);
        _scope.host.RunFrames(10);
        // Progress was exactly 1 when Day was set, so a value below 0.95 after ten frames would
        // mean a jump instead of a creep.
        Assert.InRange(colorer.Progress, 0.95f, 1f);
    }

    /// <summary>
    /// Night draws the body toward x = 10, and Day arrives after four frames, while it is on the
    /// positive side. It must then end at exactly -10, so a leftover pull toward the old marker
    /// would show in the final position.
    /// </summary>
    [Fact]
    public void A_mover_turns_toward_the_new_marker_mid_spring_without_a_second_routine()
    {
        // Makes a bare object to serve as a target; the mover needs just its transform, and only x
        // differs between markers.
        Transform Marker(string name, float x)
        {
            var m = new SceneObject(name);
            m.transform.position = new Vector3(x, 0f, 0f);
            return m.transform;
        }
        var so = new SceneObject("Moon");
        so.SetActive(false);
        var body = so.AddComponent<Moveable>();
        var mover = so.AddComponent<TimeStateMover>();
        mover.Moveable = body;
        mover.Response = 0.1f;
        mover.Damping = 0.7f;
        mover.Targets.Add(new TimeStateMoveTarget { TimeState = TimeState.Night, TargetTransform = Marker("up", 10f) });
        mover.Targets.Add(new TimeStateMoveTarget { TimeState = TimeState.Day, TargetTransform = Marker("down", -10f) });
        so.SetActive(true);
        _manager.SetTime(TimeState.Night);
        _scope.host.RunFrames(4);
        Assert.True(body.Position.x > 0f);
        _manager.SetTime(TimeState.Day);
        _scope.host.RunFrames(200);
        Assert.Equal(-10f, body.Position.x);
    }

    private sealed class Item(Moveable body) : IMoveable
    {
        public Moveable? Moveable => body;
    }

    /// <summary>
    /// Saves three kinds of state, overwrites all of them, and restores. Bodies and pan return
    /// within RestoreState, whereas the time needs one more frame, after which the saved state is
    /// gone.
    /// </summary>
    [Fact]
    public void A_restore_brings_back_bodies_the_pan_and_the_time_and_forgets_the_saved_scene()
    {
        var root = new SceneObject("Playset");
        var restorer = root.AddComponent<PlaysetSceneRestorer>();
        var thing = new SceneObject("Thing");
        thing.transform.SetParent(root.transform, false);
        var body = thing.AddComponent<Moveable>();
        var keeper = thing.AddComponent<RestorableMoveable>();
        // The identifiers 1, 2 and 3 must differ within one restorer, since a saved state is
        // matched to its component by identifier.
        keeper.Identifier = 1;
        keeper.Moveable = body;
        var pan = new SceneObject("Pan");
        pan.transform.SetParent(root.transform, false);
        var panBody = new SceneObject("Pan Body");
        panBody.transform.SetParent(pan.transform, false);
        // The controller's ParallaxTransform is never assigned here, yet it is read below: the
        // controller gets it from this child, so the child has to carry the parallax components.
        panBody.AddComponent<Moveable>();
        panBody.AddComponent<ParallaxTransform>();
        panBody.AddComponent<ParallaxProjector>();
        pan.AddComponent<PanDragger>();
        var controller = pan.AddComponent<PanController>();
        var panKeeper = pan.AddComponent<RestorablePanController>();
        panKeeper.Identifier = 2;
        panKeeper.PanController = controller;
        var time = thing.AddComponent<RestorableTimeState>();
        time.Identifier = 3;
        time.TimeStateManager = _manager;

        body.Position = new Vector2(3f, 4f);
        body.Velocity = new Vector2(0.5f, 0f);
        controller.ParallaxTransform!.Projector!.ParallaxPosition = new Vector2(7f, 0f);
        _manager.SetTime(TimeState.Night);
        Assert.False(restorer.HasStateToRestore);
        restorer.SaveState();
        Assert.True(restorer.HasStateToRestore);

        // Each saved value is replaced by a different one, so that the assertions after the
        // restore cannot pass on values that were never touched.
        body.Position = Vector2.zero;
        body.Velocity = Vector2.zero;
        controller.ParallaxTransform.Projector.ParallaxPosition = Vector2.zero;
        _manager.SetTime(TimeState.Day);
        restorer.RestoreState();
        Assert.Equal((new Vector2(3f, 4f), new Vector2(0.5f, 0f)), (body.Position, body.Velocity));
        Assert.Equal(new Vector2(7f, 0f), controller.ParallaxTransform.Projector.ParallaxPosition);
        // The pan body sits at the negated parallax position: restoring 7 puts it at -7.
        Assert.Equal(new Vector2(-7f, 0f), panBody.GetComponent<Moveable>()!.Position);
        Assert.Equal(TimeState.Day, _manager.TimeState); // the time comes back at the end of the frame
        _scope.host.RunFrames(1);
        Assert.Equal(TimeState.Night, _manager.TimeState);
        Assert.False(restorer.HasStateToRestore);
        // With nothing left to restore, a second call must leave the body at zero instead of
        // moving it to (3, 4) again.
        body.Position = Vector2.zero;
        restorer.RestoreState();
        Assert.Equal(Vector2.zero, body.Position);
    }

    /// <summary>
    /// Both keepers carry identifier 5. The first one found keeps the entry, so First returns to
    /// (1, 0) while Second stays at zero, and a warning names the object left out.
    /// </summary>
    [Fact]
    public void Two_components_with_one_identifier_restore_the_first_and_name_the_second()
    {
        // Declared before the save and restore, so the warning is already expected when it is
        // logged.
        _scope.log.Expect(LogType.Warning, "Cannot add Second to lookup - an object with its ID is already present!");
        var root = new SceneObject("Playset");
        var restorer = root.AddComponent<PlaysetSceneRestorer>();
        // Builds a body with its keeper under the restorer's root, where the restorer can reach it
        // without being told.
        RestorableMoveable Keeper(string name, Vector2 at)
        {
            var so = new SceneObject(name);
            so.transform.SetParent(root.transform, false);
            var body = so.AddComponent<Moveable>();
            body.Position = at;
            var keeper = so.AddComponent<RestorableMoveable>();
            keeper.Identifier = 5;
            keeper.Moveable = body;
            return keeper;
        }
        var first = Keeper("First", new Vector2(1f, 0f));
        var second = Keeper("Second", new Vector2(2f, 0f));
        restorer.SaveState();
        first.Moveable!.Position = second.Moveable!.Position = Vector2.zero;
        restorer.RestoreState();
        Assert.Equal((new Vector2(1f, 0f), Vector2.zero), (first.Moveable.Position, second.Moveable.Position));
    }

    /// <summary>
    /// A stand-alone proximity point whose Volume the audio controller writes and the test reads.
    /// EvaluateVolume ignores the position, so distance cannot disturb the fade.
    /// </summary>
    private sealed class MusicPoint : ScriptComponent, IAudioProximityPoint
    {
        public float Volume { get; set; }

        public Moveable? Moveable => null;

        public float AudioRolloffDistance => 12f;

        public AnimationCurve RolloffCurve { get; } = AudioRolloff.DefaultCurve();

        public float EvaluateVolume(float position) => Volume;
    }

    [Fact]
    public void Music_fades_over_frames_to_the_later_volume_given_for_the_time_and_a_fade_to_silence_ends_at_zero()
    {
        var so = new SceneObject("Music");
        so.SetActive(false);
        var point = so.AddComponent<MusicPoint>();
        point.Volume = 1f;
        var audio = so.AddComponent<TimeStateAudioController>();
        audio.AudioProximityPoint = point;
        audio.FadeResponse = 0.2f;
        // Night is listed twice on purpose: the later entry wins, so the target is 0.3 and not
        // 0.5. Day's zero target exercises the fade to silence.
        audio.VolumeTargets =
        [
            new() { TimeState = TimeState.Night, VolumeTarget = 0.5f },
            new() { TimeState = TimeState.Night, VolumeTarget = 0.3f },
            new() { TimeState = TimeState.Day, VolumeTarget = 0f },
        ];
        so.SetActive(true);

        _manager.SetTime(TimeState.Night);
        // The target changes within SetTime itself, before any frame; only the audible volume lags
        // behind.
        Assert.Equal(0.3f, audio.TargetVolume);
        _scope.host.RunFrames(2);
        // After two frames the volume must have left 1 but not yet reached 0.3, which rules out a
        // jump.
        Assert.InRange(point.Volume, 0.35f, 0.99f);
        _scope.host.RunFrames(100);
        Assert.Equal(0.3f, point.Volume, 3);

        _manager.SetTime(TimeState.Day);
        _scope.host.RunFrames(100);
        // Silence is compared exactly, whereas 0.3 above is compared to three decimals.
        Assert.Equal(0f, point.Volume);
    }

    /// <summary>
    /// A repeated Night sends a second sleep message, because the sleeper does not compare with the
    /// previous state. Once disabled it no longer hears the manager, so the last Night adds nothing
    /// and the list stays true, true, false.
    /// </summary>
    [Fact]
    public void The_sleeper_sends_its_characters_to_sleep_at_every_night_and_wakes_them_by_day_while_enabled()
    {
        var so = new SceneObject("Daisy");
        so.SetActive(false);
        var rig = so.AddComponent<RigStub>();
        var sleeper = so.AddComponent<TimeStateSleeper>();
        sleeper.MessageDispatcher = rig;
        so.SetActive(true);

        _manager.SetTime(TimeState.Night);
        _manager.SetTime(TimeState.Night);
        _manager.SetTime(TimeState.Day);
        sleeper.enabled = false;
        _manager.SetTime(TimeState.Night);
        Assert.Equal([true, true, false], rig.Messages.OfType<TriggerSleepMessage>().Select(m => m.IsSleep));
    }
}
