/*
 * Keeps the GPU side of the engine's textures and hands out the ids that draws sample. Resolve is
 * the way in for sampling: a Texture2D goes through a cached upload that is compared with the
 * texture's size and version counters, a RenderTexture goes through Target and is resolved first,
 * and anything else gets the shared white pixel. Target is also the way to the framebuffer that a
 * render texture is drawn into. Copies are made on first use and held until they are forgotten,
 * released, swept or disposed, so these calls need the GL context current.
 */
using Engine.Backend;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

/// <summary>GPU copies of our textures: Texture2D pixels uploaded on first use and after each Apply; render targets.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Uploaded
    {
        public uint id;
        /// <summary>
        /// Both versions start at -1 to mean that nothing has been sent yet.
        /// </summary>
        public int width, height, contentVersion = -1, samplerVersion = -1;
    }

    private readonly DeviceCopies<Texture2D, Uploaded> _uploaded = new();
    /// <summary>
    /// Keyed by instance, so two render textures never share a target; the sampler version stored
    /// beside it is the one last applied.
    /// </summary>
    private readonly Dictionary<RenderTexture, (GpuTarget target, int samplerVersion)> _targets = new(ReferenceEqualityComparer.Instance);
    private uint _white;

    /// <summary>A 1x1 white texture, bound where a material names none.</summary>
    public uint white
    {
        get
        {
            if (_white == 0)
            {
                // All four bytes are 255, so the pixel is opaque white in any byte order.
                uint pixel = 0xFFFFFFFF;
                _white = Rlgl.LoadTexture(&pixel, 1, 1, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            }
            return _white;
        }
    }

    /// <summary>The GPU texture id to sample for a texture (white for none).</summary>
    public uint Resolve(Texture? texture)
    {
        switch (texture)
        {
            case null:
                return white;
            // A destroyed texture can still be referenced by a material, so this case must stand
            // before the type cases, which would otherwise upload or recreate it.
            case not null when !texture.IsAlive():
                return white;
            case RenderTexture rt:
                {
                    var target = Target(rt);
                    // Samples drawn since the last resolve are averaged into the colour texture
                    // before it is read; with one sample, or nothing newly drawn, this returns at
                    // once.
                    target.Resolve();
                    return target.texture;
                }
            case Texture2D t:
                {
                    var up = _uploaded.GetOrAdd(t, () => new Uploaded());
                    // An in-place update needs storage of the same size, so going from 64x64 to
                    // 128x64 drops the old id and loads a new one.
                    if (up.id == 0 || up.width != t.width || up.height != t.height)
                    {
                        if (up.id != 0) Rlgl.UnloadTexture(up.id);
                        fixed (Color32* p = t.PixelSpan())
                        {
                            up.id = Rlgl.LoadTexture(p, t.width, t.height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
                        }
                        up.width = t.width;
                        up.height = t.height;
                        up.contentVersion = t.ContentVersion();
                        // A new GL texture has none of the earlier filter and wrap settings, so
                        // this makes the check below apply them again.
                        up.samplerVersion = -1;
                    }
                    else if (up.contentVersion != t.ContentVersion())
                    {
                        fixed (Color32* p = t.PixelSpan())
                        {
                            Rlgl.UpdateTexture(up.id, 0, 0, t.width, t.height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, p);
                        }
                        up.contentVersion = t.ContentVersion();
                    }
                    if (up.samplerVersion != t.SamplerVersion())
                    {
                        ApplySampler(up.id, t.width, t.height, t.filterMode, t.wrapMode);
                        up.samplerVersion = t.SamplerVersion();
                    }
                    return up.id;
                }
            default:
                return white;
        }
    }

    private static void ApplySampler(uint id, int w, int h, FilterMode filter, TextureWrapMode wrap)
    {
        // Only a descriptor for Raylib's setters, which take a struct rather than an id; nothing
        // is allocated on the GPU.
        var tex = new Raylib_cs.Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        // Every filter mode other than Point becomes bilinear, as the textures have a single mip
        // level.
        RL.SetTextureFilter(tex, filter == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, wrap switch
        {
            TextureWrapMode.Repeat => Raylib_cs.TextureWrap.Repeat,
            TextureWrapMode.Mirror => Raylib_cs.TextureWrap.MirrorRepeat,
            _ => Raylib_cs.TextureWrap.Clamp,
        });
    }

    /// <summary>
    /// The GPU target of a render texture, made on first use (and made again when its sample count changed); a
    /// filter or wrap set since is applied.
    /// </summary>
    public GpuTarget Target(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var entry))
        {
            // Compares the count asked for, not the count obtained: where 8 is clamped to 4,
            // comparing the latter would rebuild the target on every call.
            if (entry.target.requestedSamples == texture.antiAliasing)
            {
                if (entry.samplerVersion != texture.SamplerVersion())
                {
                    ApplySampler(entry.target.texture, texture.width, texture.height, texture.filterMode, texture.wrapMode);
                    _targets[texture] = (entry.target, texture.SamplerVersion());
                }
                return entry.target;
            }
            // The old picture goes with its target; the entry is overwritten below.
            entry.target.Dispose();
        }
        var target = GpuTarget.Create(texture.width, texture.height, texture.antiAliasing, withTexture: true);
        ApplySampler(target.texture, texture.width, texture.height, texture.filterMode, texture.wrapMode);
        _targets[texture] = (target, texture.SamplerVersion());
        return target;
    }

    public void ReleaseTarget(RenderTexture texture)
    {
        // Does nothing for a texture that has no target; a later Target call makes a fresh one.
        if (_targets.Remove(texture, out var entry)) entry.target.Dispose();
    }

    public void Forget(Texture2D texture)
    {
        if (_uploaded.Remove(texture, out var up)) Unload(up);
    }

    /// <summary>Frees the uploads of textures that were dropped without being destroyed.</summary>
    public int SweepCollected() => _uploaded.Sweep(Unload);

    /// <summary>Textures held on the GPU (for tests of the backend and the benchmark).</summary>
    public int uploadedCount => _uploaded.count;

    private static void Unload(Uploaded up)
    {
        if (up.id != 0) Rlgl.UnloadTexture(up.id);
        // Zero marks the record as empty, so a second unload does not free the id again.
        up.id = 0;
    }

    public void Dispose()
    {
        _uploaded.Clear(Unload);
        foreach (var (t, _) in _targets.Values) t.Dispose();
        _targets.Clear();
        if (_white != 0) Rlgl.UnloadTexture(_white);
        _white = 0;
    }
}
