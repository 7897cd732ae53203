namespace Engine.Rendering;

/// <summary>
/// Turns the scene into device work: once a frame every enabled camera renders in depth order, each
/// culling by layer and view, sorting back to front, and handing its list to the device. Afterwards
/// renderers whose visibility changed hear about it.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<Camera> Cameras = new();
    private static readonly List<DrawItem> Items = new();
    // The renderers as they stood when a camera began culling: OnWillRenderObject may enable or disable some.
    private static Renderer[] s_snapshot = new Renderer[256];
    private static int s_frame;
    private static bool s_inFrame;

    /// <summary>Frames rendered so far.</summary>
    public static int frameCount => s_frame;

    /// <summary>Renders every enabled camera on an active object, lowest depth first, then updates visibility.</summary>
    public static void RenderFrame()
    {
        s_frame++;
        Graphics.device.BeginFrame();
        RenderTexture.AgePool();
        PruneDestroyed();
        foreach (var r in Renderer.enabledRenderers) r.seenThisFrame = false;

        Cameras.Clear();
        foreach (var c in Camera.enabledCameras)
        {
            if (!c.isActiveAndEnabled) continue;
            // Insertion keeps it stable: cameras of equal depth keep the order they were enabled in.
            int at = Cameras.Count;
            while (at > 0 && Cameras[at - 1].depth > c.depth) at--;
            Cameras.Insert(at, c);
        }

        s_inFrame = true;
        try
        {
            // By index: a camera's callbacks may render another camera by hand, which does not touch this list.
            for (int i = 0; i < Cameras.Count; i++)
            {
                var camera = Cameras[i];
                if (camera.isDestroyed) continue;
                RenderCamera(camera);
            }
        }
        finally
        {
            s_inFrame = false;
        }
        Graphics.queuedDraws.Clear();
        DebugLines.EndFrame();
        UpdateVisibility();
    }

    /// <summary>Renders one camera now: cull, sort, draw, then its object's post-render callbacks.</summary>
    public static void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var previous = Camera.current;
        Camera.current = camera;
        try
        {
            var target = camera.targetTexture is { isDestroyed: false } t ? t : null;
            target?.EnsureCreated();
            var pixel = camera.pixelRect;
            // Each camera keeps its pass and list from frame to frame; the device reads them only while it draws.
            var pass = camera.pass ??= new RenderPass(RenderPass.ItemRoom);
            pass.camera = camera;
            pass.target = target;
            pass.viewport = new PixelRect((int)MathF.Round(pixel.x), (int)MathF.Round(pixel.y), camera.pixelWidth, camera.pixelHeight);
            pass.clearFlags = camera.clearFlags;
            pass.backgroundColor = camera.backgroundColor;
            pass.view = camera.worldToCameraMatrix;
            pass.projection = camera.projectionMatrix;
            pass.items.Clear();
            Collect(camera, pass.items);
            Graphics.device.Render(pass);
            // What the post-render callbacks draw at once lands where the camera drew, as the camera sees it.
            var context = GL.EnterCamera(pass.view, pass.projection, target, pass.viewport);
            try
            {
                ScriptComponent.PostRenderCallback.InvokeOn(camera.sceneObject);
                Camera.RaisePostRender(camera);
                DebugLines.DrawInCamera();
            }
            finally
            {
                GL.LeaveCamera(context);
            }
        }
        finally
        {
            Camera.current = previous;
            // The list keeps its room for the next frame but not the renderers: a camera that stops rendering (its
            // scene put away) would otherwise hold what it last drew, and all that was destroyed with it.
            camera.pass?.items.Clear();
        }
        // A camera rendered by hand between frames still counts for visibility of what it saw.
        if (!s_inFrame) UpdateVisibility();
    }

    private static void Collect(Camera camera, List<DrawItem> items)
    {
        Items.Clear();
        var renderers = Renderer.enabledRenderers;
        int mask = camera.cullingMask;
        int order = 0;
        var toCamera = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        var willRender = ScriptComponent.WillRenderObjectCallback;
        int count = renderers.Count;
        int view = camera.ViewStamp(toCamera, projection);
        if (s_snapshot.Length < count) s_snapshot = new Renderer[Math.Max(count, s_snapshot.Length * 2)];
        renderers.CopyTo(s_snapshot);
        for (int k = 0; k < count; k++)
        {
            var r = s_snapshot[k];
            if (r.isDestroyed || !r.isActiveAndEnabled) continue;
            if ((mask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            if (!r.TryLocalBounds(out var local)) continue;
            if (!r.InView(camera, view, local, toCamera, projection)) continue;
            r.seenThisFrame = true;
            if (willRender.Count > 0)
            {
                willRender.InvokeOn(r.sceneObject);
                if (r.isDestroyed || !r.isActiveAndEnabled) continue;
            }
            r.CollectDraws(Items, ref order);
        }
        Array.Clear(s_snapshot, 0, count);

        foreach (var (item, layer, only) in Graphics.queuedDraws)
        {
            if (only != null && !ReferenceEquals(only, camera)) continue;
            if ((mask & (1 << (layer & 31))) == 0) continue;
            if (item.mesh.isDestroyed || item.material.isDestroyed) continue;
            if (!camera.Sees(Renderer.TransformBounds(item.localToWorld, item.mesh.bounds), toCamera, projection)) continue;
            Items.Add(new DrawItem(item.mesh, item.subMesh, item.localToWorld, item.material, item.properties, null, item.queue, item.sortZ, order++));
        }

        // Sort: queue, then sorting order, then camera depth far to near (drawn back to front), then
        // submission order so that equal keys never swap from frame to frame. The order follows from the keys
        // alone, so when this camera's keys are the ones of its last frame, so is the order: still content is
        // not sorted again.
        int n = Items.Count;
        var last = camera.sortCache ??= new SortCache();
        if (last.keys.Length < n)
        {
            Array.Resize(ref last.keys, Math.Max(n, last.keys.Length * 2));
            Array.Resize(ref last.sorted, last.keys.Length);
        }
        bool same = n == last.count;
        for (int i = 0; i < n; i++)
        {
            var item = Items[i];
            float depth = toCamera.MultiplyPoint3x4(item.localToWorld.MultiplyPoint3x4(item.mesh.bounds.center)).z;
            var key = new SortKey(item.queue, item.renderer?.sortingOrder ?? 0, depth, item.order, i);
            same = same && key.Equals(last.keys[i]);
            last.keys[i] = key;
        }
        if (!same)
        {
            last.count = n;
            if (s_keys.Length < n) s_keys = new SortKey[Math.Max(n, s_keys.Length * 2)];
            last.keys.AsSpan(0, n).CopyTo(s_keys);
            s_keys.AsSpan(0, n).Sort(Compare);
            for (int i = 0; i < n; i++) last.sorted[i] = s_keys[i].index;
        }
        for (int i = 0; i < n; i++) items.Add(Items[last.sorted[i]]);
        Items.Clear();
    }

    private static SortKey[] s_keys = new SortKey[256];

    internal readonly record struct SortKey(int queue, int sortingOrder, float depth, int order, int index);

    /// <summary>A camera's sort keys of its last frame, in submission order, and the order they sorted into.</summary>
    internal sealed class SortCache
    {
        public SortKey[] keys = new SortKey[64];
        public int[] sorted = new int[64];
        public int count = -1;
    }

    // One delegate for every sort: sorting through an IComparer would wrap it in a new delegate each time.
    private static readonly Comparison<SortKey> Compare = static (a, b) =>
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        c = b.depth.CompareTo(a.depth);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    // Objects of a world that was reset read as destroyed without running their disable hooks; drop them.
    private static void PruneDestroyed()
    {
        Camera.enabledCameras.RemoveAll(c => c.isDestroyed);
        Renderer.UnlistDestroyed();
    }

    private static void UpdateVisibility()
    {
        var renderers = Renderer.enabledRenderers;
        int first = 0;
        while (first < renderers.Count && (renderers[first].isDestroyed || renderers[first].seenThisFrame == renderers[first].isVisible)) first++;
        if (first == renderers.Count) return; // nothing changed, the usual frame
        // The callbacks may enable or disable renderers, or render a camera by hand (which comes back here): go
        // through a snapshot of its own, rented, so that a renderer coming into view makes no garbage.
        int count = renderers.Count - first;
        var changed = ScratchArrays<Renderer>.Rent(count);
        try
        {
            renderers.CopyTo(first, changed, 0, count);
            for (int i = 0; i < count; i++)
            {
                var r = changed[i];
                if (r.isDestroyed) continue;
                bool seen = r.seenThisFrame;
                if (seen == r.isVisible) continue;
                r.isVisible = seen;
                NotifyVisibility(r, seen);
            }
        }
        finally
        {
            ScratchArrays<Renderer>.Return(changed, count);
        }
    }

    internal static void NotifyVisibility(Renderer renderer, bool visible)
    {
        if (!renderer.isAttached) return;
        var cb = visible ? ScriptComponent.BecameVisibleCallback : ScriptComponent.BecameInvisibleCallback;
        cb.InvokeOn(renderer.sceneObject);
    }
}
