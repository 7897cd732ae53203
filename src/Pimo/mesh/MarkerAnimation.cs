using Engine;
using PimoMesh.Internal;

namespace PimoMesh;

public enum MarkerAnimationFlip { None = 0, Horizontal = 1, Vertical = 2 }

/// <summary>A track of 2D transforms, one per frame, played at <see cref="FramesPerSecond"/>.</summary>
public sealed class MarkerAnimation : ScriptableAsset
{
    [SerializeField] private MarkerAnimationFlip m_Flip;
    [SerializeField] private MarkerAnimationFrame[]? m_Frames;
    [SerializeField] private int m_FramesPerSecond;
    [SerializeField] private int m_PixelsPerMeter;
    [SerializeField] private string? m_Version;

    /// <summary>Stored and handed out; nothing else reads it.</summary>
    public MarkerAnimationFlip Flip { get => m_Flip; set => m_Flip = value; }

    /// <summary>The frames; an array equal element by element to the current one changes nothing.</summary>
    public MarkerAnimationFrame[]? Frames
    {
        get => m_Frames;
        set
        {
            if (ArrayUtil.Equal(m_Frames, value)) return;
            m_Frames = value;
        }
    }

    public int FramesPerSecond { get => m_FramesPerSecond; set => m_FramesPerSecond = value; }

    public int PixelsPerMeter { get => m_PixelsPerMeter; set => m_PixelsPerMeter = value; }

    public float MetersPerPixel => 1f / m_PixelsPerMeter;

    public string? Version { get => m_Version; set => m_Version = value; }

    /// <summary>Frame count over frames per second, in seconds.</summary>
    public float Duration => (float)(m_Frames?.Length ?? 0) / m_FramesPerSecond;

    /// <summary>The frame at the index, or the default (inactive, at the origin, zero scale) outside the frames.</summary>
    public MarkerAnimationFrame FrameAt(int index) =>
        m_Frames != null && index >= 0 && index < m_Frames.Length ? m_Frames[index] : default;

    /// <summary>A fresh version from the asset's name, its frame count and the local time.</summary>
    public void ResetVersion() =>
        Version = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}",
            name, m_Frames?.Length ?? 0, DateTime.Now.Ticks / 10_000);
}

/// <summary>One frame of a marker track: whether it shows, and its 2D transform (degrees).</summary>
[Serializable]
public struct MarkerAnimationFrame : IEquatable<MarkerAnimationFrame>
{
    [SerializeField] public bool Active;
    [SerializeField] public Vector2 Position;
    [SerializeField] public float Rotation;
    [SerializeField] public Vector2 Scale;
    [SerializeField] public Vector2 Skew;

    public readonly Vector2 GetPosition() => Position;

    public readonly Vector2 GetScale() => Scale;

    /// <summary>A skew that sums to a half turn (strictly between 90 and 270 degrees) stands for a mirror image.</summary>
    public readonly bool IsFlipped() =>
        Skew.sqrMagnitude >= 1e-10f
        && Math.Round((Math.Abs(Skew.x) + Math.Abs(Skew.y)) / 180f, MidpointRounding.ToEven) == 1;

    /// <summary>Flipped: turned over about x and by the skew's y about z; otherwise turned by the rotation.</summary>
    public readonly Vector3 GetEulerAngles() => IsFlipped() ? new Vector3(180f, 0f, Skew.y) : new Vector3(0f, 0f, Rotation);

    public readonly Quaternion GetRotation() => Quaternion.Euler(GetEulerAngles());

    public readonly bool Equals(MarkerAnimationFrame other) =>
        Active == other.Active && Position.Equals(other.Position) && Rotation.Equals(other.Rotation)
        && Scale.Equals(other.Scale) && Skew.Equals(other.Skew);

    public override readonly bool Equals(object? obj) => obj is MarkerAnimationFrame other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Active, Position, Rotation, Scale, Skew);
}
