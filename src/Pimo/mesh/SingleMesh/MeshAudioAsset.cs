using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace PimoEngine;

/// <summary>Sound clips bound to frame numbers of a single-mesh animation.</summary>
public sealed class MeshAudioAsset : ScriptableAsset
{
    [SerializeField] private List<MeshAudioAssetBinding>? m_BindingList = [];

    private Dictionary<int, MeshAudioAssetBinding>? m_BindingDictionary;

    public List<MeshAudioAssetBinding> BindingList
    {
        get => m_BindingList ??= [];
        set
        {
            m_BindingList = value ?? [];
            m_BindingDictionary = null;
        }
    }

    // Built from the stored list on first use; a later binding of a frame replaces an earlier one.
    private Dictionary<int, MeshAudioAssetBinding> Bindings
    {
        get
        {
            if (m_BindingDictionary != null) return m_BindingDictionary;
            var table = new Dictionary<int, MeshAudioAssetBinding>();
            foreach (var binding in BindingList)
            {
                if (binding != null) table[binding.Frame] = binding;
            }
            return m_BindingDictionary = table;
        }
    }

    /// <summary>Binds the clip to the frame; false when the frame already has it.</summary>
    public bool AddAudioClip(int frame, AudioClip? clip)
    {
        var table = Bindings;
        if (!table.TryGetValue(frame, out var binding))
        {
            binding = new MeshAudioAssetBinding { Frame = frame };
            table[frame] = binding;
        }
        if (binding.AudioClips.Contains(clip)) return false;
        binding.AudioClips.Add(clip);
        RebuildList();
        return true;
    }

    /// <summary>Unbinds the clip from the frame, dropping a binding left empty; false when it was not bound.</summary>
    public bool RemoveAudioClip(int frame, AudioClip? clip)
    {
        var table = Bindings;
        if (!table.TryGetValue(frame, out var binding) || !binding.AudioClips.Remove(clip)) return false;
        if (binding.AudioClips.Count == 0) table.Remove(frame);
        RebuildList();
        return true;
    }

    /// <summary>The bound frame numbers, ascending.</summary>
    public int[] GetFrames()
    {
        var frames = Bindings.Keys.ToArray();
        Array.Sort(frames);
        return frames;
    }

    /// <summary>A copy of the frame's clips, or null when the frame has none bound.</summary>
    public AudioClip?[]? GetAudioClips(int frame) =>
        Bindings.TryGetValue(frame, out var binding) ? binding.AudioClips.ToArray() : null;

    public void Clear()
    {
        m_BindingDictionary = new Dictionary<int, MeshAudioAssetBinding>();
        m_BindingList = [];
    }

    private void RebuildList() => m_BindingList = Bindings.Values.ToList();
}
