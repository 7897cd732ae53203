using Engine;
using Engine.Canvas;
using Engine.Rendering;
using EngineInput = Engine.Input.Input;

namespace PimoDebug;

/// <summary>
/// Keeps canvas controls under the overlay from being pressed: while a button is held over the overlay's windows
/// it reports a hit on the overlay's own object, ahead of every other hit.
/// </summary>
public sealed class DevUIRaycaster : BaseRaycaster
{
    public const int SortPriority = 10000000;

    public override Camera? eventCamera => Camera.main;

    public override int sortOrderPriority => SortPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        bool held = EngineInput.GetMouseButton(0) || EngineInput.touchCount > 0;
        if (!held || DevUI.Current is not { } overlay || !overlay.HitTest(eventData.position)) return;
        resultAppendList.Add(new RaycastResult
        {
            sceneObject = overlay.sceneObject,
            module = this,
            screenPosition = eventData.position,
        });
    }
}
