#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using Engine.Particles;
using PimoCore.Depth;
using PimoPlayset.Parallax;
using PimoPlayset.Sockets;

namespace PimoPlayset.Effects;

/// <summary>
/// Particle bursts that belong to a thing of a parallax scene. Each play makes a fresh copy of a template system under
/// the component, simulated in the space of the parallax layer above it so the particles pan with that layer, drawn
/// at the depth of the component's layer, with sub-emitters corrected by hand for the layer's horizontal parallax
/// movement. When its piece moves from socket to socket the particles already in the air stay at the socket it left
/// and emission goes on with the piece. Older copies live on until their last particle dies, then destroy themselves.
/// </summary>
public class ParallaxParticles : ScriptComponent
{
    [SerializeField] private ParticleSystem? m_ParticleSystem;
    [SerializeField] public ParallaxTransform? DefaultParallaxSpace;
    [SerializeField] private Socketable? m_Socketable;
    [SerializeField] private bool m_FixSubEmitterParallax;

    private List<ParticleSystem>? m_SubEmitters;
    private Vector2 m_LastParallaxPosition;
    private Particle[]? m_ParticleBuffer;
    private Particle[]? m_DepthBuffer;
    private ParallaxTransform? _parallaxSubscribed;
    private Socketable? _socketSubscribed;
    private Action<ParallaxTransform>? _onParallax;
    private Action<Socket, Socketable>? _onAttach;
    private Action<Socket, Socketable>? _onDetach;

    /// <summary>The template.</summary>
    public ParticleSystem? ParticleSystem { get => m_ParticleSystem; set => m_ParticleSystem = value; }

    public Socketable? Socketable { get => m_Socketable; set => m_Socketable = value; }

    public bool FixSubEmitterParallax { get => m_FixSubEmitterParallax; set => m_FixSubEmitterParallax = value; }

    /// <summary>The root system of the latest copy.</summary>
    public ParticleSystem? CurrentSystem { get; set; }

    public int ParticleCount => Current is { } system ? system.particleCount : 0;

    /// <summary>The sub-emitters being corrected for parallax (of live copies).</summary>
    public IReadOnlyList<ParticleSystem> SubEmitters => SubEmitterList;

    private List<ParticleSystem> SubEmitterList => m_SubEmitters ??= new List<ParticleSystem>();

    private ParticleSystem? Current => CurrentSystem != null ? CurrentSystem : null;

    private Action<ParallaxTransform> ParallaxHandler => _onParallax ??= OnDidParallax;
    private Action<Socket, Socketable> AttachHandler => _onAttach ??= OnDidAttach;
    private Action<Socket, Socketable> DetachHandler => _onDetach ??= OnDidDetach;

    protected override void OnEnable()
    {
        if (m_Socketable == null) return;
        m_Socketable.OnDidAttach -= AttachHandler;
        m_Socketable.OnDidDetach -= DetachHandler;
        m_Socketable.OnDidAttach += AttachHandler;
        m_Socketable.OnDidDetach += DetachHandler;
        _socketSubscribed = m_Socketable;
    }

    protected override void OnDisable()
    {
        if (_socketSubscribed != null)
        {
            _socketSubscribed.OnDidAttach -= AttachHandler;
            _socketSubscribed.OnDidDetach -= DetachHandler;
            _socketSubscribed = null;
        }
        if (m_FixSubEmitterParallax && _parallaxSubscribed != null)
        {
            _parallaxSubscribed.OnDidParallax -= ParallaxHandler;
            _parallaxSubscribed = null;
        }
    }

    /// <summary>Stops the current copy's emission and plays a new copy (nothing plays when none could be made).</summary>
    public void Play()
    {
        Stop();
        CurrentSystem = NewParticles();
        Current?.Play();
    }

    /// <summary>The current copy stops emitting; its live particles finish.</summary>
    public void Stop() => Current?.Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Pause() => Current?.Pause();

    /// <summary>Makes a copy of the template under the component and returns its root system, or none.</summary>
    public ParticleSystem? NewParticles()
    {
        if (!isActiveAndEnabled) return null;
        if (m_ParticleSystem == null)
        {
            Debug.LogWarning(string.Format("Trying to instantiate a null Parallax Particle system on {0}.", sceneObject), sceneObject);
            return null;
        }
        // Both layers are checked before the copy is made, so a refused copy leaves nothing behind.
        if (m_ParticleSystem.GetComponent<Layer>() == null)
        {
            Debug.LogWarning("Particle object must have a layer!", m_ParticleSystem.sceneObject);
            return null;
        }
        if (GetComponent<Layer>() is not { } ownLayer)
        {
            Debug.LogWarning("Particles' parent must have a layer!", sceneObject);
            return null;
        }

        var space = DefaultParallaxSpace != null ? DefaultParallaxSpace.transform : transform;
        var copy = Instantiate(m_ParticleSystem.sceneObject);
        copy.name = "Particle : " + transform.name;
        copy.transform.SetParent(transform, false);
        copy.transform.localPosition = Vector3.zero;
        var root = copy.GetComponent<ParticleSystem>()!;

        var parallaxParent = GetComponentInParent<ParallaxTransform>();
        var systems = copy.GetComponentsInChildren<ParticleSystem>(false);
        foreach (var system in systems)
        {
            var main = system.main;
            main.stopAction = ParticleSystemStopAction.None;
            main.simulationSpace = ParticleSystemSimulationSpace.Custom;
            main.customSimulationSpace = parallaxParent != null ? parallaxParent.transform : space;
        }

        if (m_FixSubEmitterParallax && parallaxParent != null)
        {
            parallaxParent.OnDidParallax -= ParallaxHandler;
            parallaxParent.OnDidParallax += ParallaxHandler;
            _parallaxSubscribed = parallaxParent;
            m_LastParallaxPosition = parallaxParent.transform.position;
            int largest = 0;
            foreach (var system in systems)
            {
                if (system == root) continue;
                SubEmitterList.Add(system);
                system.main.simulationSpace = ParticleSystemSimulationSpace.World;
                largest = Math.Max(largest, system.main.maxParticles);
            }
            m_ParticleBuffer ??= new Particle[largest];
        }

        copy.AddComponent<WaitAndDestroyParticleSystem>();
        root.main.stopAction = ParticleSystemStopAction.Callback;

        var copyLayer = copy.GetComponent<Layer>()!;
        copyLayer.OnDepthDidChange += _ => SetParticleDepth(root, copyLayer);
        ownLayer.Add(copyLayer);
        return root;
    }

    /// <summary>Puts every live particle of the copy at its layer's depth within its simulation space.</summary>
    private void SetParticleDepth(ParticleSystem root, Layer layer)
    {
        if (root == null) return;
        int size = root.main.maxParticles;
        if (m_DepthBuffer == null || m_DepthBuffer.Length < size) m_DepthBuffer = new Particle[size];
        var buffer = m_DepthBuffer;
        int n = root.GetParticles(buffer);
        var spaceTransform = root.main.customSimulationSpace;
        float z = layer.transform.position.z - (spaceTransform != null ? spaceTransform.position.z : 0f);
        for (int i = 0; i < n; i++)
        {
            var p = buffer[i].position;
            buffer[i].position = new Vector3(p.x, p.y, z);
        }
        root.SetParticles(buffer, n);
    }

    private void OnDidParallax(ParallaxTransform parallax)
    {
        float dx = parallax.transform.position.x - m_LastParallaxPosition.x;
        var list = SubEmitterList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var system = list[i];
            // The sub-emitters of copies that are gone are dropped.
            if (system == null)
            {
                list.RemoveAt(i);
                continue;
            }
            int size = system.main.maxParticles;
            if (m_ParticleBuffer == null || m_ParticleBuffer.Length < size) m_ParticleBuffer = new Particle[size];
            int n = system.GetParticles(m_ParticleBuffer);
            for (int k = 0; k < n; k++)
            {
                var p = m_ParticleBuffer[k].position;
                m_ParticleBuffer[k].position = new Vector3(p.x + dx, p.y, p.z);
            }
            system.SetParticles(m_ParticleBuffer, n);
        }
        m_LastParallaxPosition = parallax.transform.position;
    }

    /// <summary>The piece left a socket: the particles already in the air stay there.</summary>
    public void OnDidDetach(Socket socket, Socketable piece)
    {
        if (Current is not { } system || socket == null) return;
        system.transform.SetParent(socket.transform, true);
        if (socket.Layer is { } socketLayer && system.GetComponent<Layer>() is { } copyLayer) socketLayer.Add(copyLayer);
    }

    /// <summary>The piece went into a socket: a copy still emitting hands the rest of its time over to a new copy.</summary>
    public void OnDidAttach(Socket socket, Socketable piece)
    {
        if (Current is not { } old || !old.isEmitting || MathF.Max(0f, old.main.duration - old.time) <= 0f) return;
        var fresh = NewParticles();
        if (fresh == null) return;
        var oldSystems = old.GetComponentsInChildren<ParticleSystem>(false);
        var newSystems = fresh.GetComponentsInChildren<ParticleSystem>(false);
        for (int i = 0; i < Math.Min(oldSystems.Length, newSystems.Length); i++)
        {
            newSystems[i].main.duration = MathF.Max(0f, oldSystems[i].main.duration - oldSystems[i].time);
            newSystems[i].Play(false);
            oldSystems[i].Stop(false);
        }
        CurrentSystem = fresh;
    }
}

/// <summary>Destroys a particle copy once its system has stopped and none of its systems has a live particle.</summary>
public class WaitAndDestroyParticleSystem : ScriptComponent
{
    protected override void OnParticleSystemStopped() => StartCoroutine(WaitAndDestroy());

    private IEnumerator WaitAndDestroy()
    {
        while (true)
        {
            bool live = false;
            foreach (var system in GetComponentsInChildren<ParticleSystem>(true))
            {
                if (system.particleCount > 0)
                {
                    live = true;
                    break;
                }
            }
            if (!live)
            {
                Destroy(sceneObject);
                yield break;
            }
            yield return null;
        }
    }
}
