using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game;

/// <summary>
/// While an ally is held, a soft disc on the cell it would land on, so a drop is never a guess; gold
/// when the drop merges it with its twin.
/// </summary>
public class LandingMarker : Behaviour
{
    public static readonly Color Plain = new(1f, 1f, 1f, 0.45f);
    public static readonly Color MergeTint = new(1f, 0.82f, 0.25f, 0.55f);

    public MeshRenderer disc = null!;

    public static LandingMarker Build(World world)
    {
        var go = world.CreateObject("landing_marker");
        var marker = go.AddComponent<LandingMarker>();
        var discObject = world.CreateObject("disc", go.Transform);
        discObject.Transform.LocalScale = new Vector3(BoardLayout.CellSpacing * 0.62f, 0.02f, BoardLayout.CellSpacing * 0.62f);
        var mesh = discObject.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cylinder;
        mesh.Color = Plain;
        mesh.Emission = new Color(0.25f, 0.25f, 0.25f);
        mesh.CastShadow = false;
        mesh.Enabled = false;
        marker.disc = mesh;
        return marker;
    }

    /// <summary>True while the disc is drawn.</summary>
    public bool Showing => disc != null && disc.Enabled;

    protected override void Update()
    {
        var held = Ally.current;
        var cell = GridSelection.current_grid;
        bool show = IsAlive(held) && cell != null && !cell.IsDestroyed && cell.ActiveInHierarchy;
        disc.Enabled = show;
        if (!show) return;
        Transform.Position = cell!.Transform.Position + new Vector3(0f, 0.1f, 0f);
        disc.Color = WouldMerge(held!, cell) ? MergeTint : Plain;
        // A slow breath, so the marker reads as a hint rather than part of the board.
        float pulse = 1f + 0.06f * MathF.Sin((float)World.Clock.RealtimeSinceStartup * 5f);
        Transform.LocalScale = new Vector3(pulse, 1f, pulse);
    }

    static bool WouldMerge(Ally held, GameObject cell)
    {
        var lc = LevelControl.instance;
        if (!IsAlive(lc)) return false;
        foreach (var a in lc!.allies)
            if (a != held && a.grid == cell && a.animalType == held.animalType && a.evolution == held.evolution && a.evolution != evolution.e15)
                return true;
        return false;
    }
}
