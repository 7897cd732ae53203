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

/// <summary>Follows the grabs and releases of one list's elements handle at a time.</summary>
internal sealed class GrabFollower(Action<Grabbable, Touch> grabbed, Action<Grabbable, Touch> released)
{
    private Grabbable? _followed;

    public void Follow(Grabbable? handle)
    {
        Unfollow();
        if (handle == null) return;
        handle.OnGrab += grabbed;
        handle.OnRelease += released;
        _followed = handle;
    }

    public void Unfollow()
    {
        if (_followed == null) return;
        _followed.OnGrab -= grabbed;
        _followed.OnRelease -= released;
        _followed = null;
    }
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

    /// <summary>
    /// Hangs an item in a new cell of the list: the cell's layer joins the list's layer, the item goes into the cell at
    /// its own scale of one, and the cell's body follows the list's elements body.
    /// </summary>
    public static void HangInCell(SceneObject item, Layer cellLayer, Moveable cellMoveable, Layer? elementsLayer, Moveable? elementsMoveable)
    {
        elementsLayer?.Add(cellLayer);
        PutInCell(item, cellLayer, cellLayer.sceneObject);
        item.transform.localScale = Vector3.one;
        if (elementsMoveable != null) cellMoveable.SetParent(elementsMoveable.transform);
    }

    /// <summary>Takes an item out of its cell, keeping its world placement: its layer back into the list's, else under the list.</summary>
    public static void TakeOutOfCell(SceneObject item, Layer? elementsLayer, Transform list)
    {
        if (item.GetComponent<Layer>() is { } layer && elementsLayer != null) elementsLayer.Add(layer);
        else item.transform.SetParent(list, true);
    }

    /// <summary>A world point's scroll coordinate: its distance along the scroll direction in the elements body's space.</summary>
    public static float ScrollFromWorld(Moveable? elementsMoveable, Vector3 world, Vector2 direction)
    {
        if (elementsMoveable == null) return 0f;
        Vector3 local = elementsMoveable.transform.InverseTransformPoint(new Vector3(world.x, world.y, 0f));
        return Vector2.Dot(new Vector2(local.x, local.y), direction);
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
