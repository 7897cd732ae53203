using Engine;
using Engine.Physics2D;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

/// <summary>
/// Stands for the truck's bed at a machine in the machine sandbox: a bin whose inside takes every loose dirt particle
/// that falls in, counts its area (times the machine's factor) and piles it up on the bin's own dirt.
/// </summary>
public sealed class StandInBed : ScriptComponent, ITruckBed
{
    public DeformableGround? Ground;

    /// <summary>The marker above the bin that thrown dirt is aimed at.</summary>
    public Transform? Eject;

    /// <summary>The dirt area that has landed in the bin.</summary>
    public float Delivered { get; private set; }

    public event Action<float>? DirtAdded;

    public float DirtForeignExchange { get; set; } = 1f;

    Transform? ITruckBed.EjectDirtTransform => Eject;

    DeformableGround? ITruckBed.DeformableGround => Ground;

    public float CalcMaxDepth() => Ground is { GroundMeshes: not null } g ? g.CalcMaxDepth() : 0f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Dirt>() is not { } dirt || !dirt.sceneObject.activeInHierarchy) return;
        var area = dirt.DirtValue * DirtForeignExchange;
        Delivered += area;
        var at = dirt.Transform.position;
        dirt.Destroy();
        if (Ground is { GroundMeshes: not null } g) g.AddSurfaceDirt(area, at, 0.8f);
        DirtAdded?.Invoke(area);
    }
}
