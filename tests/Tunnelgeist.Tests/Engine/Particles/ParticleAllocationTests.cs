using Xunit;

namespace Tunnelgeist.Tests.Engine.Particles;

/// <summary>
/// Busy emitters cost the steady frame no allocation. The measurement runs on its own, after the
/// parallel tests: with other tests busy on other threads, this thread's count has been seen to jump
/// by about 8 KB, the size of one allocation buffer, inside whichever step happened to be running,
/// though the same frames alone never allocate.
/// </summary>
[Collection(QuietCollection.Name)]
public sealed class ParticleAllocationTests
{
    [Fact]
    public void A_steady_frame_with_busy_emitters_allocates_nothing()
    {
        using var game = ParticleRepeatabilityTests.Busy(seed: 1);
        game.Seconds(5);
        Assert.True(game.Runtime.Particles.ParticleCount > 1000, $"{game.Runtime.Particles.ParticleCount} particles");

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
