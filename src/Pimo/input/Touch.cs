using Engine;

namespace PimoTouch;

/// <summary>The phase of a contact in the current frame; the numbers are the platform's, so a phase converts by value.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Cancelled = 4,
}

/// <summary>The read-only view of a contact.</summary>
public interface ITouch
{
    TouchPhase Phase { get; }
    Vector2 Position { get; }
}

/// <summary>
/// One contact on the screen (a finger, or the mouse's left button) from the frame it is first seen until it ends or is
/// cancelled. The dispatcher updates the same record every frame and hands it to every observer, which may keep it
/// until the contact ends or is cancelled: a finished record is used again for a later contact (behind the other spare
/// ones), so that touching makes no garbage.
/// </summary>
public class Touch : ITouch
{
    /// <summary>At most this far (inches) and this young (seconds) a contact still counts as a tap.</summary>
    public const float TapInches = 0.25f, TapSeconds = 0.333f;

    private Vector2 m_Position;

    public Touch()
    {
        Timestamp = Time.time;
        Phase = TouchPhase.Began;
    }

    /// <summary>Makes the record a new contact's, begun now at the position, as a record made anew would be.</summary>
    internal void Restart(int identifier, Vector2 position)
    {
        Timestamp = Time.time;
        Phase = TouchPhase.Began;
        Identifier = identifier;
        IsInitialized = false;
        IsBound = false;
        HasEverBeenBound = false;
        Position = position;
        Velocity = Vector2.zero;
    }

    /// <summary>Current position in screen pixels, clamped to the screen.</summary>
    public Vector2 Position
    {
        get => m_Position;
        set
        {
            var clamped = new Vector2(Mathf.Clamp(value.x, 0f, Screen.width), Mathf.Clamp(value.y, 0f, Screen.height));
            if (!IsInitialized)
            {
                InitialPosition = PreviousPosition = m_Position = clamped;
                DistanceMovedInPixels = 0f;
                IsInitialized = true;
                return;
            }
            PreviousPosition = m_Position;
            m_Position = clamped;
            DistanceMovedInPixels = Mathf.Max(DistanceMovedInPixels, Vector2.Distance(InitialPosition, clamped));
        }
    }

    /// <summary>The largest distance, in pixels, the contact has ever been from where it began.</summary>
    public float DistanceMovedInPixels { get; set; }

    public bool HasEverBeenBound { get; set; }

    /// <summary>The platform's finger id; -1 for the mouse.</summary>
    public int Identifier { get; set; }

    public Vector2 InitialPosition { get; set; }

    public bool IsBound { get; set; }

    public bool IsInitialized { get; set; }

    public TouchPhase Phase { get; set; }

    public Vector2 PreviousPosition { get; set; }

    /// <summary>Frame time (seconds) when the record was made.</summary>
    public float Timestamp { get; set; }

    /// <summary>Pixels per second over the last frame.</summary>
    public Vector2 Velocity { get; set; }

    public float MaxDistanceFromInitialPosition => DistanceMovedInPixels;

    /// <summary>The distance moved in inches (a dpi below 72 counts as 72); -1, with an error, when the dpi is unknown.</summary>
    public float DistanceMovedInInches
    {
        get
        {
            float dpi = Screen.dpi;
            if (dpi == 0f)
            {
                Debug.LogError($"Invalid dpi: {dpi}");
                return -1f;
            }
            return DistanceMovedInPixels / Mathf.Max(dpi, 72f);
        }
    }

    public float Duration => Mathf.Max(Time.time - Timestamp, 0f);

    public bool IsBegan => Phase == TouchPhase.Began;
    public bool IsMoved => Phase == TouchPhase.Moved;
    public bool IsStationary => Phase == TouchPhase.Stationary;
    public bool IsEnded => Phase == TouchPhase.Ended;
    public bool IsCancelled => Phase == TouchPhase.Cancelled;
    public bool IsBeganOrMoved => Phase is TouchPhase.Began or TouchPhase.Moved;
    public bool IsMovedOrStationary => Phase is TouchPhase.Moved or TouchPhase.Stationary;
    public bool IsCancelledOrEnded => Phase is TouchPhase.Ended or TouchPhase.Cancelled;

    public bool IsTap => DistanceMovedInInches < TapInches && Duration < TapSeconds;

    public override string ToString() => $"touch {Identifier} {Phase} at {Position}";
}
