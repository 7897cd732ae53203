using PimoUtils;

namespace Quorvik.Utils;

/// <summary>
/// The machines' tube: a flat ribbon along a cubic Bezier curve through four control transforms, as
/// <see cref="BezierRibbonRenderer"/> draws it (the dirt hose redraws it every frame).
/// </summary>
public class BezierRenderer : BezierRibbonRenderer;
