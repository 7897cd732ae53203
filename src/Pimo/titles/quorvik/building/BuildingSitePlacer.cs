using Engine;
using Quorvik.Driving;

namespace Quorvik.Building;

/// <summary>
/// Beside the driving scene's controller, at its root: builds the building site on the road at the trip's
/// "Building Site" marker once the scene is ready (the trip generated), and moves it along while it still waits when
/// the trip is generated again (a new machine). The controller finds the site among its children as its destination.
/// </summary>
public sealed class BuildingSitePlacer : ScriptComponent
{
    private DrivingController? _scene;
    private BuildingSite? _site;
    private Transform? _builtAt;

    /// <summary>The driving scene's controller on the same object; none when the placer stands alone.</summary>
    public DrivingController? Scene => _scene != null ? _scene : _scene = GetComponent<DrivingController>();

    /// <summary>The site this placer built; none before the trip is generated.</summary>
    public BuildingSite? Site => _site != null ? _site : null;

    // After the frame's routines, so the site stands from the frame the scene becomes ready.
    protected override void LateUpdate() => Place();

    /// <summary>Builds the site at the trip's marker, or moves a waiting one to a new marker; nothing until the scene is ready.</summary>
    public void Place()
    {
        if (Scene is not { IsReady: true } scene || scene.SiteMarker is not { } marker || marker == _builtAt) return;
        var at = OnRoad(marker.position);
        if (Site is { } site)
        {
            if (site.State is BuildingSiteState.Unknown or BuildingSiteState.Waiting) site.Transform.position = at;
        }
        else
        {
            var winter = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == ThemeType.Winter;
            _site = BuildingSiteTemplate.Build(scene.transform, at, winter);
        }
        _builtAt = marker;
    }

    // The road's surface under a point: the site stands on it.
    private static Vector3 OnRoad(Vector3 p)
    {
        var layer = Quorvik.LayerMask.NameToLayer("Road");
        if (layer < 0) return new Vector3(p.x, p.y, 0f);
        var hit = Engine.Physics2D.Physics2D.Raycast(new Vector2(p.x, p.y + 20f), Vector2.down, 60f, 1 << layer);
        return new Vector3(p.x, hit.collider != null ? hit.point.y : p.y, 0f);
    }
}
