using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>What letting go of a held ally over the board does to it.</summary>
public enum DropKind
{
    /// <summary>The ally goes back to its own cell.</summary>
    Return,
    /// <summary>The ally moves to the free cell.</summary>
    Move,
    /// <summary>The ally merges with its twin on the cell.</summary>
    Merge,
}

/// <summary>
/// The outcome of a drop: its kind, the twin it merges with, and how often the walk over the allies
/// sends the held ally back to its own cell before that (each time with the drop sound).
/// </summary>
public readonly record struct DropOutcome(DropKind Kind, Ally? Partner, int Returns);

/// <summary>
/// The board's rules where more than one place needs them: what a drop does (the release, the landing
/// marker) and whether the pointer holds or would pick up an ally (the host's cursor).
/// </summary>
public static class BoardRules
{
    /// <summary>Letting go of <paramref name="held"/> over <paramref name="cell"/> (none: away from every cell), walking the allies in list order.</summary>
    public static DropOutcome Drop(LevelControl lc, Ally held, GameObject? cell)
    {
        if (cell == null) return new DropOutcome(DropKind.Return, null, 1);
        bool occupied = false;
        int returns = 0;
        for (int i = 0; i < lc.allies.Count; i++)
        {
            var a = lc.allies[i];
            if (a.grid == cell) occupied = true;
            if (a != held && a.animalType == held.animalType && a.grid == cell && a.evolution != evolution.e15 && a.evolution == held.evolution)
                return new DropOutcome(DropKind.Merge, a, returns);
            returns++;
        }
        if (occupied) return new DropOutcome(DropKind.Return, null, returns);
        // The first lesson takes its second ally only on the cell the hand points at.
        var hub = UIController.instace;
        bool lesson = Component.IsAlive(hub) && hub!.level_unlock == 0 && lc.allies.Count == 2 && cell != lc.grid.grids[12];
        return new DropOutcome(lesson ? DropKind.Return : DropKind.Move, null, returns);
    }

    /// <summary>True while an ally is picked up and follows the pointer.</summary>
    public static bool IsHoldingAlly => Component.IsAlive(Ally.current);

    /// <summary>Whether a press at the pointer would pick up an ally: the same ray a press takes, outside a battle.</summary>
    public static bool CanPickUpAtPointer(World world)
    {
        var lc = LevelControl.instance;
        if (!Component.IsAlive(lc) || lc!.IsBattleStarted) return false;
        var camera = world.MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(world.Pointer.Position, world.Ui.ScreenSize);
        if (!world.Physics.Raycast(ray, out var hit, camera.FarClip, null, includeTriggers: true)) return false;
        var ally = hit.Collider.GameObject.GetComponentInParent<Ally>();
        return ally != null && !ally.start_attack && !ally.dead;
    }
}
