namespace Tessar.Platform.Rendering;

/// <summary>Room made ahead for one batch: as many instances of <see cref="Mesh"/> in <see cref="Pass"/> as the
/// loaded scene could draw at once.</summary>
internal readonly record struct BatchRoom(Mesh Mesh, RenderPass Pass, int Instances);

/// <summary>Counts how many instances each batch of a loaded scene can hold at most, switched-off objects (stocks,
/// pools) included: a renderer draws its mesh or its far mesh once, a shadow caster one blob shadow, and a particle
/// effect up to its pool, though never more together than the particle budget lets live.</summary>
internal static class BatchRooms
{
    public static List<BatchRoom> Count(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<ParticleEffect> effects, ParticleBudget budget)
    {
        var rooms = new List<BatchRoom>();
        var slots = new Dictionary<(Mesh, RenderPass), int>();
        void Add(Mesh? mesh, RenderPass pass, int instances)
        {
            if (mesh is not { VertexCount: > 0 } || instances <= 0) return;
            if (slots.TryGetValue((mesh, pass), out int i)) rooms[i] = rooms[i] with { Instances = rooms[i].Instances + instances };
            else
            {
                slots[(mesh, pass)] = rooms.Count;
                rooms.Add(new BatchRoom(mesh, pass, instances));
            }
        }

        int casters = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { VertexCount: > 0 }) continue;
            var pass = RenderQueue.PassOf(r.ActiveMaterial);
            Add(r.Mesh, pass, 1);
            Add(r.FarMesh, pass, 1);
            if (r.CastsShadow) casters++;
        }
        Add(Primitives.Plane, RenderPass.Shadow, casters);

        var particles = new List<BatchRoom>();
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            int at = particles.FindIndex(p => p.Mesh == e.DrawnMesh && p.Pass == e.DrawnPass);
            if (at >= 0) particles[at] = particles[at] with { Instances = particles[at].Instances + e.MaxParticles };
            else particles.Add(new BatchRoom(e.DrawnMesh, e.DrawnPass, e.MaxParticles));
        }
        for (int i = 0; i < particles.Count; i++)
            Add(particles[i].Mesh, particles[i].Pass, Math.Min(particles[i].Instances, budget.Capacity));
        return rooms;
    }
}
