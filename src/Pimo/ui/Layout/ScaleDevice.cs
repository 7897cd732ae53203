/*
 * Indexes the three factors in Scale, so values must stay contiguous.
 */
using Engine;

namespace PimoLayout;

public enum ScaleDevice
{
    Unknown = 0,
    Phone = 1,
    Tablet = 2,
}
