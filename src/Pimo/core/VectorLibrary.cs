using System.Runtime.CompilerServices;
using PimoVectorGraphics;

namespace PimoCore;

/// <summary>
/// Start-up hooks run for the assemblies that are loaded when they run. The app's art is vector art, whose loaders
/// the vector library registers in a hook of its own; this library brings the vector library with it as it loads,
/// so that hook runs with the app's own however the program came to load this library.
/// </summary>
internal static class VectorLibrary
{
#pragma warning disable CA2255 // a library's module initializer is exactly what is meant here
    [ModuleInitializer]
    internal static void LoadWithThisLibrary() => RuntimeHelpers.RunModuleConstructor(typeof(VectorGraphicsAssets).Module.ModuleHandle);
#pragma warning restore CA2255
}
