using Engine;

namespace Quorvik;

/// <summary>
/// Shows the variants of one type among a multiplexer's descendants (inactive ones included) and hides the rest.
/// The variants are the components that report a type; of several of one type all are shown and the last in
/// hierarchy order is the one reported.
/// </summary>
public abstract class StoryMultiplexer<TVariant, TType> : ScriptComponent
    where TVariant : class
    where TType : struct, Enum
{
    private readonly List<TVariant> _variants = [];

    protected abstract TType StoredType { get; set; }

    protected abstract TVariant? StoredVariant { get; set; }

    protected abstract TType TypeOf(TVariant variant);

    private static bool Same(TType a, TType b) => EqualityComparer<TType>.Default.Equals(a, b);

    // Unknown is each type's zero; compared without boxing, as this runs whenever the variant is asked for.
    private static bool IsUnknown(TType t) => Same(t, default);

    private List<TVariant> Collect()
    {
        // Depth first with the multiplexer's own object first, as the hierarchy is ordered.
        GetComponentsInChildren(true, _variants);
        return _variants;
    }

    /// <summary>Activates the objects of the variants of the type, deactivates the others, and stores the type and the last match.</summary>
    public void Activate(TType type)
    {
        TVariant? active = null;
        foreach (var variant in Collect())
        {
            bool match = Same(TypeOf(variant), type);
            if (variant is Component component) component.sceneObject.SetActive(match);
            if (match) active = variant;
        }
        StoredVariant = active;
        StoredType = type;
    }

    public bool ActivateIsNeeded(TType type)
    {
        var active = StoredVariant is { } v && (v is not EngineObject o || o.IsAlive()) ? v : null;
        return !Same(type, StoredType)
            || (active == null && !IsUnknown(type))
            || (active != null && !Same(TypeOf(active), type))
            || (active != null && IsUnknown(type));
    }

    public void ActivateIfNeeded(TType type)
    {
        if (ActivateIsNeeded(type)) Activate(type);
    }

    /// <summary>The first variant of the type in the order <see cref="Activate"/> visits them, or null; changes nothing.</summary>
    public TVariant? Find(TType type)
    {
        foreach (var variant in Collect())
        {
            if (Same(TypeOf(variant), type)) return variant;
        }
        return null;
    }
}

/// <summary>Shows the machine of one type among its descendants; on enable, the story's machine.</summary>
public class MachineMultiplexer : StoryMultiplexer<IMachine, MachineType>
{
    [SerializeField] private MachineType m_MachineType;
    private IMachine? m_ActiveMachine;

    protected override MachineType StoredType { get => m_MachineType; set => m_MachineType = value; }

    protected override IMachine? StoredVariant { get => m_ActiveMachine; set => m_ActiveMachine = value; }

    protected override MachineType TypeOf(IMachine variant) => variant.MachineType;

    /// <summary>The stored type, after activating it when needed.</summary>
    public MachineType MachineType
    {
        get
        {
            ActivateIfNeeded(m_MachineType);
            return m_MachineType;
        }
    }

    public IMachine? ActiveMachine => m_ActiveMachine;

    protected override void OnEnable()
    {
        if (StoryManager.Instance is { } story) Activate(story.Machine);
    }
}

/// <summary>Shows the variants of one blueprint among its descendants; on enable, the story's blueprint.</summary>
public class BlueprintMultiplexer : StoryMultiplexer<IBlueprint, BlueprintType>
{
    [SerializeField] private BlueprintType m_BlueprintType;
    private IBlueprint? m_ActiveBlueprint;

    protected override BlueprintType StoredType { get => m_BlueprintType; set => m_BlueprintType = value; }

    protected override IBlueprint? StoredVariant { get => m_ActiveBlueprint; set => m_ActiveBlueprint = value; }

    protected override BlueprintType TypeOf(IBlueprint variant) => variant.BlueprintType;

    public virtual BlueprintType BlueprintType
    {
        get
        {
            ActivateIfNeeded(m_BlueprintType);
            return m_BlueprintType;
        }
    }

    public virtual IBlueprint? ActiveBlueprint => m_ActiveBlueprint;

    protected override void OnEnable()
    {
        if (StoryManager.Instance is { } story) Activate(story.Blueprint);
    }
}

/// <summary>Shows the truck of one type among its descendants; the driving scene switches it.</summary>
public class VehicleMultiplexer : StoryMultiplexer<IVehicle, VehicleType>
{
    [SerializeField] private VehicleType m_VehicleType;
    private IVehicle? m_Vehicle;

    protected override VehicleType StoredType { get => m_VehicleType; set => m_VehicleType = value; }

    protected override IVehicle? StoredVariant { get => m_Vehicle; set => m_Vehicle = value; }

    protected override VehicleType TypeOf(IVehicle variant) => variant.VehicleType;

    public VehicleType VehicleType
    {
        get
        {
            ActivateIfNeeded(m_VehicleType);
            return m_VehicleType;
        }
    }

    /// <summary>The truck shown, after activating the stored type when needed.</summary>
    public IVehicle? Vehicle
    {
        get
        {
            ActivateIfNeeded(m_VehicleType);
            return m_Vehicle;
        }
    }
}

/// <summary>Gives its object a machine type for a machine multiplexer.</summary>
public class MachineTypeSelector : ScriptComponent, IMachine
{
    [SerializeField] private MachineType m_MachineType;

    public virtual MachineType MachineType { get => m_MachineType; set => m_MachineType = value; }
}

/// <summary>Gives its object a blueprint type for a blueprint multiplexer.</summary>
public class BlueprintTypeSelector : ScriptComponent, IBlueprint
{
    [SerializeField] private BlueprintType m_BlueprintType;

    public virtual BlueprintType BlueprintType { get => m_BlueprintType; set => m_BlueprintType = value; }
}
