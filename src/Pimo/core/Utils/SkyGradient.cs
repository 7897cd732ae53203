namespace PimoUtils;

/// <summary>
/// A sky whose colour is read from a ramp texture by a progress value: one column per colour gradient, the
/// position along each gradient upward (128 rows). The renderer's shader reads "_MainTex" and "_Progress".
/// </summary>
public sealed class SkyGradient : GradientRampBase;
