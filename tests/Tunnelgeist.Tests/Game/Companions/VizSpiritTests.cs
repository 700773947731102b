/*
 * Drives Viz's spirit form through real frames and button presses, then compares the game manager,
 * the level, the poltergeist and the save with what each answer should change. Each test boots a
 * `VizRoom` at a chosen phase and calls `ShowSpirit` to put her form before the player, since her
 * figure isn't led to her talking place here. Frames held with `talking` keep up the EMF reading
 * and report the spirits as seen, which her questions depend on; `AskAndListen` does this itself.
 */
using Tunnelgeist.Content.Companions;
using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Companions;

/// <summary>
/// Viz's spirit through the spirit box: the greeting, the gift and the release, each moved on only by
/// question 0; the gift counted and saved; the release starting the demon's approach; and the HUD's
/// one spirit slot.
/// </summary>
public sealed class VizSpiritTests
{
    /// <summary>
    /// Each row gives the phase before, the question tapped, the phase after and the orbs gained.
    /// Question 0 leads from greeting to gift to release to released, and of these steps only the
    /// one out of the gift phase pays.
    /// </summary>
    [Theory]
    [InlineData(maySpirit.greetingPhase, 0, maySpirit.giftPhase, 0)]
    [InlineData(maySpirit.greetingPhase, 1, maySpirit.greetingPhase, 0)]
    [InlineData(maySpirit.greetingPhase, 2, maySpirit.greetingPhase, 0)]
    [InlineData(maySpirit.giftPhase, 0, maySpirit.releasePhase, maySpirit.giftValue)]
    [InlineData(maySpirit.giftPhase, 1, maySpirit.giftPhase, 0)]
    [InlineData(maySpirit.releasePhase, 0, maySpirit.releasedPhase, 0)]
    [InlineData(maySpirit.releasePhase, 1, maySpirit.releasePhase, 0)]
    public void Only_question_0_moves_her_talk_on_and_the_gift_is_counted_and_saved_at_once(int phase, int question, int after, int gift)
    {
        using var room = VizRoom.Boot(phase, gm => gm.sewerPhaseN = 3, withSaves: true);
        var spirit = room.ShowSpirit();
        int orbs = room.Gm.orbsN;
        var words = room.AskAndListen(question);

        // Indexed by phase, then by question. Slot 0 is empty because she has no questions in
        // phase 0. An answer is one comma-separated string, and its pieces must come out in order
        // as the words heard.
        string[][] answers = [[], VizProp.Talk.Answers0, VizProp.Talk.Answers1, VizProp.Answers2];
        Assert.Equal(answers[phase][question].Split(','), words);
        Assert.Equal(after, spirit.phaseN);
        Assert.Equal(after, room.Gm.sewerSpiritPhase[maySpirit.spiritN]);
        Assert.Equal(orbs + gift, room.Gm.orbsN);
        if (gift > 0)
        {
            // Read straight after the answer with no further frames, so the gift must already be
            // in the save before its orb appears.
            var saved = room.Room.Saved();
            Assert.Equal(orbs + gift, saved.orbsN);
            Assert.Equal(after, saved.sewerSpiritPhase![maySpirit.spiritN]);

            // The orb that flies to the player shows the gift and adds nothing more.
            Assert.True(room.HoldUntil(() => room.Game.Exists(orb.objectName), 5), "no gift orb");
            room.Hold(8);
            Assert.Equal(orbs + gift, room.Gm.orbsN);
        }

        // The release alone has effects beyond her own phase: one possession is counted and the
        // demon approaches though no object is possessed, the sewer goes from phase 3 to 4, she
        // cowers, and the HUD's slot is freed.
        bool released = after == maySpirit.releasedPhase;
        Assert.Equal(released ? 1 : 0, room.Poltergeist.possessions);
        Assert.Equal(released, room.Poltergeist.demonApproaching);
        Assert.All(room.Poltergeist.rbodyObjs, o => Assert.False(o.possessed));
        Assert.Equal(released ? 4 : 3, room.Gm.sewerPhaseN);
        Assert.Equal(released, room.Viz.state == "cower");
        Assert.Equal(!released, room.Level.spiritDetected);
    }

    [Fact]
    public void The_release_is_saved_four_seconds_later_and_her_figure_goes_once_the_player_looks_away()
    {
        using var room = VizRoom.Boot(maySpirit.releasePhase, gm => gm.sewerPhaseN = 3, withSaves: true);
        room.ShowSpirit();
        var guide = room.Gm.emfNav;
        // A guide slot counts only if it is marked used and also points at her presence; either
        // alone could be left over from another target.
        bool guided() => Enumerable.Range(0, guide.targetT.Length).Any(i => guide.targetUsed[i] && guide.targetT[i] == room.Level.spirit[maySpirit.spiritN]);
        Assert.True(guided());
        room.AskAndListen(0);
        Assert.False(guided());
        Assert.False(room.Level.spiritDetected);
        Assert.False(room.Level.mayDetected);

        // The half second is a margin past the delay, so the save has been written when it is
        // read.
        room.Hold(maySpirit.saveSeconds + 0.5);
        var saved = room.Room.Saved();
        Assert.Equal(maySpirit.releasedPhase, saved.sewerSpiritPhase![maySpirit.spiritN]);
        Assert.Equal(4, saved.sewerPhaseN);

        // She cowers where she is while watched, and is gone the moment the player turns away.
        var viz = room.Viz;
        room.PlacePlayer(viz.Node.Position + new System.Numerics.Vector3(0f, 0f, 5f), viz.Node.Position);
        room.Hold(1);
        Assert.True(viz.Node.ActiveSelf);
        // The player stands on the same spot as before and only the view turns, so her vanishing
        // can't be put down to distance.
        room.PlacePlayer(viz.Node.Position + new System.Numerics.Vector3(0f, 0f, 5f), viz.Node.Position + new System.Numerics.Vector3(0f, 0f, 10f));
        room.Hold(2 * GameTime.FixedStep);
        Assert.False(viz.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(maySpirit.releasedPhase)]
    [InlineData(5)]
    public void Outside_her_three_phases_she_offers_no_question_and_ignores_a_choice_and_once_released_her_form_is_gone(int phase)
    {
        using var room = VizRoom.Boot(phase);
        var spirit = room.ShowSpirit();
        room.Hold(5, talking: true);
        // True only for phase 0: there her form stays and is detected but has nothing to ask. From
        // `releasedPhase` on it is switched off, even though `ShowSpirit` had just switched it on.
        bool before = phase < maySpirit.releasedPhase;
        Assert.Equal(before, spirit.Node.ActiveSelf);
        Assert.Equal(before, spirit.spiritDetected);
        Assert.False(spirit.choicesDisplayed);
        // With no buttons shown there is nothing to press, so the choice is made directly to prove
        // that the spirit itself refuses it.
        spirit.makeChoice(0);
        Assert.False(spirit.choiceMade);
        Assert.False(room.Level.spiritTalking);
        Assert.Equal(phase, room.Gm.sewerSpiritPhase[maySpirit.spiritN]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spirit_found_first_keeps_the_HUDs_slot_and_the_other_never_clears_it(bool vizFirst)
    {
        using var room = VizRoom.Boot(maySpirit.greetingPhase, gm => gm.sewerSpiritPhase[spirit.doz] = 1, withDoz: true);
        var viz = room.Spirit;
        var doz = room.Doz;

        // The level has called Doz up; he steps back until his turn.
        doz.Node.SetActive(false);
        if (vizFirst)
        {
            room.ShowSpirit();
        }
        else
        {
            doz.Node.SetActive(true);
        }

        // Talking frames report both spirits as seen, so what decides is who was active first.
        // This second lets the first take the slot before the other appears.
        room.Hold(1, talking: true);
        Assert.True(vizFirst ? viz.spiritDetected : doz.spiritDetected, "the first spirit was not detected");
        if (vizFirst)
        {
            doz.Node.SetActive(true);
        }
        else
        {
            room.ShowSpirit();
        }

        room.Hold(5, talking: true);
        Assert.Equal(vizFirst, viz.spiritDetected);
        Assert.Equal(!vizFirst, doz.spiritDetected);
        Assert.True(room.Level.spiritDetected);
        Assert.Equal(vizFirst, room.Level.mayDetected);
        if (vizFirst)
        {
            Assert.Same(viz, room.Level.currentSpiritMay);
        }
        else
        {
            Assert.Same(doz, room.Level.currentSpirit);
        }

        // The one holding the slot offers its questions; the other leaves the buttons alone.
        Assert.True(vizFirst ? viz.choicesDisplayed : doz.choicesDisplayed);
        Assert.False(vizFirst ? doz.choicesDisplayed : viz.choicesDisplayed);
    }
}
