/*
 * Exercises the particle system's emission, lifetimes, shapes, motion, colour and playback control
 * by stepping a small seeded world and reading the resulting particles. Tests build their own
 * World, mostly through Make, which hands back a system with automatic play and rate emission
 * turned off, so a test switches on just the feature it measures. Settings go in before Play or
 * Emit, then Run advances game time in fixed frames, and the asserts read the particle count, the
 * play flags or the particles themselves. Because time moves only through World.Step, the expected
 * counts follow from simple arithmetic on rate, burst time and lifetime.
 */
using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tests.Particles;

public sealed class ParticleTests
{
    sealed class Idle : Behaviour
    {
        protected override void Update() { }
    }

    /// <summary>
    /// The length of one step in seconds. The durations given to Run are multiples of it, and the
    /// burst times are chosen to fall well between two checks.
    /// </summary>
    const float Frame = 0.1f;

    /// <summary>
    /// Turns a duration into whole frames. Rounding matters: a quotient such as 2.9999998 must give
    /// 3 frames, where plain truncation would lose one and shift the expected counts.
    /// </summary>
    static void Run(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>A quiet system: nothing by rate, long lives, not playing until told.</summary>
    static ParticleSystem Make(World world, string name = "fx", Transform? parent = null)
    {
        var ps = world.CreateObject(name, parent).AddComponent<ParticleSystem>();
        // Must be cleared before the world is stepped, because a newly added component is already
        // playing by default.
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.StartLifetime = 5f;
        ps.Looping = false;
        ps.Duration = 1f;
        return ps;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(30)]
    public void A_burst_emits_exactly_its_count(int count)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        // AddBurst returns the system itself, so the burst can be chained onto Make.
        var ps = Make(world).AddBurst(0f, count);
        ps.Play();
        Run(world, 0.1f);
        Assert.Equal(count, ps.ParticleCount);
        // The second run goes past the one-second duration but stays short of the five-second
        // lifetime, so an unchanged count means that the burst did not repeat and that no particle
        // died.
        Run(world, 2f);
        Assert.Equal(count, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_time_and_again_each_loop()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world).AddBurst(0.5f, 4);
        ps.Looping = true;
        ps.Play();
        // The burst is due at 0.5 s of each one-second loop. The checks fall at 0.4 s (none yet),
        // 0.6 s (four) and 1.6 s, where the second loop's burst at 1.5 s joins the first four,
        // still alive, to make eight.
        Run(world, 0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Run(world, 0.2f);
        Assert.Equal(4, ps.ParticleCount);
        Run(world, 1f);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void A_burst_is_capped_by_the_maximum()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world).AddBurst(0f, 50);
        ps.MaxParticles = 20;
        ps.Play();
        Run(world, 0.1f);
        Assert.Equal(20, ps.ParticleCount);
    }

    /// <summary>
    /// The middle case emits 2.5 particles a frame for four frames. It reaches 10 only if the
    /// fraction carries over between frames; dropping it each time would give 8.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(25f, 0.4f, 10)]
    [InlineData(0f, 1f, 0)]
    public void The_rate_emits_per_second_of_game_time(float rate, float seconds, int expected)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world);
        ps.RateOverTime = rate;
        ps.Looping = true;
        ps.Play();
        Run(world, seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_die_out()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world);
        // At 50 a second a 0.1 s frame adds about five particles, so some fifteen are alive when
        // Stop is called, none of them older than the half-second lifetime.
        ps.RateOverTime = 50;
        ps.Looping = true;
        ps.StartLifetime = 0.5f;
        ps.Play();
        Run(world, 0.3f);
        ps.Stop();
        int left = ps.ParticleCount;
        Assert.True(left > 0);
        // Stop ends playing at once, while IsAlive stays true for as long as particles remain.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Run(world, 0.2f);
        // The oldest particles may have reached their lifetime by now but the youngest cannot
        // have, hence a range instead of an exact count.
        Assert.InRange(ps.ParticleCount, 1, left);
        Run(world, 0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_playing_when_its_last_particle_dies()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world).AddBurst(0f, 3);
        // The lifetime outlasts the 0.3 s duration. At 0.4 s emission is over but the burst still
        // lives, so the system counts as playing; at 0.7 s the particles are dead and playing ends
        // by itself.
        ps.StartLifetime = 0.5f;
        ps.Duration = 0.3f;
        ps.Play();
        Run(world, 0.4f);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Run(world, 0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Clear_empties_at_once()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world).AddBurst(0f, 12);
        ps.Play();
        Run(world, 0.2f);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, ps.Particles.Length);
    }

    [Fact]
    public void Play_plays_the_children_too_unless_told_not_to()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var parent = Make(world, "hit");
        // Only the child has a burst; the grandchild is there to show that Play goes down more
        // than one level.
        var child = Make(world, "sparks", parent.Transform).AddBurst(0f, 5);
        var grandchild = Make(world, "smoke", child.Transform);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);

        // The parent is already playing here, and the call must still reach the children.
        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.True(grandchild.IsPlaying);
        Run(world, 0.1f);
        Assert.Equal(5, child.ParticleCount);

        parent.Stop();
        Assert.False(child.IsPlaying);
        // The child's particles live five seconds and so outlast Stop; the zero count can come
        // only from Clear reaching the child.
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Emit_spawns_now_even_when_not_playing()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world);
        // No step follows, so the count shows that Emit spawns within the call itself.
        ps.Emit(6);
        Assert.Equal(6, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
    }

    /// <summary>
    /// Plays one fixed recipe in a fresh world and returns the final positions. The sphere shape
    /// and the speed range both draw on random numbers, so the result depends on the seed.
    /// </summary>
    static Vector3[] Positions(int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var ps = Make(world);
        ps.EmissionShape = EmitterShape.Sphere;
        ps.StartSpeed = new MinMax(1f, 3f);
        ps.RateOverTime = 20;
        ps.AddBurst(0f, 10);
        ps.Play();
        Run(world, 0.5f);
        return ps.Particles.ToArray().Select(p => p.Position).ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Positions(42);
        var b = Positions(42);
        // Guards the comparison below, since two empty arrays would also be equal.
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, Positions(43));
    }

    [Theory]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Hemisphere)]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Box)]
    public void Particles_start_inside_their_shape(EmitterShape shape)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var ps = Make(world);
        // An emitter away from the origin shows that its position is added to the spawn points;
        // the loop subtracts it again to check the shape alone.
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.EmissionShape = shape;
        ps.Radius = 2f;
        ps.ConeAngle = 30f;
        // The world is not stepped, so these are spawn positions that no velocity has moved yet.
        ps.Emit(300);
        foreach (var p in ps.Particles)
        {
            var local = p.Position - new Vector3(10, 0, 0);
            // Needs a start speed other than zero: a zero vector normalises to NaN, which would
            // fail the direction checks below.
            var dir = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case EmitterShape.Sphere:
                    Assert.True(local.Length() <= 2f + 1e-4f);
                    break;
                case EmitterShape.Hemisphere:
                    Assert.True(local.Length() <= 2f + 1e-4f && local.Y >= 0);
                    Assert.True(dir.Y >= -1e-4f);
                    break;
                case EmitterShape.Cone:
                    // A cone spawns on a flat disc at the emitter's height, with directions within
                    // the cone angle of straight up.
                    Assert.True(MathF.Abs(local.Y) < 1e-4f && new Vector2(local.X, local.Z).Length() <= 2f + 1e-4f);
                    // The clamp keeps a rounding error just above 1 from turning the arc cosine
                    // into NaN.
                    Assert.True(MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) <= 30f * MathF.PI / 180f + 1e-3f);
                    break;
                default:
                    // For a box, Radius serves as the half size along each axis.
                    Assert.True(MathF.Abs(local.X) <= 2f && MathF.Abs(local.Y) <= 2f && MathF.Abs(local.Z) <= 2f);
                    break;
            }
        }
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world).AddBurst(0f, 3);
        // With no speed and no radius the particles start at rest in the emitter's origin, leaving
        // gravity as the sole cause of motion.
        ps.StartSpeed = 0f;
        ps.Radius = 0f;
        ps.Gravity = 9.81f;
        ps.Play();
        Run(world, 1f);
        foreach (var p in ps.Particles)
        {
            // Compares with each particle's own age, not the run time, so the frame of birth does
            // not matter: at age 0.9 the velocity is about -8.83.
            Assert.True(MathF.Abs(p.Velocity.Y + 9.81f * p.Age) < 1e-3f, $"velocity {p.Velocity} at age {p.Age}");
            Assert.True(p.Position.Y < 0);
        }
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 5f)]
    public void The_simulation_space_decides_whether_particles_follow_the_emitter(SimulationSpace space, float x)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world);
        ps.SimulationSpace = space;
        ps.StartSpeed = 0f;
        ps.Radius = 0f;
        ps.Emit(1);
        // Moves the emitter after the particle was born. Both cases read a world position: a
        // world-space particle stays at 0, a local one is carried along to 5.
        ps.Transform.Position = new Vector3(5, 0, 0);
        Run(world, 0.1f);
        Assert.True(MathF.Abs(ps.Particles[0].Position.X - x) < 1e-4f);
    }

    [Fact]
    public void Colour_moves_to_the_end_colour_and_fades()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world);
        ps.StartLifetime = 1f;
        ps.StartColor = new Color(1, 0, 0);
        ps.EndColor = new Color(0, 0, 1);
        ps.FadeOut = true;
        ps.StartSize = 1f;
        ps.EndSizeFactor = 0f;
        ps.Emit(1);
        // Half of the one-second lifetime, so each linear change stands at its midpoint: red 1 to
        // 0, blue 0 to 1, alpha and size halved.
        Run(world, 0.5f);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.Age, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(0.5f, p.Color.B, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Size, 3);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_object_is_activated()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var go = world.CreateObject("puff");
        // Made without the Make helper, which would turn off the automatic play under test.
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0;
        ps.Looping = false;
        ps.AddBurst(0f, 4);
        Assert.True(ps.IsPlaying);
        Run(world, 0.1f);
        Assert.Equal(4, ps.ParticleCount);
        go.SetActive(false);
        go.SetActive(true);
        Run(world, 0.1f);
        // Had the first four particles survived beside a fresh burst, the count would be eight.
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Turning_play_on_awake_off_right_after_adding_keeps_it_quiet()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.AddBurst(0f, 4);
        Run(world, 0.3f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Playing_allocates_nothing()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var ps = Make(world);
        ps.Looping = true;
        ps.RateOverTime = 200;
        ps.SimulationSpace = SimulationSpace.Local;
        ps.AddBurst(0.5f, 20);
        ps.Play();
        Run(world, 0.3f);
        float sum = 0;
        // One pass of twenty frames covers two one-second loops, so the timed burst is measured
        // along with the steady rate. Adding up the sizes reads the particle list too, and the sum
        // proves that there were particles to read.
        long playing = Allocations.Steady(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                world.Step(Frame);
                foreach (var p in ps.Particles) sum += p.Size;
            }
        });
        Assert.True(sum > 0);
        Assert.Equal(0, playing);
    }
}
