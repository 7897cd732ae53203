using Engine.Rendering;

namespace Engine;

public partial class ScriptComponent
{
    internal static readonly ScriptCallback PostRenderCallback =
        ScriptCallbacks.Define(nameof(OnPostRender), static c => c.OnPostRender());

    internal static readonly ScriptCallback WillRenderObjectCallback =
        ScriptCallbacks.Define(nameof(OnWillRenderObject), static c => c.OnWillRenderObject());

    internal static readonly ScriptCallback BecameVisibleCallback =
        ScriptCallbacks.Define(nameof(OnBecameVisible), static c => c.OnBecameVisible());

    internal static readonly ScriptCallback BecameInvisibleCallback =
        ScriptCallbacks.Define(nameof(OnBecameInvisible), static c => c.OnBecameInvisible());

    /// <summary>On a camera's object: called after that camera has rendered, inside <see cref="Camera.Render"/>.</summary>
    protected virtual void OnPostRender() { }

    /// <summary>On a renderer's object: called once per camera that is about to draw it.</summary>
    protected virtual void OnWillRenderObject() { }

    /// <summary>On a renderer's object: called when some camera starts to see the renderer.</summary>
    protected virtual void OnBecameVisible() { }

    /// <summary>On a renderer's object: called when no camera sees the renderer any more.</summary>
    protected virtual void OnBecameInvisible() { }
}
