namespace Quorvik.Terrain;

/// <summary>The driving camera as a switch of trips moves it.</summary>
public interface ITripCamera
{
    /// <summary>Moves the camera to its target, at once when <paramref name="easing"/> is off.</summary>
    void UpdatePosition(bool easing);
}
