/*
 * Builds up layers and parameters through calls that first check the controller is still editable,
 * then locks them for playback. AnimationMachine's Controller setter calls Freeze before it sizes
 * its arrays from the layer, parameter and state counts, so these must not change afterwards.
 * Machines keep their own current values and read only defaults and structure from here.
 */
namespace Engine;

/// <summary>
/// The data of an animation state machine, built by code: parameters, and layers of states with
/// clips and transitions. One controller serves any number of machines; it becomes fixed when it
/// is first handed to one.
/// </summary>
public sealed class AnimationController
{
    readonly List<ControllerLayer> layers = new();
    readonly List<ControllerParameter> parameters = new();
    readonly Dictionary<string, ControllerParameter> byName = new();
    /// <summary>
    /// Runs across all layers, since a machine keeps its bound tracks in one array indexed by
    /// state.
    /// </summary>
    int stateCount;

    public AnimationController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<ControllerLayer> Layers => layers;
    public IReadOnlyList<ControllerParameter> Parameters => parameters;
    internal int StateCount => stateCount;
    internal bool Frozen { get; private set; }

    public ControllerLayer AddLayer(string name)
    {
        CheckEditable();
        ArgumentNullException.ThrowIfNull(name);
        var layer = new ControllerLayer(this, layers.Count, name);
        layers.Add(layer);
        return layer;
    }

    public AnimationController AddTrigger(string name) => Add(name, ParameterKind.Trigger, 0, 0f, false);
    public AnimationController AddInt(string name, int value = 0) => Add(name, ParameterKind.Int, value, 0f, false);
    public AnimationController AddFloat(string name, float value = 0f) => Add(name, ParameterKind.Float, 0, value, false);
    public AnimationController AddBool(string name, bool value = false) => Add(name, ParameterKind.Bool, 0, 0f, value);

    AnimationController Add(string name, ParameterKind kind, int i, float f, bool b)
    {
        CheckEditable();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"A parameter of controller '{Name}' needs a name.", nameof(name));
        if (byName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        // The index is the count before adding, so the first parameter gets 0 and the second 1;
        // machines use it as the slot in their value arrays.
        var p = new ControllerParameter(parameters.Count, name, kind, i, f, b);
        parameters.Add(p);
        byName.Add(name, p);
        return this;
    }

    /// <summary>
    /// A null or unknown name gives null, which AnimationMachine turns into an ArgumentException.
    /// </summary>
    public ControllerParameter FindParameter(string name) => name != null && byName.TryGetValue(name, out var p) ? p : null;

    internal int NextStateIndex() => stateCount++;

    /// <summary>Fixes the controller and its clips; a machine's playback relies on their shape.</summary>
    internal void Freeze()
    {
        if (Frozen) return;
        if (layers.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no layer.");
        foreach (var layer in layers)
        {
            // A machine starts each layer at its entry state and reads that state's transitions
            // without a null check.
            if (layer.EntryState == null) throw new InvalidOperationException($"Layer '{layer.Name}' of controller '{Name}' has no state.");
            // Machines size their target arrays by track count, so a track added later would index
            // past the end.
            foreach (var s in layer.States) s.Clip.Freeze();
        }
        // Set last, so a controller that fails a check above stays editable.
        Frozen = true;
    }

    internal void CheckEditable()
    {
        if (Frozen) throw new InvalidOperationException($"Controller '{Name}' is in use by a machine; build it fully before that.");
    }

    public override string ToString() => Name;
}
