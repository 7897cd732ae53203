using Silk.NET.OpenGL;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

/// <summary>
/// A framebuffer we draw into, with depth and stencil. Single-sampled, it draws straight into its colour texture.
/// Multisampled, it draws into multisampled buffers and is resolved (its samples averaged into the colour texture,
/// or into the window's own framebuffer for the screen) before anything reads it. The sample count is clamped to
/// what the driver offers.
/// </summary>
internal sealed class GpuTarget : IDisposable
{
    private readonly GL? _gl;
    private uint _fbo, _depthStencil, _msFbo, _msColor, _msDepthStencil;
    private Raylib_cs.RenderTexture2D? _raylibTarget;
    private bool _unresolved;

    // The screen's picture keeps its samples in a multisampled texture, which a program of our own averages into the
    // window (ScreenResolve): the driver's own resolve costs the virtual screen's software GL a shader compile of
    // tens of milliseconds in every process, which our program, kept in the driver's shader cache, does not.
    private uint _msColorTexture;
    private ScreenResolve? _screenResolve;

    private GpuTarget(GL? gl, int width, int height, int requestedSamples)
    {
        _gl = gl;
        this.width = width;
        this.height = height;
        this.requestedSamples = requestedSamples;
    }

    public int width { get; }
    public int height { get; }
    public int requestedSamples { get; }

    /// <summary>Samples per pixel drawn (1: single-sampled).</summary>
    public int samples { get; private set; } = 1;

    /// <summary>The colour texture (0 for the screen's picture, which resolves into the window).</summary>
    public uint texture { get; private set; }

    /// <summary>The framebuffer that draws go to.</summary>
    public uint drawFramebuffer => samples > 1 ? _msFbo : _fbo;

    /// <summary>Whether the target has a stencil buffer (not without our GL functions).</summary>
    public bool hasStencil => _gl != null;

    private static int s_maxSamples = -1;
    private static bool s_clampLogged;

    /// <summary>
    /// Makes a target: with a colour texture of its own, or (withTexture false) only multisampled buffers that resolve
    /// into the window's framebuffer, the colour a multisampled texture that <see cref="ScreenResolve"/> averages.
    /// </summary>
    public static GpuTarget Create(int width, int height, int samples, bool withTexture)
    {
        var gl = GlFunctions.current;
        var target = new GpuTarget(gl, width, height, samples);
        if (gl == null)
        {
            // Without our GL functions: the window library's own target, single-sampled.
            if (withTexture)
            {
                var rt = RL.LoadRenderTexture(width, height);
                target._raylibTarget = rt;
                target._fbo = rt.Id;
                target.texture = rt.Texture.Id;
            }
            return target;
        }
        if (s_maxSamples < 0) s_maxSamples = Math.Max(1, gl.GetInteger(GLEnum.MaxSamples));
        int used = Math.Min(samples, s_maxSamples);
        if (used < samples && !s_clampLogged)
        {
            s_clampLogged = true;
            // Expected on many GPUs (a photo asks for 8): a developer's line, once, not a warning.
            Debug.Log($"The GPU offers at most {s_maxSamples} samples per pixel; targets asking for more get {s_maxSamples}.");
        }
        target.samples = used;
        if (withTexture)
        {
            unsafe
            {
                target.texture = Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            }
            target._fbo = gl.GenFramebuffer();
            gl.BindFramebuffer(GLEnum.Framebuffer, target._fbo);
            gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.ColorAttachment0, GLEnum.Texture2D, target.texture, 0);
            if (used == 1)
            {
                target._depthStencil = Renderbuffer(gl, 1, GLEnum.Depth24Stencil8, width, height);
                gl.FramebufferRenderbuffer(GLEnum.Framebuffer, GLEnum.DepthStencilAttachment, GLEnum.Renderbuffer, target._depthStencil);
            }
            Check(gl, "render texture");
        }
        if (used > 1)
        {
            target._msFbo = gl.GenFramebuffer();
            gl.BindFramebuffer(GLEnum.Framebuffer, target._msFbo);
            if (withTexture)
            {
                target._msColor = Renderbuffer(gl, used, GLEnum.Rgba8, width, height);
                gl.FramebufferRenderbuffer(GLEnum.Framebuffer, GLEnum.ColorAttachment0, GLEnum.Renderbuffer, target._msColor);
            }
            else
            {
                // Fixed sample locations: the depth and stencil buffer beside it is a renderbuffer, whose samples lie
                // where a texture's fixed ones do.
                target._msColorTexture = gl.GenTexture();
                gl.BindTexture(GLEnum.Texture2DMultisample, target._msColorTexture);
                gl.TexImage2DMultisample(GLEnum.Texture2DMultisample, (uint)used, GLEnum.Rgba8, (uint)width, (uint)height, true);
                gl.BindTexture(GLEnum.Texture2DMultisample, 0);
                gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.ColorAttachment0, GLEnum.Texture2DMultisample, target._msColorTexture, 0);
            }
            target._msDepthStencil = Renderbuffer(gl, used, GLEnum.Depth24Stencil8, width, height);
            gl.FramebufferRenderbuffer(GLEnum.Framebuffer, GLEnum.DepthStencilAttachment, GLEnum.Renderbuffer, target._msDepthStencil);
            Check(gl, "multisampled picture");
        }
        gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        return target;
    }

    private static uint Renderbuffer(GL gl, int samples, GLEnum format, int width, int height)
    {
        uint id = gl.GenRenderbuffer();
        gl.BindRenderbuffer(GLEnum.Renderbuffer, id);
        if (samples > 1) gl.RenderbufferStorageMultisample(GLEnum.Renderbuffer, (uint)samples, format, (uint)width, (uint)height);
        else gl.RenderbufferStorage(GLEnum.Renderbuffer, format, (uint)width, (uint)height);
        gl.BindRenderbuffer(GLEnum.Renderbuffer, 0);
        return id;
    }

    private static void Check(GL gl, string what)
    {
        var status = gl.CheckFramebufferStatus(GLEnum.Framebuffer);
        if (status != GLEnum.FramebufferComplete) Debug.LogError($"The GPU refused a {what} ({status}).");
    }

    /// <summary>Binds the target for drawing; its resolved picture is out of date from now on.</summary>
    public void BindForDrawing()
    {
        Rlgl.EnableFramebuffer(drawFramebuffer);
        if (samples > 1) _unresolved = true;
    }

    /// <summary>
    /// Averages the samples drawn since the last resolve into the colour texture (or <paramref name="into"/>, a
    /// framebuffer of the same size); the framebuffer bound for drawing stays bound.
    /// </summary>
    public void Resolve(uint? into = null)
    {
        // No flush of the window library's batch here: that would switch the program being bound for a draw.
        if (_gl == null || samples == 1 || (!_unresolved && into == null)) return;
        if (_msColorTexture != 0)
        {
            _screenResolve ??= ScreenResolve.Make(_gl);
            if (_screenResolve.Draw(_msColorTexture, samples, into ?? _fbo, width, height))
            {
                if (into == null) _unresolved = false;
                return;
            }
        }
        int bound = _gl.GetInteger(GLEnum.DrawFramebufferBinding);
        _gl.BindFramebuffer(GLEnum.ReadFramebuffer, _msFbo);
        _gl.BindFramebuffer(GLEnum.DrawFramebuffer, into ?? _fbo);
        bool scissor = _gl.IsEnabled(GLEnum.ScissorTest);
        if (scissor) _gl.Disable(GLEnum.ScissorTest);
        _gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, (uint)GLEnum.ColorBufferBit, GLEnum.Nearest);
        if (scissor) _gl.Enable(GLEnum.ScissorTest);
        _gl.BindFramebuffer(GLEnum.Framebuffer, (uint)bound);
        if (into == null) _unresolved = false;
    }

    public void Dispose()
    {
        if (_raylibTarget is { } rt)
        {
            RL.UnloadRenderTexture(rt);
            _raylibTarget = null;
            return;
        }
        if (_gl == null) return;
        if (_fbo != 0) _gl.DeleteFramebuffer(_fbo);
        if (_msFbo != 0) _gl.DeleteFramebuffer(_msFbo);
        foreach (var rb in (ReadOnlySpan<uint>)[_depthStencil, _msColor, _msDepthStencil])
            if (rb != 0) _gl.DeleteRenderbuffer(rb);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (_msColorTexture != 0) _gl.DeleteTexture(_msColorTexture);
        _screenResolve?.Dispose();
        _screenResolve = null;
        _fbo = _msFbo = _depthStencil = _msColor = _msDepthStencil = _msColorTexture = 0;
        texture = 0;
    }
}
