namespace PimoPlayset.PeriodicMotion;

/// <summary>A value source that steps its own phase once per call of <see cref="Advance"/>.</summary>
public interface IRunningWave
{
    void Advance();

    float Evaluate();
}
