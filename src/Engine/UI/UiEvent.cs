namespace Engine;

/// <summary>
/// Handlers of a widget event, called in the order they were added. A handler that throws is logged
/// and the others still run; handlers added or removed while it fires take effect from the next call.
/// </summary>
public sealed class UiEvent
{
    Action[] handlers = [];

    public int Count => handlers.Length;

    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    /// <summary>Removes the latest registration equal to the handler (same target and method).</summary>
    public void Remove(Action handler) => handlers = UiEventList.Without(handlers, handler);

    public void Clear() => handlers = [];

    public void Invoke()
    {
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"A UI handler failed: {e}"); }
        }
    }
}

/// <summary>A widget event that carries a value (a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] handlers = [];

    public int Count => handlers.Length;

    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<T>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void Remove(Action<T> handler) => handlers = UiEventList.Without(handlers, handler);

    public void Clear() => handlers = [];

    public void Invoke(T value)
    {
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Error($"A UI handler failed: {e}"); }
        }
    }
}

static class UiEventList
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] list, TDelegate handler) where TDelegate : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(handler)) continue;
            var next = new TDelegate[list.Length - 1];
            Array.Copy(list, 0, next, 0, i);
            Array.Copy(list, i + 1, next, i, list.Length - i - 1);
            return next;
        }
        return list;
    }
}
