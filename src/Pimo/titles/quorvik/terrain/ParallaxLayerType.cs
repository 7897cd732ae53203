namespace Quorvik.Terrain;

/// <summary>The two layers that scenery finds by type.</summary>
public enum ParallaxLayerType
{
    Unknown = 0,
    BackgroundHills = 1,
    Sky = 2,
}
