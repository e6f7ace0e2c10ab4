/*
 * Creates the game's popups under the canvas and hands each to the UIController. Build calls one
 * builder per popup and keeps the results in the hub's fields. Make lays out the common frame
 * (backdrop, panel, title ribbon and close button) and returns the popup hidden, and callers then
 * add their own content under `popup.main`. BuildDelete here and the retry popup in
 * ResultPopupBuilder both start from it.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The popups: each a dimming backdrop that blocks the board, a panel (`main`) with a title and a close button.</summary>
public static class PopupBuilder
{
    /// <summary>
    /// Run it after the board's LevelControl exists. Otherwise `stats` falls back to a new object
    /// that the board does not hold, and the popups given it would not see the board's data.
    /// </summary>
    public static void Build(World world, Transform canvas, UIController hub)
    {
        hub.WinPopup = ResultPopupBuilder.Build(world, canvas);
        hub.DailyRewardPopup = DailyRewardBuilder.Build(world, canvas);
        // The statistics asset is the board controller's, built before the interface.
        var stats = world.FindFirst<LevelControl>()?.animal_level_data ?? new AnimalLevelData();
        hub.GiftPopup = RewardPopupsBuilder.BuildGift(world, canvas);
        // Gets the same statistics object as the dictionary popup below, so both read one set of
        // data.
        hub.NewLevelPopup = RewardPopupsBuilder.BuildNewLevel(world, canvas, stats);
        hub.NewMapPopup = RewardPopupsBuilder.BuildNewMap(world, canvas);
        hub.DictionaryPopup = BookBuilder.Build(world, canvas, stats);
        hub.ShopPopup = SettingsBuilder.BuildShop(world, canvas);
        hub.SettingPopup = SettingsBuilder.BuildSetting(world, canvas);
        hub.RatingPopup = SettingsBuilder.BuildRating(world, canvas);
        hub.DeletePopup = BuildDelete(world, canvas);
    }

    /// <summary>
    /// Fills the popup's picture and name lists for both families, then lays out the icon, the
    /// texts and the confirm button.
    /// </summary>
    static DeletePopup BuildDelete(World world, Transform canvas)
    {
        var popup = Make<DeletePopup>(world, canvas, "DeletePopup", "REMOVE ALLY?", new Vector2(820, 820));
        // Position e in each list belongs to evolution e, so the pictures and names must keep the
        // same length and order. Names runs over the same 15; change both counts together.
        for (int e = 0; e < 15; e++)
        {
            popup.animals = popup.animals.Append(Palette.UnitPortrait(animal_type.animal, e)).ToArray();
            popup.humans = popup.humans.Append(Palette.UnitPortrait(animal_type.human, e)).ToArray();
        }
        popup.names_animal = Names(animal_type.animal);
        popup.names_human = Names(animal_type.human);
        // Reads the first picture, so the loop above must have run.
        popup.img_icon = Icon(world, "img_icon", popup.main, new Vector2(0, 130), 300, popup.animals[0]);
        popup.txt_name = Label(world, "txt_name", popup.main, Center, new Vector2(0, -50), new Vector2(740, 80), "", 54, Palette.TextDark, outline: false);
        Label(world, "txt_note", popup.main, Center, new Vector2(0, -130), new Vector2(700, 70), "It leaves the board for good.", 40, Palette.TextDark, outline: false);
        var confirm = Button(world, "btn_confirm", popup.main, Bottom, new Vector2(0, 120), new Vector2(420, 140), Palette.Rounded("button_red", Palette.Red, Engine.Rendering.Color.FromHex(0x8E1F16)), popup.Confirm);
        Label(world, "label", confirm.Transform, Center, Vector2.Zero, new Vector2(400, 130), "REMOVE", 64, Palette.TextLight);
        return popup;
    }

    /// <summary>"Dire Wolf  E5": what each evolution is called, with its number.</summary>
    static string[] Names(animal_type family) =>
        Enumerable.Range(0, 15).Select(e => UnitTemplates.Describe(family, (evolution)e) + "  E" + (e + 1)).ToArray();

    /// <summary>
    /// `size` is the panel's; the ribbon takes 0.8 of its width and the title 0.78, so a panel 820
    /// wide gets a ribbon of 656.
    /// </summary>
    public static T Make<T>(World world, Transform canvas, string name, string title, Vector2 size) where T : Popup, new()
    {
        var root = Fill(world, name, canvas);
        var backdrop = root.AddComponent<Image>();
        backdrop.Sprite = Palette.Backdrop;
        var main = Panel(world, "main", root.Transform, Center, new Vector2(0, 60), size, Palette.PanelSprite);
        var ribbon = Panel(world, "title_ribbon", main.Transform, Top, new Vector2(0, -10), new Vector2(size.X * 0.8f, 130), Palette.OrangeButton);
        // Lets presses pass through the ribbon, which is only decoration.
        ribbon.RaycastTarget = false;
        ShadedLabel(world, "txt_title", ribbon.Transform, Center, Vector2.Zero, new Vector2(size.X * 0.78f, 120), title, 64, Palette.TextLight);
        // The component must exist before the close button is made, because the button is bound to
        // this instance's Hide.
        var popup = root.AddComponent<T>();
        popup.main = main.Transform;
        Button(world, "btn_close", main.Transform, TopRight, new Vector2(-20, -20), new Vector2(110, 110), Palette.Close, popup.Hide);
        // Hidden until something shows it; callers can go on adding children to the inactive root.
        root.SetActive(false);
        return popup;
    }
}
