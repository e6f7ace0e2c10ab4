using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Engine.Tests;

/// <summary>The world's list of what a renderer draws, kept as objects wake and go.</summary>
public class DrawnComponentsTests
{
    [Fact]
    public void Holds_woken_renderers_particles_and_lights_in_waking_order_and_drops_destroyed_ones()
    {
        var world = new World();
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        var late = hidden.AddComponent<MeshRenderer>();
        var sun = world.CreateObject("sun").AddComponent<DirectionalLight>();
        var sparks = world.CreateObject("sparks").AddComponent<ParticleSystem>();
        world.CreateObject("empty").AddComponent<Probe>();
        // An object never active has woken nothing; it joins when it first wakes.
        Assert.Equal(new Scene.Component[] { a, sun, sparks }, world.DrawnComponents);
        hidden.SetActive(true);
        Assert.Equal(new Scene.Component[] { a, sun, sparks, late }, world.DrawnComponents);
        // A disabled renderer stays listed: the renderer checks the switch each frame.
        a.Enabled = false;
        Assert.Contains(a, world.DrawnComponents);

        world.Destroy(sun.GameObject);
        Assert.Contains(sun, world.DrawnComponents);   // destroyed at the end of the frame
        world.Step(1 / 60f);
        world.Destroy(sparks);
        world.DestroyImmediate(hidden);
        Assert.Equal(new Scene.Component[] { a }, world.DrawnComponents);
    }
}
