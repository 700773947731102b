/*
 * Boots an orb room per case, fires one burst by name at a fixed point, then checks its particles,
 * its sound effect and, after a delay, the spoken line.
 */
using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Xunit;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>The particle bursts: each throws its sixty particles where it is asked, and only a caught orb's burst is heard.</summary>
public sealed class BurstEffectTests
{
    private static readonly Vector3 There = new(3f, 1f, -6f);

    [Theory]
    [InlineData(BurstEffects.OrbEffectName, "poof", true)]
    [InlineData(BurstEffects.OrbEffectName, "split", false)]
    [InlineData(BurstEffects.OrbEffectBlackName, "poof", false)]
    [InlineData(BurstEffects.BulbEffectName, "poof", false)]
    public void A_burst_throws_sixty_particles_where_it_is_asked_and_only_an_orb_s_poof_is_heard_and_pleases_the_player(string name, string operation, bool heard)
    {
        using var room = OrbRoom.Boot();
        var effect = room.Game.Find<FXburst>(name);
        if (operation == "split")
        {
            ((FXorb)effect).split(There);
        }
        else
        {
            effect.poof(There);
        }

        // No frame has run since the burst, so the count and positions are read as it left them.
        var emitter = room.Emitter(name);
        Assert.Equal(FXburst.burstCount, emitter.ParticleCount);
        for (int i = 0; i < emitter.ParticleCount; i++)
        {
            Assert.InRange(Vector3.Distance(emitter.GetParticle(i).Position, There), 0f, 0.25f);
        }

        var sound = room.Room.Sound;
        // With no track or clip the left side is null, which counts as not heard.
        Assert.Equal(heard, sound.sfxTrack?.Clip?.Name == "sfx" + Sfx.OrbBurst);
        // One frame of a sixtieth past the delay, so the line is due by the check.
        room.Game.Seconds(FXorb.yayDelay + (1f / 60f));
        Assert.Equal(heard, sound.speechLineN == VoiceLine.OrbCollected);
    }

}
