/*
 * Plays a particle system on a hub icon and moves the depth updaters below it into a target layer
 * while shown. SetLayer comes before Show, which moves them into the layer it set; a touch up ends
 * the effect through Hide. The visible flag records that the sparkles are wanted, not that
 * particles are playing, so OnDisable can stop them and OnEnable start them again.
 */
using Engine;
using Engine.Particles;
using PimoCore.Depth;
using PimoCrew.Utils;
using PimoTouch;

namespace PimoCrew.Creator.Views;

/// <summary>The sparkles of a hub icon whose step has new content: drawn in the hub's particles layer while shown.</summary>
public sealed class HubIconSparkles : ScriptComponent, IViewContentExpansion
{
    [SerializeField] private ParticleSystem? m_ParticleSystem;

    private bool m_IsVisible;
    private LayerDepthUpdater[]? _updaters;

    public ParticleSystem? ParticleSystem { get => m_ParticleSystem; set => m_ParticleSystem = value; }

    public bool IsVisible => m_IsVisible;

    /// <summary>
    /// Collected once, inactive children included; an updater added after the first use is not
    /// picked up.
    /// </summary>
    private LayerDepthUpdater[] Updaters => _updaters ??= GetComponentsInChildren<LayerDepthUpdater>(true);

    public void Show()
    {
        if (m_IsVisible) return;
        m_IsVisible = true;
        MoveLayers(toTarget: true);
        // Under an inactive parent nothing plays yet; OnEnable starts it later because the flag is
        // already set.
        if (m_ParticleSystem != null && sceneObject.activeInHierarchy) m_ParticleSystem.Play();
    }

    public void Hide()
    {
        if (!m_IsVisible) return;
        if (m_ParticleSystem != null) m_ParticleSystem.Stop();
        m_IsVisible = false;
        MoveLayers(toTarget: false);
    }

    public void OnTouchUp(Touch touch) => Hide();

    public void SetLayer(Layer? layer)
    {
        foreach (var updater in Updaters) updater.SetDepthTarget(layer);
    }

    protected override void OnEnable()
    {
        if (m_IsVisible && m_ParticleSystem != null && !m_ParticleSystem.isPlaying) m_ParticleSystem.Play();
    }

    protected override void OnDisable()
    {
        if (m_IsVisible && m_ParticleSystem != null && m_ParticleSystem.isPlaying) m_ParticleSystem.Stop();
    }

    private void MoveLayers(bool toTarget)
    {
        foreach (var updater in Updaters)
        {
            if (toTarget) updater.AddToTargetLayer();
            else updater.AddToPreviousLayer();
            // Runs on the way back too, so an updater's earlier scale and rotation are not
            // restored.
            updater.transform.localScale = Vector3.one;
            updater.transform.rotation = Quaternion.identity;
        }
    }
}
