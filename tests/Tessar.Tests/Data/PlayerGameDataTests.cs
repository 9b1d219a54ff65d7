/*
 * Checks in the running shipped game that the scene's PlayerGameData refers to the live records
 * themselves, not copies, and that its Save stores a change made to the player.
 */
using Tessar.Tests.Framework;

namespace Tessar.Tests.Data;

public class PlayerGameDataTests
{
    [Fact]
    public void TheShippedScene_HoldsBothLiveRecordsOnASceneObject_AndItsSaveWritesThePlayersRecord()
    {
        using var game = new ShippedGame(seed: 1);
        game.Step(2);
        var shown = game.System<PlayerGameData>();
        Assert.Same(game.Player, shown.PlayerData);
        Assert.Same(game.Run, shown.GameData);

        game.Player.Money = 4321;
        shown.Save();
        Assert.Equal(4321, game.Saved.Money);
    }
}
