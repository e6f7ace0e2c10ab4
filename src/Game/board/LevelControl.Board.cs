/*
 * Keeps the saved team in step with what the player does on the board by hand. Each method finds
 * entries in currentTeam by cell index, changes them and writes the whole team to the hub as JSON.
 * Merge also hands over to SpawnAlly, which adds the new entry and saves again.
 */
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

// Moves and merges on the board; every change is saved at once.
public partial class LevelControl
{
    /// <summary>
    /// Changes the saved entry only; the ally's own grid field is not touched here. If no entry has
    /// the old cell, the team is written back unchanged.
    /// </summary>
    public void MoveAllyToNewGrid(GameObject oldGrid, GameObject newGrid)
    {
        int from = grid.grids.IndexOf(oldGrid);
        var entry = currentTeam.positions.Find(p => p.index_pos == from);
        if (entry != null) entry.index_pos = grid.grids.IndexOf(newGrid);
        UIController.instace!.current_team = currentTeam.ToJson();
        tutorial.OnMoveAlly();
    }

    public void Merge(Ally a1, Ally a2, animal_type animalType)
    {
        // One commit: a crash between dropping the pair and placing the merged ally would lose both.
        using var commit = World.Store?.Batch();
        var hub = UIController.instace!;
        // With a1.evolution at value 0, next is 1 and u is 2, so the merge counts as an unlock
        // while the family's level is below 2.
        var next = (evolution)((int)a1.evolution + 1);
        int u = (int)a1.evolution + 2;
        bool unlocks = animalType == animal_type.human ? hub.human_level < u : hub.animal_level < u;
        if (unlocks)
        {
            SoundControl.instance?.PlayShot(SoundControl.instance.newlevel, 1f);
            hub.ShowWhenFree(hub.NewLevelPopup, new List<int> { (int)animalType, (int)next });
            if (animalType == animal_type.human) hub.human_level = u; else hub.animal_level = u;
        }

        // The cells are read before the pair is destroyed, because both the saved entries and the
        // new ally's place depend on them.
        var cell = a1.grid;
        int cellA1 = grid.grids.IndexOf(a1.grid), cellA2 = grid.grids.IndexOf(a2.grid);
        allies.Remove(a1);
        allies.Remove(a2);
        World.Destroy(a1.GameObject);
        World.Destroy(a2.GameObject);

        RemoveFirstEntry(cellA1);
        RemoveFirstEntry(cellA2);
        hub.current_team = currentTeam.ToJson();

        SoundControl.instance?.PlayShot(SoundControl.instance.merge, 1f);
        // This also raises the family's spawn count, so UpdatePrice has to come after it.
        SpawnAlly(cell, next, animalType, addToCached: true, startAtk: false, is_merge: true);
        if (merge_fx != null)
        {
            merge_fx.Transform.Position = cell.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f);
            merge_fx.Play();
        }
        // AddAlly appends, so the last ally in the list is the one just spawned.
        merge_feedback?.Play(cell.Transform.Position, allies.Count > 0 ? allies[^1] : null, unlocks);
        UpdatePrice();
        tutorial.OnMerge();
        Vibration.Vibrate(100);
    }

    void RemoveFirstEntry(int cell)
    {
        int i = currentTeam.positions.FindIndex(p => p.index_pos == cell);
        if (i >= 0) currentTeam.positions.RemoveAt(i);
    }
}

public partial class LevelControl
{
    /// <summary>Takes an ally off the board and out of the saved team; counters and prices stay as they are.</summary>
    public void RemoveAlly(Ally a1)
    {
        // Unlike the battle's RemoveAlly with isDead, this one edits the saved team and never
        // decides the outcome.
        int cell = grid.grids.IndexOf(a1.grid);
        RemoveFirstEntry(cell);
        UIController.instace!.current_team = currentTeam.ToJson();
        allies.Remove(a1);
        if (Ally.current == a1) Ally.current = null;
        World.Destroy(a1.GameObject);
        Vibration.Vibrate(100);
        // The freed cell may bring back the buy buttons that a full board had hidden.
        UpdateButtonBuy();
    }
}
