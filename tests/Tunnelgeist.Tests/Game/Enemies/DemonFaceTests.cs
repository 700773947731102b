/*
 * Puts the demon face prop into an orb room and checks what its animation steps do to the face's
 * own voice, the player's speech line and the player's look. One test lets the animation run by
 * its own clock, while the other sends the steps by name, so that the random choice can be sampled
 * many times.
 */
using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Tests.Game.Investigation;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>The demon face: its animation makes it scream and the player cry out, each time with one of three sounds picked at random.</summary>
public sealed class DemonFaceTests
{
    private static demonFace Make(OrbRoom room) =>
        room.Game.Scene.Instantiate(DemonFaceProp.Template(OrbRoom.Screams), OrbRoom.Ahead, Quaternion.Identity).Require<demonFace>();

    [Fact]
    public void The_face_s_own_animation_makes_it_scream_and_the_player_cry_out_scared()
    {
        using var room = OrbRoom.Boot();
        var face = Make(room);
        var voice = face.Node.Require<AudioSource>();
        room.Game.Seconds(0.2);
        // At 0.2 s the face already has the player's eye as its goal but is silent; by 0.8 s both
        // the scream and the cry have come.
        Assert.False(voice.IsPlaying);
        Assert.True(Vector3.Distance(face.goalPos, room.Eye) < 1e-3f);

        room.Game.Seconds(0.6);
        Assert.True(voice.IsPlaying);
        Assert.Contains(voice.Clip, OrbRoom.Screams);
        Assert.Equal(demonFace.screamPause, face.screamWait);
        Assert.Contains(room.Room.Sound.speechLineN, new[] { VoiceLine.PainUgh, VoiceLine.PainAh, VoiceLine.PainGroan });
        Assert.Equal(Face.Scared, room.Room.Level.faceAnimN);
    }

    [Theory]
    [InlineData("scream")]
    [InlineData("ouch")]
    public void Each_scream_and_each_cry_is_one_of_three_and_in_time_every_one_is_heard(string step)
    {
        using var room = OrbRoom.Boot();
        var face = Make(room);
        room.Game.Seconds(4);
        var voice = face.Node.Require<AudioSource>();
        var heard = new HashSet<string>();
        // If the three sounds are equally likely, 24 draws miss a given one with a chance of
        // (2/3)^24, about 0.006 percent.
        for (int i = 0; i < 24; i++)
        {
            face.Node.SendMessage(step);
            heard.Add(step == "scream" ? voice.Clip!.Name : room.Room.Sound.speechLineN.ToString(System.Globalization.CultureInfo.InvariantCulture));

            // The cry's speaking window is over before the next.
            room.Game.Seconds(0.55);
        }

        string[] all = step == "scream"
            ? [.. OrbRoom.Screams.Select(c => c.Name)]
            : [.. new[] { VoiceLine.PainUgh, VoiceLine.PainAh, VoiceLine.PainGroan }.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        // The set holds each name once, so equality proves both that no sound is missing and that
        // no other was played. Sorting is needed because the set promises no order.
        Assert.Equal(all.Order(), heard.Order());
    }
}
