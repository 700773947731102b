/*
 * Compares particle positions, velocities, colours and sizes with values worked out by hand. A
 * test sets up an emitter, bursts a few particles when they should all agree or hundreds when a
 * spread is judged, runs frames if motion matters, then reads the particles back in world space.
 * StraightAhead gives a path that is easy to predict, while Near and AssertNear absorb the
 * rounding left by transforms. Tests that move the object often read again without running a
 * frame, so the results must follow its current pose.
 */
using System.Numerics;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Xunit;

namespace Tunnelgeist.Tests.Engine.Particles;

/// <summary>Where particles start, which way they fly, how they fall and slow, and how they look as they age.</summary>
public sealed class ParticleMotionTests
{
    /// <summary>
    /// Puts every particle on one line: after t seconds it is at (0, 0, -t) in the object's frame.
    /// It can be passed to Boot directly or called inside another setup, where later lines may
    /// override it, as the drag test does with StartSpeed.
    /// </summary>
    private static readonly Action<ParticleEmitter> StraightAhead = e =>
    {
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 0f;
        e.Radius = 0f;
        e.StartSpeed = 1f;
    };

    /// <summary>
    /// A quarter turn to the right swings forward from -Z to +X, so a local particle one unit ahead
    /// lands at 5 + 1 = 6 on X. No frame runs between the move and the second reading, so the
    /// change comes from the object's pose and not from simulation.
    /// </summary>
    [Theory]
    [InlineData(ParticleSpace.World, 0f, 0f, -1f)]  // left behind, still flying along the old forward
    [InlineData(ParticleSpace.Local, 6f, 0f, 0f)]   // carried five units right and turned a quarter to the right
    public void World_particles_stay_where_they_were_emitted_and_local_ones_ride_with_the_object(ParticleSpace space, float x, float y, float z)
    {
        using var game = ParticleRooms.Boot(e =>
        {
            StraightAhead(e);
            e.Space = space;
        });
        var emitter = game.Emitter();
        emitter.Emit(3);
        game.Seconds(1);
        Assert.All(emitter.Particles(), p => AssertNear(new Vector3(0, 0, -1), p.Position));

        var node = game.Object(ParticleRooms.EmitterName);
        node.Position = new Vector3(5, 0, 0);
        node.Rotation = Rotation.FromYaw(90);

        Assert.All(emitter.Particles(), p => AssertNear(new Vector3(x, y, z), p.Position));
    }

    /// <summary>
    /// Emit has to use the object's position at the moment of the call, as no frame runs between
    /// the move and the burst. The setup gives no speed, and the check relies on the particles
    /// staying within Near's tolerance of where they began.
    /// </summary>
    [Fact]
    public void A_shared_world_emitter_moved_from_place_to_place_leaves_each_burst_where_it_was_made()
    {
        using var game = ParticleRooms.Boot(e => e.Space = ParticleSpace.World);
        var emitter = game.Emitter();
        var node = game.Object(ParticleRooms.EmitterName);
        Vector3[] places = [new(2, 1, -3), new(-4, 0.5f, 6), new(0, 3, 0)];
        foreach (var place in places)
        {
            node.Position = place;
            emitter.Emit(4);
            game.Frame();
        }

        var positions = emitter.Particles().Select(p => p.Position).ToArray();
        Assert.Equal(12, positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            // Particles come oldest first in bursts of four, so i / 4 is the burst number: indices
            // 4 to 7 belong to places[1].
            AssertNear(places[i / 4], positions[i]);
        }
    }

    [Fact]
    public void Switching_space_leaves_live_particles_where_they_are()
    {
        using var game = ParticleRooms.Boot(StraightAhead, at: new Vector3(1, 2, 3));
        var emitter = game.Emitter();
        var node = game.Object(ParticleRooms.EmitterName);
        node.Rotation = Rotation.FromEuler(20, 40);
        emitter.Emit(2);
        game.Seconds(0.5);
        var before = emitter.Particles().Select(p => p.Position).ToArray();

        emitter.Space = ParticleSpace.World;
        // Moving the object between the two switches makes the second conversion use another pose
        // than the first. Stored coordinates that were merely reinterpreted, and not converted,
        // would make the particles jump.
        node.Position = new Vector3(-7, 0, 0);
        Assert.Equal(before, emitter.Particles().Select(p => p.Position), Near);

        emitter.Space = ParticleSpace.Local;
        Assert.Equal(before, emitter.Particles().Select(p => p.Position), Near);
    }

    /// <summary>
    /// The expected drop is half of 9.81 times the multiple, after one second: 0.5 * 9.81 * -0.5
    /// gives a rise of 2.4525. The roll of 180 checks that gravity follows the world's down and not
    /// the object's.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -4.905f)]     // a stone's drop in one second
    [InlineData(-0.5f, 0f, 2.4525f)]  // embers rising
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 180f, -4.905f)]   // an upside-down object still drops its particles toward the floor
    public void Gravity_pulls_down_by_its_multiple_of_standard_gravity(float gravity, float roll, float expectedDrop)
    {
        using var game = ParticleRooms.Boot(e => e.Gravity = gravity);
        game.Object(ParticleRooms.EmitterName).Rotation = Rotation.FromEuler(0, 0, roll);
        var emitter = game.Emitter();
        emitter.Emit(4);

        game.Seconds(1);

        // A frame-by-frame fall lands within a couple of percent of ½gt².
        Assert.All(emitter.Particles(), p =>
        {
            // Stepping by sixtieths misses the exact curve by about one part in 60, or 1.7%, which
            // fits in the 3% window. The extra 1e-4 leaves some room when the expected drop is
            // zero.
            Assert.InRange(p.Position.Y, expectedDrop - (MathF.Abs(expectedDrop) * 0.03f) - 1e-4f, expectedDrop + (MathF.Abs(expectedDrop) * 0.03f) + 1e-4f);
            Assert.Equal(0f, p.Position.X, 4);
            // Speed after one second is g * t, twice the drop of ½gt² at t = 1.
            Assert.Equal(expectedDrop * 2f, p.Velocity.Y, 1);
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Drag_shrinks_the_speed_by_e_to_the_minus_drag_each_second(float drag)
    {
        using var game = ParticleRooms.Boot(e =>
        {
            StraightAhead(e);
            e.StartSpeed = 2f;
            e.Drag = drag;
        });
        var emitter = game.Emitter();
        emitter.Emit(3);

        game.Seconds(1);

        // Three decimals tell true exponential decay from a simple per-frame cut: with drag 1 the
        // answer is 0.7358, while multiplying by 1 - 1/60 sixty times would give 0.7296 and fail.
        Assert.All(emitter.Particles(), p => Assert.Equal(2f * MathF.Exp(-drag), p.Velocity.Length(), 3));
    }

    [Fact]
    public void Start_speed_and_size_are_picked_across_their_ranges()
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.StartSpeed = new FloatRange(1f, 3f);
            // The larger end comes first here, so a range must accept its ends in either order.
            e.StartSize = new FloatRange(0.4f, 0.1f); // either way round
        });
        var emitter = game.Emitter();
        emitter.Emit(500);

        var speeds = emitter.Particles().Select(p => p.Velocity.Length()).ToList();
        var sizes = emitter.Particles().Select(p => p.Size).ToList();
        Assert.All(speeds, s => Assert.InRange(s, 1f - 1e-4f, 3f + 1e-4f));
        Assert.All(sizes, s => Assert.InRange(s, 0.1f, 0.4f));
        Assert.True(speeds.Min() < 1.05f && speeds.Max() > 2.95f, $"speeds from {speeds.Min()} to {speeds.Max()}");
        Assert.True(sizes.Min() < 0.11f && sizes.Max() > 0.39f, $"sizes from {sizes.Min()} to {sizes.Max()}");
        // The mean of 500 even picks strays from 2 by only about 0.026, so this window catches a
        // lopsided spread without failing by chance.
        Assert.InRange(speeds.Average(), 1.85f, 2.15f);
    }

    /// <summary>
    /// SizeOverLife is the factor reached at the end of life, blended from 1. A quarter through, it
    /// is 0.875, and 0.2 * 0.875 = 0.175. Colour is not multiplied by alpha: red and alpha both
    /// read 0.75 there.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 0.75f, 0.175f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0.5f, 0.15f)]
    [InlineData(0.75f, 0.25f, 0f, 0.75f, 0.25f, 0.125f)]
    public void Colour_alpha_and_size_blend_from_start_to_end_over_each_life(float seconds, float r, float g, float b, float a, float size)
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.StartLifetime = 1f;
            e.StartSize = 0.2f;
            e.SizeOverLife = 0.5f;
            e.StartColor = new Color(1, 0, 0, 1);
            e.EndColor = new Color(0, 0, 1, 0);
        });
        var emitter = game.Emitter();
        emitter.Emit(2);
        // Read before any frame runs, so these are the pure start values at age zero.
        var newborn = emitter.GetParticle(0);
        Assert.Equal(new Color(1, 0, 0, 1), newborn.Color);
        Assert.Equal(0.2f, newborn.Size, 5);

        game.Seconds(seconds);

        var p = emitter.GetParticle(1);
        Assert.Equal(r, p.Color.R, 3);
        Assert.Equal(g, p.Color.G, 3);
        Assert.Equal(b, p.Color.B, 3);
        Assert.Equal(a, p.Color.A, 3);
        Assert.Equal(size, p.Size, 3);
    }

    [Theory]
    [InlineData(EmitterShape.Point, ParticleSpace.World)]
    [InlineData(EmitterShape.Point, ParticleSpace.Local)]
    [InlineData(EmitterShape.Sphere, ParticleSpace.World)]
    [InlineData(EmitterShape.Sphere, ParticleSpace.Local)]
    [InlineData(EmitterShape.Cone, ParticleSpace.World)]
    [InlineData(EmitterShape.Cone, ParticleSpace.Local)]
    [InlineData(EmitterShape.Box, ParticleSpace.World)]
    [InlineData(EmitterShape.Box, ParticleSpace.Local)]
    public void Each_shape_starts_particles_in_its_volume_and_sends_them_its_way(EmitterShape shape, ParticleSpace space)
    {
        const float radius = 0.8f, angle = 30f;
        var box = new Vector3(1f, 2f, 0.5f);
        using var game = ParticleRooms.Boot(
            e =>
            {
                e.Shape = shape;
                e.Space = space;
                e.StartSpeed = 1f;
                e.Radius = radius;
                e.ConeAngle = angle;
                e.BoxSize = box;
            },
            at: new Vector3(3, 1, -2));
        var node = game.Object(ParticleRooms.EmitterName);
        // The turn is about all three axes, so a start point or direction that skips the object's
        // rotation cannot match by symmetry.
        node.Rotation = Rotation.FromEuler(30, 70, 10);
        var emitter = game.Emitter();
        emitter.Emit(600);

        // Judged in the object's own frame, so a shape that forgot the object's turn fails.
        var local = emitter.Particles().Select(p => (At: node.InverseTransformPoint(p.Position), Way: node.InverseTransformDirection(p.Velocity))).ToList();
        Assert.All(local, p => Assert.Equal(1f, p.Way.Length(), 3));
        switch (shape)
        {
            case EmitterShape.Point:
                Assert.All(local, p => Assert.True(p.At.Length() < 1e-4f));
                // Even directions nearly cancel: the mean of 600 random unit vectors is about
                // 1/√600 = 0.04 long. The two checks after it make sure that the poles are reached
                // as well.
                Assert.True(Mean(local.Select(p => p.Way)).Length() < 0.1f, "a point sends particles every way evenly");
                Assert.Contains(local, p => p.Way.Y > 0.95f);
                Assert.Contains(local, p => p.Way.Y < -0.95f);
                break;
            case EmitterShape.Sphere:
                Assert.All(local, p => Assert.InRange(p.At.Length(), 0f, radius + 1e-4f));
                // Without this check, a sphere that used only part of its radius would still pass
                // the upper limit above.
                Assert.Contains(local, p => p.At.Length() > radius * 0.97f);
                // Particles almost at the centre are left out, because rounding swamps the
                // direction of so short an offset.
                Assert.All(local.Where(p => p.At.Length() > 0.01f), p => Assert.True(Vector3.Dot(Vector3.Normalize(p.At), p.Way) > 0.9999f, "a sphere sends each particle straight outward"));
                Assert.True(Mean(local.Select(p => p.Way)).Length() < 0.1f);
                break;
            case EmitterShape.Cone:
                foreach (var (at, way) in local)
                {
                    Assert.Equal(0f, at.Z, 4);
                    float fromAxis = new Vector2(at.X, at.Y).Length();
                    Assert.InRange(fromAxis, 0f, radius + 1e-4f);
                    // The lean is the angle from forward, -Z. The clamp matters because rounding
                    // can push the component slightly past 1, where Acos returns NaN.
                    float lean = MathF.Acos(Math.Clamp(-way.Z, -1f, 1f)) * Rotation.RadToDeg;
                    // The rim leans out the full angle, the middle not at all, outward from the axis.
                    float expected = angle * fromAxis / radius;
                    // The lean grows in proportion to the distance from the axis: at 0.4, half the
                    // radius, it is 15 of the 30 degrees.
                    Assert.InRange(lean, expected - 0.05f, expected + 0.05f);
                    if (fromAxis > 0.01f)
                    {
                        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(at.X, at.Y)), Vector2.Normalize(new Vector2(way.X, way.Y))) > 0.999f);
                    }
                }

                Assert.Contains(local, p => new Vector2(p.At.X, p.At.Y).Length() > radius * 0.97f);
                break;
            case EmitterShape.Box:
                Assert.All(local, p =>
                {
                    // BoxSize holds full edge lengths centred on the object, so X = 1 allows half
                    // a unit to either side.
                    Assert.InRange(MathF.Abs(p.At.X), 0f, (box.X / 2) + 1e-4f);
                    Assert.InRange(MathF.Abs(p.At.Y), 0f, (box.Y / 2) + 1e-4f);
                    Assert.InRange(MathF.Abs(p.At.Z), 0f, (box.Z / 2) + 1e-4f);
                    AssertNear(-Vector3.UnitZ, p.Way);
                });
                Assert.Contains(local, p => MathF.Abs(p.At.Y) > box.Y * 0.48f);
                Assert.Contains(local, p => MathF.Abs(p.At.Z) > box.Z * 0.48f);
                break;
        }
    }

    [Fact]
    public void The_world_box_holds_every_quad_and_follows_a_local_emitter()
    {
        using var game = ParticleRooms.Boot(e =>
        {
            e.Shape = EmitterShape.Sphere;
            e.Radius = 2f;
            e.StartSpeed = new FloatRange(0f, 1f);
            e.StartSize = 0.5f;
            e.SizeOverLife = 2f;
        });
        var emitter = game.Emitter();
        Assert.True(emitter.WorldBounds.IsEmpty);
        emitter.Emit(200);
        game.Seconds(0.5);
        game.Object(ParticleRooms.EmitterName).Position = new Vector3(10, 0, 0);
        // The box is read straight after the move and this burst, so bounds kept from the last
        // frame would miss both.
        emitter.Emit(5); // between frames, as a behaviour's LateUpdate would

        var bounds = emitter.WorldBounds;
        foreach (var p in emitter.Particles())
        {
            // Half the diagonal of a unit square is 0.7071, so this is how far a quad's corner can
            // reach at any turn. It uses the current size, which SizeOverLife has grown past the
            // starting 0.5.
            var reach = new Vector3(p.Size * 0.7071f);
            Assert.True(bounds.Contains(p.Position - reach) && bounds.Contains(p.Position + reach), $"{p.Position} ± {reach} sticks out of {bounds}");
        }

        // Particles lie at most 2 + 0.5 units from the object and quads reach about 0.7 further,
        // so a box that followed stays well above X = 5. One left at the origin would begin below
        // zero.
        Assert.True(bounds.Min.X > 10f - 5f, $"the box {bounds} did not follow the object");
    }

    /// <summary>
    /// Expects at least one vector: an empty sequence divides zero by zero, and the NaN length then
    /// fails the caller's "less than" check.
    /// </summary>
    private static Vector3 Mean(IEnumerable<Vector3> vectors)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var v in vectors)
        {
            sum += v;
            n++;
        }

        return sum / n;
    }

    /// <summary>
    /// Uses straight-line distance, not a difference per axis. It also serves as the comparer for
    /// whole sequences of positions in the space-switching test.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Near(expected, actual), $"expected {expected}, got {actual}");
}
