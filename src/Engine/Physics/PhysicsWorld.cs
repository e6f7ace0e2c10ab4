namespace BeastsAndBows.Engine.Physics;

/// <summary>Contacts and ray casts. (Filled in by the physics module.)</summary>
public sealed class PhysicsWorld
{
    readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>One fixed step of 0.02 s: contact begin, lasting and end callbacks.</summary>
    internal void Step(float fixedDelta) { }
}
