/*
 * Builds a demo world wholly from code: camera, sun and ground first, then the board, the trees
 * and enemies, the moving shapes and the interface. Nothing here runs per frame. Motion comes from
 * local functions that start a tween and name themselves as its completion, keeping their state in
 * captured variables, so one call during the build sets each loop going. DemoScene.Build calls
 * DemoUi.Build for the screen interface, and the enemies borrow DemoUi.LabelAbove for their tags.
 * Positions are written by hand in several methods and have to agree with the board's layout.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Desktop.Demo;

/// <summary>
/// A small scene of the engine, shown only with --demo: a lit ground with a 5×3 board, primitives
/// kept moving by tweens, a sun, the main camera and a title with a button.
/// </summary>
public static class DemoScene
{
    /// <summary>The demo's one scene, the only one --demo registers.</summary>
    public static readonly IReadOnlyDictionary<int, Action<World>> Scenes = new Dictionary<int, Action<World>>
    {
        [0] = Build,
    };

    /// <summary>
    /// Tilted 60 degrees down from a height of 16.76, the middle of the view meets the ground 16.76
    /// / tan 60 = 9.68 further along z, at about z = -1.4, near the board's far edge.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 16.76f, -11.09f);
    public static readonly Vector3 CameraEuler = new(60f, 0f, 0f);

    /// <summary>
    /// Fills the world it is given and returns nothing; the tweens of the movers and the interface
    /// are already started when it returns.
    /// </summary>
    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.EulerAngles = CameraEuler;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.3f;
        cam.FarClip = 200f;
        cam.BackgroundColor = Color.FromHex(0x8EC9F0);

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.46f, 0.5f, 0.58f);

        // It has no parent, so its local scale is also its world scale. The lookup of the renderer
        // below can't be null, since Primitive adds one to whatever it makes.
        var ground = Primitive(world, "Ground", PrimitiveShape.Plane, Color.FromHex(0x7FB35A), null);
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        ground.GetComponent<MeshRenderer>()!.CastShadow = false;

        BuildBoard(world);
        BuildProps(world);
        BuildMovers(world);
        DemoUi.Build(world);
    }

    /// <summary>Five columns and three rows of cells on the player's side, like the game's board.</summary>
    static void BuildBoard(World world)
    {
        // Frame and cells are children placed by local offsets, so moving this object moves the
        // whole board. The movers are not its children: they use world positions worked out from
        // this centre and would stay behind.
        var board = world.CreateObject("Board");
        board.Transform.Position = new Vector3(0f, 0f, -4f);
        var frame = Primitive(world, "Frame", PrimitiveShape.Cube, Color.FromHex(0x8A6A48), board.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // The cells span 4 × 1.95 + 1.8 = 9.6 by 2 × 1.95 + 1.8 = 5.7, so the frame shows a rim of
        // 0.25 at the sides and 0.2 at front and back. A change of cell size or spacing needs a
        // new frame size.
        frame.Transform.LocalScale = new Vector3(10.1f, 0.12f, 6.1f);
        frame.GetComponent<MeshRenderer>()!.CastShadow = false;
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 5; col++)
        {
            // Neighbours differ by one in row or column, so the shades alternate; the four
            // corners, with sums 0, 4, 2 and 6, all come out light.
            bool light = (row + col) % 2 == 0;
            var cell = Primitive(world, "Cell " + (row * 5 + col), PrimitiveShape.Cube,
                light ? Color.FromHex(0xE9D7A8) : Color.FromHex(0xD6BE86), board.Transform);
            // Taking off 2 and 1 centres the grid on the board: columns lie at x = -3.9 to 3.9 and
            // rows at world z = -5.95, -4 and -2.05. Cell tops are at 0.16 + 0.05 = 0.21, the
            // height on which the hopper rests.
            cell.Transform.LocalPosition = new Vector3((col - 2) * 1.95f, 0.16f, (row - 1) * 1.95f);
            cell.Transform.LocalScale = new Vector3(1.8f, 0.1f, 1.8f);
            cell.GetComponent<MeshRenderer>()!.CastShadow = false;
        }
    }

    static void BuildProps(World world)
    {
        var trees = world.CreateObject("Trees");
        // Each pair is a place on the ground: the second number becomes world z, not height.
        var spots = new[] { new Vector2(-7.5f, 4f), new Vector2(7.2f, 6f), new Vector2(-6.5f, 11f), new Vector2(6f, 13f), new Vector2(-8.5f, -2f), new Vector2(8.2f, -1f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var tree = world.CreateObject("Tree " + i, trees.Transform);
            tree.Transform.Position = new Vector3(spots[i].X, 0f, spots[i].Y);
            // Sizes repeat as 1, 1.15 and 1.3. The scale acts about the tree's origin at ground
            // level, so trunk and crown grow together and the foot stays on the ground.
            tree.Transform.LocalScale = new Vector3(1f + 0.15f * (i % 3));
            var trunk = Primitive(world, "Trunk", PrimitiveShape.Cylinder, Color.FromHex(0x7A5233), tree.Transform);
            trunk.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            trunk.Transform.LocalScale = new Vector3(0.35f, 1.2f, 0.35f);
            var crown = Primitive(world, "Crown", PrimitiveShape.Cone, Color.FromHex(0x3F8F4A), tree.Transform);
            crown.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
            crown.Transform.LocalScale = new Vector3(1.8f, 2.2f, 1.8f);
        }

        // The enemies' side: three figures waiting beyond the board.
        var enemies = world.CreateObject("Enemies");
        for (int i = 0; i < 3; i++)
        {
            var e = Primitive(world, "Enemy " + i, PrimitiveShape.Capsule, Color.FromHex(0xC8503C), enemies.Transform);
            // Subtracting 1 centres the three on x = 0, at -2.6, 0 and 2.6. Half the height of 1.8
            // is 0.9, which puts the feet on the ground.
            e.Transform.Position = new Vector3((i - 1) * 2.6f, 0.9f, 6.5f);
            e.Transform.LocalScale = new Vector3(1.1f, 1.8f, 1.1f);
            var head = Primitive(world, "Head", PrimitiveShape.Sphere, Color.FromHex(0xF0C8A0), e.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
            // The body's uneven scale is inherited, so the head is flattened to make up for it:
            // 0.55 × 1.1 = 0.605 wide and 0.3 × 1.8 = 0.54 high, nearly round.
            head.Transform.LocalScale = new Vector3(0.55f, 0.3f, 0.55f);
            // The bars read 0.35, 0.65 and 0.95; a fourth enemy would pass 1.
            DemoUi.LabelAbove(world, e.Transform, "Lv " + (i + 1), 0.35f + 0.3f * i);
        }
    }

    /// <summary>Tweens have no loops, so each one starts its next leg from its completion.</summary>
    static void BuildMovers(World world)
    {
        var movers = world.CreateObject("Movers");

        var hopper = Primitive(world, "Hopper", PrimitiveShape.Cube, Color.FromHex(0x4E8FE0), movers.Transform);
        hopper.Transform.LocalScale = new Vector3(1.1f);
        // The cube is 1.1 high, so its centre is 0.55 above the cell top of 0.21. The two points
        // are the first and second columns of the middle row.
        var a = new Vector3(-3.9f, 0.76f, -4f);
        var b = new Vector3(-1.95f, 0.76f, -4f);
        hopper.Transform.Position = a;
        bool toB = true;
        void Hop()
        {
            // The target is read before the flag flips, but the turn below reads it after: the
            // first hop goes to b with a yaw of 90, the next back to a with 0.
            var target = toB ? b : a;
            toB = !toB;
            // Only the jump calls Hop again. The turn has the same delay and duration, so both
            // finish together; a longer turn would still be running when the next one starts.
            hopper.Transform.TweenJump(target, 1.6f, 0.7f).SetDelay(0.35f).OnComplete(Hop);
            hopper.Transform.TweenRotate(new Vector3(0f, toB ? 0f : 90f, 0f), 0.7f).SetDelay(0.35f);
        }
        Hop();

        var bobber = Primitive(world, "Bobber", PrimitiveShape.Sphere, Color.FromHex(0xF2B233), movers.Transform);
        bobber.Transform.Position = new Vector3(1.95f, 0.9f, -4f);
        bobber.GetComponent<MeshRenderer>()!.Emission = new Color(0.12f, 0.08f, 0f);
        bool up = true;
        void Bob()
        {
            // The ball already rests at 0.9, so the first leg goes up to 2.1. The flag flips once
            // this leg has its target, ready for the call on completion.
            bobber.Transform.TweenMove(new Vector3(1.95f, up ? 2.1f : 0.9f, -4f), 0.9f).SetEase(Ease.InOutSine).OnComplete(Bob);
            up = !up;
        }
        Bob();

        var spinner = Primitive(world, "Spinner", PrimitiveShape.Cylinder, Color.FromHex(0xB45CD6), movers.Transform);
        spinner.Transform.Position = new Vector3(0f, 0.9f, -2.05f);
        spinner.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        float yaw = 0f;
        void Spin()
        {
            // The remainder keeps the angle below 360: the targets run 120, 240, 0 and round
            // again, a cycle of 2.4 s. The first leg also brings in the tilt of 25, which later
            // legs hold.
            yaw = (yaw + 120f) % 360f;
            // Linear easing keeps the speed even across the joins; an eased leg would slow the
            // turn at each one.
            spinner.Transform.TweenRotate(new Vector3(25f, yaw, 0f), 0.8f).SetEase(Ease.Linear).OnComplete(Spin);
        }
        Spin();

        var pulser = Primitive(world, "Pulser", PrimitiveShape.Capsule, Color.FromHex(0x45B9A8), movers.Transform);
        pulser.Transform.Position = new Vector3(3.9f, 0.95f, -5.95f);
        pulser.Transform.LocalScale = new Vector3(0.9f, 1.5f, 0.9f);
        bool big = true;
        void Pulse()
        {
            // The scale set above equals the small size here, so the first leg covers the same
            // range as the later ones.
            pulser.Transform.TweenScale(big ? new Vector3(1.2f, 1.9f, 1.2f) : new Vector3(0.9f, 1.5f, 0.9f), 0.6f).SetEase(Ease.InOutSine).OnComplete(Pulse);
            big = !big;
        }
        Pulse();

        // A fountain of glowing sparkles over the yellow ball.
        var sparkles = world.CreateObject("Sparkles", bobber.Transform);
        // The emitter is a child of the ball and so rises and falls with it, with no tween of its
        // own.
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.EmissionShape = EmitterShape.Hemisphere;
        ps.Radius = 0.45f;
        // At 24 a second and lives of 0.6 to 1.1 s, some 14 to 26 sparkles are alive at once.
        ps.RateOverTime = 24f;
        ps.StartLifetime = new MinMax(0.6f, 1.1f);
        ps.StartSpeed = new MinMax(1.2f, 2.4f);
        ps.StartSize = new MinMax(0.12f, 0.22f);
        ps.StartColor = Color.FromHex(0xFFE58A);
        ps.EndColor = Color.FromHex(0xFF8A3D);
        ps.FadeOut = true;
        ps.EndSizeFactor = 0.4f;
        ps.Gravity = 3f;
        ps.Emissive = true;

        // The ghost and the marker below stand still, though grouped with the movers. The last
        // number of the ghost's colour is its alpha.
        var ghost = Primitive(world, "Ghost", PrimitiveShape.Sphere, new Color(0.75f, 0.9f, 1f, 0.45f), movers.Transform);
        ghost.Transform.Position = new Vector3(-1.95f, 1.2f, -5.95f);
        ghost.Transform.LocalScale = new Vector3(1.3f);
        ghost.GetComponent<MeshRenderer>()!.Emission = new Color(0.1f, 0.15f, 0.2f);

        var marker = Primitive(world, "Marker", PrimitiveShape.Cone, Color.FromHex(0xE8574A), movers.Transform);
        marker.Transform.Position = new Vector3(-3.9f, 1f, -5.95f);
        marker.Transform.LocalScale = new Vector3(0.9f, 1.3f, 0.9f);
    }

    /// <summary>
    /// Adds the renderer that callers then fetch with GetComponent and a null-forgiving mark, so it
    /// must go on doing so. A null parent leaves the object at the top level; place and size are
    /// left to the caller.
    /// </summary>
    public static GameObject Primitive(World world, string name, PrimitiveShape shape, Color color, Transform? parent)
    {
        var go = world.CreateObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Color = color;
        return go;
    }
}

/// <summary>The demo's interface: a title, a coin counter, a row of icons, fills and a button that counts its clicks.</summary>
public static class DemoUi
{
    /// <summary>
    /// These paths repeat the object names given in Build and BuildButton. Renaming an object there
    /// breaks a lookup by path without a compile error. The enemies' canvases are called Tag, so
    /// they don't share the first part.
    /// </summary>
    public const string ButtonPath = "Canvas/Button";
    public const string ButtonLabelPath = "Canvas/Button/Label";

    /// <summary>A world-space tag over a unit: its level and a health bar, shrinking with distance like the unit.</summary>
    public static void LabelAbove(World world, Transform unit, string caption, float health)
    {
        var canvas = world.CreateCanvas("Tag");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Scales 160 by 70 canvas units to 1.6 by 0.7 world units, before any scale taken from the
        // unit.
        canvas.WorldUnitsPerCanvasUnit = 0.01f;
        canvas.Transform.SetParent(unit, worldPositionStays: false);
        // Counted in the unit's own space: on an enemy 1.8 high this is 0.75 × 1.8 = 1.35 above
        // its centre.
        canvas.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        canvas.RectTransform.SizeDelta = new Vector2(160f, 70f);
        var text = world.CreateText("Level", canvas.Transform, caption, 40f, Color.White);
        text.Bold = true;
        text.OutlineColor = Color.FromHex(0x2B1A10);
        text.OutlineWidth = 3f;
        text.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(160f, 44f));
        var back = world.CreateImage("Health", canvas.Transform, new Sprite("hp back", SpriteShape.Capsule, Color.FromHex(0x2B1A10, 0.8f)));
        back.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(150f, 22f));
        var bar = world.CreateImage("Bar", back.Transform, new Sprite("hp", SpriteShape.Capsule, Color.FromHex(0xE8463C)));
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // A share of the full width from 0 to 1, passed on unchecked. The bar stretches over its
        // backing, so 0.35 fills 52.5 of the 150 units.
        bar.FillAmount = health;
    }

    public static void Build(World world)
    {
        var canvas = world.CreateCanvas("Canvas");
        var root = canvas.Transform;

        var title = world.CreateText("Title", root, "Beasts & Bows", 112f, Color.White);
        title.Bold = true;
        title.OutlineColor = Color.FromHex(0x3A2A1A);
        title.OutlineWidth = 6f;
        // The offset counts from the anchor in the first argument: at the top edge, y = 1, a
        // negative offset goes down, while the icons, fills and button hang on the bottom edge and
        // use positive ones.
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1040f, 150f));
        var subtitle = world.CreateText("Subtitle", root, "merge • fight • win", 48f, Color.FromHex(0xFFF4D6));
        subtitle.OutlineColor = Color.FromHex(0x3A2A1A);
        subtitle.OutlineWidth = 3f;
        subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1000f, 70f));

        var panel = world.CreateImage("Coins", root, new Sprite("panel", SpriteShape.Capsule, Color.FromHex(0x2B2140, 0.78f))
        {
            OutlineColor = Color.FromHex(0xFFD34D),
            OutlineWidth = 4f,
        });
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -300f), new Vector2(300f, 90f));
        var coin = world.CreateImage("Icon", panel.Transform, new Sprite("coin", SpriteShape.Icon, Color.White) { Glyph = SpriteGlyphs.Coin });
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(72f, 72f));
        // Fixed text: the button's clicks are counted on its own label and don't change it.
        var amount = world.CreateText("Amount", panel.Transform, "1 250", 50f, Color.White);
        amount.Bold = true;
        amount.Alignment = TextAlignment.MiddleLeft;
        amount.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(190f, 80f));

        BuildIcons(world, root);
        BuildFills(world, root);
        BuildButton(world, root);
    }

    static void BuildIcons(World world, Transform root)
    {
        string[] names = { "coin", "lock", "paw", "bow", "star", "heart", "gear", "book", "cart", "play", "close" };
        // Matched to the names by index. A name added without a colour makes the loop below throw,
        // while a spare colour is ignored.
        uint[] colours = { 0xFFFFFF, 0x9AA7B8, 0xC98A5A, 0x8B5A2B, 0xFFC93C, 0xF0506E, 0x8E9AAF, 0x4E7AC7, 0x5BB36A, 0x5BB36A, 0xE0524A };
        var row = world.CreateUiObject("Icons", root);
        // The width is 11 tiles × a step of 94 = 1034. A twelfth tile needs 1128, or the row runs
        // past its right end and is no longer centred.
        row.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(1034f, 90f));
        for (int i = 0; i < names.Length; i++)
        {
            var tile = world.CreateImage("Icon " + names[i], row.Transform, new Sprite("tile", SpriteShape.RoundedRectangle, Color.FromHex(0xFFFFFF, 0.92f))
            {
                CornerRadius = 18f,
                OutlineColor = Color.FromHex(0x3A2A1A, 0.5f),
                OutlineWidth = 3f,
                Glyph = names[i],
                GlyphColor = Color.FromHex(colours[i]),
            });
            tile.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(i * 94f, 0f), new Vector2(84f, 84f));
            // With the pivot on the left edge, the offset says where a tile begins: the star, at
            // index 4, covers 376 to 460, and 10 units stay free before the next.
            tile.RectTransform.Pivot = new Vector2(0f, 0.5f);
            if (names[i] == "star") Wobble(tile.Transform);
        }
    }

    /// <summary>Rocks a tile back and forth, so turned interface shapes are seen too.</summary>
    static void Wobble(Transform t)
    {
        bool left = true;
        void Rock()
        {
            // The first swing goes from upright to 14 degrees, the later ones cover 28 between the
            // two sides in the same 0.6 s and so look faster.
            t.TweenLocalRotate(new Vector3(0f, 0f, left ? 14f : -14f), 0.6f).SetEase(Ease.InOutSine).OnComplete(Rock);
            left = !left;
        }
        Rock();
    }

    static void BuildFills(World world, Transform root)
    {
        var track = world.CreateImage("Progress", root, new Sprite("track", SpriteShape.Capsule, Color.FromHex(0x2B2140, 0.7f)));
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-60f, 296f), new Vector2(760f, 46f));
        var bar = world.CreateImage("Fill", track.Transform, new Sprite("bar", SpriteShape.Capsule, Color.FromHex(0x6FD36A)));
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        var timer = world.CreateImage("Timer", root, new Sprite("timer", SpriteShape.Circle, Color.FromHex(0xFFC93C)) { Glyph = "?", GlyphColor = Color.FromHex(0x3A2A1A) });
        timer.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(420f, 296f), new Vector2(96f, 96f));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        // The same low value the loop returns to, so the dial never empties, whereas the bar goes
        // back to 0.
        timer.FillAmount = 0.05f;

        bool up = true;
        void Loop()
        {
            // Both fills take 2.4 s, but only the timer's completion starts the next leg. If the
            // durations differ, the bar either waits at its end or is sent back before reaching
            // it. The flag flips after both have read it.
            bar.TweenFillAmount(up ? 1f : 0f, 2.4f).SetEase(Ease.InOutSine);
            timer.TweenFillAmount(up ? 1f : 0.05f, 2.4f).SetEase(Ease.Linear).OnComplete(Loop);
            up = !up;
        }
        Loop();
    }

    static AudioClip Tune()
    {
        float[] notes = { 261.6f, 329.6f, 392f, 523.3f, 392f, 329.6f, 293.7f, 349.2f, 440f, 587.3f, 440f, 349.2f };
        var parts = new (AudioClip, float)[notes.Length];
        // Notes start 0.3 s apart but are given 0.32 s, so each runs slightly into the next and
        // leaves no gap. The last of the twelve starts at 3.3 s.
        for (int i = 0; i < notes.Length; i++)
            parts[i] = (AudioSynth.Tone("note" + i, notes[i], 0.32f, Waveform.Sine, attack: 0.01f, release: 0.2f, volume: 0.5f), i * 0.3f);
        return AudioSynth.Sequence("demo tune", parts).AsLooping();
    }

    static void BuildButton(World world, Transform root)
    {
        var button = world.CreateButton("Button", root, new Sprite("button", SpriteShape.Capsule, Color.FromHex(0x4CC35A))
        {
            OutlineColor = Color.FromHex(0x1F5E2A),
            OutlineWidth = 6f,
        });
        button.GetRectTransform()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(560f, 150f));
        // Darker at rest, bright under the mouse, darker still while pressed.
        button.NormalColor = new Color(0.8f, 0.8f, 0.8f);
        button.HighlightedColor = new Color(1.1f, 1.1f, 1.1f);
        button.PressedColor = new Color(0.6f, 0.6f, 0.6f);
        var label = world.CreateText("Label", button.Transform, "Clicks: 0", 60f, Color.White);
        label.Bold = true;
        label.OutlineColor = Color.FromHex(0x1F5E2A);
        label.OutlineWidth = 3f;
        label.RectTransform.Stretch();
        var sound = button.GameObject.AddComponent<AudioSource>();
        // Made once here and captured by the click handler, so a click only plays it and
        // synthesizes nothing.
        var pop = AudioSynth.Sweep("pop", 520f, 880f, 0.09f, Waveform.Triangle, attack: 0.005f, release: 0.05f, volume: 0.7f);
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            // The count goes up before it is shown, so the first click reads 1 after the starting
            // 0. It lives in the handler's captured variable, and a newly built scene starts again
            // from 0.
            label.Content = "Clicks: " + ++clicks;
            sound.PlayOneShot(pop);
        });

        // A quiet looping tune, so the speakers' voices are exercised too.
        var music = root.GameObject.AddComponent<AudioSource>();
        // The tune has its own source on the canvas object, apart from the button's, so its low
        // volume and looping don't apply to the click sound.
        music.Clip = Tune();
        music.Loop = true;
        music.Volume = 0.18f;
        music.PlayOnAwake = true;
    }
}
