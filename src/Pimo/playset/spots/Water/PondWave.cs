#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using RendererComponent = Engine.Rendering.Renderer;

namespace PimoPlayset.Spots.Water;

/// <summary>A wave on a water mesh (<see cref="ShaderWave"/>), walked once per frame; written to any renderer below it.</summary>
public class PondWave : ShaderWave
{
    public bool IsEnabled => HasProperties;

    protected override RendererComponent? FindRenderer() => GetComponentInChildren<RendererComponent>();
}

/// <summary>Walks the waves that belong to no pond.</summary>
public class PondWaveDriver : SpotDriver
{
    [SerializeField] private PondWave[]? m_Waves;

    public PondWave[] Waves
    {
        get => m_Waves is { Length: > 0 } ? m_Waves : m_Waves = GetComponentsInChildren<PondWave>();
        set => m_Waves = value;
    }

    public override void UpdateDriver()
    {
        foreach (var wave in Waves) wave.UpdateWave();
    }
}
