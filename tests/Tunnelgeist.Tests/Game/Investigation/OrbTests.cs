using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Hud;
using Xunit;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>
/// The orbs: a placed orb flies at the player only while the ghost camera keeps it in sight, and is
/// counted once; a spawned one comes by itself and adds its value; the big and the black orb are
/// found by their time in sight and hand out a reward orb or a demon face.
/// </summary>
public sealed class OrbTests
{
    [Fact]
    public void A_placed_orb_seen_once_flies_at_the_player_for_a_fifth_of_a_second_and_then_drifts_again_and_only_its_first_sight_is_remarked()
    {
        using var room = OrbRoom.Boot();
        var o = room.Placed(1);
        o.seen();
        Assert.Equal(VoiceLine.OrbSeen, room.Room.Sound.speechLineN);

        room.Game.Frames(11);
        Assert.True(Vector3.Distance(room.Eye, o.goalPos) < 1e-3f, $"after 11 frames the orb heads for {o.goalPos}");
        room.Game.Frames(3);
        Assert.Equal(o.targetPos, o.goalPos);
        Assert.InRange(Vector3.Distance(o.startPos, o.targetPos), 0f, o.radius);
        Assert.True(o.Node.ActiveSelf);

        // Seen again once the remark is over: nothing more is said.
        room.Game.Seconds(2.2);
        room.Room.Sound.speechLineN = -1;
        o.seen();
        Assert.Equal(-1, room.Room.Sound.speechLineN);
    }

    public static TheoryData<bool, int, bool, int, int, int, bool> Catches => new()
    {
        // spawned, value, save; sewer phase before; orbs added, sewer phase after, saved
        { false, 5, false, 0, 1, 1, false }, // a placed orb adds one whatever its value, and the first moves the sewer to phase 1
        { false, 1, false, 1, 1, 1, false }, // later ones leave the phase alone
        { false, 1, false, 3, 1, 3, false },
        { true, 5, false, 1, 5, 1, false },  // a spawned orb comes by itself and adds its value
        { true, 5, true, 1, 5, 1, true },    // and saves when it is marked to
    };

    [Theory]
    [MemberData(nameof(Catches))]
    public void A_caught_orb_bursts_flashes_white_and_counts_and_only_a_placed_one_marks_itself_found(bool spawned, int value, bool save, int phaseBefore, int added, int phaseAfter, bool saved)
    {
        const int placedN = 3;
        using var room = OrbRoom.Boot(gm => (gm.sewerPhaseN, gm.orbsN) = (phaseBefore, 7), withSaves: true);
        var o = spawned ? room.Spawn(OrbRoom.Ahead, value, save) : room.Placed(placedN);
        o.value = value;
        if (spawned)
        {
            room.Game.Until(() => !o.Node.ActiveSelf, 15);
        }
        else
        {
            room.WatchUntilCaught(o);
        }

        var gm = room.Gm;
        Assert.Equal(7 + added, gm.orbsN);
        Assert.Equal((7 + added).ToString(System.Globalization.CultureInfo.InvariantCulture), room.Room.Level.tmpOrbN.Text);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => !spawned && i == placedN), gm.sewerOrbsFound);
        Assert.Equal(phaseAfter, gm.sewerPhaseN);
        Assert.Equal(saved, room.Room.SaveExists);
        if (saved)
        {
            Assert.Equal(7 + added, room.Room.Saved().orbsN);
        }

        // The burst at the catch, within reach of the eyes, with the orb's sound; the white flash.
        var burst = room.Emitter(BurstEffects.OrbEffectName);
        Assert.Equal(FXburst.burstCount, burst.ParticleCount);
        Assert.InRange(Vector3.Distance(burst.Node.Position, room.Eye), 0f, orb.catchDistance);
        Assert.Equal("sfx" + Sfx.OrbBurst, room.Room.Sound.sfxTrack?.Clip?.Name);
        Assert.True(room.Room.Level.fadeWhiteAnim.GetCurrentState().IsName(HudAnimations.FadeIn));
    }

    [Theory]
    [InlineData(true, 0.6, 0.5, true)]   // the time in sight adds up across glances
    [InlineData(true, 0.6, 0.3, false)]  // not yet a second in all
    [InlineData(false, 0.6, 0.5, false)] // not shown, there is nothing to find
    public void A_big_orb_is_found_after_more_than_a_second_in_sight_in_all(bool shown, double first, double second, bool found)
    {
        using var room = OrbRoom.Boot(gm => (gm.sewerPhaseN, gm.orbsN) = (1, 3));
        var big = room.Big;
        if (shown)
        {
            room.Show(big);
        }

        room.Watch(big.seen, first);
        room.Game.Seconds(0.5);
        room.Watch(big.seen, second);

        Assert.Equal(found, big.haveSeen);
        Assert.Equal(found ? 1 : 0, room.Director.bigOrbsFound);
        Assert.Equal(found, room.Director.soundboxUsed[room.Director.nextSoundboxN]);
        var rewards = room.Rewards();
        Assert.Equal(found ? 1 : 0, rewards.Count);
        if (found)
        {
            var reward = rewards[0];
            Assert.Equal((bigOrb.rewardValue, bigOrb.rewardRadius, false), (reward.value, reward.radius, reward.save));

            // Its push started at the reward's and grows toward a spawned orb's.
            Assert.InRange(reward.speed, bigOrb.rewardSpeed, bigOrb.rewardSpeed + 20f);
            Assert.True(Vector3.Distance(room.Eye, reward.goalPos) < 1e-3f, $"the reward heads for {reward.goalPos}, the eyes are at {room.Eye}");
            room.Game.Seconds(apparitionOrb.gaspDelay + (2f / 60f));
            Assert.Equal(VoiceLine.Gasp, room.Room.Sound.speechLineN);

            // Found once in a showing: more sight changes nothing.
            room.Watch(big.seen, 2);
            Assert.Equal(1, room.Director.bigOrbsFound);
            Assert.Single(room.Game.Scene.AllObjects, o => o.Name == orb.objectName && o.Require<orb>().spawned);
        }
    }

    [Fact]
    public void A_big_orb_shown_again_is_found_afresh_and_an_expired_one_cannot_be_found()
    {
        using var room = OrbRoom.Boot(gm => gm.sewerPhaseN = 1);
        var big = room.Big;
        room.Show(big);
        room.Watch(big.seen, 0.9);
        big.Expire();
        room.Watch(big.seen, 0.5);
        Assert.False(big.haveSeen);

        // A new showing starts the count from nothing.
        room.Show(big);
        Assert.Equal(0f, big.seeTime);
        room.Watch(big.seen, 0.9);
        Assert.False(big.haveSeen);
        room.Watch(big.seen, 0.2);
        Assert.True(big.haveSeen);
    }

    [Theory]
    [InlineData(19, 1, false)]
    [InlineData(20, 2, true)]
    public void A_big_orb_found_with_twenty_orbs_in_hand_moves_the_sewer_to_phase_two_and_its_reward_saves_when_caught(int orbsBefore, int phase, bool saves)
    {
        using var room = OrbRoom.Boot(gm => (gm.sewerPhaseN, gm.orbsN) = (1, orbsBefore), withSaves: true);
        room.Show(room.Big);
        room.Watch(room.Big.seen, 1.1);
        Assert.Equal(phase, room.Gm.sewerPhaseN);
        Assert.Equal(phase == 2, !room.Room.Level.soundComposerObj.ActiveSelf);

        var reward = Assert.Single(room.Rewards());
        Assert.Equal(saves, reward.save);
        room.Game.Until(() => !reward.Node.ActiveSelf, 15);
        Assert.Equal(orbsBefore + bigOrb.rewardValue, room.Gm.orbsN);
        Assert.Equal(saves, room.Room.SaveExists);
        if (saves)
        {
            var saved = room.Room.Saved();
            Assert.Equal((orbsBefore + bigOrb.rewardValue, 2), (saved.orbsN, saved.sewerPhaseN));
        }
    }

    [Fact]
    public void The_black_orb_found_leaves_a_demon_face_looking_at_the_player_and_no_orb()
    {
        using var room = OrbRoom.Boot(gm => (gm.sewerPhaseN, gm.orbsN) = (1, 25));
        var black = room.Black;
        room.Show(black);
        room.Watch(black.seen, 1.1);

        Assert.True(black.haveSeen);
        Assert.True(room.Director.blackOrbUsed);
        Assert.True(room.Director.soundboxUsed[room.Director.nextSoundboxN]);
        Assert.Equal((0, 1), (room.Director.bigOrbsFound, room.Gm.sewerPhaseN));
        Assert.Empty(room.Rewards());

        var face = room.Game.Object(demonFace.objectName);
        Assert.NotNull(face.Get<demonFace>());
        Assert.Equal(black.Node.Position, face.Position);
        Assert.True(Vector3.Dot(face.Forward, Vector3.Normalize(room.Eye - face.Position)) > 0.999f);
        room.Game.Seconds(apparitionOrb.gaspDelay + (2f / 60f));
        Assert.Equal(VoiceLine.Gasp, room.Room.Sound.speechLineN);
    }
}
