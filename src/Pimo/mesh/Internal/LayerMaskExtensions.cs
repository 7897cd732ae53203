using Engine;

namespace PimoMesh.Internal;

/// <summary>Whether an object layer is selected by a 32-bit layer mask.</summary>
public static class LayerMaskExtensions
{
    public static bool Contains(this LayerMask mask, Component? component) => component != null && mask.Contains(component.sceneObject.layer);

    public static bool Contains(this LayerMask mask, SceneObject? sceneObject) => sceneObject != null && mask.Contains(sceneObject.layer);

    /// <summary>The layer's bit tested as a signed value, so layer 31 (the sign bit) never matches.</summary>
    public static bool Contains(this LayerMask mask, int layer) => (mask.value & (1 << (layer & 31))) > 0;
}
