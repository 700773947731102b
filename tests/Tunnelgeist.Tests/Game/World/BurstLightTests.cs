using System.Numerics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Tests.Game.Investigation;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>A bulb that bursts when the player looks at it: only from between 2 and 7 units, and only once.</summary>
public sealed class BurstLightTests
{
    /// <summary>A burst light straight ahead of the player's eyes at <paramref name="distance"/>, with its bulb, its light and its broken socket.</summary>
    private static triggerBurstLight Bulb(OrbRoom room, float distance)
    {
        var scene = room.Game.Scene;
        var o = scene.Create(triggerBurstLight.objectName, room.Eye + new Vector3(0f, 0f, -distance));
        var bulb = scene.Create("bulb", parent: o);
        var socket = scene.Create("brokenBulb", parent: o);
        socket.SetActive(false);
        var light = scene.Create("glow", parent: o).Add(new Light { Intensity = 1.8f, Range = 10f });
        return o.Add(new triggerBurstLight { pointLights = [light], burstEffect = room.Game.Find<FXburst>("burstEffect"), hideArt = [bulb], showArt = [socket], specialEvent = true, eventName = nameof(gameplayCanvas.sewerEvent6) });
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(2.1f, true)]
    [InlineData(6.9f, true)]
    [InlineData(7.0f, false)]
    public void A_burst_light_seen_from_between_two_and_seven_units_brightens_and_bursts_once(float distance, bool bursts)
    {
        using var room = OrbRoom.Boot();
        var burst = Bulb(room, distance);
        var light = burst.pointLights[0];
        var sparks = room.Emitter("burstEffect");
        room.Game.Frame();

        burst.seen();
        Assert.Equal(!bursts, burst.active);
        room.Game.Seconds(0.25);
        if (!bursts)
        {
            Assert.Equal((1.8f, true, true), (light.Intensity, light.Node.ActiveSelf, burst.hideArt[0].ActiveSelf));
            Assert.False(room.Gm.sewerEvents[5]);
            return;
        }

        // Brightening at 10 a second, with the bulb's fizz; the level event has run.
        Assert.InRange(light.Intensity, 1.8f + 2f, 1.8f + 3f);
        Assert.Equal("sfx" + Sfx.BulbBurst, room.Room.Sound.sfxTrack?.Clip?.Name);
        Assert.True(room.Gm.sewerEvents[5]);

        room.Game.Seconds(0.3);
        Assert.Equal((triggerBurstLight.burstIntensity, false), (light.Intensity, light.Node.ActiveSelf));
        Assert.Equal((false, true), (burst.hideArt[0].ActiveSelf, burst.showArt[0].ActiveSelf));
        Assert.True(sparks.ParticleCount > 0);
        Assert.Equal(light.Node.Position, sparks.Node.Position);

        // Spent: seen again it does nothing.
        burst.showArt[0].SetActive(false);
        burst.seen();
        room.Game.Seconds(0.6);
        Assert.False(burst.showArt[0].ActiveSelf);
    }
}
