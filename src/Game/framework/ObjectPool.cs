/*
 * Fills the eight pools at Start, then hands out their copies and takes them back. The pools share
 * one map, dicClones, from a copy's identity key to the key of the pool that made it. Get passes
 * the map on so an empty pool can record an extra copy, and Return reads it to find the owner.
 */
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>The scene's pools, filled when it starts; copies go back to the pool that made them.</summary>
public class ObjectPool : SingletonBehivour<ObjectPool>
{
    public Pool coinUp = new();
    public Pool scaleItem = new();
    public Pool starItem = new();
    public Pool bulletItem = new();
    public Pool playerBullet1 = new();
    public Pool breakBrickEf = new();
    public Pool eggYoshi = new();
    public Pool bulletYoshi = new();
    public Dictionary<int, int> dicClones = new();

    protected override void Start()
    {
        foreach (var pool in new[] { coinUp, scaleItem, starItem, bulletItem, playerBullet1, breakBrickEf, eggYoshi, bulletYoshi })
            pool.InitaPool(Transform, dicClones);
    }

    public GameObject Get(Pool p) => p.Get(Transform, dicClones);

    public void Return(GameObject clone)
    {
        if (clone == null) return;
        if (dicClones.TryGetValue(ObjectIds.Of(clone), out int poolKey)) getPool(poolKey).Return(clone);
    }

    public Pool getPool(int hash)
    {
        if (hash == coinUp.key) return coinUp;
        if (hash == breakBrickEf.key) return breakBrickEf;
        if (hash == eggYoshi.key) return eggYoshi;
        if (hash == bulletYoshi.key) return bulletYoshi;
        if (hash == starItem.key) return starItem;
        if (hash == playerBullet1.key) return playerBullet1;
        if (hash == bulletItem.key) return bulletItem;
        // Also the answer for a key that matches no pool, so a new pool needs its own test above.
        return scaleItem;
    }
}
