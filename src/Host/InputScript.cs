using System.Globalization;
using System.Numerics;
using BeastsAndBows.Engine.Input;

namespace BeastsAndBows.Host;

public enum PointerActionKind { Press, Move, Release, Key, KeyUp }

/// <summary>
/// One replayed action before frame <see cref="Frame"/> (counted from 1): the pointer at a point in canvas
/// units, or a key going down or up.
/// </summary>
public readonly record struct PointerAction(int Frame, PointerActionKind Kind, Vector2 CanvasPoint, Key Key = default);

/// <summary>
/// Pointer and key actions read from a text file, one a line: "FRAME press|move|release X Y" or
/// "FRAME key|keyup NAME" (NAME as xdotool writes it: a letter, a digit, Return, space, Escape, Tab,
/// BackSpace, Left, Right, Up, Down, F11, Shift_L; any case). Actions that share a frame are played on
/// consecutive frames, since the engine sees one pointer reading per frame.
/// </summary>
public sealed class InputScript
{
    readonly List<PointerAction> actions;
    int next;
    int carried;
    bool held;
    Vector2 canvasPoint;

    InputScript(List<PointerAction> actions) => this.actions = actions;

    public IReadOnlyList<PointerAction> Actions => actions;
    public bool Held => held;
    public Vector2 CanvasPoint => canvasPoint;

    public static InputScript Empty() => new(new List<PointerAction>());

    /// <summary>Text of the file as an error may show it: control characters as \uXXXX, so a bad file cannot drive the terminal.</summary>
    static string Shown(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text) b.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString());
        return b.ToString();
    }

    /// <summary>Parses a script; an error names the source and the line.</summary>
    public static (InputScript? Script, string? Error) Parse(string text, string sourceName)
    {
        var list = new List<PointerAction>();
        var lines = text.Split('\n');
        int lastFrame = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            string where = sourceName + " line " + (n + 1) + ": ";

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            bool keyLine = parts.Length == 3 && parts[1].ToLowerInvariant() is "key" or "keyup";
            if (parts.Length != 4 && !keyLine) return (null, where + "expected 'FRAME press|move|release X Y' or 'FRAME key|keyup NAME', got '" + Shown(line) + "'");
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                return (null, where + "the frame must be a whole number of at least 1, not '" + Shown(parts[0]) + "'");
            if (frame < lastFrame) return (null, where + "frame " + frame + " comes after frame " + lastFrame);
            if (keyLine)
            {
                if (!KeyNames.TryParse(parts[2], out var key)) return (null, where + "unknown key '" + Shown(parts[2]) + "'");
                lastFrame = frame;
                var keyKind = parts[1].ToLowerInvariant() == "key" ? PointerActionKind.Key : PointerActionKind.KeyUp;
                list.Add(new PointerAction(frame, keyKind, default, key));
                continue;
            }
            PointerActionKind kind;
            switch (parts[1].ToLowerInvariant())
            {
                case "press": kind = PointerActionKind.Press; break;
                case "move": kind = PointerActionKind.Move; break;
                case "release": kind = PointerActionKind.Release; break;
                default: return (null, where + "unknown action '" + Shown(parts[1]) + "' (press, move or release)");
            }
            if (!TryCoordinate(parts[2], out float x)) return (null, where + "bad X '" + Shown(parts[2]) + "'");
            if (!TryCoordinate(parts[3], out float y)) return (null, where + "bad Y '" + Shown(parts[3]) + "'");
            lastFrame = frame;
            list.Add(new PointerAction(frame, kind, new Vector2(x, y)));
        }
        return (new InputScript(list), null);
    }

    static bool TryCoordinate(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Applies the action due at this frame, if any; at most one per frame. Keys go into <paramref name="keys"/>.</summary>
    public void Advance(int frame, InputQueue? keys = null)
    {
        if (next >= actions.Count) return;
        var action = actions[next];
        if (action.Frame > frame) return;
        next++;
        if (action.Frame < frame) carried++;
        if (action.Kind is PointerActionKind.Key or PointerActionKind.KeyUp)
        {
            keys?.Enqueue(action.Kind == PointerActionKind.Key ? InputEvent.KeyDown(action.Key) : InputEvent.KeyUp(action.Key));
            return;
        }
        canvasPoint = action.CanvasPoint;
        held = action.Kind switch
        {
            PointerActionKind.Press => true,
            PointerActionKind.Release => false,
            _ => held,
        };
    }

    /// <summary>Actions that had to wait for a later frame because another one shared their frame.</summary>
    public int CarriedOver => carried;
    public bool Finished => next >= actions.Count;

    /// <summary>Canvas units (1080×1920, origin top left) to the game's screen pixels.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, int screenWidth, int screenHeight) =>
        new(canvas.X * screenWidth / CanvasSize.Width, canvas.Y * screenHeight / CanvasSize.Height);
}

/// <summary>The reference size of the interface canvas.</summary>
public static class CanvasSize
{
    public const float Width = 1080f;
    public const float Height = 1920f;
}
