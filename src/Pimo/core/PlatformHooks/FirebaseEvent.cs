using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoFirebaseBinding;

/// <summary>The parameters of one event for the second analytics service, which this edition does not use: kept nowhere.</summary>
public sealed class FirebaseEvent
{
    public void AddParameter(string name, string value) { }

    public void AddParameter(string name, long value) { }

    public void AddParameter(string name, double value) { }
}
