using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>The mouse cursor's look for what is under the pointer.</summary>
public enum CursorLook { Default, PointingHand, Move }

/// <summary>
/// Picks the cursor from the scene after a frame: a pointing hand over a button that would take a
/// click, the move arrows over an ally that can be dragged (and while one is held).
/// </summary>
public static class PointerCursor
{
    public static CursorLook Pick(World world)
    {
        if (Component.IsAlive(Ally.current)) return CursorLook.Move;
        var hovered = world.Ui.HoveredObject;
        if (hovered != null)
        {
            var button = hovered.GetComponentInParent<Button>();
            return button != null && button.GameObject.ActiveInHierarchy && button.IsInteractable() ? CursorLook.PointingHand : CursorLook.Default;
        }
        var lc = LevelControl.instance;
        if (!Component.IsAlive(lc) || lc!.IsBattleStarted) return CursorLook.Default;
        var camera = world.MainCamera;
        if (camera == null) return CursorLook.Default;
        // The same ray a press takes, so the cursor promises only what a press does.
        var ray = camera.ScreenPointToRay(world.Pointer.Position, world.Ui.ScreenSize);
        if (!world.Physics.Raycast(ray, out var hit, camera.FarClip, null, includeTriggers: true)) return CursorLook.Default;
        var ally = hit.Collider.GameObject.GetComponentInParent<Ally>();
        return ally != null && !ally.start_attack && !ally.dead ? CursorLook.Move : CursorLook.Default;
    }
}
