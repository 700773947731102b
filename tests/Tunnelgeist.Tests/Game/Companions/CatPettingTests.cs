using System.Numerics;
using Xunit;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>Petting a cat, and a wandering cat: keeping up with a player who was moved away, and a wander point off the mesh.</summary>
public sealed class CatPettingTests
{
    private const float LookDown = 45f;

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(3.5f, false)] // out of reach: the tap is a walk order
    public void A_tap_on_a_cat_within_reach_pets_it_the_player_crouches_and_speaks(float ahead, bool petted)
    {
        using var room = CatRoom.Boot(scene: "room");
        var cat = room.Doze;
        cat.wait = 100f;
        var at = room.PlayerAt + new Vector3(0f, 0f, -ahead);
        cat.nav.Warp(at);
        cat.Node.Position = at;
        // The player looks down at the cat.
        var look = room.Gm.firstPersonScript;
        look.currentY = LookDown;
        look.waitCenter = look.centerSpeed = 0f;
        room.Room.Game.Frame();

        room.Room.Game.TapObject(kitty.objectName);

        Assert.Equal(petted, cat.state == kitty.pettingState);
        Assert.Equal(petted, room.Room.Player.crouching);
        Assert.Equal(petted, room.Room.Sound.speechLineN == VoiceLine.PetCat);
    }

    [Theory]
    [InlineData("", kitty.walkState)] // a wandering cat sets off at once
    [InlineData("spirit0=2", kitty.thinkHintState)] // a cat showing a hint goes back to it
    public void A_petted_cat_meows_after_two_seconds_and_goes_back_after_three_whatever_is_tapped_meanwhile(string progress, string after)
    {
        using var room = CatRoom.Boot(progress);
        var cat = room.Doze;
        if (progress.Length > 0)
        {
            room.Arrive(cat);
            Assert.True(cat.hintFound);

            // Far enough that the cat calls instead of leading.
            room.MovePlayer(cat.nav.Node.Position + new Vector3(-4f, 0f, 0f));
        }

        var game = room.Room.Game;
        int meows = cat.meowN;
        cat.clicked();
        game.Seconds(1);
        cat.clicked();
        Assert.Equal(kitty.pettingState, cat.state);

        game.Seconds(1.5);
        Assert.Equal(meows + 1, cat.meowN);
        Assert.Equal(kitty.pettingState, cat.state);

        // Back to the hint, the cat calls at once; the tap during the petting brought no second meow.
        game.Seconds(0.6);
        Assert.Equal(after, cat.state);
        Assert.Equal(progress.Length > 0, cat.hintFound);
        Assert.Equal(meows + (progress.Length > 0 ? 2 : 1), cat.meowN);
    }

    [Fact]
    public void A_wandering_cat_catches_up_with_a_player_moved_far_away_its_body_following_its_agent()
    {
        using var room = CatRoom.Boot(scene: "room");
        var cat = room.Doze;
        cat.walkRadius = 10f;
        var far = room.PlayerAt + new Vector3(-20f, 0f, 12f);
        room.MovePlayer(far);

        room.Room.Game.Until(() => Vector3.Distance(cat.Node.Position, far) < cat.walkRadius, 120);
        Assert.True(Vector3.Distance(cat.Node.Position, cat.nav.Node.Position) < 1f, "The body fell behind its agent.");
    }

    [Fact]
    public void A_wander_point_with_no_mesh_within_twenty_units_keeps_the_destination_the_cat_had()
    {
        using var room = CatRoom.Boot(scene: "room");
        var cat = room.Doze;
        var before = cat.goalPos;
        cat.player = room.Room.Game.Scene.Create("farAbove", room.PlayerAt + new Vector3(0f, 50f, 0f));
        cat.wait = 0f;
        room.Room.Game.Frames(2);

        Assert.Equal(kitty.walkState, cat.state);
        Assert.Equal(before, cat.goalPos);
    }
}
