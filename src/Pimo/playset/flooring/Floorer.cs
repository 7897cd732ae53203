/*
 * Tries to land one item per call on the configured floor and plays a sound when its floored state
 * changes between calls.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Audio;

namespace PimoPlayset.Flooring;

/// <summary>Lands items on one floor, with a sound when one lands and another when one that had left is seen again.</summary>
public class Floorer : ScriptComponent
{
    [SerializeField, OlderKey("m_FloorSegment")] private ScriptComponent? m_Floor;
    [SerializeField] private SceneObject? m_AttachAudio;
    [SerializeField] private SceneObject? m_DetachAudio;

    /// <summary>
    /// Items landed here and not yet seen off the floor, matched by identity so equal but distinct
    /// pieces stay separate.
    /// </summary>
    private readonly HashSet<IFloorable> _floored = new(ReferenceEqualityComparer.Instance);

    public IFloor? Floor
    {
        get => m_Floor as IFloor;
        set => m_Floor = value as ScriptComponent;
    }

    public SceneObject? AttachAudio { get => m_AttachAudio; set => m_AttachAudio = value; }

    public SceneObject? DetachAudio { get => m_DetachAudio; set => m_DetachAudio = value; }

    public IFloor? GetFloor(IFloorable? item) => Floor;

    public void ApplyFloorer(IFloorable? item)
    {
        // Already floored items stop here, so the landing sound does not repeat while they lie.
        if (item == null || FloorableUtil.IsFloored(item)) return;
        FloorableUtil.GetFloorable(item)?.ApplyFloor(GetFloor(item));
        if (FloorableUtil.IsFloored(item))
        {
            _floored.Add(item);
            AudioUtil.PlayAudio(m_AttachAudio);
        }
        else if (_floored.Remove(item))
        {
            // Remove succeeds once per landing, so a piece that stays airborne sounds only on the
            // first call after leaving.
            AudioUtil.PlayAudio(m_DetachAudio);
        }
    }
}
