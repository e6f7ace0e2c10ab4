using System.Collections;
using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The board controller: owns one level for one load of the scene.</summary>
public partial class LevelControl : Behaviour
{
    /// <summary>
    /// Set by StartUp, not on creation, so it can be null or point to a destroyed board for a
    /// moment after a load.
    /// </summary>
    public static LevelControl? instance;
    public static int levelCount;
    public GameObject start_ui = null!;
    public Level levelobj = null!;
    public LevelData level_data = null!;
    public AnimalLevelData animal_level_data = null!;
    public List<Template> enemy_animal_evolutions = new();
    public List<Template> enemy_human_evolutions = new();
    public List<Template> animal_evolutions = new();
    public List<Template> human_evolutions = new();
    public GameObject buy_human = null!, notbuy_human = null!, buy_animal = null!, notbuy_animal = null!, buy_human2 = null!, buy_animal2 = null!;
    public GameObject btn_start = null!;
    /// <summary>Shown during a battle only: one more animal for a video (<see cref="AddAllyInBattle"/>).</summary>
    public GameObject? buy_ally_in_battle;
    public GameObject txt_all_positio_filled = null!;
    public Text txt_human = null!, txt_animal = null!, txt_human2 = null!, txt_animal2 = null!, txt_notbuy_human = null!, txt_notbuy_animal = null!;
    public GameObject i_animal4 = null!, i_animal7 = null!, i_human4 = null!, i_human7 = null!;
    public GameObject new_map_progress = null!;
    public Text txt_level = null!;
    public ParticleSystem? win_par;
    /// <summary>The burst shown where two allies merge.</summary>
    public ParticleSystem? merge_fx;
    public MergeFeedback? merge_feedback;
    public LevelBanner? level_banner;
    public RectTransform rect_pre_enemy = null!, rect_next_enemy = null!;
    public List<GameObject> pre_enemies = new(), next_enemies = new();
    public List<Transform> level_checks = new();
    /// <summary>
    /// The levels that bound the stretches of the enemy strip. ShowEnemyStrip needs them in
    /// ascending order, and their indices match pre_enemies and next_enemies.
    /// </summary>
    public List<int> level_new_enemy = new() { 1, 2, 6, 10, 12, 14, 16, 18, 20, 22, 23, 25, 27, 29, 31 };
    public GameObject btn_delete = null!;
    // Room for a full side from the start, so no death in battle grows a list.
    public List<Enemy> enemies = new(16);
    public List<Enemy> enemies_dead = new(16);
    public List<Ally> allies = new(16);
    public List<Ally> allies_dead = new(16);
    public GridSelection grid = null!;
    public long coin;
    public winstatus winstatus;
    public current_team currentTeam = null!;
    /// <summary>
    /// Written by UpdatePrice and charged as they stand by the purchases.
    /// </summary>
    public long price_animal, price_human;
    public Tutorial tutorial = null!;
    /// <summary>
    /// Counts from 1, whereas the hub's level_unlock and the level parameters count from 0.
    /// </summary>
    public int cur_level;
    /// <summary>
    /// Seconds this board has been updating. The start button waits for 2 of them on levels 1 and
    /// 2, and for 0.5 on the others.
    /// </summary>
    public float life_time;
    /// <summary>True once this load of the scene has loaded its level: before that the board is an empty field.</summary>
    public bool IsLevelLoaded { get; private set; }

    /// <summary>
    /// True while the scene holds a board whose level is not loaded yet (the frame or two after a start or a
    /// reload): a window shows nothing new until it is, so the player never sees the empty field.
    /// </summary>
    public static bool IsBoardPending(Engine.World world)
    {
        // Right after a reload the static may not yet name the new board, so the scene is searched
        // as well. With no board at all the answer is false.
        var lc = IsAlive(instance) ? instance : world.FindFirst<LevelControl>();
        return lc != null && !lc.IsLevelLoaded;
    }

    static readonly Engine.Rendering.Color CheckTint = new(0.43137255f, 0.5882353f, 0.43137255f, 1f);

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        instance = this;
        levelCount = level_data.levels.Count;
        grid = World.FindFirst<GridSelection>()!;
        // One frame passes before loading; by then UIController.instace must be set, as the next
        // line relies on it. IsBoardPending covers this gap.
        yield return null;
        LoadLevel(UIController.instace!.level_unlock);
    }

    public void LoadLevel(int level)
    {
        // A stored level outside the list (an edited profile, an older build) plays the nearest one.
        int playable = Math.Clamp(level, 0, level_data.levels.Count - 1);
        if (playable != level) World.Log.FaultWarning($"level reached {level} is outside the {level_data.levels.Count} levels; playing level {playable + 1}");
        level = playable;

        coin = 0;
        cur_level = level + 1;
        int c = cur_level;

        if (c <= 5) UIController.instace?.HideBtnDelete();
        btn_delete.SetActive(c > 9);

        int m = Math.Clamp(level / 3, 0, 10);

        new_map_progress.SetActive(c > 2);
        var mapChildren = new_map_progress.Transform;
        for (int i = 1; i < mapChildren.ChildCount; i++) mapChildren.GetChild(i).GameObject.SetActive(c < 33);

        ShowEnemyStrip(c);

        string header = string.Format("LEVEL {0}/{1}", c, 100);
        txt_level.Content = header;

        levelobj.Reload(m).GetComponent<MapLook>()?.PaintCells(grid.grids);
        winstatus = winstatus.none;

        RestoreTeam();

        foreach (var e in level_data.levels[level].enemies)
        {
            Template template;
            if (e.animal_type == animal_type.animal) template = enemy_animal_evolutions[(int)e.evolution];
            else if (e.animal_type == animal_type.human) template = enemy_human_evolutions[(int)e.evolution];
            else continue;
            var go = levelobj.Spawn(template);
            go.GetComponent<Enemy>()!.SetData(animal_level_data.getData(e.animal_type, e.evolution));
        }

        tutorial.SetBtns(buy_human, notbuy_human, buy_animal, notbuy_animal);
        tutorial.LoadLevel(level);

        if (currentTeam.positions.Count == 15) deactiveIfAllPositionFilled();
        level_banner?.ShowLevel(cur_level, level_data.levels[level].enemies.Count);
        IsLevelLoaded = true;
    }

    /// <summary>
    /// Shows the way from the last listed level reached to the next one. For level 7 these are 6
    /// and 10: the gap is 4, so four dots appear, the first two are checked and the second is
    /// tinted as the current level.
    /// </summary>
    void ShowEnemyStrip(int c)
    {
        var T = level_new_enemy;
        int p = 0;
        for (int i = 0; i < T.Count; i++) if (T[i] <= c) p = i;
        // Once no listed level lies ahead, n stays on the last entry. At level 31 both ends are
        // the same, the gap is 0 and no dot is shown.
        int n = T.Count - 1;
        for (int i = 0; i < T.Count; i++) if (T[i] > c) { n = i; break; }

        if (p < pre_enemies.Count) pre_enemies[p].SetActive(true);
        if (n < next_enemies.Count) next_enemies[n].SetActive(true);

        int gap = T[n] - T[p];
        float offset = gap <= 1 ? 50.5f : gap == 2 ? 60.2f : gap == 3 ? 74.6f : 89f;
        float y = rect_pre_enemy.AnchoredPosition.Y;
        rect_pre_enemy.AnchoredPosition = new Vector2(-offset, y);
        rect_next_enemy.AnchoredPosition = new Vector2(offset, y);

        for (int i = 0; i < level_checks.Count; i++)
        {
            var dot = level_checks[i];
            dot.GameObject.SetActive(i < gap);
            if (dot.ChildCount == 0) continue;
            var check = dot.GetChild(0).GameObject;
            check.SetActive(T[p] + i <= c);
            if (T[p] + i == c && check.GetComponent<Image>() is { } image) image.Color = CheckTint;
        }
    }

    void RestoreTeam()
    {
        var hub = UIController.instace!;
        string text = hub.current_team;
        var team = SavedTeam.Read(text, out var fault);
        if (fault != null) World.Log.FaultWarning("current_team: " + fault);

        // Nothing usable left of a damaged text: start over as a new player rather than on an empty board.
        if (team == null || (fault != null && team.positions.Count == 0))
        {
            currentTeam = new current_team(new List<team_position>());
            SpawnAlly(grid.grids[2], evolution.e1, animal_type.animal, addToCached: true, startAtk: false, is_merge: false);
            ShowFreshStart();
            return;
        }

        currentTeam = team;
        if (fault != null) hub.current_team = currentTeam.ToJson();   // keep what was valid, drop the rest for good
        foreach (var pos in currentTeam.positions)
            SpawnAlly(grid.grids[pos.index_pos], pos.evolution, pos.type, addToCached: false, startAtk: false, is_merge: false);

        if (currentTeam.positions.Count == 1 && currentTeam.positions[0].evolution == evolution.e1 && hub.long_coin == 0)
            ShowFreshStart();
        else
            UpdatePrice();
    }

    /// <summary>A fresh start shows only the first start child; its prices are still computed for the lesson and the buy.</summary>
    void ShowFreshStart()
    {
        var t = start_ui.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(i == 0);
        ComputePrices();
    }

    /// <summary>
    /// The one way an ally gets onto the board. addToCached also writes it to the saved team and
    /// raises its family's spawn count, which makes later allies dearer; merges count as well.
    /// </summary>
    public void SpawnAlly(GameObject grid, evolution evolution, animal_type animalType, bool addToCached, bool startAtk, bool is_merge)
    {
        SoundControl.instance?.PlayShot(SoundControl.instance.spawn, 1f);
        // The template lists must be ordered by evolution, because its value is used as the index.
        var template = animalType == animal_type.human ? human_evolutions[(int)evolution] : animal_evolutions[(int)evolution];
        var go = World.Instantiate(template, grid.Transform.Position, Quaternion.Identity);
        var ally = go.GetComponent<Ally>()!;
        ally.SetData(animal_level_data.getData(animalType, evolution), is_merge);
        ally.grid = grid;
        // On the board from now on: a press or a buy in the next frames must already find this cell taken.
        AddAlly(ally);
        if (startAtk) ally.StartAttack();
        if (addToCached)
        {
            // The parameter hides the field of the same name, so this.grid is the board and grid
            // is the single cell.
            currentTeam.positions.Add(new team_position(animalType, evolution, this.grid.grids.IndexOf(grid)));
            var hub = UIController.instace!;
            hub.current_team = currentTeam.ToJson();
            if (animalType == animal_type.human) hub.human_spawn_count = hub.human_spawn_count + 1;
            else hub.animal_spawn_count = hub.animal_spawn_count + 1;
        }
    }

    /// <summary>
    /// Hides all six buy buttons in favour of the full-board text. UpdateButtonBuy undoes this once
    /// a cell is free again.
    /// </summary>
    public void deactiveIfAllPositionFilled()
    {
        buy_animal.SetActive(false);
        notbuy_animal.SetActive(false);
        buy_human.SetActive(false);
        notbuy_human.SetActive(false);
        txt_all_positio_filled.SetActive(true);
        buy_animal2.SetActive(false);
        buy_human2.SetActive(false);
    }
}
