using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// A row of tabs, each a grab handle with an "active" look; a tap on a tab that is not active selects it (its look
/// shows, the others hide) and plays the tab sound. The selected tab is whichever active look is shown.
/// </summary>
public sealed class TabSelector : ScriptComponent
{
    [SerializeField] private Grabbable[]? m_Grabbables;
    [SerializeField] private SceneObject[]? m_ActiveTabs;
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private bool m_DefaultTabOnEnable;

    private Grabbable[]? _subscribed;

    /// <summary>Raised with the index of a selected tab.</summary>
    public event Action<int>? TabSelected;

    /// <summary>One grab handle per tab, in tab order; unset, every grab handle on the selector and its active descendants.</summary>
    public Grabbable[] Grabbables
    {
        get => m_Grabbables ??= GetComponentsInChildren<Grabbable>();
        set => m_Grabbables = value;
    }

    public SceneObject[] ActiveTabs { get => m_ActiveTabs ??= []; set => m_ActiveTabs = value; }

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public bool DefaultTabOnEnable { get => m_DefaultTabOnEnable; set => m_DefaultTabOnEnable = value; }

    public int DefaultTab { get; set; }

    /// <summary>Selects the default tab.</summary>
    public void Initialize() => SelectTab(DefaultTab);

    /// <summary>Shows the look of the tab (the default tab for an index outside the row) and says which was selected.</summary>
    public void SelectTab(int index)
    {
        foreach (var look in ActiveTabs)
            if (look != null && look.activeSelf) look.SetActive(false);
        if (index < 0 || index >= ActiveTabs.Length) index = DefaultTab;
        if (index >= 0 && index < ActiveTabs.Length && ActiveTabs[index] != null) ActiveTabs[index].SetActive(true);
        TabSelected?.Invoke(index);
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var handles = Grabbables;
        foreach (var handle in handles)
            if (handle != null) handle.OnRelease += OnRelease;
        _subscribed = handles;
        if (m_DefaultTabOnEnable) SelectTab(DefaultTab);
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        foreach (var handle in _subscribed)
            if (handle != null) handle.OnRelease -= OnRelease;
        _subscribed = null;
    }

    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (!touch.IsTap) return;
        int index = Array.IndexOf(Grabbables, grabbable);
        if (index < 0) return;
        if (index < ActiveTabs.Length && ActiveTabs[index] != null && ActiveTabs[index].activeSelf) return;
        SelectTab(index);
        if (m_Audio != null) AudioUtil.PlayAudio(m_Audio);
    }
}
