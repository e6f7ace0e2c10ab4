/*
 * Joins a list of components to a place in the scene tree, which its Transform holds. A change of
 * the active flag runs down the tree through RefreshActiveInHierarchy, which tells the World about
 * each component of the objects whose effective state flips. Adding or removing a component raises
 * the world's HierarchyVersion. Lookups scan the component list in the order of adding, pass over
 * destroyed components, and follow the Transform links to search children or ancestors.
 */
namespace BeastsAndBows.Engine.Scene;

/// <summary>An object of the scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> components = new(4);
    bool activeSelf = true;
    /// <summary>
    /// Cached: true when this object and its ancestors all have their own flag on. It goes stale
    /// when the parent changes, so SetParent calls RefreshActiveInHierarchy after the move.
    /// </summary>
    internal bool activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World World { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Destroyed at the end of this frame.</summary>
    public bool DestroyQueued { get; internal set; }
    /// <summary>Kept across scene loads (only meaningful on root objects).</summary>
    public bool Persistent { get; internal set; }

    public GameObject(World world, string name, Transform? parent = null)
    {
        // World is set before the Transform is made, because the Transform constructor reads it
        // from this object.
        World = world;
        Name = name;
        Transform = new Transform(this);
        if (parent != null) Transform.SetParentInternal(parent, keepWorld: false);
        else world.AddRoot(this);
        // Written directly, as there are no components or children yet that would need to hear of
        // it.
        activeInHierarchy = parent == null ? true : parent.GameObject.activeInHierarchy;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Under an inactive parent this changes the object's own flag alone: ActiveSelf becomes true,
    /// ActiveInHierarchy stays false, and the components are told when the parent is activated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        // Children depend on this object just through its effective state, so when that stays the
        // same the branch below needs no visit.
        if (now == activeInHierarchy) return;
        // Set before the recursion, since each child reads its parent's flag to work out its own.
        activeInHierarchy = now;
        // Enable parents before children and disable children before parents, as a scene graph expects.
        if (now)
        {
            for (int i = 0; i < components.Count; i++) World.OnComponentActivated(components[i]);
            var children = Transform.ChildList;
            for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            var children = Transform.ChildList;
            for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
            for (int i = 0; i < components.Count; i++) World.OnComponentDeactivated(components[i]);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    /// <summary>
    /// The World is told last, when the component already knows its object and lookups can find it.
    /// </summary>
    void AttachComponent(Component c)
    {
        // A component belongs to one object for good: even after RemoveComponent it counts as
        // attached and cannot be added again.
        if (c.Attached) throw new InvalidOperationException("component already attached");
        c.Attach(this);
        components.Add(c);
        World.HierarchyVersion++;
        World.OnComponentAdded(c);
    }

    /// <summary>
    /// Takes the component off the list and no more; it neither marks it destroyed nor calls its
    /// destroy hook.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        World.HierarchyVersion++;
    }

    /// <summary>
    /// T may be a base class or an interface; the first match in order of adding wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole branch
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>On this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Nothing below an inactive object is active in the hierarchy, so the whole branch can be
        // skipped.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>On this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores active flags, so a component on an inactive ancestor
        // is found too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Names from the root joined by "/".</summary>
    public string Path
    {
        // Built anew on each read by climbing to the root: Hand under Arm under Hero gives
        // "Hero/Arm/Hand". Siblings with the same name share a path.
        get
        {
            var parent = Transform.Parent;
            return parent == null ? Name : parent.GameObject.Path + "/" + Name;
        }
    }

    public override string ToString() => Name;
}
