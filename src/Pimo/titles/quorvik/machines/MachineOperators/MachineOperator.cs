using Engine;
using PimoMesh;
using PimoUtils;

namespace Quorvik.Machines.MachineOperators;

/// <summary>
/// The character at a machine's controls: waves when the truck arrives, works the levers while the child holds the
/// machine, gets bored and falls asleep when left alone, reacts happily (at most every 8 s) when dirt lands in the
/// truck and waves goodbye. Each state plays one clip of the multiplexer below it; a clip may have "In", "Loop" and
/// "Out" companions that play around it.
/// </summary>
public class MachineOperator : ScriptComponent
{
    public const string IdleAnimation = "Idle";
    public const string WorkingAnimation = "WorkingMachineLoop";
    public const string MissingStateWarning = "Missing state in map ";

    /// <summary>Seconds in <see cref="MachineOperatorState.Idle"/> before boredom or sleep may follow.</summary>
    public const float IdleSettleTime = 2f;

    public const float BoredAfter = 7f;
    public const float SleepAfter = 10f;

    /// <summary>Seconds between two unforced positive reactions.</summary>
    public const float PositiveReactionInterval = 8f;

    private static readonly MachineOperatorState[] PositiveReactions =
        [MachineOperatorState.Giggle, MachineOperatorState.Vocalize, MachineOperatorState.VocalizeAlt];

    private static readonly (MachineOperatorState State, string Animator)[] StateAnimators =
    [
        (MachineOperatorState.Idle, IdleAnimation),
        (MachineOperatorState.Working, WorkingAnimation),
        (MachineOperatorState.WorkOnce, "SingleLeverPull"),
        (MachineOperatorState.Bored, "Bored"),
        (MachineOperatorState.Sleeping, "SleepIn"),
        (MachineOperatorState.Wave, "Wave"),
        (MachineOperatorState.Giggle, "Giggle"),
        (MachineOperatorState.Vocalize, "Vocalize"),
        (MachineOperatorState.VocalizeAlt, "VocalizeAlt"),
        (MachineOperatorState.Whoa, "Whoa"),
    ];

    private MachineOperatorState m_State;
    private MeshAnimatorMultiplexer? m_Mux;
    private Dictionary<MachineOperatorState, MeshAnimator>? m_StateAnimatorMap;
    /// <summary>Each clip's way in, loop and way out, found once at the start so that a change of clip makes no names.</summary>
    private Dictionary<MeshAnimator, (MeshAnimator? In, MeshAnimator? Loop, MeshAnimator? Out)>? m_Companions;
    // Made with the component and shuffled at its first use, as it always was: the first reaction in play makes
    // nothing, and the random draws fall where they did.
    private readonly RandomArrayIndex _positiveReactionIndex = RandomArrayIndex.InOrder(PositiveReactions.Length);
    private bool _positiveReactionsShuffled;
    private IOperatedMachine? _machine;

    /// <summary>The operator of the loaded scenes (the active machine's), while it is enabled.</summary>
    public static MachineOperator? Current => SceneRoots.FindBelow<MachineOperator>();

    public float StateStartTime { get; private set; }

    public float StateTime => Time.time - StateStartTime;

    /// <summary>How long the machine has been left alone.</summary>
    public float IdleTime { get; set; }

    public float NextPositiveReactionAllowed { get; set; }

    public RandomArrayIndex RandomPositiveReactionIndex
    {
        get
        {
            if (!_positiveReactionsShuffled)
            {
                _positiveReactionsShuffled = true;
                _positiveReactionIndex.Shuffle();
            }
            return _positiveReactionIndex;
        }
    }

    public MeshAnimatorMultiplexer? Mux => m_Mux != null ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>(true);

    /// <summary>The machine the operator sits in, while the truck is parked at it; none otherwise.</summary>
    public IOperatedMachine? Machine
    {
        get
        {
            if (_machine is EngineObject o && !o.IsAlive()) _machine = null;
            _machine ??= GetComponentInParent<IOperatedMachine>();
            return _machine is { IsActive: true } machine ? machine : null;
        }
    }

    public bool IsIdle => m_State == MachineOperatorState.Idle;

    public bool IsSleeping => m_State == MachineOperatorState.Sleeping;

    public MachineOperatorState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            m_State = value;
            StateStartTime = Time.time;
            var current = Mux?.Animator;
            var outro = current != null ? Companion(current, "Out") : null;
            if (outro != null)
            {
                // Leaving a clip with a way out: the way out plays first (once, even when the state changes again
                // meanwhile), and the new state's clip follows it.
                if (outro != current || !outro.IsPlaying) Mux!.Play(outro, 0);
            }
            else PlayStateAnimation(value);
            if (value is MachineOperatorState.Working or MachineOperatorState.WorkOnce or MachineOperatorState.Wave
                or MachineOperatorState.Giggle or MachineOperatorState.Vocalize or MachineOperatorState.VocalizeAlt
                or MachineOperatorState.Whoa)
                IdleTime = 0f;
        }
    }

    public static void Goodbye() => SetCurrent(MachineOperatorState.Wave);

    public static void Wave() => SetCurrent(MachineOperatorState.Wave);

    public static void MoveLever() => SetCurrent(MachineOperatorState.WorkOnce);

    public static void Whoa() => SetCurrent(MachineOperatorState.Whoa);

    public static void Giggle() => SetCurrent(MachineOperatorState.Giggle);

    public static void Vocalize() => SetCurrent(MachineOperatorState.Vocalize);

    /// <summary>The current operator's next positive reaction; unforced ones come at most every 8 s.</summary>
    public static void PositiveReaction(bool force) => Current?.ReactPositively(force);

    private static void SetCurrent(MachineOperatorState state)
    {
        if (Current is { } current) current.State = state;
    }

    public void ReactPositively(bool force)
    {
        if (!force && Time.time <= NextPositiveReactionAllowed) return;
        var reaction = PositiveReactions[RandomPositiveReactionIndex.Advance()];
        if (reaction == m_State) return;
        State = reaction;
        NextPositiveReactionAllowed = Time.time + PositiveReactionInterval;
    }

    /// <summary>The clip's name without a trailing "In", else "Out", else "Loop".</summary>
    public static string RootName(string name)
    {
        foreach (var suffix in (ReadOnlySpan<string>)["In", "Out", "Loop"])
        {
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal)) return name[..^suffix.Length];
        }
        return name;
    }

    private MeshAnimator? Companion(MeshAnimator animator, string suffix)
    {
        if (m_Companions != null && m_Companions.TryGetValue(animator, out var known))
            return suffix switch { "In" => known.In, "Loop" => known.Loop, "Out" => known.Out, _ => FindCompanion(animator, suffix) };
        return FindCompanion(animator, suffix);
    }

    private MeshAnimator? FindCompanion(MeshAnimator animator, string suffix)
    {
        var key = Mux?.GetKey(animator) ?? animator.sceneObject.name;
        return Mux?.GetAnimator(RootName(key) + suffix);
    }

    private Dictionary<MachineOperatorState, MeshAnimator> StateAnimatorMap
    {
        get
        {
            if (m_StateAnimatorMap != null) return m_StateAnimatorMap;
            m_StateAnimatorMap = [];
            foreach (var (state, name) in StateAnimators)
            {
                if (Mux?.GetAnimator(name) is { } animator) m_StateAnimatorMap[state] = animator;
            }
            return m_StateAnimatorMap;
        }
    }

    private void PlayStateAnimation(MachineOperatorState state)
    {
        if (!StateAnimatorMap.TryGetValue(state, out var animator))
        {
            Debug.LogWarning(MissingStateWarning + state);
            return;
        }
        if (Mux!.Animator == animator && animator.IsPlaying) return;
        Mux.Play(animator, 0);
    }

    protected override void Start()
    {
        if (Mux is not { } mux) return;
        var companions = new Dictionary<MeshAnimator, (MeshAnimator? In, MeshAnimator? Loop, MeshAnimator? Out)>();
        foreach (var animator in mux.Animators)
        {
            var observer = animator.GetComponent<MeshAnimatorObserver>() ?? animator.sceneObject.AddComponent<MeshAnimatorObserver>();
            observer.StopDelegate = OnAnimatorStopped;
            companions[animator] = (FindCompanion(animator, "In"), FindCompanion(animator, "Loop"), FindCompanion(animator, "Out"));
        }
        m_Companions = companions;
        _ = StateAnimatorMap;
    }

    protected override void Update()
    {
        var machine = Machine;
        if (machine == null || machine.IsGrabbed) IdleTime = 0f;
        else IdleTime += Time.deltaTime;
        var grabbed = machine != null && machine.IsGrabbed;
        switch (m_State)
        {
            case MachineOperatorState.Unknown:
                if (machine != null) State = MachineOperatorState.Wave;
                break;
            case MachineOperatorState.Idle:
                if (grabbed) State = MachineOperatorState.Working;
                else if (StateTime > IdleSettleTime)
                {
                    if (IdleTime > SleepAfter) State = MachineOperatorState.Sleeping;
                    else if (IdleTime > BoredAfter) State = MachineOperatorState.Bored;
                }
                break;
            case MachineOperatorState.Working:
                if (machine != null && !grabbed) State = MachineOperatorState.Idle;
                break;
            case MachineOperatorState.Bored:
            case MachineOperatorState.Sleeping:
                if (grabbed) State = MachineOperatorState.Working;
                break;
        }
    }

    /// <summary>Chains the clips: an "In" goes on into its "Loop"; a finished "Out" or one-shot settles the character.</summary>
    private void OnAnimatorStopped(MeshAnimator animator)
    {
        if (!animator.IsComplete || Mux is not { } mux) return;
        var intro = Companion(animator, "In");
        var loop = Companion(animator, "Loop");
        var outro = Companion(animator, "Out");
        if (animator == intro && loop != null)
        {
            mux.Play(loop, 0);
            return;
        }
        if (animator == outro)
        {
            // The state entered while the way out played (a goodbye wave that woke a sleeper) plays now.
            if (m_State is not (MachineOperatorState.Idle or MachineOperatorState.Working)
                && StateAnimatorMap.TryGetValue(m_State, out var pending) && pending != animator)
            {
                mux.Play(pending, 0);
                return;
            }
            mux.Play(mux.GetAnimator(m_State == MachineOperatorState.Working ? WorkingAnimation : IdleAnimation), 0);
        }
        if (m_State == MachineOperatorState.Working) PlayStateAnimation(MachineOperatorState.Working);
        else State = MachineOperatorState.Idle;
    }
}
