/*
 * Numbers the places row by row from 1; zero means no alignment.
 */
using Engine;

namespace PimoLayout;

public enum AlignMode
{
    None = 0,
    TopLeft = 1,
    TopCenter = 2,
    TopRight = 3,
    MiddleLeft = 4,
    MiddleCenter = 5,
    MiddleRight = 6,
    BottomLeft = 7,
    BottomCenter = 8,
    BottomRight = 9,
}
