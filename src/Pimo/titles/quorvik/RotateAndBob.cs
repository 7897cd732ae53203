using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik;

/// <summary>Sways and bobs an object, more strongly while it moves sideways.</summary>
public sealed class RotateAndBob : PimoApp.TitleScreen.RotateAndBobBase;
