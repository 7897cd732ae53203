/*
 * Start seeds a running average with the current acceleration, and each FixedUpdate moves it
 * towards the new reading before measuring the gap between them.
 */
#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using EngineInput = Engine.Input.Input;

namespace PimoUtils;

/// <summary>Reports each physics step in which the device's acceleration departs from its slow average by the allowance.</summary>
public sealed class ShakeDetector : ScriptComponent
{
    /// <summary>
    /// Compared with a squared length, so 5 is reached at a departure of about 2.24.
    /// </summary>
    [SerializeField] private float m_ShakeAllowance = 5f;

    public float ShakeAllowance
    {
        get => m_ShakeAllowance;
        set => m_ShakeAllowance = value;
    }

    public float LowPassFilterFactor { get; set; }

    public Vector3 LowPassValue { get; set; }

    public event Action<ShakeDetector>? ShakeDetected;

    protected override void Start()
    {
        LowPassFilterFactor = 1f / 60f;
        LowPassValue = EngineInput.acceleration;
    }

    protected override void FixedUpdate()
    {
        var a = EngineInput.acceleration;
        // At 0 the average stays frozen; at 1 it equals the reading, leaving no gap.
        float k = Math.Clamp(LowPassFilterFactor, 0f, 1f);
        var filtered = LowPassValue;
        filtered = new Vector3(filtered.x + (a.x - filtered.x) * k, filtered.y + (a.y - filtered.y) * k, filtered.z + (a.z - filtered.z) * k);
        LowPassValue = filtered;
        // The average has already moved, so the gap is 1 - k of the earlier one.
        if ((a - filtered).sqrMagnitude >= m_ShakeAllowance) ShakeDetected?.Invoke(this);
    }
}
