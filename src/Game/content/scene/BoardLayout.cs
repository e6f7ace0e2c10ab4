using System.Numerics;

namespace BeastsAndBows.Game.Content;

/// <summary>Where things stand on the battlefield: the player's board at z below 0, the enemy slots beyond.</summary>
public static class BoardLayout
{
    public const int Columns = 3;
    public const int Rows = 5;
    public const float CellSpacing = 2.1f;
    /// <summary>Row 0 is the front row, nearest the enemies.</summary>
    public const float FrontRowZ = -1.6f;

    public static readonly Vector3 PreBattleCameraPosition = new(0f, 17f, -19f);
    public static readonly Vector3 PreBattleCameraEuler = new(49f, 0f, 0f);
    public const float CameraFieldOfView = 52f;

    /// <summary>Cell i: row i / 3 from the front, column i % 3 from the left.</summary>
    public static Vector3 Cell(int index)
    {
        int row = index / Columns, col = index % Columns;
        return new Vector3((col - 1) * CellSpacing, 0f, FrontRowZ - row * CellSpacing);
    }

    /// <summary>Enemy slots in the order they are taken: the front row from the middle out, then further rows.</summary>
    public static Vector3 Slot(int index)
    {
        int row = index / 5, k = index % 5;
        float x = k switch { 0 => 0f, 1 => -2f, 2 => 2f, 3 => -4f, _ => 4f };
        return new Vector3(x * 1.05f, 0f, 3.2f + row * 2.2f);
    }

    public static readonly Vector3 GiftPosition = new(3.9f, 0f, -7.6f);
}
