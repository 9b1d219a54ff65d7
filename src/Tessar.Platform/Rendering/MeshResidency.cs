namespace Tessar.Platform.Rendering;

/// <summary>Which meshes a backend holds on its GPU, at which version, and what it should send or drop: the set last
/// given to <see cref="Pin"/> goes out ahead, a few meshes a frame, and stays however long it goes undrawn; any
/// other mesh is sent at its first draw and dropped once unused for <see cref="IdleFramesBeforeDrop"/> frames. A mesh
/// that changed is sent again. <typeparamref name="T"/> is what the backend keeps of a sent mesh.</summary>
internal sealed class MeshResidency<T> where T : class
{
    public const int IdleFramesBeforeDrop = 900;
    /// <summary>Idle meshes are looked for every this many frames.</summary>
    public const int DropCheckFrames = 300;
    /// <summary>Vertices of pinned meshes sent ahead in a frame, at most (at least one mesh): a run's set goes out
    /// over its first frames instead of stalling one. A road chunk's dressing is some 10,000; a whole run's set, some
    /// 100,000, is out within a quarter of a second at 60 frames a second.</summary>
    public const int PreloadVerticesPerFrame = 8_000;

    sealed class Entry(T held, int version)
    {
        public readonly T Held = held;
        public readonly int Version = version;
        public long LastUsed;
    }

    readonly Dictionary<Mesh, Entry> held = new();
    readonly HashSet<Mesh> pinned = new();
    readonly Queue<Mesh> ahead = new();
    readonly List<Mesh> idle = new();
    long frame;
    int sentAheadThisFrame;

    /// <summary>Meshes held now.</summary>
    public int Count => held.Count;
    /// <summary>Pinned meshes still to be sent ahead.</summary>
    public int Waiting => ahead.Count;

    /// <summary>The next frame begins: a new budget for sending ahead.</summary>
    public void BeginFrame()
    {
        frame++;
        sentAheadThisFrame = 0;
    }

    /// <summary>Makes <paramref name="meshes"/> the pinned set (the last set's meshes left out of it age from now on)
    /// and queues those not held as they are.</summary>
    public void Pin(IReadOnlyList<Mesh> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        pinned.Clear();
        ahead.Clear();
        for (int i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i];
            if (mesh is not null && pinned.Add(mesh) && !IsCurrent(mesh)) ahead.Enqueue(mesh);
        }
    }

    public bool IsPinned(Mesh mesh) => pinned.Contains(mesh);

    /// <summary>The next pinned mesh to send ahead this frame, or null when none is waiting or the frame's budget is
    /// spent. The caller sends it and hands the result to <see cref="Hold"/>.</summary>
    public Mesh? NextAhead()
    {
        while (sentAheadThisFrame < PreloadVerticesPerFrame && ahead.TryDequeue(out var mesh))
        {
            // Drawn (so sent) or emptied since it was queued.
            if (IsCurrent(mesh) || mesh.VertexCount == 0) continue;
            sentAheadThisFrame += Math.Max(1, mesh.VertexCount);
            return mesh;
        }
        return null;
    }

    /// <summary>What is held of <paramref name="mesh"/> at its current version (marked used this frame), or null:
    /// then it must be sent.</summary>
    public T? Current(Mesh mesh)
    {
        if (!held.TryGetValue(mesh, out var e) || e.Version != mesh.Version) return null;
        e.LastUsed = frame;
        return e.Held;
    }

    bool IsCurrent(Mesh mesh) => held.TryGetValue(mesh, out var e) && e.Version == mesh.Version;

    /// <summary>Notes <paramref name="sent"/> as held for <paramref name="mesh"/> at its current version, used this
    /// frame. Returns what it replaces (for the caller to release), or null.</summary>
    public T? Hold(Mesh mesh, T sent)
    {
        held.TryGetValue(mesh, out var old);
        held[mesh] = new Entry(sent, mesh.Version) { LastUsed = frame };
        return old?.Held;
    }

    /// <summary>Forgets <paramref name="mesh"/>; returns what was held of it (for the caller to release), or null.</summary>
    public T? Forget(Mesh mesh) => held.Remove(mesh, out var e) ? e.Held : null;

    /// <summary>Every <see cref="DropCheckFrames"/> frames, forgets the meshes unused for
    /// <see cref="IdleFramesBeforeDrop"/> frames that are not pinned, adding what was held of them to
    /// <paramref name="released"/> for the caller to release.</summary>
    public void DropIdle(List<T> released)
    {
        if (frame % DropCheckFrames != 0) return;
        idle.Clear();
        foreach (var (mesh, e) in held)
            if (frame - e.LastUsed > IdleFramesBeforeDrop && !pinned.Contains(mesh)) idle.Add(mesh);
        for (int i = 0; i < idle.Count; i++)
        {
            held.Remove(idle[i], out var e);
            released.Add(e!.Held);
        }
        idle.Clear();
    }

    /// <summary>Forgets everything; adds what was held to <paramref name="released"/>.</summary>
    public void Clear(List<T> released)
    {
        foreach (var e in held.Values) released.Add(e.Held);
        held.Clear();
        pinned.Clear();
        ahead.Clear();
    }
}
