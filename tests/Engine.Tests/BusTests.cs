/*
 * Checks EventBus by what its handlers record. Send runs the handlers of one id synchronously, in
 * registration order, and a handler counts as the same one when its receiver and method are the
 * same. Receiver objects write "name:id" into a list shared by one test, and the assertions
 * compare that list after the send returns. Each test builds its own bus; the test of changes
 * during a send also hooks a sink into the static Log and takes it out again in a finally block.
 */
namespace Engine.Tests;

public class BusTests
{
    // A receiver as the screens write them: one handler method for several ids.
    sealed class Receiver
    {
        readonly string name;
        readonly List<string> log;

        public Receiver(string name, List<string> log) { this.name = name; this.log = log; }

        /// <summary>
        /// Runs after the entry is logged, so a handler that removes itself or throws here has
        /// still recorded its call. Null means the handler only logs.
        /// </summary>
        public Action During;

        public void Handle(int id, object[] payload)
        {
            log.Add($"{name}:{id}");
            During?.Invoke();
        }
    }

    [Fact]
    public void A_send_reaches_the_handlers_of_its_id_in_registration_order_before_it_returns()
    {
        var bus = new EventBus();
        var log = new List<string>();
        var a = new Receiver("a", log);
        var b = new Receiver("b", log);
        // b goes in before a, so the expected "b:1", "a:1" can only come from registration order,
        // not from names or creation order.
        bus.Register(1, b.Handle);
        bus.Register(1, a.Handle);
        bus.Register(2, a.Handle);
        object[] got = null;
        bus.Register(3, (id, p) => got = p);

        bus.Send(1);
        log.Add("returned");
        // The arguments after the id arrive as one object array, so the handler of id 3 gets a
        // payload of two elements, 7 and true.
        bus.Send(3, 7, true);
        // An id without handlers must neither throw nor add to the log.
        bus.Send(9, "nobody listens");

        Assert.Equal(["b:1", "a:1", "returned"], log);
        Assert.Equal([7, true], got);
    }

    [Fact]
    public void Registering_twice_leaves_one_registration_and_a_newly_made_handler_removes_it()
    {
        var bus = new EventBus();
        var log = new List<string>();
        var a = new Receiver("a", log);
        var twin = new Receiver("a", log);

        // The home screen registers every time it is shown.
        bus.Register(0, a.Handle);
        // Each mention of a.Handle makes a new delegate object, so a repeat can only be recognised
        // by delegate equality (same target, same method), not by reference.
        bus.Register(0, a.Handle);
        bus.Register(0, new BusHandler(a.Handle));
        bus.Register(0, twin.Handle);   // another receiver of the same class is another registration
        bus.Send(0);
        // One entry comes from a, registered three times but kept once, and one from twin, which
        // logs under the same name.
        Assert.Equal(["a:0", "a:0"], log);
        Assert.Equal(2, bus.CountFor(0));

        log.Clear();
        bus.Unregister(0, new BusHandler(a.Handle));
        bus.Unregister(0, a.Handle);    // again: nothing left to remove
        bus.Unregister(5, a.Handle);    // never registered for that id
        bus.Send(0);
        Assert.Equal(["a:0"], log);
        Assert.False(bus.IsRegistered(0, a.Handle));
        Assert.True(bus.IsRegistered(0, twin.Handle));
    }

    // During the first handler's call: what it does → who the same send still reaches, and who the next send reaches.
    public static TheoryData<string, string[], string[]> DuringSend => new()
    {
        { "unregisters itself", ["a", "b", "c"], ["b", "c"] },
        { "unregisters a later handler", ["a", "c"], ["a", "c"] },
        { "unregisters every handler", ["a"], [] },
        { "registers a new handler", ["a", "b", "c"], ["a", "b", "c", "d"] },
        { "unregisters itself and registers again", ["a", "b", "c"], ["b", "c", "a"] },
        { "throws", ["a", "b", "c"], ["a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(DuringSend))]
    public void Changes_made_by_a_handler_during_a_send(string what, string[] thisSend, string[] nextSend)
    {
        var bus = new EventBus();
        var log = new List<string>();
        var r = new Dictionary<string, Receiver>();
        foreach (var n in new[] { "a", "b", "c", "d" }) r[n] = new Receiver(n, log);
        // Limits the change to the first send. In the second send a only logs, so that log shows
        // the lasting effect of the change and not a repeat of it.
        bool first = true;
        r["a"].During = () =>
        {
            if (!first) return;
            first = false;
            switch (what)
            {
                case "unregisters itself": bus.Unregister(4, r["a"].Handle); break;
                case "unregisters a later handler": bus.Unregister(4, r["b"].Handle); break;
                // The loop also covers d, which was never registered for id 4, so removing it must
                // do nothing.
                case "unregisters every handler": foreach (var x in r.Values) bus.Unregister(4, x.Handle); break;
                case "registers a new handler": bus.Register(4, r["d"].Handle); break;
                // Registering again puts a at the end, hence b, c, a in the next send. The running
                // send must not reach a second time the handler it has already called.
                case "unregisters itself and registers again": bus.Unregister(4, r["a"].Handle); bus.Register(4, r["a"].Handle); break;
                case "throws": throw new InvalidOperationException("handler broke");
            }
        };
        foreach (var n in new[] { "a", "b", "c" }) bus.Register(4, r[n].Handle);
        var sink = new CaptureSink();
        Log.AddSink(sink);
        try
        {
            bus.Send(4);
            // Entries look like "a:4"; the part before the colon is the receiver's name.
            var seen = log.Select(l => l.Split(':')[0]).ToArray();
            log.Clear();
            bus.Send(4);
            var seenNext = log.Select(l => l.Split(':')[0]).ToArray();

            Assert.Equal(thisSend, seen);
            Assert.Equal(nextSend, seenNext);
            // Works both ways: the throwing case must leave an error entry with the exception's
            // message, and the other cases must leave none.
            Assert.Equal(what == "throws", sink.Contains("handler broke", LogLevel.Error));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_send_from_inside_a_handler_is_delivered_at_once()
    {
        var bus = new EventBus();
        var log = new List<string>();
        // The inner send has to finish between the two log entries; a queued delivery would give
        // "1 begins", "1 ends", "2".
        bus.Register(1, (id, p) => { log.Add("1 begins"); bus.Send(2); log.Add("1 ends"); });
        bus.Register(2, (id, p) => log.Add("2"));

        bus.Send(1);

        Assert.Equal(["1 begins", "2", "1 ends"], log);
    }
}
