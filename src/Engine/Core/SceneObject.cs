using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a pose relative to its parent, ordered children and
/// components. An object built outside a world (a template being built, a fresh object) is detached:
/// its components sleep until it joins a world through <see cref="World.Add"/> or a live parent.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    // The world rotation and the inverse of the world matrix are kept beside the matrix: units
    // read them several times a frame (turning, placing, colliders) from parents that stand still.
    Quaternion worldRotation = Quaternion.Identity;
    Matrix4x4 inverseWorldMatrix = Matrix4x4.Identity;
    bool worldDirty = true, rotationDirty = true, inverseDirty = true;
    bool activeSelf = true;

    public SceneObject(string name = "Object") { Name = name; }

    public string Name { get; set; }
    public SceneObject Parent { get; private set; }
    public World World { get; private set; }
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }
    /// <summary>Survives scene switches; only meaningful on root objects.</summary>
    public bool KeptAcrossScenes { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    // ---- activation -------------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Parent == null || Parent.ActiveInHierarchy);
    /// <summary>In a world, not on its way out, and active in the hierarchy: the state in which components run.</summary>
    public bool IsLive
    {
        get
        {
            if (World == null || IsDestroyed) return false;
            // Asked of every running component several times a frame: one walk up the tree.
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.PendingDestroy) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshTree();
    }

    /// <summary>Marks a root object to survive scene switches.</summary>
    public void KeepAcrossScenes() => KeptAcrossScenes = true;

    // ---- hierarchy ---------------------------------------------------------------------------

    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children;
    public int SiblingIndex => Parent == null ? 0 : Parent.children.IndexOf(this);

    /// <summary>Child by a path of names separated by "/", for example "Canvas/HpMax/Hp"; null when missing.</summary>
    public SceneObject Find(string path)
    {
        var node = this;
        int start = 0;
        while (node != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            node = node.ChildNamed(path.AsSpan(start, end - start));
            if (slash < 0) return node;
            start = slash + 1;
        }
        return node;
    }

    SceneObject ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>First object of this tree (itself included) with the name, depth first.</summary>
    public SceneObject FindInTree(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var found = c.FindInTree(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Puts this object under a new parent (null: a root of the parent's world).</summary>
    public void SetParent(SceneObject parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        var oldWorld = World;

        if (Parent != null) Parent.children.Remove(this);
        else oldWorld?.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);

        var newWorld = parent != null ? parent.World : oldWorld;
        if (parent == null) newWorld?.AddRoot(this);

        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();

        if (newWorld != oldWorld) JoinWorld(newWorld);
        else RefreshTree();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    // ---- pose --------------------------------------------------------------------------------

    // A pose set to the very bits it has (a unit facing the target it faced, a bar facing the
    // camera) moves nothing: what was worked out from it stays.
    public Vector3 LocalPosition
    {
        get { SettlePose(); return localPosition; }
        set
        {
            SettlePose();
            if (Same(localPosition, value)) return;
            localPosition = value;
            MarkDirty();
        }
    }
    public Quaternion LocalRotation
    {
        get { SettlePose(); return localRotation; }
        set
        {
            SettlePose();
            var q = Quaternion.Normalize(value);
            if (Same(localRotation, q)) return;
            localRotation = q;
            MarkDirty();
        }
    }
    public Vector3 LocalScale
    {
        get { SettlePose(); return localScale; }
        set
        {
            SettlePose();
            if (Same(localScale, value)) return;
            localScale = value;
            MarkDirty();
        }
    }

    static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);
    static bool Same(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles { get => Euler.ToAngles(LocalRotation); set => LocalRotation = Euler.ToRotation(value); }

    /// <summary>The machine whose tracks pose this object; its pose may wait until the object is read.</summary>
    internal AnimationMachine PosedBy { get; set; }

    /// <summary>Brings in the pose that waits for this object, before anything reads or writes its own pose.</summary>
    internal void SettlePose() => PosedBy?.ApplyPendingPose();

    /// <summary>A pose is on its way: the object counts as moved from now on.</summary>
    internal void MarkPosed() => MarkDirty();

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                SettlePose();
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = Parent == null ? local : local * Parent.WorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                LocalPosition = Vector3.Transform(value, Parent.InverseWorldMatrix);
            }
        }
    }

    public Quaternion Rotation
    {
        // q1 * q2 applies q2 first: the local rotation, then the parent's.
        get
        {
            if (rotationDirty)
            {
                SettlePose();
                worldRotation = Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
                rotationDirty = false;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Euler.ToAngles(Rotation); set => Rotation = Euler.ToRotation(value); }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            SettlePose();
            return Parent == null ? localScale : localScale * Parent.LossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Euler.LookRotation(value, Axes.Up);
    }
    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Turns the object so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Axes.Up);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(dir, up);
    }

    /// <summary>Moves on each time the world pose, clean until then, is changed: what was worked out from the pose at one version holds while it stands.</summary>
    internal long PoseVersion { get; private set; }
    /// <summary>The world matrix is up to date, so a change to the pose from here on moves <see cref="PoseVersion"/>.</summary>
    internal bool PoseClean => !worldDirty;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, InverseWorldMatrix);

    Matrix4x4 InverseWorldMatrix
    {
        get
        {
            var world = WorldMatrix;
            if (inverseDirty)
            {
                Matrix4x4.Invert(world, out inverseWorldMatrix);
                inverseDirty = false;
            }
            return inverseWorldMatrix;
        }
    }

    void MarkDirty()
    {
        // An object with all it keeps out of date has its whole tree so already: whatever is
        // worked out for an object is worked out for its parents first, and marking reaches every
        // descendant.
        if (worldDirty && rotationDirty && inverseDirty) return;
        worldDirty = rotationDirty = inverseDirty = true;
        PoseVersion++;
        foreach (var c in children) c.MarkDirty();
    }

    // ---- components --------------------------------------------------------------------------

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Owner.Name}'.");
        component.Owner = this;
        components.Add(component);
        RefreshComponent(component);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var c in children) c.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    // ---- world membership and hooks -----------------------------------------------------------

    internal void JoinWorld(World world)
    {
        World = world;
        foreach (var c in children) c.JoinWorldQuiet(world);
        RefreshTree();
    }

    void JoinWorldQuiet(World world)
    {
        World = world;
        foreach (var c in children) c.JoinWorldQuiet(world);
    }

    /// <summary>Brings every component of the tree in line with its live state, parent first.</summary>
    internal void RefreshTree()
    {
        // Index loops: a hook may add components or children while we walk.
        for (int i = 0; i < components.Count; i++) RefreshComponent(components[i]);
        for (int i = 0; i < children.Count; i++) children[i].RefreshTree();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || World == null) return;
        bool live = IsLive;
        if (live && !c.created)
        {
            c.created = true;
            World.Register(c);
            World.RunHook(c, Hook.Create);
            if (c.destroyed || !IsLive) return;
        }
        bool shouldRun = live && c.Enabled && c.created;
        if (shouldRun && !c.enabledHooked)
        {
            c.enabledHooked = true;
            World.QueueStart(c);
            World.RunHook(c, Hook.Enable);
        }
        else if (!shouldRun && c.enabledHooked)
        {
            c.enabledHooked = false;
            World.RunHook(c, Hook.Disable);
            World.Tasks.StopAll(c);
        }
    }

    internal void ForgetWorld()
    {
        World = null;
        foreach (var c in children) c.ForgetWorld();
    }

    public override string ToString() => Name;
}
