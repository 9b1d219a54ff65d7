using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Once the run has loaded (the systems before it in the game state have built their stocks, pools and the
/// boss), hands every mesh the scene holds, and those of the templates only cloned mid-run, to the renderer to get
/// ready: no walker, chunk, super cannon or blast met on the road sends its mesh to the GPU in the middle of the fight.</summary>
public sealed class MeshPreloadSystem : GameSystem
{
    /// <summary>Templates cloned mid-run besides the super cannons (the loot's ball and puff, say).</summary>
    public List<Template?> clonedLater = new();

    /// <summary>Meshes handed over at the run's start.</summary>
    public int Preloaded { get; private set; }

    public override void OnInit()
    {
        var templates = new List<Template?>(clonedLater);
        for (int i = 0; i < config.superWeapons.Count; i++) templates.Add(config.superWeapons[i].prefab);
        Preloaded = ScenePreload.Preload(Engine, templates);
    }
}
