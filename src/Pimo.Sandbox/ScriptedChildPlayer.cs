using System.Collections;
using Engine;
using Engine.Input;
using Engine.Rendering;
using PimoNavigation;
using Quorvik;
using Quorvik.Theme;

namespace Pimo.Sandbox;

/// <summary>
/// <c>--scripted-child</c>: the scripted child (<see cref="ScriptedChild"/>) plays the title by touch from the scene it was
/// opened at, in the window as in the headless runs: from the intro through the menus to the road; from the road a
/// load dug, driven and tipped at the site, and when that finishes the building its paint, stickers, reveal and photo.
/// Then the program quits. <c>--pictures FOLDER</c> writes a picture of each step there (<c>THEME-STEP.png</c>) and
/// prints its name. A step that does not come about is logged as an error.
/// </summary>
public sealed class ScriptedChildPlayer : ScriptComponent
{
    internal string Scene = QuorvikStart.EntryScene;
    internal string? PicturesFolder;

    private bool _started;

    public ScriptedChild? Child { get; private set; }

    protected override void Update()
    {
        if (_started || SceneNavigator.Instance is not { IsReady: true } navigator) return;
        var scene = Scene == QuorvikStart.EntryScene ? ScriptedChild.TitleIntro : QuorvikResources.GetSceneReference(Scene);
        if (navigator.CurrentScene != scene) return;
        _started = true;
        var input = new ScriptedInputBackend();
        Input.backend = input;
        Child = new ScriptedChild(input, keepTrace: false);
        if (PicturesFolder != null)
        {
            Directory.CreateDirectory(PicturesFolder);
            StartCoroutine(Pictures());
        }
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        var pictures = PicturesFolder != null;
        yield return Scene == QuorvikStart.EntryScene ? Child!.PlayTheMenus(pictures) : Child!.PlayFromTheRoad(pictures);
        Console.WriteLine($"quorvik: played (frame {Time.frameCount})");
        Application.Quit();
    }

    // At the end of each frame, once it is drawn: the picture a step asked for.
    private IEnumerator Pictures()
    {
        var end = new WaitForEndOfFrame();
        while (true)
        {
            yield return end;
            if (Child?.PictureWanted is not { } name) continue;
            Child.PictureWanted = null;
            var theme = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == ThemeType.Winter ? "winter" : "summer";
            var path = Path.Combine(PicturesFolder!, $"{theme}-{name}.png");
            if (Graphics.SaveScreenshot(path)) Console.WriteLine($"quorvik: picture {theme}-{name} (frame {Time.frameCount})");
            else Debug.LogError("[ScriptedChildPlayer] The picture could not be written to " + path);
        }
    }

    protected override void OnDestroy() => Child?.Dispose();
}
