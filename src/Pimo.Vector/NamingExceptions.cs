using System.Diagnostics.CodeAnalysis;

// Names that callers, stored data and the engine's own vocabulary already know keep their form (docs/engine.md, Code style).

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:PimoVectorGraphics.VectorClip.k_ClipperScale")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:PimoVectorGraphics.VectorClip.k_InverseClipperScale")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:PimoVectorGraphics.Vector2Double.kEpsilonNormalSqrt")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:PimoVectorGraphics.Vector2Double.kEpsilon")]
