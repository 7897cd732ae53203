using Engine;
using Engine.Rendering;

namespace Quorvik.Driving;

/// <summary>
/// What the building site drives of the scene around it: the driving scene's state, its truck and camera, the
/// machine at the road's start, the scenes it leaves for and the home button. The driving scene owns it and its
/// controller provides it; the site, which stands above the driving scene, finds it among its parents.
/// </summary>
public interface IBuildingSiteScene
{
    /// <summary>The driving scene's state; the site moves it on from arrival to the stop at the site.</summary>
    DrivingState State { get; set; }

    /// <summary>The truck, none while there is none.</summary>
    VehicleController? Vehicle { get; }

    /// <summary>The driving camera's camera, none while there is none.</summary>
    Camera? Camera { get; }

    /// <summary>The scene's machine is active and has its operator out: the machine's part of the scene is set up.</summary>
    bool HasActiveMachineWithOperator { get; }

    /// <summary>The scene the site leaves for while the building is unfinished ("MachineMenu").</summary>
    string MachineMenuSceneName { get; }

    /// <summary>The scene the site leaves for once the building is photographed ("Intro").</summary>
    string IntroSceneName { get; }

    /// <summary>Takes every road object off the road before the truck tips.</summary>
    void RemoveRoadObjects();

    /// <summary>Sends the driver off once the building is finished.</summary>
    void ShutDownDriver();

    /// <summary>Hides the home button at once.</summary>
    void HideHomeButton();

    /// <summary>Dresses the home button for the photo and shows it.</summary>
    void ShowPhotoHomeButton();
}
