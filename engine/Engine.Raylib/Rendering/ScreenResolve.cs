using Silk.NET.OpenGL;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Averages the samples of a multisampled colour texture into a framebuffer of the same size with one triangle over
/// the whole of it: the sum of the samples over their count, as the driver's own resolve takes it. Every state the
/// draw changes is given back afterwards, so the window library and our draws find the context as they left it.
/// </summary>
internal sealed class ScreenResolve : IDisposable
{
    private const string VertexSource = """
        #version 330
        void main()
        {
            vec2 corner = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform sampler2DMS picture;
        uniform int samples;
        out vec4 colour;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec4 sum = vec4(0.0);
            for (int i = 0; i < samples; i++) sum += texelFetch(picture, at, i);
            colour = sum / float(samples);
        }
        """;

    // A texture unit the window library's draws leave alone.
    private const int Unit = 15;

    private static readonly GLEnum[] SwitchedOff = [GLEnum.Blend, GLEnum.DepthTest, GLEnum.StencilTest, GLEnum.CullFace, GLEnum.ScissorTest, GLEnum.Dither];

    private readonly GL _gl;
    private uint _program, _vertexArray;
    private int _samplesLocation;

    private ScreenResolve(GL gl) => _gl = gl;

    /// <summary>The program compiled and linked; one that the driver refuses is logged once and draws nothing.</summary>
    public static ScreenResolve Make(GL gl)
    {
        var resolve = new ScreenResolve(gl);
        uint vertex = resolve.Compile(GLEnum.VertexShader, VertexSource);
        uint fragment = resolve.Compile(GLEnum.FragmentShader, FragmentSource);
        if (vertex == 0 || fragment == 0)
        {
            if (vertex != 0) gl.DeleteShader(vertex);
            if (fragment != 0) gl.DeleteShader(fragment);
            return resolve;
        }
        uint program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        gl.LinkProgram(program);
        gl.DetachShader(program, vertex);
        gl.DetachShader(program, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        gl.GetProgram(program, GLEnum.LinkStatus, out int linked);
        if (linked == 0)
        {
            Debug.LogWarning($"The screen's resolve program does not link ({gl.GetProgramInfoLog(program)}); the driver's resolve is used.");
            gl.DeleteProgram(program);
            return resolve;
        }
        resolve._program = program;
        resolve._samplesLocation = gl.GetUniformLocation(program, "samples");
        int pictureLocation = gl.GetUniformLocation(program, "picture");
        int previous = gl.GetInteger(GLEnum.CurrentProgram);
        gl.UseProgram(program);
        gl.Uniform1(pictureLocation, Unit);
        gl.UseProgram((uint)previous);
        resolve._vertexArray = gl.GenVertexArray();
        return resolve;
    }

    private uint Compile(GLEnum stage, string source)
    {
        uint shader = _gl.CreateShader(stage);
        _gl.ShaderSource(shader, source);
        _gl.CompileShader(shader);
        _gl.GetShader(shader, GLEnum.CompileStatus, out int compiled);
        if (compiled != 0) return shader;
        Debug.LogWarning($"The screen's resolve program does not compile ({_gl.GetShaderInfoLog(shader)}); the driver's resolve is used.");
        _gl.DeleteShader(shader);
        return 0;
    }

    /// <summary>
    /// Draws the average of the texture's samples into the framebuffer; false (nothing drawn) when the program could
    /// not be made.
    /// </summary>
    public bool Draw(uint multisampled, int samples, uint into, int width, int height)
    {
        if (_program == 0) return false;
        var gl = _gl;
        int framebuffer = gl.GetInteger(GLEnum.DrawFramebufferBinding);
        int program = gl.GetInteger(GLEnum.CurrentProgram);
        int vertexArray = gl.GetInteger(GLEnum.VertexArrayBinding);
        int activeTexture = gl.GetInteger(GLEnum.ActiveTexture);
        Span<int> viewport = stackalloc int[4];
        gl.GetInteger(GLEnum.Viewport, viewport);
        Span<bool> colourMask = stackalloc bool[4];
        gl.GetBoolean(GLEnum.ColorWritemask, colourMask);
        Span<bool> wasOn = stackalloc bool[SwitchedOff.Length];
        for (int i = 0; i < SwitchedOff.Length; i++)
        {
            wasOn[i] = gl.IsEnabled(SwitchedOff[i]);
            if (wasOn[i]) gl.Disable(SwitchedOff[i]);
        }

        gl.BindFramebuffer(GLEnum.DrawFramebuffer, into);
        gl.Viewport(0, 0, (uint)width, (uint)height);
        gl.ColorMask(true, true, true, true);
        gl.UseProgram(_program);
        gl.Uniform1(_samplesLocation, samples);
        gl.ActiveTexture(GLEnum.Texture0 + Unit);
        gl.BindTexture(GLEnum.Texture2DMultisample, multisampled);
        gl.BindVertexArray(_vertexArray);
        gl.DrawArrays(GLEnum.Triangles, 0, 3);

        gl.BindTexture(GLEnum.Texture2DMultisample, 0);
        gl.ActiveTexture((GLEnum)activeTexture);
        gl.BindVertexArray((uint)vertexArray);
        gl.UseProgram((uint)program);
        gl.ColorMask(colourMask[0], colourMask[1], colourMask[2], colourMask[3]);
        gl.Viewport(viewport[0], viewport[1], (uint)viewport[2], (uint)viewport[3]);
        for (int i = 0; i < SwitchedOff.Length; i++)
            if (wasOn[i]) gl.Enable(SwitchedOff[i]);
        gl.BindFramebuffer(GLEnum.DrawFramebuffer, (uint)framebuffer);
        return true;
    }

    public void Dispose()
    {
        if (_program != 0) _gl.DeleteProgram(_program);
        if (_vertexArray != 0) _gl.DeleteVertexArray(_vertexArray);
        _program = _vertexArray = 0;
    }
}
