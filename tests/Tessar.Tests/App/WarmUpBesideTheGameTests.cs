using Tessar.Platform.Hosting;
using Tessar.Tests.Framework;

namespace Tessar.Tests.App;

/// <summary>The physics library numbers every body and shape of every world from one counter for the whole process,
/// so a warm-up (or another game) that makes bodies first, or at the same time on another thread, hands the game's
/// world other numbers. The game must play the same whatever numbers it gets.</summary>
public class WarmUpBesideTheGameTests
{
    // Ten seconds of the dense fight: walkers hit, killed and thrown as ragdolls, contacts and queries every step.
    const int Frames = 600;

    static ulong Fight()
    {
        using var game = new DenseFightGame();
        game.Play(Frames);
        Assert.True(game.Run.zombiesKilled >= 3, $"the fight had {game.Run.zombiesKilled} kills");
        return game.Session.StateHash();
    }

    [Fact]
    public async Task TheSameSeed_GivesTheSameState_AfterAWarmUp_BesideOneOnAnotherThread_AndBesideASecondGame()
    {
        // The five games play at once, each on its own thread: they are independent engines, so playing them side by
        // side only shifts the library's numbers further, which is what the test is about.
        using var stop = new CancellationTokenSource();
        var warming = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) PhysicsWarmup.Run();
        });
        var afterAWarmUp = Task.Run(() =>
        {
            PhysicsWarmup.Run();
            return Fight();
        });
        // The launcher's warm-up plays on other threads while the game builds its world and starts.
        var besideAWarmUp = Task.Run(Fight);
        var first = Task.Run(Fight);
        var two = new[] { Task.Run(Fight), Task.Run(Fight) };

        try
        {
            await besideAWarmUp;
        }
        finally
        {
            await stop.CancelAsync();
            await warming;
        }

        ulong expected = await first;
        Assert.Equal([expected, expected, expected, expected], [await afterAWarmUp, await besideAWarmUp, await two[0], await two[1]]);
    }
}
