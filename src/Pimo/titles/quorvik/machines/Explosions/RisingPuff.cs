using Engine;

namespace Quorvik.Machines.Explosions;

/// <summary>A puff of smoke that rises, swells and fades a little over its four seconds.</summary>
public sealed class RisingPuff : ScriptComponent
{
    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        var s = 0.6f + 0.6f * Mathf.Clamp01(_age / 1.5f);
        transform.localScale = new Vector3(s, s, 1f);
        transform.position += new Vector3(0f, 0.4f * Time.deltaTime, 0f);
    }
}
