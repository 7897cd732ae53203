using Engine;
using PimoCore.Resources;

namespace Quorvik.Building;

/// <summary>A reveal character's template for one blueprint.</summary>
[Serializable]
public class RevealCharacterMapping
{
    [SerializeField] public BlueprintType Blueprint;
    [SerializeField] public ResourceReference? ResourceRef;
}
