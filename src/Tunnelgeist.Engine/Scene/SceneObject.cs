using System.Numerics;

namespace Tunnelgeist.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a local
/// transform and the components that give it behaviour. Objects are made by a <see cref="Scene"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name, long id)
    {
        Scene = scene;
        Name = name;
        Id = id;
        ActiveInHierarchy = true;
    }

    /// <summary>The object's name, as scenes and game code look it up.</summary>
    public string Name { get; set; }

    /// <summary>A free label such as "clickable" or "rbodyObj"; empty when none.</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>The layer 0–31 that cameras and casts filter by.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            _layer = value;
        }
    }

    /// <summary>The scene this object belongs to; objects kept across loads move to the runtime's lasting scene.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The runtime that runs this object.</summary>
    public Runtime Runtime => Scene.Runtime;

    /// <summary>A number unique within the runtime that orders objects by creation.</summary>
    public long Id { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all of its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once <see cref="Destroy"/> has been asked for: the object takes no further steps and is not found.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True once the object has been torn down.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object is in its scene and not on its way out.</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroying;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The topmost ancestor (this object when it has no parent).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }

            return o;
        }
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    // ---- Activation -------------------------------------------------------------------------

    /// <summary>Switches the object on or off; its children follow unless they are off themselves.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        Scene.Lifecycle.Reconcile(this);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActiveInHierarchy();
        }
    }

    // ---- Hierarchy --------------------------------------------------------------------------

    /// <summary>
    /// Moves the object under a new parent (or to the top when null). With <paramref name="keepWorld"/>
    /// the object stays where it is in the world; otherwise its local transform is kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null)
        {
            if (parent.Runtime != Runtime)
            {
                throw new InvalidOperationException("An object can only be parented within its own runtime.");
            }

            for (var p = parent; p != null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
                }
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        Parent?._children.Remove(this);
        if (Parent == null)
        {
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent == null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            if (parent.Scene != Scene)
            {
                MoveToScene(parent.Scene);
            }
        }

        if (keepWorld)
        {
            MarkDirty();
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        else
        {
            MarkDirty();
        }

        RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene.Objects.Remove(this);
        Scene = scene;
        scene.Objects.Add(this);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MoveToScene(scene);
        }
    }

    internal void DetachForDestroy()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    /// <summary>
    /// Finds a descendant by a path of names separated by '/', such as "arm/hand/flashlight";
    /// a single name finds a direct child. Returns null when there is none.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            SceneObject? next = null;
            var children = current._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].IsAlive && part.SequenceEqual(children[i].Name))
                {
                    next = children[i];
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    /// <summary>Finds the first descendant with this name, depth first; null when none.</summary>
    public SceneObject? FindInDescendants(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.IsAlive && c.Name == name)
            {
                return c;
            }

            var deeper = c.FindInDescendants(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>True when this object is <paramref name="other"/> or lies below it.</summary>
    public bool IsDescendantOf(SceneObject other)
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o == other)
            {
                return true;
            }
        }

        return false;
    }

    // ---- Components -------------------------------------------------------------------------

    /// <summary>Adds a ready-made component; its fields may be set beforehand, as a scene sets them.</summary>
    public T Add<T>(T component)
        where T : Component
    {
        if (component.NodeOrNull != null)
        {
            throw new InvalidOperationException($"The {component.GetType().Name} already belongs to '{component.NodeOrNull.Name}'.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }

        component.Attach(this, Runtime.NextId());
        _components.Add(component);
        Scene.Lifecycle.Register(component);
        Scene.Lifecycle.Reconcile(component);
        return component;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T Add<T>()
        where T : Component, new() => Add(new T());

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/>; a missing one is a content error.</summary>
    public T Require<T>()
        where T : class =>
        Get<T>() ?? throw new ContentException($"'{Path}' has no {typeof(T).Name}.");

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = Get<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below it.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetAll(results);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].GetAllInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Calls the operation of that name on every behaviour of this object that has one, as animation
    /// events do. Returns how many behaviours took the call.
    /// </summary>
    public int SendMessage(string operation)
    {
        int taken = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
            {
                var op = Operations.Find(b.GetType(), operation);
                if (op != null)
                {
                    op(b);
                    taken++;
                }
            }
        }

        return taken;
    }

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.Lifecycle.RequestDestroy(this);

    // ---- Transform --------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>The local rotation as (pitch, yaw, roll) in degrees.</summary>
    public Vector3 LocalEuler
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.FromEuler(value);
    }

    /// <summary>The world rotation as (pitch, yaw, roll) in degrees.</summary>
    public Vector3 Euler
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.FromEuler(value);
    }

    /// <summary>The world position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }

        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>The world rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }

        set
        {
            if (Parent == null)
            {
                LocalRotation = Quaternion.Normalize(value);
                return;
            }

            LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
        }
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>The local-to-world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>The direction the object looks along (its −Z axis) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    /// <summary>The object's +X axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's +Y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that it looks at a world point.</summary>
    public void LookAt(Vector3 target) => Rotation = Mathematics.Rotation.LookRotation(target - Position);

    /// <summary>Moves the object by an offset in world space.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the object by a rotation applied after its current one (world axes).</summary>
    public void RotateWorld(Quaternion delta) => Rotation = Quaternion.Concatenate(Rotation, delta);

    /// <summary>Turns the object by a rotation about its own axes.</summary>
    public void RotateLocal(Quaternion delta) => LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(delta, _localRotation));

    /// <summary>A point in this object's space carried into the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point carried into this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>A direction in this object's space turned into the world (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction turned into this object's space (scale ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Counts every change of the world transform, so that caches can tell when to refresh.</summary>
    public int TransformVersion { get; private set; }

    private void MarkDirty()
    {
        TransformVersion++;
        if (_worldDirty)
        {
            // Children were marked when this object was; a clean child below a dirty parent cannot exist.
            return;
        }

        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, Parent.Rotation));
        }

        _worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public override string ToString() => Path;
}
