/*
 * Names the photo sizes a preset can be constructed with.
 */
using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

public enum PhotoPresetResolution
{
    High = 0,
    Low = 1,
}
