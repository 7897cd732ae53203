using Engine;

namespace PimoUtils;

/// <summary>An element of a component pool: knows the pool that handed it out and tells it when destroyed.</summary>
public abstract class AbstractComponentPoolElement<T> : ScriptComponent, IComponentPoolElement where T : class, IComponentPool
{
    private T? m_Pool;

    public T? Pool => m_Pool;

    void IComponentPoolElement.OnDepool(IComponentPool pool) => OnDepool(pool as T);

    void IComponentPoolElement.OnRepool(IComponentPool pool) => OnRepool(pool as T);

    public virtual void OnDepool(T? pool) => m_Pool = pool;

    public virtual void OnRepool(T? pool) => m_Pool = null;

    protected override void OnDestroy()
    {
        if (m_Pool is not null) m_Pool.Cleanup(this);
    }
}
