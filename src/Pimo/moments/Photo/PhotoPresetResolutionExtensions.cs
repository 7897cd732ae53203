/*
 * Turns a resolution into pixels for square photos: High gives 1024, any other value 512.
 */
using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

public static class PhotoPresetResolutionExtensions
{
    public static int GetWidth(this PhotoPresetResolution resolution) => resolution == PhotoPresetResolution.High ? 1024 : 512;

    public static int GetHeight(this PhotoPresetResolution resolution) => resolution.GetWidth();
}
