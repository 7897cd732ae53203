using Engine;
using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The step the child picks other steps from; it always has content, never new content, and edits nothing.</summary>
public sealed class HubStepController : ScriptComponent, IHubStep
{
    [SerializeField] private Component? m_View;

    public Component? ViewComponent { get => m_View; set => m_View = value; }

    public IHubStepView? HubView => m_View is IHubStepView view && m_View.IsAlive() ? view : null;

    public ICharacterCreatorStepView? View => HubView;

    public bool IsActiveEditingStep { get; set; }

    public bool HasContent => true;

    public bool HasNewContent => false;
}
