/*
 * Checks how PhotoCamera takes a picture and how PhotoFlash fades. A photo is requested with
 * TakePhoto, which may run a post-render step on the target, and the finished texture reaches the
 * callback when the host runs its next frame. The tests therefore step frames by hand between the
 * request and the checks. The flash is followed frame by frame until it destroys its own object,
 * and its curve is also checked as a plain function.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPhoto;

namespace Pimo.Tests.Moments;

[Collection(EngineCollection.Name)]
public sealed class PhotoTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public PhotoTests() => RenderingSystem.Install();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// With a solid background and nothing else in the scene, the expected colour of each pixel is
    /// known.
    /// </summary>
    private static PhotoCamera PhotoRig(Color background)
    {
        var go = new SceneObject("Photo");
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        return go.AddComponent<PhotoCamera>();
    }

    [Fact]
    public void The_photo_arrives_one_frame_later_with_what_the_camera_saw()
    {
        var rig = PhotoRig(new Color(1f, 0.5f, 0f, 1f));
        // The rig keeps its camera switched off, so it does not draw with the ordinary frames.
        Assert.False(rig.Camera.enabled);
        Texture2D? photo = null;
        int calls = 0;
        rig.TakePhoto(12, 6, (target, _) =>
        {
            // The post-render step draws on the photo before it is read.
            RenderTexture.active = target;
            // Clears colour only and leaves depth alone. Blue in the finished photo shows that
            // this step ran before the pixels were read.
            GL.Clear(false, true, Color.blue);
        }, p => { photo = p; calls++; });
        // TakePhoto has returned, yet the callback has not run, while the rig has already let go
        // of its target and action.
        Assert.Null(photo);
        Assert.Null(rig.RenderTarget);
        Assert.Null(rig.OnCompleteAction);
        _scope.host.RunFrames(1);
        Assert.Equal(1, calls);
        Assert.Equal((12, 6), (photo!.width, photo.height));
        Assert.Equal(Color.blue, photo.GetPixel(11, 5));
        // Further frames must not deliver the same photo twice.
        _scope.host.RunFrames(2);
        Assert.Equal(1, calls);
        Assert.Null(rig.Camera.targetTexture);
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void The_camera_background_is_the_photo_when_nothing_draws_over_it()
    {
        var rig = PhotoRig(Color.green);
        Texture2D? photo = null;
        rig.TakePhoto(4, p => photo = p);
        _scope.host.RunFrames(1);
        Assert.Equal(Color.green, photo!.GetPixel(2, 2));
    }

    [Fact]
    public void A_second_photo_before_the_first_is_handed_over_gives_the_first_target_back()
    {
        var rig = PhotoRig(Color.green);
        rig.TakePhoto(16, 16, 8, null, null);
        // Noted now, because the second request replaces it.
        var first = rig.RenderTarget!;
        Texture2D? photo = null;
        rig.TakePhoto(16, 16, 8, null, p => photo = p);
        _scope.host.RunFrames(1);
        Assert.NotNull(photo);
        // Both targets are back in the pool: asking twice for the same kind gets the first one again.
        var a = RenderTexture.GetTemporary(16, 16, 24, RenderTextureFormat.ARGB32, 8);
        var b = RenderTexture.GetTemporary(16, 16, 24, RenderTextureFormat.ARGB32, 8);
        // The pool may return its targets in either order, so the first one is accepted in either
        // place.
        Assert.Contains(first, new[] { a, b });
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    [Fact]
    public void The_flash_is_white_then_fades_with_a_cubic_ease_and_removes_itself()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        int completed = 0;
        var flash = PhotoFlash.Create(camera, 1f, () => completed++);
        var go = flash.sceneObject;
        Assert.Same(camera.transform, go.transform.parent);

        var states = new List<PhotoFlashState>();
        var alphas = new List<float>();
        // An engine object tests as false once it is destroyed, which ends the loop. The limit of
        // 60 frames stops a flash that never goes away from hanging the test.
        for (int frame = 0; frame < 60 && go; frame++)
        {
            _scope.host.RunFrames(1);
            // The flash may have removed itself during this very frame, and its renderer could
            // then no longer be read. Leaving here also keeps states and alphas the same length,
            // which the filter by index below needs.
            if (!go) break;
            states.Add(flash.State);
            alphas.Add(go.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.color.a);
        }
        Assert.False(go);
        Assert.Equal(1, completed);
        Assert.Equal(PhotoFlashState.Complete, flash.State);
        Assert.Equal(PhotoFlashState.White, states[0]);
        Assert.Equal(1f, alphas[0]);
        Assert.Contains(PhotoFlashState.Fade, states);
        // Falling all the way, slowly at first: the ease-in of the fade.
        var fade = alphas.Where((_, i) => states[i] == PhotoFlashState.Fade).ToList();
        Assert.True(fade.Zip(fade.Skip(1)).All(p => p.Second <= p.First));
        // Compares the first drop from full white with the last one: an ease-in starts with the
        // smaller step.
        Assert.True(1f - fade[0] < fade[^2] - fade[^1]);
        Assert.Equal(0f, fade[^1], 3);
    }

    /// <summary>
    /// The values follow 1 - (t / 0.5)^3: at 0.25 that is 1 - 0.125 = 0.875, and at 0.4 it is 1 -
    /// 0.512 = 0.488. From 0.5 on the result stays at 0 and does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.875f)]
    [InlineData(0.4f, 0.488f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.7f, 0f)]
    public void The_fade_curve(float elapsed, float alpha) => Assert.Equal(alpha, PhotoFlash.AlphaAfter(elapsed), 4);
}
