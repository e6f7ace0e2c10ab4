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

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference FirstScenesRenderer(World world)
    {
        world.LoadSceneNow(0);
        return new WeakReference(world.Find("part")!.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void A_loaded_scene_lets_the_last_ones_renderers_go_though_nothing_reads_the_list()
    {
        var world = new World();
        world.RegisterScene(0, w => w.CreateObject("part").AddComponent<MeshRenderer>());
        var first = FirstScenesRenderer(world);
        world.LoadSceneNow(0);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(first.IsAlive, "the destroyed scene's renderer is still held");
    }
}
