/*
 * Drives a game session through 900 steps of 1/60 s with a scripted pointer, printing the bytes
 * each frame allocates on this thread beside game counters. Both arguments are required: the level
 * to save, then the pointer's height as a fraction of the screen.
 */
using Tessar.Platform;
using Tessar.Platform.Storage;
namespace Tessar.Bench;
public sealed class ZSky : IScenario
{
    public string Name => "zsky";
    public int Run(string[] args)
    {
        Log.Echo = false;
        using var engine = new Engine();
        engine.Store = new KeyValueStore(null);
        var session = new GameSession(engine, seed: 3, autoplay: false);
        session.Install();
        int level = int.Parse(args[0]); float y = float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        SaveExtension.Save(engine.Store, new PlayerData { Level = level }, "saveKey");
        var pointer = new VirtualPointer();
        engine.Input.Source = pointer;
        for (int f = 1; f <= 900; f++)
        {
            // Sweeps between 20% and 80% of the width, one cycle in about 209 frames.
            float x = engine.ScreenWidth * (0.5f + 0.3f * MathF.Sin(f * 0.03f));
            // The release lasts one frame; frame 121 presses again.
            if (f % 120 == 0) pointer.Release(); else pointer.Press(new System.Numerics.Vector2(x, engine.ScreenHeight * y));
            long b = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(1f / 60f);
            // Taken before the report is formatted, so printing never counts towards the frame.
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            var g = Bootstrap.Instance?.GameData;
            if (d != 0 || f % 60 == 0) Console.WriteLine($"{f} {d} state={Bootstrap.Instance?.currentState?.ID} bullets={g?.bullets.Count} killed={g?.zombiesKilled} chunks={g?.chunkIndex} hp={g?.Health} v={g?.Car?.speed:F1} created={CombatPool.Of(engine.Scene).CreatedCount}");
        }
        return 0;
    }
}
