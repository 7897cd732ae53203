/*
 * Checks what a title scene controller does on its own: it sets frame rate and physics step,
 * follows the story while enabled, turns touch off during a transition out and passes transition
 * notices on. Recording and Observer write down the calls they get, and the tests compare those
 * lists in order. Input is scripted by frame number, so a press takes effect only once the host
 * has run that frame. The slow-device test and the title's layer table are checked here too.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using PimoTouch;
using Quorvik;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik.Story;

[Collection(EngineCollection.Name)]
public sealed class TitleSceneControllerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();

    /// <summary>
    /// Field initialisers run before this body, so the engine scope already exists when the input
    /// system is added to the runtime.
    /// </summary>
    public TitleSceneControllerTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Writes down each story notice with the value the story holds at that moment, so one list
    /// shows both the order and the content.
    /// </summary>
    private sealed class Recording : SceneController
    {
        public readonly List<string> Heard = [];

        public override void OnMachineDidChange(IStory story) => Heard.Add("machine " + story.Machine);

        public override void OnBlueprintDidChange(IStory story) => Heard.Add("blueprint " + story.Blueprint);

        public override void OnVehicleDidChange(IStory story) => Heard.Add("vehicle " + story.Vehicle);
    }

    /// <summary>
    /// Moves are left out of the list, so it holds just the beginnings and ends the tests compare.
    /// </summary>
    private sealed class Observer : ISingleTouchObserver
    {
        public readonly List<string> Heard = [];
        public bool OnTouchBegan(PimoTouch.Touch touch) { Heard.Add("began"); return true; }
        public void OnTouchMoved(PimoTouch.Touch touch) { }
        public void OnTouchEnded(PimoTouch.Touch touch) => Heard.Add("ended");
        public void OnTouchCancelled(PimoTouch.Touch touch) => Heard.Add("cancelled");
    }

    [Theory]
    [InlineData(false, 60, 0.02f)]
    [InlineData(true, 30, 1f / 30f)]
    public void A_title_scene_runs_at_the_device_classs_frame_rate_and_physics_step(bool slow, int frameRate, float step)
    {
        DeviceUtil.ForceSlowDevice = slow;
        // Starts from values that neither row expects, so the check can't pass on settings left
        // untouched.
        Application.targetFrameRate = 45;
        Time.fixedDeltaTime = 0.05f;
        new SceneObject("Scene").AddComponent<Recording>();
        _scope.host.RunFrames(1);
        Assert.Equal((frameRate, step), (Application.targetFrameRate, Time.fixedDeltaTime));
    }

    /// <summary>
    /// The comparison is exact: a suffix or a different case makes the name an ordinary device.
    /// </summary>
    [Theory]
    [InlineData("PowerVR SGX 540", true)]
    [InlineData("PowerVR SGX 540 (emulated)", false)]
    [InlineData("powervr sgx 540", false)]
    [InlineData("Headless", false)]
    public void Only_the_exact_slow_renderer_name_is_a_slow_device(string renderer, bool slow)
    {
        Assert.Equal(slow, DeviceUtil.IsSlowRenderer(renderer));
        // Read once before measuring, so that any work done on the first read isn't counted below.
        _ = DeviceUtil.IsSlowDevice;
        // Asked for every particle of loose dirt that starts: the asking makes no garbage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The single | evaluates both sides, where || would skip IsSlowDevice whenever the
        // renderer is slow.
        for (int i = 0; i < 50; i++) _ = DeviceUtil.IsSlowRenderer(renderer) | DeviceUtil.IsSlowDevice;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Enabling_follows_the_story_at_once_machine_first_and_disabling_lets_it_go()
    {
        var story = StoryManager.Instance!;
        story.Machine = MachineType.Bulldozer;
        story.Blueprint = BlueprintType.Teacup;
        story.Vehicle = VehicleType.DumpTruck;
        var controller = new SceneObject("Scene").AddComponent<Recording>();
        Assert.Equal(["machine Bulldozer", "blueprint Teacup", "vehicle DumpTruck"], controller.Heard);

        story.Machine = MachineType.Spinner;
        Assert.Equal("machine Spinner", controller.Heard[^1]);
        // Four notices have been heard by now: three on enabling and one for Spinner. The two
        // changes that follow must leave the count at four.
        controller.enabled = false;
        story.Machine = MachineType.Drill;
        story.Blueprint = BlueprintType.Apple;
        Assert.Equal(4, controller.Heard.Count);
    }

    [Fact]
    public void Touch_is_off_while_the_scene_transitions_out()
    {
        var dispatcher = TouchDispatcher.Instance!;
        var observer = new Observer();
        dispatcher.Add(observer, 0, true);
        var controller = new SceneObject("Scene").AddComponent<Recording>();
        int now = Time.frameCount;
        // Input is planned for a frame still to come, so the host has to run past it before the
        // observer can hear anything.
        _input.At(now + 1).Press(new Vector2(10, 10));
        _scope.host.RunFrames(2);
        Assert.Equal(["began"], observer.Heard);

        // The finger is still down here. Turning touch off ends the running touch with a cancel,
        // so the later release brings no "ended".
        controller.OnSceneWillTransitionOut(controller, null);
        Assert.Equal(["began", "cancelled"], observer.Heard);
        _input.At(Time.frameCount + 1).Release();
        // A fresh press while touch is off: the list must stay as it was.
        _input.At(Time.frameCount + 2).Press(new Vector2(20, 20));
        _scope.host.RunFrames(3);
        Assert.Equal(["began", "cancelled"], observer.Heard);

        controller.OnSceneDidTransitionOut(controller, null);
        // The press at (20, 20) is still held, so it's released first; only then can the next
        // press count as a new touch.
        _input.At(Time.frameCount + 1).Release();
        _input.At(Time.frameCount + 2).Press(new Vector2(30, 30));
        _scope.host.RunFrames(3);
        Assert.Equal("began", observer.Heard[^1]);
        // Lifts the finger so that the test doesn't end with a touch still running.
        _input.Next.Release();
        _scope.host.RunFrames(1);
    }

    [Fact]
    public void The_transition_listeners_hear_their_notices()
    {
        var controller = new SceneObject("Scene").AddComponent<Recording>();
        var heard = new List<string>();
        controller.SceneWillTransitionOut = (_, _) => heard.Add("will out");
        controller.SceneDidTransitionOut = (_, _) => heard.Add("did out");
        controller.SceneWillTransitionIn = (_, _) => heard.Add("will in");
        controller.SceneDidTransitionIn = (_, _) => heard.Add("did in");
        // Called by hand in the order of a scene coming in and going out again; each notice must
        // reach its own listener once.
        controller.OnSceneWillTransitionIn(controller, null);
        controller.OnSceneDidTransitionIn(controller, null);
        controller.OnSceneWillTransitionOut(controller, null);
        controller.OnSceneDidTransitionOut(controller, null);
        Assert.Equal(["will in", "did in", "will out", "did out"], heard);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Road", 8)]
    [InlineData("Dirt", 12)]
    [InlineData("Metaball", 15)]
    [InlineData("VehicleAxle", 21)]
    [InlineData("Nothing", -1)]
    public void The_titles_layers_come_from_its_own_table(string name, int layer)
    {
        // The global:: prefix is needed because, inside Pimo.Tests.Quorvik.Story, a plain Quorvik
        // would mean the tests' own namespace.
        Assert.Equal(layer, global::Quorvik.LayerMask.NameToLayer(name));
        // An unknown name gives -1, which has no name to look up in return, so the way back is
        // checked for real layers only.
        if (layer >= 0) Assert.Equal(name, global::Quorvik.LayerMask.LayerToName(layer));
    }

    [Fact]
    public void Every_layer_the_title_looks_up_is_in_its_table()
    {
        string[] names = ["Default", "Road", "LeftRoad", "StuntRamp", "RoadModifier", "Dirt", "DirtSimple", "Shovel", "Metaball",
            "VehicleAxle", "VehicleBody", "VehicleWheel"];
        // The range starts at 0, so a name missing from the table, which gives -1, fails here.
        Assert.All(names, n => Assert.InRange(global::Quorvik.LayerMask.NameToLayer(n), 0, 31));
        Assert.Equal(32, global::Quorvik.LayerMask.Layers.Count);
    }
}
