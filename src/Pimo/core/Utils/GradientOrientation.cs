/*
 * Chooses the axis along which Gradient blends its two colours.
 */
namespace PimoUtils;

public enum GradientOrientation
{
    Horizontal = 0,
    Vertical = 1,
}
