namespace BeastsAndBows.Game;

/// <summary>What the board is doing, one letter a frame, for the window's frame times.</summary>
public static class BattleStage
{
    /// <summary>Board (b), fight (f), outcome decided before the result popup (o), the result popup (r), no board (-).</summary>
    public static char Current()
    {
        var board = LevelControl.instance;
        if (!Engine.Scene.Component.IsAlive(board)) return '-';
        if (UIController.instace?.WinPopup is { } popup && Engine.Scene.Component.IsAlive(popup) && popup.GameObject.ActiveInHierarchy) return 'r';
        if (!board!.IsBattleStarted) return 'b';
        return board.winstatus == winstatus.none ? 'f' : 'o';
    }
}
