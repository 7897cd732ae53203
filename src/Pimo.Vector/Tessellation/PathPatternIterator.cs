namespace PimoVectorGraphics;

/// <summary>
/// Walks a dash pattern (alternating dash and gap lengths, starting with a dash). A pattern with an odd
/// number of entries repeats with dashes and gaps swapped, so a full cycle is twice its length.
/// </summary>
public class PathPatternIterator
{
    private readonly float[]? _pattern;
    private int _currentSegment;
    private bool _solid;
    private float _segmentLength;
    private readonly float _patternLength;
    private readonly float _patternOffset;

    public PathPatternIterator(float[]? pattern, float patternOffset = 0f)
    {
        _solid = true;
        _patternLength = 0f;
        if (pattern != null)
        {
            foreach (float length in pattern) _patternLength += length;
        }
        if (_patternLength < BezierMath.Epsilon)
        {
            _segmentLength = float.MaxValue;
            return;
        }

        this._pattern = pattern;
        this._patternOffset = patternOffset;
        if (patternOffset == 0f)
        {
            _currentSegment = 0;
            _solid = true;
            _segmentLength = pattern![0];
        }
        else
        {
            _solid = IsSolidAt(0f, out _currentSegment, out _segmentLength);
        }
    }

    public bool IsSolid => _solid;
    public float SegmentLength => _segmentLength;

    /// <summary>Moves to the next dash or gap.</summary>
    public void Advance()
    {
        if (_pattern == null) return;
        _currentSegment++;
        if (_currentSegment >= _pattern.Length) _currentSegment = 0;
        _solid = !_solid;
        _segmentLength = _pattern[_currentSegment];
    }

    public bool IsSolidAt(float unitsFromPathStart) => IsSolidAt(unitsFromPathStart, out _, out _);

    public bool IsSolidAt(float unitsFromPathStart, out int patternSegmentIndex, out float patternSegmentLength)
    {
        patternSegmentIndex = 0;
        patternSegmentLength = 0f;
        if (_pattern == null) return true;

        float s = _patternOffset + unitsFromPathStart;
        int k = (int)(Math.Abs(s) / _patternLength);
        bool odd = _pattern.Length % 2 == 1;
        bool state;
        if (s < 0f)
        {
            // Behind the start the position lies in pattern length number -(k + 1).
            s = _patternLength - (-s % _patternLength);
            state = !odd || k % 2 == 1;
        }
        else
        {
            s %= _patternLength;
            state = !odd || k % 2 == 0;
        }

        int index = 0;
        while (index < _pattern.Length - 1 && s > _pattern[index])
        {
            s -= _pattern[index];
            index++;
            state = !state;
        }
        patternSegmentIndex = index;
        patternSegmentLength = _pattern[index] - s;
        return state;
    }
}
