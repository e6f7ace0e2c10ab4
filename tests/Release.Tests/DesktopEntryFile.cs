using System.Text;

namespace BeastsAndBows.Release.Tests;

/// <summary>A desktop entry's keys, and its Exec line split as a menu splits it before starting the program.</summary>
public sealed class DesktopEntryFile
{
    readonly Dictionary<string, string> keys = new();

    public DesktopEntryFile(string text)
    {
        bool inMain = false;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith('[')) inMain = line == "[Desktop Entry]";
            else if (inMain && line.IndexOf('=') is > 0 and var eq) keys[line[..eq]] = line[(eq + 1)..];
        }
    }

    public string this[string key] => keys.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException("the entry has no " + key);

    /// <summary>
    /// The program and its arguments: first the string escapes (\\ \s \n \t \r), then the quoting
    /// (inside double quotes \" \` \$ \\ stand for themselves), then %% for a percent sign.
    /// </summary>
    public IReadOnlyList<string> ExecArguments()
    {
        string value = Unescape(this["Exec"]);
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (quoted)
            {
                if (c == '"') quoted = false;
                else if (c == '\\' && i + 1 < value.Length && "\"`$\\".Contains(value[i + 1])) current.Append(value[++i]);
                else current.Append(c);
            }
            else if (c == '"') quoted = any = true;
            else if (c == ' ')
            {
                if (any || current.Length > 0) args.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else current.Append(c);
        }
        Assert.False(quoted, "Exec has an open quote: " + value);
        if (any || current.Length > 0) args.Add(current.ToString());
        return args.Select(a => a.Replace("%%", "%")).ToList();
    }

    static string Unescape(string value)
    {
        var s = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { s.Append(value[i]); continue; }
            s.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var other => other });
        }
        return s.ToString();
    }
}
