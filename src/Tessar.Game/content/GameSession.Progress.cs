namespace Tessar;

public sealed partial class GameSession
{
    /// <summary>A number that changes whenever the game gets on: a chunk of road placed, a state entered, a result
    /// reached or claimed, a scene loaded, money earned or spent, a level won. A series whose mark stands still for
    /// long is stuck.</summary>
    public long ProgressMark()
    {
        var root = Bootstrap.In(Engine) ?? Tally.LastRoot;
        var run = root?.GameData;
        var player = root?.PlayerData;
        long mark = Tally.RunsClaimed;
        mark = mark * 31 + Engine.Scene.LoadCount;
        mark = mark * 31 + (run?.chunkIndex ?? -1);
        mark = mark * 31 + (int)(root?.currentState?.ID ?? (GameStateID)(-1));
        mark = mark * 31 + (run is { IsVictory: true } ? 1 : 0) + (run is { GameOver: true } ? 2 : 0);
        mark = mark * 31 + (player?.Level ?? -1);
        mark = mark * 31 + (long)(player?.Money ?? 0f);
        return mark;
    }
}
