using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// An axis-aligned box in world space: centre and size are local, scaled by the object's world scale
/// (rotation is ignored, so a spinning bottle keeps a steady box).
/// </summary>
public sealed class BoxCollider : Component
{
    internal int Id = -1;

    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    /// <summary>Contacts are reported for pairs in which at least one box is a trigger.</summary>
    public bool IsTrigger = true;

    public bool IsLive => Enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    /// <summary>The box in world space, by the same arithmetic on every machine (contacts depend on it).</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var c = GameObject.Transform.PointToWorld(Center);
        var half = Size * GameObject.Transform.LossyScale * 0.5f;
        min = c - half;
        max = c + half;
    }

    internal override void OnEnabledChanged()
    {
        if (!Enabled) GameObject.World?.Triggers.SwitchedOff(this);
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point);

/// <summary>
/// Reports trigger enter once per overlap. A box that is switched off or hidden forgets its overlaps at once,
/// so switching it on or showing it again while it overlaps gives a fresh enter.
/// </summary>
public sealed class TriggerSystem
{
    private readonly List<BoxCollider> boxes = new(64);
    private bool[] overlapping = new bool[64 * 64];
    private int capacity = 64;
    private Vector3[] mins = new Vector3[64];
    private Vector3[] maxs = new Vector3[64];
    // Live at the last step, and cleared at once when a box is switched off or hidden.
    private bool[] live = new bool[64];
    private readonly Stack<int> freeIds = new();
    private int nextId;
    // Counts additions and removals, so a contact step can tell that a handler changed the list.
    private int changes;

    public int Count => boxes.Count;

    internal void Add(BoxCollider b)
    {
        if (b.Id >= 0) return;
        b.Id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        if (b.Id >= capacity) Grow();
        live[b.Id] = false;
        boxes.Add(b);
        changes++;
    }

    internal void Remove(BoxCollider b)
    {
        if (b.Id < 0) return;
        Forget(b.Id);
        live[b.Id] = false;
        freeIds.Push(b.Id);
        b.Id = -1;
        boxes.Remove(b);
        changes++;
    }

    private void Grow()
    {
        var n = capacity * 2;
        var o = new bool[n * n];
        for (var i = 0; i < capacity; i++)
            Array.Copy(overlapping, i * capacity, o, i * n, capacity);
        overlapping = o;
        capacity = n;
        Array.Resize(ref mins, n);
        Array.Resize(ref maxs, n);
        Array.Resize(ref live, n);
    }

    private void Forget(int id)
    {
        for (var j = 0; j < capacity; j++)
        {
            overlapping[id * capacity + j] = false;
            overlapping[j * capacity + id] = false;
        }
    }

    internal void SwitchedOff(BoxCollider b)
    {
        if (b.Id < 0 || !live[b.Id]) return;
        Forget(b.Id);
        live[b.Id] = false;
    }

    internal void ForgetUnder(GameObject root)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            for (var p = b.GameObject; p != null; p = p.Parent)
                if (ReferenceEquals(p, root))
                {
                    SwitchedOff(b);
                    break;
                }
        }
    }

    internal void Step()
    {
        var n = boxes.Count;
        var version = changes;
        for (var i = 0; i < n; i++)
        {
            var b = boxes[i];
            var now = b.IsLive;
            if (!now && live[b.Id]) Forget(b.Id);
            live[b.Id] = now;
            if (now) b.GetWorldBounds(out mins[b.Id], out maxs[b.Id]);
        }
        for (var i = 0; i < n; i++)
        {
            var a = boxes[i];
            for (var j = i + 1; j < n; j++)
            {
                // Checked per pair: an enter handler may switch boxes off.
                if (!live[a.Id]) break;
                var b = boxes[j];
                if (!live[b.Id] || ReferenceEquals(a.GameObject, b.GameObject) || !(a.IsTrigger || b.IsTrigger)) continue;
                var ia = a.Id;
                var ib = b.Id;
                var now = Overlaps(ia, ib);
                var key = ia < ib ? ia * capacity + ib : ib * capacity + ia;
                var was = overlapping[key];
                overlapping[key] = now;
                if (now && !was) Enter(a, b);
                if (changes != version) return; // a handler destroyed or added a box; the rest waits for the next frame
            }
        }
    }

    private bool Overlaps(int a, int b) =>
        mins[a].X < maxs[b].X && mins[b].X < maxs[a].X &&
        mins[a].Y < maxs[b].Y && mins[b].Y < maxs[a].Y &&
        mins[a].Z < maxs[b].Z && mins[b].Z < maxs[a].Z;

    private void Enter(BoxCollider a, BoxCollider b)
    {
        Notify(a, b);
        // The first handler may have switched either box off, or destroyed either.
        if (a.Id >= 0 && live[a.Id] && b.Id >= 0 && live[b.Id]) Notify(b, a);
    }

    private static void Notify(BoxCollider self, BoxCollider other)
    {
        var comps = self.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Enabled && !c.Removed) c.OnTriggerEnter(other);
        }
    }

    /// <summary>Nearest live box hit by the ray within <paramref name="maxDistance"/>, or null.</summary>
    public BoxCollider? Raycast(Ray ray, float maxDistance, out float distance)
    {
        BoxCollider? best = null;
        distance = maxDistance;
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (!b.IsLive) continue;
            b.GetWorldBounds(out var min, out var max);
            if (ray.IntersectBox(min, max, out var t) && t < distance)
            {
                distance = t;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Nearest live box hit by the ray, with the point where it was hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var b = Raycast(ray, maxDistance, out var d);
        hit = b == null ? default : new RaycastHit(b, d, ray.At(d));
        return b != null;
    }
}

public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 At(float t) => Origin + Direction * t;

    public bool IntersectBox(Vector3 min, Vector3 max, out float t)
    {
        var tmin = 0f;
        var tmax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? Origin.X : axis == 1 ? Origin.Y : Origin.Z;
            var d = axis == 0 ? Direction.X : axis == 1 ? Direction.Y : Direction.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi) { t = 0; return false; }
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return true;
    }
}
