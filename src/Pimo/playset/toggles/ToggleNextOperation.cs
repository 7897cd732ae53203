#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Utils.PropertyAttributes;
using PimoSignalFlow;

namespace PimoPlayset.Toggles;

/// <summary>Switches a toggle operand to its next child, then signals.</summary>
public class ToggleNextOperation : ScriptComponent, IUnaryOperation, ISignalProvider
{
    [Signal] public event Action? Signal;

    public void ApplyOperation(object operand)
    {
        if (operand is not Toggle toggle || toggle == null) return;
        toggle.ToggleNext();
        Signal?.Invoke();
    }
}

/// <summary>Applies an inner operation to each toggle of its key on a router provider's router.</summary>
public class KeyedToggleOperation : ScriptComponent, IUnaryOperation
{
    [SerializeField, Subclass(typeof(ToggleIdentifier))] private string? m_ToggleKey;
    [SerializeField, PimoSignalFlow.Implements(typeof(ScriptComponent), typeof(IUnaryOperation))] private ScriptComponent? m_Operation;

    private readonly List<Toggle> _snapshot = new();

    public string? ToggleKey { get => m_ToggleKey; set => m_ToggleKey = value; }

    /// <summary>The inner operation; anything that is not a component is stored as none.</summary>
    public IUnaryOperation? Operation
    {
        get => m_Operation as IUnaryOperation;
        set => m_Operation = value as ScriptComponent;
    }

    public void ApplyOperation(object operand)
    {
        if (operand is not IToggleRouterProvider provider || Operation is not { } operation) return;
        var router = provider.Value;
        if (router == null || !router.ContainsKey(m_ToggleKey) || router.GetToggles(m_ToggleKey) is not { } toggles) return;
        _snapshot.Clear();
        _snapshot.AddRange(toggles);
        try
        {
            foreach (var toggle in _snapshot) operation.ApplyOperation(toggle);
        }
        finally
        {
            _snapshot.Clear();
        }
    }
}

/// <summary>Sets a toggle operand to the index of the first active child of a provided transform, plus an offset, then signals.</summary>
public class MatchActiveChildIndex : ScriptComponent, IUnaryOperation, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ITransformProvider))] private ScriptComponent? m_TransformProvider;
    [SerializeField] private int m_Offset;

    [Signal] public event Action? Signal;

    public ITransformProvider? TransformProvider
    {
        get => m_TransformProvider as ITransformProvider;
        set => m_TransformProvider = value as ScriptComponent;
    }

    public int Offset { get => m_Offset; set => m_Offset = value; }

    public void ApplyOperation(object operand)
    {
        if (operand is not Toggle toggle || toggle == null || TransformProvider?.Value is not { } reference || reference == null) return;
        int index = -1;
        for (int i = 0; i < reference.childCount; i++)
        {
            if (reference.GetChild(i).sceneObject.activeSelf)
            {
                index = i;
                break;
            }
        }
        if (index < 0) return;
        toggle.ActiveIndex = index + m_Offset;
        Signal?.Invoke();
    }
}
