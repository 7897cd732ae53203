/*
 * Turns three optional buttons into two actions supplied by the owner. Start wires the buttons to
 * Cancel and Continue, and those methods read the action at the moment of the click. The owner may
 * therefore set or replace an action after Start; while none is set, a click only writes a log
 * line.
 */
using System.Collections;
using Engine;
using Engine.Canvas;
using PimoApp;
using PimoCore.Scenes;
using PimoNavigation;

namespace Standalone.Project;

/// <summary>A full-screen panel whose background, cancel and continue buttons all lead on.</summary>
public sealed class SplashView : ScriptComponent
{
    [SerializeField] public Button? BackgroundButton;
    [SerializeField] public Button? CancelButton;
    [SerializeField] public Button? ContinueButton;

    public Action? CancelAction { get; set; }
    public Action? ContinueAction { get; set; }

    protected override void Start()
    {
        // Background and cancel share one handler, so both run CancelAction.
        if (BackgroundButton != null) BackgroundButton.onClick.AddListener(Cancel);
        if (CancelButton != null) CancelButton.onClick.AddListener(Cancel);
        if (ContinueButton != null) ContinueButton.onClick.AddListener(Continue);
    }

    public void Cancel()
    {
        if (CancelAction != null) CancelAction();
        else Debug.Log("CancelAction Not implemented");
    }

    public void Continue()
    {
        if (ContinueAction != null) ContinueAction();
        else Debug.Log("ContinueAction Not implemented");
    }

    public IEnumerator Appear(bool animated)
    {
        yield break;
    }

    public IEnumerator Disappear(bool animated)
    {
        yield break;
    }
}
