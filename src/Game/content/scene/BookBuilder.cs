/*
 * Builds the collection popup as a tree of interface objects and hands the parts that change later
 * to the DictionaryPopup it returns. Build lays two ally pages and an enemy page in the same
 * place, leaves the animal page showing, then adds a tab for each. The row loops run over
 * evolutions from 0 and append to the popup's lists, so a list index is the evolution number and
 * the lists of one page stay parallel. Lock makes the covers on both kinds of page. Later children
 * are drawn over earlier ones, so the order of calls matters.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The collection book: tabs for animals, humans and enemies, and a page of fifteen rows per family.</summary>
public static class BookBuilder
{
    /// <summary>
    /// Evolutions run 0 to 14 in code and E1 to E15 on screen. Fifteen rows of 80 take 1200 of the
    /// page's height of 1360, and the rest holds the headings and margins, so more or taller rows
    /// need a taller page.
    /// </summary>
    const int Rows = 15;
    const float RowHeight = 80f;
    static readonly Vector2 PageSize = new(940, 1360);
    static readonly Sprite Page = Palette.Rounded("book_page", Color.FromHex(0xFFF8E8), Palette.Brown, 36f);
    static readonly Sprite RowEven = Palette.Rounded("book_row_even", Color.FromHex(0xFFE9BF), Color.FromHex(0xE0C08A), 20f);
    static readonly Sprite RowOdd = Palette.Rounded("book_row_odd", Color.FromHex(0xFFF1D4), Color.FromHex(0xE0C08A), 20f);
    static readonly Sprite Cover = Palette.Rounded("tab_cover", Color.FromHex(0x000000, 0.45f), Color.FromHex(0x000000, 0f), 30f);
    static readonly Sprite LockCover = Palette.Rounded("lock_cover", Color.FromHex(0x5A4632), Color.FromHex(0x3B2A1A), 20f);
    // Multiplies a unit's picture down to a shape in the dark.
    static readonly Color Silhouette = new(0.1f, 0.07f, 0.06f, 0.92f);
    static readonly Sprite LockedFrame = new("locked_frame", SpriteShape.Circle, Color.FromHex(0xB49C7C)) { OutlineColor = Color.FromHex(0x3B2A1A), OutlineWidth = 5f };
    static readonly Sprite EnemyTab = Palette.Rounded("tab_enemy", Color.FromHex(0xE5493A), Color.FromHex(0x8E1F16), 30f);

    public static DictionaryPopup Build(World world, Transform canvas, AnimalLevelData stats)
    {
        // Short enough, and set a little low, that its title ribbon stays below the coin counter
        // drawn over it; still tall enough for the pages.
        var popup = PopupBuilder.Make<DictionaryPopup>(world, canvas, "DictionaryPopup", "COLLECTION", new Vector2(1000, 1580));
        popup.AnimalLevelData = stats;
        var main = popup.main;
        main.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -15);

        // The page builders fill the popup's own lists in place, so those lists must exist as soon
        // as the popup is made.
        popup.animal = BuildPage(world, main, "animal", animal_type.animal, popup.animal_hps, popup.animal_damages, popup.animal_locks);
        popup.human = BuildPage(world, main, "human", animal_type.human, popup.human_hps, popup.human_damages, popup.human_locks);
        popup.human.SetActive(false);
        popup.enemy = BuildEnemyPage(world, main, popup);
        popup.enemy.SetActive(false);

        // Measured from the middle of main, the pages' top edge is at -90 + 680 = 590 and the tabs
        // span 565 to 675. They overlap, so the tabs are made after the pages to be drawn over
        // that edge. At 310 apart and 290 wide, they leave gaps of 20.
        popup.img_active_animal = Tab(world, main, "tab_animal", new Vector2(-310, 620), Palette.OrangeButton, Palette.UnitPortrait(animal_type.animal, 0), "ANIMALS", popup.ShowAnimal);
        popup.img_active_human = Tab(world, main, "tab_human", new Vector2(0, 620), Palette.BlueButton, Palette.UnitPortrait(animal_type.human, 0), "HUMANS", popup.ShowHuman);
        popup.img_active_enemy = Tab(world, main, "tab_enemy", new Vector2(310, 620), EnemyTab, Palette.UnitBadge(animal_type.human, 0, enemy: true), "ENEMIES", popup.ShowEnemy);
        // The book opens on the animals.
        popup.img_active_animal.SetActive(false);
        // Despite their names, the img_active fields hold the dark covers: off for the chosen tab,
        // on for the others. The enemy tab's cover simply stays on as built.
        popup.img_active_human.SetActive(true);
        return popup;
    }

    /// <summary>A tab button; the returned cover dims it while another tab is chosen.</summary>
    static GameObject Tab(World world, Transform main, string name, Vector2 at, Sprite sprite, Sprite icon, string caption, Action onClick)
    {
        var tab = Button(world, name, main, Center, at, new Vector2(290, 110), sprite, onClick);
        Icon(world, "icon", tab.Transform, new Vector2(-95, 0), 70, icon);
        Label(world, "label", tab.Transform, Center, new Vector2(35, 0), new Vector2(200, 90), caption, 40, Palette.TextLight);
        var cover = Panel(world, "cover", tab.Transform, Center, Vector2.Zero, new Vector2(290, 110), Cover);
        // The cover lies over the whole button, so it must let presses through or a dimmed tab
        // could not be chosen.
        cover.RaycastTarget = false;
        return cover.GameObject;
    }

    /// <summary>The enemies met on the campaign: fifteen rows, the animal kind of each evolution on the left, the human on the right.</summary>
    static GameObject BuildEnemyPage(World world, Transform main, DictionaryPopup popup)
    {
        var page = Panel(world, "enemy", main, Center, new Vector2(0, -90), PageSize, Page);
        var t = page.Transform;
        Label(world, "head_animals", t, Top, new Vector2(-225, -45), new Vector2(420, 60), "WILD BEASTS", 38, Palette.TextDark, outline: false);
        Label(world, "head_humans", t, Top, new Vector2(225, -45), new Vector2(420, 60), "RAIDERS", 38, Palette.TextDark, outline: false);
        for (int e = 0; e < Rows; e++)
        {
            // Rows step down from the page's top: e = 0 stands at -125 and e = 14 at -1245. A
            // height of 74 in a step of 80 leaves a gap of 6.
            var row = Panel(world, "row_" + (e + 1), t, Top, new Vector2(0, -125 - RowHeight * e), new Vector2(900, RowHeight - 6), e % 2 == 0 ? RowEven : RowOdd);
            row.RaycastTarget = false;
            Label(world, "evo", row.Transform, Center, new Vector2(0, 0), new Vector2(70, 60), "E" + (e + 1), 30, Palette.TextDark, outline: false);
            EnemyEntry(world, row.Transform, animal_type.animal, e, -245f, popup.enemy_animal_entries, popup.enemy_animal_locks);
            EnemyEntry(world, row.Transform, animal_type.human, e, 245f, popup.enemy_human_entries, popup.enemy_human_locks);
        }
        return page.GameObject;
    }

    /// <summary>
    /// Adds one enemy's badge, name and lock to a row, and appends the entry and its lock at index
    /// e. The lock is a child of the entry, so hiding the entry hides both. With x at 245 and a
    /// width of 400, an entry covers 45 to 445: clear of the evolution label in the middle and
    /// inside the row's half width of 450.
    /// </summary>
    static void EnemyEntry(World world, Transform row, animal_type family, int e, float x, List<GameObject> entries, List<GameObject> locks)
    {
        var entry = Node(world, family == animal_type.animal ? "animal" : "human", row, Center, new Vector2(x, 0), new Vector2(400, RowHeight - 6));
        var r = entry.Transform;
        Icon(world, "badge", r, new Vector2(-160, 0), 72, Palette.UnitBadge(family, e, enemy: true));
        Label(world, "name", r, Center, new Vector2(50, 0), new Vector2(300, 64), UnitTemplates.Describe(family, (evolution)e), 34, Palette.TextDark, TextAlignment.MiddleLeft, outline: false);
        // Not met yet: a dark shape in place of the enemy, as the ally pages hide who is yet to come.
        entries.Add(entry);
        locks.Add(Lock(world, r, family, e, Vector2.Zero, 400f, "UNMET", 34));
    }

    /// <summary>A dark silhouette in a frame and a plate with a lock over a row's unit.</summary>
    static GameObject Lock(World world, Transform parent, animal_type family, int e, Vector2 at, float width, string caption, int size)
    {
        // One node holds the silhouette and the plate, so switching it off uncovers the unit in a
        // single step.
        var locked = Node(world, "lock", parent, Center, at, new Vector2(width, RowHeight - 6));
        // The left 90 of the width is kept for the framed silhouette, centred 45 from the edge,
        // and the plate takes the rest. A width of 400 gives a plate of 310, from -110 to 200,
        // with the silhouette at -155; a width of 440 gives 350 and -175.
        float plate = width - 90f, left = -width / 2f + 45f;
        var cover = Panel(world, "cover", locked.Transform, Center, new Vector2(45, 0), new Vector2(plate, RowHeight - 6), LockCover);
        cover.RaycastTarget = false;
        Icon(world, "frame", locked.Transform, new Vector2(left, 0), 72, LockedFrame);
        var shadow = Icon(world, "silhouette", locked.Transform, new Vector2(left, 0), 66, Palette.UnitPortrait(family, e));
        // Tinting the ordinary portrait keeps the unit's outline recognisable without a second
        // picture for each unit.
        shadow.Color = Silhouette;
        Icon(world, "icon", cover.Transform, new Vector2(-plate / 2f + 55f, 0), 52, ScreenSprites.Lock);
        Label(world, "label", cover.Transform, Center, new Vector2(40, 0), new Vector2(plate - 110f, 60), caption, size, Palette.TextGold);
        return locked;
    }

    /// <summary>
    /// Builds one family's ally page, appending an HP text, a damage text and a lock per evolution.
    /// No stats are read here: the texts start at "0" and are reached afterwards through the lists.
    /// </summary>
    static GameObject BuildPage(World world, Transform main, string name, animal_type family, List<Text> hps, List<Text> damages, List<GameObject> locks)
    {
        var page = Panel(world, name, main, Center, new Vector2(0, -90), PageSize, Page);
        var t = page.Transform;
        Label(world, "head_name", t, Top, new Vector2(-200, -45), new Vector2(360, 60), family == animal_type.animal ? "ANIMALS" : "HUMANS", 38, Palette.TextDark, outline: false);
        // Icon takes no anchor and counts from the page's centre, while the headings hang from its
        // top. 1360 / 2 - 45 = 635 puts the heart level with the headings at -45.
        Icon(world, "head_hp", t, new Vector2(160, PageSize.Y / 2 - 45), 46, ScreenSprites.Heart);
        Label(world, "head_hp_label", t, Top, new Vector2(230, -45), new Vector2(110, 60), "HP", 36, Palette.TextDark, outline: false);
        Icon(world, "head_damage", t, new Vector2(330, PageSize.Y / 2 - 45), 50, ScreenSprites.Damage);
        Label(world, "head_damage_label", t, Top, new Vector2(405, -45), new Vector2(110, 60), "DMG", 36, Palette.TextDark, outline: false);

        for (int e = 0; e < Rows; e++)
        {
            var row = Panel(world, "row_" + (e + 1), t, Top, new Vector2(0, -125 - RowHeight * e), new Vector2(900, RowHeight - 6), e % 2 == 0 ? RowEven : RowOdd);
            row.RaycastTarget = false;
            var r = row.Transform;
            Icon(world, "badge", r, new Vector2(-400, 0), 72, Palette.UnitBadge(family, e, enemy: false));
            Label(world, "evo", r, Center, new Vector2(-330, 0), new Vector2(70, 60), "E" + (e + 1), 30, Palette.TextDark, outline: false);
            Label(world, "name", r, Center, new Vector2(-140, 0), new Vector2(300, 64), UnitTemplates.Describe(family, (evolution)e), 36, Palette.TextDark, TextAlignment.MiddleLeft, outline: false);
            // This column starts at 190 - 85 = 105, well past the lock's plate, which ends at -5
            // in the row. Widening the lock would eat into that space.
            hps.Add(ShadedLabel(world, "txt_hp", r, Center, new Vector2(190, 0), new Vector2(170, 64), "0", 42, Palette.TextLight));
            damages.Add(ShadedLabel(world, "txt_damage", r, Center, new Vector2(370, 0), new Vector2(170, 64), "0", 42, Palette.TextGold));
            // The lock hides who is yet to come behind a dark silhouette; the numbers stay readable.
            locks.Add(Lock(world, r, family, e, new Vector2(-225, 0), 440f, "LOCKED", 36));
        }
        return page.GameObject;
    }
}
