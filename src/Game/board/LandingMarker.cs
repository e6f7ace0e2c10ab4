using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game;

/// <summary>
/// While an ally is held, a soft disc on the cell it would land on, so a drop is never a guess: white
/// on a free cell, gold on its twin, none where letting go would send it back.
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
        discObject.Transform.LocalScale = new Vector3(BoardLayout.CellSpacing * 0.72f, 0.02f, BoardLayout.CellSpacing * 0.72f);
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
        var lc = LevelControl.instance;
        DropKind? landing = IsAlive(held) && IsAlive(lc) && cell != null && !cell.IsDestroyed && cell.ActiveInHierarchy
            ? BoardRules.Drop(lc!, held!, cell).Kind
            : null;
        // A drop back on its own cell lands there too.
        bool shown = landing is DropKind.Move or DropKind.Merge || (landing == DropKind.Return && held!.grid == cell);
        disc.Enabled = shown;
        if (!shown) return;
        Transform.Position = cell!.Transform.Position + new Vector3(0f, 0.1f, 0f);
        disc.Color = landing == DropKind.Merge ? MergeTint : Plain;
        // A slow breath, so the marker reads as a hint rather than part of the board.
        float pulse = 1f + 0.06f * MathF.Sin((float)World.Clock.RealtimeSinceStartup * 5f);
        Transform.LocalScale = new Vector3(pulse, 1f, pulse);
    }
}
