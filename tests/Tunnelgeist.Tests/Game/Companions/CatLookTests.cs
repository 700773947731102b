using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>
/// The cat's body as its animations move it: the parts under the pose, the legs of each gait in step,
/// and each petting played to its end and then left for the gait the cat is in.
/// </summary>
public sealed class CatLookTests
{
    private const string Pose = KittyProp.PoseName;

    public enum Axis
    {
        Pitch,
        Yaw,
        Roll,
    }

    private static SceneObject Part(kitty cat, string name) =>
        cat.Node.Find(name == Pose ? Pose : Pose + "/" + name) ?? cat.Node.Find(Pose + "/" + KittyBody.HeadName + "/" + name)
        ?? throw new Xunit.Sdk.XunitException($"The cat has no part '{name}'.");

    /// <summary>The state the cat plays, or fades into.</summary>
    private static AnimatorStateInfo Playing(kitty cat) => cat.anim.IsInTransition() ? cat.anim.GetNextState() : cat.anim.GetCurrentState();

    private static float Angle(SceneObject part, Axis axis) => Rotation.ToEuler(part.LocalRotation)[(int)axis];

    /// <summary>A cat that stays where it is and plays the gait <paramref name="gait"/>, as the cat sets its gaits.</summary>
    private static (CatRoom Room, kitty Cat) Playing(string gait)
    {
        var room = CatRoom.Boot(scene: "room");
        var cat = room.Doze;
        cat.wait = 1000f;
        room.Room.Game.Frame();
        foreach (var name in (ReadOnlySpan<string>)[KittyProp.Idle, KittyProp.IdleSearch, KittyProp.Walk, KittyProp.Run])
        {
            cat.anim.SetBool(name, name == gait);
        }

        // Past the fade into the gait.
        room.Room.Game.Seconds(0.5);
        return (room, cat);
    }

    /// <summary>The part's angle about <paramref name="axis"/> sampled every frame for <paramref name="seconds"/>.</summary>
    private static float[] Sample(CatRoom room, SceneObject part, Axis axis, double seconds)
    {
        int frames = (int)Math.Round(seconds / GameTime.FixedStep);
        var angles = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            room.Room.Game.Frame();
            angles[i] = Angle(part, axis);
        }

        return angles;
    }

    [Theory]
    [InlineData(KittyProp.Idle, KittyBody.TailName, Axis.Yaw, 25f)] // the tail sways as it sits
    [InlineData(KittyProp.IdleSearch, KittyBody.HeadName, Axis.Yaw, 60f)] // the head looks left and right
    [InlineData(KittyProp.Walk, KittyBody.LegFrontLeft, Axis.Pitch, 30f)]
    [InlineData(KittyProp.Walk, KittyBody.LegBackRight, Axis.Pitch, 30f)]
    [InlineData(KittyProp.Run, KittyBody.LegFrontRight, Axis.Pitch, 50f)]
    [InlineData(KittyProp.Run, KittyBody.LegBackLeft, Axis.Pitch, 60f)]
    [InlineData(KittyProp.Run, KittyBody.TailName, Axis.Pitch, 10f)]
    public void Each_gait_moves_its_parts(string gait, string part, Axis axis, float leastSweep)
    {
        var (room, cat) = Playing(gait);
        using (room)
        {
            var angles = Sample(room, Part(cat, part), axis, 3.0);

            Assert.True(angles.Max() - angles.Min() >= leastSweep, $"In '{gait}' the {part} swept {angles.Max() - angles.Min():0.#}° about its {axis}, not {leastSweep}°.");
        }
    }

    [Theory]
    [InlineData(KittyProp.Walk, KittyBody.LegBackRight, KittyBody.LegFrontRight)] // a trot: diagonal pairs
    [InlineData(KittyProp.Run, KittyBody.LegFrontRight, KittyBody.LegBackLeft)] // a bound: front pair, then back pair
    public void The_legs_of_a_gait_swing_in_step(string gait, string withFrontLeft, string againstFrontLeft)
    {
        var (room, cat) = Playing(gait);
        using (room)
        {
            var parts = new[] { KittyBody.LegFrontLeft, withFrontLeft, againstFrontLeft }.Select(n => Part(cat, n)).ToArray();
            var angles = new float[parts.Length][];
            for (int i = 0; i < parts.Length; i++)
            {
                angles[i] = new float[120];
            }

            for (int f = 0; f < angles[0].Length; f++)
            {
                room.Room.Game.Frame();
                for (int i = 0; i < parts.Length; i++)
                {
                    angles[i][f] = Angle(parts[i], Axis.Pitch);
                }
            }

            Assert.True(Correlation(angles[0], angles[1]) > 0.8, $"In '{gait}' the {withFrontLeft} does not swing with the front left leg.");
            Assert.True(Correlation(angles[0], angles[2]) < -0.8, $"In '{gait}' the {againstFrontLeft} does not swing against the front left leg.");
        }
    }

    [Theory]
    [InlineData(KittyProp.Pet, Pose, "lean")] // into the hand
    [InlineData(KittyProp.Pet2, KittyBody.HeadName, "roll")] // the head against the hand
    [InlineData(KittyProp.Pet3, KittyBody.TailName, "raise")] // the back arched, the tail up
    public void A_petting_plays_to_its_end_and_then_the_cat_takes_up_its_gait(string trigger, string part, string motion)
    {
        using var room = CatRoom.Boot(scene: "room");
        var cat = room.Doze;
        cat.wait = 1000f;
        room.Room.Game.Seconds(1.0);
        cat.clicked();
        // The cat picks one of the three at random; this test picks the one it shows.
        foreach (var pet in (ReadOnlySpan<string>)[KittyProp.Pet, KittyProp.Pet2, KittyProp.Pet3])
        {
            cat.anim.ResetTrigger(pet);
        }

        cat.anim.SetTrigger(trigger);
        var moved = Part(cat, part);
        float most = 0f;
        var game = room.Room.Game;
        int frames = (int)Math.Round(2.8 / GameTime.FixedStep);
        for (int f = 0; f < frames; f++)
        {
            game.Frame();
            Assert.True(Playing(cat).IsName(trigger), $"At {f * GameTime.FixedStep:0.00} s the cat plays '{Playing(cat).Name}', not '{trigger}'.");
            float amount = motion switch
            {
                "lean" => -moved.LocalPosition.Z,
                "roll" => MathF.Abs(Angle(moved, Axis.Roll)),
                _ => Angle(moved, Axis.Pitch) - KittyBody.TailRestPitch,
            };
            most = MathF.Max(most, amount);
        }

        float least = motion == "lean" ? 0.03f : 20f;
        Assert.True(most >= least, $"'{trigger}' moved the {part} only {most:0.###} ({motion}).");

        // Past the petting and the fade out of it: the gait the cat has set.
        game.Seconds(1.0);
        var gait = new[] { KittyProp.Idle, KittyProp.IdleSearch, KittyProp.Walk, KittyProp.Run }.Single(cat.anim.GetBool);
        Assert.NotEqual(kitty.pettingState, cat.state);
        Assert.Equal(gait, Playing(cat).Name);
    }

    private static double Correlation(float[] a, float[] b)
    {
        double ma = a.Average(), mb = b.Average();
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }

        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }
}
