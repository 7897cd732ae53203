using Engine;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator.Views;

/// <summary>
/// How a step screen comes and goes on its waypoint mover: shown, it glides to the show waypoint (waypoint 1) and is
/// done on arrival; hidden, to the hide waypoint (waypoint 0). Without a mover the arrival is at once. The screen says
/// what an arrival does (its own "did show" and "did hide"); it follows one mover at a time.
/// </summary>
internal sealed class StepViewSlide(Action didShow, Action didHide)
{
    public const int HideWaypoint = 0;
    public const int ShowWaypoint = 1;

    private WaypointMover? _followed;

    public void Show(WaypointMover? mover, bool animated)
    {
        if (mover != null) mover.MoveTo(ShowWaypoint, animated);
        else didShow();
    }

    public void Hide(WaypointMover? mover, bool animated)
    {
        if (mover != null) mover.MoveTo(HideWaypoint, animated);
        else didHide();
    }

    /// <summary>Answers the arrivals of <paramref name="mover"/> (and no longer those of the mover followed before).</summary>
    public void Follow(WaypointMover? mover)
    {
        Unfollow();
        _followed = mover;
        if (_followed != null) _followed.DidReachWaypoint += OnWaypoint;
    }

    public void Unfollow()
    {
        if (_followed != null) _followed.DidReachWaypoint -= OnWaypoint;
        _followed = null;
    }

    private void OnWaypoint(int index, Transform? target)
    {
        if (index == HideWaypoint) didHide();
        else if (index == ShowWaypoint) didShow();
    }
}
