/*
 * Runs a real seeded game without a window into a battle and compares SceneGather with a plain
 * recursive walk of the scene. The test saves a team, opens a session on that folder, clicks the
 * start button and then checks at intervals while the fight changes the scene. Walk is the slow
 * reference, and the gather must find the same parts, matrices and particle systems.
 */
using System.Numerics;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The renderer's gather on the real game scene finds what a walk of the whole scene finds.</summary>
public sealed class SceneGatherTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-gather-" + Guid.NewGuid().ToString("N"));

    public SceneGatherTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static void Walk(GameObject go, List<(MeshRenderer, Matrix4x4)> parts, List<ParticleSystem> systems)
    {
        // Returning here drops the whole branch, since nothing under an inactive object is shown.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            // A disabled renderer or an empty particle system is passed over, but the object's
            // children are still walked.
            if (c is MeshRenderer { Enabled: true } mr) parts.Add((mr, go.Transform.LocalToWorld));
            else if (c is ParticleSystem { Enabled: true, ParticleCount: > 0 } ps) systems.Add(ps);
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject, parts, systems);
    }

    [Fact]
    public void Finds_every_shown_part_with_its_world_matrix_and_every_live_particle_system_through_a_battle()
    {
        // The store is closed before the session opens the same folder.
        using (var store = KeyValueStore.Open(dir))
        {
            store.SetString("current_team", "{\"positions\":[{\"type\":0,\"evolution\":9,\"index_pos\":0},{\"type\":1,\"evolution\":9,\"index_pos\":4}]}");
            store.SetInt("level_unlock", 5);
        }
        var options = new GameOptions { DataDir = dir, Seed = 1, Headless = true, AdFill = Sdks.Ads.AdFill.Never };
        using var session = new GameHost().Open(options, InputScript.Empty(), new HostLog(null, null), null, HeadlessLoop.ScreenWidth, HeadlessLoop.ScreenHeight);
        for (int i = 0; i < 130; i++) session.RunFrame(HeadlessLoop.FrameTime, false, Vector2.Zero);
        var start = session.World.Find("UI/start_ui/controls/btn_start")!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        var at = new Vector2(start.X + start.Width / 2, start.Y + start.Height / 2);
        // A click takes two frames, pressed and then released at the button's centre; the
        // assertion below confirms that the battle began.
        session.RunFrame(HeadlessLoop.FrameTime, true, at);
        session.RunFrame(HeadlessLoop.FrameTime, false, at);
        Assert.True(Game.LevelControl.instance!.IsBattleStarted);
        // One instance serves all the checks, so entries left over from an earlier gather would
        // show up as a mismatch.
        var gather = new SceneGather();
        // Board, fight, the fallen and the effects of hits: the gather is checked as the scene changes.
        for (int frame = 0; frame < 600; frame += 20)
        {
            for (int i = 0; i < 20; i++) session.RunFrame(HeadlessLoop.FrameTime, false, Vector2.Zero);
            var parts = new List<(MeshRenderer, Matrix4x4)>();
            var systems = new List<ParticleSystem>();
            foreach (var root in session.World.Roots) Walk(root, parts, systems);
            gather.Gather(session.World);
            Assert.Equal(parts.ToHashSet(), gather.Parts.Select(p => (p.Renderer, p.World)).ToHashSet());
            // Sets ignore order but also hide duplicates; the count catches a part gathered twice.
            Assert.Equal(parts.Count, gather.Parts.Count);
            Assert.Equal(systems.ToHashSet(), gather.ParticleSystems.ToHashSet());
            Assert.NotNull(gather.Sun);
        }
    }
}
