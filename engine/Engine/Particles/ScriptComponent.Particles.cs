namespace Engine;

public partial class ScriptComponent
{
    internal static readonly ScriptCallback ParticleSystemStoppedCallback =
        ScriptCallbacks.Define(nameof(OnParticleSystemStopped));

    /// <summary>Called on the object of a particle system whose stop action is Callback, once it has stopped and its last particle died.</summary>
    protected virtual void OnParticleSystemStopped() { }
}
