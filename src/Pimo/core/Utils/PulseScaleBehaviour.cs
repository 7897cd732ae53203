#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using EngineInput = Engine.Input.Input;

namespace PimoUtils;

/// <summary>Makes its object breathe in size without end, one period every <see cref="PeriodInFrames"/> frames.</summary>
public sealed class PulseScaleBehaviour : ScaleBehaviour
{
    [SerializeField] public int AmplitudeInPercent;
    [SerializeField] public int PeriodInFrames;

    protected override void Reset()
    {
        AmplitudeInPercent = 10;
        PeriodInFrames = 60;
    }



    public void Trigger()
    {
        Init();
        FrameCount = 0;
        transform.localScale = InitialScale;
        enabled = true;
    }

    protected override void Update()
    {
        Init();
        // A period below one frame would have no frames to pulse over: it holds the initial scale.
        int period = Math.Max(1, PeriodInFrames);
        FrameCount = (FrameCount + 1) % period;
        float swing = MathF.Sin(FrameCount * Mathf.PI / (period * 0.5f)) * AmplitudeInPercent / 100f;
        transform.localScale = InitialScale * (1f + swing);
    }
}
