using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A node of the scene: name, parent, ordered children, active flag, transform and components.
/// UI elements use the same node with a rect size and pivot in layout units.
/// Destruction is deferred to the end of the frame so no list changes while it is walked.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localScale = Vector3.One;

    public string Name { get; set; }
    public Engine Engine { get; }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Rect size in layout units (UI elements only).</summary>
    public Vector2 Size { get; set; }
    /// <summary>Pivot within the rect, (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>A purely visual extra scale (button press feedback); applies to drawing and hit tests.</summary>
    public float VisualScale { get; set; } = 1f;

    /// <summary>Kept across scene loads.</summary>
    public bool KeepAlive { get; set; }
    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyPending { get; internal set; }
    /// <summary>False once destroyed or scheduled for destruction.</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroyPending;

    /// <summary>Rebuilds a fresh copy of this object under a parent; set by templates so the object can be cloned.</summary>
    public Func<SceneObject?, SceneObject>? Builder { get; set; }

    /// <summary>Free tag for app code (for instance a cell's index).</summary>
    public object? Tag { get; set; }

    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        Engine = engine;
        Name = name;
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            engine.AddRoot(this);
        }
    }

    // ---------- hierarchy ----------

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o != null; o = o._parent)
            if (o == other) return true;
        return false;
    }

    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        var wasActive = ActiveInHierarchy;
        var world = keepWorld ? WorldMatrix : Matrix4x4.Identity;
        if (_parent != null) _parent._children.Remove(this);
        else Engine.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Engine.AddRoot(this);
        if (keepWorld)
        {
            var parentWorld = parent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            var local = world * inv;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                LocalScale = s; LocalRotation = r; LocalPosition = t;
            }
        }
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.OnActiveChanged(this, nowActive);
    }

    public int SiblingIndex
    {
        get
        {
            var list = _parent?._children ?? Engine.RootList;
            return list.IndexOf(this);
        }
        set
        {
            var list = _parent?._children ?? Engine.RootList;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>A direct child by name, or a path of names separated by '/'; inactive children included.</summary>
    public SceneObject? FindChild(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in o._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>The first descendant (depth first) with this name, inactive ones included.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    // ---------- activity ----------

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        var now = ActiveInHierarchy;
        if (was != now) Engine.OnActiveChanged(this, now);
    }

    // ---------- transform ----------

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(LocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Local placement as a matrix (row vectors: scale, then rotate, then translate).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale * VisualScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get => _parent == null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion WorldRotation
    {
        get => _parent == null ? LocalRotation : Quaternion.Normalize(_parent.WorldRotation * LocalRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.WorldRotation) * value);
    }

    public Vector3 WorldEulerAngles
    {
        get => MathUtil.ToEulerDegrees(WorldRotation);
        set => WorldRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, WorldRotation);

    /// <summary>The rect in local units: left, bottom, width, height (y up).</summary>
    public (float X, float Y, float W, float H) LocalRect => (-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    // ---------- components ----------

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.Owner != null) throw new InvalidOperationException("Component already attached.");
        component.Owner = this;
        _components.Add(component);
        Engine.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o._activeSelf) return;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var ch in o._children) Collect(ch, into, inactive);
        }
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    // ---------- destruction and cloning ----------

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.ScheduleDestroy(this);

    /// <summary>Builds a fresh copy of this object (from its builder) under a parent.</summary>
    public SceneObject Clone(SceneObject? parent)
    {
        if (Builder == null)
            throw new InvalidOperationException($"'{Name}' has no builder and cannot be cloned.");
        var copy = Builder(parent);
        copy.Builder ??= Builder;
        copy.Name = Name;
        copy.LocalPosition = LocalPosition;
        copy.LocalRotation = LocalRotation;
        copy.LocalScale = LocalScale;
        copy.Size = Size;
        copy.Pivot = Pivot;
        copy.SetActive(_activeSelf);
        return copy;
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Engine.RemoveRoot(this);
    }

    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    public override string ToString() => _parent == null ? Name : _parent + "/" + Name;
}
