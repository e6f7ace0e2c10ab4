/*
 * Lays out one level's map and places its enemies on preset slots. Reload must run before Spawn:
 * it refills the slot queue and makes the pool that Spawn parents enemies to. LevelControl then
 * calls Spawn once per listed enemy, so list order decides who stands where.
 */
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>Holds the enemy slots and the map backgrounds of the board.</summary>
public class Level : Behaviour
{
    public List<Transform> slots = new();
    public Queue<Transform> queues = new();
    public Transform enemy_pool = null!;
    public Transform map_parent = null!;
    public List<Template> maps = new();

    protected override void Awake()
    {
        // Hides just the slot's first child; the slot itself stays, as Spawn reads its position.
        foreach (var slot in slots)
            if (slot.ChildCount > 0) slot.GetChild(0).GameObject.SetActive(false);
    }

    /// <summary>Empties the slots' queue for a new level and lays the map down; returns the map.</summary>
    public GameObject Reload(int map_index)
    {
        queues = new Queue<Transform>(slots);
        var pool = World.CreateObject("enemy_pool", Transform);
        pool.Transform.LocalPosition = default;
        pool.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        pool.Transform.LocalScale = System.Numerics.Vector3.One;
        enemy_pool = pool.Transform;

        // An index past the end takes the last map: with 4 maps, 10 becomes 3. The list must hold
        // at least one.
        if (map_index >= maps.Count) map_index = maps.Count - 1;
        var map = World.Instantiate(maps[map_index], map_parent);
        map.Transform.LocalScale = System.Numerics.Vector3.One;
        map.Transform.LocalPosition = default;
        map.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return map;
    }

    /// <summary>
    /// Each call uses up one slot, so a level with more enemies than slots makes Dequeue throw.
    /// </summary>
    public GameObject Spawn(Template animal)
    {
        var go = World.Instantiate(animal, enemy_pool);
        go.Transform.Position = queues.Dequeue().Position;
        return go;
    }

    public void OnClickGift() => UIController.instace?.GiftPopup?.Show(null);
}
