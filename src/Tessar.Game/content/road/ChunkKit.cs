using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Builds a chunk's objects from its design: the root with its <see cref="ChunkComponent"/>, the ground
/// (solid and ground-tagged), the drawn dressing (ground and scenery in one mesh), water and walls, the
/// waypoints under "Path" in driving order, the tagged enemy and prop points, and the "END" marker where the next
/// chunk attaches.</summary>
public static class ChunkKit
{
    public static GameObject Build(Scene scene, ChunkDesign design)
    {
        var root = scene.Create(design.Name);
        var chunk = root.AddComponent<ChunkComponent>();
        chunk.big = design.Big;
        var rt = root.Transform;
        var names = design.ChildNames;

        var ground = scene.Create("Ground", rt);
        Ground(ground);
        // The ground draws the chunk's whole dressing, ground and scenery together, tile by tile.
        var tiles = design.DressingTiles;
        for (int i = 0; i < tiles.Count; i++)
        {
            var r = MeshRenderer.Attach(ground, tiles[i].Near, Palette.VertexLit);
            r.FarMesh = tiles[i].Far;
            r.FarDistance = ChunkDressing.FarDistance;
        }
        var collider = ground.AddComponent<MeshCollider>();
        // The design's baked ground is the same for every chunk built from it: the world keeps its collision data.
        collider.SetSharedTriangles(design.ColliderVertices, design.ColliderIndices);

        var floor = scene.Create("Floor", rt);
        Ground(floor);
        for (int i = 0; i < design.Floor.Count; i++)
        {
            var spec = design.Floor[i];
            var go = scene.Create(names.Slabs[i], spec.Centre, floor.Transform);
            go.Transform.LocalRotation = spec.Rotation;
            Ground(go);
            go.AddComponent<BoxCollider>().Size = spec.Size;
        }

        if (design.WaterMesh is { } water)
            MeshRenderer.Attach(scene.Create("Water", rt), water, Palette.WaterSurface);

        if (design.Boxes.Count > 0)
        {
            var walls = scene.Create("Walls", rt);
            for (int i = 0; i < design.Boxes.Count; i++)
            {
                var spec = design.Boxes[i];
                var go = scene.Create(names.Walls[i], spec.Centre, walls.Transform);
                go.Transform.LocalRotation = spec.Rotation;
                Ground(go);
                go.AddComponent<BoxCollider>().Size = spec.Size;
            }
        }

        var path = scene.Create("Path", rt);
        for (int i = 0; i < design.MovePoints.Count; i++)
        {
            var (s, cap) = design.MovePoints[i];
            var p = scene.Create(names.Points[i], design.Path.Point(s, 0f, design.SurfaceHeight(s, 0f)), path.Transform);
            p.Transform.LocalRotation = design.Path.Rotation(s);
            p.Tag = ContentNames.MovePointTag;
            p.AddComponent<MovePointComponent>().maxSpeed = cap;
        }

        var enemies = scene.Create("EnemyPoints", rt);
        for (int i = 0; i < design.EnemyPoints.Count; i++)
        {
            var (s, o) = design.EnemyPoints[i];
            var p = scene.Create(names.Enemies[i], design.SurfacePoint(s, o), enemies.Transform);
            p.Tag = ContentNames.EnemyPointTag;
        }

        var props = scene.Create("PropPoints", rt);
        for (int i = 0; i < design.PropPoints.Count; i++)
        {
            var (s, o) = design.PropPoints[i];
            var p = scene.Create(names.Props[i], design.SurfacePoint(s, o), props.Transform);
            // Props stand square to the road (the spawner adds a small random turn).
            p.Transform.LocalRotation = design.Path.Rotation(s);
            p.Tag = ContentNames.DestructiblePointTag;
        }

        var end = scene.Create(ContentNames.EndPointName, design.EndPosition, rt);
        end.Transform.LocalRotation = design.EndRotation;
        chunk.endPoint = end.Transform;
        return root;
    }

    static void Ground(GameObject go)
    {
        go.Tag = ContentNames.GroundTag;
        go.Layer = ContentNames.GroundLayer;
    }
}
