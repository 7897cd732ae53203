/*
 * Selects the axis along which a gradient's two colours run.
 */
using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Utils;

public enum GradientOrientation
{
    Horizontal = 0,
    Vertical = 1,
}
