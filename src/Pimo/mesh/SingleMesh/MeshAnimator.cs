using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using PimoAudio;

namespace PimoEngine;

/// <summary>What a <see cref="MeshAnimator"/> tells its one delegate.</summary>
public interface IMeshAnimatorDelegate
{
    /// <summary>A frame was shown while playing (also the frame shown when playing starts).</summary>
    void OnMeshAnimatorFrame(MeshAnimator animator);

    void OnMeshAnimatorPlay(MeshAnimator animator);

    void OnMeshAnimatorStop(MeshAnimator animator);
}

/// <summary>The stock delegate: plays the sounds bound to each frame shown, placed under its own object.</summary>
public class MeshAnimatorDelegate : ScriptComponent, IMeshAnimatorDelegate
{
    public virtual void OnMeshAnimatorFrame(MeshAnimator animator)
    {
        var audio = animator.Animation?.Audio;
        if (audio == null) return;
        var clips = audio.GetAudioClips(animator.CurrentIndex);
        if (clips == null || clips.Length == 0) return;
        var manager = AudioManager.Instance;
        if (manager == null) return;
        foreach (var clip in clips) manager.Play(clip, transform);
    }

    public virtual void OnMeshAnimatorPlay(MeshAnimator animator)
    {
    }

    public virtual void OnMeshAnimatorStop(MeshAnimator animator)
    {
    }
}

/// <summary>
/// Plays a <see cref="MeshAnimationAsset"/> through the mesh filter and renderer of its own object: one mesh per frame,
/// a set number of passes (<see cref="Loop"/>: −1 forever, 0 once, n for n + 1 passes), optionally loaded on demand by
/// GUID through the <see cref="MeshLoader"/>. A hidden animator (its renderer disabled) stands still.
/// </summary>
[RequireComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public class MeshAnimator : ScriptComponent
{
    [SerializeField] private MeshAnimationAsset? _animationAsset;
    [SerializeField] private string? _animationAssetPath;
    [SerializeField] private string? _animationAssetGuid;
    [SerializeField] private bool _autoPlay;
    [SerializeField] private int _defaultFrame;
    [SerializeField] private EngineObject? _delegate;
    [SerializeField] private bool _isAsync;
    [SerializeField] private int _loop;

    private static Material? s_defaultMaterial;

    static MeshAnimator() => EngineRuntime.RegisterReset(static () => s_defaultMaterial = null);
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private MeshAnimationAsset? _animation;

    /// <summary>The material of renderers that come without one: vertex colours, made once, never saved.</summary>
    public static Material? DefaultMaterial
    {
        get
        {
            if (s_defaultMaterial.IsAlive()) return s_defaultMaterial;
            var shader = Shader.Find(Shader.Names.VertexColorOpaque);
            if (shader == null) return null;
            s_defaultMaterial = new Material(shader) { name = "Default", hideFlags = HideFlags.HideAndDontSave };
            return s_defaultMaterial;
        }
    }

    public float AccumulatedTime { get; set; }

    /// <summary>The asset in use: the stored one once adopted, or the one loaded on demand.</summary>
    public MeshAnimationAsset? Animation
    {
        get => _animation != null ? _animation : null;
        set => _animation = value;
    }

    public MeshAnimationAsset? AnimationAsset { get => _animationAsset; set => _animationAsset = value; }

    public string? AnimationAssetPath { get => _animationAssetPath; set => _animationAssetPath = value; }

    public string? AnimationAssetGuid { get => _animationAssetGuid; set => _animationAssetGuid = value; }

    public bool AutoPlay { get => _autoPlay; set => _autoPlay = value; }

    /// <summary>Counts frames over all passes; <see cref="CurrentIndex"/> is the mesh it shows.</summary>
    public int CurrentFrame { get; set; }

    public int DefaultFrame { get => _defaultFrame; set => _defaultFrame = value; }

    /// <summary>The delegate: the stored object when it implements <see cref="IMeshAnimatorDelegate"/>.</summary>
    public IMeshAnimatorDelegate? Delegate
    {
        get => _delegate.IsAlive() ? _delegate as IMeshAnimatorDelegate : null;
        set => _delegate = value as EngineObject;
    }

    public bool IsAsync { get => _isAsync; set => _isAsync = value; }

    public bool IsComplete { get; set; }

    public bool IsPlaying { get; set; }

    /// <summary>−1 repeats forever, 0 plays once, n ≥ 1 plays n + 1 passes; anything below −1 is stored as −1.</summary>
    public int Loop { get => _loop; set => _loop = Math.Max(value, -1); }

    /// <summary>The shared load of <see cref="AnimationAssetGuid"/>, held while this animator needs it.</summary>
    public MeshLoadOperation? LoadOperation { get; set; }

    public bool IsLoading { get; set; }

    public MeshAnimatorCropMediator? CropMediator { get; set; }

    public MeshFilter? MeshFilter => _meshFilter != null ? _meshFilter : _meshFilter = GetComponent<MeshFilter>();

    public MeshRenderer? MeshRenderer => _meshRenderer != null ? _meshRenderer : _meshRenderer = GetComponent<MeshRenderer>();

    /// <summary>The renderer's world bounds.</summary>
    public Bounds Bounds => MeshRenderer is { } renderer ? renderer.bounds : new Bounds(transform.position, Vector3.zero);

    public bool IsLoaded => Animation is { Meshes.Length: > 0 };

    private int MeshCount => Animation?.Meshes?.Length ?? 0;

    public int CurrentIndex => IsLoaded ? CurrentFrame % MeshCount : 0;

    public int LastIndex => IsLoaded ? MeshCount - 1 : 0;

    /// <summary>The last frame over all passes: the last mesh when playing once or forever.</summary>
    public int LastFrame
    {
        get
        {
            if (!IsLoaded) return 0;
            int n = MeshCount;
            return _loop < 1 ? n - 1 : n * (_loop + 1) - 1;
        }
    }

    /// <summary>Seconds of one pass; −1 without an animation.</summary>
    public float Duration => Animation is { } animation ? animation.Duration : -1f;

    /// <summary>How far through the pass, 0 to 1; 0 when the animation has no length.</summary>
    public float Progress
    {
        get
        {
            var animation = Animation;
            if (animation == null || !(animation.Duration > 0f)) return 0f;
            int last = LastIndex;
            float index = last > 0 ? (float)CurrentIndex / last : 0f;
            return Math.Clamp(index + AccumulatedTime / animation.Duration, 0f, 1f);
        }
    }

    /// <summary>The mesh asset of the frame shown; none when not loaded.</summary>
    public MeshAsset? SharedMesh => IsLoaded ? Animation!.Meshes![CurrentIndex] : null;

    /// <summary>The animation's crop box in the world, recomputed only after the crop or the transform changed.</summary>
    public Bounds Crop => (CropMediator ??= new MeshAnimatorCropMediator(this)).Update();

    protected override void Awake()
    {
        var renderer = MeshRenderer;
        if (renderer != null && renderer.sharedMaterial == null) renderer.sharedMaterial = DefaultMaterial;
        if (Delegate == null)
        {
            foreach (var component in GetComponents<Component>())
            {
                if (component is IMeshAnimatorDelegate)
                {
                    _delegate = component;
                    break;
                }
            }
        }
        if (Animation == null && _animationAsset != null)
        {
            Animation = _animationAsset;
            _animationAsset.Path = _animationAssetPath;
        }
        Jump(_defaultFrame);
    }

    protected override void Start()
    {
        if (_autoPlay) Play();
    }

    protected override void Update()
    {
        if (Application.isPlaying) Step(Time.deltaTime);
    }

    /// <summary>
    /// The frame kept within the animation: up to the last frame, or wrapped into one pass when repeating forever; never
    /// below 0, so no frame number can point before the first mesh.
    /// </summary>
    private int ClampFrame(int frame)
    {
        if (!IsLoaded) return 0;
        if (frame < 0) frame = 0;
        return _loop >= 0 ? Math.Min(frame, LastFrame) : frame % MeshCount;
    }

    private void Show()
    {
        if (MeshFilter is { } filter) filter.sharedMesh = SharedMesh;
    }

    /// <summary>Shows the frame at once; the delegate is not told.</summary>
    public void Jump(int frame)
    {
        if (Animation == null)
        {
            if (MeshFilter is { } filter) filter.sharedMesh = null;
            return;
        }
        AccumulatedTime = 0f;
        CurrentFrame = ClampFrame(frame);
        Show();
    }

    /// <summary>Plays from the frame shown, or from the start once the last frame was reached.</summary>
    public void Play()
    {
        if (!Application.isPlaying || IsPlaying) return;
        IsComplete = false;
        AccumulatedTime = 0f;
        IsPlaying = true;
        Jump(CurrentFrame == LastFrame ? 0 : CurrentFrame);
        var target = Delegate;
        if (target == null) return;
        target.OnMeshAnimatorPlay(this);
        target.OnMeshAnimatorFrame(this);
    }

    public void Play(int frame)
    {
        Jump(frame);
        Play();
    }

    public void Stop()
    {
        if (!Application.isPlaying || !IsPlaying) return;
        IsPlaying = false;
        AccumulatedTime = 0f;
        Delegate?.OnMeshAnimatorStop(this);
    }

    public void Stop(int frame)
    {
        Stop();
        Jump(frame);
    }

    private void Step(float time)
    {
        var renderer = MeshRenderer;
        float interval = Animation?.Interval ?? 0f;
        // Without a length there is no next frame to reach: the frame shown stays (no division by a zero interval).
        if (!IsPlaying || !IsLoaded || MeshCount == 1 || renderer == null || !renderer.enabled || !(interval > 0f))
        {
            AccumulatedTime = 0f;
            return;
        }
        AccumulatedTime += time;
        int steps = (int)MathF.Floor(AccumulatedTime / interval);
        for (int i = 0; i < steps; i++)
        {
            if (_loop >= 0 && CurrentFrame == LastFrame)
            {
                IsComplete = true;
                Stop();
                return;
            }
            CurrentFrame = ClampFrame(CurrentFrame + 1);
            Show();
            Delegate?.OnMeshAnimatorFrame(this);
            // The delegate may have stopped or changed the animator.
            if (!IsPlaying || !IsLoaded) return;
        }
        AccumulatedTime -= interval * steps;
    }

    public Coroutine? Load() => Load(0);

    /// <summary>
    /// Asks the mesh loader for <see cref="AnimationAssetGuid"/> (raising its priority and making it the latest
    /// request) and gives the routine to wait on; nothing when not loading on demand, already loaded or without a GUID.
    /// The frame shown changes with the next jump, play or step after the load.
    /// </summary>
    public Coroutine? Load(int priority)
    {
        var loader = MeshLoader.Instance;
        if (loader == null || !_isAsync || IsLoaded || string.IsNullOrEmpty(_animationAssetGuid)) return null;
        var operation = loader.Load(_animationAssetGuid, priority);
        LoadOperation ??= operation;
        if (!IsLoading)
        {
            IsLoading = true;
            // On the loader, which is always active: a load asked for by a hidden animator still completes.
            loader.StartCoroutine(LoadRoutine(LoadOperation));
        }
        return LoadOperation.Wait();
    }

    private IEnumerator LoadRoutine(MeshLoadOperation operation)
    {
        while (operation.State is MeshLoadOperationState.Unknown or MeshLoadOperationState.Running) yield return null;
        // Unloaded meanwhile: a later load owns the state now.
        if (!ReferenceEquals(LoadOperation, operation)) yield break;
        Animation = operation.Asset;
        IsLoading = false;
    }

    /// <summary>Lets go of an animation loaded on demand, so the loader can free it once no other animator holds it.</summary>
    public void Unload()
    {
        if (!_isAsync) return;
        Animation = null;
        if (MeshFilter is { } filter) filter.sharedMesh = null;
        LoadOperation = null;
        IsLoading = false;
    }
}

/// <summary>
/// Maps the crop box of an animator's animation into a flat world-space box, and computes it again only when the
/// crop or the animator's transform has changed since.
/// </summary>
public sealed class MeshAnimatorCropMediator
{
    public MeshAnimatorCropMediator(MeshAnimator? animator)
    {
        Animator = animator;
        Transform = animator != null ? animator.transform : null;
        Invalidate();
    }

    public MeshAnimator? Animator { get; set; }

    public Transform? Transform { get; set; }

    /// <summary>The animation crop the last result was made from.</summary>
    public Bounds AnimationCrop { get; set; }

    /// <summary>The last result.</summary>
    public Bounds AnimatorCrop { get; set; }

    /// <summary>The transform's local-to-world matrix the last result was made with.</summary>
    public Matrix4x4 AnimatorMatrix { get; set; }

    public MeshAnimationAsset? Animation => Animator != null ? Animator.Animation : null;

    public bool IsValid =>
        Animation is { } animation && Transform != null
        && animation.Crop == AnimationCrop && Transform.localToWorldMatrix == AnimatorMatrix;

    public void Invalidate()
    {
        AnimationCrop = new Bounds(Vector3.zero, Vector3.zero);
        AnimatorCrop = new Bounds(Vector3.zero, Vector3.zero);
        AnimatorMatrix = Matrix4x4.identity;
    }

    public Bounds Update()
    {
        if (IsValid) return AnimatorCrop;
        Invalidate();
        var animation = Animation;
        var transform = Transform;
        if (animation == null || transform == null) return AnimatorCrop;
        var crop = animation.Crop;
        Vector3 c = crop.center, e = crop.extents;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = -float.MaxValue, maxY = -float.MaxValue;
        Span<Vector3> corners =
        [
            new(c.x - e.x, c.y + e.y, 0f), new(c.x + e.x, c.y + e.y, 0f),
            new(c.x + e.x, c.y - e.y, 0f), new(c.x - e.x, c.y - e.y, 0f),
        ];
        foreach (var corner in corners)
        {
            var p = transform.TransformPoint(corner);
            minX = Math.Min(minX, p.x);
            minY = Math.Min(minY, p.y);
            maxX = Math.Max(maxX, p.x);
            maxY = Math.Max(maxY, p.y);
        }
        float z = transform.position.z;
        var box = new Bounds();
        box.SetMinMax(new Vector3(minX, minY, z), new Vector3(maxX, maxY, z));
        AnimationCrop = crop;
        AnimatorCrop = box;
        AnimatorMatrix = transform.localToWorldMatrix;
        return AnimatorCrop;
    }
}
