#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>A SKU map set in scene data (or assigned by code).</summary>
public class SKUMapProvider : ScriptComponent, ISKUMapProvider
{
    [SerializeField] private PieceSKUMap? m_SKUMap;

    public PieceSKUMap? Value => m_SKUMap;

    public void Assign(PieceSKUMap? map) => m_SKUMap = map;
}
