
namespace Tessar;

/// <summary>Loads the item definitions of one resource folder when its state first starts.</summary>
public class ItemLoadingSystem : GameSystem
{
    /// <summary>The resource folder that holds the definitions.</summary>
    public string loadingPath = "";

    /// <summary>What was loaded.</summary>
    public ItemConfig[] Loaded { get; private set; } = [];

    public override void OnInit()
    {
        Loaded = ItemResources.LoadAll(loadingPath);
        if (Loaded.Length == 0) Log.Error($"There are no item definitions in \"{loadingPath}\".");
    }
}
