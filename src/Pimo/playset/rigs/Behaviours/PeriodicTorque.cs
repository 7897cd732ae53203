using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Two twists a period (the first duty cycle of each half, the second the other way) through the torque routings on its object and below.</summary>
public class PeriodicTorque : PeriodicPulse
{
    private TorqueRouting[]? _targets;

    public TorqueRouting[] Targets => _targets ??= sceneObject.GetComponentsInChildren<TorqueRouting>();

    protected override void ApplyPulse(float strength)
    {
        var targets = Targets;
        for (int i = 0; i < targets.Length; i++) targets[i].ApplyTorque(strength);
    }
}
