/*
 * Steps a scene figure through two animations by way of State. Start puts a stop observer on each
 * animator and then sets In, whose setter plays that clip; when it stops, OnMeshAnimatorStop sets
 * Idle. Each change stamps StateStartTime, from which IdleTime is measured.
 */
using Engine;
using PimoMesh;

namespace Quorvik.Building;

/// <summary>The figure that comes to admire the finished building: it plays its "In" animation and then idles.</summary>
public class RevealCharacter : ScriptComponent
{
    public const string InAnimation = "In";
    public const string IdleAnimation = "Idle";

    private RevealCharacterState m_State;
    private MeshAnimatorMultiplexer? m_Mux;
    private Transform? m_Transform;

    public virtual bool IsIdle => m_State == RevealCharacterState.Idle;

    /// <summary>How long it has idled; 0 before it idles.</summary>
    public virtual float IdleTime => IsIdle ? StateTime : 0f;

    /// <summary>
    /// Searched for again while none is found, inactive children included; without one the state
    /// still changes but nothing plays.
    /// </summary>
    public virtual MeshAnimatorMultiplexer? Mux => m_Mux != null ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>(true);

    public virtual RevealCharacterState State
    {
        get => m_State;
        set
        {
            // Setting the current state again neither restarts its clip nor resets its clock.
            if (m_State == value) return;
            m_State = value;
            StateStartTime = Time.time;
            switch (value)
            {
                case RevealCharacterState.In: Mux?.Play(Mux.GetAnimator(InAnimation)); break;
                case RevealCharacterState.Idle: Mux?.Play(Mux.GetAnimator(IdleAnimation)); break;
            }
        }
    }

    public virtual float StateStartTime { get; set; }

    public virtual float StateTime => Time.time - StateStartTime;

    public virtual Transform Transform => m_Transform ??= transform;

    protected override void Start()
    {
        if (Mux is { } mux)
        {
            foreach (var animator in mux.Animators)
            {
                var observer = animator.sceneObject.AddComponent<MeshAnimatorObserver>();
                observer.StopDelegate += OnMeshAnimatorStop;
            }
        }
        // Set after the observers are in place, so the end of the clip is heard.
        State = RevealCharacterState.In;
    }

    public virtual void OnMeshAnimatorStop(MeshAnimator animator)
    {
        // The other animators report here too, so a stop counts only for the entrance clip during
        // In.
        if (m_State == RevealCharacterState.In && Mux is { } mux && animator == mux.GetAnimator(InAnimation)) State = RevealCharacterState.Idle;
    }
}
