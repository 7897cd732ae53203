using Engine;

namespace PimoMesh;

/// <summary>Gives a <see cref="MeshAnimator"/> on the same object its animation.</summary>
public interface IMeshAnimatorSource
{
    MeshAnimation? Animation { get; }
}

/// <summary>Holds the animation of the animator beside it; setting another one makes the animator pull it.</summary>
public class MeshAnimationSource : ScriptComponent, IMeshAnimatorSource
{
    [SerializeField] private MeshAnimation? m_Animation;

    public MeshAnimation? Animation
    {
        get => m_Animation;
        set
        {
            if (m_Animation == value && ReferenceEquals(m_Animation, value)) return;
            m_Animation = value;
            var animator = GetComponent<MeshAnimator>();
            if (animator != null) animator.Pull(false);
        }
    }
}
