/*
 * Drives possessed crates through PoltergeistRoom, stepping the game frame by frame and reading
 * each crate's behavior, possessed flag and attack count beside the player's health. Some tests
 * possess a crate directly, others go through the controller, which draws, releases or throws the
 * whole set. A wall or a place behind the player keeps crates from lifting or hitting where a test
 * needs the counts undisturbed. The ghost dimension flag goes in through the record callback while
 * the room boots.
 */
using System.Numerics;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>
/// The possessed objects: they lift only for a player who is near, looking and not behind a wall; the
/// first three throws of a possession need no view; a hit hurts once and ends the possession outside
/// the ghost dimension; the controller possesses half, releases all, and throws all for the boss.
/// </summary>
public sealed class PoltergeistTests
{
    private static readonly Vector2 FiveAhead = new(0f, 5f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_possessed_object_lifts_then_flies_into_the_player_s_face_and_hurts_for_10_once(bool ghostDimension)
    {
        using var room = PoltergeistRoom.Boot([FiveAhead], record: gm => gm.inGhostDimension = ghostDimension);
        var crate = room.Objects[0];
        float restY = crate.Node.Position.Y;
        crate.possess();

        Assert.True(room.RunUntil(() => crate.behavior == rbodyObject.attacking, 1));
        // The behavior turns to attacking as the lift begins, so ten more frames are run before
        // the height is compared.
        room.Game.Frames(10);
        Assert.True(crate.Node.Position.Y > restY + 0.2f, "the object lifts itself");

        Assert.True(room.RunUntil(() => room.Room.Gm.hp < 100f, 12), "a throw reaches the player's face");
        Assert.Equal(1, crate.attacks);
        Assert.Equal(90f, room.Room.Gm.hp);
        Assert.Equal(ghostDimension, crate.possessed);
        // Outside the ghost dimension the behavior stays attacking although possessed is already
        // false, so neither value alone tells whether a crate is active.
        Assert.Equal(ghostDimension ? rbodyObject.waitingToLift : rbodyObject.attacking, crate.behavior);

        // It bounced back off the face: no second blow from the same flight.
        room.Game.Seconds(1);
        Assert.Equal(90f, room.Room.Gm.hp);
    }

    /// <summary>
    /// The range ends between 9.5 and 10 units. The crate at (5, 1) is only about 5.1 away but some
    /// 79° to the right, so it fails on view; the wall at 1.5 is one unit thick and fills 1 to 2,
    /// in front of the crate at 5.
    /// </summary>
    public static TheoryData<float, float, float?, bool> LiftCases => new()
    {
        // right, ahead, wall ahead, lifts
        { 0f, 5f, null, true },
        { 0f, 9.5f, null, true },
        { 0f, 10f, null, false },
        { 5f, 1f, null, false },
        { 0f, -5f, null, false },
        { 0f, 5f, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(LiftCases))]
    public void An_object_at_rest_lifts_only_when_near_in_view_and_with_no_wall_between(float right, float ahead, float? wall, bool lifts)
    {
        using var room = PoltergeistRoom.Boot([new Vector2(right, ahead)], wall);
        var crate = room.Objects[0];
        float restY = crate.Node.Position.Y;
        crate.possess();
        Assert.Equal(lifts, room.RunUntil(() => crate.Node.Position.Y > restY + 0.2f, 2));
        Assert.Equal(lifts ? rbodyObject.attacking : rbodyObject.waitingToLift, crate.behavior);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_three_throws_need_no_view_then_the_possession_moves_on_or_in_the_ghost_dimension_waits_for_a_clear_view(bool ghostDimension)
    {
        // Behind a wall: nothing reaches the player, and every view test would fail.
        using var room = PoltergeistRoom.Boot([new Vector2(0f, 4f), new Vector2(-6f, -6f)], wallAhead: 1.5f, record: gm => gm.inGhostDimension = ghostDimension);
        var crate = room.Objects[0];
        crate.possess();
        // Starting the attack directly skips the lift, which the wall would prevent. The second
        // crate stands behind the player, so it stays waiting if the possession passes to it.
        crate.attack(false, rbodyObject.throwPower, 0f, 0f);
        Assert.True(room.RunUntil(() => crate.attacks == rbodyObject.freeThrows, 12));

        room.Game.Seconds(6);
        Assert.Equal(100f, room.Room.Gm.hp);
        if (ghostDimension)
        {
            Assert.True(crate.possessed);
            Assert.Equal(rbodyObject.freeThrows, crate.attacks);
        }
        else
        {
            // Passed on at random, perhaps to this object again, which then starts over.
            var holder = Assert.Single(room.Objects, o => o.possessed);
            Assert.Equal(rbodyObject.waitingToLift, holder.behavior);
            Assert.Equal(0, holder.attacks);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    public void Possessing_draws_half_the_objects_rounded_to_even_and_alerts_the_stalkers(int objects, int draws)
    {
        // All behind the player, so that none lifts while the draws are counted.
        using var room = PoltergeistRoom.Boot([.. Enumerable.Range(0, objects).Select(i => new Vector2(i - 3f, -4f))]);
        // Half of 5 is 2.5 and rounds to 2, half of 7 is 3.5 and rounds to 4. A round may possess
        // fewer objects than it draws, so the draw count is compared with the highest of 40
        // rounds.
        var most = 0;
        var fewest = int.MaxValue;
        for (int round = 0; round < 40; round++)
        {
            room.Poltergeist.unpossessObjects();
            room.Poltergeist.possessObjects();
            int possessed = room.Objects.Count(o => o.possessed);
            most = Math.Max(most, possessed);
            fewest = Math.Min(fewest, possessed);
        }

        Assert.Equal(draws, most);
        // Capping the lowest count at 1 accepts any round with at least one possessed object, and
        // demands zero when there are no draws.
        Assert.Equal(draws == 0 ? 0 : 1, Math.Min(fewest, 1));
        // Each round alerts once, even with a single object, where nothing is drawn.
        Assert.Equal(40, room.Alerts);
    }

    [Fact]
    public void Releasing_every_object_stops_a_lifted_one_from_throwing()
    {
        using var room = PoltergeistRoom.Boot([FiveAhead, new Vector2(1f, 6f)]);
        room.Poltergeist.startAttack();
        Assert.All(room.Objects, o => Assert.True(o.possessed));
        Assert.True(room.RunUntil(() => room.Objects[0].behavior == rbodyObject.attacking, 1));

        // The release comes while crate 0 is already attacking; ten seconds then leave ample time
        // for a throw that was not cancelled to show up in the counts or the health.
        room.Poltergeist.unpossessObjects();
        room.Game.Seconds(10);
        Assert.All(room.Objects, o => Assert.Equal((false, rbodyObject.waitingToLift, 0), (o.possessed, o.behavior, o.attacks)));
        Assert.Equal(100f, room.Room.Gm.hp);
    }

    [Fact]
    public void Relentless_throws_every_object_twice_a_second()
    {
        using var room = PoltergeistRoom.Boot([new Vector2(0f, 4f), new Vector2(1f, 4f)], wallAhead: 1.5f);
        room.Poltergeist.relentless = true;
        // The first throw comes at once and the others half a second apart, so 1.9 seconds hold
        // four and stop just short of a fifth.
        room.Game.Seconds(1.9);
        Assert.All(room.Objects, o => Assert.Equal(4, o.attacks));
    }

    [Fact]
    public void A_relentless_throw_from_an_object_that_never_measured_the_player_flies_at_the_player_not_up()
    {
        using var room = PoltergeistRoom.Boot([new Vector2(0f, 6f)]);
        var crate = room.Objects[0];
        room.Poltergeist.relentless = true;
        var start = crate.Node.Position;
        room.Game.Seconds(0.3);

        var moved = crate.Node.Position - start;
        var toward = room.Player.Node.Position - start;
        // With the height removed, a crate thrown straight up would score 0 against this
        // direction; the 0.5 demanded below allows up to 60° off it.
        toward.Y = 0f;
        Assert.True(moved.Length() > 0.5f, "the crate was not thrown");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(toward)) > 0.5f, $"thrown along {moved}, the player lies along {toward}");
    }
}
