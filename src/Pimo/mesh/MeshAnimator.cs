using System.Collections;
using Engine;
using Engine.Rendering;

namespace PimoMesh;

public enum MeshAnimatorDirection { Forward = 0, Reverse = 1 }

/// <summary><c>Variable</c> advances by the real frame time, <c>Fixed</c> by one interval of the target frame rate.</summary>
public enum MeshAnimatorFramerate { Variable = 0, Fixed = 1 }

/// <summary><c>Default</c> draws layers as mesh renderers; <c>Auto</c> chooses by whether the object has a rectangle transform.</summary>
public enum MeshAnimatorRenderMode { Auto = 0, Default = 1, Canvas = 2 }

/// <summary>
/// Shows one frame of the animation of the <see cref="IMeshAnimatorSource"/> beside it, through one child object per
/// drawing layer, and while playing turns elapsed time into frame steps. Every play, stop and change of frame is
/// told to the <see cref="IMeshAnimatorObserver"/> components on its object.
/// </summary>
public class MeshAnimator : ScriptComponent
{
    [SerializeField] private bool m_AutoPlay;
    [SerializeField] private int m_CurrentIndex;
    [SerializeField] private MeshAnimatorDirection m_Direction;
    [SerializeField] private MeshAnimatorFramerate m_Framerate;
    [SerializeField] private bool m_IsLoop;
    [SerializeField] private AbstractMeshAnimatorLayer?[]? m_Layers;
    [SerializeField] private bool m_Locked;
    [SerializeField] private string? m_Version;
    [SerializeField] private MeshAnimatorRenderMode m_RenderMode;
    [SerializeField] private bool m_EnableCanvasOptimization;
    [SerializeField] private bool m_RaycastTarget;

    // Notifications may nest (an observer plays another frame); each depth has its own list, so none allocates. The
    // first depth's list, the stepping routine and its handle are made with the component, as its scene is built: an
    // animator kept on an inactive object until it first plays wakes in that frame, and its waking makes no garbage.
    private readonly List<List<IMeshAnimatorObserver>> _observerLists = new(4) { new List<IMeshAnimatorObserver>(4) };
    private int _notifyDepth;

    private readonly StepRoutine _stepper;
    private Coroutine? _stepping;

    public MeshAnimator()
    {
        _stepper = new StepRoutine(this);
        _stepping = PrepareCoroutine(_stepper);
    }

    public MeshAnimation? Animation => GetComponent<IMeshAnimatorSource>()?.Animation is { } a && a != null ? a : null;

    public bool AutoPlay { get => m_AutoPlay; protected set => m_AutoPlay = value; }

    public int CurrentIndex { get => m_CurrentIndex; protected set => m_CurrentIndex = Normalize(value); }

    public MeshAnimatorDirection Direction { get => m_Direction; set => m_Direction = value; }

    public MeshAnimatorFramerate Framerate { get => m_Framerate; set => m_Framerate = value; }

    public bool IsLoop { get => m_IsLoop; set => m_IsLoop = value; }

    public bool Locked { get => m_Locked; set => m_Locked = value; }

    public string? Version { get => m_Version; protected set => m_Version = value; }

    public MeshAnimatorRenderMode RenderMode { get => m_RenderMode; set => m_RenderMode = value; }

    /// <summary>In canvas UI, draw the layers on a nested canvas of the animator's own.</summary>
    public bool EnableCanvasOptimization { get => m_EnableCanvasOptimization; set => m_EnableCanvasOptimization = value; }

    /// <summary>In canvas UI, whether the layer graphics take pointer hits.</summary>
    public bool RaycastTarget { get => m_RaycastTarget; set => m_RaycastTarget = value; }

    public AbstractMeshAnimatorLayer?[] Layers
    {
        get => m_Layers ?? [];
        protected set => m_Layers = value;
    }

    /// <summary>Seconds gathered towards the next frame step.</summary>
    public float ElapsedTime { get; protected set; }

    public bool IsComplete { get; protected set; }

    public bool IsPlaying { get; protected set; }

    public bool IsStepping { get; protected set; }

    /// <summary>Length in seconds, −1 without an animation.</summary>
    public float Duration => Animation is { } a ? a.Duration : -1f;

    public int LastIndex => Animation is { } a ? Math.Max(a.FrameCount - 1, 0) : 0;

    /// <summary>How far the animation has got, 0 to 1; 0 when it has no length (no frames, or no frame rate).</summary>
    public float Progress
    {
        get
        {
            var animation = Animation;
            if (animation == null || animation.FramesPerSecond <= 0) return 0f;
            float duration = animation.Duration;
            if (!(duration > 0f)) return 0f;
            int last = Math.Max(animation.FrameCount - 1, 0);
            float progress = last > 0 ? (float)m_CurrentIndex / last : 0f;
            if (IsStepping) progress += ElapsedTime / duration;
            return Math.Clamp(progress, 0f, 1f);
        }
    }

    /// <summary>True when the source's animation has another version than the layers were built for.</summary>
    public bool Dirty => !string.Equals(SourceVersion, m_Version, StringComparison.Ordinal);

    public bool IsVisible
    {
        get
        {
            foreach (var layer in Layers)
            {
                if (layer != null && layer.IsVisible) return true;
            }
            return false;
        }
    }

    /// <summary>A flat world-space box around every layer; an empty layer counts as its child's position.</summary>
    public Bounds Bounds
    {
        get
        {
            float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
            float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
            foreach (var layer in Layers)
            {
                if (layer == null) continue;
                var box = layer.Bounds;
                if (box.size == Vector3.zero) box.center = layer.transform.position;
                minX = Math.Min(minX, box.min.x);
                minY = Math.Min(minY, box.min.y);
                maxX = Math.Max(maxX, box.max.x);
                maxY = Math.Max(maxY, box.max.y);
            }
            var position = transform.position;
            if (float.IsInfinity(minX)) minX = position.x;
            if (float.IsInfinity(minY)) minY = position.y;
            if (float.IsInfinity(maxX)) maxX = position.x;
            if (float.IsInfinity(maxY)) maxY = position.y;
            return new Bounds(
                new Vector3(minX + (maxX - minX) / 2f, minY + (maxY - minY) / 2f, position.z),
                new Vector3(maxX - minX, maxY - minY, 0f));
        }
    }

    private string? SourceVersion => Animation?.Version;

    protected override void Awake()
    {
        Pull(false);
        if (m_AutoPlay) Play();
    }

    protected override void OnEnable()
    {
        if (IsPlaying) StartStepping();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        IsStepping = false;
    }

    public void Forward() => m_Direction = MeshAnimatorDirection.Forward;

    public void Reverse() => m_Direction = MeshAnimatorDirection.Reverse;

    /// <summary>The index moved into the animation: clamped, or wrapped when looping; 0 without frames.</summary>
    protected int Normalize(int index)
    {
        var animation = Animation;
        if (animation == null) return 0;
        int count = animation.FrameCount;
        if (!m_IsLoop) return Math.Clamp(index, 0, Math.Max(count - 1, 0));
        if (count == 0) return 0;
        int wrapped = index % count;
        return wrapped < 0 ? wrapped + count : wrapped;
    }

    public float IndexToRatio(int index)
    {
        var animation = Animation;
        if (animation == null || animation.FrameCount == 0) return 0f;
        return Math.Clamp((float)index / animation.FrameCount, 0f, 1f);
    }

    public int RatioToIndex(float ratio)
    {
        var animation = Animation;
        if (animation == null) return 0;
        int count = animation.FrameCount;
        return Math.Clamp((int)MathF.Floor(count * ratio), 0, Math.Max(count - 1, 0));
    }

    /// <summary>Shows the current frame again.</summary>
    public void Jump() => Jump(m_CurrentIndex);

    /// <summary>Shows frame <paramref name="index"/> (normalised); observers hear of it when the frame changed.</summary>
    public void Jump(int index)
    {
        int old = m_CurrentIndex;
        CurrentIndex = index;
        var animation = Animation;
        var layers = Layers;
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer != null) layer.ApplyMesh(MeshAnimation.GetMesh(animation, m_CurrentIndex, i));
        }
        if (m_CurrentIndex != old) OnJump();
    }

    /// <summary>Plays from the frame shown; from an end of the direction it starts over at the other end.</summary>
    public void Play()
    {
        if (!IsPlaying)
        {
            if (m_Direction == MeshAnimatorDirection.Forward && m_CurrentIndex == LastIndex) Jump(0);
            else if (m_Direction == MeshAnimatorDirection.Reverse && m_CurrentIndex == 0) Jump(LastIndex);
            IsComplete = false;
            IsPlaying = true;
            OnPlay();
        }
        StartStepping();
    }

    public void Play(int index)
    {
        Jump(index);
        Play();
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        OnStop();
    }

    public void Stop(int index)
    {
        Stop();
        Jump(index);
    }

    protected void StartStepping()
    {
        if (IsStepping || !sceneObject.activeInHierarchy) return;
        // One routine object and one handle per animator, run again for each play: starting a clip makes no garbage.
        _stepper.Begin();
        _stepping = RestartCoroutine(_stepping, _stepper);
    }

    /// <summary>
    /// The stepping routine: the time reset and stepping on at once (an animator without an animation stops), then at
    /// each frame after, while playing, the frame's steps.
    /// </summary>
    private sealed class StepRoutine(MeshAnimator animator) : IEnumerator
    {
        private bool _begun;

        public object? Current => null;

        public void Begin() => _begun = false;

        public bool MoveNext()
        {
            var a = animator;
            bool goOn;
            if (!_begun)
            {
                _begun = true;
                a.ElapsedTime = 0f;
                a.IsStepping = true;
                goOn = a.Animation != null;
                if (!goOn) a.Stop();
            }
            else
            {
                goOn = a.StepFrame();
            }
            if (goOn && a.IsPlaying) return true;
            a.IsStepping = false;
            return false;
        }

        public void Reset() => _begun = false;
    }

    /// <summary>
    /// One frame's steps: the frame time gathered, as many frames stepped as it holds, the rest kept. False when the
    /// animation has gone, which stops the animator and ends the stepping.
    /// </summary>
    private bool StepFrame()
    {
        var animation = Animation;
        if (animation == null)
        {
            Stop();
            return false;
        }
        int fps = animation.FramesPerSecond;
        if (fps <= 0) return true; // no frame rate: the frame shown stays
        ElapsedTime += FrameStep();
        int n = (int)MathF.Floor(ElapsedTime * fps);
        ElapsedTime -= (float)n / fps;
        if (m_Direction == MeshAnimatorDirection.Reverse) StepReverse(n);
        else StepForward(n);
        if (Animation != null) return true;
        Stop();
        return false;
    }

    private float FrameStep()
    {
        if (m_Framerate == MeshAnimatorFramerate.Variable) return Time.deltaTime;
        int target = Application.targetFrameRate;
        return target >= 1 ? 1f / target : target == 0 ? 0f : 1f / 60f;
    }

    protected void StepForward(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!m_IsLoop && m_CurrentIndex == LastIndex)
            {
                Complete();
                return;
            }
            Jump(m_CurrentIndex + 1);
        }
    }

    protected void StepReverse(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!m_IsLoop && m_CurrentIndex == 0)
            {
                Complete();
                return;
            }
            Jump(m_CurrentIndex - 1);
        }
    }

    private void Complete()
    {
        IsComplete = true;
        if (IsPlaying)
        {
            IsPlaying = false;
            OnStop();
        }
    }

    /// <summary>Takes up the source's animation when its version differs (or always, forced): rebuilds and shows the frame.</summary>
    public void Pull(bool force)
    {
        string? source = SourceVersion;
        if (!force && string.Equals(source, m_Version, StringComparison.Ordinal)) return;
        int old = m_CurrentIndex;
        CurrentIndex = old;
        ElapsedTime = 0f;
        m_Version = source;
        if (!m_Locked) Build(force);
        Jump(m_CurrentIndex);
        if (m_CurrentIndex != old) OnJump();
    }

    public MeshAnimatorRenderMode DetectRenderMode() =>
        transform is Engine.Canvas.RectTransform ? MeshAnimatorRenderMode.Canvas : MeshAnimatorRenderMode.Default;

    /// <summary>
    /// Makes one layer child per layer of the animation: children named for a valid, free index are kept (forced:
    /// none), misnamed and surplus ones removed, missing ones made.
    /// </summary>
    protected void Build(bool force)
    {
        int count = Animation?.LayerCount ?? 0;
        // The slots are gathered in a borrowed array; the animator keeps a new one only when its layers changed.
        var rented = ScratchArrays<AbstractMeshAnimatorLayer?>.Rent(count);
        var slots = rented.AsSpan(0, count);
        slots.Clear();
        for (int c = transform.childCount - 1; c >= 0; c--)
        {
            var child = transform.GetChild(c);
            if (child == null) continue;
            var layer = child.GetComponent<AbstractMeshAnimatorLayer>();
            if (layer == null) continue;
            int i = AbstractMeshAnimatorLayer.NameToIndex(child.name);
            if (i < 0 || force || i >= count || slots[i] != null)
            {
                if (Application.isPlaying) Destroy(child.sceneObject);
                else DestroyImmediate(child.sceneObject);
            }
            else
            {
                slots[i] = layer;
            }
        }
        var mode = m_RenderMode == MeshAnimatorRenderMode.Auto ? DetectRenderMode() : m_RenderMode;
        bool canvas = mode == MeshAnimatorRenderMode.Canvas;
        // Canvas units are pixels of the art: a mesh unit (a metre) spans the animation's pixels per metre.
        int pixelsPerUnit = Math.Max(Animation?.PixelsPerMeter ?? 1, 1);
        for (int i = 0; i < count; i++)
        {
            slots[i] ??= canvas
                ? MeshAnimatorCanvasLayer.CreateLayer(transform, i, m_RaycastTarget)
                : MeshAnimatorLayer.CreateLayer(transform, i, FindDefaultMaterial());
            if (slots[i] is MeshAnimatorCanvasLayer { Renderer: { } graphic }) graphic.PixelsPerUnit = pixelsPerUnit;
        }
        // Kept in the array the animator has when it is of the right length (given room by PrepareLayers), so an
        // animator woken at its first play keeps its layers without making an array then.
        if (m_Layers is { } kept && kept.Length == count) slots.CopyTo(kept);
        else m_Layers = slots.ToArray();
        ScratchArrays<AbstractMeshAnimatorLayer?>.Return(rented, count);
        if (canvas && m_EnableCanvasOptimization) BuildCanvasOptimization();
        else RemoveCanvasOptimization();
    }

    /// <summary>
    /// Gives an animator that has not woken yet the room for one layer per layer of its animation, so that its
    /// waking (at its first play, for one kept on an inactive object) makes no array; its layers are found as it wakes.
    /// </summary>
    internal void PrepareLayers()
    {
        int count = Animation?.LayerCount ?? 0;
        // Stored layers that are none (an empty list in the scene's data) are no room: it is given all the same.
        if (count > 0 && m_Layers is not { Length: > 0 }) m_Layers = new AbstractMeshAnimatorLayer?[count];
    }

    /// <summary>A nested canvas of the animator's own (pixel-perfect off), with a ray caster when the layers take hits.</summary>
    protected void BuildCanvasOptimization()
    {
        var canvas = GetComponent<Engine.Canvas.Canvas>() ?? sceneObject.AddComponent<Engine.Canvas.Canvas>();
        canvas.overridePixelPerfect = true;
        canvas.pixelPerfect = false;
        var raycaster = GetComponent<Engine.Canvas.GraphicRaycaster>();
        if (m_RaycastTarget)
        {
            if (raycaster == null) sceneObject.AddComponent<Engine.Canvas.GraphicRaycaster>();
        }
        else if (raycaster != null)
        {
            Remove(raycaster);
        }
    }

    protected void RemoveCanvasOptimization()
    {
        if (GetComponent<Engine.Canvas.GraphicRaycaster>() is { } raycaster) Remove(raycaster);
        if (GetComponent<Engine.Canvas.Canvas>() is { } canvas) Remove(canvas);
    }

    private static void Remove(EngineObject target)
    {
        if (Application.isPlaying) Destroy(target);
        else DestroyImmediate(target);
    }

    /// <summary>The material of layer children made at run time: none; content that rebuilds supplies its own.</summary>
    protected virtual Material? FindDefaultMaterial() => null;

    protected void OnJump() => Notify(0);

    protected void OnPlay() => Notify(1);

    protected void OnStop() => Notify(2);

    private void Notify(int kind)
    {
        if (!Application.isPlaying) return;
        if (_observerLists.Count <= _notifyDepth) _observerLists.Add([]);
        var observers = _observerLists[_notifyDepth++];
        try
        {
            GetComponents(observers);
            foreach (var observer in observers)
            {
                if (observer is EngineObject o && !o.IsAlive()) continue;
                switch (kind)
                {
                    case 0: observer.OnMeshAnimatorJump(this); break;
                    case 1: observer.OnMeshAnimatorPlay(this); break;
                    default: observer.OnMeshAnimatorStop(this); break;
                }
            }
        }
        finally
        {
            observers.Clear();
            _notifyDepth--;
        }
    }
}
