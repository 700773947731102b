/*
 * Builds a walled floor split by a doorway, then the door, loose props, a walker and lights, and
 * leaves the rest to behaviours that run each frame. Patrol steers the walker's agent between
 * stops on both sides; when the path is only partial it heads for the doorway. There the walker's
 * kinematic body enters the sensor, and DoorKeeper plays the opening animation and switches off
 * the obstacle, so that Patrol's next re-plan can find a whole path. Once the sensor is empty, a
 * delayed call shuts the door and brings the obstacle back. Poltergeist works apart from this, on
 * the props alone.
 */
using System.Numerics;
using Tunnelgeist.Content.Animation;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// Two rooms and a door, to see the world services working together: a walker crosses from room to room
/// along the navigation mesh, the shut door's obstacle cuts the way until the door swings open for it,
/// loose crates and drums tumble when something unseen shoves them, dust drifts under a bulb. F3 shows
/// colliders, the mesh and the walker's path.
/// </summary>
public static class TestWorld
{
    public const string SceneName = "testworld";

    public static void Build(Scene scene)
    {
        SceneKit.Look(scene, new Color(0.17f, 0.17f, 0.2f), new Color(0.02f, 0.025f, 0.03f), 14f, 34f);

        var brick = new Material(Shader.Lit, "brick") { Texture = ProceduralTextures.Brick() };
        var concrete = new Material(Shader.Lit, "concrete") { Texture = ProceduralTextures.Concrete() };

        var level = scene.Create("level");
        level.Layer = Layers.Walls;
        // Sits on the parent of the floor and walls; the door, props and walker are built outside
        // this node.
        level.Add(new NavMeshSource());
        // The centre is 0.1 below zero and the slab 0.2 thick, so the walking surface is at y = 0,
        // which the other heights here count from.
        Block(scene, level, "floor", new Vector3(0, -0.1f, 0), new Vector3(24, 0.2f, 12), concrete);
        Block(scene, level, "wallNorth", new Vector3(0, 1.5f, -6.2f), new Vector3(24.8f, 3, 0.4f), brick);
        // Lower than the other walls, because the camera looks in over this side.
        Block(scene, level, "wallSouth", new Vector3(0, 0.4f, 6.2f), new Vector3(24.8f, 0.8f, 0.4f), brick);
        Block(scene, level, "wallWest", new Vector3(-12.2f, 1.5f, 0), new Vector3(0.4f, 3, 12), brick);
        Block(scene, level, "wallEast", new Vector3(12.2f, 1.5f, 0), new Vector3(0.4f, 3, 12), brick);
        // The dividing wall with a doorway 1.6 wide and 2.2 high in its middle.
        Block(scene, level, "wallMidNorth", new Vector3(0, 1.5f, -3.4f), new Vector3(0.4f, 3, 5.2f), brick);
        // Each half is 5.2 long and centred 3.4 from the middle, so it runs from 0.8 to 6 and the
        // two leave the gap from -0.8 to 0.8.
        Block(scene, level, "wallMidSouth", new Vector3(0, 1.5f, 3.4f), new Vector3(0.4f, 3, 5.2f), brick);
        // Fills the gap above the doorway, from 2.6 - 0.4 = 2.2 up to the wall's top at 3.
        Block(scene, level, "lintel", new Vector3(0, 2.6f, 0), new Vector3(0.4f, 0.8f, 1.6f), brick);

        BuildDoor(scene);
        BuildProps(scene);
        BuildWalker(scene);
        BuildLights(scene);

        var eye = new Vector3(-9, 11, 13);
        // Aims by turning along the line from the eye to a point near the doorway, so moving the
        // eye keeps the door in view.
        SceneKit.WatchingCamera(scene, eye, Rotation.LookRotation(new Vector3(0.5f, 0, 0) - eye), 55f, farClip: 80f);

        var canvas = scene.Create("canvas");
        canvas.Add(new Canvas());
        scene.Create("heading", canvas).Add(new Label { Text = "World test", FontSize = 40, Align = TextAlign.TopLeft, Shadow = true })
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(32, 22), new Vector2(800, 50));
        scene.Create("caption", canvas).Add(new Label
        {
            Text = "physics, navigation, animation and particles together · F3: debug view",
            FontSize = 22,
            Align = TextAlign.TopLeft,
            Shadow = true,
            Color = new Color(0.72f, 0.74f, 0.78f),
        }).Place(Vector2.Zero, Vector2.Zero, new Vector2(34, 72), new Vector2(900, 30));
    }

    /// <summary>
    /// Builds the door as a small tree: the frame holds the turning door, the obstacle and the
    /// sensor side by side. The last two must not hang under the door, or they would swing with it.
    /// </summary>
    private static void BuildDoor(Scene scene)
    {
        var wood = Material.Lit(Color.FromHex("#5a3d25"), "door wood");
        var iron = Material.Lit(Color.FromHex("#2c2c2c"), "door iron");

        // The leaf turns about its own origin on the hinge line; the frame holds it in the doorway.
        var frame = scene.Create("doorFrame", new Vector3(0, 0, 0));
        var door = scene.Create("door", new Vector3(0, 0, -0.8f), parent: frame);
        // The hinge is at z = -0.8 and the leaf's centre 0.8 from it, so the shut leaf is centred
        // in the doorway and turning the door node swings it about its edge.
        var leaf = scene.Create("leaf", new Vector3(0, 1.1f, 0.8f), parent: door);
        leaf.Layer = Layers.Props;
        leaf.Add(new MeshRenderer(Primitives.Box(new Vector3(0.1f, 2.2f, 1.6f)), wood));
        leaf.Add(new BoxCollider { Size = new Vector3(0.1f, 2.2f, 1.6f) });
        // Kinematic, because the animation moves the leaf and pushes must not. This also makes the
        // leaf look like a walker to the sensor, which is why DoorKeeper leaves out the door's own
        // nodes.
        leaf.Add(new Rigidbody { IsKinematic = true });
        // The node takes its name from DoorAnimations, so keep using the constant and not a
        // literal.
        var handle = scene.Create(DoorAnimations.Handle, new Vector3(0.08f, 1.0f, 1.45f), parent: door);
        handle.Add(new MeshRenderer(Primitives.Box(new Vector3(0.05f, 0.04f, 0.22f)), iron));
        door.Add(new Animator { Controller = DoorAnimations.Controller });

        // The obstacle stands in the doorway while the door is shut.
        var block = scene.Create("blockPath", new Vector3(0, 1.1f, 0), parent: frame);
        // Slightly thicker than the wall's 0.4 and as wide as the doorway, so no way is left past
        // it. It has a node of its own so that it can be switched off without touching the door.
        block.Add(new NavMeshObstacle { Size = new Vector3(0.5f, 2.2f, 1.6f) });

        // On the same node as the animator, to receive the sound calls of its animations.
        door.Add(new DoorLatch());
        var sensor = scene.Create("doorSensor", new Vector3(0, 1, 0), parent: frame);
        // Reaches 2.25 to each side of the wall, so the door starts to open before the walker gets
        // to it.
        sensor.Add(new BoxCollider { Size = new Vector3(4.5f, 2, 3), IsTrigger = true });
        // The animator must already be on the door here, since it is looked up once.
        sensor.Add(new DoorKeeper { Door = door.Get<Animator>(), Block = block });
    }

    /// <summary>
    /// Places six crates and four drums as free bodies under one node, which Poltergeist searches
    /// for them.
    /// </summary>
    private static void BuildProps(Scene scene)
    {
        var crate = Material.Lit(Color.FromHex("#6b4a2b"), "crate");
        var drum = Material.Lit(Color.FromHex("#3d5a4a"), "drum");
        var props = scene.Create("props");
        props.Layer = Layers.Props;
        var crateMesh = Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f));
        var drumMesh = Primitives.Cylinder(0.35f, 1f);
        // A crate is 0.8 high, so a centre at 0.4 rests on the floor and one at 1.2 on another
        // crate. The third bridges the first two, which stand 0.9 apart.
        var placed = new[]
        {
            new Vector3(5, 0.4f, -3), new Vector3(5.9f, 0.4f, -3), new Vector3(5.45f, 1.2f, -3),
            new Vector3(8, 0.4f, 2), new Vector3(8, 1.2f, 2), new Vector3(3.5f, 0.4f, 3.5f),
        };
        for (int i = 0; i < placed.Length; i++)
        {
            var o = scene.Create($"crate{i}", placed[i], Rotation.FromYaw(i * 17f), props);
            o.Layer = Layers.Props;
            o.Tag = "rbodyObj";
            o.Add(new MeshRenderer(crateMesh, crate));
            o.Add(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f) });
            o.Add(new Rigidbody { Mass = 8f, AngularDrag = 0.3f });
        }

        for (int i = 0; i < 4; i++)
        {
            // Sets the drums 1.1 apart in a zigzag: x is 9.5, 8.4, 7.3 and 6.2, and z goes between
            // -1 and 0.
            var o = scene.Create($"drum{i}", new Vector3(9.5f - (i * 1.1f), 0.5f, -1 + (i % 2)), null, props);
            o.Layer = Layers.Props;
            o.Tag = "rbodyObj";
            o.Add(new MeshRenderer(drumMesh, drum));
            o.Add(new CapsuleCollider { Radius = 0.35f, Height = 1f });
            o.Add(new Rigidbody { Mass = 12f, AngularDrag = 0.5f });
        }

        // Its Start collects the bodies under this node, so loose props to be shoved belong below
        // it.
        props.Add(new Poltergeist());
    }

    /// <summary>
    /// Splits the walker in two: the agent's node moves along the floor, and the visible body hangs
    /// under it, raised by half its height.
    /// </summary>
    private static void BuildWalker(Scene scene)
    {
        var coat = Material.Lit(Color.FromHex("#8a8f9c"), "walker coat");
        var agentNode = scene.Create("walkerAgent", new Vector3(-8, 0, -3));
        agentNode.Add(new NavMeshAgent { Speed = 2.2f, Acceleration = 6f, AngularSpeed = 240f, StoppingDistance = 0.3f });
        var body = scene.Create("walker", new Vector3(0, 0.9f, 0), parent: agentNode);
        body.Add(new MeshRenderer(Primitives.Capsule(0.3f, 1.8f), coat));
        body.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        // Needed for the door: the sensor counts kinematic bodies only, so without it the walker
        // would not be let through.
        body.Add(new Rigidbody { IsKinematic = true });
        // On the -z side, which is the walker's front. The strip lies mostly inside the capsule,
        // and its two ends stick out as eyes.
        var eyes = scene.Create("eyes", new Vector3(0, 0.6f, -0.25f), parent: body);
        eyes.Add(new MeshRenderer(Primitives.Box(new Vector3(0.3f, 0.06f, 0.05f)), Material.Unlit(new Color(1f, 0.9f, 0.6f), "walker eyes")));
        agentNode.Add(new Patrol
        {
            Stops = [new Vector3(-8, 0, -3), new Vector3(8, 0, 3.5f), new Vector3(-6, 0, 4), new Vector3(9, 0, -4)],
            Doorway = Vector3.Zero,
        });
    }

    /// <summary>
    /// Gives the west room a warm bulb with dust below it, the east room a cold one, and points a
    /// spot at the foot of the door.
    /// </summary>
    private static void BuildLights(Scene scene)
    {
        var bulbA = scene.Create("bulbRoomA", new Vector3(-6, 2.8f, 0));
        bulbA.Add(new MeshRenderer(Primitives.Sphere(0.1f, 12, 8), new Material(Shader.Unlit, "bulb") { Color = Color.Black, Emission = new Color(1f, 0.85f, 0.55f) }));
        bulbA.Add(new Light { Color = new Color(1f, 0.8f, 0.55f), Intensity = 2.2f, Range = 12f });
        var dust = scene.Create("dust", new Vector3(-6, 1.8f, 0));
        dust.Add(new ParticleEmitter
        {
            Shape = EmitterShape.Sphere,
            Radius = 1.4f,
            Rate = 30f,
            StartLifetime = new FloatRange(4f, 8f),
            StartSpeed = new FloatRange(0.02f, 0.09f),
            StartSize = new FloatRange(0.03f, 0.08f),
            StartColor = new Color(1f, 0.84f, 0.6f, 0.8f),
            EndColor = new Color(1f, 0.7f, 0.4f, 0f),
            Gravity = -0.002f,
            Drag = 0.3f,
            Space = ParticleSpace.World,
            Blend = ParticleBlend.Additive,
        });
        var bulbB = scene.Create("bulbRoomB", new Vector3(6, 2.8f, 0));
        bulbB.Add(new MeshRenderer(Primitives.Sphere(0.1f, 12, 8), new Material(Shader.Unlit, "bulb") { Color = Color.Black, Emission = new Color(0.7f, 0.8f, 1f) }));
        bulbB.Add(new Light { Color = new Color(0.6f, 0.72f, 1f), Intensity = 2f, Range = 12f });
        var spot = scene.Create("doorSpot", new Vector3(-2.5f, 2.9f, 2.5f));
        spot.LookAt(new Vector3(0, 0, 0));
        spot.Add(new Light { Type = LightType.Spot, Color = new Color(1f, 0.95f, 0.85f), Intensity = 2.5f, Range = 9f, SpotAngle = 40f });
    }

    /// <summary>
    /// A solid box whose collider matches its mesh, used for the floor and the walls.
    /// </summary>
    private static void Block(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = scene.Create(name, at, null, parent);
        o.Layer = Layers.Walls;
        o.Add(new MeshRenderer(Primitives.Box(size), material));
        o.Add(new BoxCollider { Size = size });
    }

    /// <summary>
    /// Opens the door for whatever walks up to it and shuts it once the way is clear again; the way
    /// through the doorway opens and shuts with it.
    /// </summary>
    private sealed class DoorKeeper : Behaviour
    {
        /// <summary>
        /// How many walkers' colliders are in the sensor now.
        /// </summary>
        private int _inside;
        /// <summary>
        /// True from the moment the door starts to open until it starts to shut.
        /// </summary>
        private bool _open;

        public Animator? Door { get; set; }

        public SceneObject? Block { get; set; }

        protected override void OnTriggerEnter(Collider other)
        {
            if (!IsWalker(other))
            {
                return;
            }

            _inside++;
            // A walker who comes back during the delay keeps the door open: leaving at second 10
            // sets the shutting for 11.5, and entering at 11 calls it off.
            CancelInvoke(nameof(shut));
            // A second walker finds the door open already, and the animation must not start over.
            if (!_open)
            {
                _open = true;
                Door?.Play(DoorAnimations.Open);
                // The way is freed as the door begins to move, without waiting for the animation
                // to end.
                Block?.SetActive(false);
            }
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (!IsWalker(other))
            {
                return;
            }

            if (--_inside <= 0)
            {
                // Held at zero so that an exit without a matching entry cannot upset later counts.
                _inside = 0;
                Invoke(nameof(shut), 1.5f);
            }
        }

        /// <summary>
        /// Called by name after the delay. The obstacle returns as the door begins to close, so
        /// paths planned from then on treat the doorway as blocked.
        /// </summary>
        private void shut()
        {
            _open = false;
            Door?.Play(DoorAnimations.Close);
            Block?.SetActive(true);
        }

        /// <summary>Someone on their own feet: a kinematic body that is not part of the door itself.</summary>
        private bool IsWalker(Collider other) =>
            other.AttachedRigidbody is { IsKinematic: true } && (Door == null || !other.Node.IsDescendantOf(Door.Node));
    }

    /// <summary>Hears the door's animation events; the test world's door makes no sound.</summary>
    private sealed class DoorLatch : Behaviour
    {
        /// <summary>Called by the close animation as the leaf meets the frame.</summary>
        public void closeSound()
        {
        }

        /// <summary>Called by the slam animation as the leaf strikes the frame.</summary>
        public void slamSound()
        {
        }
    }

    /// <summary>Walks its agent from stop to stop, resting a moment at each.</summary>
    private sealed class Patrol : Behaviour
    {
        private NavMeshAgent? _agent;
        private int _next;
        /// <summary>
        /// Seconds of rest left; above zero the walker stands at a stop.
        /// </summary>
        private float _rest;

        /// <summary>
        /// Set before Start runs, which reads the first entry.
        /// </summary>
        public Vector3[] Stops { get; set; } = [];

        /// <summary>Where to go and wait when the shut door leaves only a part of the way.</summary>
        public Vector3 Doorway { get; set; }

        protected override void Start()
        {
            _agent = Node.Get<NavMeshAgent>();
            _agent?.SetDestination(Stops[0]);
        }

        protected override void Update()
        {
            if (_agent == null || Stops.Length == 0)
            {
                return;
            }

            if (_rest > 0f)
            {
                _rest -= Time.DeltaTime;
                if (_rest <= 0f)
                {
                    // Moves on when the rest runs out, and returns to the first stop after the
                    // last.
                    _next = (_next + 1) % Stops.Length;
                    _agent.SetDestination(Stops[_next]);
                }

                return;
            }

            // Re-plan now and then: a door that opens makes the whole way; while it is shut, walk up to it.
            if (Time.FrameCount % 30 == 0)
            {
                // Aims at the real stop again every 30 frames, even while heading for the doorway.
                // If the door is still shut, the path is partial again and the branch below sends
                // the walker back to the doorway.
                _agent.SetDestination(Stops[_next]);
            }
            else if (!_agent.PathPending && _agent.PathStatus == NavPathStatus.Partial && _agent.Destination != Doorway)
            {
                // Set only when the destination is not yet the doorway, so that the same path is
                // not asked for every frame.
                _agent.SetDestination(Doorway);
            }

            // Arrived within 0.35 of the goal (0.3 + 0.05). While a path is pending, its distance
            // and status are not ready to be judged, and a partial path is refused because its end
            // is not the stop.
            if (!_agent.PathPending && _agent.RemainingDistance <= _agent.StoppingDistance + 0.05f && _agent.PathStatus == NavPathStatus.Complete)
            {
                _rest = 1.5f;
            }
        }
    }

    /// <summary>Now and then shoves one of the loose props, as if something unseen kicked it.</summary>
    private sealed class Poltergeist : Behaviour
    {
        private readonly List<Rigidbody> _bodies = [];
        /// <summary>
        /// Gives the props three seconds to settle before the first shove.
        /// </summary>
        private float _wait = 3f;

        /// <summary>
        /// Collected once, so a body added under the node later is not shoved.
        /// </summary>
        protected override void Start() => Node.GetAllInChildren(_bodies);

        protected override void Update()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0f || _bodies.Count == 0)
            {
                return;
            }

            _wait = Random.Range(2.5f, 5f);
            var body = _bodies[Random.Range(0, _bodies.Count)];
            var at = body.Node.Position;
            // The push starts 0.6 below the centre and a little to one side, so the prop jumps up
            // and away. Its strength grows with the mass (40 for a crate of 8, 60 for a drum of
            // 12), so light and heavy props fly alike.
            body.AddExplosionForce(body.Mass * 5f, at + new Vector3(Random.Range(-0.3f, 0.3f), -0.6f, Random.Range(-0.3f, 0.3f)), 0f, 0.5f, ForceMode.Impulse);
            // A random twist, also scaled by mass, makes the prop tumble as it flies.
            body.AddTorque(new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f)) * body.Mass * 3f, ForceMode.Impulse);
        }
    }
}
