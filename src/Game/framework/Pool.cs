using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>Copies of one template: the idle ones oldest first, and those handed out.</summary>
[Serializable]
public class Pool
{
    public Template? go;
    public int count;
    public List<GameObject> actives = new();
    public Queue<GameObject> deactives = new();

    /// <summary>This pool's identity key, the one copies are recorded with.</summary>
    public int key => ObjectIds.Of(this);

    public void InitaPool(Transform container, Dictionary<int, int> dicClones)
    {
        for (int i = 0; i < count; i++) spawnAClone(container, dicClones);
    }

    public GameObject spawnAClone(Transform container, Dictionary<int, int> dicClones)
    {
        if (go == null) throw new InvalidOperationException("a pool without a template cannot make a copy");
        var clone = container.GameObject.World.Instantiate(go, container);
        clone.SetActive(false);
        clone.Transform.LocalScale = Vector3.One;
        deactives.Enqueue(clone);
        dicClones[ObjectIds.Of(clone)] = key;
        return clone;
    }

    /// <summary>The oldest idle copy, still inactive: the caller places and activates it.</summary>
    public GameObject Get(Transform container, Dictionary<int, int> dicClones)
    {
        if (deactives.Count == 0) spawnAClone(container, dicClones);
        var clone = deactives.Dequeue();
        actives.Add(clone);
        return clone;
    }

    public void Return(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.SetActive(false);
        actives.Remove(go);
        // A copy returned twice would sit twice in the queue and be handed out to two callers at once.
        if (!deactives.Contains(go)) deactives.Enqueue(go);
    }
}
