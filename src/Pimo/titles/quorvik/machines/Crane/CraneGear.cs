#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Crane;

/// <summary>The crane's drum and the side rope from it to the trolley: the rope points at the trolley, the drum winds with the rope.</summary>
public class CraneGear : ScriptComponent
{
    public const float RotationSpeed = 500f;

    /// <summary>Degrees the drum turns per unit of hanging rope.</summary>
    public const float RopeWinding = -125f;

    [SerializeField] public Transform? Gear_Mesh;
    [SerializeField] public Transform? Side_Rope;

    private CraneController? _controller;

    public CraneController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<CraneController>();

    /// <summary>Points the side rope at the trolley and turns the drum for the rope's length and the trolley's place.</summary>
    public void UpdateGear()
    {
        if (Controller is not { CraneRope: { } trolley } crane) return;
        if (Side_Rope != null)
        {
            var d = trolley.transform.position - Side_Rope.position;
            Side_Rope.rotation = Quaternion.Euler(0f, 0f, Mathf.Atan2(d.y, d.x) * Mathf.Rad2Deg);
            Side_Rope.localScale = new Vector3(new Vector2(d.x, d.y).magnitude, 1f, 1f);
        }
        if (Gear_Mesh != null)
            Gear_Mesh.localRotation = Quaternion.Euler(0f, 0f, crane.CurrentRopeLength * RopeWinding - trolley.PositionLerp * RotationSpeed);
    }
}
