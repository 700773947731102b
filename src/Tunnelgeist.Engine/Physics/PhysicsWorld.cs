using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tunnelgeist.Engine.Physics;

/// <summary>
/// The physics of a runtime over Jitter2: one body per object that has colliders or a rigid body, kept in
/// step with the object's transform both ways; casts with layer masks; trigger enter and leave; contact
/// reports with the relative velocity of the first touch. It steps once a frame with the frame's scaled
/// time, and calls the behaviours back after the step: triggers first, then contacts.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Gravity of the world, units per second squared.</summary>
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>How many switched-off triggers' sets are kept without growing the store.</summary>
    private const int SpareInsideCapacity = 8;

    /// <summary>How many moving bodies' shapes the fixed triggers' test holds boxes for before it grows.</summary>
    private const int MovingBoxesCapacity = 256;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly Dictionary<SceneObject, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _entryList = [];
    private readonly List<Entry> _moving = [];
    private readonly Dictionary<RigidBodyShape, Collider> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> _byShapeId = [];
    private readonly List<Collider> _all = [];
    private readonly List<Collider> _triggers = [];
    private readonly Dictionary<Collider, HashSet<Collider>> _inside = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Collider> _current = new(ReferenceEqualityComparer.Instance);
    /// <summary>The sets of switched-off triggers, for the next trigger switched on.</summary>
    private readonly Stack<HashSet<Collider>> _spareInside = new(SpareInsideCapacity);
    private readonly List<Collider> _scratch = [];

    /// <summary>The boxes of the moving bodies' shapes this frame, body by body and collider by collider.</summary>
    private JBoundingBox[] _movingBoxes = new JBoundingBox[MovingBoxesCapacity];

    /// <summary>Where each moving body's boxes begin in <see cref="_movingBoxes"/>.</summary>
    private int[] _firstMovingBox = new int[MovingBoxesCapacity];

    /// <summary>The box around all of each moving body's shapes this frame.</summary>
    private JBoundingBox[] _movingBodyBoxes = new JBoundingBox[MovingBoxesCapacity];

    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Pending> _events = [];
    private readonly List<(Arbiter Arbiter, Collider A, Collider B, Vector3 RelativeVelocity)> _contacts = [];
    private readonly HashSet<Arbiter> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly LayerFilter _layerFilter;
    private int _queryMask = ~0;
    private SceneObject? _queryIgnore;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        // The library's regular solver settles resting bodies a little differently from run to run; the
        // deterministic one solves contacts in a repeatable order, so that a replay ends where its run did.
        _world = new World { Gravity = DefaultGravity, SolveMode = SolveMode.Deterministic };
        _onBeginCollide = OnBeginCollide;
        _rayFilter = AcceptProxy;
        _sweepFilter = AcceptProxy;
        _layerFilter = new LayerFilter(this);
    }

    /// <summary>Gravity of the world.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Every collider in the world, triggers included, for the debug view.</summary>
    public IReadOnlyList<Collider> Colliders => _all;

    /// <summary>How many bodies the world holds (fixed, kinematic and moving).</summary>
    public int BodyCount => _entryList.Count;

    /// <summary>The physics library's own world, for the tests and benchmarks that look inside its step.</summary>
    internal World Library => _world;

    /// <summary>Stops (or restarts) collisions between two layers.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _layerFilter.Set(a, b, ignore);
        _world.BroadPhaseFilter = _layerFilter.Any ? _layerFilter : null;
    }

    /// <summary>True when bodies on the two layers collide.</summary>
    public bool LayersCollide(int a, int b) => !_layerFilter.Ignores(a, b);

    // ---- Casts ------------------------------------------------------------------------------

    /// <summary>
    /// The first collider a ray meets within <paramref name="maxDistance"/> among the layers of
    /// <paramref name="layerMask"/>. Triggers are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, null);

    /// <summary>
    /// The first collider a ray meets within <paramref name="maxDistance"/> among the layers of
    /// <paramref name="layerMask"/>, passing through the colliders of <paramref name="ignore"/> and of
    /// everything below it (a ray cast from inside a body that must not find the body itself).
    /// Triggers are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, SceneObject? ignore)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out float lambda);
        _queryIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(collider, origin + (dir * lambda), Vector3.Normalize(normal), lambda);
        return true;
    }

    /// <summary>The first collider on the straight line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = ~0)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-6f)
        {
            hit = default;
            return false;
        }

        return Raycast(from, d / length, length, out hit, layerMask);
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>; the hit's point lies on the surface met and its normal points back
    /// toward the ball.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0) =>
        SphereCast(origin, radius, direction, maxDistance, out hit, layerMask, null);

    /// <summary>
    /// Sweeps a ball as <see cref="SphereCast(Vector3, float, Vector3, float, out RaycastHit, int)"/> does,
    /// passing through the colliders of <paramref name="ignore"/> and of everything below it (a ball swept
    /// from inside a body that must not find the body itself).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, SceneObject? ignore)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryIgnore = ignore;
        JVector start = origin;
        JVector sweep = dir;
        bool found = _world.DynamicTree.SweepCastSphere(radius, start, sweep, maxDistance, _sweepFilter, null, out var proxy, out _, out var pointB, out var normal, out float lambda);
        _queryIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape, out var collider))
        {
            return false;
        }

        Vector3 n = normal;
        n = n.LengthSquared() > 1e-12f ? -Vector3.Normalize(n) : -dir;
        hit = new RaycastHit(collider, pointB, n, lambda);
        return true;
    }

    /// <summary>Adds every collider (not trigger) that reaches into the ball to <paramref name="results"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        var probe = new SphereShape(Math.Max(0.001f, radius));
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape, out var collider) || ((layerMask >> collider.Layer) & 1) == 0)
            {
                continue;
            }

            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(probe, shape, identity, body.Orientation, c, body.Position) && !results.Contains(collider))
            {
                results.Add(collider);
            }
        }
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _owners.TryGetValue(shape, out var c) && ((_queryMask >> c.Layer) & 1) != 0
        && (_queryIgnore == null || !c.Node.IsDescendantOf(_queryIgnore));

    // ---- Registration -----------------------------------------------------------------------

    internal void Add(Collider collider)
    {
        if (_all.Contains(collider))
        {
            return;
        }

        var node = collider.Node;
        collider.Shapes.Clear();
        collider.BuiltScale = node.LossyScale;
        if (collider.IsTrigger && collider.SpareShapes.Count > 0 && collider.SpareScale == collider.BuiltScale)
        {
            collider.SwapSpareShapes();
        }
        else
        {
            collider.BuildShapes(collider.BuiltScale, collider.Shapes);
        }

        collider.SpareShapes.Clear();
        _all.Add(collider);
        if (collider.IsTrigger)
        {
            _triggers.Add(collider);
            _inside[collider] = _spareInside.Count > 0 ? _spareInside.Pop() : new HashSet<Collider>(ReferenceEqualityComparer.Instance);
            return;
        }

        var entry = GetOrCreate(node);
        AddShapes(entry, collider);
        entry.Colliders.Add(collider);
        UpdateMotion(entry);
    }

    private void AddShapes(Entry entry, Collider collider)
    {
        foreach (var shape in collider.Shapes)
        {
            entry.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _owners[shape] = collider;
            _byShapeId[shape.ShapeId] = collider;
        }
    }

    internal void Remove(Collider collider)
    {
        if (!_all.Remove(collider))
        {
            return;
        }

        // Whatever overlapped with it simply stops knowing it: a collider switched on again inside a
        // trigger is reported as entering afresh.
        foreach (var set in _inside.Values)
        {
            set.Remove(collider);
        }

        if (collider.IsTrigger)
        {
            _triggers.Remove(collider);
            if (_inside.Remove(collider, out var inside))
            {
                inside.Clear();
                _spareInside.Push(inside);
            }

            collider.SpareShapes.Clear();
            collider.SwapSpareShapes();
            collider.SpareScale = collider.BuiltScale;
            return;
        }

        if (_entries.TryGetValue(collider.Node, out var entry))
        {
            foreach (var shape in collider.Shapes)
            {
                if (entry.Body.Shapes.Contains(shape))
                {
                    entry.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }

                _owners.Remove(shape);
                _byShapeId.Remove(shape.ShapeId);
            }

            entry.Colliders.Remove(collider);
            UpdateMotion(entry);
        }

        collider.Shapes.Clear();
    }

    /// <summary>Brings an object's body up to date after its rigid body was added, removed or changed.</summary>
    internal void Refresh(SceneObject node)
    {
        if (_entries.TryGetValue(node, out var entry))
        {
            UpdateMotion(entry);
            return;
        }

        if (node.Get<Rigidbody>() is { IsActiveAndEnabled: true })
        {
            UpdateMotion(GetOrCreate(node));
        }
    }

    private Entry GetOrCreate(SceneObject node)
    {
        if (_entries.TryGetValue(node, out var entry))
        {
            return entry;
        }

        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = node.Position;
        body.Orientation = node.Rotation;
        body.Damping = (0f, 0f);
        entry = new Entry(node, body) { Version = node.TransformVersion };
        body.Tag = entry;
        body.BeginCollide += _onBeginCollide;
        _entries[node] = entry;
        _entryList.Add(entry);
        return entry;
    }

    private void UpdateMotion(Entry entry)
    {
        var node = entry.Node;
        var rigidbody = node.IsDestroyed ? null : node.Get<Rigidbody>();
        if (rigidbody is { IsActiveAndEnabled: false } || (rigidbody != null && (rigidbody.IsDestroyed || rigidbody.IsDestroying)))
        {
            rigidbody = null;
        }

        if (entry.Rigidbody != null && entry.Rigidbody != rigidbody)
        {
            entry.Rigidbody.Body = null;
        }

        entry.Rigidbody = rigidbody;
        if (entry.Colliders.Count == 0 && rigidbody == null)
        {
            DestroyBody(entry);
            return;
        }

        SetMoving(entry, rigidbody != null);

        var body = entry.Body;
        if (rigidbody == null)
        {
            body.MotionType = MotionType.Static;
        }
        else if (rigidbody.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            rigidbody.Body = body;
            entry.Target = node.Position;
            entry.TargetRotation = node.Rotation;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rigidbody.Mass);
            body.AffectedByGravity = rigidbody.UseGravity;
            rigidbody.Body = body;
            body.SetActivationState(true);
        }
    }

    /// <summary>Keeps the bodies that ride on a rigid body, moving or kinematic, in a list of their own, in the order they got it.</summary>
    private void SetMoving(Entry entry, bool moving)
    {
        if (entry.Moving == moving)
        {
            return;
        }

        entry.Moving = moving;
        if (moving)
        {
            _moving.Add(entry);
        }
        else
        {
            _moving.Remove(entry);
        }
    }

    private void DestroyBody(Entry entry)
    {
        SetMoving(entry, false);
        entry.Body.BeginCollide -= _onBeginCollide;
        _world.Remove(entry.Body);
        _entries.Remove(entry.Node);
        _entryList.Remove(entry);
    }

    // ---- The step ---------------------------------------------------------------------------

    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0f || _entryList.Count == 0)
        {
            // Paused, or no collider in the world: nothing moves, so nothing enters or touches. (The
            // physics library's step costs some 27 µs even for an empty world.)
            return;
        }

        PushTransforms(deltaTime);
        ApplyDrag(deltaTime);
        _contacts.Clear();
        _seen.Clear();
        _world.Step(deltaTime, false);
        PullTransforms();
        CollectContacts();
        UpdateTriggers();
        Dispatch();
    }

    /// <summary>Objects moved by code or animation carry their bodies along.</summary>
    private void PushTransforms(float deltaTime)
    {
        for (int i = 0; i < _entryList.Count; i++)
        {
            var e = _entryList[i];
            var node = e.Node;
            var body = e.Body;
            bool moved = node.TransformVersion != e.Version;
            if (moved && node.LossyScale != e.Scale)
            {
                Rescale(e);
            }

            switch (body.MotionType)
            {
                case MotionType.Static:
                    if (moved)
                    {
                        // The turn goes in unannounced, so that the bounds are worked out and the tree
                        // updated once, by the move, rather than once for each: a figure's riding
                        // colliders move every frame.
                        body.Data.Orientation = node.Rotation;
                        body.Position = node.Position;
                    }

                    break;
                case MotionType.Kinematic:
                    // Moved by velocity, so that the bodies it pushes feel its speed.
                    var target = node.Position;
                    var rotation = node.Rotation;
                    body.Velocity = (target - (Vector3)body.Position) / deltaTime;
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, deltaTime);
                    e.Target = target;
                    e.TargetRotation = rotation;
                    break;
                default:
                    if (moved)
                    {
                        body.Position = node.Position;
                        body.Orientation = node.Rotation;
                        body.SetActivationState(true);
                    }

                    break;
            }

            e.Version = node.TransformVersion;
        }
    }

    /// <summary>
    /// Builds the shapes of an object's colliders again at its new size, in its own body: the entry stays
    /// (a fixed body losing its last shape for a moment would otherwise be torn down under the step), and
    /// triggers keep knowing the colliders inside them.
    /// </summary>
    private void Rescale(Entry e)
    {
        e.Scale = e.Node.LossyScale;
        var colliders = e.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            foreach (var shape in collider.Shapes)
            {
                e.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                _owners.Remove(shape);
                _byShapeId.Remove(shape.ShapeId);
            }

            collider.Shapes.Clear();
            collider.BuiltScale = e.Scale;
            collider.BuildShapes(collider.BuiltScale, collider.Shapes);
            AddShapes(e, collider);
        }

        UpdateMotion(e);
    }

    private void ApplyDrag(float deltaTime)
    {
        for (int i = 0; i < _entryList.Count; i++)
        {
            var e = _entryList[i];
            var r = e.Rigidbody;
            if (r == null || r.IsKinematic || !e.Body.IsActive)
            {
                continue;
            }

            // Through the raw data, so that slowing a body down does not count as disturbing its sleep.
            ref var data = ref e.Body.Data;
            if (r.Drag > 0f)
            {
                data.Velocity *= 1f / (1f + (r.Drag * deltaTime));
            }

            if (r.AngularDrag > 0f)
            {
                data.AngularVelocity *= 1f / (1f + (r.AngularDrag * deltaTime));
            }
        }
    }

    /// <summary>Moving bodies carry their objects along.</summary>
    private void PullTransforms()
    {
        for (int i = 0; i < _entryList.Count; i++)
        {
            var e = _entryList[i];
            var body = e.Body;
            if (body.MotionType == MotionType.Kinematic)
            {
                // Land exactly where the object is, whatever the integration did.
                body.Position = e.Target;
                body.Orientation = e.TargetRotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }

            if (body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            if (e.Rigidbody is { } r)
            {
                r.WakeRequested = false;
                if (r.SleepRequested && !body.IsActive)
                {
                    r.SleepRequested = false;
                }
            }

            if (!body.IsActive)
            {
                continue;
            }

            e.Node.SetPositionAndRotation(body.Position, body.Orientation);
            e.Version = e.Node.TransformVersion;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float deltaTime)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-6f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / deltaTime);
    }

    // ---- Contacts and triggers --------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!_seen.Add(arbiter))
        {
            return;
        }

        var key = arbiter.Handle.Data.Key;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (!_byShapeId.TryGetValue(key.Key1, out var a) || !_byShapeId.TryGetValue(key.Key2, out var b))
        {
            if (b1.Tag is not Entry e1 || b2.Tag is not Entry e2 || e1.Colliders.Count == 0 || e2.Colliders.Count == 0)
            {
                return;
            }

            a = e1.Colliders[0];
            b = e2.Colliders[0];
        }

        if (a.Node != ((Entry)b1.Tag!).Node)
        {
            (a, b) = (b, a);
        }

        _contacts.Add((arbiter, a, b, (Vector3)b1.Velocity - (Vector3)b2.Velocity));
    }

    private void CollectContacts()
    {
        int first = _events.Count;
        foreach (var (arbiter, a, b, relative) in _contacts)
        {
            var point = (Vector3)arbiter.Body1.Position;
            var normal = Vector3.UnitY;
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                point = (Vector3)arbiter.Body1.Position + (Vector3)data.Contact0.RelativePosition1;
                normal = data.Contact0.Normal;
            }

            // The collider made first comes first, whichever body the library calls the first.
            _events.Add(a.Id <= b.Id ? new Pending(Kind.Contact, a, b, relative, point, normal) : new Pending(Kind.Contact, b, a, -relative, point, -normal));
        }

        SortByColliders(CollectionsMarshal.AsSpan(_events)[first..]);
        _contacts.Clear();
    }

    private void UpdateTriggers()
    {
        BoxMovingShapes();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var node = trigger.Node;
            if (!trigger.IsActiveAndEnabled)
            {
                continue;
            }

            // As in common engines: a fixed trigger reports bodies, and a moving trigger reports anything.
            // A fixed trigger therefore looks only at the bodies that ride on a rigid body, so that level
            // geometry costs it nothing; a moving one asks the broad phase.
            bool triggerMoves = trigger.AttachedRigidbody != null;
            JQuaternion rotation = node.Rotation;
            JVector position = node.Position;
            _current.Clear();
            foreach (var shape in trigger.Shapes)
            {
                shape.CalculateBoundingBox(rotation, position, out JBoundingBox box);
                if (triggerMoves)
                {
                    FindInBroadPhase(trigger, shape, rotation, position, box);
                }
                else
                {
                    FindAmongMoving(trigger, shape, rotation, position, box, TriggerBox.Of(shape, rotation, position));
                }
            }

            var inside = _inside[trigger];
            int first = _events.Count;
            foreach (var c in _current)
            {
                if (!inside.Contains(c))
                {
                    _events.Add(new Pending(Kind.TriggerEnter, trigger, c, default, default, default));
                }
            }

            _scratch.Clear();
            foreach (var c in inside)
            {
                if (!_current.Contains(c))
                {
                    _scratch.Add(c);
                    _events.Add(new Pending(Kind.TriggerExit, trigger, c, default, default, default));
                }
            }

            SortByColliders(CollectionsMarshal.AsSpan(_events)[first..]);
            foreach (var c in _scratch)
            {
                inside.Remove(c);
            }

            foreach (var c in _current)
            {
                inside.Add(c);
            }
        }
    }

    /// <summary>Works out the boxes of the moving bodies' shapes once, for every fixed trigger to test against.</summary>
    private void BoxMovingShapes()
    {
        if (_firstMovingBox.Length < _moving.Count)
        {
            Array.Resize(ref _firstMovingBox, Math.Max(_moving.Count, _firstMovingBox.Length * 2));
            Array.Resize(ref _movingBodyBoxes, _firstMovingBox.Length);
        }

        int n = 0;
        for (int m = 0; m < _moving.Count; m++)
        {
            var entry = _moving[m];
            _firstMovingBox[m] = n;
            ref var whole = ref _movingBodyBoxes[m];

            // Inside out, so that a body without shapes is apart from every box.
            whole = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
            JQuaternion bodyRotation = entry.Body.Orientation;
            JVector bodyPosition = entry.Body.Position;
            var colliders = entry.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].Shapes;
                if (_movingBoxes.Length < n + shapes.Count)
                {
                    Array.Resize(ref _movingBoxes, Math.Max(n + shapes.Count, _movingBoxes.Length * 2));
                }

                for (int s = 0; s < shapes.Count; s++)
                {
                    shapes[s].CalculateBoundingBox(bodyRotation, bodyPosition, out _movingBoxes[n]);
                    JBoundingBox.CreateMerged(whole, _movingBoxes[n++], out whole);
                }
            }
        }
    }

    /// <summary>Adds to <see cref="_current"/> every collider of a moving body that one shape of a fixed trigger overlaps.</summary>
    private void FindAmongMoving(Collider trigger, RigidBodyShape shape, in JQuaternion rotation, in JVector position, in JBoundingBox box, in TriggerBox whole)
    {
        var node = trigger.Node;
        for (int m = 0; m < _moving.Count; m++)
        {
            var entry = _moving[m];
            if (JBoundingBox.Disjoint(box, _movingBodyBoxes[m]) || entry.Node == node)
            {
                continue;
            }

            JQuaternion bodyRotation = entry.Body.Orientation;
            JVector bodyPosition = entry.Body.Position;
            var colliders = entry.Colliders;
            int next = _firstMovingBox[m];
            for (int c = 0; c < colliders.Count; c++)
            {
                var collider = colliders[c];
                var shapes = collider.Shapes;
                int first = next;
                next += shapes.Count;
                if (!LayersCollide(trigger.Layer, collider.Layer) || _current.Contains(collider))
                {
                    continue;
                }

                for (int s = 0; s < shapes.Count; s++)
                {
                    ref var otherBox = ref _movingBoxes[first + s];
                    if (!JBoundingBox.Disjoint(box, otherBox)
                        && (whole.Holds(otherBox) || NarrowPhase.Overlap(shape, shapes[s], rotation, bodyRotation, position, bodyPosition)))
                    {
                        _current.Add(collider);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Adds to <see cref="_current"/> every collider that one shape of a moving trigger overlaps, fixed ones included.</summary>
    private void FindInBroadPhase(Collider trigger, RigidBodyShape shape, in JQuaternion rotation, in JVector position, in JBoundingBox box)
    {
        var node = trigger.Node;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape other || !_owners.TryGetValue(other, out var collider) || _current.Contains(collider))
            {
                continue;
            }

            if (collider.Node == node || !LayersCollide(trigger.Layer, collider.Layer))
            {
                continue;
            }

            var body = other.RigidBody;
            if (NarrowPhase.Overlap(shape, other, rotation, body.Orientation, position, body.Position))
            {
                _current.Add(collider);
            }
        }
    }

    private void Dispatch()
    {
        // Triggers before contacts, each in the order found.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                bool isContact = e.Kind == Kind.Contact;
                if (isContact != (pass == 1))
                {
                    continue;
                }

                switch (e.Kind)
                {
                    case Kind.TriggerEnter:
                        SendTrigger(e.A.Node, e.B, enter: true);
                        SendTrigger(e.B.Node, e.A, enter: true);
                        break;
                    case Kind.TriggerExit:
                        SendTrigger(e.A.Node, e.B, enter: false);
                        SendTrigger(e.B.Node, e.A, enter: false);
                        break;
                    default:
                        SendContact(e.A.Node, new Collision(e.B, e.RelativeVelocity, e.Point, e.Normal));
                        SendContact(e.B.Node, new Collision(e.A, -e.RelativeVelocity, e.Point, -e.Normal));
                        break;
                }
            }
        }

        _events.Clear();
    }

    /// <summary>
    /// Puts events in a fixed order: by kind, then by their colliders' ids (an insertion sort: a frame
    /// brings few). The library meets new contacts, and its broad phase finds what is in a trigger, in an
    /// order of its own, which differs from run to run; a handler that draws a random number or switches a
    /// piece off would make the run differ from then on.
    /// </summary>
    private static void SortByColliders(Span<Pending> events)
    {
        for (int i = 1; i < events.Length; i++)
        {
            var e = events[i];
            int j = i - 1;
            while (j >= 0 && Before(e, events[j]))
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = e;
        }

        static bool Before(in Pending x, in Pending y) =>
            x.Kind != y.Kind ? x.Kind < y.Kind : x.A.Id != y.A.Id ? x.A.Id < y.A.Id : x.B.Id < y.B.Id;
    }

    private void SendTrigger(SceneObject node, Collider other, bool enter)
    {
        if (!node.IsAlive)
        {
            return;
        }

        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false } b)
            {
                try
                {
                    if (enter)
                    {
                        b.RaiseTriggerEnter(other);
                    }
                    else
                    {
                        b.RaiseTriggerExit(other);
                    }
                }
                catch (Exception ex) when (_runtime.Log.Fault(ex, b, enter ? "OnTriggerEnter" : "OnTriggerExit"))
                {
                }
            }
        }
    }

    private void SendContact(SceneObject node, Collision collision)
    {
        if (!node.IsAlive)
        {
            return;
        }

        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false } b)
            {
                try
                {
                    b.RaiseCollisionEnter(collision);
                }
                catch (Exception ex) when (_runtime.Log.Fault(ex, b, "OnCollisionEnter"))
                {
                }
            }
        }
    }

    public void Dispose() => _world.Dispose();

    private enum Kind
    {
        TriggerEnter,
        TriggerExit,
        Contact,
    }

    private readonly record struct Pending(Kind Kind, Collider A, Collider B, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);

    /// <summary>
    /// A box-shaped trigger's box in the world. A shape whose bounding box lies wholly inside it overlaps
    /// it for certain, which spares the narrow phase for the bodies well inside a large trigger such as a
    /// room's volume; anything else is left to the narrow phase.
    /// </summary>
    private readonly struct TriggerBox
    {
        private readonly Vector3 _center;
        private readonly Vector3 _x;
        private readonly Vector3 _y;
        private readonly Vector3 _z;
        private readonly Vector3 _half;
        private readonly bool _isBox;

        private TriggerBox(Vector3 center, Quaternion rotation, Vector3 half)
        {
            _center = center;
            _x = Vector3.Transform(Vector3.UnitX, rotation);
            _y = Vector3.Transform(Vector3.UnitY, rotation);
            _z = Vector3.Transform(Vector3.UnitZ, rotation);
            _half = half;
            _isBox = true;
        }

        /// <summary>The box of a trigger's shape placed at <paramref name="rotation"/> and <paramref name="position"/>; none when the shape is not a box, or a box turned or sheared within its body.</summary>
        public static TriggerBox Of(RigidBodyShape shape, in JQuaternion rotation, in JVector position)
        {
            Quaternion turn = rotation;
            Vector3 at = position;
            return shape switch
            {
                BoxShape box => new TriggerBox(at, turn, (Vector3)box.Size * 0.5f),
                TransformedShape { OriginalShape: BoxShape box } moved when moved.Transformation == JMatrix.Identity =>
                    new TriggerBox(at + Vector3.Transform(moved.Translation, turn), turn, (Vector3)box.Size * 0.5f),
                _ => default,
            };
        }

        /// <summary>True when <paramref name="box"/> lies wholly inside this box.</summary>
        public bool Holds(in JBoundingBox box)
        {
            if (!_isBox)
            {
                return false;
            }

            Vector3 min = box.Min;
            Vector3 max = box.Max;
            var offset = ((min + max) * 0.5f) - _center;
            var extent = (max - min) * 0.5f;
            return Within(offset, extent, _x, _half.X) && Within(offset, extent, _y, _half.Y) && Within(offset, extent, _z, _half.Z);
        }

        // Along one of this box's axes: the other box's centre and its reach either side stay within the half size.
        private static bool Within(Vector3 offset, Vector3 extent, Vector3 axis, float half) =>
            MathF.Abs(Vector3.Dot(offset, axis)) + Vector3.Dot(extent, Vector3.Abs(axis)) <= half;
    }

    private sealed class Entry(SceneObject node, JBody body)
    {
        public SceneObject Node { get; } = node;

        public JBody Body { get; } = body;

        public List<Collider> Colliders { get; } = [];

        public Rigidbody? Rigidbody { get; set; }

        /// <summary>True while the body is in the list of those that ride on a rigid body.</summary>
        public bool Moving { get; set; }

        public int Version { get; set; }

        public Vector3 Scale { get; set; } = node.LossyScale;

        public Vector3 Target { get; set; }

        public Quaternion TargetRotation { get; set; } = Quaternion.Identity;
    }

    /// <summary>Keeps bodies on layers told to ignore each other apart.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        private readonly bool[] _ignore = new bool[32 * 32];

        public bool Any { get; private set; }

        public void Set(int a, int b, bool ignore)
        {
            if ((uint)a > 31 || (uint)b > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(a), "Layers are numbers from 0 to 31.");
            }

            _ignore[(a * 32) + b] = ignore;
            _ignore[(b * 32) + a] = ignore;
            Any = Array.IndexOf(_ignore, true) >= 0;
        }

        public bool Ignores(int a, int b) => _ignore[(a * 32) + b];

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b
                && owner._owners.TryGetValue(a, out var ca) && owner._owners.TryGetValue(b, out var cb))
            {
                return !Ignores(ca.Layer, cb.Layer);
            }

            return true;
        }
    }
}
