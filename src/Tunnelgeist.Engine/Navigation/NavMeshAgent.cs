using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// Walks its object across the navigation mesh. Given a destination it plans a path in its next
/// navigation step, accelerates toward the next corner, turns to face where it goes, brakes to stop
/// at the destination, and keeps to the mesh (sliding along its edges, standing on its surface). It
/// plans again when the ground under its path changes. The object's position follows the agent.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private const float RelocateRadius = 4f;
    private const float IdleSpeedSquared = 1e-8f;

    private readonly NavPath _path = new();
    private NavigationWorld? _world;
    private Vector3 _position;
    private int _cell = -1;
    private int _writtenVersion = -1;
    private int _seenChange;
    private int _seenBuild;
    private bool _hasDestination;
    private bool _hasPath;

    /// <summary>Top speed along the path, units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent speeds up and slows down, units per second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns to face where it goes, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along the path) short of its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down ahead of the destination so as to stop on it rather than run past it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>
    /// How wide the agent is. The mesh keeps walls the scene's <see cref="NavMeshSettings.AgentRadius"/>
    /// away; this is the agent's own size, for the debug view and for game code.
    /// </summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>How tall the agent is (the mesh's head room is the scene's <see cref="NavMeshSettings.AgentHeight"/>).</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Move the object to where the agent goes (true unless set). When false, the agent walks alone and game code reads <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Turn the object to face where the agent goes (true unless set).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The point asked for last.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True from <see cref="SetDestination"/> until the agent's next navigation step has planned the path.</summary>
    public bool PathPending { get; private set; }

    /// <summary>True while the agent has a planned path (also once it has arrived, until the path is reset).</summary>
    public bool HasPath => _hasPath;

    /// <summary>Whether the current path reaches the destination; invalid when there is no path.</summary>
    public NavPathStatus PathStatus => _hasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>
    /// The distance left along the path; it keeps its old value while a path is pending, is 0 when there
    /// has been no path and infinite when planning failed.
    /// </summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The agent's velocity; writing it sets how it moves from this point on (it still steers toward its path).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The velocity the agent steers toward: along the path at the speed it wants to go.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>
    /// Where the agent stands on the mesh. Writing it moves the agent to that point, clamped onto the mesh,
    /// without planning again (a point far from any walkable ground is ignored).
    /// </summary>
    public Vector3 NextPosition
    {
        get => _position;
        set => MoveTo(value);
    }

    /// <summary>True while the agent holds still on its path (it brakes, keeps the path and goes on with <see cref="Resume"/>).</summary>
    public bool IsStopped { get; set; }

    /// <summary>True when the agent stands on walkable ground of the mesh.</summary>
    public bool IsOnNavMesh => _world != null && _world.Mesh.IsOpen(_cell);

    /// <summary>The corners of the current path from where the agent stands, for the debug view.</summary>
    public NavCorners Corners => _path.Corners;

    /// <summary>The current path (read it; the agent fills it).</summary>
    public NavPath Path => _path;

    /// <summary>
    /// Asks the agent to go to <paramref name="target"/>; the path is planned in its next navigation step.
    /// Returns false when the agent is off or not on the mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (_world == null || !IsActiveAndEnabled)
        {
            return false;
        }

        if (!IsOnNavMesh && !Relocate(Node.Position))
        {
            return false;
        }

        Destination = target;
        _hasDestination = true;
        PathPending = true;
        return true;
    }

    /// <summary>Moves the agent at once to the mesh at (or next to) <paramref name="position"/> and clears its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (_world == null || !_world.FindStart(position, _world.Mesh.AgentHeight, out int cell, out var point))
        {
            return false;
        }

        _cell = cell;
        _position = point;
        ResetPath();
        Velocity = Vector3.Zero;
        WriteTransform(0f);
        return true;
    }

    /// <summary>Holds the agent still on its path.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Lets a stopped agent walk on.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Forgets the path and the destination; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _hasPath = false;
        _hasDestination = false;
        PathPending = false;
        RemainingDistance = 0f;
        DesiredVelocity = Vector3.Zero;
    }

    protected override void OnEnable() => Runtime.Navigation.Add(this);

    protected override void OnDisable() => Runtime.Navigation.Remove(this);

    protected override void OnDestroy() => Runtime.Navigation.Remove(this);

    internal void Attach(NavigationWorld world)
    {
        _world = world;
        _seenBuild = world.BuildCount;
        _seenChange = world.ChangeVersion;
        Relocate(Node.Position);
        WriteTransform(0f);
    }

    internal void Detach()
    {
        _world = null;
        _cell = -1;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>One navigation step: follow moves of the object, plan what is pending, steer, move, turn.</summary>
    internal void Simulate(float dt)
    {
        var world = _world!;
        var mesh = world.Mesh;
        if (UpdatePosition && Node.TransformVersion != _writtenVersion)
        {
            MoveTo(Node.Position);
        }

        if (_seenBuild != world.BuildCount)
        {
            _seenBuild = world.BuildCount;
            _cell = -1;
            PathPending |= _hasDestination;
        }

        if (!mesh.IsOpen(_cell))
        {
            // Never placed, rebuilt, or the ground was carved away under the agent.
            if (!Relocate(_position))
            {
                Velocity = Vector3.Zero;
                DesiredVelocity = Vector3.Zero;
                return;
            }

            PathPending |= _hasDestination;
        }

        if (_seenChange != world.ChangeVersion)
        {
            if (_hasPath && !PathPending && world.IsStale(_path, _seenChange))
            {
                PathPending = true;
            }

            _seenChange = world.ChangeVersion;
        }

        if (PathPending)
        {
            Plan();
        }

        Steer(dt, out float dx, out float dz, out bool arrive);
        if (dx == 0f && dz == 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var before = _position;
        mesh.MoveAlong(ref _position, ref _cell, dx, dz);
        if (arrive)
        {
            // Land on the end itself, not a rounding error beside it.
            var end = _path.End;
            if (MathF.Abs(end.X - _position.X) < 1e-3f && MathF.Abs(end.Z - _position.Z) < 1e-3f)
            {
                _position = new Vector3(end.X, mesh.Regions[mesh.RegionOf(_cell)].HeightAt(end.X, end.Z), end.Z);
            }
        }

        Velocity = arrive ? Vector3.Zero : (_position - before) / dt;
        Follow();
        WriteTransform(arrive ? 0f : dt);
    }

    /// <summary>Works out the desired velocity, the new velocity and this step's move.</summary>
    private void Steer(float dt, out float dx, out float dz, out bool arrive)
    {
        arrive = false;
        var desired = Vector3.Zero;
        float toCornerX = 0f, toCornerZ = 0f, toCorner = 0f;
        bool finalCorner = false;
        if (_hasPath && !IsStopped && _path.CornerCount >= 2)
        {
            var next = _path[1];
            toCornerX = next.X - _position.X;
            toCornerZ = next.Z - _position.Z;
            toCorner = MathF.Sqrt((toCornerX * toCornerX) + (toCornerZ * toCornerZ));
            finalCorner = _path.CornerCount == 2;
            float left = RemainingDistance - StoppingDistance;
            float speed = left <= 0f ? 0f : Speed;
            if (AutoBraking && left > 0f)
            {
                speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * left));
            }

            if (toCorner > 1e-6f)
            {
                desired = new Vector3(toCornerX / toCorner * speed, 0f, toCornerZ / toCorner * speed);
            }
        }

        DesiredVelocity = desired;
        var v = new Vector2(Velocity.X, Velocity.Z);
        var target = new Vector2(desired.X, desired.Z);
        var change = target - v;
        float most = Acceleration * dt;
        if (change.LengthSquared() > most * most)
        {
            change = Vector2.Normalize(change) * most;
        }

        v += change;
        dx = v.X * dt;
        dz = v.Y * dt;
        float stepSquared = (dx * dx) + (dz * dz);
        if (stepSquared < IdleSpeedSquared * dt * dt)
        {
            dx = dz = 0f;
        }

        if (finalCorner && toCorner * toCorner <= stepSquared)
        {
            // This step reaches the end of the path: stop on it instead of running past.
            dx = toCornerX;
            dz = toCornerZ;
            arrive = true;
        }
        else if (finalCorner && toCorner < 1e-4f && RemainingDistance <= StoppingDistance)
        {
            dx = toCornerX;
            dz = toCornerZ;
            arrive = true;
        }
    }

    private void Plan()
    {
        var world = _world!;
        PathPending = false;
        _seenChange = world.ChangeVersion;
        if (world.Plan(_cell, _position, Destination, _path))
        {
            _hasPath = true;
            RemainingDistance = _path.Length;
        }
        else
        {
            _hasPath = false;
            RemainingDistance = float.PositiveInfinity;
        }
    }

    /// <summary>Keeps the corridor in step with the region the agent stands in and pulls the corners again.</summary>
    private void Follow()
    {
        if (!_hasPath)
        {
            return;
        }

        var world = _world!;
        if (!FixCorridor(world.Mesh.RegionOf(_cell)) || !world.Finder.StringPull(_position, _path))
        {
            Plan();
            return;
        }

        RemainingDistance = _path.Length;
    }

    private bool FixCorridor(int region)
    {
        var mesh = _world!.Mesh;
        int count = _path.CorridorCount;
        if (count == 0 || region < 0)
        {
            return false;
        }

        var corridor = _path.Corridor;
        if (corridor[0] == region)
        {
            return true;
        }

        for (int i = 1; i < count; i++)
        {
            if (corridor[i] == region)
            {
                _path.TrimCorridor(i);
                return true;
            }
        }

        if (mesh.FindLink(region, corridor[0]) >= 0)
        {
            _path.PrependCorridor(region, mesh.Regions[region].Generation);
            return true;
        }

        return false;
    }

    /// <summary>Puts the agent on the mesh at or next to a point; false (and off the mesh) when there is none near.</summary>
    private bool Relocate(Vector3 p)
    {
        var world = _world!;
        if (world.FindStart(p, RelocateRadius, out int cell, out var point))
        {
            _cell = cell;
            _position = point;
            return true;
        }

        _cell = -1;
        _position = p;
        return false;
    }

    private void MoveTo(Vector3 p)
    {
        if (_world == null)
        {
            _position = p;
            return;
        }

        if (!_world.FindStart(p, _world.Mesh.AgentHeight, out int cell, out var point))
        {
            _writtenVersion = Node.TransformVersion;
            return;
        }

        _cell = cell;
        _position = point;
        if (_hasPath && !PathPending)
        {
            Follow();
        }

        WriteTransform(0f);
    }

    private void WriteTransform(float turnTime)
    {
        var node = Node;
        if (UpdatePosition)
        {
            node.Position = _position;
        }

        float vx = Velocity.X, vz = Velocity.Z;
        if (turnTime > 0f && UpdateRotation && (vx * vx) + (vz * vz) > 1e-4f)
        {
            float target = MathF.Atan2(vx, -vz) * Rotation.RadToDeg;
            float current = Rotation.YawOf(node.Rotation);
            float most = AngularSpeed * turnTime;
            float turnBy = Math.Clamp(Rotation.Wrap180(target - current), -most, most);
            node.Rotation = Rotation.FromYaw(current + turnBy);
        }

        _writtenVersion = node.TransformVersion;
    }
}
