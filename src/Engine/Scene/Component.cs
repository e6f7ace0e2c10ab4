/*
 * Ties a piece of behaviour or data to one game object and reaches the transform, the world and
 * the component lookups through it. Attach has to come first, since those members throw without an
 * object.
 */
namespace BeastsAndBows.Engine.Scene;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component
{
    /// <summary>
    /// Nothing here clears this again, so a destroyed component can still name its object; IsAlive
    /// tells the two states apart.
    /// </summary>
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component not attached");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public bool IsDestroyed { get; internal set; }
    internal bool Attached => gameObject != null;
    internal bool Awoken { get; set; }

    internal void Attach(GameObject go) => gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Alive and attached: a destroyed component reads as missing.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && c.gameObject != null && !c.gameObject.IsDestroyed;

    /// <summary>
    /// Empty by default; Behaviour overrides both to call Awake and OnDestroy.
    /// </summary>
    internal virtual void InvokeAwake() { }
    internal virtual void InvokeDestroy() { }
}
