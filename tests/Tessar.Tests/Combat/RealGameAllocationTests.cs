using System.Numerics;
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Combat;

/// <summary>The whole game as the player gets it (the shipped content and configuration, the real scene), headless,
/// with a finger held on the screen so the guns fire.</summary>
public class RealGameAllocationTests
{
    sealed class RealGame : ShippedGame
    {
        readonly VirtualPointer pointer = new();
        int frame;

        // A player who has not seen the garage starts on the road.
        public RealGame(int level, int seed) : base(seed, new PlayerData { Level = level }) => Engine.Input.Source = pointer;

        /// <summary>Where the finger is held, as a share of the screen's height.</summary>
        public float Height = 0.62f;

        /// <summary>Steps frames with the finger down, sweeping slowly across the screen; it is lifted for one frame
        /// every two seconds, as a press only counts when it starts during the drive.</summary>
        public void StepFiring(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                frame++;
                float x = Engine.ScreenWidth * (0.5f + 0.3f * MathF.Sin(frame * 0.03f));
                if (frame % 120 == 0) pointer.Release();
                else pointer.Press(new Vector2(x, Engine.ScreenHeight * Height));
                Step();
            }
        }
    }

    [Fact]
    public void OnTheRoad_OnceThePoolsAreWarm_VolleysIntoTheSkyAndTheirTracersAllocateNothing()
    {
        // The first level, the finger high on the screen: the guns fire over the start chunk, which has no walkers,
        // and every tracer flies out and goes back to its pool.
        using var game = new RealGame(level: 0, seed: 3) { Height = 0.95f };
        game.StepFiring(1);
        // The very first run's pause would hold the guns' reload at a tenth of the pace.
        game.EndFirstRunLesson();
        game.StepFiring(329);
        Assert.Equal(GameStateID.Game, game.Root.currentState!.ID);
        var pool = CombatPool.Of(game.Engine.Scene);
        int created = pool.CreatedCount;

        // Ours only: the physics library's step allocates a little now and then (its islands and contact tables grow),
        // and how much differs from one process to the next for the very same game (the drive bench's 1,800 frames:
        // 95.6 KB in one process, 98.4 KB in another, same state hash); the physics bench counts it.
        long allocated = Allocations.Steady(() =>
        {
            int sounds = game.Engine.Audio.PlayCount;
            game.StepFiring(40);
            Assert.True(game.Engine.Audio.PlayCount > sounds, "no volley was fired in the stretch measured");
        }, () => game.Engine.Physics.LibraryBytesAllocated, tries: 4);

        Assert.Equal(0, allocated);
        Assert.Equal(created, pool.CreatedCount);
        Assert.Equal(0, game.Run.zombiesKilled);
    }
}
