namespace Engine;

/// <summary>
/// Publish and subscribe by integer event id, on the main thread. A send calls every handler
/// registered for the id before it returns, in registration order. A handler is one registration
/// per id however often it is registered, and is found again by its target and method, so a newly
/// made delegate of the same method unregisters it. A handler registered during a send is first
/// called by the next send; one unregistered during a send is not called again, even by that send.
/// A handler that throws is logged and the others still run.
/// </summary>
public sealed class EventBus
{
    static readonly object[] NoPayload = [];

    sealed class Entry
    {
        public BusHandler Handler;
        public bool Removed;
    }

    // Copy on write: a send walks the array it started with, whatever the handlers change.
    readonly Dictionary<int, Entry[]> handlers = new();

    public void Register(int id, BusHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.TryGetValue(id, out var list);
        list ??= [];
        if (IndexOf(list, handler) >= 0) return;
        var next = new Entry[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = new Entry { Handler = handler };
        handlers[id] = next;
    }

    public void Unregister(int id, BusHandler handler)
    {
        if (handler == null || !handlers.TryGetValue(id, out var list)) return;
        int at = IndexOf(list, handler);
        if (at < 0) return;
        list[at].Removed = true;
        if (list.Length == 1) { handlers.Remove(id); return; }
        var next = new Entry[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        handlers[id] = next;
    }

    public bool IsRegistered(int id, BusHandler handler) =>
        handler != null && handlers.TryGetValue(id, out var list) && IndexOf(list, handler) >= 0;

    /// <summary>Number of handlers registered for the id.</summary>
    public int CountFor(int id) => handlers.TryGetValue(id, out var list) ? list.Length : 0;

    public void Send(int id, params object[] payload)
    {
        if (!handlers.TryGetValue(id, out var list)) return;
        payload ??= NoPayload;
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry.Removed) continue;
            try { entry.Handler(id, payload); }
            catch (Exception e) { Log.Error($"Event {id}: handler {entry.Handler.Method.Name} failed: {e}"); }
        }
    }

    static int IndexOf(Entry[] list, BusHandler handler)
    {
        for (int i = 0; i < list.Length; i++)
            if (Same(list[i].Handler, handler)) return i;
        return -1;
    }

    // Delegate equality: the same method on the same target (the same list, for combined delegates).
    static bool Same(BusHandler a, BusHandler b) => a.Equals(b);
}
