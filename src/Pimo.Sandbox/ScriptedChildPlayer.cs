using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using PimoNavigation;
using Quorvik;

namespace Pimo.Sandbox;

/// <summary>
/// <c>--scripted-child</c>: the scripted child (<see cref="ScriptedChild"/>) plays the title by touch from the scene it was
/// opened at, in the window as in the headless runs: from the intro through the menus to the road; from the road a
/// load dug, driven and tipped at the site, and when that finishes the building its paint, stickers, reveal and photo.
/// Then the program quits. <c>--pictures FOLDER</c> writes a picture of each step there (<c>THEME-STEP.png</c>) and
/// prints its name. A step that does not come about is logged as an error.
/// While it plays for pictures, the frames between them are not drawn (the drawing is what makes a window slow under a
/// software renderer, and the play does not look at it): a step that wants a picture has the next frames drawn and the
/// picture taken of the second, and the program runs a fixed 1/60 s a frame, as fast as the machine goes
/// (<see cref="PlaysForPictures"/>).
/// </summary>
public sealed class ScriptedChildPlayer : ScriptComponent
{
    /// <summary>Frames drawn before a picture is taken: the first fills what a camera draws into a texture.</summary>
    public const int FramesDrawnBeforePicture = 2;

    static ScriptedChildPlayer() => EngineRuntime.RegisterReset(static () => Plays = PlaysForPictures = Failed = false);

    /// <summary>
    /// A player is set up: the host runs a fixed 1/60 s a frame, so that the window plays the frames a headless run
    /// plays (a slow window's long frames would otherwise move a dragged sticker or a digging arm in big leaps).
    /// </summary>
    public static bool Plays { get; private set; }

    /// <summary>A player that takes pictures is set up: the host does not wait for the display either.</summary>
    public static bool PlaysForPictures { get; private set; }

    /// <summary>The player stopped the program because it could not do its work (its pictures cannot be written).</summary>
    public static bool Failed { get; private set; }

    internal string Scene = QuorvikStart.EntryScene;

    private string? _picturesFolder;

    internal string? PicturesFolder
    {
        get => _picturesFolder;
        set
        {
            _picturesFolder = value;
            if (value != null) PlaysForPictures = true;
        }
    }

    /// <summary>The first step pictured (its name without the theme); the steps before it are played undrawn and unpictured.</summary>
    internal string? PicturesFrom;

    private bool _started;
    private RenderingSystem? _drawingOff;

    protected override void Awake() => Plays = true;

    public ScriptedChild? Child { get; private set; }

    protected override void Update()
    {
        // The way in to the scene is not pictured either.
        if (PicturesFolder != null && Child?.PictureWanted == null) Draw(false);
        if (_started || SceneNavigator.Instance is not { IsReady: true } navigator) return;
        var scene = Scene == QuorvikStart.EntryScene ? ScriptedChild.TitleIntro : QuorvikResources.GetSceneReference(Scene);
        if (navigator.CurrentScene != scene) return;
        _started = true;
        var input = new ScriptedInputBackend();
        Input.backend = input;
        Child = new ScriptedChild(input, keepTrace: false) { PicturesFrom = PicturesFrom };
        if (PicturesFolder != null)
        {
            try
            {
                Directory.CreateDirectory(PicturesFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Playing on without them would play for nothing; the program ends with a failure.
                Debug.LogError($"[ScriptedChildPlayer] The pictures cannot be written: the folder '{PicturesFolder}' cannot be made ({e.Message}).");
                Failed = true;
                Application.Quit();
                return;
            }
            StartCoroutine(Pictures());
        }
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        var pictures = PicturesFolder != null;
        yield return ScriptedChild.Steps(Scene == QuorvikStart.EntryScene ? Child!.PlayTheMenus(pictures) : Child!.PlayFromTheRoad(pictures));
        Debug.Log($"quorvik: played (frame {Time.frameCount})");
        Application.Quit();
    }

    /// <summary>Takes the drawing out of the frame loop, or puts it back.</summary>
    private void Draw(bool on)
    {
        if (on && _drawingOff != null)
        {
            EngineRuntime.AddSystem(_drawingOff);
            _drawingOff = null;
        }
        else if (!on && _drawingOff == null && EngineRuntime.systems.OfType<RenderingSystem>().FirstOrDefault() is { } drawing)
        {
            EngineRuntime.RemoveSystem(drawing);
            _drawingOff = drawing;
        }
    }

    // At the end of each frame, once it is drawn: the picture a step asked for, of the second frame drawn for it.
    private IEnumerator Pictures()
    {
        var end = new WaitForEndOfFrame();
        var drawn = 0;
        Draw(false);
        while (true)
        {
            yield return end;
            if (Child?.PictureWanted is not { } name)
            {
                Draw(false);
                continue;
            }
            if (_drawingOff != null)
            {
                Draw(true);
                drawn = 0;
                continue;
            }
            if (++drawn < FramesDrawnBeforePicture) continue;
            Child.PictureWanted = null;
            var theme = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == ThemeType.Winter ? "winter" : "summer";
            var path = Path.Combine(PicturesFolder!, $"{theme}-{name}.png");
            if (Graphics.SaveScreenshot(path)) Debug.Log($"quorvik: picture {theme}-{name} (frame {Time.frameCount})");
            else Debug.LogError("[ScriptedChildPlayer] The picture could not be written to " + path);
        }
    }

    protected override void OnDestroy()
    {
        Draw(true);
        Child?.Dispose();
    }
}
