#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.PeriodicMotion;

/// <summary>The sum or product of the waves on its direct children; advancing it advances each of them.</summary>
public class CompoundRunningWave : ScriptComponent, IRunningWave
{
    public enum Operation
    {
        Add = 0,
        Multiply = 1,
    }

    [SerializeField] private Operation m_OperationType;

    private readonly List<IRunningWave> m_RunningWaves = new();

    public Operation OperationType { get => m_OperationType; set => m_OperationType = value; }

    /// <summary>The child waves, gathered whenever the list is empty (so a compound without children looks again each time).</summary>
    private List<IRunningWave> RunningWaves
    {
        get
        {
            if (m_RunningWaves.Count > 0) return m_RunningWaves;
            var t = transform;
            for (int i = 0; i < t.childCount; i++)
                foreach (var component in t.GetChild(i).GetComponents<ScriptComponent>())
                    if (component is IRunningWave wave) m_RunningWaves.Add(wave);
            return m_RunningWaves;
        }
    }

    public void Advance()
    {
        var waves = RunningWaves;
        for (int i = 0; i < waves.Count; i++) waves[i].Advance();
    }

    public float Evaluate()
    {
        var waves = RunningWaves;
        if (waves.Count == 0) return 0f;
        switch (m_OperationType)
        {
            case Operation.Add:
                float sum = 0f;
                for (int i = 0; i < waves.Count; i++) sum += waves[i].Evaluate();
                return sum;
            case Operation.Multiply:
                float product = waves[0].Evaluate();
                for (int i = 1; i < waves.Count; i++) product *= waves[i].Evaluate();
                return product;
            default:
                return 0f;
        }
    }
}
