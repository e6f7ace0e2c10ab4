/*
 * Checks the registry of object pools: filling at start, handing out, taking back and clean-up.
 * Registry builds a bare world whose scene holds one ObjectPool, lets the test give templates and
 * counts to its pools, and steps once so that they fill. In a pool, deactives holds the idle
 * copies and actives the ones handed out, while the registry's dicClones has an entry per copy
 * made, which is how a returned object is matched to its pool. Templates number their copies, so
 * names reveal the order of creation.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Tests.Framework;

public class ObjectPoolTests
{
    /// <summary>A template whose copies are numbered in the order they are made.</summary>
    static Template Numbered(string name, List<string>? made = null)
    {
        // The counter belongs to this one template, so every call of Numbered starts again at #1.
        int n = 0;
        return new Template(name, (world, parent) =>
        {
            var go = world.CreateObject(name + "#" + ++n, parent);
            // Deliberately not 1, so that a unit scale on a pooled copy proves that the pool has
            // reset it.
            go.Transform.LocalScale = new Vector3(3f);
            made?.Add(go.Name);
            return go;
        });
    }

    /// <summary>
    /// Runs setUp while the scene is being built, before the step that fills the pools; templates
    /// or counts set later would miss that filling. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    static (BareWorld bare, ObjectPool registry) Registry(Action<ObjectPool> setUp)
    {
        ObjectPool? registry = null;
        var bare = new BareWorld(w =>
        {
            registry = w.CreateObject("ObjectPool").AddComponent<ObjectPool>();
            setUp(registry);
        }).Load();
        bare.Step();   // the pools fill when the registry starts
        return (bare, registry!);
    }

    [Fact]
    public void A_pool_of_three_hands_out_its_copies_in_creation_order_and_makes_a_fourth_on_the_fourth_request()
    {
        var (bare, registry) = Registry(r => { r.coinUp.go = Numbered("coin"); r.coinUp.count = 3; });
        using var _ = bare;
        Assert.Equal(3, registry.coinUp.deactives.Count);

        // ToList makes the four requests happen once, here; a lazy sequence would ask the pool
        // again each time it was read.
        var got = Enumerable.Range(0, 4).Select(_ => registry.Get(registry.coinUp)).ToList();

        Assert.Equal(new[] { "coin#1", "coin#2", "coin#3", "coin#4" }, got.Select(g => g.Name));
        Assert.All(got, g => Assert.False(g.ActiveSelf));   // the caller places and activates a copy
        // In actives means handed out, not switched on: the copies are listed there although they
        // are still inactive.
        Assert.Equal(got, registry.coinUp.actives);
        Assert.Empty(registry.coinUp.deactives);
        Assert.Equal(4, registry.Transform.ChildCount);     // the one made on demand stays in the pool
    }

    [Fact]
    public void Copies_are_inactive_children_of_the_registry_at_unit_scale()
    {
        var (bare, registry) = Registry(r => { r.starItem.go = Numbered("star"); r.starItem.count = 2; });
        using var _ = bare;

        Assert.All(registry.starItem.deactives, c =>
        {
            Assert.Same(registry.Transform, c.Transform.Parent);
            Assert.False(c.ActiveSelf);
            Assert.Equal(Vector3.One, c.Transform.LocalScale);
        });
    }

    [Fact]
    public void A_returned_copy_is_handed_out_again_after_the_copies_that_were_idle_before_it()
    {
        var (bare, registry) = Registry(r => { r.bulletItem.go = Numbered("bullet"); r.bulletItem.count = 3; });
        using var _ = bare;
        var first = registry.Get(registry.bulletItem);
        first.SetActive(true);

        registry.Return(first);

        Assert.False(first.ActiveSelf);
        Assert.Empty(registry.bulletItem.actives);
        // Idle copies wait in a queue: the returned #1 goes behind #2 and #3, which were never
        // taken.
        Assert.Equal(new[] { "bullet#2", "bullet#3", "bullet#1" }, Enumerable.Range(0, 3).Select(_ => registry.Get(registry.bulletItem).Name));
    }

    [Fact]
    public void The_registry_fills_its_eight_pools_in_field_order_when_it_starts()
    {
        var made = new List<string>();
        var (bare, registry) = Registry(r =>
        {
            // Given in another order than the fields, so the filling order shows.
            r.bulletYoshi.go = Numbered("bulletYoshi", made);
            r.eggYoshi.go = Numbered("eggYoshi", made);
            r.breakBrickEf.go = Numbered("breakBrickEf", made);
            r.playerBullet1.go = Numbered("playerBullet1", made);
            r.bulletItem.go = Numbered("bulletItem", made);
            r.starItem.go = Numbered("starItem", made);
            r.scaleItem.go = Numbered("scaleItem", made);
            r.coinUp.go = Numbered("coinUp", made);
            // One copy per pool is enough, since the list then shows one entry for each in filling
            // order.
            foreach (var p in new[] { r.coinUp, r.scaleItem, r.starItem, r.bulletItem, r.playerBullet1, r.breakBrickEf, r.eggYoshi, r.bulletYoshi }) p.count = 1;
        });
        using var _ = bare;

        Assert.Equal(new[] { "coinUp#1", "scaleItem#1", "starItem#1", "bulletItem#1", "playerBullet1#1", "breakBrickEf#1", "eggYoshi#1", "bulletYoshi#1" }, made);
        Assert.Equal(8, registry.dicClones.Count);
    }

    /// <summary>
    /// These must match the public field names of ObjectPool, because Field finds the pools by
    /// reflection and a wrong name fails with a null reference.
    /// </summary>
    static readonly string[] names = { "coinUp", "scaleItem", "starItem", "bulletItem", "playerBullet1", "breakBrickEf", "eggYoshi", "bulletYoshi" };

    public static TheoryData<string> PoolNames => new(names);

    static Pool Field(ObjectPool r, string name) => (Pool)typeof(ObjectPool).GetField(name)!.GetValue(r)!;

    [Theory]
    [MemberData(nameof(PoolNames))]
    public void A_copy_given_back_to_the_registry_returns_to_the_pool_that_made_it(string name)
    {
        var (bare, registry) = Registry(r => { foreach (var n in names) { var p = Field(r, n); p.go = Numbered(n); p.count = 1; } });
        using var _ = bare;
        var pool = Field(registry, name);
        // Takes the pool's only copy, so its idle list is empty until the return.
        var copy = registry.Get(pool);

        registry.Return(copy);

        Assert.Same(pool, registry.getPool(pool.key));
        Assert.Equal(copy, pool.deactives.Single());
        // The other pools still hold just their own copy, so the returned one did not land in any
        // of them.
        foreach (var n in names)
            if (n != name) Assert.Single(Field(registry, n).deactives);
    }

    [Fact]
    public void A_key_of_no_pool_finds_the_scale_pool()
    {
        var (bare, registry) = Registry(_ => { });
        using var _ = bare;

        // An unknown key does not fail or give null; it falls back to scaleItem.
        Assert.Same(registry.scaleItem, registry.getPool(-12345));
        Assert.Same(registry.scaleItem, registry.getPool(registry.scaleItem.key));
        Assert.Same(registry.coinUp, registry.getPool(registry.coinUp.key));
    }

    [Fact]
    public void Giving_the_registry_an_object_no_pool_made_changes_nothing()
    {
        // The scale pool is the one to watch here, because getPool falls back to it for unknown
        // keys; a stranger must not slip in that way.
        var (bare, registry) = Registry(r => { r.scaleItem.go = Numbered("scale"); r.scaleItem.count = 1; });
        using var _ = bare;
        var stranger = bare.World.CreateObject("stranger");

        registry.Return(stranger);

        // Left switched on: an object without an entry in dicClones is not touched at all.
        Assert.True(stranger.ActiveSelf);
        Assert.Single(registry.scaleItem.deactives);
        Assert.Single(registry.dicClones);
    }

    [Fact]
    public void A_pool_takes_back_a_foreign_object_but_a_copy_returned_twice_is_idle_only_once()
    {
        var (bare, registry) = Registry(r => { r.eggYoshi.go = Numbered("egg"); r.eggYoshi.count = 1; });
        using var _ = bare;
        var stranger = bare.World.CreateObject("stranger");
        // Called on the pool itself, which does not check the origin, so one copy and the stranger
        // make two idle objects.
        registry.eggYoshi.Return(stranger);
        Assert.Equal(2, registry.eggYoshi.deactives.Count);

        var egg = registry.Get(registry.eggYoshi);
        registry.Return(egg);
        // The second return must be ignored. Listed twice, the egg would make three idle entries
        // and could be given to two users at once.
        registry.Return(egg);

        Assert.Equal(2, registry.eggYoshi.deactives.Count);
        var a = registry.Get(registry.eggYoshi);
        var b = registry.Get(registry.eggYoshi);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_pool_without_a_template_fails_when_it_makes_a_copy()
    {
        var (bare, registry) = Registry(_ => { });
        using var _ = bare;

        // With no template and no count the registry starts without trouble; the error comes only
        // when a copy has to be made.
        Assert.Throws<InvalidOperationException>(() => registry.Get(registry.breakBrickEf));
    }

    [Fact]
    public void Copies_go_with_the_registry()
    {
        var (bare, registry) = Registry(r => { r.coinUp.go = Numbered("coin"); r.coinUp.count = 2; });
        using var _ = bare;
        // A separate list, so the copies can still be examined after the registry and its pools
        // are gone.
        var copies = registry.coinUp.deactives.ToList();

        // The copies are children of the registry's object, so destroying it takes them along once
        // the world has stepped.
        bare.World.Destroy(registry.GameObject);
        bare.Step();

        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Identity_keys_are_unique_and_stable()
    {
        // The list keeps the objects alive, so the second pass asks about the same ones. With
        // 10000 of them, a key that is merely unlikely to repeat, such as a hash code, could show
        // a collision.
        var objects = Enumerable.Range(0, 10000).Select(_ => new object()).ToList();
        var keys = objects.Select(ObjectIds.Of).ToList();

        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(keys, objects.Select(ObjectIds.Of));
    }
}
