using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Game.Content;

/// <summary>The board's own particle effects.</summary>
public static class Effects
{
    public static ParticleSystem MergeBurst(World world)
    {
        var go = world.CreateObject("merge_fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0;
        ps.AddBurst(0f, 28);
        ps.StartLifetime = new MinMax(0.4f, 0.8f);
        ps.StartSpeed = new MinMax(2.5f, 5f);
        ps.StartSize = new MinMax(0.12f, 0.26f);
        ps.StartColor = Color.FromHex(0xFFF2A0);
        ps.EndColor = Color.FromHex(0xFF9A2A);
        ps.FadeOut = true;
        ps.EndSizeFactor = 0.3f;
        ps.Gravity = 4f;
        ps.EmissionShape = EmitterShape.Hemisphere;
        ps.Radius = 0.4f;
        ps.Shape = "spark";
        ps.Emissive = true;
        return ps;
    }

    public static ParticleSystem WinConfetti(World world)
    {
        var go = world.CreateObject("win_par");
        go.Transform.Position = new Vector3(0f, 6f, -2f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 2f;
        ps.RateOverTime = 60;
        ps.AddBurst(0f, 80);
        ps.StartLifetime = new MinMax(1.5f, 2.5f);
        ps.StartSpeed = new MinMax(3f, 7f);
        ps.StartSize = new MinMax(0.15f, 0.3f);
        ps.StartColor = Color.FromHex(0xFFD54A);
        ps.EndColor = Color.FromHex(0xFF5FA2);
        ps.Gravity = 5f;
        ps.EmissionShape = EmitterShape.Box;
        ps.BoxSize = new Vector3(10f, 0.5f, 6f);
        ps.Shape = "cube";
        ps.Emissive = true;
        ps.MaxParticles = 400;
        return ps;
    }
}
