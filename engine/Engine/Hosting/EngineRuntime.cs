using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// The frame loop. A host calls <see cref="Step"/> once per frame on the main thread; the frame runs in this order:
/// input poll; physics steps (each: Start for new components, FixedUpdate, the physics systems' step with their
/// collision callbacks, routines waiting for the physics step); Start for new components; Update; routines waiting a
/// frame, for seconds or on a condition; delayed calls; LateUpdate; rendering; GUI; end-of-frame routines; end of
/// frame systems; deferred destruction.
/// </summary>
public static class EngineRuntime
{
    private static readonly List<IEngineSystem> Systems = new();
    private static IEngineSystem[] s_ordered = [];
    private static bool s_inStep;
    private static bool s_quitDispatched;

    /// <summary>True once <see cref="Quit"/> has run: no more frames.</summary>
    public static bool hasQuit => s_quitDispatched;

    /// <summary>True while a frame is running.</summary>
    public static bool isInFrame => s_inStep;

    /// <summary>True once quitting has begun (the same as <see cref="Application.isQuitting"/>).</summary>
    public static bool isQuitting => Application.isQuitting;

    /// <summary>True while the application is paused (in the background).</summary>
    public static bool isPaused { get; private set; }

    public static IReadOnlyList<IEngineSystem> systems => s_ordered;

    private static readonly List<Action> Resets = new();

    /// <summary>
    /// Registers state to forget on every <see cref="Reset"/> from now on: a singleton, a static cache, a global
    /// setting or a hook that a test or a run may have replaced. Register when the state is made (the type's static
    /// constructor, or the place a singleton is first built); the reset puts the state back as it was before it was
    /// made, so the next world starts as a fresh process would. Registering the same reset again (an equal
    /// delegate: the same method on the same target) has no effect, so a singleton made again after a reset may
    /// register again. Resets run after every system's <see cref="IEngineSystem.OnReset"/>, in the order they were
    /// registered; one that throws is logged and the others still run. A reset must not need a world: it only
    /// forgets.
    /// </summary>
    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Resets)
        {
            if (!Resets.Contains(reset)) Resets.Add(reset);
        }
    }

    /// <summary>Plugs a system into the frame loop (registering it twice has no effect).</summary>
    public static void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (Systems.Contains(system)) return;
        Systems.Add(system);
        s_ordered = Systems.OrderBy(s => s.Order).ToArray(); // OrderBy is stable: registration order breaks ties
    }

    public static void RemoveSystem(IEngineSystem system)
    {
        if (Systems.Remove(system)) s_ordered = Systems.OrderBy(s => s.Order).ToArray();
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaTime"/> real seconds.</summary>
    public static void Step(float deltaTime)
    {
        if (s_inStep) throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        if (isQuitting || s_quitDispatched) throw new InvalidOperationException("The application has quit; no more frames run.");
        s_inStep = true;
        try
        {
            // Whichever thread steps the frames is the main thread; messages logged elsewhere since the last
            // frame reach the main-thread log event here.
            Application.BindMainThread();
            Application.DispatchPendingLogMessages();
            Time.BeginFrame(deltaTime);
            var systems = s_ordered;

            foreach (var s in systems) Guarded(s, static x => x.PollInput());

            while (Time.FixedStepDue())
            {
                // Start belongs to the frame, not to the step: it sees the frame's clock, so a time it records
                // compares straight with what Update reads.
                Lifecycle.RunPendingStarts();
                Time.BeginFixedStep();
                try
                {
                    ScriptComponent.FixedUpdateCallback.Invoke();
                    float step = Time.fixedDeltaTime;
                    foreach (var s in systems)
                    {
                        try
                        {
                            s.FixedStep(step);
                        }
                        catch (Exception e)
                        {
                            Debug.LogException(e);
                        }
                    }
                    Routines.RunFixedPass();
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            Lifecycle.RunPendingStarts();
            ScriptComponent.UpdateCallback.Invoke();
            Routines.RunFramePass();
            Invocations.RunPass();
            ScriptComponent.LateUpdateCallback.Invoke();

            foreach (var s in systems) Guarded(s, static x => x.Render());
            foreach (var s in systems) Guarded(s, static x => x.Gui());

            Routines.RunEndOfFramePass();
            foreach (var s in systems) Guarded(s, static x => x.EndOfFrame());
            Lifecycle.ProcessDeferredDestroys();
        }
        finally
        {
            s_inStep = false;
        }
    }

    private static void Guarded(IEngineSystem s, Action<IEngineSystem> phase)
    {
        try
        {
            phase(s);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Sends OnApplicationPause to the enabled scripts of active objects.</summary>
    public static void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        foreach (var c in ScriptComponent.ApplicationPauseCallback)
        {
            try
            {
                c.InvokeApplicationPause(paused);
            }
            catch (Exception e)
            {
                Debug.LogException(e, c);
            }
        }
    }

    /// <summary>
    /// Quits: sends OnApplicationQuit, then sets the quitting flag (raising <see cref="Application.quitting"/> and
    /// saving the preferences), then destroys every object, so their disable and destroy callbacks see the flag.
    /// No frame runs afterwards.
    /// </summary>
    public static void Quit()
    {
        if (isQuitting || s_quitDispatched) return;
        s_quitDispatched = true;
        ScriptComponent.ApplicationQuitCallback.Invoke();
        Application.NotifyQuitting();
        foreach (var scene in SceneRegistry.AllScenesForQueries())
            foreach (var root in scene.roots.ToArray())
                Lifecycle.DestroyTreeImmediate(root);
    }

    /// <summary>
    /// Forgets the whole world without callbacks and returns every clock and table to its start-up value, for a
    /// fresh world per test. Each registered system gets <see cref="IEngineSystem.OnReset"/> and is unregistered; then
    /// every reset given to <see cref="RegisterReset"/> runs.
    /// </summary>
    public static void Reset()
    {
        if (s_inStep) throw new InvalidOperationException("The runtime cannot be reset from inside a frame.");
        foreach (var s in s_ordered) Guarded(s, static x => x.OnReset());
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        Systems.Clear();
        s_ordered = [];
        foreach (var cb in ScriptCallbacks.all) cb.Clear();
        Lifecycle.Reset();
        Routines.Reset();
        Invocations.Reset();
        SceneRegistry.Reset();
        Time.Reset();
        LayerMask.ResetLayerNames();
        Tags.Reset();
        Application.ResetQuitState();
        Application.ResetDevice();
        Application.UnbindMainThread();
        Application.isPlaying = false;
        s_quitDispatched = false;
        isPaused = false;
    }
}
