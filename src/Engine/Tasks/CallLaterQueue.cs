/*
 * Add appends calls to one list, and Step, which TaskRunner runs after its tasks, fires those that
 * are due in the order they were added, not by due time. Cancelling only blanks an entry, so
 * indexes hold while Step walks the list; Step removes blanked entries at its end. One name may be
 * queued several times, and each entry counts on its own.
 */
namespace Engine;

/// <summary>
/// Operations of components called by name after a delay of scaled seconds. A call ends with its
/// owner: it is dropped when the owner is disabled, deactivated or destroyed before it is due.
/// </summary>
internal sealed class CallLaterQueue
{
    struct PendingCall
    {
        public Component Owner;   // null once fired or cancelled
        public string Name;
        public Action<object> Call;
        public double Due;
        public long NotBefore;    // a call never runs in the frame that asked for it
    }

    /// <summary>
    /// Absorbs rounding in summed frame times: a call due at 2.0 already runs when the clock reads
    /// 1.999995.
    /// </summary>
    const double Tolerance = 1e-5;
    readonly List<PendingCall> calls = new();
    readonly Clock clock;

    internal CallLaterQueue(Clock clock) { this.clock = clock; }

    internal void Add(Component owner, string name, float seconds)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"{owner} cannot call '{name}' later: it is disabled, destroyed or its object is inactive.");
        // Written as a negation so that NaN is refused too.
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"CallLater('{name}') needs a finite delay of 0 seconds or more.");
        var call = OperationLookup.Find(owner.GetType(), name)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no operation '{name}' without parameters to call later.", nameof(name));
        calls.Add(new PendingCall { Owner = owner, Name = name, Call = call, Due = clock.Time + seconds, NotBefore = clock.FrameCount + 1 });
    }

    internal void Cancel(Component owner, string name)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Owner == owner && c.Name == name) Drop(i);
        }
    }

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Owner == owner) Drop(i);
    }

    internal bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Owner == owner && c.Name == name) return true;
        }
        return false;
    }

    internal void Step()
    {
        // Calls added by an operation run below lie past n and wait for the next Step.
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Owner == null) continue;
            if (!c.Owner.IsActiveAndEnabled) { Drop(i); continue; }
            if (clock.FrameCount < c.NotBefore || clock.Time < c.Due - Tolerance) continue;
            // Blanked before the call, so an operation that throws is not run again and one that
            // queues itself adds a fresh entry. The copy c still holds the owner and delegate.
            Drop(i);
            try { c.Call(c.Owner); }
            catch (Exception e) { Log.Error($"{c.Owner} failed in the delayed call of {c.Name}: {e}"); }
        }
        calls.RemoveAll(static c => c.Owner == null);
    }

    void Drop(int index)
    {
        var c = calls[index];
        c.Owner = null;
        c.Call = null;
        // PendingCall is a struct, so the changed copy must be written back.
        calls[index] = c;
    }
}
