using Engine;
using PimoCrew.Creator.Outfits;

namespace PimoCrew.Creator.Providers;

/// <summary>A ready-made object that stands in for an outfit's option character on a rig, or null.</summary>
public interface IOutfitOptionImpersonator
{
    SceneObject? GetImpersonator(string? rigIdentifier, IOutfit? outfit);
}
