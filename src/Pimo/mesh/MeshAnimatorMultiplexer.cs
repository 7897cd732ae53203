using Engine;
using PimoMesh.Internal;

namespace PimoMesh;

public enum MeshAnimatorMultiplexerEditMode { Animator = 0, Everything = 1 }

public enum MeshAnimatorMultiplexerState { Unknown = 0, Generate = 1, Ready = 2 }

/// <summary>
/// Keeps exactly one of the animators below its object active. Each animator is known by the names of the objects
/// from the multiplexer's child down to it, joined with "." ("Idle", "Vehicle.Wave"); playing, jumping or stopping
/// one through the multiplexer hides all the others, then stops them.
/// </summary>
public class MeshAnimatorMultiplexer : ScriptComponent
{
    public delegate void Block(MeshAnimator animator);

    [SerializeField] private MeshAnimator? m_Animator;
    [SerializeField] private MeshAnimatorMultiplexerEditMode m_EditMode;
    [SerializeField] private LayerMask m_LayerMask = -1;

    private MeshAnimator[] m_Animators = [];
    private Dictionary<string, MeshAnimator> m_AnimatorsByKey = new(StringComparer.Ordinal);
    private string[] m_Keys = [];
    private Dictionary<MeshAnimator, string> m_KeysByAnimator = [];

    public MeshAnimatorMultiplexerState State { get; private set; }

    /// <summary>The one active animator, or none.</summary>
    public MeshAnimator? Animator
    {
        get
        {
            if (m_Animator != null && !Contains(m_Animator)) m_Animator = null;
            return m_Animator != null ? m_Animator : null;
        }
    }

    public MeshAnimator[] Animators
    {
        get
        {
            Check();
            return m_Animators;
        }
    }

    public string[] Keys
    {
        get
        {
            Check();
            return m_Keys;
        }
    }

    protected IReadOnlyDictionary<string, MeshAnimator> AnimatorsByKey => m_AnimatorsByKey;

    protected IReadOnlyDictionary<MeshAnimator, string> KeysByAnimator => m_KeysByAnimator;

    /// <summary>While the app plays, hidden animators are really hidden; while authoring, <c>Everything</c> keeps them all visible.</summary>
    public MeshAnimatorMultiplexerEditMode EditMode
    {
        get => Application.isPlaying ? MeshAnimatorMultiplexerEditMode.Animator : m_EditMode;
        set => m_EditMode = value;
    }

    /// <summary>The object layers whose animators take part; a change makes the next use look for them again.</summary>
    public LayerMask LayerMask
    {
        get => m_LayerMask;
        set
        {
            if (value.value == m_LayerMask.value) return;
            m_LayerMask = value;
            State = MeshAnimatorMultiplexerState.Unknown;
        }
    }

    protected override void Awake() => Solo(Animator);

    public void Invalidate() => State = MeshAnimatorMultiplexerState.Unknown;

    protected void Check()
    {
        if (State == MeshAnimatorMultiplexerState.Unknown) Generate();
    }

    public bool Contains(MeshAnimator? animator)
    {
        Check();
        return animator != null && m_KeysByAnimator.ContainsKey(animator);
    }

    public bool Contains(string? key)
    {
        Check();
        return key != null && m_AnimatorsByKey.ContainsKey(key);
    }

    public MeshAnimator? GetAnimator(string? key)
    {
        Check();
        return key != null && m_AnimatorsByKey.TryGetValue(key, out var animator) && animator != null ? animator : null;
    }

    public string? GetKey(MeshAnimator? animator)
    {
        Check();
        return animator != null && m_KeysByAnimator.TryGetValue(animator, out var key) ? key : null;
    }

    /// <summary>Finds the animators below the object and keys them; two with one key fail with a duplicate-key error.</summary>
    protected void Generate()
    {
        State = MeshAnimatorMultiplexerState.Generate;
        var byKey = new Dictionary<string, MeshAnimator>(StringComparer.Ordinal);
        var byAnimator = new Dictionary<MeshAnimator, string>();
        var animators = new List<MeshAnimator>();
        var keys = new List<string>();
        foreach (var animator in GetComponentsInChildren<MeshAnimator>(true))
        {
            if (!m_LayerMask.Contains(animator)) continue;
            string? key = GenerateKey(animator);
            if (string.IsNullOrEmpty(key)) continue;
            if (!byKey.TryAdd(key, animator))
                throw new ArgumentException($"Two animators below {name} have the key \"{key}\".");
            byAnimator.Add(animator, key);
            // A member not yet woken wakes when it is first shown: it gets its layers' room now.
            animator.PrepareLayers();
            animators.Add(animator);
            keys.Add(key);
        }
        m_AnimatorsByKey = byKey;
        m_KeysByAnimator = byAnimator;
        m_Animators = animators.ToArray();
        m_Keys = keys.ToArray();
        State = MeshAnimatorMultiplexerState.Ready;
        Solo(m_Animator);
    }

    /// <summary>The dotted path of object names from the multiplexer's child down to the animator; none outside.</summary>
    protected string? GenerateKey(MeshAnimator? animator)
    {
        if (animator == null) return null;
        var node = animator.transform;
        if (node == transform) return null;
        var names = new List<string>();
        while (node != null && node != transform)
        {
            names.Add(node.name);
            node = node.parent;
        }
        if (node == null) return null;
        names.Reverse();
        return string.Join(".", names);
    }

    protected void Toggle(MeshAnimator? animator, bool on)
    {
        if (animator == null) return;
        bool active = !Application.isPlaying && m_EditMode == MeshAnimatorMultiplexerEditMode.Everything || on;
        animator.sceneObject.SetActive(active);
    }

    /// <summary>Hides every other animator and runs <paramref name="deactivate"/> on it, then shows the chosen one and runs <paramref name="activate"/>.</summary>
    protected void Apply(MeshAnimator? animator, Block? activate, Block? deactivate) => Apply(animator, activate, deactivate, Playback.None, 0);

    /// <summary>What the indexed calls do to the chosen animator, so that they need no closure of the index.</summary>
    private enum Playback { None, Jump, Play, Stop }

    private void Apply(MeshAnimator? animator, Block? activate, Block? deactivate, Playback playback, int index)
    {
        Check();
        if (animator != null && !m_KeysByAnimator.ContainsKey(animator)) animator = null;
        foreach (var other in m_Animators)
        {
            if (other == null || other == animator) continue;
            // Hidden first, so an animator that is stopped is no longer on the screen when its stop is heard.
            Toggle(other, false);
            deactivate?.Invoke(other);
        }
        if (animator != null)
        {
            Toggle(animator, true);
            activate?.Invoke(animator);
            switch (playback)
            {
                case Playback.Jump: animator.Jump(index); break;
                case Playback.Play: animator.Play(index); break;
                case Playback.Stop: animator.Stop(index); break;
            }
        }
        m_Animator = animator;
    }

    private static readonly Block StopOne = a => a.Stop();

    public void Jump(MeshAnimator? animator) => Apply(animator, a => a.Jump(), StopOne);

    public void Jump(MeshAnimator? animator, int index) => Apply(animator, null, StopOne, Playback.Jump, index);

    public void Play(MeshAnimator? animator) => Apply(animator, a => a.Play(), StopOne);

    public void Play(MeshAnimator? animator, int index) => Apply(animator, null, StopOne, Playback.Play, index);

    /// <summary>Shows only <paramref name="animator"/>, leaving every animator's playback as it was.</summary>
    public void Solo(MeshAnimator? animator) => Apply(animator, null, null);

    public void Stop(MeshAnimator? animator) => Apply(animator, a => a.Stop(), StopOne);

    public void Stop(MeshAnimator? animator, int index) => Apply(animator, null, StopOne, Playback.Stop, index);
}

/// <summary>Hands out its animators at random, each once a round, and never the same one twice in a row.</summary>
public class MeshAnimatorPool : ScriptComponent
{
    [SerializeField] private List<MeshAnimator?>? m_AllAnimators;

    private List<MeshAnimator?>? m_UnusedAnimators;

    // The list of the first round, with room for every animator, made when the animators are given: the first pick
    // fills it and makes no garbage.
    private List<MeshAnimator?>? m_FirstRound;

    public List<MeshAnimator?> AllAnimators
    {
        get => m_AllAnimators ??= [];
        set
        {
            m_AllAnimators = value;
            m_UnusedAnimators = null;
            m_FirstRound = new List<MeshAnimator?>(value?.Count ?? 0);
        }
    }

    /// <summary>The animators not handed out yet this round; a new round starts when it runs empty.</summary>
    public List<MeshAnimator?> UnusedAnimators
    {
        get
        {
            // A new round refills the same list, so the rounds make no garbage.
            if (m_UnusedAnimators == null)
            {
                m_UnusedAnimators = m_FirstRound ?? new List<MeshAnimator?>(AllAnimators.Count);
                m_FirstRound = null;
                m_UnusedAnimators.Clear();
                m_UnusedAnimators.AddRange(AllAnimators);
            }
            else if (m_UnusedAnimators.Count == 0) m_UnusedAnimators.AddRange(AllAnimators);
            return m_UnusedAnimators;
        }
        set => m_UnusedAnimators = value;
    }

    public MeshAnimator? NextAnimator
    {
        get
        {
            if (AllAnimators.Count == 0) return null;
            var unused = UnusedAnimators;
            if (unused.Count == 1)
            {
                var last = unused[0];
                unused.Clear();
                var refill = UnusedAnimators;
                refill.Remove(last);
                return last;
            }
            int index = Engine.Random.Range(0, unused.Count);
            var taken = unused[index];
            unused.RemoveAt(index);
            return taken;
        }
    }
}
