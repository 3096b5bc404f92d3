/*
 * Checks that a particle system built inactive has its storage ready once it is switched on.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    [Fact]
    public void A_system_first_switched_on_in_play_emits_without_allocating()
    {
        using var h = new EngineHarness();
        var spray = h.Object("MudSpray", active: false);
        var particles = spray.AddComponent<ParticleSystem>();
        particles.maxParticles = 60;      // as the scene sets it while it is built
        particles.rate = 100f;

        spray.SetActive(true);
        // Read after SetActive, so whatever activation allocates is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        particles.Simulate(0.2f);
        particles.Emit(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 0.2 s at 100 a second plus 100 emitted asks for 120; maxParticles caps it at 60.
        Assert.Equal(60, particles.particleCount);
    }
}
