using System.Globalization;
using System.Numerics;
using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>
/// The demon's approach: ten footsteps, slow and quiet at first, then louder and sooner, each a thud
/// that rocks the objects and shakes the view, with the player's startled lines, the EMF bar held full;
/// the tenth turns every object against the player.
/// </summary>
public sealed class DemonApproachTests
{
    private static readonly (double Seconds, float Volume, float Push, float Shake)[] Steps =
    [
        (5, 0.2f, 50f, 0.01f), (10, 0.2f, 50f, 0.01f), (15, 0.4f, 60f, 0.02f), (20, 0.5f, 70f, 0.03f), (25, 0.7f, 80f, 0.04f),
        (25.5, 1f, 100f, 0.05f), (25.6, 1f, 100f, 0.05f), (25.7, 1f, 100f, 0.05f), (25.8, 1f, 100f, 0.05f), (25.9, 1f, 100f, 0.05f),
    ];

    [Fact]
    public void The_footsteps_come_at_their_times_and_volumes_and_the_tenth_turns_every_object_against_the_player()
    {
        using var room = PoltergeistRoom.Boot([new Vector2(-3f, -4f), new Vector2(3f, -4f)], record: gm => gm.hasEMF = true);
        var demon = room.Poltergeist;
        var sound = room.Room.Sound;

        // Only the demon drives the bar: the EMF guide, which reports on its own targets, rests.
        room.Room.Gm.emfNav.Node.SetActive(false);
        demon.startDemon();
        var heard = new List<(double Seconds, string Clip, float Volume, float Push, float Shake)>();
        var lines = new List<int>();
        int frames = 0;
        float lowestEmf = 1f;
        while (demon.demonApproaching && frames < 30 * 60)
        {
            int before = demon.steps;
            int line = sound.speechLineN;
            room.Game.Frame();
            frames++;
            if (demon.steps != before)
            {
                heard.Add((frames * GameTime.FixedStep, sound.sfxTrack!.Clip!.Name, sound.sfxTrack.Volume, demon.power, demon.camShake));
            }

            if (sound.speechLineN != line)
            {
                lines.Add(sound.speechLineN);
            }

            // From the attack on, the possessed objects report their own readings as well.
            if (frames > 60 && demon.demonApproaching)
            {
                lowestEmf = MathF.Min(lowestEmf, room.Room.Level.emfPower);
            }
        }

        Assert.Equal(Steps.Length, heard.Count);
        for (int i = 0; i < Steps.Length; i++)
        {
            Assert.InRange(heard[i].Seconds, Steps[i].Seconds - GameTime.FixedStep, Steps[i].Seconds + GameTime.FixedStep);
            Assert.Equal((Steps[i].Volume, Steps[i].Push, Steps[i].Shake), (heard[i].Volume, heard[i].Push, heard[i].Shake));
            int thud = i % 2 == 0 ? Sfx.ThudA : Sfx.ThudB;
            Assert.Equal("sfx" + thud.ToString(CultureInfo.InvariantCulture), heard[i].Clip);
        }

        Assert.Equal([VoiceLine.Whisper, VoiceLine.WhatWas, VoiceLine.DidYou, VoiceLine.Scream], lines);
        Assert.True(lowestEmf > 0.9f, $"the EMF bar is held full while the demon approaches (fell to {lowestEmf})");
        Assert.True(demon.attackPlayer);
        Assert.All(room.Objects, o => Assert.True(o.possessed));
    }
}
