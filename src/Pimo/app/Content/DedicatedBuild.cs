/*
 * Holds the serialized list of titles a dedicated build carries; the property returns that same
 * list, and its entries may be null.
 */
#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

/// <summary>Which titles a dedicated build carries.</summary>
public sealed class DedicatedBuild : ScriptComponent
{
    [SerializeField] private List<ContentInfo?> m_ContentInfo = new();

    public List<ContentInfo?> ContentInfo => m_ContentInfo;
}
