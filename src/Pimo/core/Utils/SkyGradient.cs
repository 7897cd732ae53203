#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Rendering;

namespace PimoUtils;

/// <summary>
/// A sky whose colour is read from a ramp texture by a progress value: one column per colour gradient, the
/// position along each gradient upward (128 rows). The renderer's shader reads "_MainTex" and "_Progress".
/// </summary>
public sealed class SkyGradient : GradientRampBase;
