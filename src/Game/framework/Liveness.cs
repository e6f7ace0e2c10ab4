using System.Diagnostics.CodeAnalysis;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>
/// Static references outlive worlds (a test starts many in one process): a reference counts only
/// while its component is alive and belongs to the world in question.
/// </summary>
static class Liveness
{
    public static bool IsAliveIn([NotNullWhen(true)] Component? c, World? world) => Component.IsAlive(c) && (world == null || c!.World == world);
}
