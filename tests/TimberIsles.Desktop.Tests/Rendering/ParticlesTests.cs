/*
 * Drives the particle pool the way a frame does: effects are raised by name into an EffectRequests
 * queue, and Particles.Update takes them out, spawns their particles and ages those already live.
 * Live counts what is showing, and BoxCount and BallCount together must add up to it. Both the
 * queue and the pool have a fixed capacity, but a full queue refuses new entries while a full pool
 * gives up its oldest.
 */
using System.Numerics;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Tests.Rendering;

/// <summary>The effects' particle pool: fixed, reused oldest first, gone when their life is out, free of allocation.</summary>
public class ParticlesTests
{
    [Theory]
    [InlineData("cut")]
    [InlineData("chaff")]
    [InlineData("sparkle")]
    [InlineData("pop")]
    public void An_effect_shows_for_about_a_second_and_is_taken_from_the_queue(string name)
    {
        var particles = new Particles();
        var requests = new EffectRequests();
        requests.Raise(name, new Vector3(3f, 1f, 2f), new Color(0.4f, 0.7f, 0.3f));
        particles.Update(requests, null, 1f / 60f);

        Assert.Equal(0, requests.Count);
        Assert.True(particles.Live > 0);
        Assert.Equal(particles.Live, particles.BoxCount + particles.BallCount);
        // 120 steps of 1/60 make two seconds, which is longer than any of these effects may last.
        for (var f = 0; f < 120; f++) particles.Update(requests, null, 1f / 60f);
        Assert.Equal(0, particles.Live);
        Assert.Equal(0, particles.BoxCount + particles.BallCount);
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_slots_and_allocates_nothing()
    {
        var particles = new Particles();
        var requests = new EffectRequests();
        void Frame()
        {
            for (var i = 0; i < 8; i++) requests.Raise("pop", new Vector3(i, 1f, 0f), Color.White);
            particles.Update(requests, null, 1f / 60f);
        }
        // Fills the pool before measuring, so the 200 measured frames all run with every slot
        // taken and must reuse old ones.
        for (var f = 0; f < 20; f++) Frame();
        Assert.Equal(Particles.Capacity, particles.Live);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 200; f++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Particles.Capacity, particles.Live);
    }

    [Fact]
    public void Requests_past_the_capacity_are_dropped_until_taken()
    {
        var requests = new EffectRequests();
        for (var i = 0; i < EffectRequests.Capacity + 10; i++) requests.Raise("cut", new Vector3(i, 0f, 0f));
        Assert.Equal(EffectRequests.Capacity, requests.Count);
        // X carries the order of raising, so the last slot holding Capacity - 1 shows that the ten
        // late requests were dropped and overwrote nothing.
        Assert.Equal(EffectRequests.Capacity - 1, requests[EffectRequests.Capacity - 1].Position.X);
        requests.Clear();
        requests.Raise("cut", Vector3.Zero);
        Assert.Equal(1, requests.Count);
    }
}
