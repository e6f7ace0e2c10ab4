using System.Collections;
using System.Numerics;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

// The main screen's popups, the add-coin offer and the new-map greeting.
public partial class UIController
{
    static readonly WaitForSecondsRealtime NewMapDelay = new(0.6f);

    /// <summary>The last map greeted by the new-map popup; absent until the first level of this profile loads.</summary>
    public int map_shown { get => Store.GetInt("map_shown", -1); set => Store.SetInt("map_shown", value); }

    public void ShowSetting() => SettingPopup?.Show(null);
    public void ShowDictionary() => DictionaryPopup?.Show(null);
    public void ShowShop() => ShopPopup?.Show(null);

    public void UpdateAddCoinText()
    {
        var lc = LevelControl.instance;
        if (!IsAlive(lc) || lc!.World != World) return;
        long p = Math.Max(lc.price_animal, lc.price_human);
        int L = level_unlock + 1;
        long v = L >= 25 ? CoinMath.FromFloat((float)p * lc.bonus_price7)
            : L >= 20 ? CoinMath.FromFloat((float)p * lc.bonus_price4)
            : p;
        // Rounded down as every reward is, so the button pays exactly what its label says.
        coin_add_video = Utils.GetNumberAround(CoinMath.Multiply(2, v));
        if (txt_add_coin != null) txt_add_coin.Content = "+" + Utils.GetNumberAroundString(coin_add_video);
    }

    public void ShowAddCoin()
    {
        // The amount on the button when it was pressed is the amount the video pays.
        long amount = coin_add_video;
        AdsAdapter.instance?.ShowRewardedVideo(() =>
        {
            // A watched video pays even if this scene was left meanwhile: the live hub takes it.
            var hub = Live(this) ?? Live(instace);
            if (hub == null) return;
            hub.long_coin = CoinMath.Add(hub.long_coin, amount);
            hub.PanelMoney?.CountCoin(hub.long_coin);
            if (hub.txt_add_coin != null) hub.PanelMoney?.Effect(WorldPointOf(hub.txt_add_coin.RectTransform));
            if (LevelControl.instance is { } lc && IsAlive(lc)) lc.UpdateButtonBuy();
        }, () => Live(instace)?.NotiPopup?.ShowNoti("Try again!", false), "bonus_new_level");
    }

    static UIController? Live(UIController? hub) => IsAlive(hub) ? hub : null;

    /// <summary>
    /// Greets a map the player has not seen: once the level has loaded, its map is compared with the last
    /// one greeted. The first level of a profile only remembers its map, so a new player (or one who
    /// played before this popup existed) is not greeted for a map already in play.
    /// </summary>
    IEnumerator IEShowNewMap()
    {
        LevelControl? lc;
        while (!IsAlive(lc = LevelControl.instance) || lc!.World != World || lc.cur_level <= 0) yield return null;
        int map = NewMapPopup.MapOfLevel(lc.cur_level);
        int shown = map_shown;
        if (shown < 0) { map_shown = map; yield break; }
        if (map <= shown) yield break;
        yield return NewMapDelay;
        map_shown = map;
        ShowWhenFree(NewMapPopup, map);
    }

    /// <summary>A world point the main camera sees at an interface element, for effects that start there.</summary>
    internal static Vector3 WorldPointOf(RectTransform rect)
    {
        var world = rect.World;
        var cam = world.MainCamera;
        if (cam == null) return Vector3.Zero;
        return cam.ScreenPointToRay(rect.GetScreenPosition(), world.Ui.ScreenSize).GetPoint(10f);
    }
}
