namespace Engine;

public abstract partial class ScriptComponent
{
    /// <summary>
    /// Called in the GUI phase of every frame, twice: once to lay out, once to draw and take input
    /// (<c>Engine.Gui.Event.current.type</c> tells which). Make the same GUILayout calls in both.
    /// </summary>
    protected virtual void OnGUI() { }

    internal static readonly ScriptCallback OnGuiCallback = ScriptCallbacks.Define(nameof(OnGUI), static c => c.OnGUI());

    internal void InvokeOnGUI() => OnGUI();
}
