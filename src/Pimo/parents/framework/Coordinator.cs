using System.Collections;

namespace PimoParents;

/// <summary>
/// A parents' flow: a routine that opens and closes views and answers their callbacks. It reports its outcome only
/// through the callbacks its opener set and never closes its own screens. Its routine runs when the task runner
/// (or a flow that runs it nested) gets to it.
/// </summary>
public abstract class Coordinator
{
    private ICoordinatorRunner? m_CoordinatorRunner;
    private IParentsModel? m_ParentsModel;
    private IParentsFactory? m_ParentsFactory;

    protected Coordinator() => Coroutine = RunImpl();

    /// <summary>The name of the place that opened the flow, for analytics.</summary>
    public string Context { get; set; } = "";

    /// <summary>The flow's routine, made when the flow is.</summary>
    public IEnumerator Coroutine { get; }

    public ICoordinatorRunner? CoordinatorRunner => m_CoordinatorRunner ??= ParentsServices.Get<ICoordinatorRunner>();

    public IParentsModel? ParentsModel => m_ParentsModel ??= ParentsServices.Get<IParentsModel>();

    public IParentsFactory? ParentsFactory => m_ParentsFactory ??= ParentsServices.Get<IParentsFactory>();

    /// <summary>The flow's routine. Its body runs only when the routine is run, not when the flow is made.</summary>
    protected abstract IEnumerator RunImpl();
}
