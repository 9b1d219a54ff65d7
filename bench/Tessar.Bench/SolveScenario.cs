using System.Globalization;
using Tessar.Platform;

namespace Tessar.Bench;

/// <summary>What the repeatable contact order costs: the level-21 fight of the drive bench, played with the physics
/// library's faster solver order and with the repeatable one, one after the other in the same process, three rounds
/// (the order swapped every round, so a machine that slows down or speeds up meanwhile weighs on both alike). Gives
/// the median and mean time of the frames that take a physics step, and the ratios of the two orders per round.</summary>
public sealed class SolveScenario : IScenario
{
    public string Name => "solve";

    const int Rounds = 5;
    const int Frames = 1200;

    public int Run(string[] args)
    {
        Log.Echo = false;
        Tessar.App.GameLauncher.WarmUp();
        var rows = new List<(string, FrameStats)>();
        var ratios = new List<double>();
        var medianRatios = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            bool repeatableFirst = round % 2 == 1;
            var first = Fight(repeatableFirst);
            var second = Fight(!repeatableFirst);
            var (repeatable, regular) = repeatableFirst ? (first, second) : (second, first);
            rows.Add(($"round {round + 1}: faster order, stepped frames", regular.Where(true)));
            rows.Add(($"round {round + 1}: repeatable order, stepped frames", repeatable.Where(true)));
            ratios.Add(repeatable.Where(true).Mean / regular.Where(true).Mean);
            medianRatios.Add(repeatable.Where(true).Median / regular.Where(true).Median);
        }
        FrameStats.PrintTable(rows);
        ratios.Sort();
        medianRatios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"repeatable / faster, frames with a physics step: medians {Join(medianRatios)}; means {Join(ratios)}"));
        FrameStats.PrintJson(new Dictionary<string, object>
        {
            ["scenario"] = Name,
            ["frames"] = Frames,
            ["rounds"] = Rounds,
            ["stepped_mean_ratio_median"] = Math.Round(ratios[Rounds / 2], 4),
            ["stepped_mean_ratio_min"] = Math.Round(ratios[0], 4),
            ["stepped_mean_ratio_max"] = Math.Round(ratios[^1], 4),
            ["stepped_median_ratio_median"] = Math.Round(medianRatios[Rounds / 2], 4),
            ["stepped_median_ratio_min"] = Math.Round(medianRatios[0], 4),
            ["stepped_median_ratio_max"] = Math.Round(medianRatios[^1], 4),
        });
        Log.Echo = true;
        return 0;
    }

    static string Join(List<double> values) => string.Join(", ", values.Select(v => v.ToString("F3", CultureInfo.InvariantCulture)));

    static FrameStats Fight(bool repeatable)
    {
        using var engine = new Engine();
        engine.Physics.RepeatableSolve = repeatable;
        DenseFight.Install(engine);
        var afterFrame = DenseFight.StartBot(engine);
        void Step()
        {
            engine.Frame(1f / 60f);
            afterFrame();
        }
        return FrameStats.Measure(warmup: 240, frames: Frames, Step, () => engine.Physics.StepCount);
    }
}
