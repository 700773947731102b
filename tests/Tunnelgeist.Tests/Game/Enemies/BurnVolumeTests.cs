/*
 * Boots a level room with a burn trigger at the furnace's mouth and a second, kinematic body
 * elsewhere, then brings one of the two into the trigger and reads the player's health. The room's
 * canHurt flag and starting health are set before anyone moves, because the trigger acts on
 * contact.
 */
using System.Numerics;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Tests.Game.Level;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>The furnace's mouth: the burn volume empties the health of the player who walks into it, whenever hurting is allowed.</summary>
public sealed class BurnVolumeTests
{
    /// <summary>
    /// Both the trigger and the walker's goal are derived from this point, so they move together.
    /// </summary>
    private static readonly Vector3 Mouth = new(0f, 0f, -6f);

    public static TheoryData<string, bool, float, float> Cases => new()
    {
        // who walks in, hurting allowed, health before, health after
        { PlayerRig.BodyName, true, 100f, 0f },
        { PlayerRig.BodyName, true, 12f, 0f },
        { PlayerRig.BodyName, false, 100f, 100f },
        { "hobo", true, 100f, 100f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Walking_into_the_furnace_s_mouth_burns_the_player_and_no_one_else(string walker, bool canHurt, float before, float after)
    {
        using var room = LevelRoom.Boot(furnish: (scene, _) =>
        {
            // Raised by half its height of 1.6, the box stands on the floor.
            var burn = scene.Create("furnaceBurn", Mouth + new Vector3(0f, 0.8f, 0f));
            burn.Add(new BoxCollider { Size = new Vector3(1.2f, 1.6f, 1f), IsTrigger = true });
            burn.Add(new triggerBurn());
            var other = scene.Create("hobo", new Vector3(8f, 0f, 8f));
            other.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            other.Add(new Rigidbody { IsKinematic = true });
        });
        room.Gm.canHurt = canHurt;
        room.Level.setHp(before);
        if (walker == PlayerRig.BodyName)
        {
            room.Game.Object(PlayerRig.AgentName).Require<NavMeshAgent>().SetDestination(Mouth);
            room.Game.Seconds(4);
        }
        else
        {
            // The other body has no agent to walk it, so it is put straight into the trigger.
            room.Game.Object(walker).Position = Mouth;
            room.Game.Seconds(0.5);
        }

        Assert.Equal(after, room.Gm.hp);
        // Death must follow the health: 0 means dead, anything above means alive.
        Assert.Equal(after > 0f, room.Player.alive);
    }
}
