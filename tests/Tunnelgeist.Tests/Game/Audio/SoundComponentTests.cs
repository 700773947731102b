/*
 * Boots a SoundRoom with extra objects in its scene, steps frames by hand, and checks what the
 * small sound components did to the sound manager or to their own AudioSource. Music and speech go
 * through the shared manager, read back as room.Sound, while numbered sounds stay on the object
 * that holds them. The spoken trigger also reaches the HUD, whose recorder keeps the calls for
 * comparison.
 */
using System.Numerics;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Tests.Engine.Audio;
using Xunit;

namespace Tunnelgeist.Tests.Game.Audio;

/// <summary>The small sound components scenes place: a scene's music, sounds by number, a spoken trigger.</summary>
public sealed class SoundComponentTests
{
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, -1)]
    public void A_scenes_music_starts_when_it_is_first_switched_on(bool startMusic, int expected)
    {
        using var room = SoundRoom.Boot(scene => scene.Create("music").Add(new playMusic { startMusic = startMusic, musicTrackN = 5 }));
        room.Game.Frames(2);
        var sound = room.Sound;
        // With the music off, the current source holds no clip, and IndexOf finds no null among
        // the eight tracks, which gives the expected -1.
        Assert.Equal(expected, sound.musicTracks.IndexOf(sound.currentTrack.Clip));
        if (startMusic)
        {
            Assert.Equal(0.6f, sound.musicFullVol);
            Assert.Same(sound.audioTrack2, sound.currentTrack);

            // Switched off and on again it does not start the music over.
            var node = room.Game.Object("music");
            node.SetActive(false);
            node.SetActive(true);
            // A second start would have swapped the sources and made audioTrack1 current, so the
            // unchanged source shows that nothing was restarted.
            Assert.Same(sound.audioTrack2, sound.currentTrack);
        }
    }

    [Fact]
    public void Sounds_by_number_play_on_the_objects_own_source()
    {
        var bell = Signal.Clip(Signal.Sine(800, 0.2f), name: "bell");
        using var room = SoundRoom.Boot(scene =>
        {
            var o = scene.Create("bellTower");
            o.Add(new AudioSource());
            // The list is indexed from zero, and its empty first slot makes number 1 pick the
            // bell.
            o.Add(new playSounds { sounds = [null, bell] });
        });
        var sounds = room.Game.Find<playSounds>("bellTower");
        sounds.playSound(1);
        room.Game.Frame();
        var source = room.Game.Find<AudioSource>("bellTower");
        Assert.Same(bell, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Contains("play sound", room.Game.LogLines);
    }

    [Fact]
    public void A_sound_trigger_speaks_its_line_once_when_a_body_enters()
    {
        using var room = SoundRoom.Boot(scene =>
        {
            var volume = scene.Create("whisperZone", new Vector3(0, 1, 0));
            volume.Add(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            volume.Add(new soundTrigger { sndN = 15, priority = 2 });
            var walker = scene.Create("walker", new Vector3(-4, 1, 0));
            walker.Add(new SphereCollider { Radius = 0.3f });
            walker.Add(new Rigidbody { IsKinematic = true });
        });
        gameManager.instance.playerN = 1;
        var walker = room.Game.Object("walker");
        var trigger = room.Game.Find<soundTrigger>("whisperZone");

        for (int pass = 0; pass < 2; pass++)
        {
            // The box spans x from -1 to 1, so the walker of radius 0.3 starts outside, stands
            // inside at 0 and is out again at 4.
            foreach (float x in new[] { -4f, 0f, 4f })
            {
                walker.Position = new Vector3(x, 1, 0);
                room.Game.Frames(3);
            }

            if (pass == 0)
            {
                Assert.Same(room.Sound.speechVazo[15], room.Sound.speechTrack.Clip);
                Assert.Equal(2, room.Sound.speechPriority);
                Assert.Equal(["speakZevod 1 0 2"], room.Hud.calls);
                Assert.False(trigger.canPlay);
            }
        }

        Assert.Single(room.Hud.calls);
    }
}
