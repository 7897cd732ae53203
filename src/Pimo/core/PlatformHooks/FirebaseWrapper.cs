using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoFirebaseBinding;

/// <summary>
/// The second analytics service of other editions. Here it is switched off: every operation does nothing and
/// nothing is sent anywhere.
/// </summary>
public static class FirebaseWrapper
{
    private static Queue<KeyValuePair<string, FirebaseEvent>>? s_firebaseEvents;

    public static bool IsFirebaseReady { get; set; }

    static FirebaseWrapper() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world starts without what a run left here.</summary>
    private static void Forget()
    {
        s_firebaseEvents = null;
        IsFirebaseReady = false;
    }

    /// <summary>Events waiting for the service; nothing in this edition adds to it.</summary>
    public static Queue<KeyValuePair<string, FirebaseEvent>> FirebaseEvents => s_firebaseEvents ??= new Queue<KeyValuePair<string, FirebaseEvent>>();

    internal static bool HasQueue => s_firebaseEvents != null;

    public static void Initialize() { }

    public static void SendEvent(string name, FirebaseEvent firebaseEvent) { }

    public static void LogEvent(string name, FirebaseEvent firebaseEvent) { }

    public static void EnableAnalyticCollection() { }

    public static void DisableAnalyticCollection() { }

    /// <summary>Empties the queue, when there is one, sending nothing.</summary>
    public static void SendAllQueuedEvents()
    {
        if (s_firebaseEvents == null)
        {
            return;
        }
        while (s_firebaseEvents.Count > 0)
        {
            s_firebaseEvents.Dequeue();
        }
    }
}
