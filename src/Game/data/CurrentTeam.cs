using System.Text.Json.Serialization;
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Game;

/// <summary>One ally of the saved team.</summary>
[Serializable]
public sealed class team_position
{
    public animal_type type;
    public evolution evolution;
    public int index_pos;

    public team_position() { }
    public team_position(animal_type type, evolution evolution, int index_pos)
    {
        this.type = type;
        this.evolution = evolution;
        this.index_pos = index_pos;
    }
}

/// <summary>The saved team, in the order the allies were placed.</summary>
[Serializable]
public sealed class current_team
{
    public List<team_position> positions;

    [JsonConstructor]
    public current_team(List<team_position> positions) => this.positions = positions;

    /// <summary>The saved text: no whitespace, keys in field order, enumerations as numbers.</summary>
    public string ToJson() => JsonText.Serialize(this);
}
