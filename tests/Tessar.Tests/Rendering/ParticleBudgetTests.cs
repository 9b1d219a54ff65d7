/*
 * Tests the particle cap that effects in one engine share, from bare arithmetic up to a played
 * game. The theory calls `Take` on a lone budget; the other tests let effects draw on the budget
 * in the engine's render settings. Their common invariant is that `Live` equals the particles
 * alive in the effects, so every way a particle can vanish has to give its place back.
 */
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

public class ParticleBudgetTests
{
    [Theory]
    // capacity, continuous share, live already, asked, continuous?, granted
    [InlineData(100, 0.5f, 0, 30, false, 30)]
    [InlineData(100, 0.5f, 90, 30, false, 10)]
    [InlineData(100, 0.5f, 100, 30, false, 0)]
    [InlineData(100, 0.5f, 40, 30, true, 10)]
    [InlineData(100, 0.5f, 60, 30, true, 0)]
    [InlineData(100, 1f, 60, 30, true, 30)]
    [InlineData(0, 0.5f, 0, 5, false, 0)]
    public void ABudgetGrantsWhatItsCapLeaves_AndContinuousEmissionOnlyItsShare(int capacity, float share, int live, int asked, bool continuous, int granted)
    {
        // With capacity 100 and share 0.5, continuous emission may fill places only up to 50. At
        // 40 live, a request for 30 gets 10, leaving `Live` at 50 and `Refused` at 20; at 60 live
        // it gets 0, not a negative grant.
        var budget = new ParticleBudget { Capacity = capacity, ContinuousShare = share };
        // This first request must be granted whole, so a row's live count may not exceed its
        // capacity. It also leaves `Refused` at zero for the last check.
        Assert.Equal(live, budget.Take(live, continuous: false));
        Assert.Equal(granted, budget.Take(asked, continuous));
        Assert.Equal(live + granted, budget.Live);
        Assert.Equal(asked - granted, budget.Refused);
    }

    /// <summary>
    /// The caller must dispose the returned engine.
    /// </summary>
    static (Engine Engine, ParticleEffect A, ParticleEffect B) TwoEffects(int capacity)
    {
        ParticleEffect a = null!, b = null!;
        var engine = TestKit.Engine(s =>
        {
            s.Engine.RenderSettings.Particles.Capacity = capacity;
            a = s.Create("A").AddComponent<ParticleEffect>();
            b = s.Create("B").AddComponent<ParticleEffect>();
            foreach (var fx in new[] { a, b })
            {
                fx.PlayOnAwake = false;
                // Each pool is larger than the 300 places used below, so the shared cap is what
                // limits emission.
                fx.MaxParticles = 500;
                // Mixed lifetimes let one `Simulate` call kill some particles and spare others.
                fx.StartLifetime = new FloatRange(0.2f, 1.5f);
            }
        });
        return (engine, a, b);
    }

    [Fact]
    public void EffectsShareOneCap_AndWhatDiesClearsOrIsSwitchedOffGoesBackToIt()
    {
        var (engine, a, b) = TwoEffects(capacity: 300);
        using var owner = engine;
        var budget = engine.RenderSettings.Particles;
        a.Emit(250);
        b.Emit(250);
        Assert.Equal(250, a.ParticleCount);
        Assert.Equal(50, b.ParticleCount);
        Assert.Equal(300, budget.Live);

        // Whatever happens to the effects, the budget counts exactly the particles alive in them.
        var steps = new Action[]
        {
            () => a.Simulate(0.3f), () => b.Emit(40), () => a.Emit(100), () => b.Clear(), () => a.Simulate(0.6f),
            () => a.GameObject.SetActive(false), () => b.Emit(500), () => a.GameObject.SetActive(true), () => a.Emit(80),
            () => b.Simulate(2f), () => a.MaxParticles = 20, () => engine.Scene.DestroyImmediate(b.GameObject), () => TestKit.Step(engine),
        };
        foreach (var step in steps)
        {
            step();
            // A destroyed effect counts as holding nothing, so its places must already be back in
            // the budget.
            int inB = b.State == ComponentState.Destroyed ? 0 : b.ParticleCount;
            Assert.Equal(a.ParticleCount + inB, budget.Live);
            Assert.InRange(budget.Live, 0, 300);
        }
        // The peak stays at the 300 reached by the first two emits, though the live count has
        // fallen since.
        Assert.Equal(300, budget.Peak);
    }

    [Fact]
    public void WhenDustFillsItsShare_ABurstStillFindsRoom()
    {
        ParticleEffect dust = null!, blast = null!;
        using var engine = TestKit.Engine(s =>
        {
            s.Engine.RenderSettings.Particles.Capacity = 100;
            dust = s.Create("Dust").AddComponent<ParticleEffect>();
            dust.EmissionRate = 1000f;
            // No dust dies during the test, so only the budget's continuous share can hold it at
            // 50 of 100 places.
            dust.StartLifetime = 100f;
            dust.MaxParticles = 1000;
            blast = s.Create("Blast").AddComponent<ParticleEffect>();
            blast.PlayOnAwake = false;
            blast.MaxParticles = 100;
        });
        TestKit.Step(engine, 30);
        Assert.Equal(50, dust.ParticleCount);
        blast.Emit(40);
        Assert.Equal(40, blast.ParticleCount);
    }

    [Fact]
    public void InTheLevel21Fight_TheLiveParticlesStayWithinTheBudget_AndItCountsThemExactly()
    {
        using var game = new DenseFightGame();
        var budget = game.Engine.RenderSettings.Particles;
        var effects = new List<ParticleEffect>();
        int mostAlive = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            game.Play(1);
            // Samples every hundredth frame, nine times in all, starting at frame 99.
            if (frame % 100 != 99) continue;
            effects.Clear();
            game.Engine.Scene.FindObjectsOfType(effects);
            int alive = 0;
            foreach (var fx in effects) alive += fx.ParticleCount;
            Assert.Equal(alive, budget.Live);
            mostAlive = Math.Max(mostAlive, alive);
        }
        Assert.Equal(GameStateID.Game, game.State);
        Assert.True(game.Run.zombiesKilled > 3, $"the bot should be fighting ({game.Run.zombiesKilled} kills)");
        // Without visible particles the equality above would only compare zeros.
        Assert.True(mostAlive > 20, $"the fight should show effects ({mostAlive} particles at most)");
        Assert.InRange(budget.Peak, 1, budget.Capacity);
    }
}
