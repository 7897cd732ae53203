using Engine;

namespace Quorvik;

/// <summary>
/// Seeds a story that is still unset with the values set in the scene, so that a scene can run on its own: each of
/// machine, blueprint and vehicle only when the story's is Unknown, the progress only when the story's is 0.
/// </summary>
public class StoryHelper : ScriptComponent, IStory
{
    [SerializeField] private MachineType m_Machine;
    [SerializeField] private BlueprintType m_Blueprint;
    [SerializeField] private VehicleType m_Vehicle;
    [SerializeField] private float m_BuildingSiteProgress;

    public MachineType Machine { get => m_Machine; set => m_Machine = value; }

    public BlueprintType Blueprint { get => m_Blueprint; set => m_Blueprint = value; }

    public VehicleType Vehicle { get => m_Vehicle; set => m_Vehicle = value; }

    public float BuildingSiteProgress { get => m_BuildingSiteProgress; set => m_BuildingSiteProgress = value; }

    public int BuildingPaintIndex { get; set; }

    protected override void Awake()
    {
        if (StoryManager.Instance is not { } story) return;
        if (story.Machine == MachineType.Unknown) story.Machine = m_Machine;
        if (story.Blueprint == BlueprintType.Unknown) story.Blueprint = m_Blueprint;
        if (story.Vehicle == VehicleType.Unknown) story.Vehicle = m_Vehicle;
        if (story.BuildingSiteProgress == 0f) story.BuildingSiteProgress = m_BuildingSiteProgress;
    }
}
