using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering.Particles;
using Xunit;

namespace Tunnelgeist.Tests.Content;

/// <summary>The world test scene plays its little story: the shut door stops the walker, opens for it, and shuts behind it.</summary>
public sealed class TestWorldTests
{
    [Fact]
    public void The_walker_waits_at_the_shut_door_goes_through_when_it_opens_and_the_door_shuts_behind_it()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), TestWorld.SceneName, seed: 2);
        var agent = game.Find<NavMeshAgent>("walkerAgent");
        var door = game.Find<Animator>("door");
        var block = game.Object("blockPath");

        // Bound for the far room with the door shut: only part of the way exists, so it heads for the door.
        game.Seconds(1.5);
        var way = new NavPath();
        Assert.True(game.Runtime.Navigation.CalculatePath(agent.Node.Position, new System.Numerics.Vector3(8, 0, 3.5f), way));
        Assert.Equal(NavPathStatus.Partial, way.Status);
        Assert.True(block.ActiveSelf);

        game.Until(() => door.GetCurrentState(0).Name == "doorAnim_open", maxSeconds: 10);
        game.Until(() => !block.ActiveSelf, maxSeconds: 3);
        game.Until(() => agent.Node.Position.X > 1f, maxSeconds: 5);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        game.Until(() => block.ActiveSelf, maxSeconds: 10);
        Assert.Contains(door.GetCurrentState(0).Name, new[] { "doorAnim_close", "doorAnim_closed" });
        Assert.True(agent.Node.Position.X > 3f, "the walker is well into the far room when the door shuts");
        Assert.True(game.Runtime.Particles.ParticleCount > 0, "dust drifts under the bulb");
        Assert.True(game.Find<ParticleEmitter>("dust").ParticleCount > 50);
    }
}
