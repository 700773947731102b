/*
 * Pins down the engine's rotation conventions and the way scene objects combine transforms with
 * their parents. The first half calls Rotation directly, with angles in degrees given as pitch,
 * yaw, roll, and checks where the axes end up. The second half boots a small scene through
 * BootPair, then reads or changes the parent and child and compares world and local poses; each
 * test disposes its own game. The scene tests build their expected values from Rotation, so when
 * both halves fail, start with the first.
 */
using System.Numerics;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

public sealed class RotationTests
{
    /// <summary>
    /// An unrotated object looks along -Z, with +X to its right and +Y up; the expected directions
    /// below rest on this.
    /// </summary>
    private static readonly Vector3 Forward = -Vector3.UnitZ;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Two angles in degrees name the same direction (180 and −179.99998 do).</summary>
    private static void AssertSameAngle(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(Rotation.Wrap180(expected - actual)) < tolerance, $"expected {expected}°, got {actual}°");

    /// <summary>Two quaternions turn every vector alike (q and −q are the same rotation).</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A right-handed turn of 90° about +Y would take -Z to -X. Positive yaw here goes the other
    /// way, so a raw axis-angle quaternion about +Y needs its angle negated to match.
    /// </summary>
    [Fact]
    public void PositiveYawTurnsRight()
    {
        AssertNear(Vector3.UnitX, Vector3.Transform(Forward, Rotation.FromEuler(0, 90)));
        AssertNear(Vector3.UnitX, Vector3.Transform(Forward, Rotation.FromYaw(90)));
        AssertNear(-Vector3.UnitX, Vector3.Transform(Forward, Rotation.FromYaw(-90)));
        // Clockwise seen from above: a small turn moves forward toward +X.
        Assert.True(Vector3.Transform(Forward, Rotation.FromYaw(10)).X > 0);
    }

    /// <summary>
    /// The height of the turned forward vector is minus the sine of the pitch: 30° gives -0.5.
    /// </summary>
    [Fact]
    public void PositivePitchLooksDown()
    {
        var f = Vector3.Transform(Forward, Rotation.FromEuler(30, 0));
        Assert.True(f.Y < 0);
        Assert.Equal(-0.5f, f.Y, 5);
        AssertNear(-Vector3.UnitY, Vector3.Transform(Forward, Rotation.FromEuler(90, 0)));
    }

    /// <summary>
    /// Roll spins around the forward axis, so forward itself must stay put while the right side
    /// drops by sin 30° = 0.5.
    /// </summary>
    [Fact]
    public void PositiveRollTipsTheRightSideDown()
    {
        var q = Rotation.FromEuler(0, 0, 30);
        Assert.Equal(-0.5f, Vector3.Transform(Vector3.UnitX, q).Y, 5);
        AssertNear(Forward, Vector3.Transform(Forward, q));
    }

    /// <summary>
    /// The order shows in the result: with yaw first and then pitch about the world X axis, forward
    /// would already lie along +X and the pitch would leave it level.
    /// </summary>
    [Fact]
    public void YawAppliesAfterPitch()
    {
        // Looking down 45° and turned right 90°: forward points right and down, right points back (+Z).
        var q = Rotation.FromEuler(45, 90);
        AssertNear(Vector3.Normalize(new Vector3(1, -1, 0)), Vector3.Transform(Forward, q));
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// Pitch stays strictly between -90 and 90, where yaw and roll can be told apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, -90f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 179.5f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(-60f, 45f, 0f)]
    [InlineData(15f, -120f, 25f)]
    [InlineData(-80f, 170f, -170f)]
    [InlineData(89f, 33f, 10f)]
    [InlineData(-89.5f, -10f, 0f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(45f, 135f, -90f)]
    public void EulerAnglesSurviveARoundTrip(float pitch, float yaw, float roll)
    {
        var q = Rotation.FromEuler(pitch, yaw, roll);
        var back = Rotation.ToEuler(q);

        // Pitch is compared as a plain number because it cannot wrap here; yaw and roll go through
        // AssertSameAngle, since 180 and -180 mean the same.
        Assert.Equal(pitch, back.X, 2);
        AssertSameAngle(yaw, back.Y);
        AssertSameAngle(roll, back.Z);
        Assert.InRange(back.Y, -180f, 180f);
        Assert.InRange(back.Z, -180f, 180f);
        AssertSameRotation(q, Rotation.FromEuler(back));
        AssertSameAngle(yaw, Rotation.YawOf(q));
        Assert.Equal(pitch, Rotation.PitchOf(q), 2);
    }

    /// <summary>
    /// At ±90° pitch, yaw and roll turn about the same vertical line, so only their combination can
    /// be recovered. Looking down, (90, 40, 30) comes back as yaw 40 + 30 = 70 with no roll;
    /// looking up, (-90, -120, 50) gives -120 - 50 = -170.
    /// </summary>
    [Theory]
    [InlineData(90f, 40f, 0f)]
    [InlineData(90f, 40f, 30f)]
    [InlineData(-90f, -120f, 50f)]
    public void StraightUpOrDownTheRollFoldsIntoTheYawButTheRotationSurvives(float pitch, float yaw, float roll)
    {
        var q = Rotation.FromEuler(pitch, yaw, roll);
        var back = Rotation.ToEuler(q);

        // The tolerance is coarser because sine is flat near 90°: in single precision the sine of
        // 89.99° already rounds to 1.
        Assert.Equal(pitch, back.X, 1);
        Assert.Equal(0f, back.Z, 3);
        AssertSameRotation(q, Rotation.FromEuler(back));
    }

    /// <summary>
    /// The range leaves out -180 and includes 180, so -180 and 540 both give 180, while 190 becomes
    /// 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(720f, 0f)]
    public void AnglesWrapIntoTheHalfOpenRange(float degrees, float wrapped) => Assert.Equal(wrapped, Rotation.Wrap180(degrees), 3);

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, -1f, -1f)]
    [InlineData(0f, -1f, 0f)] // straight down, where world up cannot serve
    public void LookRotationPointsForwardAlongTheDirection(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(direction);
        AssertNear(direction, Vector3.Transform(Forward, q));
        // A level right vector means no roll. It also has to hold straight down, where the cross
        // product of direction and world up is zero and gives no right vector.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 4); // no roll
    }

    /// <summary>A parent at (10, 0, 0), yawed 90° right and scaled by 2, with a child at local (0, 0, −1).</summary>
    private static TestDriver BootPair() =>
        Rooms.Boot(scene =>
        {
            // The parent has to exist first because the child's Create call takes it. The pose
            // passed for the child is local to that parent.
            var parent = scene.Create("parent", new Vector3(10, 0, 0), Rotation.FromYaw(90));
            parent.LocalScale = new Vector3(2);
            scene.Create("child", new Vector3(0, 0, -1), Rotation.FromEuler(20, 0), parent);
        });

    [Fact]
    public void AChildCombinesItsLocalTransformWithItsParents()
    {
        using var game = BootPair();
        var parent = game.Object("parent");
        var child = game.Object("parent/child");

        // The local offset (0, 0, -1) is scaled to (0, 0, -2), turned to (2, 0, 0) and then moved
        // by (10, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertSameRotation(Rotation.FromEuler(20, 90), child.Rotation);
        AssertNear(new Vector3(2), child.LossyScale);
        AssertNear(Vector3.Normalize(new Vector3(MathF.Cos(20 * Rotation.DegToRad), -MathF.Sin(20 * Rotation.DegToRad), 0)), child.Forward);
        AssertNear(child.Position, child.TransformPoint(Vector3.Zero));
        AssertNear(child.Forward * 2, child.TransformPoint(-Vector3.UnitZ) - child.Position); // the parent's scale carries over

        var p = new Vector3(3, -1, 7);
        // The looser tolerance leaves room for rounding that builds up over two transforms and a
        // scale.
        AssertNear(p, child.InverseTransformPoint(child.TransformPoint(p)), 1e-3f);
        AssertNear(new Vector3(0, 0, -1), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void AChildFollowsItsParentWhenTheParentMoves()
    {
        using var game = BootPair();
        var parent = game.Object("parent");
        var child = game.Object("parent/child");
        // Reading the position before the parent changes matters: a world pose remembered from
        // this read must not survive the moves below.
        AssertNear(new Vector3(12, 0, 0), child.Position);

        parent.LocalPosition = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Position);
        // The changes build on each other. Turned to 180°, the child's offset points along +Z with
        // length 2, and resetting the scale then shortens it to 1.
        parent.LocalRotation = Rotation.FromYaw(180);
        AssertNear(new Vector3(0, 5, 2), child.Position);
        parent.LocalScale = Vector3.One;
        AssertNear(new Vector3(0, 5, 1), child.Position);
    }

    /// <summary>
    /// Position and rotation are both set before either is checked, so setting the rotation must
    /// leave the world position alone. The local yaw is -30 - 90 = -120.
    /// </summary>
    [Fact]
    public void SettingTheWorldPoseOfAChildWorksBackThroughItsParent()
    {
        using var game = BootPair();
        var parent = game.Object("parent");
        var child = game.Object("parent/child");

        child.Position = new Vector3(10, 4, 6);
        child.Rotation = Rotation.FromEuler(0, -30);

        AssertNear(new Vector3(10, 4, 6), child.Position);
        AssertSameRotation(Rotation.FromEuler(0, -30), child.Rotation);
        AssertNear(new Vector3(3, 2, 0), child.LocalPosition); // (0, 4, 6) from the parent, halved, turned back 90°
        AssertSameRotation(Rotation.FromEuler(0, -120), child.LocalRotation);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseUnlessToldToKeepTheLocalOne()
    {
        using var game = BootPair();
        var parent = game.Object("parent");
        var lamp = game.Scene.Create("lamp", new Vector3(1, 2, 3), Rotation.FromEuler(10, 20, 30));
        lamp.LocalScale = new Vector3(4, 4, 4);

        // Keeping the world pose means rewriting the local one: world scale 4 under a parent
        // scaled by 2 becomes local scale 2.
        lamp.SetParent(parent);
        AssertNear(new Vector3(1, 2, 3), lamp.Position, 1e-3f);
        AssertSameRotation(Rotation.FromEuler(10, 20, 30), lamp.Rotation);
        AssertNear(new Vector3(4), lamp.LossyScale);
        AssertNear(new Vector3(2), lamp.LocalScale);
        Assert.Same(parent, lamp.Parent);
        Assert.DoesNotContain(lamp, game.Scene.Roots);

        lamp.SetParent(null);
        AssertNear(new Vector3(1, 2, 3), lamp.Position, 1e-3f);
        AssertSameRotation(Rotation.FromEuler(10, 20, 30), lamp.Rotation);
        Assert.Contains(lamp, game.Scene.Roots);

        // The lamp is a root here, so its local position equals its world position (1, 2, 3).
        // Keeping those numbers under the new parent moves it in the world: turned to (-3, 2, 1),
        // doubled to (-6, 4, 2) and shifted to (4, 4, 2).
        lamp.SetParent(parent, keepWorld: false);
        AssertNear(new Vector3(1, 2, 3), lamp.LocalPosition);
        AssertNear(new Vector3(10, 0, 0) + (2 * Vector3.Transform(new Vector3(1, 2, 3), Rotation.FromYaw(90))), lamp.Position, 1e-3f);
    }

    /// <summary>
    /// Such a link would close a loop in the hierarchy, and a walk from child to parent would never
    /// reach a root.
    /// </summary>
    [Fact]
    public void AnObjectCannotBecomeAChildOfItsOwnDescendant()
    {
        using var game = BootPair();
        var parent = game.Object("parent");
        var child = game.Object("parent/child");
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }
}
