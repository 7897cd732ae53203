using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Copies a curve behaviour's value into a rotation spring's rest angle while it plays; puts the saved angle back when it stops.</summary>
public class AnimatedRestAngle : CurveDrivenValue<RotationSpring>
{
    public AnimatedRestAngle() : base(15f) { }

    public float InitalRestAngle { get => Saved; set => Saved = value; }

    private protected override float this[RotationSpring target] { get => target.RestAngle; set => target.RestAngle = value; }

    public void StoreRestAngle(CurveBehaviour curve) => Store();

    public void RestoreRestAngle(CurveBehaviour curve) => Restore();

    public void UpdateRestAngle(CurveBehaviour curve) => Drive(curve);
}
