using Engine;

namespace PimoApp.Utils;

/// <summary>A base for components that adapt a culling mask; nothing derives from it yet.</summary>
public abstract class CullingMaskAdaptor<T> : ScriptComponent;
