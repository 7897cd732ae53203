using Engine;
using Quorvik.Machines;

namespace Pimo.Sandbox;

/// <summary>
/// Stands for the driving camera's shake in the machine sandbox: a shake kicks the camera in a random direction and a
/// spring brings it back to where it stood.
/// </summary>
public sealed class CameraShaker : ScriptComponent, ICameraShake
{
    public const float Response = 0.35f;
    public const float Damping = 0.7f;

    private Vector3? _rest;
    private Vector2 _offset;
    private Vector2 _velocity;

    public void Shake(float scale)
    {
        var angle = Engine.Random.value * 2f * MathF.PI;
        _velocity += new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * scale * 0.05f;
    }

    protected override void LateUpdate()
    {
        _rest ??= transform.position;
        _velocity = (_velocity - _offset * Response) * Damping;
        _offset += _velocity;
        var rest = _rest.Value;
        transform.position = new Vector3(rest.x + _offset.x, rest.y + _offset.y, rest.z);
    }
}
