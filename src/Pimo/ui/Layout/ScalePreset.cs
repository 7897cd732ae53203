/*
 * Holds the preset choice that Scale serializes and resets to None.
 */
using Engine;

namespace PimoLayout;

public enum ScalePreset
{
    None = 0,
    Phone = 1,
    Tablet = 2,
    Custom = 3,
}
