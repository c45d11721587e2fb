namespace Engine;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its scene object: each layer plays one state,
/// moves between states by triggers, parameters and clip ends, poses the object and its children
/// by the clip's tracks, and fires the clip's events. It advances once per frame after tasks and
/// tweens, by scaled time times <see cref="Speed"/>, starting in the frame after it was switched
/// on. Switching it off stops it where it is; switching it on again starts every layer afresh at
/// its entry state and forgets pending triggers (other parameters keep their values).
///
/// An event calls the parameterless operation of its name on every enabled component of the
/// object that has one; when none has, that is warned about once.
/// </summary>
public sealed class AnimationMachine : Component
{
    struct LayerPlayback
    {
        public ControllerState State;
        public double Time;      // seconds since the state began
        public bool Fresh;       // not yet advanced since it began: events at its very start are due
    }

    struct Value
    {
        public int Int;
        public float Float;
        public bool Bool;        // bools and triggers
    }

    // Events and exit times count as reached within this fraction of a clip.
    const double Tolerance = 1e-6;

    AnimationController controller;
    LayerPlayback[] layers = Array.Empty<LayerPlayback>();
    Value[] values = Array.Empty<Value>();
    SceneObject[][] targets = Array.Empty<SceneObject[]>();   // by state index, then track
    long resetFrame = -1;
    int epoch;                                              // moves on at every restart
    float speed = 1f;
    internal int SystemSlot = -1;
    // Posing waits until something reads or writes a posed object (the renderer, a hook, a collider):
    // in a world that nobody draws most poses are never read. The objects are marked moved at once.
    ControllerState pendingState;
    float pendingAt;
    bool posesShared;                                       // another machine poses one of its objects

    /// <summary>The data played; setting it restarts every layer and puts parameters at their defaults.</summary>
    public AnimationController Controller
    {
        get => controller;
        set
        {
            if (value == controller) return;
            value?.Freeze();
            ApplyPendingPose();
            controller = value;
            Build();
            Restart();
        }
    }

    /// <summary>Multiplies the time the machine advances by; 1 by default, 0 holds it still.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An animation speed is finite and 0 or more.");
            speed = value;
        }
    }

    public void SetTrigger(string name)
    {
        Slot(name, ParameterKind.Trigger).Bool = true;
        triggerSet = true;
    }
    public void ResetTrigger(string name) => Slot(name, ParameterKind.Trigger).Bool = false;
    public void SetInt(string name, int value) => Slot(name, ParameterKind.Int).Int = value;
    public void SetFloat(string name, float value) => Slot(name, ParameterKind.Float).Float = value;
    public void SetBool(string name, bool value) => Slot(name, ParameterKind.Bool).Bool = value;
    public int GetInt(string name) => Slot(name, ParameterKind.Int).Int;
    public float GetFloat(string name) => Slot(name, ParameterKind.Float).Float;
    public bool GetBool(string name) => Slot(name, ParameterKind.Bool).Bool;

    public PlayingState GetState(int layer)
    {
        ref var lp = ref Layer(layer);
        return new PlayingState(lp.State.Name, (float)Normalized(ref lp), lp.State.Clip.Length);
    }

    public bool IsInState(int layer, string name) => Layer(layer).State.Name == name;

    protected internal override void OnEnable()
    {
        Restart();
        World.Animation.Register(this);
    }

    protected internal override void OnDisable() => World?.Animation.Unregister(this);

    void Build()
    {
        if (controller == null)
        {
            layers = Array.Empty<LayerPlayback>();
            values = Array.Empty<Value>();
            targets = Array.Empty<SceneObject[]>();
            return;
        }
        layers = new LayerPlayback[controller.Layers.Count];
        values = new Value[controller.Parameters.Count];
        foreach (var p in controller.Parameters)
            values[p.Index] = new Value { Int = p.DefaultInt, Float = p.DefaultFloat, Bool = p.Kind == ParameterKind.Bool && p.DefaultBool };
        targets = new SceneObject[controller.StateCount][];
        foreach (var layer in controller.Layers)
            foreach (var s in layer.States)
                targets[s.Index] = new SceneObject[s.Clip.Tracks.Count];
    }

    /// <summary>
    /// Back to the start, as if just switched on: every layer at its entry state at time 0, and the
    /// machine advanced after every other. Machines rewound one after another advance in that order,
    /// so events on the same frame (two blows that kill each other's units) come in a known order,
    /// whatever order the machines were first switched on in.
    /// </summary>
    public void Rewind()
    {
        if (World == null || !IsActiveAndEnabled)
        {
            Restart();
            return;
        }
        World.Animation.Unregister(this);
        Restart();
        World.Animation.Register(this);
    }

    /// <summary>Every layer back to its entry state at time 0, triggers cleared, tracks bound afresh.</summary>
    void Restart()
    {
        ApplyPendingPose();
        epoch++;
        resetFrame = World?.Clock.FrameCount ?? -1;
        if (controller == null) return;
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new LayerPlayback { State = controller.Layers[i].EntryState, Fresh = true };
        // Index loops: a foreach over the read-only lists would box an enumerator each time (a death re-enables the machine).
        var parameters = controller.Parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Kind == ParameterKind.Trigger) values[parameters[i].Index].Bool = false;
        if (Owner != null) BindTracks();
    }

    void BindTracks()
    {
        var controllerLayers = controller.Layers;
        for (int l = 0; l < controllerLayers.Count; l++)
            for (int si = 0; si < controllerLayers[l].States.Count; si++)
            {
                var s = controllerLayers[l].States[si];
                var tracks = s.Clip.Tracks;
                var bound = targets[s.Index];
                for (int k = 0; k < tracks.Count; k++)
                {
                    var track = tracks[k];
                    bound[k] = track.Path.Length == 0 ? Owner : Owner.Find(track.Path);
                    if (bound[k] != null)
                    {
                        bound[k].PosedBy ??= this;
                        if (bound[k].PosedBy != this) posesShared = true;
                    }
                    if (bound[k] == null && World != null && World.Animation.FirstWarning(track))
                        Log.Warning($"Clip '{s.Clip.Name}' poses '{track.Path}', which '{Owner.Name}' does not have; that track is skipped.");
                }
            }
    }

    internal void Advance(float dt, long frame)
    {
        if (controller == null || frame == resetFrame) return;
        double step = (double)dt * speed;
        int startEpoch = epoch;
        for (int li = 0; li < layers.Length; li++)
        {
            TakeTransition(li);
            ref var lp = ref layers[li];
            var state = lp.State;
            double before = lp.Time;
            lp.Time += step;
            bool fresh = lp.Fresh;
            lp.Fresh = false;
            Pose(state, lp.Time);
            if (!FireEvents(state, before, lp.Time, fresh, startEpoch)) return;
        }
    }

    // Most frames no trigger is set, and no transition that waits for one can be taken: those are
    // not looked at. Set by SetTrigger; cleared once a look at the parameters finds none set.
    bool triggerSet;

    void TakeTransition(int li)
    {
        if (triggerSet) triggerSet = AnyTriggerSet();
        var layer = controller.Layers[li];
        var current = layers[li].State;
        var any = layer.FromAnyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.HasTrigger ? !triggerSet : t.To == current) continue;
            if (Holds(t, li)) { Enter(li, t); return; }
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
            if ((triggerSet || !own[i].HasTrigger) && Holds(own[i], li)) { Enter(li, own[i]); return; }
    }

    bool AnyTriggerSet()
    {
        var parameters = controller.Parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Kind == ParameterKind.Trigger && values[parameters[i].Index].Bool) return true;
        return false;
    }

    bool Holds(StateTransition t, int li)
    {
        if (!float.IsNaN(t.ExitTime) && Normalized(ref layers[li]) < t.ExitTime - Tolerance) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = values[c.Parameter.Index];
            bool ok = c.Parameter.Kind switch
            {
                ParameterKind.Trigger => v.Bool,
                ParameterKind.Bool => v.Bool == c.Bool,
                ParameterKind.Int => c.Compare switch
                {
                    Compare.Equal => v.Int == c.Int,
                    Compare.NotEqual => v.Int != c.Int,
                    Compare.Greater => v.Int > c.Int,
                    _ => v.Int < c.Int,
                },
                _ => c.Compare == Compare.Greater ? v.Float > c.Float : v.Float < c.Float,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Enter(int li, StateTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Parameter.Kind == ParameterKind.Trigger) values[conditions[i].Parameter.Index].Bool = false;
        layers[li] = new LayerPlayback { State = t.To, Fresh = true };
    }

    double Normalized(ref LayerPlayback lp)
    {
        double n = lp.Time / lp.State.Clip.Length;
        return lp.State.Clip.Looping ? n : Math.Min(n, 1.0);
    }

    void Pose(ControllerState state, double time)
    {
        var clip = state.Clip;
        var tracks = clip.Tracks;
        if (tracks.Count == 0) return;
        float at = (float)(clip.Looping ? time % clip.Length : Math.Min(time, clip.Length));
        // Layers pose over one another, and an object another machine poses is read on its behalf
        // alone: those poses are applied at once.
        if (posesShared || layers.Length > 1)
        {
            ApplyPose(state, at);
            return;
        }
        // The newer pose of the same state replaces the older. Its objects were marked moved when
        // it began waiting, and nothing has read them since: a read would have applied it.
        if (pendingState == state)
        {
            pendingAt = at;
            return;
        }
        // Another state's tracks may pose other objects.
        ApplyPendingPose();
        pendingState = state;
        pendingAt = at;
        var bound = targets[state.Index];
        for (int k = 0; k < tracks.Count; k++)
        {
            var target = bound[k];
            if (target != null && !target.IsDestroyed && tracks[k].KeyCount > 0) target.MarkPosed();
        }
    }

    /// <summary>Applies the pose that waits, if any; a posed object asks for it before its pose is read or written.</summary>
    internal void ApplyPendingPose()
    {
        var state = pendingState;
        if (state == null) return;
        pendingState = null;
        ApplyPose(state, pendingAt);
    }

    void ApplyPose(ControllerState state, float at)
    {
        var tracks = state.Clip.Tracks;
        var bound = targets[state.Index];
        for (int k = 0; k < tracks.Count; k++)
        {
            var target = bound[k];
            if (target != null && !target.IsDestroyed) tracks[k].ApplyTo(target, at);
        }
    }

    /// <summary>Fires the events passed between the two times; false when an event stopped or restarted the machine.</summary>
    bool FireEvents(ControllerState state, double before, double after, bool fresh, int startEpoch)
    {
        var clip = state.Clip;
        var events = clip.Events;
        if (events.Count == 0) return true;
        double lo = before / clip.Length, hi = after / clip.Length;
        if (!clip.Looping) { lo = Math.Min(lo, 1.0); hi = Math.Min(hi, 1.0); }
        double shiftedLo = lo + Tolerance, shiftedHi = hi + Tolerance;
        int firstCycle = clip.Looping ? Math.Max(0, (int)Math.Floor(lo) - 1) : 0;
        int lastCycle = clip.Looping ? (int)Math.Floor(shiftedHi) : 0;
        for (int k = firstCycle; k <= lastCycle; k++)
            for (int i = 0; i < events.Count; i++)
            {
                double at = k + events[i].NormalizedTime;
                if (at > shiftedHi) break;
                if (at > shiftedLo || (fresh && at >= lo))
                {
                    Fire(events[i]);
                    if (epoch != startEpoch || !IsActiveAndEnabled) return false;
                }
            }
        return true;
    }

    void Fire(ClipEvent e)
    {
        bool found = false;
        var components = Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Machines are not receivers: an event name must not reach their own workings.
            if (c is AnimationMachine || !c.IsActiveAndEnabled) continue;
            var call = OperationLookup.Find(c.GetType(), e.Operation);
            if (call == null) continue;
            found = true;
            try { call(c); }
            catch (Exception ex) { Log.Error($"{c} failed in animation event {e.Operation}: {ex}"); }
        }
        if (!found && World.Animation.FirstWarning(e))
            Log.Warning($"Animation event '{e.Operation}' of '{Owner.Name}' found no component with an operation of that name.");
    }

    ref LayerPlayback Layer(int layer)
    {
        if (controller == null) throw new InvalidOperationException($"{this} has no controller.");
        if ((uint)layer >= (uint)layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller '{controller.Name}' has {layers.Length} layer(s).");
        return ref layers[layer];
    }

    ref Value Slot(string name, ParameterKind kind)
    {
        if (controller == null) throw new InvalidOperationException($"{this} has no controller; set one before its parameters.");
        var p = controller.FindParameter(name)
            ?? throw new ArgumentException($"Controller '{controller.Name}' has no parameter '{name}'.", nameof(name));
        if (p.Kind != kind) throw new ArgumentException($"Parameter '{name}' of controller '{controller.Name}' is a {p.Kind}, not a {kind}.", nameof(name));
        return ref values[p.Index];
    }
}
