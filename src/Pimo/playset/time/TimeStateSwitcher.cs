#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Effects.Color;
using EngineColor = Engine.Color;
using RendererComponent = Engine.Rendering.Renderer;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Time;

/// <summary>Sets the time when the child taps its body (a drag and let go does nothing).</summary>
public class TimeStateSwitcher : ScriptComponent
{
    [SerializeField] public TimeState TimeState;
    [SerializeField] public Grabbable? Grabbable;

    private Action<Grabbable, Touch>? _onRelease;
    private Grabbable? _subscribed;

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Grabbable == null) return;
        _onRelease ??= (_, touch) =>
        {
            if (touch.IsTap) TimeStateManager.Of(this)?.SetTime(TimeState);
        };
        Grabbable.OnRelease += _onRelease;
        _subscribed = Grabbable;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is { } g && _onRelease != null) g.OnRelease -= _onRelease;
        _subscribed = null;
    }
}

/// <summary>A marker for a time of day: where the mover takes its body then.</summary>
[Serializable]
public sealed class TimeStateMoveTarget
{
    [SerializeField] public TimeState TimeState;
    [SerializeField] public Transform? TargetTransform;
}

/// <summary>Springs a body to the marker of the current time of day, then puts it exactly there.</summary>
public class TimeStateMover : TimeStateFollower
{
    [SerializeField] public Moveable? Moveable;
    [SerializeField] public List<TimeStateMoveTarget> Targets = new();
    [SerializeField] public float Response;
    [SerializeField] public float Damping;

    public TimeStateMoveTarget? MoveTarget { get; private set; }

    protected override bool ChooseGoal(TimeState state)
    {
        for (int i = Targets.Count - 1; i >= 0; i--)
        {
            if (Targets[i].TimeState != state) continue;
            MoveTarget = Targets[i];
            break;
        }
        return true;
    }

    protected override IEnumerator Follow()
    {
        Vector2 velocity = Vector2.zero;
        for (int step = 0; ; step++)
        {
            if (Moveable == null || MoveTarget?.TargetTransform is not { } marker || marker == null) yield break;
            Vector3 m = marker.position;
            Vector2 delta = new Vector2(m.x, m.y) - Moveable.Position;
            velocity += Response * delta;
            Moveable.Position += velocity;
            velocity *= Damping;
            if (step > 0 && delta.sqrMagnitude <= 1e-5f && velocity.sqrMagnitude <= 1e-5f)
            {
                Moveable.Position = new Vector2(m.x, m.y);
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>Eases a tint in at its time of day and out at the other, with a damped spring that settles on the goal.</summary>
public class TimeStateColorer : TimeStateFollower
{
    [SerializeField] public MaterialColorer? MaterialColorer;
    [SerializeField] public TimeState TintTime;
    [SerializeField] public EngineColor TintColor = EngineColor.white;
    [SerializeField] public float Response;
    [SerializeField] public float Damping;

    public TimeState TimeState { get; private set; }

    /// <summary>The tint amount: 0 white, 1 the full tint.</summary>
    public float Progress { get; private set; }

    protected override bool ChooseGoal(TimeState state)
    {
        TimeState = state;
        return true;
    }

    protected override IEnumerator Follow()
    {
        float velocity = 0f;
        for (int step = 0; ; step++)
        {
            float goal = TimeState == TintTime ? 1f : 0f;
            float delta = goal - Progress;
            velocity += delta * Response;
            Progress += velocity;
            velocity *= Damping;
            Paint();
            // Only near the goal: a spring passes through zero speed at every turn of its swing.
            if (step > 0 && MathF.Abs(delta) <= 1e-4f && MathF.Abs(velocity) <= 1e-4f)
            {
                Progress = goal;
                Paint();
                yield break;
            }
            yield return null;
        }
    }

    private void Paint()
    {
        if (MaterialColorer != null) MaterialColorer.Color = EngineColor.Lerp(EngineColor.white, TintColor, Mathf.Clamp01(Progress));
    }
}

/// <summary>Fades a shared material in at its opaque time of day and out at the other (every object drawn with it fades along).</summary>
public class TimeStateFader : TimeStateFollower
{
    [SerializeField] public TimeState OpaqueTime;
    [SerializeField] public RendererComponent? Renderer;
    [SerializeField] public float Response;
    [SerializeField] public float Damping;

    public TimeState TimeState { get; private set; }

    protected override bool ChooseGoal(TimeState state)
    {
        if (state == TimeState) return false;
        TimeState = state;
        return true;
    }

    protected override IEnumerator Follow()
    {
        if (Renderer == null || Renderer.sharedMaterial is not { } material) yield break;
        float alpha = material.color.a, velocity = 0f, goal;
        while (true)
        {
            goal = TimeState == OpaqueTime ? 1f : 0f;
            float delta = goal - alpha;
            velocity += delta * Response;
            alpha += velocity;
            velocity *= Damping;
            var c = material.color;
            material.color = new EngineColor(c.r, c.g, c.b, alpha);
            // Magnitudes: a fade toward transparent runs its course as a fade toward opaque does.
            if (MathF.Abs(delta) <= 1e-4f && MathF.Abs(velocity) <= 1e-4f) break;
            yield return null;
        }
        var last = material.color;
        material.color = new EngineColor(last.r, last.g, last.b, goal);
    }
}
