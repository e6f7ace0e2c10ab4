using System.Numerics;
using Raylib_cs;

namespace BeastsAndBows.Bench;

/// <summary>
/// The peer the battle frame is held against: what a plain Raylib program draws for a scene of the same
/// size and part count, with nothing of the game's renderer. Flat-coloured cubes in clumps of the battle's
/// units on a ground plane, seen from above as the board camera sees it, and labels over them in Raylib's
/// own font; a window opened as the game's (same flags, no cap, no vsync), every frame timed from start
/// to start: <c>bench --naive-peer FILE FRAMES WIDTH HEIGHT PARTS LABELS</c>.
/// </summary>
static class NaivePeer
{
    public const string Flag = "--naive-peer";

    public static int Run(string[] args)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (args.Length != 6) { Console.Error.WriteLine("usage: bench --naive-peer FILE FRAMES WIDTH HEIGHT PARTS LABELS"); return 2; }
        int frames = int.Parse(args[1], inv), width = int.Parse(args[2], inv), height = int.Parse(args[3], inv);
        int parts = int.Parse(args[4], inv), labels = int.Parse(args[5], inv);
        // Units of about 64 parts each, in two armies facing each other across the field.
        int units = Math.Max(1, parts / 64);
        var random = new Random(1);
        var cubes = new (Vector3 At, Vector3 Size, Color Colour)[parts];
        var centres = new Vector3[units];
        for (int u = 0; u < units; u++)
        {
            bool enemy = u % 2 == 1;
            int row = u / 2 % 5, column = u / 10;
            centres[u] = new Vector3(-4.5f + row * 2.25f, 0f, (enemy ? 4f : -4f) + (enemy ? 1 : -1) * column * 2f);
        }
        for (int i = 0; i < parts; i++)
        {
            var c = centres[i % units];
            var at = c + new Vector3((float)random.NextDouble() - 0.5f, 0.2f + (float)random.NextDouble() * 1.4f, (float)random.NextDouble() - 0.5f);
            float s = 0.12f + (float)random.NextDouble() * 0.3f;
            cubes[i] = (at, new Vector3(s, s, s), new Color(random.Next(60, 250), random.Next(60, 250), random.Next(60, 250), 255));
        }
        var camera = new Camera3D(new Vector3(0f, 14f, -17f), new Vector3(0f, 0f, 1.5f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        return EmptyWindow.Timed(args[0], frames, width, height, capped: false, () =>
        {
            Raylib.ClearBackground(new Color(143, 208, 245, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawPlane(new Vector3(0f, 0f, 0f), new Vector2(30f, 40f), new Color(120, 190, 90, 255));
            foreach (var (at, size, colour) in cubes) Raylib.DrawCubeV(at, size, colour);
            Raylib.EndMode3D();
            for (int l = 0; l < labels; l++)
            {
                var over = Raylib.GetWorldToScreen(centres[l % units] + new Vector3(0f, 2f, 0f), camera);
                Raylib.DrawText("-" + (100 + l * 7), (int)over.X - 12, (int)over.Y - (l / units) * 14, 14, Color.White);
            }
        });
    }
}
