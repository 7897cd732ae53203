using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Quorvik.Driving;
using PimoAudio;
using Quorvik;
using Quorvik.Building;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Site;

/// <summary>
/// The driving scene as the building site sees it: a state, a truck, a camera, and the navigation and home-button
/// calls it was given.
/// </summary>
public sealed class TestSiteScene : ScriptComponent, IBuildingSiteScene, IDrivingScene
{
    public DrivingState State { get; set; } = DrivingState.Driving;

    public VehicleController? Vehicle { get; set; }

    public Camera? Camera { get; set; }

    public bool HasActiveMachineWithOperator { get; set; } = true;

    public string MachineMenuSceneName => "MachineMenu";

    public string IntroSceneName => "Intro";

    public AudioSet? AudioSet => null;

    public int RoadObjectsRemoved { get; private set; }

    public int DriversShutDown { get; private set; }

    public int HomeButtonHidden { get; private set; }

    public int PhotoHomeButtonShown { get; private set; }

    public void ExitActiveMachine() { }

    public void OnDirtAddedToDumpTruck() { }

    public void RemoveRoadObjects() => RoadObjectsRemoved++;

    public void ShutDownDriver() => DriversShutDown++;

    public void HideHomeButton() => HomeButtonHidden++;

    public void ShowPhotoHomeButton() => PhotoHomeButtonShown++;

    /// <summary>Puts the camera where the site wants it, at once, as the driving camera does once it has arrived.</summary>
    public void SnapCamera(BuildingSite site)
    {
        if (Camera == null || site.CameraPosition is not { } target) return;
        Camera.transform.position = new Vector3(target.position.x, target.position.y, Camera.transform.position.z);
        Camera.orthographicSize = site.CameraSize;
    }
}

/// <summary>A building site whose navigation is recorded: it refuses while <see cref="Refusals"/> lasts, then accepts.</summary>
public sealed class RecordingSite : BuildingSite
{
    public readonly List<string> Asked = [];
    public readonly List<string> Accepted = [];
    public int Refusals;

    protected override bool TryNavigate(string sceneName, float fadeInDuration)
    {
        Asked.Add(sceneName);
        if (Refusals > 0)
        {
            Refusals--;
            return false;
        }
        Accepted.Add(sceneName);
        return true;
    }
}

/// <summary>The title's building site put together at a road's end, with a truck and a camera, for tests.</summary>
internal static class SiteFixtures
{
    public static void UseTitle()
    {
        TruckFixtures.UseTitlePhysics();
        PimoCore.Resources.AssetGuidResolver.Install();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        BuildingTemplate.Register();
    }

    /// <summary>The site at the origin under a test scene, the story set, a flat road and the truck back on it.</summary>
    public static (BuildingSite site, TestSiteScene scene) Site(EngineTestScope scope, BlueprintType blueprint = BlueprintType.House,
        float progress = 0f, bool recording = true, bool truck = true, bool winter = false)
    {
        var story = StoryManager.Instance!;
        story.Blueprint = blueprint;
        story.BuildingPaintIndex = 0;
        story.BuildingSiteProgress = progress;
        TruckFixtures.Flat(-30f, 30f);
        var sceneObject = new SceneObject("Driving");
        var scene = sceneObject.AddComponent<TestSiteScene>();
        scene.Camera = TruckFixtures.Camera(new Vector3(-6f, 2f, 0f));
        if (truck) scene.Vehicle = DumpTruckTemplate.Build(winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck, new Vector3(-8f, 1.05f, 0f), sceneObject.transform);
        var site = recording ? BuildingSiteTemplate.Build<RecordingSite>(sceneObject.transform, Vector3.zero, winter)
            : BuildingSiteTemplate.Build(sceneObject.transform, Vector3.zero, winter);
        scope.host.RunUntil(() => site.Building != null && site.SpawningBuilding == BlueprintType.Unknown, 120);
        return (site, scene);
    }
}
