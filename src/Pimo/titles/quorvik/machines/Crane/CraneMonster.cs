#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoMesh;

namespace Quorvik.Machines.Crane;

/// <summary>
/// The monster hidden in some cranes' dirt: it hangs from the claw ("Idle"), is surprised once lifted high enough
/// ("Surprise", then "Idle" again), waves as it lets go ("Bye") and is put away once it has fallen out of sight.
/// </summary>
public class CraneMonster : ScriptComponent
{
    /// <summary>Seconds from the surprise back to the idle loop.</summary>
    public const float SurpriseDuration = 2.5f;

    /// <summary>At or below this height the fallen monster is put away.</summary>
    public const float LostHeight = -20f;

    [SerializeField] public Transform? Monster_Surprise_Position;

    private MeshAnimatorMultiplexer? _mux;
    private bool _muxFound;

    public bool IsHeld { get; private set; }

    public MeshAnimatorMultiplexer? Mux
    {
        get
        {
            if (_muxFound) return _mux;
            _muxFound = true;
            return _mux = GetComponentInChildren<MeshAnimatorMultiplexer>(true);
        }
    }

    public MeshAnimator? SurpriseAnimator => Mux?.GetAnimator("Surprise");

    public MeshAnimator? IdleAnimator => Mux?.GetAnimator("Idle");

    public MeshAnimator? ByeAnimator => Mux?.GetAnimator("Bye");

    /// <summary>The claw took hold: the monster dangles.</summary>
    public void Grab()
    {
        Mux?.Play(IdleAnimator);
        IsHeld = true;
    }

    /// <summary>The claw let go: the monster waves and falls.</summary>
    public void LetGo()
    {
        IsHeld = false;
        StopAllCoroutines();
        Mux?.Play(ByeAnimator);
    }

    /// <summary>Lifted out of the dirt: the surprise, and the idle loop a while after.</summary>
    public void Surprise()
    {
        Mux?.Play(SurpriseAnimator);
        IsHeld = false;
        StartCoroutine(IdleAfterSurprise());
    }

    private System.Collections.IEnumerator IdleAfterSurprise()
    {
        yield return new WaitForSeconds(SurpriseDuration);
        Mux?.Play(IdleAnimator);
    }

    protected override void Update()
    {
        var y = transform.position.y;
        if (IsHeld && Monster_Surprise_Position != null && y >= Monster_Surprise_Position.position.y) Surprise();
        if (y <= LostHeight) sceneObject.SetActive(false);
    }
}
