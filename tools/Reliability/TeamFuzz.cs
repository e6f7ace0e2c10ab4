/*
 * Builds saved-team texts from a seed and judges what SavedTeam.Read makes of them. Next picks a
 * kind of damage and hands it to one builder, which returns a TeamCase; Check reads that case's
 * text and returns null, or a description of the first rule broken. The two halves meet in Kept: a
 * list, even an empty one, is the exact answer demanded, while null means only the general rules
 * apply. The builders share one Random, so a seed repeats its cases only while the order of calls
 * and draws stays the same.
 */
using System.Globalization;
using System.Text;
using BeastsAndBows.Game;

namespace BeastsAndBows.Reliability;

/// <summary>One fuzzed saved team: the text, and the cells of the entries a reader must keep when they are known.</summary>
public sealed record TeamCase(string Kind, string Text, IReadOnlyList<(int type, int evo, int cell)>? Kept);

/// <summary>
/// Saved team texts a damaged or edited profile could hold: random, truncated, wrong types, huge
/// numbers, duplicate cells, deep nesting and very long strings. Built entry by entry where it can be,
/// so what the reader must keep is known exactly.
/// </summary>
public sealed class TeamFuzz
{
    /// <summary>
    /// Every draw advances this one generator, so adding, removing or reordering a draw changes the
    /// later cases a seed gives.
    /// </summary>
    readonly Random random;

    public TeamFuzz(int seed) => random = new Random(seed);

    /// <summary>
    /// A name without its own arm in Next falls through to Random(), whose cases carry the kind
    /// "random".
    /// </summary>
    static readonly string[] Kinds = { "entries", "truncated", "mutated", "random", "wrong types", "huge numbers", "duplicate cells", "deep nesting", "long strings" };

    /// <summary>
    /// The duplicate-cells arm squeezes its entries onto one to three cells, so collisions are
    /// frequent even in a short team.
    /// </summary>
    public TeamCase Next()
    {
        string kind = Kinds[random.Next(Kinds.Length)];
        return kind switch
        {
            "entries" => Entries(kind, junkShare: 0.3),
            "duplicate cells" => Entries(kind, junkShare: 0.1, cells: random.Next(1, 4)),
            "huge numbers" => Entries(kind, junkShare: 0.0, huge: true),
            "wrong types" => Entries(kind, junkShare: 0.0, wrongTypes: true),
            "truncated" => Truncated(),
            "mutated" => Mutated(),
            "deep nesting" => Deep(),
            "long strings" => Long(),
            _ => Random(),
        };
    }

    /// <summary>A team of valid and invalid entries in random order, with the valid ones that must survive.</summary>
    TeamCase Entries(string kind, double junkShare, int cells = SavedTeam.CellCount, bool huge = false, bool wrongTypes = false)
    {
        // Zero to 21 entries. With zero the array is empty and so is Kept, which still obliges the
        // reader to keep nothing.
        int n = random.Next(0, 22);
        var parts = new List<string>();
        var kept = new List<(int, int, int)>();
        var taken = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            // Never an object here: a random one could happen to be a valid entry.
            if (random.NextDouble() < junkShare) { parts.Add(random.Next(2) == 0 ? JunkValue(0) : "[" + JunkValue(1) + "]"); continue; }
            int type = random.Next(2), evo = random.Next(15), cell = random.Next(cells);
            string t = Num(type), e = Num(evo), c = Num(cell);
            // Damage below only ever turns this false, so several kinds can hit one entry without
            // making it count as valid again.
            bool valid = true;
            if (huge && random.Next(3) == 0)
            {
                valid = false;
                string h = HugeNumber();
                switch (random.Next(3)) { case 0: t = h; break; case 1: e = h; break; default: c = h; break; }
            }
            if (wrongTypes && random.Next(3) == 0)
            {
                valid = false;
                string w = WrongType();
                switch (random.Next(3)) { case 0: t = w; break; case 1: e = w; break; default: c = w; break; }
            }
            // Valid evolutions run from 0 to 14, so this gives -5 to -1 or 15 to 19. It may
            // overwrite a huge or wrong-typed value, and the entry stays invalid.
            if (random.Next(10) == 0) { valid = false; e = Num(random.Next(2) == 0 ? -1 - random.Next(5) : 15 + random.Next(5)); }
            var fields = new List<string> { $"\"type\":{t}", $"\"evolution\":{e}", $"\"index_pos\":{c}" };
            // Removing before the extra field is added makes sure that one of the three required
            // fields is lost.
            if (random.Next(8) == 0) { valid = false; fields.RemoveAt(random.Next(fields.Count)); }
            // An unknown field leaves the entry valid: the reader must pass over it and keep the
            // rest.
            if (random.Next(6) == 0) fields.Add($"\"extra{random.Next(9)}\":{JunkValue(1)}");
            Shuffle(fields);
            parts.Add("{" + W() + string.Join(W() + "," + W(), fields) + W() + "}");
            // The first valid entry on a cell wins, and an invalid one claims nothing. With an
            // invalid entry on cell 2 and then two valid ones there, the first valid one is kept.
            // Testing valid first matters, because taken.Add for the invalid entry would shut out
            // the valid one.
            if (valid && taken.Add(cell)) kept.Add((type, evo, cell));
        }
        string text = "{" + W() + "\"positions\"" + W() + ":" + W() + "[" + string.Join("," + W(), parts) + "]" + (random.Next(5) == 0 ? ",\"other\":" + JunkValue(2) : "") + W() + "}";
        return new TeamCase(kind, text, kept);
    }

    /// <summary>Whitespace a hand-edited file might have, mostly none.</summary>
    string W() => random.Next(6) switch { 0 => " ", 1 => "\n  ", _ => "" };

    TeamCase Truncated()
    {
        var full = Entries("truncated", 0.0);
        // The cut is always below the full length, so at least the closing brace is lost.
        int cut = random.Next(0, full.Text.Length);
        return new TeamCase("truncated", full.Text[..cut], null);
    }

    /// <summary>
    /// One to five edits can land inside a number and leave a valid entry with another value, so
    /// the list from Entries no longer holds and Kept is null.
    /// </summary>
    TeamCase Mutated()
    {
        var sb = new StringBuilder(Entries("mutated", 0.1).Text);
        int edits = random.Next(1, 6);
        for (int i = 0; i < edits && sb.Length > 0; i++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(4))
            {
                case 0: sb[at] = (char)random.Next(32, 127); break;
                case 1: sb.Remove(at, 1); break;
                case 2: sb.Insert(at, "{}[],:\"-0e9"[random.Next(11)]); break;
                default: sb[at] = (char)random.Next(0, 0x3000); break;
            }
        }
        return new TeamCase("mutated", sb.ToString(), null);
    }

    /// <summary>
    /// Openers and closers match, so the nest is well-formed at any depth: depth 2 with the object
    /// opener gives {"a":{"a":1}}. Kept is null, so Check accepts both keeping and losing the valid
    /// entry beside or around the nest.
    /// </summary>
    TeamCase Deep()
    {
        int depth = random.Next(2) == 0 ? random.Next(50, 70) : random.Next(100, 5000);
        string open = random.Next(2) == 0 ? "[" : "{\"a\":";
        string close = open == "[" ? "]" : "}";
        string inner = Repeat(open, depth) + "1" + Repeat(close, depth);
        string text = random.Next(3) switch
        {
            0 => inner,
            1 => "{\"positions\":[" + inner + ",{\"type\":0,\"evolution\":0,\"index_pos\":1}]}",
            _ => "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":1,\"x\":" + inner + "}]}",
        };
        return new TeamCase("deep nesting", text, null);
    }

    TeamCase Long()
    {
        string big = new string((char)random.Next('a', 'z' + 1), random.Next(10_000, 2_000_000));
        string text = random.Next(3) switch
        {
            0 => "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":4,\"name\":\"" + big + "\"}]}",
            1 => "{\"" + big + "\":1,\"positions\":[]}",
            _ => big,
        };
        // The prefix tells which form was built; only the first form has it, with its one valid
        // entry (0, 0, 4).
        var kept = text.StartsWith("{\"positions\":[{", StringComparison.Ordinal) ? new List<(int, int, int)> { (0, 0, 4) } : null;
        // The second form is an object with no entries, so it gets an empty list. The bare run of
        // letters is not JSON and keeps null.
        return new TeamCase("long strings", text, text.StartsWith("{\"", StringComparison.Ordinal) && kept == null ? new List<(int, int, int)>() : kept);
    }

    TeamCase Random()
    {
        string text = random.Next(4) switch
        {
            0 => JunkValue(4),
            1 => RandomChars(random.Next(0, 400)),
            2 => "{\"positions\":" + JunkValue(3) + "}",
            _ => "{\"positions\":[" + string.Join(",", Enumerable.Range(0, random.Next(1, 8)).Select(_ => JunkValue(2))) + "]}",
        };
        return new TeamCase("random", text, null);
    }

    /// <summary>
    /// The depth is the nesting still allowed. At 0 only the six scalar rolls are possible, which
    /// ends the recursion; depth 1 can give [null,7] but nothing deeper. Names are drawn afresh for
    /// each field, so an object may repeat one.
    /// </summary>
    string JunkValue(int depth)
    {
        int roll = random.Next(depth <= 0 ? 6 : 8);
        return roll switch
        {
            0 => "null",
            1 => random.Next(2) == 0 ? "true" : "false",
            2 => HugeNumber(),
            3 => Num(random.Next(-20, 40)),
            4 => "\"" + PlainChars(random.Next(0, 20)) + "\"",
            5 => "1.5e3",
            6 => "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => JunkValue(depth - 1))) + "]",
            _ => "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(i => $"\"{Pick("type", "evolution", "index_pos", "positions", "k" + i)}\":{JunkValue(depth - 1)}")) + "}",
        };
    }

    /// <summary>
    /// Each is well-formed JSON but not a plain whole number. Even 1.0 counts as wrong, so the
    /// reader must drop an entry that holds it.
    /// </summary>
    string WrongType() => random.Next(7) switch
    {
        0 => "\"1\"",
        1 => "null",
        2 => "true",
        3 => "[1]",
        4 => "{\"v\":1}",
        5 => "1.0",
        _ => "0.5",
    };

    /// <summary>
    /// Some sit one step outside a type's range, such as 2147483648, which is int.MaxValue + 1;
    /// others are far outside, and 1e400 is too big even for a double.
    /// </summary>
    string HugeNumber() => random.Next(6) switch
    {
        0 => "99999999999999999999999999",
        1 => "-99999999999999999999",
        2 => "1e400",
        3 => "2147483648",
        4 => "-2147483649",
        _ => "9223372036854775808",
    };

    /// <summary>
    /// Unlike PlainChars, this can give quotes, control characters and unpaired surrogates.
    /// </summary>
    string RandomChars(int n)
    {
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++)
            sb.Append(random.Next(5) == 0 ? (char)random.Next(0, 0xFFFF) : (char)random.Next(32, 127));
        return sb.ToString();
    }

    /// <summary>Characters a JSON string holds as they are, so the text stays readable.</summary>
    string PlainChars(int n)
    {
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++)
        {
            // The ranges avoid control characters and end before the surrogates at 0xD800, so once
            // quotes and backslashes become q nothing needs escaping.
            char ch = random.Next(4) == 0 ? (char)random.Next(0xA0, 0xD7FF) : (char)random.Next(32, 127);
            sb.Append(ch is '"' or '\\' ? 'q' : ch);
        }
        return sb.ToString();
    }

    string Pick(params string[] options) => options[random.Next(options.Length)];

    /// <summary>
    /// The invariant culture keeps the minus sign the one JSON expects, whatever the machine's
    /// settings.
    /// </summary>
    static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    void Shuffle<T>(List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            // Here j may equal i, so an item can stay where it is; leaving that out would make
            // some orders impossible.
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>What must hold of the reader's answer: no exception, only valid entries on distinct cells, the known ones kept in order.</summary>
    public static string? Check(TeamCase c)
    {
        current_team? team;
        string? fault;
        try { team = SavedTeam.Read(c.Text, out fault); }
        catch (Exception e) { return $"{c.Kind}: the reader threw {e.GetType().Name}: {e.Message}"; }
        if (team == null)
        {
            // Reading nothing is a fair answer unless the case promised entries, so a null or
            // empty Kept passes.
            if (c.Kept is { Count: > 0 }) return $"{c.Kind}: nothing read, {c.Kept.Count} valid entries lost";
            return null;
        }
        var seen = new HashSet<int>();
        foreach (var p in team.positions)
        {
            // The limits mirror the ranges Entries draws from, so a change to one must be made in
            // the other.
            if ((int)p.type is < 0 or > 1 || (int)p.evolution is < 0 or > 14 || p.index_pos is < 0 or >= SavedTeam.CellCount)
                return $"{c.Kind}: an invalid entry was kept ({(int)p.type},{(int)p.evolution},{p.index_pos})";
            if (!seen.Add(p.index_pos)) return $"{c.Kind}: two entries kept on cell {p.index_pos}";
        }
        if (c.Kept != null)
        {
            // Order counts as well as content: Kept follows the order of the text, so the right
            // entries in another order still fail.
            var got = team.positions.Select(p => ((int)p.type, (int)p.evolution, p.index_pos)).ToList();
            if (!got.SequenceEqual(c.Kept))
                return $"{c.Kind}: kept [{string.Join(" ", got)}], expected [{string.Join(" ", c.Kept)}]";
        }
        // A clean read must write back exactly what it read.
        if (fault == null && SavedTeam.Read(team.ToJson(), out var again) is { } back && (again != null || back.ToJson() != team.ToJson()))
            return $"{c.Kind}: the cleaned team does not read back the same";
        return null;
    }
}
