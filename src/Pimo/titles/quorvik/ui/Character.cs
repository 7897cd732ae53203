using Engine;
using Engine.Rendering;
using PimoMesh;
using PimoTouch;

namespace Quorvik.UI;

/// <summary>
/// The animated character of the title's menus: it walks in, idles, reacts when touched or left alone, grows bored,
/// falls asleep, and walks out after the child's choice (<see cref="Goodbye"/>). Its animations are the mesh
/// animators of a multiplexer below it, keyed "In", "Out", "Idle", "Bored", "Sleep" and the reactions "Smile",
/// "Wave" and "Wink".
/// </summary>
public class Character : ScriptComponent, ISingleTouchObserver
{
    public enum CharacterState
    {
        Unknown = 0,
        In = 1,
        Out = 2,
        Idle = 3,
        Bored = 4,
        Sleep = 5,
        React = 6,
    }

    public const int TouchPriority = 999;

    /// <summary>Seconds without a touch, and in Idle, before the character does something by itself.</summary>
    public const float IdleDelay = 3f;

    /// <summary>Seconds after boredom within which the next idle check sends the character to sleep.</summary>
    public const float SleepWindow = 10f;

    public static readonly string[] ReactionKeys = ["Smile", "Wave", "Wink"];

    [SerializeField] private CharacterState m_State;

    private MeshAnimatorMultiplexer? m_Mux;
    private MeshAnimatorPool? m_ReactionPool;
    private Transform? m_Transform;
    private bool _registered;

    /// <summary>The enabled character of the loaded scenes (the menu's); none when it has gone.</summary>
    public static Character? Current => SceneRoots.FindBelow<Character>();

    public float StateStartTime { get; set; }

    public int IdleReactionCount { get; set; }

    public float LastBoredTime { get; set; }

    public float LastTouchTime { get; set; }

    /// <summary>What to do once the walk-out is over; called once.</summary>
    public Action? OnOutComplete { get; set; }

    public virtual bool CanReact => m_State is CharacterState.Idle or CharacterState.Bored or CharacterState.Sleep or CharacterState.React;

    public virtual MeshAnimatorMultiplexer? Mux => m_Mux != null ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>(true);

    public virtual CharacterState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            var old = m_State;
            OnStateWillChange(old, value);
            m_State = value;
            StateStartTime = Time.time;
            OnStateDidChange(old, value);
        }
    }

    public virtual float StateTime => Time.time - StateStartTime;

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>The reaction animations, handed out at random, each once a round.</summary>
    public MeshAnimatorPool ReactionPool
    {
        get
        {
            if (m_ReactionPool != null) return m_ReactionPool;
            m_ReactionPool = sceneObject.AddComponent<MeshAnimatorPool>();
            var reactions = new List<MeshAnimator?>();
            foreach (var key in ReactionKeys)
            {
                if (Mux?.GetAnimator(key) is { } animator) reactions.Add(animator);
            }
            m_ReactionPool.AllAnimators = reactions;
            return m_ReactionPool;
        }
    }

    /// <summary>
    /// The current character waves goodbye and then calls <paramref name="onOutComplete"/>; without a character the
    /// callback runs at once. The callback comes once the walk-out ends, however it ends: completed, stopped, or the
    /// character gone; a character that has already walked out calls back at once.
    /// </summary>
    public static void Goodbye(Action? onOutComplete)
    {
        if (Current is not { } character)
        {
            onOutComplete?.Invoke();
            return;
        }
        character.OnOutComplete = onOutComplete;
        if (character.State == CharacterState.Out)
        {
            if (character.GetAnimator(CharacterState.Out) is not { IsPlaying: true }) character.FinishOut();
            return;
        }
        character.State = CharacterState.Out;
    }

    /// <summary>The current character reacts, when it can.</summary>
    public static void React()
    {
        if (Current is { CanReact: true } character) character.State = CharacterState.React;
    }

    public virtual bool OnTouchBegan(PimoTouch.Touch touch)
    {
        LastTouchTime = Time.time;
        if (HitTest(touch) && CanReact) State = CharacterState.React;
        if (m_State is CharacterState.Bored or CharacterState.Sleep) State = CharacterState.Idle;
        return true;
    }

    public virtual void OnTouchMoved(PimoTouch.Touch touch) => LastTouchTime = Time.time;

    public virtual void OnTouchEnded(PimoTouch.Touch touch) { }

    public virtual void OnTouchCancelled(PimoTouch.Touch touch) { }

    protected override void Start()
    {
        if (Mux is { } mux)
        {
            foreach (var animator in mux.Animators)
            {
                var observer = animator.sceneObject.AddComponent<MeshAnimatorObserver>();
                observer.StopDelegate = OnMeshAnimatorStop;
            }
        }
        else
        {
            Debug.LogWarning($"Character {name}: no animations below it (a MeshAnimatorMultiplexer); it shows nothing.");
        }
        if (m_State == CharacterState.Unknown) State = CharacterState.In;
    }

    protected override void OnEnable()
    {
        if (Application.isPlaying && !_registered && TouchDispatcher.Instance is { } dispatcher)
        {
            dispatcher.Add(this, TouchPriority, false);
            _registered = true;
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            TouchDispatcher.Existing?.Remove(this);
            _registered = false;
        }
        // A walk-out that can no longer finish still lets the menu go on.
        if (m_State == CharacterState.Out) FinishOut();
    }

    protected override void Update() => UpdateIdle();

    /// <summary>The animator of a state: the multiplexer's by key, the reaction pool's next for React, none for Unknown.</summary>
    public virtual MeshAnimator? GetAnimator(CharacterState state) => state switch
    {
        CharacterState.React => ReactionPool.NextAnimator,
        CharacterState.Unknown => null,
        _ => Mux?.GetAnimator(state.ToString()),
    };

    /// <summary>Where an animation stopped: In leads to a reaction, Out to the goodbye callback, the rest back to Idle.</summary>
    public virtual void OnMeshAnimatorStop(MeshAnimator animator)
    {
        if (m_State == CharacterState.Out)
        {
            // Stopped before its end or completed: either way the walk-out is over.
            // (The others, stopped as the walk-out starts, do not count.)
            if (animator == Mux?.GetAnimator(nameof(CharacterState.Out))) FinishOut();
            return;
        }
        if (!animator.IsComplete) return;
        State = m_State == CharacterState.In ? CharacterState.React : CharacterState.Idle;
    }

    public virtual void OnStateWillChange(CharacterState oldState, CharacterState newState)
    {
        if (oldState == CharacterState.Bored) LastBoredTime = Time.time;
    }

    public virtual void OnStateDidChange(CharacterState oldState, CharacterState newState)
    {
        var animator = GetAnimator(newState);
        if (animator != null) Mux!.Play(animator, 0);
        else if (newState == CharacterState.Out) FinishOut();
    }

    /// <summary>Left alone in Idle, the character shows its reactions, then grows bored, then falls asleep.</summary>
    public virtual void UpdateIdle()
    {
        if (m_State != CharacterState.Idle) return;
        float now = Time.time;
        if (now - LastTouchTime <= IdleDelay || now - StateStartTime <= IdleDelay) return;
        if (IdleReactionCount < ReactionKeys.Length)
        {
            State = CharacterState.React;
            IdleReactionCount++;
        }
        else if (now - LastBoredTime < SleepWindow)
        {
            State = CharacterState.Sleep;
            IdleReactionCount = 0;
        }
        else
        {
            State = CharacterState.Bored;
        }
    }

    /// <summary>Whether the touch lies within the x and y extent of the current animation, seen through the main camera.</summary>
    public virtual bool HitTest(PimoTouch.Touch touch)
    {
        if (Camera.main is not { } camera || Mux?.Animator is not { } animator) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, -camera.transform.position.z));
        var bounds = animator.Bounds;
        return world.x >= bounds.min.x && world.x <= bounds.max.x && world.y >= bounds.min.y && world.y <= bounds.max.y;
    }

    private void FinishOut()
    {
        var callback = OnOutComplete;
        OnOutComplete = null;
        callback?.Invoke();
    }
}
