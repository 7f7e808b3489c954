using System.Numerics;
using System.Runtime.CompilerServices;

namespace Featherstorm.Platform;

/// <summary>
/// Arcade 2D physics: integrates bodies, keeps dynamic bodies out of solid walls, finds trigger contacts with a
/// spatial hash (cost grows with the number of colliders, not its square), and reports each overlap once, when
/// it starts. A pair ends when the two stop overlapping, or when either collider is switched off, its entity is
/// made inactive or destroyed; it can then start again.
/// </summary>
public sealed class PhysicsWorld
{
    public static readonly Vector2 Gravity = new(0, -9.81f);
    private const float CellSize = 2f;

    private readonly Engine engine;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly Dictionary<long, Cell> cells = new();
    private readonly List<Cell> usedCells = new();
    private int[] gridCount = new int[256];
    private int[] gridEnd = new int[256];
    private CellEntry[] members = new CellEntry[256];
    private int[] gridUsed = new int[256];
    private int liveCount; // the live colliders of this step, in the world's order: entries, facts and ranges [0, liveCount)
    private CellEntry[] entries = new CellEntry[64];
    private ShapeFacts[] facts = new ShapeFacts[64];
    private CellRange[] ranges = new CellRange[64];
    private readonly List<Collider2D> walls = new();
    // The registered solid boxes, the only colliders that can be walls, in the world's order; rebuilt from the
    // world's list when a registered collider turns solid or back into a trigger.
    private readonly List<Collider2D> solidBoxes = new();
    private bool solidBoxesStale;
    private int contactCount;
    private readonly List<(Collider2D A, Collider2D B)> enters = new();
    private readonly ContactPartners partners = new();
    private int[] newSlotOf = new int[64];
    private (int A, int B)[] candidates = new (int, int)[1024]; // pairs of this step's entries and facts, by index
    private int candidateCount;
    private bool needsCompact;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public int ColliderCount => colliders.Count;

    /// <summary>Overlapping pairs found in the last step.</summary>
    public int ContactCount => contactCount;

    internal void Register(Collider2D c)
    {
        if (c.IndexInWorld >= 0) return;
        c.IndexInWorld = colliders.Count;
        colliders.Add(c);
        if (!c.IsTrigger && c is BoxCollider2D) solidBoxes.Add(c);
    }

    internal void SolidnessChanged() => solidBoxesStale = true;

    internal void Register(Rigidbody2D body) => bodies.Add(body);

    internal void Unregister(Component c)
    {
        if (c is Collider2D col && col.IndexInWorld >= 0)
        {
            col.IndexInWorld = -1;
            needsCompact = true;
        }
        else if (c is Rigidbody2D)
        {
            needsCompact = true;
        }
    }

    internal void Compact()
    {
        if (!needsCompact) return;
        needsCompact = false;
        if (newSlotOf.Length < colliders.Count) newSlotOf = new int[Math.Max(colliders.Count, newSlotOf.Length * 2)];
        var slots = 0;
        for (var i = 0; i < colliders.Count; i++) newSlotOf[i] = colliders[i].IndexInWorld < 0 ? -1 : slots++;
        partners.Renumber(newSlotOf.AsSpan(0, colliders.Count), slots);
        colliders.RemoveAll(static c => c.IndexInWorld < 0);
        for (var i = 0; i < colliders.Count; i++) colliders[i].IndexInWorld = i;
        solidBoxes.RemoveAll(static c => c.IndexInWorld < 0);
        bodies.RemoveAll(static b => b.IsDestroyed);
    }

    internal void Clear()
    {
        foreach (var c in colliders) c.IndexInWorld = -1;
        partners.Forget();
        colliders.Clear();
        solidBoxes.Clear();
        solidBoxesStale = false;
        bodies.Clear();
        contactCount = 0;
    }

    private static bool IsLive(Component c) => c.Enabled && !c.IsDestroyed && c.Entity.ActiveInHierarchy;

    /// <summary>One physics step: move bodies, resolve walls, find new contacts and deliver them.</summary>
    internal void Step(float dt)
    {
        CollectWalls();
        Integrate(dt);
        FindContacts();
        Deliver();
    }

    /// <summary>
    /// The walls the bodies meet in this step, from the solid boxes alone. The live colliders are listed later,
    /// as their shapes are taken: no game code runs between, so the same ones are live.
    /// </summary>
    private void CollectWalls()
    {
        if (solidBoxesStale)
        {
            solidBoxesStale = false;
            solidBoxes.Clear();
            foreach (var c in colliders)
                if (!c.IsTrigger && c is BoxCollider2D) solidBoxes.Add(c);
        }
        walls.Clear();
        foreach (var c in solidBoxes)
        {
            // Until the world is compacted, a destroyed one is still listed.
            if (!IsLive(c)) continue;
            var body = c.AttachedRigidbody;
            if (body == null || body.BodyType == BodyType.Static) walls.Add(c);
        }
    }

    private void Integrate(float dt)
    {
        foreach (var body in bodies)
        {
            if (body.BodyType == BodyType.Static || !IsLive(body))
            {
                body.PendingForce = Vector2.Zero;
                body.PendingMove = null;
                continue;
            }
            // A body owns its world position: a parent moving under it does not carry it along. Only a change
            // of its own local position (a teleport by game code, or a new parent) is taken over.
            var entity = body.Entity;
            var pos = body.HasSimPosition && entity.Parent != null && entity.LocalPosition == body.LastLocal
                ? body.SimPosition
                : body.Position;
            var freezeX = (body.Constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
            var freezeY = (body.Constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
            if (body.PendingMove is { } target)
            {
                pos = new Vector2(freezeX ? pos.X : target.X, freezeY ? pos.Y : target.Y);
            }
            else
            {
                var v = body.Velocity;
                if (body.BodyType == BodyType.Dynamic)
                {
                    var mass = body.Mass > 0 ? body.Mass : 1f;
                    v += (Gravity * body.GravityScale + body.PendingForce / mass) * dt;
                    if (body.Drag > 0) v *= 1f / (1f + body.Drag * dt);
                }
                if (freezeX) v.X = 0;
                if (freezeY) v.Y = 0;
                body.Velocity = v;
                pos += v * dt;
            }
            body.PendingForce = Vector2.Zero;
            body.PendingMove = null;
            if (body.BodyType == BodyType.Dynamic && walls.Count > 0) pos = ResolveWalls(body, pos);
            body.Position = pos;
            body.SimPosition = pos;
            body.LastLocal = entity.LocalPosition;
            body.HasSimPosition = true;
        }
    }

    private Vector2 ResolveWalls(Rigidbody2D body, Vector2 pos)
    {
        // An index loop: a foreach over the read-only list would allocate an enumerator per body and step.
        var comps = body.Entity.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D shape || !IsLive(shape)) continue;
            foreach (var wall in walls)
            {
                if (wall.Entity == body.Entity || !shape.Meets(wall)) continue;
                var center = pos + shape.Offset;
                var push = Overlap.PushOut(shape, center, wall.Center, ((BoxCollider2D)wall).Size);
                if (push == Vector2.Zero) continue;
                pos += push;
                var v = body.Velocity;
                if (push.X != 0 && MathF.Sign(v.X) == -MathF.Sign(push.X)) v.X = 0;
                if (push.Y != 0 && MathF.Sign(v.Y) == -MathF.Sign(push.Y)) v.Y = 0;
                body.Velocity = v;
            }
        }
        return pos;
    }

    private void FindContacts()
    {
        if (entries.Length < colliders.Count)
        {
            entries = new CellEntry[Math.Max(colliders.Count, entries.Length * 2)];
            facts = new ShapeFacts[entries.Length];
            ranges = new CellRange[entries.Length];
        }
        int left = int.MaxValue, bottom = int.MaxValue, right = int.MinValue, top = int.MinValue;
        liveCount = 0;
        foreach (var c in colliders)
        {
            if (!IsLive(c)) continue;
            var i = liveCount++;
            var center = c.Center;
            var (min, max) = c.Bounds(center);
            int x0 = CellOf(min.X), y0 = CellOf(min.Y), x1 = CellOf(max.X), y1 = CellOf(max.Y);
            entries[i] = new CellEntry(min, max, c.Layer, c.Mask, i, x0, y0);
            facts[i] = ShapeFacts.Of(c, center);
            ranges[i] = new CellRange(x0, y0, x1, y1);
            left = Math.Min(left, x0);
            bottom = Math.Min(bottom, y0);
            right = Math.Max(right, x1);
            top = Math.Max(top, y1);
        }

        contactCount = 0;
        enters.Clear();
        // Where the colliders lie close together (the usual case), the cells are a flat grid over their bounds:
        // arrays, no hashing. Colliders strewn far apart would make that grid mostly empty, so they are hashed.
        var width = (long)right - left + 1;
        var cellCount = width * ((long)top - bottom + 1);
        if (liveCount > 0 && cellCount <= Math.Max(4096, 4L * liveCount)) FindInGrid(left, bottom, (int)width, (int)cellCount);
        else FindInHash();
        TestCandidates();
        // A collider not live in this step has no pair in it, so its pairs end.
        partners.EndStep(colliders.Count);
    }

    /// <summary>
    /// The grid's cells are taken in the order colliders first touch them, and each cell's members in the live
    /// list's order, exactly as the hash does, so contacts are found (and delivered) in the same order either way.
    /// </summary>
    private void FindInGrid(int left, int bottom, int width, int cellCount)
    {
        if (gridCount.Length < cellCount)
        {
            gridCount = new int[Math.Max(cellCount, gridCount.Length * 2)];
            gridEnd = new int[gridCount.Length];
        }
        // Room for every cell once, and for the slot a skipped corner writes to (see below).
        if (gridUsed.Length < cellCount + 1) gridUsed = new int[Math.Max(cellCount + 1, gridUsed.Length * 2)];
        var used = 0;
        var total = 0;
        for (var i = 0; i < liveCount; i++)
        {
            ref readonly var r = ref ranges[i];
            int dx = r.X1 - r.X0, dy = r.Y1 - r.Y0;
            // Unsigned: inverted bounds (a negative size) cover no cell, and take the loop, which skips them.
            if (((uint)dx | (uint)dy) <= 1)
            {
                // A collider on at most two cells a side (any no larger than a cell) covers one to four. They are
                // taken without a branch that depends on how many (the processor cannot predict it in a crowd): all
                // four corners in the order the loop below takes them, a missing corner standing in for one already
                // counted, with weight 0.
                var c00 = (r.Y0 - bottom) * width + (r.X0 - left);
                var c01 = c00 + dy * width;
                var c10 = c00 + dx;
                var c11 = c01 + dx;
                CountIn(c00, 1, ref used);
                CountIn(c01, dy, ref used);
                CountIn(c10, dx, ref used);
                CountIn(c11, dx & dy, ref used);
                total += (1 + dx) * (1 + dy);
                continue;
            }
            for (var x = r.X0; x <= r.X1; x++)
                for (var y = r.Y0; y <= r.Y1; y++)
                {
                    var cell = (y - bottom) * width + (x - left);
                    if (gridCount[cell]++ == 0) gridUsed[used++] = cell;
                    total++;
                }
        }
        // One more slot at the end: where a missing corner's copy goes.
        var spare = total;
        if (members.Length < total + 1) members = new CellEntry[Math.Max(total + 1, members.Length * 2)];
        var next = 0;
        for (var k = 0; k < used; k++)
        {
            var cell = gridUsed[k];
            gridEnd[cell] = next; // the cell's first slot for now; the end once filled
            next += gridCount[cell];
        }
        for (var i = 0; i < liveCount; i++)
        {
            ref readonly var r = ref ranges[i];
            ref readonly var entry = ref entries[i];
            int dx = r.X1 - r.X0, dy = r.Y1 - r.Y0;
            if (((uint)dx | (uint)dy) <= 1)
            {
                var c00 = (r.Y0 - bottom) * width + (r.X0 - left);
                var c01 = c00 + dy * width;
                var c10 = c00 + dx;
                var c11 = c01 + dx;
                members[gridEnd[c00]++] = entry;
                FillIn(c01, dy, spare, in entry);
                FillIn(c10, dx, spare, in entry);
                FillIn(c11, dx & dy, spare, in entry);
                continue;
            }
            for (var x = r.X0; x <= r.X1; x++)
                for (var y = r.Y0; y <= r.Y1; y++)
                    members[gridEnd[(y - bottom) * width + (x - left)]++] = entry;
        }
        for (var k = 0; k < used; k++)
        {
            var cell = gridUsed[k];
            var count = gridCount[cell];
            gridCount[cell] = 0;
            PairsIn(left + cell % width, bottom + cell / width, members.AsSpan(gridEnd[cell] - count, count));
        }
    }

    /// <summary>Counts a collider into a cell with weight 1, or 0 for a stand-in; a cell's first member lists it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CountIn(int cell, int weight, ref int used)
    {
        var before = gridCount[cell];
        gridCount[cell] = before + weight;
        gridUsed[used] = cell;
        used += (int)((uint)(before - 1) >> 31); // one when the cell was empty (a stand-in's never is)
    }

    /// <summary>Copies a collider into its slot in a cell (weight 1), or a stand-in's copy into the spare slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FillIn(int cell, int weight, int spare, in CellEntry entry)
    {
        var slot = gridEnd[cell];
        gridEnd[cell] = slot + weight;
        members[spare ^ ((slot ^ spare) & -weight)] = entry;
    }

    private void FindInHash()
    {
        foreach (var cell in usedCells) cell.Members.Clear();
        usedCells.Clear();
        var total = 0;
        for (var i = 0; i < liveCount; i++)
        {
            ref readonly var r = ref ranges[i];
            for (var x = r.X0; x <= r.X1; x++)
                for (var y = r.Y0; y <= r.Y1; y++)
                {
                    var key = ((long)x << 32) ^ (uint)y;
                    if (!cells.TryGetValue(key, out var cell))
                    {
                        cell = new Cell(x, y);
                        cells[key] = cell;
                    }
                    if (cell.Members.Count == 0) usedCells.Add(cell);
                    cell.Members.Add(i);
                    total++;
                }
        }
        // Each cell's members side by side, as in the grid.
        if (members.Length < total) members = new CellEntry[Math.Max(total, members.Length * 2)];
        var next = 0;
        foreach (var cell in usedCells)
        {
            var start = next;
            foreach (var i in cell.Members) members[next++] = entries[i];
            PairsIn(cell.X, cell.Y, members.AsSpan(start, next - start));
        }
    }

    /// <summary>
    /// Lists the pairs of one cell's members that may touch: they meet (<see cref="Collider2D.Meets"/>), their
    /// bounds overlap, and this cell holds the lower corner of where the bounds overlap, so that a pair sharing
    /// several cells is listed once. No branch depends on a pair: in a crowd, each would be a coin toss the
    /// processor cannot predict. The list is appended to always and advanced only for a pair that is kept; when a
    /// member's row might not fit, the pairs listed so far are tested first, so the list stays small however
    /// crowded a cell is.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PairsIn(int cellX, int cellY, ReadOnlySpan<CellEntry> cell)
    {
        var count = candidateCount;
        for (var a = 0; a < cell.Length; a++)
        {
            var row = cell.Length - a; // the pairs of this member, and the slot a dropped one is written to
            if (count + row > candidates.Length)
            {
                candidateCount = count;
                TestCandidates();
                count = 0;
                if (row > candidates.Length) candidates = new (int, int)[Math.Max(row, candidates.Length * 2)];
            }
            ref readonly var ea = ref cell[a];
            var aCornerX = ea.CellX0 == cellX;
            var aCornerY = ea.CellY0 == cellY;
            for (var b = a + 1; b < cell.Length; b++)
            {
                ref readonly var eb = ref cell[b];
                var meet = ((ea.Layer & eb.Mask) | (eb.Layer & ea.Mask)) != 0;
                var apart = (ea.MaxX < eb.MinX) | (eb.MaxX < ea.MinX) | (ea.MaxY < eb.MinY) | (eb.MaxY < ea.MinY);
                // Both cover this cell, so the overlap's lower corner is here when either one starts here.
                var corner = (aCornerX | (eb.CellX0 == cellX)) & (aCornerY | (eb.CellY0 == cellY));
                candidates[count] = (ea.Index, eb.Index);
                count += Unsafe.BitCast<bool, byte>(meet & !apart & corner);
            }
        }
        candidateCount = count;
    }

    /// <summary>The exact test of the listed pairs, in the order they were listed; each overlapping pair is a contact.</summary>
    private void TestCandidates()
    {
        for (var k = 0; k < candidateCount; k++)
        {
            var (ia, ib) = candidates[k];
            ref readonly var fa = ref facts[ia];
            ref readonly var fb = ref facts[ib];
            if (!fa.IsTrigger && !fb.IsTrigger) continue;
            if (!Overlap.Test(fa, fb)) continue;
            if (fa.Entity == fb.Entity) continue;
            contactCount++;
            var (owner, partner) = fa.Slot < fb.Slot ? (fa.Slot, fb.Slot) : (fb.Slot, fa.Slot);
            partners.Add(owner, partner);
            if (!partners.OverlappedLastStep(owner, partner)) enters.Add((colliders[fa.Slot], colliders[fb.Slot]));
        }
        candidateCount = 0;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>The cells a live collider's bounds cover this step, corner to corner.</summary>
    private readonly record struct CellRange(int X0, int Y0, int X1, int Y1);

    /// <summary>One square of the spatial hash and the live colliders (indices into the live list) it holds this step.</summary>
    private sealed class Cell(int x, int y)
    {
        public readonly int X = x, Y = y;
        public readonly List<int> Members = new(8);
    }

    /// <summary>
    /// Delivers each new contact to the younger entity first (the one created later), then to the older one;
    /// on each entity the enabled components are called in the order they were added. A contact whose collider
    /// was switched off (or whose entity was made inactive) by an earlier handler in this step is not delivered.
    /// </summary>
    private void Deliver()
    {
        foreach (var (x, y) in enters)
        {
            var (first, second) = x.Entity.Sequence >= y.Entity.Sequence ? (x, y) : (y, x);
            if (!IsLive(first) || !IsLive(second)) continue;
            DeliverTo(first, second);
            if (!IsLive(first) || !IsLive(second)) continue;
            DeliverTo(second, first);
        }
        enters.Clear();
    }

    private void DeliverTo(Collider2D self, Collider2D other)
    {
        var comps = self.Entity.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Enabled && !c.IsDestroyed && ComponentTraits.Of(c).HasTrigger) engine.CallTrigger(c, other);
        }
    }

    /// <summary>
    /// The first switched-on collider on an active entity, on any of <paramref name="layers"/>, that overlaps the
    /// axis-aligned box at its current position (touching counts), in registration order; null when none does.
    /// Its layer is tested before anything else, so asking after a few kinds among many colliders costs an AND for
    /// each of the others, and it allocates nothing.
    /// </summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, uint layers)
    {
        foreach (var c in colliders)
            if ((c.Layer & layers) != 0 && IsLive(c) && Overlap.BoxShape(center, size, c, c.Center))
                return c;
        return null;
    }

    /// <summary>Every switched-on collider on an active entity that overlaps the circle, in registration order.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius)
    {
        var result = new List<Collider2D>();
        foreach (var c in colliders)
            if (IsLive(c) && Overlap.CircleShape(center, radius, c, c.Center))
                result.Add(c);
        return result;
    }
}
