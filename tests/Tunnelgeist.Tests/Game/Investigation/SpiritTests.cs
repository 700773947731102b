/*
 * Plays out conversations with the four sewer spirits frame by frame in a booted level, and checks
 * the spirit, the HUD, the game manager's record and the save along the way. Each test boots its
 * own SpiritRoom with starting phases, then steers it by the held EMF reading and by which spirits
 * are passed as seen. Ask has to come before Listen, since it waits for the questions and presses
 * the button that starts the answer. A spirit's phase is checked both in its own phaseN and in
 * Gm.sewerSpiritPhase, the copy that goes into the save.
 */
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Xunit;
using HudBuilder = Tunnelgeist.Content.Hud.Hud;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>
/// The sewer's spirits: found by the three tools together, talked to through the HUD's buttons and
/// the spirit box's pulses, their phases, bodies and the spirits and stalkers they unlock, the release
/// with its reward, and the HUD's one slot shared by spirits detected together.
/// </summary>
public sealed class SpiritTests
{
    /// <summary>
    /// These index Level.spirit, Gm.sewerSpiritPhase and SpiritTalk.Spirits alike, and give the
    /// order of the phases passed to Boot: [4, 4, 1, 0] starts Ziva in phase 1 and Voraz in phase
    /// 0.
    /// </summary>
    private const int Doz = 0;
    private const int Zizi = 1;
    private const int Ziva = 2;
    private const int Voraz = 3;

    /// <summary>The emitters each visibility level shows, by index.</summary>
    private static readonly int[][] Shown =
    [
        [],
        [10],
        [10],
        [1, 2, 9, 10],
        [0, 1, 2, 3, 6, 9, 10],
        [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11],
    ];

    /// <summary>
    /// secondsSinceSeen carries three cases: negative means no sight at all, zero means in sight
    /// during the final frames, and a positive value means one frame of sight followed by that long
    /// out of sight.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true, 0f, true)]
    [InlineData(0.7f, true, 0f, false)] // the reading too low
    [InlineData(0.9f, false, 0f, false)] // the spirit box off
    [InlineData(0.9f, true, -1f, false)] // never seen through the ghost camera
    [InlineData(0.9f, true, 0.4f, true)] // seen just under half a second ago
    [InlineData(0.9f, true, 0.6f, false)] // seen too long ago
    public void A_spirit_is_detected_only_while_the_reading_the_spirit_box_and_a_recent_sight_agree(float emf, bool spiritBox, float secondsSinceSeen, bool detected)
    {
        using var room = SpiritRoom.Boot([1, 0, 0, 0]);
        var doz = room.Spirit(Doz);
        // The middle reading is enough to find the spirit's area but not to detect it, so
        // detection is still open when the tested values are applied.
        room.Emf = SpiritRoom.Middle;
        room.Hold(1, seen: false);
        Assert.True(doz.foundSpiritArea);
        room.Gm.spiritBoxOn = spiritBox;
        if (secondsSinceSeen > 0f)
        {
            // A single frame of sight while the reading is still middling starts the clock without
            // detecting the spirit; the unseen hold then ages that sight.
            room.Hold(GameTime.FixedStep, true, Doz);
            room.Hold(secondsSinceSeen, seen: false);
        }

        // Two frames decide the outcome. For the 0.4 row they are unseen too, so the sight is two
        // steps older than 0.4 s at the check and still inside the half second.
        room.Emf = emf;
        room.Hold(2 * GameTime.FixedStep, secondsSinceSeen == 0f, Doz);
        Assert.Equal(detected, doz.spiritDetected);
        Assert.Equal(detected, room.Level.spiritDetected);
        if (detected)
        {
            Assert.Same(doz, room.Level.currentSpirit);
            Assert.Equal(Doz, room.Level.spiritN);
        }
    }

    /// <summary>
    /// Each row gives the questions asked in order, then the phase and visibility expected. Asking
    /// 0 and 1 in either order ends the phase; a repeat or question 2 does not stand in for the
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, 1, 1)] // the name twice: still first contact
    [InlineData(new[] { 0, 1 }, 2, 3)]
    [InlineData(new[] { 1, 0 }, 2, 3)]
    [InlineData(new[] { 0, 2 }, 1, 1)] // the third question is free talk
    [InlineData(new[] { 2, 1 }, 1, 1)]
    public void First_contact_ends_once_both_first_questions_have_been_answered(int[] questions, int phase, int visibility)
    {
        using var room = SpiritRoom.Boot([1, 0, 0, 0]);
        var doz = room.Spirit(Doz);
        foreach (int q in questions)
        {
            // Hearing each answer to its end matters, because the phase is judged on answered
            // questions. The script is one comma-separated string, and its pieces are the words
            // the HUD shows one after another.
            var words = room.AskAndListen(Doz, q);
            Assert.Equal(SpiritTalk.Spirits[Doz].Answers0[q].Split(','), words);
        }

        Assert.Equal(phase, doz.phaseN);
        // The record has to move together with the spirit, since the record is what a save or a
        // scene change carries on.
        Assert.Equal(phase, room.Gm.sewerSpiritPhase[Doz]);
        Assert.Equal(visibility, doz.visN);
        Assert.Equal(Shown[visibility], ShownEmitters(doz));
        // The rate is checked on all the emitters, including the ones this visibility level keeps
        // hidden.
        Assert.All(doz.particles, p => Assert.Equal(visibility == 1 ? 5f : 10f, p.Rate));

        // Doz's second phase calls up Zizi and Ziva, and the EMF guide leads to them.
        bool unlocked = phase == 2;
        Assert.Equal(unlocked ? 1 : 0, room.Gm.sewerSpiritPhase[Zizi]);
        Assert.Equal(unlocked ? 1 : 0, room.Gm.sewerSpiritPhase[Ziva]);
        Assert.Equal(unlocked, room.Level.spirit[Zizi].ActiveSelf);
        Assert.Equal(unlocked, room.Gm.emfNav.targetT.Contains(room.Level.spirit[Ziva]));
    }

    [Theory]
    [InlineData(0, VoiceLine.WhatIsYourName)]
    [InlineData(1, VoiceLine.WhatKeepsYou)]
    [InlineData(2, -1)]
    public void A_question_of_first_contact_is_spoken_only_if_it_is_one_of_the_two_that_count(int question, int line)
    {
        using var room = SpiritRoom.Boot([1, 0, 0, 0]);
        var doz = room.Spirit(Doz);
        room.HoldUntil(() => doz.choicesDisplayed, 30, true, Doz);
        // Wipes any line left over from the wait for the questions, so a -1 after the press shows
        // that the press itself spoke nothing.
        room.Room.Sound.speechLineN = -1;
        room.Room.Sound.speechTime = 0f;
        room.Game.Press("btnChoice" + question);
        Assert.Equal(line, room.Room.Sound.speechLineN);
        Assert.True(doz.talking);
        Assert.True(room.Level.spiritTalking);
        // Compared after rounding to one decimal place, so a small difference in the wait does not
        // fail the test.
        Assert.Equal(spirit.firstWordWait, room.Level.spiritSndWait, 1);
        Assert.True(doz.choiceUsed[question]);
    }

    [Fact]
    public void An_answer_cut_off_by_lost_detection_goes_on_at_the_next_word_once_the_spirit_is_found_again()
    {
        using var room = SpiritRoom.Boot([1, 0, 0, 0]);
        var doz = room.Spirit(Doz);
        var answer = SpiritTalk.Spirits[Doz].Answers0[0].Split(',');
        room.Ask(Doz, 0);
        // wordN counts the words already shown: at 2 the HUD holds the second word, answer[1], and
        // answer[2] comes next.
        Assert.True(room.HoldUntil(() => doz.wordN == 2, 20, true, Doz));
        Assert.Equal(answer[1], room.Level.spiritVoiceTxt.Text);

        // A weak reading and six seconds without sight drop the detection. The HUD's flags clear,
        // while the spirit keeps talking and wordN, which is what lets it resume.
        room.Emf = 0.05f;
        room.Hold(6, seen: false);
        Assert.False(doz.spiritDetected);
        Assert.False(room.Level.spiritDetected);
        Assert.False(room.Level.spiritTalking);
        Assert.True(doz.talking);
        Assert.Equal(2, doz.wordN);

        room.Emf = SpiritRoom.High;
        // Listening starts at word 2, so the words heard must be the rest of the answer, with none
        // repeated or skipped.
        Assert.Equal(answer[2..], room.Listen(Doz));
        Assert.False(doz.talking);
    }

    [Fact]
    public void The_lost_thing_found_moves_the_talk_on_13_seconds_after_the_answer_to_what_the_spirit_needs()
    {
        // The thing is marked found before the talk begins, so the test can show that question 0
        // is still needed to end phase 2.
        using var room = SpiritRoom.Boot([2, 1, 1, 0], gm => gm.sewerItemsFound[Doz] = true);
        var doz = room.Spirit(Doz);
        Assert.Equal(3, doz.visN);

        // Found before the question was asked, the thing does not end the phase.
        Assert.True(room.HoldUntil(() => doz.choicesDisplayed, 30, true, Doz));
        Assert.Equal(2, doz.phaseN);
        // Question 1 is answered in full first, to show that an answer alone does not move the
        // phase on even with the thing found.
        room.AskAndListen(Doz, 1);
        Assert.True(room.HoldUntil(() => doz.choicesDisplayed, 30, true, Doz));
        Assert.Equal(2, doz.phaseN);

        room.Game.Press("btnChoice0");
        // Visibility rises in two steps: to 4 at the press and to 5 once the answer has been
        // spoken.
        Assert.Equal(4, doz.visN);
        room.Listen(Doz);
        Assert.Equal(5, doz.visN);
        Assert.Equal(Shown[5], ShownEmitters(doz));
        Assert.Equal(spirit.lookingPause, doz.choiceWait, 1);

        // Counts checks of the condition, and HoldUntil checks before each frame, so the count is
        // one more than the frames run. The range of 12.9 to 13.2 s absorbs that.
        int frames = 0;
        Assert.True(room.HoldUntil(
            () =>
            {
                frames++;
                return doz.phaseN == 3;
            },
            20,
            true,
            Doz));
        Assert.InRange(frames * GameTime.FixedStep, 12.9, 13.2);
        Assert.Equal(3, room.Gm.sewerSpiritPhase[Doz]);
        room.Hold(2 * GameTime.FixedStep, true, Doz);
        Assert.True(doz.choicesDisplayed);
        Assert.Equal(SpiritTalk.Spirits[Doz].Choices2[0], room.Level.choicesTxt[0].Text);
    }

    /// <summary>
    /// Each row is the spirit, the count before and the count after. The result is the larger of
    /// the old count and the spirit's own: Doz brings 1, so 0 becomes 1 but 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(Doz, 0, 1)]
    [InlineData(Zizi, 0, 2)]
    [InlineData(Ziva, 0, 0)] // Ziva leaves the count alone
    [InlineData(Ziva, 1, 1)]
    [InlineData(Voraz, 0, 3)]
    [InlineData(Doz, 2, 2)] // never lowered
    public void First_contact_raises_how_far_the_spirits_talk_has_come_and_arms_the_jump_scares(int spiritN, int before, int after)
    {
        // The other three stay in phase 0, so the change can come from the tested spirit alone.
        var phases = new int[4];
        phases[spiritN] = 1;
        using var room = SpiritRoom.Boot(phases, gm => gm.sewerOtherPhase[0] = before);
        Assert.True(room.HoldUntil(() => room.Spirit(spiritN).choicesDisplayed, 30, true, spiritN));
        Assert.Equal(after, room.Gm.sewerOtherPhase[0]);
        for (int i = 0; i < 3; i++)
        {
            // The count arms the jump scares from the front: at 2, numbers 0 and 1 are active and
            // number 2 is not.
            Assert.Equal(i < after, room.Level.jumpScares[i].ActiveSelf);
        }
    }

    [Fact]
    public void The_release_shows_the_human_form_and_stores_and_saves_the_release_with_its_reward_of_ten_at_once()
    {
        using var room = SpiritRoom.Boot([3, 1, 1, 0], gm => gm.orbsN = 7, withSaves: true);
        var doz = room.Spirit(Doz);
        // In phase 3 the choice of question 0 is the release, and the record and save are checked
        // straight after the press, before any answer is heard.
        room.Ask(Doz, 0);
        Assert.Equal(4, room.Gm.sewerSpiritPhase[Doz]);
        Assert.Equal(7 + spirit.rewardValue, room.Gm.orbsN);
        var saved = room.Room.Saved();
        Assert.Equal(7 + spirit.rewardValue, saved.orbsN);
        Assert.Equal(4, saved.sewerSpiritPhase![Doz]);
        Assert.True(doz.character.ActiveSelf);
        Assert.All(doz.particles, p => Assert.Equal(0f, p.Rate));
        Assert.Equal(VoiceLine.ThisIsYours, room.Room.Sound.speechLineN);
        Assert.False(doz.choicesDisplayed);
        // The HUD counter still shows the old 7 although orbsN already includes the reward; it
        // catches up when the reward orb is caught.
        Assert.Equal("7", room.Level.tmpOrbN.Text);

        // The extra 0.05 s carries the test just past the moment of the solve; the later holds
        // take it off again.
        room.Hold(spirit.solveSeconds + 0.05, true, Doz);
        Assert.Equal("sfx" + Sfx.TaskSolved, room.Room.Sound.sfxTrack?.Clip?.Name);
        Assert.True(doz.character.Require<Animator>().GetCurrentState().IsName(spirit.timGetItemState));

        // The reward orb flies out and, caught, brings the counter up to the reward.
        room.Hold(spirit.rewardSeconds - spirit.solveSeconds, true, Doz);
        var reward = RewardOrb(room);
        // The condition is checked once before the first frame, so the orb's flight lasts flight -
        // 1 frames, the figure subtracted from the last long hold.
        int flight = 0;
        Assert.True(room.HoldUntil(
            () =>
            {
                flight++;
                return !reward.Node.ActiveSelf;
            },
            5,
            true,
            Doz));
        Assert.Equal((7 + spirit.rewardValue).ToString(System.Globalization.CultureInfo.InvariantCulture), room.Level.tmpOrbN.Text);

        // Gone 11 s after the choice.
        room.Hold(spirit.completeSeconds - spirit.rewardSeconds - 0.05 - ((flight - 1) * GameTime.FixedStep) - 0.1, true, Doz);
        // The holds since the choice add up to completeSeconds - 0.1, so the spirit must still be
        // there. The next 0.2 s ends 0.1 s after the deadline.
        Assert.True(doz.Node.ActiveSelf);
        room.Hold(0.2, true, Doz);
        Assert.False(doz.Node.ActiveSelf);
        Assert.False(doz.character.ActiveSelf);
        Assert.False(room.Level.spiritDetected);
        // Looks only at guide entries marked as used, so an entry still naming Doz is accepted if
        // its used flag is off.
        Assert.DoesNotContain(room.Gm.emfNav.targetT.Where((t, i) => room.Gm.emfNav.targetUsed[i]), t => t == doz.Node);
        // Catching the orb must not pay again: the reward was added at the choice, and both the
        // running count and the save still hold it once.
        Assert.Equal(7 + spirit.rewardValue, room.Gm.orbsN);
        Assert.Equal(7 + spirit.rewardValue, room.Room.Saved().orbsN);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spirit_released_before_it_has_gone_stays_released_after_a_travel_or_a_reload_with_one_reward(bool reload)
    {
        using var room = SpiritRoom.Boot([3, 1, 1, 0], gm => gm.orbsN = 7, withSaves: true);
        room.Ask(Doz, 0);
        // Five seconds is well short of the eleven the departure takes, so the scene is left in
        // the middle of the release.
        room.Hold(5, true, Doz);
        Assert.True(room.Spirit(Doz).Node.ActiveSelf);

        // A reload goes by the game-over screen, which reads the save again.
        room.Game.Runtime.Scenes.Load("gameover");
        room.Game.Frame();
        if (reload)
        {
            // Spoils the values in memory first, so the right phase and orb count afterwards can
            // only have come from the save.
            room.Gm.orbsN = 0;
            room.Gm.sewerSpiritPhase[Doz] = 0;
            room.Gm.loadPlayerData();
        }

        room.Game.Runtime.Scenes.Load(gameplayCanvas.sewerScene);
        room.Game.Seconds(1.2);
        Assert.Equal(4, room.Gm.sewerSpiritPhase[Doz]);
        Assert.False(room.Level.spirit[Doz].ActiveSelf);
        Assert.Equal(7 + spirit.rewardValue, room.Gm.orbsN);
    }

    [Fact]
    public void Ziva_s_second_phase_wakes_the_stalkers_and_saves_and_her_release_calls_up_Voraz()
    {
        using var room = SpiritRoom.Boot([4, 4, 1, 0], withSaves: true);
        var ziva = room.Spirit(Ziva);
        // Calls the phase change directly, without the conversation, to take Ziva from phase 1 to
        // 2.
        ziva.nextPhase();
        Assert.Equal(1, room.Gm.sewerEnemyPhase[0]);
        Assert.Equal(1, room.Gm.sewerEnemyPhase[1]);
        Assert.Equal(1, room.Hunt.setups);
        Assert.Equal(1, room.Room.Saved().sewerEnemyPhase![0]);
        // Moving on once more must not set up the stalkers a second time; it also brings her to
        // the phase where question 0 releases her.
        ziva.nextPhase();
        Assert.Equal(1, room.Hunt.setups);

        room.Ask(Ziva, 0);
        room.Hold(spirit.completeSeconds + 0.1, true, Ziva);
        Assert.Equal(1, room.Gm.sewerSpiritPhase[Voraz]);
        Assert.True(room.Level.spirit[Voraz].ActiveSelf);
        Assert.Contains(room.Level.spirit[Voraz], room.Gm.emfNav.targetT);
        Assert.Equal(4, room.Room.Saved().sewerSpiritPhase![Ziva]);
        Assert.Equal(1, room.Room.Saved().sewerSpiritPhase![Voraz]);
    }

    [Fact]
    public void Voraz_alerts_the_stalkers_with_every_question_he_answers()
    {
        using var room = SpiritRoom.Boot([4, 4, 4, 1]);
        // Starts with question 2, which does not count toward ending first contact, to show that
        // it raises the alarm as well.
        room.AskAndListen(Voraz, 2);
        Assert.Equal(1, room.Hunt.alerts);
        room.AskAndListen(Voraz, 0);
        room.AskAndListen(Voraz, 1);
        Assert.Equal(3, room.Hunt.alerts);
        Assert.Equal(2, room.Spirit(Voraz).phaseN);
        // The answer is not listened to here, so the fourth alert shows that the alarm goes with
        // the choice and not with the end of the answer.
        room.Ask(Voraz, 1);
        Assert.Equal(4, room.Hunt.alerts);
    }

    [Fact]
    public void Two_spirits_found_together_share_the_HUD_s_slot_and_only_its_holder_changes_it()
    {
        // Different phases give the two spirits different question sets, so the text on the first
        // button tells whose questions the HUD shows.
        using var room = SpiritRoom.Boot([4, 3, 1, 0]);
        var zizi = room.Spirit(Zizi);
        var ziva = room.Spirit(Ziva);
        room.HoldUntil(() => zizi.choicesDisplayed || ziva.choicesDisplayed, 30, true, Zizi, Ziva);
        // A further second with both in sight gives the other spirit time to take the slot wrongly
        // before the checks.
        room.Hold(1, true, Zizi, Ziva);
        Assert.NotEqual(zizi.spiritDetected, ziva.spiritDetected);
        var holder = zizi.spiritDetected ? zizi : ziva;
        var other = holder == zizi ? ziva : zizi;
        Assert.Same(holder, room.Level.currentSpirit);
        Assert.False(other.choicesDisplayed);
        var set = holder == zizi ? SpiritTalk.Spirits[Zizi].Choices2 : SpiritTalk.Spirits[Ziva].Choices0;
        Assert.Equal(set[0], room.Level.choicesTxt[0].Text);

        // Both lose it; Zizi alone is found again and released, and while she goes Ziva takes the slot.
        room.Emf = 0.05f;
        room.Hold(1, seen: false);
        Assert.False(room.Level.spiritDetected);
        room.Emf = SpiritRoom.High;
        // Ask keeps just Zizi in sight, so Ziva cannot be detected while Zizi is released.
        room.Ask(Zizi, 0);
        room.Emf = 0.05f;
        room.Hold(1, seen: false);
        room.Emf = SpiritRoom.High;
        Assert.True(room.HoldUntil(() => ziva.choicesDisplayed, 10, true, Ziva));
        // Zizi's departure runs to its end while Ziva holds the slot; her leaving must not clear
        // the HUD that now belongs to Ziva.
        room.Hold(spirit.completeSeconds, true, Ziva);
        Assert.False(zizi.Node.ActiveSelf);
        Assert.True(room.Level.spiritDetected);
        Assert.Same(ziva, room.Level.currentSpirit);
        Assert.True(ziva.choicesDisplayed);
        Assert.True(room.Room.Shows("spiritTalk/btnChoice0"));
        Assert.Equal(SpiritTalk.Spirits[Ziva].Choices0[0], room.Level.choicesTxt[0].Text);
    }

    [Fact]
    public void A_button_without_a_question_does_nothing()
    {
        using var room = SpiritRoom.Boot([2, 1, 1, 0]);
        var doz = room.Spirit(Doz);
        Assert.True(room.HoldUntil(() => doz.choicesDisplayed, 30, true, Doz));
        // Guards the test's own premise: with fewer questions than buttons, the index equal to the
        // number of questions is a button without one.
        Assert.True(SpiritTalk.Spirits[Doz].Choices1.Length < HudBuilder.ChoiceCount);
        // Three bad indices are tried: the first button without a question, one beyond the HUD's
        // buttons, and, directly on the spirit, one just past its slots.
        room.Level.makeChoice(SpiritTalk.Spirits[Doz].Choices1.Length);
        room.Level.makeChoice(HudBuilder.ChoiceCount + 3);
        doz.makeChoice(spirit.choiceSlots);
        Assert.False(doz.choiceMade);
        Assert.True(doz.choicesDisplayed);
        Assert.True(room.Room.Shows("spiritTalk/btnChoice0"));
    }

    [Fact]
    public void A_spirit_outside_the_sewer_is_found_but_never_offers_a_question()
    {
        using var room = SpiritRoom.Boot([1, 0, 0, 0], scene: "room");
        // Furnish leaves the spirits switched off, so the test switches Doz on itself.
        room.Level.spirit[Doz].SetActive(true);
        var doz = room.Spirit(Doz);
        room.Hold(10, true, Doz);
        Assert.True(doz.spiritDetected);
        // The record was booted with phase 1, but the spirit's own phaseN stays 0 in this scene,
        // so no questions come up even after ten seconds of detection.
        Assert.Equal(0, doz.phaseN);
        Assert.False(doz.choicesDisplayed);
        Assert.False(room.Room.Shows("spiritTalk/btnChoice0"));
    }

    [Fact]
    public void A_spirit_whose_talk_does_not_fit_the_HUD_is_a_content_error_when_the_scene_is_built()
    {
        using var room = SpiritRoom.Boot([0, 0, 0, 0]);
        var slot = room.Game.Scene.Create("slot");
        // The last argument is the number of choice buttons. Furnish passes the HUD's real count;
        // with 1, Doz's questions do not fit, and the build itself throws rather than a later
        // conversation.
        Assert.Throws<ContentException>(() => SpiritProp.Build(room.Game.Scene, slot, Doz, 1));
    }

    private static orb RewardOrb(SpiritRoom room)
    {
        // Orbs share one object name, so the search is narrowed to a spawned, still active one.
        // Assert.Single fails the test if there is none or more than one, so call this while the
        // reward is in flight.
        var found = new List<SceneObject>();
        room.Game.Scene.FindAll(orb.objectName, found);
        return Assert.Single(found.Select(o => o.Require<orb>()), o => o.spawned && o.Node.ActiveSelf);
    }

    /// <summary>
    /// Gives the indices in ascending order, as the rows of Shown are written, so the two can be
    /// compared directly.
    /// </summary>
    private static int[] ShownEmitters(spirit s) => [.. Enumerable.Range(0, s.particles.Length).Where(i => s.particles[i].Node.ActiveSelf)];
}
