using System.Text.Json;

namespace BeastsAndBows.Game;

/// <summary>
/// Reads the saved team text. The board only ever writes valid text, but a damaged or edited profile
/// must not cost the player a valid ally, so a bad entry is dropped and every good one kept, in order.
/// </summary>
public static class SavedTeam
{
    public const int CellCount = 15;

    /// <summary>The team of the text; null when no team was ever saved or nothing of the text can be read.</summary>
    /// <param name="fault">What was wrong, when anything was; the caller writes the cleaned team back.</param>
    public static current_team? Read(string? text, out string? fault)
    {
        fault = null;
        if (string.IsNullOrEmpty(text)) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 }); }
        // Text that is not valid UTF-16 (a lone surrogate) cannot be JSON either.
        catch (Exception e) when (e is JsonException or ArgumentException) { fault = "the saved team is not readable"; return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("positions", out var positions)
                || positions.ValueKind != JsonValueKind.Array)
            {
                fault = "the saved team has no list of positions";
                return null;
            }
            var team = new current_team(new List<team_position>());
            var taken = new bool[CellCount];
            int dropped = 0;
            foreach (var entry in positions.EnumerateArray())
            {
                if (TryEntry(entry, out var pos) && !taken[pos.index_pos])
                {
                    taken[pos.index_pos] = true;
                    team.positions.Add(pos);
                }
                else dropped++;
            }
            if (dropped > 0) fault = $"dropped {dropped} invalid saved team entr{(dropped == 1 ? "y" : "ies")}, kept {team.positions.Count}";
            return team;
        }
    }

    static bool TryEntry(JsonElement e, out team_position pos)
    {
        pos = null!;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!Int(e, "type", out int type) || !EvolutionRange.IsValidFamily(type)) return false;
        if (!Int(e, "evolution", out int evo) || !EvolutionRange.IsValid(evo)) return false;
        if (!Int(e, "index_pos", out int cell) || cell < 0 || cell >= CellCount) return false;
        pos = new team_position((animal_type)type, (evolution)evo, cell);
        return true;
    }

    static bool Int(JsonElement e, string key, out int value)
    {
        value = 0;
        return e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }
}
