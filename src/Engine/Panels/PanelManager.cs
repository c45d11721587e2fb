using System.Numerics;

namespace Engine;

/// <summary>
/// Opens and closes screens by class. A screen's layout is the object template registered at
/// <see cref="LayoutPath"/> ("UI/" + its class name); its root carries the screen's
/// <see cref="Panel"/> component. Screens hang under a root canvas that the manager makes on first
/// use and keeps across scene loads, with one child per layer: layer 0 is the common one and higher
/// layers draw above it. Opening is synchronous: on return the hooks have run and the object is
/// active (unless the screen closed itself from its open hook). An open screen is reused where it
/// is, on the layer it was first opened on: only its open and show hooks run again. Closing runs the
/// hide hook, deactivates, runs the close hook and destroys the object (at the end of the frame; the
/// clear hook runs at once), so the next open makes a new one.
/// </summary>
public sealed class PanelManager
{
    /// <summary>Layers above this are refused: a stray number would make that many layer objects.</summary>
    public const int MaxLayer = 31;

    readonly World world;
    readonly Dictionary<Type, Panel> open = new();
    readonly List<SceneObject> layers = new();
    UiCanvas canvas;

    public PanelManager(World world) { this.world = world; }

    /// <summary>Size of the canvas that holds every screen, in canvas units (it follows the screen's shape).</summary>
    public Vector2 RootCanvasSize => RootCanvas.Size;

    /// <summary>Where the layout template of a screen class is registered.</summary>
    public static string LayoutPath(Type panelType) => "UI/" + panelType.Name;

    /// <summary>The root canvas of the screens (made on first use).</summary>
    public UiCanvas RootCanvas => EnsureCanvas();

    public T Open<T>(int layer = 0, object data = null) where T : Panel => (T)Open(typeof(T), layer, data);

    public Panel Open(Type type, int layer = 0, object data = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Panel).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a screen (it does not derive from Panel).", nameof(type));
        if (layer < 0 || layer > MaxLayer) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Screen layers go from 0 to {MaxLayer}.");

        var panel = GetOpen(type);
        if (panel != null)
        {
            panel.OnPanelOpen(data);
            if (panel.IsOpen) panel.OnPanelShow();
            return panel;
        }

        string path = LayoutPath(type);
        var template = world.Resources.LoadTemplate(path)
            ?? throw new InvalidOperationException($"No screen layout is registered at '{path}'.");
        var obj = template.Build();
        panel = obj.GetComponent(type) as Panel;
        if (panel == null) throw new InvalidOperationException($"The screen layout at '{path}' has no {type.Name} component on its root.");

        obj.SetActive(false);
        obj.SetParent(Layer(layer), keepWorldPose: false);
        panel.PanelLayer = layer;
        panel.IsOpen = true;
        open[type] = panel;

        try
        {
            panel.OnPanelInit(data);
            if (!panel.IsOpen) return panel;
            panel.OnPanelOpen(data);
            if (!panel.IsOpen) return panel;
            obj.SetActive(true);
            panel.OnPanelShow();
        }
        catch
        {
            // A half-opened screen must not be reused by the next open.
            if (panel.IsOpen)
            {
                Forget(panel);
                obj.SetActive(false);
                world.Destroy(obj);
                panel.Clear();
            }
            throw;
        }
        return panel;
    }

    public void Close<T>() where T : Panel => Close(GetOpen(typeof(T)));

    /// <summary>
    /// Closes the screen if it is open; nothing otherwise. A hook that throws fails the call, but the
    /// screen is still hidden, destroyed and forgotten, so no half-closed screen stays on view.
    /// </summary>
    public void Close(Panel panel)
    {
        if (panel == null || !panel.IsOpen) return;
        Forget(panel);
        try
        {
            panel.OnPanelHide();
        }
        finally
        {
            panel.Owner.SetActive(false);
            try
            {
                panel.OnPanelClose();
            }
            finally
            {
                world.Destroy(panel.Owner);
                panel.Clear();
            }
        }
    }

    /// <summary>The open screen of the class, or null.</summary>
    public T GetOpen<T>() where T : Panel => (T)GetOpen(typeof(T));

    public Panel GetOpen(Type type)
    {
        if (!open.TryGetValue(type, out var panel)) return null;
        if (panel.IsDestroyed || panel.Owner.IsDestroyed) { open.Remove(type); return null; }
        return panel;
    }

    public bool IsOpen<T>() where T : Panel => GetOpen(typeof(T)) != null;

    internal void Forget(Panel panel)
    {
        panel.IsOpen = false;
        if (open.TryGetValue(panel.GetType(), out var p) && p == panel) open.Remove(panel.GetType());
    }

    SceneObject Layer(int layer)
    {
        var root = EnsureCanvas().Owner;
        while (layers.Count <= layer)
        {
            var obj = new SceneObject("Layer" + layers.Count);
            obj.SetParent(root, keepWorldPose: false);
            layers.Add(obj);
        }
        return layers[layer];
    }

    UiCanvas EnsureCanvas()
    {
        if (canvas != null && !canvas.Owner.IsDestroyed) return canvas;
        layers.Clear();
        var root = new SceneObject("ScreenCanvas");
        canvas = root.AddComponent<UiCanvas>();
        root.KeepAcrossScenes();
        world.Add(root);
        return canvas;
    }
}
