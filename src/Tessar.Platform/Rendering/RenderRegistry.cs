namespace Tessar.Platform.Rendering;

/// <summary>Everything the renderer draws, kept in lists as components are enabled and disabled so a frame never
/// has to search the scene.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<ParticleEffect> Particles = new();
    public readonly List<Light> Lights = new();

    /// <summary>The renderers, as moving ones and settled ones kept in cells.</summary>
    public readonly SettledRenderers Renderers = new();

    readonly List<BatchRoom> batchRooms = new();

    /// <summary>The batches the loaded run can fill, each with the most instances it could hold (see
    /// <see cref="ScenePreload"/>); every queue sizes its batches by them when <see cref="RoomVersion"/> changes.</summary>
    public IReadOnlyList<BatchRoom> BatchRooms => batchRooms;
    public int RoomVersion { get; private set; }

    /// <summary>While a run loads: room for its batches, and for <paramref name="renderers"/> registered at once, so that
    /// the fight grows neither (a chunk's walkers waking, a blast after a quiet stretch).</summary>
    public void MakeRoom(IReadOnlyList<BatchRoom> rooms, int renderers)
    {
        batchRooms.Clear();
        batchRooms.AddRange(rooms);
        RoomVersion++;
        Renderers.MakeRoom(renderers);
    }

    public void Add(MeshRenderer r) => Renderers.Add(r);
    public void Remove(MeshRenderer r) => Renderers.Remove(r);
    public void Add(ParticleEffect p) => Add(Particles, p, ref p.registrySlot);
    public void Remove(ParticleEffect p) => Remove(Particles, ref p.registrySlot, static (x) => ref x.registrySlot);

    // Cameras and lights are few and their order matters (depth, first light wins).
    public void Add(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    public void Remove(Camera c) => Cameras.Remove(c);
    public void Add(Light l) { if (!Lights.Contains(l)) Lights.Add(l); }
    public void Remove(Light l) => Lights.Remove(l);

    delegate ref int SlotOf<T>(T item);

    static void Add<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    // Swap-remove: order is irrelevant for these lists and removal stays O(1).
    static void Remove<T>(List<T> list, ref int slot, SlotOf<T> slotOf)
    {
        int i = slot;
        if (i < 0) return;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            slotOf(moved) = i;
        }
        list.RemoveAt(last);
        slot = -1;
    }
}
