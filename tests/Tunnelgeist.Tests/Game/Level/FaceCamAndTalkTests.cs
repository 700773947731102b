/*
 * Plays the level's HUD in a LevelRoom and checks what the player would see: subtitles, faces,
 * blinks, spirit words, answer buttons and tool lamps. Each test boots its own room, acts through
 * the level canvas, the sound manager or a button press, then runs frames or seconds before it
 * reads the HUD back by path. The spirit tests put a spiritListener in place of a real spirit, so
 * that calls from the HUD can be counted. The timings lean on LevelRoom's silent clips, whose
 * voice lines last 1.5 seconds, and on 60 frames to the second.
 */
using Tunnelgeist.Content.Audio;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Game.Level;

/// <summary>Writes down the answers tapped for it and the words asked of it.</summary>
public sealed class spiritListener : spirit
{
    public List<int> answers { get; } = [];

    public int voices;

    /// <summary>
    /// The base method is not called, so an answer is written down and has no other effect on the
    /// spirit.
    /// </summary>
    public override void makeChoice(int n) => answers.Add(n);

    public override void spiritVoice() => voices++;

    // It only listens: it neither detects itself nor lets go of the HUD by itself.
    protected override void Update()
    {
    }
}

/// <summary>The subtitle line, the face cam's faces and blinks, and the spirit's words and answer buttons.</summary>
public sealed class FaceCamAndTalkTests
{
    /// <summary>
    /// Indexed by character number, like the level's faceAnims. Each name is both the face's node
    /// name and the prefix of its mouth states, so FacePath(1) ends in "faceVazo" and its open
    /// mouth is "faceVazo_mouthOpen".
    /// </summary>
    private static readonly string[] Faces = ["faceZevod", "faceVazo"];

    private static string FacePath(int character) => "faceCamFrame/faceCam/" + Faces[character];

    /// <summary>
    /// Reads the label whether or not it is on screen, so visibility needs its own Shows check.
    /// </summary>
    private static string Subtitle(LevelRoom room) => room.Ui("subtitles/subtitleLine/text").Get<Label>()!.Text;

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 11)]
    [InlineData(0, 43)]
    public void A_voice_line_shows_its_text_and_a_talking_face_while_it_plays_and_both_clear_after(int character, int line)
    {
        // The character is set in the progress record before the level settles, and the level then
        // takes playerN and the visible face from it.
        using var room = LevelRoom.Boot(record: gm => gm.extrasState[2] = character);
        Assert.Equal(character, room.Gm.playerN);
        Assert.True(room.Shows(FacePath(character)));
        Assert.False(room.Shows(FacePath(1 - character)));
        Assert.False(room.Shows("subtitles/subtitleLine"));

        string? text = SoundLibrary.Game.Subtitle(character, line);
        // Without a text in the library for this line, the comparison further down would prove
        // nothing.
        Assert.False(string.IsNullOrEmpty(text));
        room.Sound.playSpeech(line, character, 1, 0f, 2f, 1, 2);
        room.Game.Frames(3);
        Assert.True(room.Shows("subtitles/subtitleLine"));
        Assert.Equal(text, Subtitle(room));
        var face = room.Level.faceAnims[character];
        Assert.True(face.GetBool("talk"));
        Assert.Equal(Faces[character] + "_mouthOpen", face.GetCurrentState(1).Name);

        // The subtitle goes with the clip, after 1.5 seconds, but the face is checked only after
        // another half second, when the 2 seconds passed to playSpeech are over. The two clear at
        // different times.
        room.Game.Seconds(LevelRoom.LineSeconds);
        Assert.False(room.Shows("subtitles/subtitleLine"));
        room.Game.Seconds(2f - LevelRoom.LineSeconds);
        Assert.True(face.GetBool("idle"));
        Assert.False(face.GetBool("talk"));
        Assert.Equal(Faces[character] + "_mouthClosed", face.GetCurrentState(1).Name);
    }

    [Fact]
    public void A_line_that_follows_another_replaces_its_subtitle()
    {
        using var room = LevelRoom.Boot();
        room.Sound.playSpeech(11, 0, 1, 0f, 0.5f, 1, 2);
        // The first clip still has 0.8 of its 1.5 seconds to run, so the second line has to take
        // over a subtitle that is in use.
        room.Game.Seconds(0.7);
        room.Sound.playSpeech(27, 0, 2, 0f, 2f, 1, 2);
        room.Game.Frame();
        Assert.Equal(SoundLibrary.Game.Subtitle(0, 27), Subtitle(room));
        Assert.True(room.Level.faceAnims[0].GetBool("think"));
    }

    [Theory]
    [InlineData(0, "idle", "faceZevod_mouthClosed", "brows/idle")]
    [InlineData(1, "talk", "faceZevod_mouthOpen", "brows/talk")]
    [InlineData(2, "think", "faceZevod_mouthClosed", "brows/think")]
    [InlineData(3, "scared", "faceZevod_mouthOpen", "brows/scared")]
    public void Each_face_shows_its_own_brows_and_mouth(int faceN, string parameter, string mouth, string brows)
    {
        using var room = LevelRoom.Boot();
        room.Level.setZevodFace(faceN);
        room.Game.Frames(3);
        var face = room.Level.faceAnims[0];
        Assert.True(face.GetBool(parameter));
        Assert.Equal(mouth, face.GetCurrentState(1).Name);
        // Collects every visible pair of brows, so the comparison fails both when the right one is
        // missing and when a second one shows beside it.
        var shown = new[] { "brows/idle", "brows/talk", "brows/think", "brows/scared" }
            .Where(b => room.Shows(FacePath(0) + "/" + b));
        Assert.Equal([brows], shown);
    }

    [Theory]
    [InlineData("travel", "06_gunshop")]
    [InlineData("exit", "")]
    public void Behind_an_open_question_the_face_talks_and_blinks_without_its_picture_dropping_out(string popup, string variant)
    {
        using var room = LevelRoom.Boot();
        room.Level.showPopup(popup, variant);
        room.Sound.playSpeech(VoiceLine.TravelToGunshop, 0, Face.Talk, 0f, 2f, 3, MixerGroup.Voice);
        bool talked = false;
        // Twelve seconds is longer than the ten that can pass between two blinks, so the eyes have
        // time to blink behind the popup. In open play a blink makes the picture drop out; here no
        // frame may lose it.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            room.Game.Frame();
            // The line ends long before the loop does, so one talking frame is enough.
            talked |= room.Level.faceAnims[0].GetBool("talk");
            Assert.True(room.Level.faceCam.ActiveSelf, $"the face cam's picture dropped out at frame {frame}");
        }

        Assert.True(talked);
    }

    [Fact]
    public void The_eyes_blink_shut_for_a_tenth_of_a_second_every_two_to_ten_seconds_and_the_picture_drops_out_at_each_change()
    {
        using var room = LevelRoom.Boot();
        var shut = room.Ui(FacePath(0) + "/eyes/shut");
        var open = room.Ui(FacePath(0) + "/eyes/open");
        // One entry for each unbroken run of frames with the eyes shut.
        var blinks = new List<(int Start, int Frames)>();
        int dropOuts = 0;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            room.Game.Frame();
            dropOuts += room.Level.faceCam.ActiveSelf ? 0 : 1;
            if (!shut.ActiveSelf)
            {
                Assert.True(open.ActiveSelf);
                continue;
            }

            Assert.False(open.ActiveSelf);
            // The run goes on if the last one ended on the frame before. With (120, 3), which
            // covers frames 120 to 122, frame 123 makes it (120, 4), while frame 400 would start a
            // new entry.
            if (blinks.Count > 0 && blinks[^1].Start + blinks[^1].Frames == frame)
            {
                blinks[^1] = (blinks[^1].Start, blinks[^1].Frames + 1);
            }
            else
            {
                blinks.Add((frame, 1));
            }
        }

        // Thirty seconds hold about 3 blinks at ten seconds apart and 15 at two seconds apart.
        Assert.InRange(blinks.Count, 3, 15);
        // A tenth of a second is 6 frames, with 2 frames of slack either way.
        Assert.All(blinks, b => Assert.InRange(b.Frames, 4, 8));
        for (int i = 1; i < blinks.Count; i++)
        {
            // Measured from start to start: 120 to 600 frames, widened by 2 at both ends.
            Assert.InRange(blinks[i].Start - blinks[i - 1].Start, 2 * 60 - 2, 10 * 60 + 2);
        }

        // The picture drops out for a frame or two when the eyes close and again when they open.
        Assert.InRange(dropOuts, 2 * blinks.Count, 4 * blinks.Count);
    }

    [Fact]
    public void A_spirit_word_shows_at_one_of_its_places_until_just_before_the_next_burst()
    {
        using var room = LevelRoom.Boot();
        // Set before the word is spoken, as the word's time on screen follows from this wait. It
        // must still show about 2.3 seconds in and be gone by about 2.5.
        room.Level.spiritSndWait = 2.5f;
        room.Level.spiritWord("cold");
        room.Game.Frame();
        var word = room.Level.spiritVoiceTxt;
        Assert.True(word.Node.ActiveInHierarchy);
        Assert.Equal("cold", word.Text);
        // The place may be any one of the list, so the test holds whichever is picked.
        Assert.Contains(room.Level.spiritVoicePos, p => p.Get<UIElement>()!.Position == word.Position);

        room.Game.Seconds(2.3);
        Assert.True(word.Node.ActiveInHierarchy);
        room.Game.Seconds(0.2);
        Assert.False(word.Node.ActiveInHierarchy);
    }

    [Fact]
    public void An_answer_button_passes_its_number_to_the_detected_spirit_and_does_nothing_when_none_is()
    {
        using var room = LevelRoom.Boot();
        var listener = room.Game.Object("floor").Add(new spiritListener { spiritN = 2 });
        room.Level.showChoice(0, "Who are you?");
        room.Level.showChoice(2, "What do you want?");
        room.Game.Frame();
        Assert.True(room.Shows("spiritTalk/btnChoice0"));
        Assert.False(room.Shows("spiritTalk/btnChoice1"));
        Assert.Equal("What do you want?", room.Level.choicesTxt[2].Text);

        // No spirit is detected yet, so the press must reach nobody and leave the buttons up for a
        // later try.
        room.Game.Press("btnChoice2");
        Assert.Empty(listener.answers);
        Assert.True(room.Shows("spiritTalk/btnChoice2"));

        room.Level.detectSpirit(true, listener, false, null);
        Assert.Equal(2, room.Level.spiritN);
        room.Game.Press("btnChoice2");
        Assert.Equal([2], listener.answers);
        // One answer closes the whole question: the button that was not pressed goes too.
        Assert.False(room.Shows("spiritTalk/btnChoice0"));
        Assert.False(room.Shows("spiritTalk/btnChoice2"));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_spirit_box_bursts_every_two_to_three_seconds_and_only_a_detected_talking_spirit_speaks_through_them(bool detected, bool talking, bool speaks)
    {
        using var room = LevelRoom.Boot(record: gm => gm.hasSpiritBox = true);
        var listener = room.Game.Object("floor").Add(new spiritListener { spiritN = 1 });
        // Detection, talking and EMF power are all in place before the box is switched on, so they
        // hold from its first burst.
        room.Level.detectSpirit(detected, listener, false, null);
        room.Level.spiritTalking = talking;
        room.Level.emfPower = 1f;
        room.Game.Press("btnSpiritBox");

        int bursts = 0;
        bool wasPlaying = false;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            room.Game.Frame();
            bool playing = room.Sound.spiritTrack.IsPlaying;
            // Counts only the change from silent to playing, so a burst that lasts several frames
            // counts once.
            bursts += playing && !wasPlaying ? 1 : 0;
            wasPlaying = playing;
        }

        // The box's own burst when it is switched on, then one every two to three seconds.
        Assert.InRange(bursts, 4, 6);
        // In ten seconds, waits of two to three seconds leave room for 3 to 5 bursts after the
        // opening one, hence 4 to 6 in all. The spirit's range is one lower because the opening
        // burst carries no voice.
        if (speaks)
        {
            Assert.InRange(listener.voices, 3, 5);
            Assert.Equal(-1f, room.Sound.spiritTrack.Pitch);
        }
        else
        {
            Assert.Equal(0, listener.voices);
        }
    }

    [Fact]
    public void The_tool_buttons_light_up_while_their_tool_is_in_hand()
    {
        // Only the spirit box is owned, which is why its button shows and the flashlight's does
        // not.
        using var room = LevelRoom.Boot(record: gm => gm.hasSpiritBox = true);
        Assert.True(room.Shows("btnSpiritBox"));
        Assert.False(room.Shows("btnFlashlight"));
        Assert.False(room.Shows("btnGhostCam/lamp"));

        room.Game.Press("btnGhostCam");
        Assert.True(room.Gm.ghostCamOn);
        Assert.True(room.Level.ghostCamUsed);
        Assert.True(room.Shows("btnGhostCam/lamp"));

        room.Game.Press("btnSpiritBox");
        Assert.True(room.Gm.spiritBoxOn);
        Assert.True(room.Shows("btnSpiritBox/lamp"));
        // A second press puts the ghost camera away, and its lamp has to go out with it.
        room.Game.Press("btnGhostCam");
        Assert.False(room.Shows("btnGhostCam/lamp"));
    }
}
