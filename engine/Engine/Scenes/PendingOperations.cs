namespace Engine.Scenes;

/// <summary>An operation that the frame loop moves on once per frame until it reports that it is done.</summary>
internal interface IPendingOperation
{
    /// <summary>Does this frame's share of the work; true when the operation is finished.</summary>
    bool Advance();
}

/// <summary>
/// The loading operations in flight. Each frame the loop calls <see cref="Tick"/>; an operation started during a frame is
/// first moved on in the next one, so an asynchronous load never finishes in the frame that started it.
/// </summary>
internal static class PendingOperations
{
    private static readonly List<(IPendingOperation Operation, int Frame)> Pending = [];
    private static readonly List<IPendingOperation> Batch = [];

    public static int Count => Pending.Count;

    /// <summary>Queues an operation; it is first moved on in the frame after this one.</summary>
    public static void Add(IPendingOperation operation)
    {
        Engine.Hosting.EngineRuntime.AddSystem(SceneLoadingSystem.Instance);
        Pending.Add((operation, Time.frameCount));
    }

    public static void Remove(IPendingOperation operation)
    {
        int i = Pending.FindIndex(p => ReferenceEquals(p.Operation, operation));
        if (i >= 0)
        {
            Pending.RemoveAt(i);
        }
    }

    /// <summary>Moves on, in start order, every operation started before this frame.</summary>
    public static void Tick()
    {
        int frame = Time.frameCount;
        foreach ((IPendingOperation operation, int started) in Pending)
        {
            if (started < frame)
            {
                Batch.Add(operation);
            }
        }
        try
        {
            foreach (IPendingOperation operation in Batch)
            {
                int i = Pending.FindIndex(p => ReferenceEquals(p.Operation, operation));
                if (i < 0)
                {
                    continue;
                }
                bool done;
                try
                {
                    done = operation.Advance();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    done = true;
                }
                if (done)
                {
                    Remove(operation);
                }
            }
        }
        finally
        {
            Batch.Clear();
        }
    }

    /// <summary>Drops every pending operation (the engine is being reset between runs).</summary>
    public static void Reset()
    {
        Pending.Clear();
        Batch.Clear();
    }
}
