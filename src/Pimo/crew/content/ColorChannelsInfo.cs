/*
 * Holds an ordered list of channel names that swatch and palette assets can refer to through their
 * ChannelsInfo.
 */
using Engine;

namespace PimoCrew.Content;

/// <summary>The names of a swatch's colour channels, for content tools.</summary>
public sealed class ColorChannelsInfo : ScriptableAsset
{
    [Serializable]
    public struct ChannelDetail
    {
        [SerializeField] private string? m_Name;

        public string? Name
        {
            readonly get => m_Name;
            set => m_Name = value;
        }
    }

    [SerializeField] private ChannelDetail[] m_Channels = [];

    public ChannelDetail[] Channels
    {
        get => m_Channels;
        // Null is stored as an empty array, so the getter then returns an array.
        set => m_Channels = value ?? [];
    }
}
