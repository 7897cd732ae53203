using Engine;
using Engine.Rendering;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>A list on one elements body that is dragged, tethered, damped and held within its range.</summary>
internal interface IScrollMotion
{
    Moveable? ElementsMoveable { get; }
    Camera? Camera { get; }
    Touch? Touch { get; }
    float TouchStartScroll { get; }
    bool IsGrabbed { get; }
    bool IsTethered { get; set; }
    float TetherScrollPosition { get; set; }
    float ScrollPosition { get; }
    float ScrollVelocity { get; set; }
    Vector2 ElementsRange { get; }
    float DragResponse { get; }
    float TetheredResponse { get; }
    float TetheredDamping { get; }
    float Damping { get; }
    float GetScrollFromWorldPosition(Vector3 world);
}

/// <summary>What the scroll view and the scroller share: the drag response past the ends, cells and touch points.</summary>
internal static class ScrollMath
{
    /// <summary>How far past either end of the range the list still follows the finger, ever more weakly.</summary>
    public const float DragFade = 0.2f;

    /// <summary>
    /// The full response inside the range and toward it; past an end and moving further out, a response that fades
    /// to nothing within <see cref="DragFade"/>.
    /// </summary>
    public static float DragResponse(float position, Vector2 range, float delta, float response)
    {
        if (delta < 0f && position < range.x) return Mathf.InverseLerp(range.x - DragFade, range.x, position) * response;
        if (delta > 0f && position > range.y) return Mathf.InverseLerp(range.y + DragFade, range.y, position) * response;
        return response;
    }

    /// <summary>Puts an item into a cell, keeping its world placement: its layer into the cell's layer, else under the cell.</summary>
    public static void PutInCell(SceneObject item, Layer? cellLayer, SceneObject cell)
    {
        if (item.GetComponent<Layer>() is { } itemLayer && cellLayer != null) cellLayer.Add(itemLayer);
        else item.transform.SetParent(cell.transform, true);
    }

    /// <summary>The world point under a touch at depth 0.</summary>
    public static Vector3 WorldPoint(Camera camera, Touch touch) => camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));

    /// <summary>
    /// One frame of motion: a held touch pulls the point first touched back under the finger, a tether pulls toward
    /// its position, the velocity is damped, a free list past an end is tethered to that end, and the body moves.
    /// </summary>
    public static void UpdateScroll(IScrollMotion list)
    {
        if (list.ElementsMoveable is not { } body) return;
        if (list.IsGrabbed && list.Touch is { } touch && list.Camera is { } camera)
        {
            float d = list.TouchStartScroll - list.GetScrollFromWorldPosition(WorldPoint(camera, touch));
            list.ScrollVelocity = d * DragResponse(list.ScrollPosition, list.ElementsRange, d, list.DragResponse);
        }
        if (list.IsTethered) list.ScrollVelocity += (list.TetherScrollPosition - list.ScrollPosition) * list.TetheredResponse;
        list.ScrollVelocity *= Mathf.Clamp01(1f - (list.IsTethered ? list.TetheredDamping : list.Damping));
        if (!list.IsGrabbed && !list.IsTethered)
        {
            Vector2 range = list.ElementsRange;
            if (list.ScrollPosition < range.x) Tether(list, range.x);
            else if (list.ScrollPosition > range.y) Tether(list, range.y);
        }
        body.ApplyVelocity();
    }

    private static void Tether(IScrollMotion list, float position)
    {
        list.TetherScrollPosition = position;
        list.IsTethered = true;
    }
}
