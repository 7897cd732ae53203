/*
 * Activation runs through Trigger to the toggle's ToggleNext, while deactivation and updates do
 * nothing, so one activation makes one step.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Toggles;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Steps a toggle to its next child when activated.</summary>
public class ToggleOnBehaviour : ScriptComponent, IRigBehaviour
{
    [SerializeField] private Toggle? m_Toggle;

    private bool _looked;

    public Toggle? Toggle
    {
        get
        {
            // The component search runs once; after a miss this stays null, and Trigger does
            // nothing, until the setter supplies a toggle.
            if (m_Toggle == null && !_looked)
            {
                _looked = true;
                m_Toggle = GetComponent<Toggle>();
            }
            return m_Toggle;
        }
        set => m_Toggle = value;
    }

    public void Activate() => Trigger();

    public void Deactivate() { }

    public void UpdateBehaviour() { }

    public void Trigger() => Toggle?.ToggleNext();
}
