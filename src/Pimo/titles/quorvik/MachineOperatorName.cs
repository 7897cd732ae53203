namespace Quorvik;

/// <summary>The three machine operators; the story deals them out to the machine types.</summary>
public enum MachineOperatorName
{
    Pewlo = 0,
    Miskit = 1,
    Tobble = 2,
}
