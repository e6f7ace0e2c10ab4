/*
 * Checks that the fingerprint of a seeded headless game scene repeats while nothing changes, and
 * differs after each of six small changes. The constructor plays 60 frames once, and no frame runs
 * after that, so the scene changes only where the test changes it. Take gathers the scene anew on
 * each call and fingerprints it. Retext, Move and Turn each hand back a delayed change and its
 * undo, which the test runs in turn against one first number.
 */
using System.Numerics;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The window's picture fingerprint on the real game scene: the same picture the same number, any change another.</summary>
public sealed class ScreenFingerprintTests : IDisposable
{
    readonly TempFolder temp = new("bb-look");
    readonly HostSession session;
    readonly SceneGather gather = new();
    readonly ScreenFingerprint fingerprint = new();
    readonly List<UiDrawItem> items = new();

    public ScreenFingerprintTests()
    {
        var options = new GameOptions { DataDir = temp.Path, Seed = 1, Headless = true, AdFill = Sdks.Ads.AdFill.Never };
        session = new GameHost().Open(options, InputScript.Empty(), new HostLog(null, null), null, HeadlessLoop.ScreenWidth, HeadlessLoop.ScreenHeight);
        for (int i = 0; i < 60; i++) session.RunFrame(HeadlessLoop.FrameTime, false, Vector2.Zero);
    }

    /// <summary>
    /// The session goes first because its data folder lies inside the temp folder.
    /// </summary>
    public void Dispose()
    {
        session.Dispose();
        temp.Dispose();
    }

    ulong Take(int width = 540, int height = 960, int pictures = 0, IReadOnlyList<IOverlay>? overlays = null)
    {
        gather.Gather(session.World);
        session.World.Ui.CollectDrawList(items);
        return fingerprint.Take(session.World, gather, items, Viewport.Fit(width, height), width, height, pictures, overlays ?? Array.Empty<IOverlay>());
    }

    /// <summary>
    /// Draws nothing: only the number from Look can tell this overlay from none.
    /// </summary>
    sealed class Banner(uint look) : IOverlay
    {
        public uint Look(Engine.World world) => look;
        public void Draw(Engine.World world, Viewport viewport) { }
    }

    [Fact]
    public void The_same_picture_gives_the_same_number_and_each_kind_of_change_another()
    {
        ulong still = Take();
        Assert.Equal(still, Take());

        // Retext, Move and Turn run while this array is built, so each notes its old value before
        // any change is made. The first three cases only pass other arguments to Take and have
        // nothing to undo.
        var changes = new (string What, Func<ulong> Take, Action Undo)[]
        {
            ("the window's size", () => Take(width: 541), () => { }),
            ("a picture made", () => Take(pictures: 1), () => { }),
            ("an overlay's look", () => Take(overlays: new[] { new Banner(7) }), () => { }),
            ("a label's text", Retext(out var undoText), undoText),
            ("a part moved", Move(out var undoMove), undoMove),
            ("the camera turned", Turn(out var undoTurn), undoTurn),
        };
        foreach (var (what, take, undo) in changes)
        {
            Assert.True(take() != still, what + " left the number as it was");
            undo();
            // All cases share one scene, so a change left behind would make the next case differ
            // for the wrong reason.
            Assert.True(Take() == still, "undoing " + what + " did not bring the number back");
        }
    }

    Func<ulong> Retext(out Action undo)
    {
        // An inactive or empty label is passed over, as the change has to be to text on show;
        // First throws if there is none.
        var text = session.World.FindAll<Text>().First(t => t.GameObject.ActiveInHierarchy && t.Content.Length > 0);
        string was = text.Content;
        undo = () => text.Content = was;
        return () =>
        {
            text.Content = was + "!";
            return Take();
        };
    }

    Func<ulong> Move(out Action undo)
    {
        // Fills gather.Parts from the current scene, so the part picked is one the fingerprint is
        // given.
        gather.Gather(session.World);
        var part = gather.Parts[gather.Parts.Count / 2].Renderer.Transform;
        var was = part.LocalPosition;
        undo = () => part.LocalPosition = was;
        return () =>
        {
            part.LocalPosition = was + new Vector3(0f, 0.01f, 0f);
            return Take();
        };
    }

    Func<ulong> Turn(out Action undo)
    {
        var camera = session.World.MainCamera!.Transform;
        var was = camera.Rotation;
        undo = () => camera.Rotation = was;
        return () =>
        {
            // A yaw of 0.001 radians, about 0.06 degrees, so even a very slight turn has to count.
            camera.Rotation = was * Quaternion.CreateFromYawPitchRoll(0.001f, 0f, 0f);
            return Take();
        };
    }
}
