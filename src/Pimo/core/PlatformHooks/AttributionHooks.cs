using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoAppsFlyerBinding
{
    /// <summary>Runs actions after a delay of game time, on one kept scene object made on first use.</summary>
    public sealed class AppsFlyerCoroutineRunner : ScriptComponent
    {
        private static AppsFlyerCoroutineRunner? s_instance;

        static AppsFlyerCoroutineRunner() => EngineRuntime.RegisterReset(static () => s_instance = null);

        public static AppsFlyerCoroutineRunner Instance
        {
            get
            {
                if (s_instance == null)
                {
                    var host = new SceneObject(nameof(AppsFlyerCoroutineRunner));
                    DontDestroyOnLoad(host);
                    s_instance = host.AddComponent<AppsFlyerCoroutineRunner>();
                }
                return s_instance;
            }
        }

        /// <summary>Runs the action after a tenth of a second.</summary>
        public static void Delay(Action? action) => DelayForSeconds(0.1f, action);

        /// <summary>Runs the action (when there is one) after the given seconds of game time.</summary>
        public static void DelayForSeconds(float seconds, Action? action) => Instance.StartCoroutine(Wait(seconds, action));

        private static IEnumerator Wait(float seconds, Action? action)
        {
            yield return new WaitForSeconds(seconds);
            action?.Invoke();
        }
    }
}

namespace PimoFirebaseBinding
{
    /// <summary>The parameters of one event for the second analytics service, which this edition does not use: kept nowhere.</summary>
    public sealed class FirebaseEvent
    {
        public void AddParameter(string name, string value) { }

        public void AddParameter(string name, long value) { }

        public void AddParameter(string name, double value) { }
    }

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
}

namespace PimoSearchAds
{
    /// <summary>Search-ads attribution, which exists only on another store's platform.</summary>
    public static class SearchAdUtil
    {
        /// <summary>Called once at start; there is nothing to attribute on this platform.</summary>
        public static void InitializeAppleSearchAd() { }
    }
}

namespace PimoStoreReview
{
    /// <summary>The store's review prompt, which this platform does not offer.</summary>
    public static class AppStoreReviewRequest
    {
        public static void RequestReview() { }
    }
}
