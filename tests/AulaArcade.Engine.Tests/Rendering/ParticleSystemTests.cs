/*
 * Checks the life of particles: emission by rate, by burst and by hand, their ageing and death,
 * and what playing, stopping, copying and deactivating do to them. Most tests get a live system
 * from Make, start it with Play or fill it with Emit, advance the host in frames of 0.05 s and
 * compare the particle count. Long lifetimes are chosen where a test counts emissions, so that no
 * death disturbs the sum.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Sets up a template outside the host and returns the component of its live copy. PlayOnAwake
    /// is off before the copy exists, so nothing is emitted until the test asks for it; setUp runs
    /// afterwards and has the last word.
    /// </summary>
    private static (GameHost Host, HeadlessRunner Run, ParticleSystem Ps) Make(Action<ParticleSystem> setUp)
    {
        var host = new GameHost(seed: 1);
        var template = new GameObject("fx");
        var ps = template.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        setUp(ps);
        var live = host.Instantiate(template).GetComponent<ParticleSystem>()!;
        return (host, new HeadlessRunner(host, 0.05f), live);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(7f, 2f, 14)]
    public void ContinuousEmitterEmitsRateTimesSeconds(float rate, float seconds, int expected)
    {
        // At rate 7 a frame is worth 0.35 of a particle, so the fractions have to carry over
        // between frames for 2 s to give 14.
        var (_, run, ps) = Make(p => { p.RateOverTime = rate; p.StartLifetime = 100f; });
        ps.Play();
        run.Seconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        var (_, run, ps) = Make(p => { p.RateOverTime = 0f; p.StartLifetime = 1f; });
        ps.Emit(25);
        // 19 frames, one short of the lifetime; the next two frames pass it.
        run.Seconds(0.95f);
        Assert.Equal(25, ps.ParticleCount);
        run.Seconds(0.1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndALoopRepeatsThem()
    {
        var (_, run, ps) = Make(p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 1f;
            p.StartLifetime = 100f;
            p.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 5)];
        });
        ps.Play();
        // The checks fall one frame after each burst is due, at 0.05, 0.55 and 1.05 s: 30, then 30
        // + 5, then 30 more from the new cycle.
        run.Frames(1);
        Assert.Equal(30, ps.ParticleCount);
        run.Seconds(0.5f);
        Assert.Equal(35, ps.ParticleCount);
        run.Seconds(0.5f); // the second cycle's first burst
        Assert.Equal(65, ps.ParticleCount);
    }

    [Fact]
    public void NonLoopingSystemStopsEmittingAfterOneCycleAndEndsWhenItsParticlesDie()
    {
        var (_, run, ps) = Make(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 20f;
            p.StartLifetime = 0.5f;
        });
        ps.Play();
        run.Seconds(1f);
        // Emission ends with the cycle at 1 s, but the system counts as playing while particles
        // live. The last ones, born close to 1 s, are gone by 1.6 s.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        run.Seconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void TurningLoopOffLetsTheCurrentCycleFinish()
    {
        var (_, run, ps) = Make(p => { p.Duration = 1f; p.RateOverTime = 10f; p.StartLifetime = 100f; });
        ps.Play();
        run.Seconds(0.5f);
        // Turned off in the middle of a cycle. The rest of that cycle still emits, so the count is
        // 10 × 1 s = 10, neither the 5 of this moment nor the 25 of the whole run.
        ps.Loop = false;
        run.Seconds(2f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void StopKeepsLiveParticlesUnlessCleared()
    {
        var (_, run, ps) = Make(p => { p.RateOverTime = 20f; p.StartLifetime = 5f; });
        ps.Play();
        run.Seconds(1f);
        ps.Stop();
        run.Seconds(1f);
        Assert.Equal(20, ps.ParticleCount);
        // An explicit Stop ends IsPlaying even with 20 particles alive, unlike a cycle that runs
        // out by itself.
        Assert.False(ps.IsPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void CountNeverExceedsMaxParticles()
    {
        var (_, run, ps) = Make(p => { p.MaxParticles = 50; p.RateOverTime = 1000f; p.StartLifetime = 10f; });
        ps.Play();
        run.Seconds(1f);
        // The rate alone fills the 50 places within the first frame, so this Emit finds no room
        // and adds nothing.
        ps.Emit(100);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesFollowTheGameTimeScale()
    {
        var (host, run, ps) = Make(p => { p.RateOverTime = 10f; p.StartLifetime = 100f; });
        // 2 s at half speed are 1 s of game time, worth 10 particles.
        host.Time.TimeScale = 0.5f;
        ps.Play();
        run.Seconds(2f);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsDownAndWorldSpaceParticlesStayBehindAMovingEmitter()
    {
        var (_, run, ps) = Make(p =>
        {
            p.RateOverTime = 0f;
            // No start speed and no radius: the particle is born exactly at the emitter, and
            // gravity alone moves it.
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 10f;
            p.SimulationSpace = ParticleSpace.World;
        });
        ps.Emit(1);
        // Moved after the particle was born. In world space its X must stay 0; in the emitter's
        // space it would be carried along to 100.
        ps.Transform.Position = new Vector3(100f, 0f, 0f);
        run.Seconds(1f);
        var p = ps.WorldPosition(ps.Particles[0]);
        Assert.Equal(0f, p.X, 3);
        // The range leaves room for the error of stepping: with g = 9.81 the exact fall is 4.905,
        // and 20 Euler steps give about 4.66 or 5.15, depending on whether position or velocity is
        // stepped first.
        Assert.InRange(p.Y, -5.5f, -4.5f); // about g·t²/2
    }

    [Fact]
    public void SizeAndColourChangeOverLife()
    {
        var (_, run, ps) = Make(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.SizeOverLifetime = new FloatOverLife(1f, 0f);
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        });
        ps.Emit(1);
        // Half of the lifetime: the size is 2 × 0.5 = 1 and the alpha is half way from 1 to 0.
        run.Seconds(0.5f);
        var particle = ps.Particles[0];
        Assert.Equal(1f, ps.SizeOf(particle), 2);
        Assert.Equal(0.5f, ps.ColorOf(particle).A, 2);
    }

    [Fact]
    public void PlayOnAwakeStartsAndDeactivationClears()
    {
        var host = new GameHost(seed: 1);
        var go = host.CreateObject("fx");
        // PlayOnAwake is left at its default here, and no Play call follows.
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 10f;
        var run = new HeadlessRunner(host, 0.05f);
        run.Seconds(1f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);
        go.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Empty(host.Rendering.ParticleSystems);
    }

    [Fact]
    public void CopiesFromATemplateStartEmpty()
    {
        var (host, run, ps) = Make(p => { p.RateOverTime = 10f; p.StartLifetime = 100f; });
        ps.Play();
        run.Seconds(1f);
        // Copies a system in mid-play. The settings come along, the ten live particles do not.
        var copy = host.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void SteadyStateAllocatesNothing()
    {
        var (_, _, ps) = Make(p => { p.RateOverTime = 200f; p.StartLifetime = 1f; p.Bursts = [new ParticleBurst(0.1f, 20)]; p.Duration = 0.5f; });
        ps.Play();
        // 2 s of warm-up, twice the lifetime, so that births and deaths balance before counting
        // starts. Simulate is called directly to keep the rest of the host's frame out of the
        // measurement.
        for (var i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        var allocated = Allocations.AtSteadyState(() =>
        {
            // 100 steps are about 1.67 s, more than three cycles, so bursts fall inside the
            // measured stretch too.
            for (var i = 0; i < 100; i++) ps.Simulate(1f / 60f);
        });
        Assert.Equal(0, allocated);
        // Shows that the measured loop had particles to work on.
        Assert.True(ps.ParticleCount > 100);
    }
}
