using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Routines;

namespace BeastsAndBows.Engine.Scene;

/// <summary>
/// A component with a life-cycle: wake-up at creation, enable/disable, start before the first
/// frame step, a frame step, contact and press callbacks, and destroy.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool started;
    internal bool enabledCalled;
    internal int updateIndex = -1;
    // Which callbacks the type overrides, once asked (see BehaviourCallbacks); -1 until then.
    internal sbyte callbackKinds = -1;

    /// <summary>Own switch; the frame step also needs the object active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Attached && Awoken && GameObject.ActiveInHierarchy)
            {
                if (value) World.CallEnable(this);
                else World.CallDisable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && Attached && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>First physics step in which this object's collider touches another body.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }
    /// <summary>Every further physics step of a lasting contact.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }
    /// <summary>A 2D trigger on an interface object starts overlapping another 2D collider.</summary>
    protected internal virtual void OnTriggerBegin2D(Collider2D other) { }
    /// <summary>The pointer was pressed on one of this object's colliders (and on no interface element).</summary>
    protected internal virtual void OnPress() { }

    internal override void InvokeAwake() => Awake();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal override void InvokeDestroy() => OnDestroy();

    // Routines ride on their behaviour: they stop when its object is disabled or destroyed.
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAll(this);
}
