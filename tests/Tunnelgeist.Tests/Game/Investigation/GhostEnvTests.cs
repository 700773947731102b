using System.Numerics;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Tests.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>The ghost dimension's dissolving surface: its shader, and the amount easing after each call.</summary>
public sealed class GhostEnvTests
{
    /// <summary>A wall drawn with its own lit material and a ghostEnv over it; the room's first frame has run.</summary>
    private static (TestDriver Game, ghostEnv Env, Material Material) Boot()
    {
        _ = DissolveShader.Shader;
        var material = Material.Lit(Color.Gray, "wall");
        var game = Rooms.Boot(scene =>
        {
            var wall = scene.Create("wall", new Vector3(0f, 1f, -5f));
            var rend = wall.Add(new MeshRenderer(Primitives.Box(new Vector3(4f, 2f, 0.2f)), material));
            wall.Add(new ghostEnv { rend = rend });
        });
        game.Frame();
        return (game, game.Find<ghostEnv>("wall"), material);
    }

    [Fact]
    public void The_surface_takes_the_dissolve_shader_at_the_amount_it_starts_with_and_rests_there_until_called()
    {
        var (game, env, material) = Boot();
        using var _ = game;

        Assert.Same(Shader.Get(ghostEnv.dissolveShader), material.Shader);
        Assert.Equal(ghostEnv.ghostAmount, material.GetFloat(ghostEnv.dissolveProperty));
        game.Seconds(2);
        Assert.Equal(ghostEnv.ghostAmount, env.disAmount);
        Assert.False(env.goDark || env.goLight);
    }

    public static TheoryData<string[], double, float, float> Easings => new()
    {
        // the calls, in order; seconds later; the amount then (within a hundredth); and within how much
        { ["gootoGhost"], 0.0, 0.6f, 0f },
        { ["gootoGhost"], 1.0, 0.6f * 0.3642f, 0.005f },
        { ["gootoGhost"], 8.0, 0f, 0f }, // knit whole: set to 0 once below a thousandth
        { ["gootoNormal"], 1.0, 0.4f * (1f - 0.3642f), 0.005f },
        { ["gootoNormal"], 10.0, 0.4f, 0f }, // frayed to 0.4, and it rests there
        { ["gootoNormal", "gootoGhost"], 10.0, 0f, 0f }, // a later gootoGhost ends the fraying for good
    };

    [Theory]
    [MemberData(nameof(Easings))]
    public void Each_call_sets_the_amount_at_once_and_eases_it_by_the_frame_time_toward_its_goal(string[] calls, double seconds, float expected, float tolerance)
    {
        var (game, env, material) = Boot();
        using var _ = game;
        foreach (var call in calls)
        {
            game.Frames(30);
            env.Node.SendMessage(call);
        }

        game.Seconds(seconds);

        Assert.InRange(env.disAmount, expected - tolerance, expected + tolerance);
        if (seconds > 0)
        {
            Assert.Equal(env.disAmount, material.GetFloat(ghostEnv.dissolveProperty));
        }

        if (seconds >= 8)
        {
            Assert.False(env.goDark || env.goLight);
        }
    }
}
