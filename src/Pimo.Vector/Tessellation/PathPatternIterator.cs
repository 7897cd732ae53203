namespace PimoVectorGraphics;

/// <summary>
/// Walks a dash pattern (alternating dash and gap lengths, starting with a dash). A pattern with an odd
/// number of entries repeats with dashes and gaps swapped, so a full cycle is twice its length.
/// </summary>
public class PathPatternIterator
{
    private readonly float[]? pattern;
    private int currentSegment;
    private bool solid;
    private float segmentLength;
    private readonly float patternLength;
    private readonly float patternOffset;

    public PathPatternIterator(float[]? pattern, float patternOffset = 0f)
    {
        solid = true;
        patternLength = 0f;
        if (pattern != null)
        {
            foreach (float length in pattern) patternLength += length;
        }
        if (patternLength < BezierMath.Epsilon)
        {
            segmentLength = float.MaxValue;
            return;
        }

        this.pattern = pattern;
        this.patternOffset = patternOffset;
        if (patternOffset == 0f)
        {
            currentSegment = 0;
            solid = true;
            segmentLength = pattern![0];
        }
        else
        {
            solid = IsSolidAt(0f, out currentSegment, out segmentLength);
        }
    }

    public bool IsSolid => solid;
    public float SegmentLength => segmentLength;

    /// <summary>Moves to the next dash or gap.</summary>
    public void Advance()
    {
        if (pattern == null) return;
        currentSegment++;
        if (currentSegment >= pattern.Length) currentSegment = 0;
        solid = !solid;
        segmentLength = pattern[currentSegment];
    }

    public bool IsSolidAt(float unitsFromPathStart) => IsSolidAt(unitsFromPathStart, out _, out _);

    public bool IsSolidAt(float unitsFromPathStart, out int patternSegmentIndex, out float patternSegmentLength)
    {
        patternSegmentIndex = 0;
        patternSegmentLength = 0f;
        if (pattern == null) return true;

        float s = patternOffset + unitsFromPathStart;
        int k = (int)(Math.Abs(s) / patternLength);
        bool odd = pattern.Length % 2 == 1;
        bool state;
        if (s < 0f)
        {
            // Behind the start the position lies in pattern length number -(k + 1).
            s = patternLength - (-s % patternLength);
            state = !odd || k % 2 == 1;
        }
        else
        {
            s %= patternLength;
            state = !odd || k % 2 == 0;
        }

        int index = 0;
        while (index < pattern.Length - 1 && s > pattern[index])
        {
            s -= pattern[index];
            index++;
            state = !state;
        }
        patternSegmentIndex = index;
        patternSegmentLength = pattern[index] - s;
        return state;
    }
}
