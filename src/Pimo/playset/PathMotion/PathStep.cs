#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Paths;
using PimoSignalFlow;
using PimoUtils;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.PathMotion;

/// <summary>A step of a path chain: acts on each signal while enabled, then passes the signal on.</summary>
public abstract class PathStep : SignalReceiver, ISignalProvider
{
    [Signal] public event Action? Signal;

    protected void Relay() => Signal?.Invoke();
}
