using Engine;

namespace PimoMesh;

/// <summary>Hears every jump, play and stop of the <see cref="MeshAnimator"/> on its object.</summary>
public interface IMeshAnimatorObserver
{
    void OnMeshAnimatorJump(MeshAnimator animator);

    void OnMeshAnimatorPlay(MeshAnimator animator);

    void OnMeshAnimatorStop(MeshAnimator animator);
}

/// <summary>Relays an animator's notifications to callbacks set by code, while enabled.</summary>
public class MeshAnimatorObserver : ScriptComponent, IMeshAnimatorObserver
{
    public delegate void Delegate(MeshAnimator animator);

    public Delegate? JumpDelegate { get; set; }

    public Delegate? PlayDelegate { get; set; }

    public Delegate? StopDelegate { get; set; }

    public void OnMeshAnimatorJump(MeshAnimator animator)
    {
        if (enabled) JumpDelegate?.Invoke(animator);
    }

    public void OnMeshAnimatorPlay(MeshAnimator animator)
    {
        if (enabled) PlayDelegate?.Invoke(animator);
    }

    public void OnMeshAnimatorStop(MeshAnimator animator)
    {
        if (enabled) StopDelegate?.Invoke(animator);
    }
}
