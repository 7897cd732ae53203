namespace Engine;

public partial class ScriptComponent
{
    internal static readonly ScriptCallback ApplicationFocusCallback =
        ScriptCallbacks.Define(nameof(OnApplicationFocus), null, false, typeof(bool));

    /// <summary>Called in the input phase of the frame in which the window gained (true) or lost (false) the focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    internal void InvokeApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
}
