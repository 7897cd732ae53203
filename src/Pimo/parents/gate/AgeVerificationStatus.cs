namespace PimoParents;

/// <summary>What the year typed into the gate says.</summary>
public enum AgeVerificationStatus
{
    /// <summary>Fewer than four digits, or the age settings are invalid.</summary>
    Unknown = 0,
    Pass = 1,
    Fail = 2,
}
