using Engine;
using PimoMesh;

namespace Quorvik.Driving;

public partial class DriverController
{
    /// <summary>The multiplexer's animation of that name, or none.</summary>
    public MeshAnimator? Find(string? name) => Mux is { } mux && name is not null && mux.Contains(name) ? mux.GetAnimator(name) : null;

    private MeshAnimator? PlayNamed(string name) => Play(Find(name));

    /// <summary>Plays an animation from its first frame, alone; none plays nothing.</summary>
    private MeshAnimator? Play(MeshAnimator? animator)
    {
        if (animator != null && Mux is { } mux) mux.Play(animator, 0);
        return animator;
    }

    /// <summary>The base name of an animation, without its Reverse and In, Loop or Out ending.</summary>
    public static string BaseName(string? name) => name is null ? "" : VariantSuffix.Replace(name, "");

    public MeshAnimator? GetAnimator(string? name, int direction, string suffix) => Find(VariantName(name, direction, suffix));

    /// <summary>
    /// The name of an animation's variant (its base name, Reverse going backwards, and the ending), composed once: the
    /// driver's own animations' are made at its start, so that changing clips makes no garbage.
    /// </summary>
    private string VariantName(string? name, int direction, string suffix)
    {
        var key = (name ?? "", direction < 0, suffix);
        if (!_variantNames.TryGetValue(key, out var variant))
        {
            variant = string.Concat(BaseName(name), direction < 0 ? "Reverse" : "", suffix);
            _variantNames[key] = variant;
        }
        return variant;
    }

    /// <summary>Composes the names of the ways in, loops and ways out of the driver's animations, and of its halt.</summary>
    private void MakeVariantNames()
    {
        if (Mux is not { } mux) return;
        foreach (var animator in mux.Animators)
        {
            if (animator == null) continue;
            int direction = GetDirection(animator);
            foreach (var suffix in (ReadOnlySpan<string>)["In", "Loop", "Out"]) VariantName(animator.name, direction, suffix);
        }
        // An animator asked for before any plays (none) has variants named by their endings alone.
        foreach (var suffix in (ReadOnlySpan<string>)["In", "Loop", "Out"]) VariantName(null, 1, suffix);
        VariantName(HaltAnimation, 1, "");
        VariantName(HaltAnimation, -1, "");
    }

    public static int GetDirection(MeshAnimator? animator) =>
        animator != null && animator.name.Contains("Reverse", StringComparison.Ordinal) ? -1 : 1;

    public MeshAnimator? GetInAnimator(MeshAnimator? animator) => GetAnimator(animator?.name, GetDirection(animator), "In");

    public MeshAnimator? GetLoopAnimator(MeshAnimator? animator) => GetAnimator(animator?.name, GetDirection(animator), "Loop");

    public MeshAnimator? GetOutAnimator(MeshAnimator? animator) => GetAnimator(animator?.name, GetDirection(animator), "Out");

    /// <summary>The next animation of a reaction group, each once a round; the driver's own groups' pools are made at its start, another's on first use.</summary>
    public MeshAnimator? NextOf(string[] group) => PoolOf(group).NextAnimator;

    /// <summary>Makes the pools of the reaction groups the driver plays from, so that a reaction makes none.</summary>
    private void MakeReactionPools()
    {
        foreach (var group in (ReadOnlySpan<string[]>)[StandTimeoutPool, AcceleratePool, BackUpPool, CrashPool, JumpPool, HazardPool, VehicleTimeoutPool])
            PoolOf(group);
    }

    private MeshAnimatorPool PoolOf(string[] group)
    {
        if (!_pools.TryGetValue(group, out var pool) || pool == null)
        {
            pool = sceneObject.AddComponent<MeshAnimatorPool>();
            var animators = new List<MeshAnimator?>();
            foreach (var name in group)
                if (Find(name) is { } a) animators.Add(a);
            pool.AllAnimators = animators;
            _pools[group] = pool;
        }
        return pool;
    }

    /// <summary>Two groups are one when they name the same animations in the same order.</summary>
    private sealed class GroupComparer : IEqualityComparer<string[]>
    {
        public static readonly GroupComparer Instance = new();

        public bool Equals(string[]? x, string[]? y) => ReferenceEquals(x, y) || x is not null && y is not null && x.AsSpan().SequenceEqual(y);

        public int GetHashCode(string[] group)
        {
            var hash = new HashCode();
            foreach (var name in group) hash.Add(name, StringComparer.Ordinal);
            return hash.ToHashCode();
        }
    }

    private void OnStateDidChange(DriverState state)
    {
        switch (state)
        {
            case DriverState.Unknown:
                if (Mux is { } mux && mux.Animator is { } current) mux.Stop(current);
                break;
            case DriverState.StandIdle:
                TouchArea.enabled = true;
                if (Play(GetOutAnimator(CurrentAnimator)) == null) PlayNamed("StandingIdle");
                break;
            case DriverState.StandTimeout:
                var pick = NextOf(StandTimeoutPool);
                if (pick != null && pick.name == "StandingEat" && (Engine.Random.value < 0.5f || Time.time - LastEatingTime < 30f))
                    pick = NextOf(StandTimeoutPool);
                if (pick != null && pick.name == "StandingEat") LastEatingTime = Time.time;
                Play(pick);
                break;
            case DriverState.StandWave:
                StandTimeoutElapsed = 0f;
                PlayNamed("StandingWave");
                break;
            case DriverState.StandFullLoad:
                StandTimeoutElapsed = 0f;
                NextFullLoadTime = Time.time + 10f;
                PlayNamed("StandingFullLoad");
                break;
            case DriverState.VehicleAccel:
                Play(NextOf(Vehicle?.Motor is { Input: < 0f } ? BackUpPool : AcceleratePool));
                break;
            case DriverState.VehicleDecel:
                var vx = Vehicle?.Rigidbody is { } truckBody ? truckBody.velocity.x : 0f;
                if (Math.Abs(vx) < 1f) State = DriverState.VehicleIdle;
                else Play(GetAnimator(HaltAnimation, vx < 0f ? -1 : 1, ""));
                break;
            case DriverState.VehicleCrash:
                VehicleCrashAnimator = Play(NextOf(CrashPool));
                Handheld.Vibrate();
                break;
            case DriverState.VehicleDrop:
                TouchArea.enabled = false;
                if (Rigidbody is { } body) body.isKinematic = false;
                PlayNamed("StandingJumpIn");
                break;
            case DriverState.VehicleIdle:
                if (Rigidbody is { } seated) seated.isKinematic = true;
                if (Play(GetOutAnimator(CurrentAnimator)) == null) PlayNamed("VehicleIdle");
                break;
            case DriverState.VehicleJump:
                VehicleJumpAnimator = Play(NextOf(JumpPool));
                break;
            case DriverState.VehicleTimeout:
                VehicleTimeoutAnimator = NextOf(VehicleTimeoutPool);
                if (Play(GetInAnimator(VehicleTimeoutAnimator)) == null) Play(VehicleTimeoutAnimator);
                break;
            case DriverState.VehicleHitHazard:
                VehicleHitHazardAnimator = Play(NextOf(HazardPool));
                break;
            case DriverState.ArrivalExitVehicle:
                Rotate(-Transform.eulerAngles.z);
                ArrivalAnimator = PlayNamed("CarExitStart");
                break;
        }
    }

    /// <summary>An animation played to its end: an In goes on into its Loop, an Out back to idle, a reaction ends.</summary>
    private void OnMeshAnimatorStop(MeshAnimator animator)
    {
        if (!animator.IsComplete) return;
        if (GetInAnimator(animator) == animator && GetLoopAnimator(animator) is { } loop)
        {
            Play(loop);
            return;
        }
        if (GetOutAnimator(animator) == animator) PlayNamed(State.IsStanding() ? "StandingIdle" : "VehicleIdle");
        OnArrivalAnimationStop(animator);
        switch (State)
        {
            case DriverState.VehicleDrop:
                // A driver still in the air goes on falling into the seat; the landing connects it.
                if (Vehicle != null) State = DriverState.VehicleIdle;
                break;
            case DriverState.VehicleCrash:
            case DriverState.VehicleJump:
            case DriverState.VehicleTimeout:
            case DriverState.VehicleHitHazard:
                State = DriverState.VehicleIdle;
                break;
            case DriverState.StandTimeout:
            case DriverState.StandWave:
                State = DriverState.StandIdle;
                break;
            case DriverState.StandFullLoad:
                ThrowIntoSceneVehicle();
                break;
        }
    }
}
