/*
 * Checks how a cat picks, shows and finishes a hint by booting a level room and stepping its
 * frames. Each test starts from CatRoom.Boot with progress words, then calls Arrive, because a cat
 * takes up a hint at the end of a walk, and here walks end beside the player. A test then changes
 * the progress with Set or the distance with MovePlayer, runs more frames and reads the cat's
 * state and flags. No room is shared: each test boots and disposes its own.
 */
using System.Numerics;
using Xunit;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>The cats' hints: which one applies where, when it ends, leading the player to it, and two cats sharing the work.</summary>
public sealed class CatHintTests
{
    private const string Sewer = gameplayCanvas.sewerScene;
    private const string Shop = gameplayCanvas.gunshopScene;

    // Everything before the gas trap is done, so that only the trap's hints can apply.
    private const string TrapRuns = "event3 phase=5 trap=2";

    /// <summary>
    /// A hint of -1 means that none applies. Boot has already set sewer events 0 to 2, so empty
    /// progress leaves event 3 open and gives hint 3, which is why rows for later hints add event3.
    /// A valve hint is 5 plus the number of the first open valve: with valves 0 and 1 closed it is
    /// 7. Hint numbers belong to their scene, so spirit1=2 gives hint 1 in the sewer but hint 0 in
    /// the shop.
    /// </summary>
    [Theory]
    [InlineData(Sewer, "", 3, false)] // early on, the lever
    [InlineData(Sewer, "spirit0=2", 0, false)] // Doz waits for his glasses
    [InlineData(Sewer, "spirit0=2 found0", 3, false)]
    [InlineData(Sewer, "spirit0=1", 3, false)]
    [InlineData(Sewer, "spirit1=2 spirit2=2", 1, false)] // the first that applies
    [InlineData(Sewer, "spirit2=2 event3", 2, false)]
    [InlineData(Sewer, "spirit3=2 event3", 4, false)]
    [InlineData(Sewer, TrapRuns, 5, true)]
    [InlineData(Sewer, TrapRuns + " closed=0 closed=1", 7, true)]
    [InlineData(Sewer, TrapRuns + " closed=0 closed=1 closed=2 closed=3 closed=4", -1, false)]
    [InlineData(Sewer, "event3 phase=5 trap=1", -1, false)] // the trap is not running
    [InlineData(Sewer, "event3 phase=8", 10, false)]
    [InlineData(Sewer, "event3 event4 phase=8", -1, false)]
    [InlineData(Shop, "spirit1=2", 0, false)] // the racket is sold here
    [InlineData(Shop, "spirit0=2", -1, false)]
    [InlineData(Shop, "spirit1=2 found1", -1, false)]
    [InlineData("room", "spirit0=2", -1, false)] // elsewhere the cat only wanders
    public void At_its_walks_end_a_cat_takes_up_the_first_hint_that_applies_and_discovers_an_urgent_one_at_once(string scene, string progress, int hint, bool urgent)
    {
        using var room = CatRoom.Boot(progress, scene);
        var cat = room.Doze;
        room.Arrive(cat);

        if (hint < 0)
        {
            Assert.False(cat.searching || cat.hintFound, $"The cat took up hint {cat.hintN}.");
            Assert.Equal(kitty.idleState, cat.state);
            return;
        }

        Assert.Equal(hint, cat.hintN);
        Assert.Equal(urgent, cat.hintUrgent);
        // The hint places lie within discovering distance of the walk's end.
        Assert.True(cat.hintFound);
        Assert.Equal(kitty.thinkHintState, cat.state);
    }

    /// <summary>
    /// The last column is the progress word that ends the hint, set only once the cat shows it.
    /// Hint 5 has two rows because it ends either when valve 0 closes or when the sewer phase goes
    /// from 5 to 6.
    /// </summary>
    [Theory]
    [InlineData(Sewer, "spirit0=2", 0, "found0")]
    [InlineData(Sewer, "spirit1=2", 1, "found1")]
    [InlineData(Sewer, "spirit2=2 event3", 2, "found2")]
    [InlineData(Sewer, "", 3, "event3")]
    [InlineData(Sewer, "spirit3=2 event3", 4, "found3")]
    [InlineData(Sewer, TrapRuns, 5, "closed=0")]
    [InlineData(Sewer, TrapRuns + " closed=0", 6, "closed=1")]
    [InlineData(Sewer, TrapRuns, 5, "phase=6")]
    [InlineData(Sewer, "event3 phase=8", 10, "event4")]
    [InlineData(Shop, "spirit1=2", 0, "found1")]
    public void A_shown_hint_ends_when_its_step_is_done_and_the_cat_goes_idle(string scene, string progress, int hint, string done)
    {
        using var room = CatRoom.Boot(progress, scene);
        var cat = room.Doze;
        room.Arrive(cat);
        Assert.Equal(hint, cat.hintN);
        Assert.True(cat.hintFound);

        // With its step still undone the hint must outlast a second, or a cat that dropped hints
        // by itself would pass too. The state is only required not to be idle, since a cat with
        // the player beside it may already be leading.
        room.Room.Game.Seconds(1);
        Assert.False(cat.hintsComplete[hint]);
        Assert.NotEqual(kitty.idleState, cat.state);

        // A cat on its way to the place sees it done when it gets there.
        room.Set(done);
        room.Room.Game.Until(() => cat.state == kitty.idleState, 5);
        Assert.True(cat.hintsComplete[hint]);
        Assert.False(cat.hintFound || cat.searching || cat.hintUrgent || cat.followPlayer);
        Assert.Equal(kitty.idleState, cat.state);
    }

    [Fact]
    public void A_cat_that_found_the_glasses_meows_at_a_player_three_units_off_and_leads_a_nearer_one_there_at_a_run()
    {
        using var room = CatRoom.Boot("spirit0=2");
        var cat = room.Doze;
        room.Arrive(cat);
        var hint = cat.hintPos[0];

        // Three to seven units away the cat stays and calls, every two to five seconds.
        var standOff = cat.nav.Node.Position + new Vector3(-4f, 0f, 0f);
        room.MovePlayer(standOff);
        int meows = cat.meowN;
        // Just over the longest gap between calls, so at least one meow must fall within the wait.
        room.Room.Game.Seconds(5.1);
        Assert.Equal(kitty.thinkHintState, cat.state);
        Assert.NotEqual(meows, cat.meowN);
        Assert.StartsWith("meow", cat.sound.Clip!.Name, StringComparison.Ordinal);

        room.MovePlayer(cat.nav.Node.Position + new Vector3(-1f, 0f, 0f));
        room.Room.Game.Frames(2);
        Assert.Equal(kitty.runState, cat.state);
        Assert.True(cat.leadPlayer);
        Assert.Equal(kitty.runSpeed, cat.nav.Speed);
        Assert.Equal(hint, cat.goalPos);
    }

    [Fact]
    public void A_cat_whose_way_to_the_hint_is_shut_waits_where_it_stops_calling_and_goes_on_once_it_opens()
    {
        // The fence leaves the hint's place on the navigation mesh but cuts off every way in, so
        // the cat can set off yet not arrive.
        using var room = CatRoom.Boot("spirit0=2", fencedHint: 0);
        var cat = room.Doze;
        room.Arrive(cat);
        var hint = cat.hintPos[0];
        room.MovePlayer(cat.nav.Node.Position + new Vector3(-1f, 0f, 0f));
        room.Room.Game.Until(() => cat.leadPlayer, 1);
        room.Room.Game.Until(() => cat.state == kitty.thinkHintState, 10);
        // The walls' inner faces stand 1.85 units from the place (2 less half of 0.3), so a cat
        // held outside is well over 1 away.
        Assert.True(Vector3.Distance(cat.nav.Node.Position, hint) > 1f, "the fence did not stop the cat");

        // The player keeps at its side; the cat stays put calling, not starting a run every frame.
        room.MovePlayer(cat.nav.Node.Position + new Vector3(-1f, 0f, 0f));
        // Counts entries into the run state, not frames spent running, by comparing each frame's
        // state with the one before.
        int runs = 0;
        string last = cat.state;
        int meows = cat.meowN;
        // At 60 frames a second this is six seconds, longer than the widest gap between calls.
        for (int i = 0; i < 360; i++)
        {
            room.Room.Game.Frame();
            if (cat.state == kitty.runState && last != kitty.runState)
            {
                runs++;
            }

            last = cat.state;
        }

        // At least one run shows that the cat still tries the way again; the upper bound rules out
        // a restart every few frames.
        Assert.InRange(runs, 1, 4);
        Assert.NotEqual(meows, cat.meowN);

        room.Fence.SetActive(false);
        room.Room.Game.Until(() => Vector3.Distance(cat.nav.Node.Position, hint) < 0.3f, 12);
    }

    [Fact]
    public void A_player_who_falls_seven_units_behind_a_leading_cat_stops_it_and_it_calls()
    {
        using var room = CatRoom.Boot("spirit0=2");
        var cat = room.Doze;
        room.Arrive(cat);
        room.MovePlayer(cat.nav.Node.Position + new Vector3(-1f, 0f, 0f));
        room.Room.Game.Until(() => cat.leadPlayer, 1);

        // Half a unit past the limit of seven, so the very next frame must both end the lead and
        // call.
        room.MovePlayer(cat.nav.Node.Position + new Vector3(-7.5f, 0f, 0f));
        int meows = cat.meowN;
        room.Room.Game.Frame();
        Assert.False(cat.leadPlayer);
        Assert.Equal(meows + 1, cat.meowN);
        Assert.Equal(cat.Node.Position, cat.goalPos); // stopped where the body was
    }

    [Fact]
    public void A_cat_showing_a_hint_follows_a_far_player_back_and_calls_again_within_five_units()
    {
        using var room = CatRoom.Boot("spirit0=2");
        var cat = room.Doze;
        room.Arrive(cat);
        // About 12.6 units from the start, well beyond the seven at which the cat stops calling
        // and comes after the player.
        var far = room.PlayerAt + new Vector3(-12f, 0f, 4f);
        room.MovePlayer(far);
        room.Room.Game.Frames(2);
        Assert.True(cat.followPlayer);
        Assert.Equal(kitty.walkState, cat.state);

        room.Room.Game.Until(() => !cat.followPlayer, 40);
        // It stops where its body is, a stride behind its agent.
        Assert.True(Vector3.Distance(cat.Node.Position, far) <= kitty.followStop + 1f, $"The cat stopped at {cat.Node.Position}.");
        // Agent and body must coincide after the stop, or the body would go on gliding towards the
        // agent.
        Assert.True(Vector3.Distance(cat.Node.Position, cat.nav.Node.Position) < 0.05f);
        Assert.Equal(kitty.thinkHintState, cat.state);
        Assert.True(cat.hintFound);
    }

    [Fact]
    public void Closing_the_valve_a_cat_shows_moves_it_on_to_the_next_open_one_at_its_next_walks_end()
    {
        using var room = CatRoom.Boot(TrapRuns + " closed=0");
        var cat = room.Doze;
        room.Arrive(cat);
        Assert.Equal(6, cat.hintN);

        room.Set("closed=1");
        room.Room.Game.Frames(2);
        Assert.Equal(kitty.idleState, cat.state);
        // Ending a hint only makes the cat idle; the next one is chosen at a walk's end, so
        // another walk is needed.
        room.Arrive(cat);
        Assert.Equal(7, cat.hintN);
        Assert.True(cat.hintFound && cat.hintUrgent);
    }

    [Fact]
    public void Two_cats_never_show_the_same_hint_the_second_to_find_it_gives_way()
    {
        using var room = CatRoom.Boot("spirit0=2", diza: true);
        var (doze, diza) = (room.Doze, room.Diza);
        // The order matters: Doze must hold the hint before Diza's first walk ends.
        room.Arrive(doze);
        Assert.True(doze.hintFound);

        // Each walk's end is a new chance to take the hint, so giving way once is not enough.
        for (int walk = 0; walk < 3; walk++)
        {
            room.Arrive(diza);
            Assert.False(diza.hintFound, $"Both cats show hint {diza.hintN} after walk {walk}.");
            Assert.Equal(kitty.idleState, diza.state);
        }

        Assert.True(doze.hintFound);
    }
}
