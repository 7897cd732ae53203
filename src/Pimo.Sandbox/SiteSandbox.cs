using System.Globalization;
using Engine;
using Engine.Rendering;
using PimoCore.AssetBundles;
using Quorvik;
using Quorvik.Building;
using Quorvik.Driving;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

/// <summary>
/// The building site sandbox (<c>--site-sandbox [NAME]</c>): the site at a road's end with the building of the name
/// (House, or the winter Snow Fort with <c>--theme winter</c>) and a truck with a full bed a little way back. Hold the
/// pointer right of the centre to drive in: the site takes the truck over, parks it and tips the load, the building
/// rises, and once it stands the child paints it, decorates it with stickers, meets the builder and gets the photo.
/// An unfinished building sends a new load (where the driving scene goes back to the machine menu), and a photo tapped
/// starts over with the building as it stood at the start (where the title goes back to its intro): the sandbox stays on
/// its own road. <c>--built P</c> sets how much stands before the load; <c>--autoplay</c> plays the whole road with a
/// scripted finger, again and again, and ends the program with exit code 1 at the first error it logs;
/// <c>--finished</c> skips the road: the building stands and the site starts at the painting.
/// </summary>
public static class SiteSandbox
{
    public const float RoadStart = -36f, RoadEnd = 22f, TruckStart = -12f;

    public static SandboxStart Entry(SandboxArguments a)
    {
        BlueprintType? chosen = null;
        if (a.Value is { } name)
        {
            if (!Enum.TryParse<BlueprintType>(name, out var blueprint) || blueprint == BlueprintType.Unknown || !Enum.IsDefined(blueprint))
            {
                return SandboxStart.Fail("--site-sandbox takes a building: House, Castle, Cupcake, …, WinterWoollyHat.");
            }
            chosen = blueprint;
        }
        var progress = 0f;
        if (a.ValueOf("--built") is { } p
            && (!float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out progress) || progress < 0f || progress > 1f))
        {
            return SandboxStart.Fail("--built takes a number from 0 to 1.");
        }
        var play = a.Flags.Contains("--autoplay");
        var finished = a.Flags.Contains("--finished");
        if (finished) progress = 1f;
        return SandboxStart.RunQuietly(() =>
        {
            // The look is chosen as the program opens (--theme), after the options are read.
            var winter = TruckSandbox.IsWinter;
            var blueprint = chosen ?? BlueprintList.DefaultFor(winter ? ThemeType.Winter : ThemeType.Summer);
            new SceneObject("Site Sandbox").AddComponent<SiteSandboxScene>().Open(blueprint, progress, play, winter, finished);
        });
    }
}

/// <summary>
/// The driving scene as the site sees it, for the sandbox: the truck, the camera following it and then the site's
/// view, and a fresh load for an unfinished building.
/// </summary>
public sealed class SiteSandboxScene : ScriptComponent, IBuildingSiteScene, IDrivingScene
{
    private AssetBundleReference? _bundle;
    private BuildingSite? _site;
    private Camera? _camera;
    private VehicleController? _truck;
    private Vector3 _cameraVelocity;
    private float _sizeVelocity;
    private bool _winter;
    private bool _filled;
    private bool _finished;
    private bool _startFinished;
    private float _startProgress;

    public DrivingState State { get; set; } = DrivingState.Driving;

    public VehicleController? Vehicle => _truck;

    public Camera? Camera => _camera;

    public bool HasActiveMachineWithOperator => true;

    public string MachineMenuSceneName => "MachineMenu";

    public string IntroSceneName => "Intro";

    public BuildingSite? Site => _site;

    PimoAudio.AudioSet? Quorvik.Terrain.IGroundSoundScene.AudioSet => null;

    public void ExitActiveMachine() { }

    public void OnDirtAddedToDumpTruck() { }

    public void RemoveRoadObjects() { }

    public void ShutDownDriver() { }

    public void HideHomeButton() { }

    public void ShowPhotoHomeButton() { }

    public void Open(BlueprintType blueprint, float progress, bool play, bool winter, bool finished = false)
    {
        _winter = winter;
        _finished = _startFinished = finished;
        _startProgress = progress;
        StartCoroutine(Run(blueprint, progress, play));
    }

    private System.Collections.IEnumerator Run(BlueprintType blueprint, float progress, bool play)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        _bundle = AssetBundleReference.FindOrCreateReference(TripSandbox.TitleBundle);
        if (_bundle != null)
        {
            _bundle.Retain();
            while (_bundle.keepWaiting) yield return null;
        }
        Build(blueprint, progress);
        if (play) sceneObject.AddComponent<SiteScriptedPlay>().Scene = this;
    }

    private void Build(BlueprintType blueprint, float progress)
    {
        TruckSandbox.UseTitlePhysics();
        Engine.Random.InitState(44);
        var theme = ThemeSkinner.Instance?.ThemeDefinition;
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(SiteSandbox.TruckStart + 1.5f, 2.2f, -10f);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 4.6f;
        _camera.backgroundColor = theme?.GameplayBackground ?? (_winter ? new Color(0.81f, 0.89f, 0.94f, 1f) : new Color(0.43f, 0.78f, 0.95f, 1f));
        _camera.clearFlags = CameraClearFlags.SolidColor;
        var metaballs = cameraObject.AddComponent<Quorvik.Utils.MetaballCamera>();
        metaballs.DirtColor = _winter ? DumpTruckTemplate.WinterSnow : DumpTruckTemplate.SummerDirt;
        metaballs.QuadDistance = 10f;

        Road();
        if (StoryManager.Instance is { } story)
        {
            story.Vehicle = _winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck;
            story.Blueprint = blueprint;
        }
        NewStory();
    }

    // The building as it stood at the start, on a new site, and a full truck back at the start of the road.
    private void NewStory()
    {
        if (_site != null)
        {
            // Switched off at once, so the new site is the current one from its first frame.
            _site.sceneObject.SetActive(false);
            Destroy(_site.sceneObject);
        }
        if (StoryManager.Instance is { } story)
        {
            story.BuildingPaintIndex = 0;
            story.BuildingSiteProgress = _startProgress;
        }
        _finished = _startFinished;
        _site = BuildingSiteTemplate.Build<SandboxBuildingSite>(transform, Vector3.zero, _winter);
        NewLoad();
    }

    // A flat road from the truck's start to past the site, on the title's road layer, over a band of ground.
    private void Road()
    {
        var ground = _winter ? new Color(0.96f, 0.98f, 0.99f, 1f) : new Color(0.36f, 0.76f, 0.42f, 1f);
        var road = _winter ? new Color(0.62f, 0.67f, 0.74f, 1f) : new Color(0.45f, 0.45f, 0.5f, 1f);
        var tile = new SceneObject("Road Tile").AddComponent<TileCurve>();
        tile.AnchorA = new Vector2(SiteSandbox.RoadStart, -Quorvik.Terrain.Road.Size * 0.5f);
        tile.AnchorB = new Vector2(SiteSandbox.RoadEnd, -Quorvik.Terrain.Road.Size * 0.5f);
        tile.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        tile.transform.position = new Vector3(0f, 0f, 0.2f);
        GroundSandbox.Band<Ground>(tile, "Ground", 3f, ground).RegenerateMeshes(65000);
        GroundSandbox.Band<Quorvik.Terrain.Road>(tile, "Road", 1.5f, road).RegenerateMeshes(65000);
        var layer = Quorvik.LayerMask.NameToLayer("Road");
        var surface = new SceneObject("Road Surface") { layer = layer };
        surface.AddComponent<Engine.Physics2D.EdgeCollider2D>().points = [new Vector2(SiteSandbox.RoadStart, 0f), new Vector2(SiteSandbox.RoadEnd, 0f)];
        foreach (var x in new[] { SiteSandbox.RoadStart, SiteSandbox.RoadEnd })
        {
            var end = new SceneObject("Road End") { layer = layer };
            end.transform.position = new Vector3(x, 0f, 0f);
            end.AddComponent<RoadMarker>();
        }
    }

    /// <summary>A truck with a full bed back at the start, and the site waiting for it again.</summary>
    public void NewLoad()
    {
        if (_truck != null) Destroy(_truck.sceneObject);
        // A finished building's truck waits where the site slides a parked truck while the child decorates, out of the
        // picture: anywhere before it, the slide would carry the full truck across the building being painted.
        var start = SiteSandbox.TruckStart;
        if (_finished) start = _site?.ParkingPosition is { } parking ? parking.position.x + BuildingSite.MoveAwayDistance : SiteSandbox.RoadEnd - 4f;
        _truck = DumpTruckTemplate.Build(_winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck, new Vector3(start, 1.05f, 0f), transform);
        _filled = false;
        State = DrivingState.Driving;
        if (_site != null && _site.State != BuildingSiteState.Unknown) _site.State = BuildingSiteState.Waiting;
    }

    protected override void OnDestroy() => _bundle?.Release();

    protected override void Update()
    {
        if (_truck != null && !_filled && _truck.Bed?.DeformableGround?.GroundMeshes is not null)
        {
            _filled = true;
            DumpTruckTemplate.FillBed(_truck);
        }
        // A finished building skips the road: once it has loaded the site goes to the painting, the camera at the building.
        if (_finished && _site is { State: BuildingSiteState.Waiting, Building: not null } waiting)
        {
            _finished = false;
            State = DrivingState.StoppedAtDestination;
            waiting.State = BuildingSiteState.Painting;
            if (_camera != null && waiting.CameraPosition is { } view)
            {
                _camera.transform.position = new Vector3(view.position.x, view.position.y, _camera.transform.position.z);
                _camera.orthographicSize = waiting.CameraSize;
            }
        }
        // Where the driving scene would go back to the machine menu, the sandbox sends a new load; where the title
        // would go back to its intro, it starts over.
        if (_site is { State: BuildingSiteState.ChooseNextMachine } site && site.StateTime > 1f) NewLoad();
        else if (_site is { State: BuildingSiteState.Exiting } done && done.StateTime > 1f) NewStory();
    }

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        var t = _camera.transform;
        if (State is DrivingState.StoppingAtDestination or DrivingState.StoppedAtDestination && _site?.CameraPosition is { } target)
        {
            var goal = new Vector3(target.position.x, target.position.y, t.position.z);
            t.position = Vector3.SmoothDamp(t.position, goal, ref _cameraVelocity, 0.6f);
            _camera.orthographicSize = Mathf.SmoothDamp(_camera.orthographicSize, _site.CameraSize, ref _sizeVelocity, 0.6f);
            if ((t.position - goal).sqrMagnitude < 0.0004f && Math.Abs(_camera.orthographicSize - _site.CameraSize) < 0.0005f)
            {
                t.position = goal;
                _camera.orthographicSize = _site.CameraSize;
            }
            return;
        }
        if (_truck == null) return;
        var p = _truck.Transform.position;
        t.position = Vector3.Lerp(t.position, new Vector3(p.x + 1.5f, p.y + 1.2f, t.position.z), 0.12f);
        _camera.orthographicSize = Mathf.Lerp(_camera.orthographicSize, 4.6f, 0.1f);
    }
}

/// <summary>
/// The sandbox's site: the title's scenes it would fade to (the machine menu for the next load, the intro after the
/// photo) are not in the sandbox, so it asks no navigator and the sandbox scene takes the road on.
/// </summary>
public sealed class SandboxBuildingSite : BuildingSite
{
    protected override bool TryNavigate(string sceneName, float fadeInDuration) => true;
}
