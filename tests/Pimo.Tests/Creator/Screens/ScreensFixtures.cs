using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Audio;
using Pimo.Tests.Quorvik.Machines;
using PimoAudio;
using PimoCore.Depth;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Creator.Screens;

/// <summary>
/// Helpers for the creator's screens: a sound set that counts what it plays, objects under a parent, the screen and
/// its camera, the step screens' rows and a finger's tap on one of their options. <see cref="CreatorUnderFinger"/> is the
/// whole desktop creator played with a finger.
/// </summary>
internal static class ScreensFixtures
{
    /// <summary>Starts the silent audio device, so sound sets really play.</summary>
    public static void UseSilentAudio()
    {
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
    }

    /// <summary>A sound set under <paramref name="parent"/> with one short sound per name; every play is noted by name.</summary>
    public static List<string> Sounds(SceneObject parent, params string[] names)
    {
        var played = new List<string>();
        var root = new SceneObject("Sounds");
        root.SetActive(false);
        root.transform.SetParent(parent.transform, false);
        root.AddComponent<AudioSet>();
        foreach (var name in names)
        {
            var child = new SceneObject(name);
            child.transform.SetParent(root.transform, false);
            var element = child.AddComponent<AudioSetElement>();
            element.AudioClip = AudioTestWorld.Clip(0.05f, name);
            element.MaxChannels = 8;
            element.DidPlay += _ => played.Add(name);
        }
        root.SetActive(true);
        return played;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>A 1280 by 720 screen at 160 dpi seen by an orthographic camera ten units high (72 pixels a unit).</summary>
    public static Camera ScreenCamera(EngineTestScope scope)
    {
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        scope.host.SetScreenSize(1280, 720);
        scope.host.SetScreenDpi(160f);
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        return camera;
    }

    /// <summary>A row of unit cells showing <paramref name="visible"/> at a time, tapped through <paramref name="camera"/> when given.</summary>
    public static ScrollView Scroller(SceneObject parent, int visible, Camera? camera = null)
    {
        var o = Child(parent, "Scroller");
        var elements = Child(o, "Elements");
        elements.AddComponent<Layer>();
        var view = o.AddComponent<ScrollView>();
        view.ElementsMoveable = elements.AddComponent<Moveable>();
        view.ElementsGrabbable = elements.AddComponent<Grabbable>();
        view.CellSize = new Vector2(1f, 1f);
        view.CellPadding = new Vector2(0.1f, 0.1f);
        view.VisibleElements = visible;
        view.UseSelectedState = false;
        if (camera != null) view.Camera = camera;
        return view;
    }

    /// <summary>A coloured item screen under <paramref name="parent"/>: its row and a wheel of twelve detents for the colours.</summary>
    public static TView ColoredView<TView>(SceneObject parent, string name, int visible, Camera? camera = null) where TView : ColoredItemStepView
    {
        var viewObject = Child(parent, name);
        var view = viewObject.AddComponent<TView>();
        view.ItemScroller = Scroller(viewObject, visible, camera);
        var wheelObject = Child(viewObject, "Colours");
        Child(wheelObject, "Signal").AddComponent<Signal>();
        var wheel = wheelObject.AddComponent<WheelView>();
        wheel.ContentTransformSetting = Child(wheelObject, "Content").transform;
        wheel.DetentCount = 12;
        view.ColorWheel = wheel;
        return view;
    }

    /// <summary>A plain item screen under <paramref name="parent"/> with a row of six.</summary>
    public static PlainItemStepView PlainRow(SceneObject parent, string name, Camera camera)
    {
        var view = Child(parent, name).AddComponent<PlainItemStepView>();
        view.ItemScroller = Scroller(view.sceneObject, 6, camera);
        return view;
    }

    /// <summary>Taps option <paramref name="index"/> of a row where it stands on the <see cref="ScreenCamera"/>'s screen.</summary>
    public static void TapOption(ScrollView scroller, int index, Camera camera)
    {
        var world = scroller.ScrollElements[index].ContainerMoveable!.transform.position;
        var touch = new Touch { Position = new Vector2(640f + world.x * 72f, 360f + world.y * 72f), Timestamp = Time.time };
        scroller.ElementsGrabbable!.Grab(camera, touch);
        scroller.ElementsGrabbable!.Release(touch);
    }

    /// <summary>The step screen's show and hide events as they come, each with whether it named the screen.</summary>
    public static List<string> StepEvents(ICharacterCreatorStepView screen)
    {
        var events = new List<string>();
        screen.WillShow += v => events.Add("will show " + ReferenceEquals(v, screen));
        screen.DidShow += v => events.Add("did show " + ReferenceEquals(v, screen));
        screen.WillHide += v => events.Add("will hide " + ReferenceEquals(v, screen));
        screen.DidHide += v => events.Add("did hide " + ReferenceEquals(v, screen));
        return events;
    }
}

/// <summary>
/// The desktop creator built in the machines' world (scripted input, silent audio, a 1280 x 720 screen, the touch
/// dispatcher), opened at a step or at its hub, and one finger that drags and taps on its screen through the dispatcher.
/// </summary>
internal sealed class CreatorUnderFinger : IDisposable
{
    private const int Finger = 1;
    private readonly ScriptedInputBackend _input = new();

    /// <summary>Builds the creator opened at <paramref name="step"/>, or at the hub when it is null.</summary>
    public CreatorUnderFinger(string? step)
    {
        try
        {
            Scope.UseDataFolder();
            MachineWorld.Install(Scope, _input);
            CreatorSandbox.Build(step, false);
            Camera = Camera.main!;
        }
        catch
        {
            Scope.Dispose();
            throw;
        }
    }

    public EngineTestScope Scope { get; } = new();

    public Camera Camera { get; }

    public void Dispose() => Scope.Dispose();

    public void Run(int frames) => Scope.host.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="holds"/> (asked before each), at most <paramref name="frames"/>; returns whether it holds.</summary>
    public bool RunUntil(Func<bool> holds, int frames)
    {
        for (int i = 0; i < frames && !holds(); i++) Scope.host.RunFrames(1);
        return holds();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// The finger put down at the path's start, moved along it a step a frame for <paramref name="frames"/> frames
    /// (the path's argument going from 0 to 1), lifted, and <paramref name="settle"/> frames run after.
    /// </summary>
    public void Drag(Func<float, Vector2> path, int frames, int settle)
    {
        _input.Next.TouchDown(Finger, path(0f));
        Scope.host.RunFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            _input.Next.TouchMove(Finger, path(i / (float)frames));
            Scope.host.RunFrames(1);
        }
        _input.Next.TouchUp(Finger);
        Scope.host.RunFrames(settle);
    }

    /// <summary>The finger put down at a screen point for two frames, lifted, and <paramref name="settle"/> frames run after.</summary>
    public void Tap(Vector2 at, int settle)
    {
        _input.Next.TouchDown(Finger, at);
        Scope.host.RunFrames(2);
        _input.Next.TouchUp(Finger);
        Scope.host.RunFrames(settle);
    }
}
