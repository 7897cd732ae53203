/*
 * Pins a body to the local position its transform had at Start, re-applied every frame and every
 * physics step, so movement from elsewhere is overwritten. That position is captured once, so
 * later edits to localPosition do not shift the anchor.
 */
using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>Holds the 3D body on its object at a fixed place below its parent, turned as the parent is.</summary>
public class FixedRigidbody : ScriptComponent
{
    public bool ShouldNotRotate;

    public Rigidbody? Rigidbody { get; private set; }

    public Transform? Transform { get; private set; }

    public Vector3 BaseLocalPosition { get; private set; }

    protected override void Start()
    {
        Rigidbody = GetComponent<Rigidbody>();
        Transform = transform;
        BaseLocalPosition = Transform.localPosition;
    }

    protected override void Update() => Hold();

    protected override void FixedUpdate() => Hold();

    private void Hold()
    {
        if (Rigidbody is null || Transform is null) return;
        var parent = Transform.parent;
        // Without a parent, local and world position coincide. Under an unturned, unscaled parent
        // at (2, 0, 0), a base of (1, 0, 0) gives (3, 0, 0).
        Rigidbody.position = parent != null ? parent.TransformPoint(BaseLocalPosition) : BaseLocalPosition;
        if (!ShouldNotRotate) Rigidbody.rotation = parent != null ? parent.rotation : Quaternion.identity;
    }
}
