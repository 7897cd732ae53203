using Engine;

/// <summary>
/// Squashes its object on demand and lets a damped spring bring its height back, widening it so that its x-y
/// outline keeps its area, while the point at <see cref="LocalBottom"/> stays where it is. It runs only while a
/// bounce is on and switches itself off after <see cref="DurationInFrames"/> frames.
/// </summary>
public sealed class SquishScaleBehaviour : ScriptComponent
{
    [SerializeField] public float AmplitudeInPercent;
    [SerializeField] public float Damping;
    [SerializeField] public int DurationInFrames;
    [SerializeField] public float Strength;
    [SerializeField] public Vector3 LocalBottom;

    private Transform? m_Transform;

    public Vector3 InitialScale { get; set; }
    public bool IsInitialized { get; set; }
    public Vector3 ScaleVelocity { get; set; }
    public int FrameCount { get; set; }

    private Transform Node => m_Transform ??= transform;

    protected override void Reset()
    {
        AmplitudeInPercent = 30f;
        Damping = 0.15f;
        DurationInFrames = 30;
        Strength = 0.15f;
        LocalBottom = Vector3.zero;
    }

    /// <summary>Once: takes the current local scale as the rest scale.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        InitialScale = Node.localScale;
        IsInitialized = true;
    }

    /// <summary>The next <see cref="Init"/> takes the rest scale again.</summary>
    public void ResetInitialScale() => IsInitialized = false;

    /// <summary>Squashes the object now and starts the spring back (a bounce that runs starts over, keeping its velocity).</summary>
    public void Trigger()
    {
        Init();
        float a = 1f - AmplitudeInPercent / 100f;
        SetScale(new Vector3(InitialScale.x / a, InitialScale.y * a, InitialScale.z));
        FrameCount = 0;
        enabled = true;
    }

    /// <summary>Ends a bounce at once at the rest scale.</summary>
    public void Stop()
    {
        SetScale(InitialScale);
        ScaleVelocity = Vector3.zero;
        enabled = false;
    }

    protected override void Update()
    {
        Init();
        float k = Mathf.Clamp(1f - Damping, 0f, 1f);
        float y = Node.localScale.y;
        var velocity = ScaleVelocity;
        velocity = new Vector3(velocity.x * k, velocity.y * k + Strength * (InitialScale.y - y), velocity.z * k);
        ScaleVelocity = velocity;
        float newY = y + velocity.y;
        float newX = InitialScale.x * InitialScale.y / newY;
        SetScale(new Vector3(newX, newY, Node.localScale.z));
        FrameCount++;
        if (FrameCount == DurationInFrames)
        {
            Node.localScale = InitialScale;
            FrameCount = 0;
            enabled = false;
        }
    }

    // Sets the local scale and moves the object so that the bottom point keeps its place in the world.
    private void SetScale(Vector3 scale)
    {
        float previousY = Node.localScale.y;
        Node.localScale = scale;
        float d = scale.y - previousY;
        if (d != 0f) Node.position -= Vector3.up * (d * LocalBottom.y);
    }
}
