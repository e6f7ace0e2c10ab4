using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The collection book: every evolution's hit points and damage, with a lock over those not yet made.</summary>
public class DictionaryPopup : Popup
{
    public AnimalLevelData AnimalLevelData = null!;
    public GameObject animal = null!, human = null!;
    public GameObject img_active_animal = null!, img_active_human = null!;
    public List<Text> animal_hps = new(), animal_damages = new();
    public List<GameObject> animal_locks = new();
    public List<Text> human_hps = new(), human_damages = new();
    public List<GameObject> human_locks = new();
    /// <summary>The enemy page: one entry per kind, by family and evolution, and its lock until the kind is met.</summary>
    public GameObject enemy = null!, img_active_enemy = null!;
    public List<GameObject> enemy_animal_entries = new(), enemy_human_entries = new();
    public List<GameObject> enemy_animal_locks = new(), enemy_human_locks = new();

    protected override void OnEnable()
    {
        SetValue(animal_hps, animal_damages, AnimalLevelData.animal_levels);
        SetValue(human_hps, human_damages, AnimalLevelData.human_levels);
        var hub = UIController.instace;
        if (!IsAlive(hub)) return;
        int animalLevel = hub!.animal_level, humanLevel = hub.human_level;
        for (int k = 0; k < animal_locks.Count; k++) animal_locks[k].SetActive(k >= animalLevel);
        for (int k = 0; k < human_locks.Count; k++) human_locks[k].SetActive(k >= humanLevel);
        if (IsAlive(LevelControl.instance)) FillEnemies(LevelControl.instance!.level_data, LevelControl.instance.cur_level);
    }

    /// <summary>
    /// Lists every enemy kind that some level fields; a kind stays behind its lock until the player has met it,
    /// on a level up to the one being played (its enemies stand on the board).
    /// </summary>
    public void FillEnemies(LevelData levels, int currentLevel)
    {
        var fielded = new HashSet<(animal_type, evolution)>();
        var met = new HashSet<(animal_type, evolution)>();
        for (int i = 0; i < levels.levels.Count; i++)
            foreach (var e in levels.levels[i].enemies)
            {
                fielded.Add((e.animal_type, e.evolution));
                if (i < currentLevel) met.Add((e.animal_type, e.evolution));
            }
        Mark(animal_type.animal, enemy_animal_entries, enemy_animal_locks, fielded, met);
        Mark(animal_type.human, enemy_human_entries, enemy_human_locks, fielded, met);
    }

    static void Mark(animal_type family, List<GameObject> entries, List<GameObject> locks, HashSet<(animal_type, evolution)> fielded, HashSet<(animal_type, evolution)> met)
    {
        for (int k = 0; k < entries.Count; k++)
        {
            var kind = (family, (evolution)k);
            entries[k].SetActive(fielded.Contains(kind));
            if (k < locks.Count) locks[k].SetActive(!met.Contains(kind));
        }
    }

    public void SetValue(List<Text> txt_hps, List<Text> txt_damages, List<dic_item> item_datas)
    {
        // A page with more rows than the asset shows only what the asset has.
        for (int k = 0; k < txt_hps.Count && k < item_datas.Count; k++)
        {
            var r = item_datas[k];
            txt_hps[k]?.Content = Utils.GetNumberAroundString(r.hp);
            if (k < txt_damages.Count) txt_damages[k]?.Content = Utils.GetNumberAroundString(r.damage);
        }
    }

    public void ShowAnimal() => Tabs(animalPage: true, humanPage: false, animalCover: false, humanCover: true);
    public void ShowHuman() => Tabs(animalPage: false, humanPage: true, animalCover: true, humanCover: false);
    public void ShowEnemy() => Tabs(animalPage: false, humanPage: false, animalCover: true, humanCover: true);

    void Tabs(bool animalPage, bool humanPage, bool animalCover, bool humanCover)
    {
        animal.SetActive(animalPage);
        human.SetActive(humanPage);
        img_active_animal.SetActive(animalCover);
        img_active_human.SetActive(humanCover);
        // The enemy page is the one left when both ally pages are hidden.
        bool enemies = !animalPage && !humanPage;
        if (enemy != null) enemy.SetActive(enemies);
        if (img_active_enemy != null) img_active_enemy.SetActive(!enemies);
    }
}
