/*
 * Builds a spike trap and three walkers, moves the walkers in and out of the trap's volume, pulls
 * the lever and counts who is knocked out. The trap learns who is inside from physics steps, so
 * frames must run after each move and before the pull. The counts are then set against the hit
 * sound and the spray particles, which have to agree with them.
 */
using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Tests.Game.World;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>A stalker that counts its knock-outs.</summary>
public sealed class knockoutCounter : hobo
{
    public int knockouts;

    /// <summary>
    /// The base knock-out is not called, so a struck walker only counts and can be struck again.
    /// </summary>
    public override void death() => knockouts++;
}

/// <summary>The spike trap's volume: the lever knocks out the stalkers inside it, and only those.</summary>
public sealed class SpikeTrapTests
{
    private static readonly Vector3 TrapAt = new(0f, 0f, -4f);

    private static readonly Vector3 Aside = new(6f, 0f, -4f);

    /// <summary>Bodies that walk about as a stalker's does: a capsule without a rigid body, with a counting stalker.</summary>
    private static readonly string[] Walkers = [boobyTrap.hoboName, boobyTrap.hobo2Name, "hobo3"];

    private static WorldRoom Boot() => WorldRoom.Boot(scene =>
    {
        SpikeTrapProp.Build(scene, "spikeTrap", TrapAt, Quaternion.Identity, new Vector3(1.6f, 0f, 0f), hit: WorldRoom.Clip("spikesHit"));
        foreach (var name in Walkers)
        {
            // Each walker starts 6 units to the side of the trap, so it is inside only after a
            // test moves it there.
            var body = scene.Create(name, Aside);
            body.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            body.Add(new knockoutCounter());
        }
    });

    /// <summary>
    /// The hobo3 row shows that standing inside is not enough: that walker has the same body and
    /// script, and differs by name.
    /// </summary>
    public static TheoryData<string[], string[], string> Cases => new()
    {
        // who walks in, who of them walks out again before the spikes fire, who is knocked out
        { ["hobo"], [], "hobo" },
        { ["hobo2"], [], "hobo2" },
        { ["hobo", "hobo2"], [], "hobo,hobo2" },
        { ["hobo", "hobo2"], ["hobo"], "hobo2" },
        { ["hobo", "hobo2"], ["hobo", "hobo2"], "" },
        { ["hobo3"], [], "" },
        { [], [], "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lever_knocks_out_only_the_stalkers_inside_the_trap_when_the_spikes_fire(string[] walkIn, string[] walkOut, string knocked)
    {
        using var room = Boot();
        foreach (var name in walkIn)
        {
            room.Game.Object(name).Position = TrapAt;
        }

        // These frames let the trap register the entries before anyone leaves; without them a
        // walker moved in and out again would never have been inside.
        room.Game.Frames(3);
        foreach (var name in walkOut)
        {
            room.Game.Object(name).Position = Aside;
        }

        room.Game.Frames(3);
        room.Forget();
        room.Game.Find<lever>(lever.objectName).clicked();
        room.Game.Seconds(0.5);

        var struck = Walkers.Where(n => room.Game.Find<knockoutCounter>(n).knockouts > 0).ToArray();
        // The names are joined in the order of Walkers, so the expected text has to list them in
        // that order.
        Assert.Equal(knocked, string.Join(",", struck));
        Assert.All(Walkers, n => Assert.InRange(room.Game.Find<knockoutCounter>(n).knockouts, 0, 1));
        // An empty trap still fires, but without the hit sound or spray.
        Assert.Equal(knocked.Length > 0, room.Ear.heard.Contains("spikesHit"));
        Assert.Equal(knocked.Length > 0, room.Game.Object("spikeTrap/hitSpray").Require<ParticleEmitter>().ParticleCount > 0);
    }

    [Fact]
    public void A_stalker_that_stays_in_the_trap_is_struck_at_every_firing()
    {
        using var room = Boot();
        room.Game.Object(boobyTrap.hoboName).Position = TrapAt;
        room.Game.Frames(3);
        var trap = room.Game.Find<boobyTrap>("spikeTrap/trapVolume");
        Assert.True(trap.holdsHobo);
        Assert.False(trap.holdsHobo2);

        var pull = room.Game.Find<lever>(lever.objectName);
        pull.clicked();
        // The walker does not move between the pulls, so no new entry is reported; the second
        // knock-out depends on the trap still holding it after the first.
        room.Game.Seconds(2);
        pull.clicked();
        room.Game.Seconds(0.5);
        Assert.Equal(2, room.Game.Find<knockoutCounter>(boobyTrap.hoboName).knockouts);
    }
}
