namespace BeastsAndBows.Engine.Physics;

/// <summary>A 2D collider on an interface object. (Filled in by the physics module.)</summary>
public class Collider2D : Scene.Behaviour
{
}
