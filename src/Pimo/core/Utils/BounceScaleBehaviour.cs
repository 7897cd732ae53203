#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using EngineInput = Engine.Input.Input;

namespace PimoUtils;

/// <summary>Squashes its object and lets it spring back to its size over a number of frames, then disables itself.</summary>
public sealed class BounceScaleBehaviour : ScaleBehaviour
{
    [SerializeField] public float AmplitudeInPercent;
    [SerializeField] public int DurationInFrames;
    [SerializeField] public float Damping;
    [SerializeField] public float Strength;

    protected override void Reset()
    {
        AmplitudeInPercent = 30f;
        DurationInFrames = 60;
        Damping = 0.15f;
        Strength = 0.15f;
    }

    public Vector3 ScaleVelocity { get; set; }


    /// <summary>Squashes the object at once and starts the spring back (restarting a bounce that runs).</summary>
    public void Trigger()
    {
        Init();
        FrameCount = 0;
        transform.localScale = InitialScale * (1f - AmplitudeInPercent / 100f);
        enabled = true;
    }

    protected override void Update()
    {
        Init();
        var scale = transform.localScale;
        var initial = InitialScale;
        var velocity = ScaleVelocity;
        float keep = 1f - Damping;
        velocity = new Vector3(
            velocity.x * keep + Strength * (initial.x - scale.x),
            velocity.y * keep + Strength * (initial.y - scale.y),
            velocity.z * keep + Strength * (initial.z - scale.z));
        ScaleVelocity = velocity;
        transform.localScale = scale + velocity;
        FrameCount++;
        if (FrameCount == DurationInFrames)
        {
            transform.localScale = InitialScale;
            enabled = false;
        }
    }
}
