using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Copies a curve behaviour's value into a stretch spring's rest offset while it plays; puts the saved offset back when it stops.</summary>
public class AnimatedStretchOffset : CurveDrivenValue<StretchSpring>
{
    public AnimatedStretchOffset() : base(0.1f) { }

    public float InitialRestOffset { get => Saved; set => Saved = value; }

    private protected override float this[StretchSpring target] { get => target.RestOffset; set => target.RestOffset = value; }

    public void StoreStretchOffset(CurveBehaviour curve) => Store();

    public void RestoreStretchOffset(CurveBehaviour curve) => Restore();

    public void UpdateRestAngle(CurveBehaviour curve) => Drive(curve);
}
