namespace BeastsAndBows.Engine.Scene;

/// <summary>A named builder of a fresh hierarchy; creating an instance runs it.</summary>
public sealed class Template
{
    readonly Func<World, Transform?, GameObject> build;

    public Template(string name, Func<World, Transform?, GameObject> build) { Name = name; this.build = build; }

    public string Name { get; }

    internal GameObject Build(World world, Transform? parent) => build(world, parent);

    public override string ToString() => Name;
}
