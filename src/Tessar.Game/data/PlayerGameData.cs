namespace Tessar;

/// <summary>Shows the two records on a scene object and lets a save be forced from the scene.</summary>
public class PlayerGameData : GameSystem
{
    public PlayerData? PlayerData;
    public GameData? GameData;

    public void Save() => Bootstrap.In(Engine)?.SaveGame();
}
