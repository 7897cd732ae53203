namespace Engine.Input;

/// <summary>The phase of a touch in this frame. The numbers are stable: stored data and scripts compare them.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen in this frame.</summary>
    Began = 0,
    /// <summary>The finger moved since the last frame.</summary>
    Moved = 1,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary = 2,
    /// <summary>The finger was lifted in this frame.</summary>
    Ended = 3,
    /// <summary>The system took the touch away (focus lost, too many fingers); it will not end normally.</summary>
    Cancelled = 4,
}

/// <summary>One finger's state in one frame. Positions are in screen pixels with the origin at the bottom left.</summary>
public struct Touch
{
    /// <summary>Stays the same for the whole life of the touch; the mouse is finger 0.</summary>
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    /// <summary>How far the finger moved since the last frame (zero in the frame it began).</summary>
    public Vector2 deltaPosition { get; set; }
    /// <summary>Seconds since the previous report of this touch (zero in the frame it began).</summary>
    public float deltaTime { get; set; }
    /// <summary>1 for a fresh touch, counting up for quick taps in one place.</summary>
    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }

    public override readonly string ToString() => $"finger {fingerId} {phase} at {position}";
}
