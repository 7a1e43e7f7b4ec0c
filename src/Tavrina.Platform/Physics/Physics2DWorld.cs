/*
 * Answers box casts and overlap tests on axis-aligned boxes and advances bodies among them, all
 * through one lookup, Query, which gathers candidates from a hashed grid into the shared list
 * found. Changes reach the grid late: MarkMoved queues a collider, and FlushDirty indexes it again
 * when a cast, an overlap test or a step begins. Step works in a fixed order: it refreshes the
 * bodies' colliders, lets Move sweep each body along X and then Y while recording contacts,
 * compares these with the last step's contacts, and only then raises the enter hooks. Hooks thus
 * run when no sweep is reading found, which the next Query overwrites.
 */
using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// The colliders and bodies of one engine and the step that moves the bodies. Colliders sit in a
/// uniform grid, so a step looks only at the bodies and the cells they pass through: level parts
/// left far behind cost nothing per frame. Bodies move one axis at a time and stop at the first
/// solid face on their way, which keeps them out of platforms at any speed.
/// </summary>
public sealed class Physics2DWorld
{
    /// <summary>How close two faces count as touching; large enough for float steps far from the origin.</summary>
    private const float Touch = 0.02f;

    /// <summary>How far below a body the step looks for ground it rests on.</summary>
    private const float GroundProbe = 0.05f;

    private readonly Engine engine;
    /// <summary>
    /// Occupied cells by CellKey. A collider is listed in each cell its IndexedBounds reach, and a
    /// cell that empties is removed, so Count is the number of occupied cells, which Query relies
    /// on.
    /// </summary>
    private readonly Dictionary<long, List<BoxCollider2D>> grid = new();
    /// <summary>
    /// Colliders waiting for FlushDirty; their Dirty flag keeps one from being queued twice.
    /// </summary>
    private readonly List<BoxCollider2D> dirty = new();
    private readonly List<Rigidbody2D> bodies = new();
    /// <summary>
    /// Result buffer of Query, reused to avoid an allocation per lookup. Finish reading it before
    /// anything calls Query again.
    /// </summary>
    private readonly List<BoxCollider2D> found = new();
    /// <summary>
    /// Contacts of the last finished step. Step fills the two "next" sets, then swaps them with
    /// these, so the same four dictionaries serve from step to step.
    /// </summary>
    private Dictionary<long, ColliderPair> triggerContacts = new();
    private Dictionary<long, ColliderPair> collisionContacts = new();
    private Dictionary<long, ColliderPair> nextTriggerContacts = new();
    private Dictionary<long, ColliderPair> nextCollisionContacts = new();
    private int nextId;
    /// <summary>
    /// Number of the current Query; a collider carrying the same QueryStamp has already been looked
    /// at in it.
    /// </summary>
    private int stamp;

    internal Physics2DWorld(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>The side of a grid cell in world units.</summary>
    public float CellSize { get; } = 64;

    /// <summary>The colliders the world knows of: those of active objects, enabled.</summary>
    public int ColliderCount { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>
    /// Moves a box of <paramref name="size"/> centred on <paramref name="origin"/> along
    /// <paramref name="direction"/> up to <paramref name="distance"/> and returns the nearest solid
    /// collider on a layer of <paramref name="layerMask"/> it meets; one it starts inside is met at 0.
    /// Triggers are never met.
    /// </summary>
    public BoxCastHit? BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, int layerMask)
    {
        FlushDirty();
        var half = Vector2.Abs(size) / 2;
        // A zero direction stays zero instead of becoming NaN through Normalize; the cast then
        // meets only colliders it starts inside.
        var dir = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        distance = MathF.Max(0, distance);
        var end = origin + (dir * distance);
        var area = Union(BoxAt(origin, half), BoxAt(end, half));
        Query(area);
        BoxCastHit? best = null;
        foreach (var c in found)
        {
            if (c.IsTrigger || !OnMask(c, layerMask))
            {
                continue;
            }
            var b = c.Bounds;
            // Growing the collider by half the moving box turns the cast into a point against a
            // rectangle. A box of width 1 cast right from x = 0 at a collider spanning 3 to 4
            // becomes a point against 2.5 to 4.5, so it is met at distance 2.5.
            var expanded = new Rect(b.X - half.X, b.Y - half.Y, b.Width + (2 * half.X), b.Height + (2 * half.Y));
            if (!CastAgainst(origin, dir, distance, expanded, out var t, out var normal))
            {
                continue;
            }
            // On equal distances the collider found first stays.
            if (best is null || t < best.Value.Distance)
            {
                var centre = origin + (dir * t);
                // The box's centre at the moment of contact, clamped to the collider as it really
                // is, not the grown one, gives the closest point on it.
                var point = Vector2.Clamp(centre, new Vector2(b.X, b.Y), new Vector2(b.XMax, b.YMax));
                best = new BoxCastHit(c, point, t, normal);
            }
        }
        return best;
    }

    /// <summary>The first solid collider on <paramref name="layerMask"/> that overlaps the box, if any.</summary>
    public BoxCollider2D? OverlapBox(Vector2 centre, Vector2 size, int layerMask)
    {
        FlushDirty();
        var box = BoxAt(centre, Vector2.Abs(size) / 2);
        Query(box);
        foreach (var c in found)
        {
            if (!c.IsTrigger && OnMask(c, layerMask) && Overlaps(box, c.Bounds))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// One physics step: gravity, movement with collisions, then the enter hooks of the
    /// trigger and collision contacts that began in it.
    /// </summary>
    internal void Step(float deltaTime)
    {
        // With no bodies but contacts left over, the full step still runs once, so that empty sets
        // replace the old contacts.
        if (bodies.Count == 0 && triggerContacts.Count == 0 && collisionContacts.Count == 0)
        {
            FlushDirty();
            return;
        }
        // Game code may have moved a body's object since the last step without telling the world,
        // so the colliders of bodies are indexed afresh before any sweep reads their
        // IndexedBounds.
        foreach (var body in bodies)
        {
            if (body.Collider is { } attached)
            {
                MarkMoved(attached);
            }
        }
        FlushDirty();
        nextTriggerContacts.Clear();
        nextCollisionContacts.Clear();
        // Iterates over a copy and checks World again, so a body unregistered while the loop runs
        // neither breaks it nor gets moved.
        foreach (var body in bodies.ToArray())
        {
            if (body.World == this)
            {
                Move(body, MathF.Max(0, deltaTime));
            }
        }
        // Must be worked out before the swap below, while the old and the new contacts are still
        // apart.
        var triggerEnters = NewIn(nextTriggerContacts, triggerContacts);
        var collisionEnters = NewIn(nextCollisionContacts, collisionContacts);
        (triggerContacts, nextTriggerContacts) = (nextTriggerContacts, triggerContacts);
        (collisionContacts, nextCollisionContacts) = (nextCollisionContacts, collisionContacts);
        // Hooks come after the swap, so a collider disabled by one is taken out of the sets the
        // next step compares against. The lists of entered pairs are separate from those sets and
        // can be walked while they change.
        foreach (var pair in triggerEnters)
        {
            Raise(pair, static (c, other) => c.OnTriggerEnter2D(other));
        }
        foreach (var pair in collisionEnters)
        {
            Raise(pair, static (c, other) => c.OnCollisionEnter2D(other));
        }
    }

    internal void Register(BoxCollider2D collider)
    {
        if (collider.World is not null)
        {
            return;
        }
        collider.World = this;
        // A fresh Id at each registration, starting at 1; contact keys are built from it.
        collider.Id = ++nextId;
        ColliderCount++;
        // Collider and body may be enabled in either order, so both Register methods try to pair
        // them. A body holds one collider, and one that already has its collider is left as it is.
        if (collider.Owner.GetComponent<Rigidbody2D>() is { } body && body.World == this && body.Collider is null)
        {
            body.Collider = collider;
            collider.AttachedBody = body;
        }
        MarkMoved(collider);
    }

    internal void Unregister(BoxCollider2D collider)
    {
        if (collider.World != this)
        {
            return;
        }
        // Finds the cells through IndexedBounds, so those must still be the bounds the collider
        // was indexed under.
        RemoveFromGrid(collider);
        collider.World = null;
        ColliderCount--;
        if (collider.AttachedBody is { } body)
        {
            body.Collider = null;
            collider.AttachedBody = null;
        }
        // A collider that goes leaves its contacts without a word; coming back counts as a new entry.
        RemoveContactsOf(collider, triggerContacts);
        RemoveContactsOf(collider, collisionContacts);
    }

    internal void Register(Rigidbody2D body)
    {
        if (body.World is not null)
        {
            return;
        }
        body.World = this;
        bodies.Add(body);
        foreach (var c in body.Owner.GetComponents<BoxCollider2D>())
        {
            if (c.World == this && c.AttachedBody is null)
            {
                body.Collider = c;
                c.AttachedBody = body;
                break;
            }
        }
    }

    internal void Unregister(Rigidbody2D body)
    {
        if (body.World != this)
        {
            return;
        }
        body.World = null;
        bodies.Remove(body);
        if (body.Collider is { } c)
        {
            c.AttachedBody = null;
            body.Collider = null;
            // The collider stays in the world without its body and is no longer refreshed by each
            // step, so it is indexed once more where it now stands.
            MarkMoved(c);
        }
        body.IsGrounded = false;
        body.Ground = null;
    }

    /// <summary>
    /// Only queues the collider; its grid cells and IndexedBounds stay old until FlushDirty.
    /// Colliders of no world or another one are ignored.
    /// </summary>
    internal void MarkMoved(BoxCollider2D collider)
    {
        if (collider.World == this && !collider.Dirty)
        {
            collider.Dirty = true;
            dirty.Add(collider);
        }
    }

    /// <summary>
    /// Moves one body and records its contacts. The ground and hit flags describe this step alone,
    /// so they are reset first.
    /// </summary>
    private void Move(Rigidbody2D body, float dt)
    {
        body.IsGrounded = false;
        body.Ground = null;
        body.HitCeiling = false;
        body.HitWall = false;
        if (!body.IsKinematic)
        {
            // Gravity changes the velocity before the distance is taken from it. At 0.02 s with
            // gravity -9.81 and scale 1, a resting body gains -0.1962 units per second and tries
            // to move -0.003924 units.
            body.Velocity += Gravity * body.GravityScale * dt;
        }
        var delta = body.Velocity * dt;
        var collider = body.Collider;
        if (collider is null)
        {
            body.Transform.Position += new Vector3(delta, 0);
            return;
        }
        // Kinematic bodies and trigger colliders pass through everything and get no collision
        // contacts, but still collect triggers below.
        var solid = !collider.IsTrigger && !body.IsKinematic;
        var start = collider.Bounds;
        var velocity = body.Velocity;

        var dx = delta.X;
        // "is var" matches any value and merely names the result. Sweep is skipped for a body that
        // isn't solid, and dx then keeps the full distance.
        if (solid && Sweep(start, alongX: true, dx, collider, out var wall) is var allowedX && wall is not null)
        {
            dx = allowedX;
            velocity.X = 0;
            body.HitWall = true;
            AddContact(nextCollisionContacts, collider, wall);
        }
        var afterX = Shift(start, dx, 0);
        var dy = delta.Y;
        // Starts from where the X move ended, so a body stopped by a wall falls along it rather
        // than from its old place.
        if (solid && Sweep(afterX, alongX: false, dy, collider, out var face) is var allowedY && face is not null)
        {
            dy = allowedY;
            velocity.Y = 0;
            // Sweep reports no hit for a zero move, so a hit here means the body was moving either
            // down or up.
            if (delta.Y < 0)
            {
                body.IsGrounded = true;
                body.Ground = face;
            }
            else
            {
                body.HitCeiling = true;
            }
            AddContact(nextCollisionContacts, collider, face);
        }
        var end = Shift(afterX, 0, dy);
        body.Velocity = velocity;
        body.Transform.Position += new Vector3(dx, dy, 0);
        // Bodies moved later in this step sweep against IndexedBounds, so they must see this
        // body's new place at once.
        Reindex(collider);

        // Catches a body that stands on something without having moved down into it, for instance
        // with no gravity. Only the hit is used and the body isn't pulled down; recording the
        // contact keeps it from counting as new in the next step.
        if (solid && !body.IsGrounded && velocity.Y <= 0)
        {
            Sweep(end, alongX: false, -GroundProbe, collider, out var ground);
            if (ground is not null)
            {
                body.IsGrounded = true;
                body.Ground = ground;
                AddContact(nextCollisionContacts, collider, ground);
            }
        }
        // The whole path counts, so a coin passed within one long frame is still entered.
        CollectTriggers(collider, Union(start, afterX));
        // Two areas, one per leg of the path, leave out the corner that a single box around the
        // whole move would wrongly include.
        CollectTriggers(collider, Union(afterX, end));
    }

    /// <summary>How far <paramref name="box"/> may move along one axis before a solid face stops it.</summary>
    private float Sweep(Rect box, bool alongX, float move, BoxCollider2D self, out BoxCollider2D? hit)
    {
        hit = null;
        // Without movement there is no direction to test, so even a touching face gives no hit.
        if (move == 0)
        {
            return 0;
        }
        var path = Union(box, alongX ? Shift(box, move, 0) : Shift(box, 0, move));
        Query(path);
        var allowed = move;
        foreach (var c in found)
        {
            if (c == self || c.IsTrigger)
            {
                continue;
            }
            var b = c.IndexedBounds;
            float gap;
            if (alongX)
            {
                // Colliders that overlap the box by no more than Touch across the direction of
                // travel are passed by. A body sunk 0.01 into a floor with its top at 10 has its
                // bottom at 9.99, and since 10 <= 9.99 + 0.02 the floor isn't taken for a wall.
                if (b.Y >= box.YMax - Touch || b.YMax <= box.Y + Touch)
                {
                    continue;
                }
                // The gap carries the sign of the move: positive ahead when moving right, negative
                // ahead when moving left.
                gap = move > 0 ? b.X - box.XMax : b.XMax - box.X;
            }
            else
            {
                if (b.X >= box.XMax - Touch || b.XMax <= box.X + Touch)
                {
                    continue;
                }
                gap = move > 0 ? b.Y - box.YMax : b.YMax - box.Y;
            }
            // Faces behind the box, or ones it already overlaps deeply, don't stop it.
            if (move > 0 ? gap < -Touch || gap >= allowed : gap > Touch || gap <= allowed)
            {
                continue;
            }
            // Clamped at 0, so a face overlapped by up to Touch stops the box but doesn't push it
            // back. Falling 1 from a bottom at 5 onto a top at 4.4 gives a gap of -0.6, which
            // replaces the -1 allowed so far.
            allowed = move > 0 ? MathF.Max(0, gap) : MathF.Min(0, gap);
            hit = c;
        }
        return allowed;
    }

    private void CollectTriggers(BoxCollider2D self, Rect area)
    {
        Query(area);
        foreach (var c in found)
        {
            // Either side may be the trigger, so a body whose own collider is a trigger also
            // reports the solid ones it passes.
            if (c != self && (c.IsTrigger || self.IsTrigger) && Overlaps(area, c.IndexedBounds))
            {
                AddContact(nextTriggerContacts, self, c);
            }
        }
    }

    private void Raise(ColliderPair pair, Action<Component, BoxCollider2D> hook)
    {
        Notify(pair.First, pair.Second, hook);
        Notify(pair.Second, pair.First, hook);
    }

    private void Notify(BoxCollider2D target, BoxCollider2D other, Action<Component, BoxCollider2D> hook)
    {
        // An earlier hook in the same step may have disabled or destroyed either collider, so both
        // are checked here and again before each component.
        if (!IsLive(target) || !IsLive(other))
        {
            return;
        }
        foreach (var c in target.Owner.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled || !IsLive(target) || !IsLive(other))
            {
                continue;
            }
            // A failing hook is logged and the remaining components still get their call.
            try
            {
                hook(c, other);
            }
            catch (Exception e)
            {
                engine.Log.Error($"{c.GetType().Name} on '{c.Owner.Path}' failed: {e}");
            }
        }
    }

    private bool IsLive(BoxCollider2D c) =>
        c.World == this && c.IsActiveAndEnabled && !c.Owner.IsDestroyed && !c.Owner.DestroyPending;

    /// <summary>
    /// Pairs present now but not a step earlier; a contact that lasts is therefore raised once,
    /// when it begins.
    /// </summary>
    private static List<ColliderPair> NewIn(Dictionary<long, ColliderPair> now, Dictionary<long, ColliderPair> before)
    {
        var entered = new List<ColliderPair>();
        foreach (var (key, pair) in now)
        {
            if (!before.ContainsKey(key))
            {
                entered.Add(pair);
            }
        }
        return entered;
    }

    private static void AddContact(Dictionary<long, ColliderPair> contacts, BoxCollider2D a, BoxCollider2D b)
    {
        // The smaller Id goes into the high half, so a pair has one key whichever side reports it.
        // Ids 7 and 3 give 3 * 2^32 + 7 = 12884901895 in both orders.
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        contacts.TryAdd(key, new ColliderPair(a, b));
    }

    private static void RemoveContactsOf(BoxCollider2D collider, Dictionary<long, ColliderPair> contacts)
    {
        List<long>? gone = null;
        foreach (var (key, pair) in contacts)
        {
            if (pair.First == collider || pair.Second == collider)
            {
                (gone ??= new()).Add(key);
            }
        }
        gone?.ForEach(key => contacts.Remove(key));
    }

    private void FlushDirty()
    {
        if (dirty.Count == 0)
        {
            return;
        }
        foreach (var c in dirty)
        {
            c.Dirty = false;
            // A collider may have left the world while it waited; indexing it would put it back
            // into the grid.
            if (c.World == this)
            {
                Reindex(c);
            }
        }
        dirty.Clear();
    }

    private void Reindex(BoxCollider2D collider)
    {
        var bounds = collider.Bounds;
        // Most small moves stay within the same cells, where storing the new bounds is enough.
        if (collider.IndexedInGrid && CellRange(bounds) == CellRange(collider.IndexedBounds))
        {
            collider.IndexedBounds = bounds;
            return;
        }
        // Has to come before IndexedBounds is overwritten, since the old bounds tell which cells
        // to leave.
        RemoveFromGrid(collider);
        collider.IndexedBounds = bounds;
        var (x0, y0, x1, y1) = CellRange(bounds);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                var key = CellKey(x, y);
                if (!grid.TryGetValue(key, out var cell))
                {
                    grid[key] = cell = new List<BoxCollider2D>();
                }
                cell.Add(collider);
            }
        }
        collider.IndexedInGrid = true;
    }

    private void RemoveFromGrid(BoxCollider2D collider)
    {
        if (!collider.IndexedInGrid)
        {
            return;
        }
        var (x0, y0, x1, y1) = CellRange(collider.IndexedBounds);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                var key = CellKey(x, y);
                if (grid.TryGetValue(key, out var cell))
                {
                    cell.Remove(collider);
                    if (cell.Count == 0)
                    {
                        grid.Remove(key);
                    }
                }
            }
        }
        collider.IndexedInGrid = false;
    }

    /// <summary>Fills <see cref="found"/> with every indexed collider whose cells meet <paramref name="area"/>, each once.</summary>
    private void Query(Rect area)
    {
        found.Clear();
        stamp++;
        var (x0, y0, x1, y1) = CellRange(area);
        // Counted as long, because a range may span up to 2,000,001 cells each way, far beyond an
        // int when multiplied.
        var cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        // When the area covers more cells than are occupied, walking the occupied ones is cheaper
        // than probing each position.
        if (cells > grid.Count)
        {
            foreach (var cell in grid.Values)
            {
                Gather(cell, area);
            }
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (grid.TryGetValue(CellKey(x, y), out var cell))
                {
                    Gather(cell, area);
                }
            }
        }
    }

    private void Gather(List<BoxCollider2D> cell, Rect area)
    {
        foreach (var c in cell)
        {
            if (c.QueryStamp == stamp)
            {
                continue;
            }
            c.QueryStamp = stamp;
            var b = c.IndexedBounds;
            // Edges that merely touch count here, so the result is a superset; callers apply their
            // own stricter tests.
            if (b.X <= area.XMax && b.XMax >= area.X && b.Y <= area.YMax && b.YMax >= area.Y)
            {
                found.Add(c);
            }
        }
    }

    private (int X0, int Y0, int X1, int Y1) CellRange(Rect r) =>
        (Cell(r.X), Cell(r.Y), Cell(r.XMax), Cell(r.YMax));

    /// <summary>
    /// Floor rather than a plain cast, so -1 falls into cell -1 and not into cell 0 beside 1.
    /// Positions beyond 64,000,000 units share the outermost cells, which bounds the loops over a
    /// range.
    /// </summary>
    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000, 1_000_000);

    /// <summary>
    /// The uint cast stops a negative y from spreading its sign bits over the half that holds x.
    /// </summary>
    private static long CellKey(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>
    /// The range check matters because C# shifts an int by the count modulo 32: layer 32 would
    /// otherwise pass for layer 0.
    /// </summary>
    private static bool OnMask(BoxCollider2D c, int layerMask) =>
        c.Owner.Layer is >= 0 and < 32 && (layerMask & (1 << c.Owner.Layer)) != 0;

    /// <summary>
    /// Strict comparisons: boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;

    private static Rect BoxAt(Vector2 centre, Vector2 half) =>
        new(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);

    private static Rect Shift(Rect r, float dx, float dy) => r with { X = r.X + dx, Y = r.Y + dy };

    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>Where a point moving from <paramref name="origin"/> enters <paramref name="box"/> (slab test).</summary>
    private static bool CastAgainst(Vector2 origin, Vector2 dir, float distance, Rect box, out float t, out Vector2 normal)
    {
        t = 0;
        normal = Vector2.Zero;
        // Strictly inside counts as met at 0 with no normal; a start exactly on the edge goes on
        // to the slab test.
        if (origin.X > box.X && origin.X < box.XMax && origin.Y > box.Y && origin.Y < box.YMax)
        {
            return true;
        }
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector2.Zero;
        if (!Slab(origin.X, dir.X, box.X, box.XMax, ref enter, ref exit, ref enterNormal, Vector2.UnitX)
            || !Slab(origin.Y, dir.Y, box.Y, box.YMax, ref enter, ref exit, ref enterNormal, Vector2.UnitY))
        {
            return false;
        }
        // A miss when the two axes are never inside together, when the entry lies behind the
        // start, or when it is farther than the cast reaches. A zero direction leaves enter at
        // negative infinity and ends here too.
        if (enter > exit || enter < 0 || enter > distance || exit <= 0)
        {
            return false;
        }
        t = enter;
        normal = enterNormal;
        return true;
    }

    /// <summary>
    /// Narrows the stretch of travel during which the point is between min and max on one axis.
    /// From 0 in direction 1 against 2.5 to 4.5, enter becomes 2.5 and exit 4.5.
    /// </summary>
    private static bool Slab(float origin, float dir, float min, float max, ref float enter, ref float exit, ref Vector2 enterNormal, Vector2 axis)
    {
        // Moving parallel to the slab, the point is within it for the whole way or not at all, and
        // dividing by dir is avoided.
        if (dir == 0)
        {
            return origin >= min && origin <= max;
        }
        var t0 = (min - origin) / dir;
        var t1 = (max - origin) / dir;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        // The axis entered last is the one whose face is met, so it sets the normal, pointing
        // against the movement. On a tie the X face stays, as it is tested first.
        if (t0 > enter)
        {
            enter = t0;
            enterNormal = axis * -MathF.Sign(dir);
        }
        exit = MathF.Min(exit, t1);
        return true;
    }

    private readonly record struct ColliderPair(BoxCollider2D First, BoxCollider2D Second);
}
