/*
 * Checks the bot's angle arithmetic on plain numbers, then its walking and aiming in the booted
 * sewer scene. The scene tests run the game for a second, then hand the bot the runtime and a
 * stepper over the game's loop, so that the bot's own calls advance the game. xUnit makes a new
 * instance for each case, so each has its own data folder, deleted in Dispose once the test's
 * `using` has shut the game down.
 */
using System.Numerics;
using Tunnelgeist.Bot;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Xunit;

namespace Tunnelgeist.Tests.Bot;

/// <summary>The playthrough bot's eyes and hands in the real tunnel: its angles are the look's, and its keys get it where it means to go.</summary>
public sealed class BotPlayerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-bot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 10f)]
    [InlineData(-90f, -30f)]
    [InlineData(160f, 45f)]
    [InlineData(-135f, -60f)]
    public void The_bots_yaw_and_pitch_are_the_ones_the_look_turns_by(float yaw, float pitch)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, Rotation.FromEuler(pitch, yaw, 0f));

        Assert.Equal(yaw, BotPlayer.YawOf(forward), 0.01f);
        Assert.Equal(pitch, BotPlayer.PitchOf(forward), 0.01f);
    }

    /// <summary>
    /// The result is signed and wraps at 360: from 10 to 350 is 340 the long way, so -20 is
    /// expected. The half turn from 0 to 180 is a tie, and the positive answer is the one required.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(0f, 180f, 180f)]
    public void Angles_are_turned_the_short_way_round(float from, float to, float expected) =>
        Assert.Equal(expected, BotPlayer.AngleBetween(from, to), 0.001f);

    public static TheoryData<string, float, float> Walks() => new()
    {
        { "the shop's door round the corner", 16.4f, 74.6f },
        { "the pump room, past the pump", 41f, 63f },
        { "the cistern, far up the tunnel", 53f, 36f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_bot_walks_there_by_the_keys_alone(string where, float x, float z)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 2, dataFolder: _folder, strict: false);
        game.Seconds(1);
        var bot = new BotPlayer(game.Runtime, new HeadlessStepper(game.Loop), TextWriter.Null);
        // The height is zero, and the failure message measures the gap in X and Z only.
        var target = new Vector3(x, 0f, z);
        double start = bot.Time;

        bool arrived = bot.WalkTo(target, within: 0.6f, run: true, seconds: 60);

        var at = bot.Position;
        Assert.True(arrived, $"{where}: the bot stopped at {at.X:0.0}, {at.Z:0.0}, {Vector2.Distance(new(at.X, at.Z), new(x, z)):0.0} units short, after {bot.Time - start:0} s");
    }

    [Theory]
    [InlineData(9f, 2.5f, 60f)]
    [InlineData(20f, 0.2f, 70f)]
    [InlineData(3f, 1.6f, 75f)]
    public void The_bot_looks_at_a_point_with_the_mouse(float x, float y, float z)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 2, dataFolder: _folder, strict: false);
        game.Seconds(1);
        var bot = new BotPlayer(game.Runtime, new HeadlessStepper(game.Loop), TextWriter.Null);
        var point = new Vector3(x, y, z);

        Assert.True(bot.LookAt(point, tolerance: 0.5f));
        game.Frame();

        var camera = game.Runtime.Rendering.MainCamera!.Node;
        var want = Vector3.Normalize(point - camera.Position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN
        // and the comparison below would fail a perfect aim; the clamp prevents that.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(camera.Forward, want), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 1.5f, $"the view is {degrees:0.0} degrees off the point");
    }
}
