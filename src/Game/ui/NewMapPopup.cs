using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>Greets a new battlefield with its picture.</summary>
public class NewMapPopup : Popup
{
    public static int map_index;
    public List<GameObject> maps = new();

    /// <summary>The map a level is played on: three levels a map, the last map from level 31 on.</summary>
    public static int MapOfLevel(int cur_level) => Math.Clamp((cur_level - 1) / 3, 0, 10);

    public override void Show(object? data)
    {
        base.Show(data);
        if (data is not int index) return;
        map_index = index;
        if (map_index >= 0 && map_index < maps.Count) maps[map_index].SetActive(true);
    }
}
