using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>A square of the ground plane holding settled renderers (a chain through the shared member store), with a
/// box around all their bounding spheres. The box only grows while the cell has members (a member leaving does not
/// shrink it), so it always holds them.</summary>
internal sealed class RenderCell(SettledRenderers owner)
{
    public readonly SettledRenderers Owner = owner;
    public (int X, int Z) Key;
    /// <summary>The first member in the store, -1 when empty.</summary>
    public int First = -1;
    public int Count;
    public Vector3 Min, Max;
    internal int slot = -1;

    public Vector3 Centre => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;
}

/// <summary>Renderers whose objects stand still (the road's dressing, rocks, buildings) are kept in cells of the
/// ground plane, so that a cell wholly out of view is passed over without looking at its members: most of a level's
/// renderers are behind the camera or past the far plane. A renderer settles once its transform has not moved for
/// <see cref="StillBuildsToSettle"/> queue builds, if its mesh is a shared one (those refuse changes, so its bounds stay
/// as they were), and leaves its cell for the moving list the moment its
/// transform (or one above it) moves, its mesh is replaced or its shadow changes (a shadow can show where its object does
/// not, so a caster's cell also holds where its shadow may lie). What a settled renderer's culling needs of its pose
/// is kept with it.</summary>
internal sealed class SettledRenderers
{
    /// <summary>Side of a cell, in world units.</summary>
    internal const float CellSize = 16f;
    internal const int StillBuildsToSettle = 30;

    /// <summary>Room for this many settled renderers is made with the registry, so a level settling never grows it.</summary>
    internal const int InitialRoom = 2048;

    /// <summary>A settled renderer, its bounding sphere and its neighbours in its cell's chain.</summary>
    internal struct Member
    {
        public MeshRenderer? Renderer;
        public Vector3 Centre;
        public float Radius;
        public int Previous, Next;
        /// <summary>Settled with its blob shadow's reach in its cell's box.</summary>
        public bool Caster;
    }

    // The shadow settings the settled casters' reaches were worked out with, and how many casters there are.
    GroundProbe? casterProbe;
    float casterFadeHeight;
    int settledCasters;
    readonly List<MeshRenderer> scratch = new();

    Member[] store = new Member[InitialRoom];
    int storeUsed;
    int freeMember = -1;

    readonly Dictionary<(int X, int Z), RenderCell> byKey = new();
    readonly List<RenderCell> cells = new();
    readonly Stack<RenderCell> spare = new();
    readonly List<MeshRenderer> moving = new();

    /// <summary>Off: the queue culls every settled renderer on its own, as if none had settled (what the cells save is
    /// measured against that: the drive bench's <c>--ab cells</c>).</summary>
    public bool CullByCells { get; set; } = true;

    /// <summary>Renderers not settled in a cell; its order changes as renderers settle and leave.</summary>
    public List<MeshRenderer> Moving => moving;
    public List<RenderCell> Cells => cells;
    /// <summary>The settled renderers' store: follow a cell's chain from <see cref="RenderCell.First"/>.</summary>
    public Member[] Store => store;

    /// <summary>Every renderer, moving ones first (for tools; allocates).</summary>
    public List<MeshRenderer> All()
    {
        var all = new List<MeshRenderer>(moving);
        foreach (var cell in cells)
            for (int m = cell.First; m >= 0; m = store[m].Next) all.Add(store[m].Renderer!);
        return all;
    }

    /// <summary>Cells made ahead while a run loads: the stretch of a dense level in play covers some 70 at once.</summary>
    internal const int CellRoom = 128;

    /// <summary>Room for <paramref name="renderers"/> moving at once, and <see cref="CellRoom"/> cells.</summary>
    public void MakeRoom(int renderers)
    {
        moving.EnsureCapacity(renderers);
        cells.EnsureCapacity(CellRoom);
        byKey.EnsureCapacity(CellRoom);
        spare.EnsureCapacity(CellRoom);
        while (cells.Count + spare.Count < CellRoom) spare.Push(new RenderCell(this));
    }

    public void Add(MeshRenderer r)
    {
        if (r.listSlot >= 0) return;
        r.stillBuilds = 0;
        AddMoving(r);
    }

    public void Remove(MeshRenderer r)
    {
        if (r.listSlot < 0) return;
        if (r.cell is not null) LeaveCell(r);
        else RemoveMoving(r);
    }

    /// <summary>Called for a moving renderer whose pose was read this build (so its transform is fresh): counts the
    /// builds it has stood still since its transform last moved and settles it when it has stood long enough. Only a
    /// renderer alone on its object settles (the transform's marks serve one).</summary>
    public void Watch(RenderSettings settings, MeshRenderer r, Mesh mesh, in Matrix4x4 world, Vector3 centre, float radius)
    {
        var t = r.Transform;
        if (!t.StillSinceRead)
        {
            t.StillSinceRead = true;
            r.stillBuilds = 0;
            return;
        }
        if (++r.stillBuilds < StillBuildsToSettle || !mesh.IsReadOnly) return;
        r.stillBuilds = 0;
        if (!AloneOnItsObject(r)) return;
        // A shadow caster's cell must also hold where its shadow may lie, which only a probed ground and a fade-out
        // height bound; casters settle while those settings stay as they were for the casters already settled.
        var shadowMiddle = Vector3.Zero;
        float shadowRadius = 0f;
        if (r.CastsShadow)
        {
            if (settledCasters > 0 && (!ReferenceEquals(casterProbe, settings.ShadowGround) || casterFadeHeight != settings.ShadowFadeHeight)) return;
            if (!RenderQueue.ShadowReach(settings, r, world, out shadowMiddle, out shadowRadius)) return;
            casterProbe = settings.ShadowGround;
            casterFadeHeight = settings.ShadowFadeHeight;
        }
        Settle(r, centre, radius, r.CastsShadow, shadowMiddle, shadowRadius);
    }

    /// <summary>Before a build: when the shadow settings changed, the settled casters' kept reaches may be wrong, so
    /// they all go back to the moving list.</summary>
    public void FollowShadowSettings(RenderSettings settings)
    {
        if (settledCasters == 0) return;
        if (ReferenceEquals(casterProbe, settings.ShadowGround) && casterFadeHeight == settings.ShadowFadeHeight) return;
        scratch.Clear();
        for (int c = 0; c < cells.Count; c++)
            for (int m = cells[c].First; m >= 0; m = store[m].Next)
                if (store[m].Caster) scratch.Add(store[m].Renderer!);
        for (int i = 0; i < scratch.Count; i++) Unsettle(scratch[i]);
        scratch.Clear();
    }

    static bool AloneOnItsObject(MeshRenderer r)
    {
        var comps = r.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer other && other != r) return false;
        return true;
    }

    /// <summary>The transform of <paramref name="go"/> (or one above it) moved: its settled renderer goes back to the
    /// moving list.</summary>
    internal static void Moved(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { cell: { } cell } r) cell.Owner.Unsettle(r);
    }

    /// <summary>Back to the moving list (its pose or mesh changed).</summary>
    public void Unsettle(MeshRenderer r)
    {
        if (r.cell is null) return;
        LeaveCell(r);
        r.stillBuilds = 0;
        AddMoving(r);
    }

    void AddMoving(MeshRenderer r)
    {
        r.listSlot = moving.Count;
        moving.Add(r);
    }

    void Settle(MeshRenderer r, Vector3 centre, float radius, bool caster, Vector3 shadowMiddle, float shadowRadius)
    {
        RemoveMoving(r);
        var key = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!byKey.TryGetValue(key, out var cell))
        {
            cell = spare.Count > 0 ? spare.Pop() : new RenderCell(this);
            cell.Key = key;
            cell.Min = new Vector3(float.PositiveInfinity);
            cell.Max = new Vector3(float.NegativeInfinity);
            cell.slot = cells.Count;
            cells.Add(cell);
            byKey[key] = cell;
        }
        var reach = new Vector3(radius);
        cell.Min = Vector3.Min(cell.Min, centre - reach);
        cell.Max = Vector3.Max(cell.Max, centre + reach);
        if (caster)
        {
            var shadowReach = new Vector3(shadowRadius);
            cell.Min = Vector3.Min(cell.Min, shadowMiddle - shadowReach);
            cell.Max = Vector3.Max(cell.Max, shadowMiddle + shadowReach);
            settledCasters++;
        }
        int m = TakeMember();
        store[m] = new Member { Renderer = r, Centre = centre, Radius = radius, Previous = -1, Next = cell.First, Caster = caster };
        if (cell.First >= 0) store[cell.First].Previous = m;
        cell.First = m;
        cell.Count++;
        r.cell = cell;
        r.listSlot = m;
        r.Transform.HoldsSettledRenderer = true;
    }

    void LeaveCell(MeshRenderer r)
    {
        var cell = r.cell!;
        int m = r.listSlot;
        ref var member = ref store[m];
        if (member.Caster) settledCasters--;
        if (member.Previous >= 0) store[member.Previous].Next = member.Next;
        else cell.First = member.Next;
        if (member.Next >= 0) store[member.Next].Previous = member.Previous;
        member = new Member { Next = freeMember };
        freeMember = m;
        cell.Count--;
        r.cell = null;
        r.listSlot = -1;
        r.Transform.HoldsSettledRenderer = false;
        if (cell.Count > 0) return;
        // An empty cell (its chunk of road gone) is forgotten, so the cells in use stay as few as the level's reach.
        int s = cell.slot, end = cells.Count - 1;
        if (s != end)
        {
            cells[s] = cells[end];
            cells[s].slot = s;
        }
        cells.RemoveAt(end);
        byKey.Remove(cell.Key);
        cell.slot = -1;
        spare.Push(cell);
    }

    int TakeMember()
    {
        if (freeMember >= 0)
        {
            int m = freeMember;
            freeMember = store[m].Next;
            return m;
        }
        if (storeUsed == store.Length) Array.Resize(ref store, store.Length * 2);
        return storeUsed++;
    }

    void RemoveMoving(MeshRenderer r)
    {
        int i = r.listSlot, last = moving.Count - 1;
        if (i != last)
        {
            moving[i] = moving[last];
            moving[i].listSlot = i;
        }
        moving.RemoveAt(last);
        r.listSlot = -1;
    }
}
