/*
 * Plays a whole game against a recording render backend and checks that its frames held real
 * batches, instances, UI vertices and texts, then measures what one more render of the warm game
 * allocates.
 */
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

public class RecordingBackendTests
{
    [Fact]
    public void TheRecordingBackendBuildsEveryFramesQueueAndUi_AndAllocatesNothingOnceWarm()
    {
        var recorder = new RecordingRenderBackend();
        using (var game = new DenseFightGame(recorder))
        {
            game.Play(600);
            Assert.Equal(GameStateID.Game, game.State);
            Assert.True(recorder.Batches > 10 && recorder.Instances > 100, $"{recorder.Batches} batches, {recorder.Instances} instances");
            Assert.True(recorder.UiVertices > 100 && recorder.UiTexts > 2, $"{recorder.UiVertices} UI vertices, {recorder.UiTexts} texts");

            // Drawing itself adds nothing once warm.
            long bytes = Allocations.Steady(() => recorder.Render(game.Engine), tries: 4);
            // The counts checked above show the frame is a full one, so zero bytes cannot come
            // from rendering nothing.
            Assert.Equal(0, bytes);
        }
    }
}
