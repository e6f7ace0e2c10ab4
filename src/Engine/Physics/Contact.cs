namespace BeastsAndBows.Engine.Physics;

/// <summary>A contact between this object's collider and another body's collider. (Filled in by the physics module.)</summary>
public sealed class Contact
{
}
