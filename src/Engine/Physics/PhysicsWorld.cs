using System.Numerics;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Physics;

/// <summary>
/// The 3D colliders of a world: contacts at each fixed step, ray casts, and presses on the scene.
/// Every buffer lives here and is reused, so a steady scene steps without allocating.
/// </summary>
public sealed class PhysicsWorld
{
    enum Kind : byte { Begin, Stay, End }

    readonly record struct Pending(ContactPair Pair, Kind Kind);

    struct OverlapMemo
    {
        public int SerialA, SerialB;
        public long Step;
        public bool Hit;
        public Vector3 Normal;
        public float Depth;
        // The pair of the last contact, so a lasting contact needs no second look-up; stale once released or reused.
        public ContactPair? Pair;
    }

    sealed class ContactPair
    {
        public long Key;
        public long Stamp;
        public Collider A = null!, B = null!;
        public Rigidbody? BodyA, BodyB;
        // Whether each side has been told of the contact: only a told side hears of its end.
        public bool ToldA, ToldB;
        public readonly ContactPoints Points = new();
        public readonly Contact ForA, ForB;

        public ContactPair()
        {
            ForA = new Contact(Points);
            ForB = new Contact(Points);
        }
    }

    readonly World world;
    readonly List<Collider> colliders = new();
    // Room for a busy scene's contacts from the start (a battle has thirty units on their ground), so its first contacts allocate nothing.
    const int ExpectedPairs = 128;
    readonly Dictionary<long, ContactPair> pairs = new(ExpectedPairs);
    readonly Dictionary<long, OverlapMemo> overlaps = new(ExpectedPairs * 2);
    readonly Stack<ContactPair> pairPool = new(ExpectedPairs);
    readonly List<Pending> pending = new(ExpectedPairs);
    readonly List<Pending> ending = new(ExpectedPairs);
    readonly List<Behaviour> pressed = new();
    readonly List<Component> componentScratch = new();
    Collider[] stepColliders = new Collider[64];
    WorldShape[] shapes = new WorldShape[64];
    Rigidbody?[] bodies = new Rigidbody?[64];
    float[] sortKeys = new float[64];
    int[] order = new int[64];
    Vector3[] sortedMin = new Vector3[64], sortedMax = new Vector3[64];
    Rigidbody?[] sortedBodies = new Rigidbody?[64];
    int nextId = 1;
    long stepCount;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        for (int i = 0; i < ExpectedPairs / 2; i++) pairPool.Push(new ContactPair());
    }

    /// <summary>Colliders taking part right now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;
    /// <summary>Pairs in contact as of the last step.</summary>
    public int ContactPairCount => pairs.Count;

    internal void Register(Collider c)
    {
        if (c.registryIndex >= 0) return;
        if (c.id == 0) c.id = nextId++;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[i] = moved;
        moved.registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    // ---- contacts ----

    /// <summary>One fixed step of 0.02 s: contact begin, lasting and end callbacks.</summary>
    internal void Step(float fixedDelta)
    {
        stepCount++;
        pending.Clear();
        ending.Clear();
        int n = Gather();
        FindPairs(n);
        ForgetOldOverlaps();

        foreach (var pair in pairs.Values)
            if (pair.Stamp != stepCount) ending.Add(new Pending(pair, Kind.End));
        for (int i = 0; i < ending.Count; i++) pairs.Remove(ending[i].Pair.Key);

        // Ends first, so an object that moves from one collider to the next hears of leaving before arriving.
        for (int i = 0; i < ending.Count; i++)
        {
            var pair = ending[i].Pair;
            if (pair.ToldA) Deliver(pair.A, pair.BodyA, pair.ForA, Kind.End);
            if (pair.ToldB) Deliver(pair.B, pair.BodyB, pair.ForB, Kind.End);
            Release(pair);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var pair = pending[i].Pair;
            // A callback earlier in this step may have switched a side off; its end comes next step.
            if (!pair.A.Participates || !pair.B.Participates) continue;
            Deliver(pair.A, pair.BodyA, pair.ForA, pair.ToldA ? Kind.Stay : Kind.Begin);
            pair.ToldA = true;
            if (!pair.A.Participates || !pair.B.Participates) continue;
            Deliver(pair.B, pair.BodyB, pair.ForB, pair.ToldB ? Kind.Stay : Kind.Begin);
            pair.ToldB = true;
        }
        pending.Clear();
        ending.Clear();
    }

    int Gather()
    {
        int count = colliders.Count;
        if (stepColliders.Length < count)
        {
            int size = Math.Max(count, stepColliders.Length * 2);
            stepColliders = new Collider[size];
            shapes = new WorldShape[size];
            bodies = new Rigidbody?[size];
            sortKeys = new float[size];
            order = new int[size];
            sortedMin = new Vector3[size];
            sortedMax = new Vector3[size];
            sortedBodies = new Rigidbody?[size];
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            stepColliders[n] = c;
            shapes[n] = c.CurrentShape();
            bodies[n] = c.CurrentBody();
            sortKeys[n] = shapes[n].Min.X;
            order[n] = n;
            n++;
        }
        Array.Sort(sortKeys, order, 0, n);
        // The sweep reads bounds and bodies in sorted order, side by side, rather than from the whole shapes.
        for (int k = 0; k < n; k++)
        {
            ref readonly var shape = ref shapes[order[k]];
            sortedMin[k] = shape.Min;
            sortedMax[k] = shape.Max;
            sortedBodies[k] = bodies[order[k]];
        }
        return n;
    }

    /// <summary>Sweep and prune along X, then the exact test on the survivors.</summary>
    void FindPairs(int n)
    {
        for (int a = 0; a < n; a++)
        {
            int ia = order[a];
            var minA = sortedMin[a];
            var maxA = sortedMax[a];
            var bodyA = sortedBodies[a];
            for (int b = a + 1; b < n; b++)
            {
                if (sortKeys[b] > maxA.X) break;
                var bodyB = sortedBodies[b];
                if (bodyA == null && bodyB == null) continue;
                if (bodyA == bodyB) continue; // one body's own colliders
                // The bounds test of Geometry.BoundsOverlap, on the sorted copies.
                var minB = sortedMin[b];
                var maxB = sortedMax[b];
                if (!(minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y && minA.Z <= maxB.Z && minB.Z <= maxA.Z)) continue;
                int ib = order[b];
                // Keep each pair in one orientation (lower id first) so its normal keeps its sense. The swap
                // is of copies: the outer collider must stay the same for the rest of its candidates.
                int first = ia, second = ib;
                if (stepColliders[first].id > stepColliders[second].id) (first, second) = (second, first);
                ref var overlap = ref Overlap(first, second);
                if (!overlap.Hit) continue;
                var pair = Record(stepColliders[first], bodies[first], stepColliders[second], bodies[second], overlap.Normal, overlap.Depth, ref overlap.Pair);
                pair.Points.Set(shapes[first], shapes[second]);
            }
        }
    }

    /// <summary>The exact test of two colliders, or its answer from an earlier step when neither shape has changed since.</summary>
    ref OverlapMemo Overlap(int ia, int ib)
    {
        Collider a = stepColliders[ia], b = stepColliders[ib];
        long key = ((long)a.id << 32) | (uint)b.id;
        ref var memo = ref CollectionsMarshal.GetValueRefOrAddDefault(overlaps, key, out bool known);
        if (!known || memo.SerialA != a.shapeSerial || memo.SerialB != b.shapeSerial)
        {
            memo.Hit = Geometry.Overlap(shapes[ia], shapes[ib], null, out memo.Normal, out memo.Depth);
            memo.SerialA = a.shapeSerial;
            memo.SerialB = b.shapeSerial;
        }
        memo.Step = stepCount;
        return ref memo;
    }

    // Answers of pairs no longer near each other are dropped now and then.
    void ForgetOldOverlaps()
    {
        if (stepCount % 64 != 0) return;
        foreach (var (key, memo) in overlaps)
            if (memo.Step < stepCount) overlaps.Remove(key);
    }

    ContactPair Record(Collider a, Rigidbody? bodyA, Collider b, Rigidbody? bodyB, Vector3 normal, float depth, ref ContactPair? known)
    {
        long key = ((long)a.id << 32) | (uint)b.id;
        // A pair in contact has its key and its colliders; a released one has none, a reused one another key.
        var pair = known;
        if (pair == null || pair.Key != key || pair.A == null)
        {
            if (!pairs.TryGetValue(key, out pair))
            {
                pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
                pair.Key = key;
                pair.A = a;
                pair.B = b;
                pair.ToldA = pair.ToldB = false;
                pairs.Add(key, pair);
            }
            known = pair;
        }
        pair.Stamp = stepCount;
        pair.BodyA = bodyA;
        pair.BodyB = bodyB;
        Describe(pair.ForA, a, b, bodyB, normal, depth);
        Describe(pair.ForB, b, a, bodyA, -normal, depth);
        pending.Add(new Pending(pair, Kind.Begin));
        return pair;
    }

    static void Describe(Contact contact, Collider own, Collider other, Rigidbody? otherBody, Vector3 normal, float depth)
    {
        contact.ThisCollider = own;
        contact.Collider = other;
        contact.Body = otherBody;
        contact.GameObject = otherBody != null ? otherBody.GameObject : other.GameObject;
        contact.Normal = normal;
        contact.Depth = depth;
    }

    void Release(ContactPair pair)
    {
        pair.A = null!;
        pair.B = null!;
        pair.BodyA = pair.BodyB = null;
        pair.Points.Clear();
        ClearContact(pair.ForA);
        ClearContact(pair.ForB);
        pairPool.Push(pair);
    }

    static void ClearContact(Contact c)
    {
        c.Collider = null!;
        c.ThisCollider = null!;
        c.Body = null;
        c.GameObject = null!;
    }

    // The callbacks go to every behaviour of the collider's own object and, when the body sits on an
    // ancestor (a compound body), to the behaviours of the body's object too; each pair of colliders
    // reports on its own, so a body touching through two colliders hears twice.
    void Deliver(Collider own, Rigidbody? ownBody, Contact contact, Kind kind)
    {
        // Physics steps never nest, so nothing refills this list while it is walked.
        var receivers = own.ContactReceivers(ownBody);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.Awoken || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Begin: b.OnContactBegin(contact); break;
                    case Kind.Stay: b.OnContactStay(contact); break;
                    default: b.OnContactEnd(contact); break;
                }
            }
            catch (Exception e) { world.ReportException(e); }
        }
    }

    // Most behaviours of a unit (its animator, sounds, effects) keep the empty contact callbacks: for
    // contacts they are left out rather than called for nothing at every step.
    internal static void CollectBehaviours(GameObject go, List<Behaviour> into, bool contactsOnly = false)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider && !b.IsDestroyed && (!contactsOnly || BehaviourCallbacks.HearsContacts(b))) into.Add(b);
    }



    // ---- ray casts ----

    /// <summary>
    /// The nearest collider along a ray. No mask means every layer but "Ignore Raycast"; triggers
    /// are skipped unless asked for; a ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool includeTriggers = false)
    {
        hit = default;
        if (!Normalize(ray, out var dir) || !(maxDistance >= 0)) return false;
        var layers = mask ?? LayerMask.DefaultRaycastLayers;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layers, includeTriggers)) continue;
            ref readonly var shape = ref c.CurrentShape();
            if (!Geometry.Ray(shape, ray.Origin, dir, out float distance, out var normal) || distance > best) continue;
            if (found && distance == best) continue;
            best = distance;
            hit = new RaycastHit(c, c.GameObject.GetComponentInParent<Rigidbody>(), ray.Origin + dir * distance, normal, distance);
            found = true;
        }
        return found;
    }

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool includeTriggers = false) =>
        Raycast(ray, out _, maxDistance, mask, includeTriggers);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool includeTriggers = false)
    {
        results.Clear();
        if (!Normalize(ray, out var dir) || !(maxDistance >= 0)) return 0;
        var layers = mask ?? LayerMask.DefaultRaycastLayers;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layers, includeTriggers)) continue;
            ref readonly var shape = ref c.CurrentShape();
            if (!Geometry.Ray(shape, ray.Origin, dir, out float distance, out var normal) || distance > maxDistance) continue;
            var hit = new RaycastHit(c, c.GameObject.GetComponentInParent<Rigidbody>(), ray.Origin + dir * distance, normal, distance);
            // Insertion keeps the order stable and needs no comparer.
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > distance) at--;
            results.Insert(at, hit);
        }
        return results.Count;
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? mask = null, bool includeTriggers = false)
    {
        results.Clear();
        var layers = mask ?? LayerMask.DefaultRaycastLayers;
        var probe = WorldShape.Round(center, center, MathF.Max(radius, 0f));
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layers, includeTriggers)) continue;
            ref readonly var shape = ref c.CurrentShape();
            if (Geometry.BoundsOverlap(probe, shape) && Geometry.Overlap(probe, shape, null, out _, out _)) results.Add(c);
        }
        return results.Count;
    }

    static bool Eligible(Collider c, LayerMask layers, bool includeTriggers) =>
        c.IsActiveAndEnabled && (includeTriggers || !c.IsTrigger) && layers.Contains(c.GameObject.Layer);

    static bool Normalize(Ray ray, out Vector3 dir)
    {
        float len2 = ray.Direction.LengthSquared();
        dir = len2 > 1e-20f ? ray.Direction / MathF.Sqrt(len2) : default;
        return len2 > 1e-20f && float.IsFinite(len2);
    }

    // ---- presses ----

    /// <summary>
    /// A press on the scene (no interface element under the pointer): casts from the main camera,
    /// triggers included, "Ignore Raycast" excluded, and calls OnPress on the behaviours of the hit
    /// collider's own object. Returns whether something was hit.
    /// </summary>
    internal bool PressAt(Vector2 screenPoint, Vector2 screenSize)
    {
        var camera = world.MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screenPoint, screenSize);
        if (!Raycast(ray, out var hit, camera.FarClip, LayerMask.DefaultRaycastLayers, includeTriggers: true)) return false;
        pressed.Clear();
        CollectBehaviours(hit.Collider.GameObject, pressed);
        for (int i = 0; i < pressed.Count; i++)
        {
            var b = pressed[i];
            if (!b.Awoken || !b.IsActiveAndEnabled) continue;
            try { b.OnPress(); }
            catch (Exception e) { world.ReportException(e); }
        }
        pressed.Clear();
        return true;
    }
}
