/*
 * Tests the frame clock and the choice of frames to draw, using scenes with nothing in them. The
 * tests boot a driver, step frames under a given time scale, render interval or scene load, and
 * then read the clock or DrawThisFrame.
 */
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>The frame clock: fixed steps, the time scale, the render interval.</summary>
public sealed class TimeTests
{
    private static TestDriver Boot() => TestDriver.Boot(new SceneRegistry().Add("empty", _ => { }), "empty");

    [Fact]
    public void Each_frame_is_a_sixtieth_of_a_second_scaled_by_the_time_scale()
    {
        using var game = Boot();
        game.Seconds(1);
        Assert.Equal(60, game.Runtime.Time.FrameCount);
        Assert.Equal(1.0, game.Runtime.Time.TimeAsDouble, 6);

        game.Runtime.Time.TimeScale = 0.5f;
        game.Seconds(1);
        // One second at full scale plus one at half gives 1 + 0.5 = 1.5, while unscaled time
        // reaches 2.
        Assert.Equal(1.5, game.Runtime.Time.TimeAsDouble, 6);
        Assert.Equal(1f / 120f, game.Runtime.Time.DeltaTime, 6);
        Assert.Equal(2f, game.Runtime.Time.UnscaledElapsed, 4);

        game.Runtime.Time.TimeScale = 0f;
        game.Seconds(1);
        Assert.Equal(1.5, game.Runtime.Time.TimeAsDouble, 6);
        Assert.Equal(0f, game.Runtime.Time.DeltaTime);
        // Headless, real time counts the frames that ran, paused or not.
        Assert.Equal(3.0, game.Runtime.Time.RealtimeSinceStartup, 4);
    }

    /// <summary>
    /// NaN is listed because a plain scale &lt; 0 comparison is false for it. A refused value
    /// leaves the old scale in force.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_finite_number_of_zero_or_more_is_refused(float scale)
    {
        using var game = Boot();
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Runtime.Time.TimeScale = scale);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// 12 divides evenly by 1, 2 and 3, so the count does not depend on where the cycle starts. An
    /// interval of 0 draws like 1.
    /// </summary>
    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 6)]
    [InlineData(3, 4)]
    [InlineData(0, 12)]
    public void The_render_interval_picks_every_nth_frame_for_drawing(int interval, int drawn)
    {
        using var game = Boot();
        game.Runtime.Time.RenderInterval = interval;
        int count = 0;
        for (int i = 0; i < 12; i++)
        {
            game.Frame();
            count += game.Runtime.DrawThisFrame ? 1 : 0;
        }

        Assert.Equal(drawn, count);
    }

    [Fact]
    public void The_frame_that_ends_in_a_scene_load_is_not_drawn()
    {
        var scenes = new SceneRegistry().Add("a", _ => { }).Add("b", _ => { });
        using var game = TestDriver.Boot(scenes, "a");
        game.Frame();
        Assert.True(game.Runtime.DrawThisFrame);
        game.Runtime.Scenes.Load("b");
        game.Frame();
        Assert.Equal("b", game.Scene.Name);
        // The frames on either side are drawn, so the load accounts for this one being skipped.
        Assert.False(game.Runtime.DrawThisFrame);
        game.Frame();
        Assert.True(game.Runtime.DrawThisFrame);
    }
}
