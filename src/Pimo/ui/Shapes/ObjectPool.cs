namespace PimoUI;

/// <summary>A stack of idle objects handed out again before new ones are made.</summary>
public sealed class ObjectPool<T> where T : new()
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnPut;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnPut = null)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnPut = actionOnPut;
    }

    public int CountIdle => m_Stack.Count;

    public T Get()
    {
        var element = m_Stack.Count > 0 ? m_Stack.Pop() : new T();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Returns an element; putting the one already on top again stores it only once.</summary>
    public void Put(T element)
    {
        m_ActionOnPut?.Invoke(element);
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element)) return;
        m_Stack.Push(element);
    }
}
