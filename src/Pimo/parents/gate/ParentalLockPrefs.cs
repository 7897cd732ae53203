using Engine;

namespace PimoParents;

/// <summary>
/// The parental gate's settings, kept in the parents' settings asset: the ages a year of birth must give to pass,
/// and how long the gate screen waits without a touch before it gives up.
/// </summary>
[Serializable]
public sealed class ParentalLockPrefs
{
    public const int DefaultMinAge = 18;
    public const int DefaultMaxAge = 130;
    public const float DefaultTimeoutInSeconds = 0f;

    [SerializeField] private int m_MinAge = DefaultMinAge;
    [SerializeField] private int m_MaxAge = DefaultMaxAge;
    [SerializeField] private float m_TimeoutInSeconds = DefaultTimeoutInSeconds;

    /// <summary>The youngest age that passes.</summary>
    public int MinAge => m_MinAge;

    /// <summary>The oldest age that passes.</summary>
    public int MaxAge => m_MaxAge;

    /// <summary>Idle seconds after which the gate screen cancels; 0 or less means it waits for ever.</summary>
    public float TimeoutInSeconds => m_TimeoutInSeconds;
}
