using BeastsAndBows.Engine;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>The mouse cursor's look for what is under the pointer.</summary>
public enum CursorLook { Default, PointingHand, Move }

/// <summary>
/// Picks the cursor from the scene after a frame: a pointing hand over a button that would take a
/// click, the move arrows where the game says an ally is held or would be picked up.
/// </summary>
public static class PointerCursor
{
    public static CursorLook Pick(World world)
    {
        if (BoardRules.IsHoldingAlly) return CursorLook.Move;
        var hovered = world.Ui.HoveredObject;
        if (hovered != null)
        {
            var button = hovered.GetComponentInParent<Button>();
            return button != null && button.GameObject.ActiveInHierarchy && button.IsInteractable() ? CursorLook.PointingHand : CursorLook.Default;
        }
        return BoardRules.CanPickUpAtPointer(world) ? CursorLook.Move : CursorLook.Default;
    }
}
