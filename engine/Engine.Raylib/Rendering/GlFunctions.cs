using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The GL functions of the context the window library made, for what its own binding lacks (multisampled
/// framebuffers and their resolve, the stencil test). Looked up through the platform's GL loader once the context
/// is current.
/// </summary>
internal static partial class GlFunctions
{
    private static GL? s_gl;
    private static bool s_tried;

    /// <summary>The context's functions, or null (logged once) where they cannot be found.</summary>
    public static GL? current
    {
        get
        {
            if (s_tried) return s_gl;
            s_tried = true;
            if (!OperatingSystem.IsLinux())
            {
                Debug.LogWarning("GL functions are looked up only on Linux here: pictures are drawn without anti-aliasing and stencil.");
                return null;
            }
            try
            {
                s_gl = GL.GetApi(ProcAddress);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
            {
                Debug.LogWarning($"GL functions could not be loaded ({e.Message}): pictures are drawn without anti-aliasing and stencil.");
            }
            return s_gl;
        }
    }

    private static nint ProcAddress(string name) => glXGetProcAddressARB(name);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
