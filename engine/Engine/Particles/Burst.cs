namespace Engine.Particles;

/// <summary>A burst of particles at a time in the system's cycle, optionally repeated.</summary>
[Serializable]
public struct Burst
{
    [field: SerializeField]
    public float time { get; set; }

    [field: SerializeField]
    public MinMaxCurve count { get; set; }

    /// <summary>How many times it fires per cycle (0 means for ever).</summary>
    [field: SerializeField]
    public int cycleCount { get; set; }

    [field: SerializeField]
    public float repeatInterval { get; set; }

    /// <summary>The chance (0..1) that each firing happens.</summary>
    [field: SerializeField]
    public float probability { get; set; }

    public Burst(float time, short count) : this(time, new MinMaxCurve(count), 1, 0.01f) { }

    public Burst(float time, short minCount, short maxCount) : this(time, new MinMaxCurve(minCount, maxCount), 1, 0.01f) { }

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}
