#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Bulldozer;

/// <summary>Turns the bulldozer's track wheels as it drives: each by the step, its own speed and the common scale.</summary>
public class WheelController : ScriptComponent
{
    [Serializable]
    public sealed class Wheel
    {
        [SerializeField] public float RotationSpeed;
        [SerializeField] public Transform? Transform;
    }

    [SerializeField] public List<Wheel> Wheels = [];
    [SerializeField] public float RotationScale;

    /// <summary>Turns every wheel clockwise by the amount driven forward (counter-clockwise backing up).</summary>
    public void MoveWheels(float amount)
    {
        foreach (var wheel in Wheels)
        {
            if (wheel.Transform == null) continue;
            var e = wheel.Transform.localEulerAngles;
            wheel.Transform.localEulerAngles = new Vector3(e.x, e.y, e.z - amount * wheel.RotationSpeed * RotationScale);
        }
    }
}
