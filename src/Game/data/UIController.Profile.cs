using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Game;

/// <summary>
/// The player profile: one property per stored key, read from and written to the store every time,
/// so there is never a copy that could go stale.
/// </summary>
public partial class UIController
{
    KeyValueStore Store => World.Store ?? throw new InvalidOperationException("the game needs a profile store");

    public long long_coin
    {
        // Read and written every hit of a battle: as a number, without making its text each time.
        get
        {
            if (Store.TryGetNumberText("long_coin", out long value)) return value < 0 ? 0 : value;
            // A balance kept as an integer (an edited or older profile) is still the player's balance.
            if (Store.GetString("long_coin", "").Length == 0) return Math.Max(0, Store.GetLong("long_coin", 0));
            return 0;
        }
        set => Store.SetNumberText("long_coin", value);
    }

    // Values the game itself never writes (an edited or damaged profile) are read as the nearest it
    // could have written, so a level or an evolution out of range never reaches prices, payments or the board.
    const int FirstEvolution = 1, LastEvolution = 15;

    public int level_unlock
    {
        // Below zero reads as zero, so a win goes on from the first level; a level past the last is played
        // as the last by the board, and the next win stores the last one.
        get => Math.Max(0, Store.GetInt("level_unlock", 0));
        set
        {
            LogAFAndFB("user_level", "level", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Store.SetInt("level_unlock", value);
        }
    }

    public int animal_level { get => Math.Clamp(Store.GetInt("animal_level", 1), FirstEvolution, LastEvolution); set => Store.SetInt("animal_level", value); }
    public int human_level { get => Math.Clamp(Store.GetInt("human_level", 1), FirstEvolution, LastEvolution); set => Store.SetInt("human_level", value); }
    public int animal_spawn_count { get => Math.Max(0, Store.GetInt("animal_spawn_count", 0)); set => Store.SetInt("animal_spawn_count", value); }
    public int human_spawn_count { get => Math.Max(0, Store.GetInt("human_spawn_count", 0)); set => Store.SetInt("human_spawn_count", value); }
    public string current_team { get => Store.GetString("current_team", ""); set => Store.SetString("current_team", value); }
    public int sound { get => Store.GetInt("sound", 1); set => Store.SetInt("sound", value); }
    public int music { get => Store.GetInt("music", 1); set => Store.SetInt("music", value); }
    /// <summary>The vibration switch has no key and reads off.</summary>
    public int vibrate => 0;
    public bool rate_use { get => Store.GetInt("rate_use", 0) != 0; set => Store.SetInt("rate_use", value ? 1 : 0); }
    public int open_game_count { get => Store.GetInt("first_open", 0); set => Store.SetInt("first_open", value); }
    public int login_day { get => Store.GetInt("login_day", -1); set => Store.SetInt("login_day", value); }
    public int day_count_from_install { get => Store.GetInt("day_count_from_install", -1); set => Store.SetInt("day_count_from_install", value); }
    public int day_claimed { get => Store.GetInt("day_claimed", -1); set => Store.SetInt("day_claimed", value); }

    /// <summary>Counts a login day and opens the daily reward when one is due.</summary>
    void CheckLoginDay(DateTime now)
    {
        int d = now.Day;
        bool sameDay = false;
        if (d == login_day)
        {
            if (day_claimed >= day_count_from_install) return;
            sameDay = true;
        }
        login_day = d;
        if (!sameDay) day_count_from_install = day_count_from_install + 1;
        if (day_count_from_install <= 0) return;
        ShowWhenFree(DailyRewardPopup, day_count_from_install);
    }
}
