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
        ulong first = Fight();

        PhysicsWarmup.Run();
        ulong afterAWarmUp = Fight();

        // The launcher's warm-up plays on other threads while the game builds its world and starts.
        using var stop = new CancellationTokenSource();
        var warming = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) PhysicsWarmup.Run();
        });
        ulong besideAWarmUp = Fight();
        await stop.CancelAsync();
        await warming;

        var two = await Task.WhenAll(Task.Run(Fight), Task.Run(Fight));

        Assert.Equal([first, first, first, first], [afterAWarmUp, besideAWarmUp, two[0], two[1]]);
    }
}
