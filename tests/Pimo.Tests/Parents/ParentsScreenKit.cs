using System.Collections;
using Engine;
using Engine.Canvas;
using PimoCore.Resources;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>Small screens built in code for the framework's tests, and a loader that hands one over without a template.</summary>
internal static class ParentsScreenKit
{
    /// <summary>An overlay canvas laid out for the headless screen.</summary>
    public static Canvas Canvas()
    {
        var canvas = DefaultControls.CreateCanvas("Canvas");
        Engine.Canvas.Canvas.ForceUpdateCanvases();
        return canvas;
    }

    /// <summary>A full-size view of type <typeparamref name="T"/> with its canvas group, under <paramref name="parent"/>.</summary>
    public static T View<T>(Transform parent, string name = "View") where T : View
    {
        var rect = DefaultControls.CreateRect(name, parent, Vector2.zero);
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;
        rect.sceneObject.AddComponent<CanvasGroup>();
        return rect.sceneObject.AddComponent<T>();
    }

    /// <summary>Runs a routine to its end at once, nested routines included, counting the frames it would have waited.</summary>
    public static int Drain(IEnumerator routine)
    {
        int steps = 0;
        var stack = new Stack<IEnumerator>([routine]);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (stack.Peek().Current is IEnumerator nested) stack.Push(nested);
            else steps++;
        }
        return steps;
    }

    /// <summary>A task that waits <paramref name="frames"/> frames, noting when it starts and ends.</summary>
    public static IEnumerator Wait(int frames, List<string> notes, string name)
    {
        notes.Add(name + " began");
        for (int i = 0; i < frames; i++) yield return null;
        notes.Add(name + " ended");
    }
}

/// <summary>A loader whose view is made in code when it loads (none when it is given no parent).</summary>
internal sealed class CodeViewLoader<T>(Transform? parent, bool isFullscreen = true) : IViewLoader where T : View
{
    public ResourceReference? Prefab { get; set; }

    public Transform? Transform => parent;

    public T? View { get; private set; }

    View? IViewLoader.View => View;

    public bool ViewInvalidated => false;

    public bool IsBusy { get; set; }

    public List<string> Notes { get; } = [];

    public void InvalidateView() { }

    public IEnumerator? LoadView()
    {
        if (View != null || parent == null) return null;
        View = ParentsScreenKit.View<T>(parent, typeof(T).Name);
        View.IsFullscreen = isFullscreen;
        View.sceneObject.SetActive(false);
        return null;
    }

    public IEnumerator UnloadView()
    {
        yield break;
    }

    public void OnViewDidLoad() => Notes.Add("did load");

    public void OnViewWillAppear(bool animated)
    {
        Notes.Add("will appear");
        View?.OnWillAppear(animated);
        View?.Repaint();
    }

    public void OnViewDidAppear(bool animated) => Notes.Add("did appear");

    public void OnViewWillDisappear(bool animated) => Notes.Add("will disappear");

    public void OnViewDidDisappear(bool animated) => Notes.Add("did disappear");

    public void Destroy() => Notes.Add("destroy");
}
