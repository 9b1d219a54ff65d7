/*
 * Draws a balance report, and optionally a second one on the same axes, as a set of charts.
 * WriteAll saves what Build returns; Build makes the charts over runs and over levels, puts the
 * tuning caption on them, and adds a memory chart when the report carries machine readings. The
 * chart methods share small helpers that draw one report at a time, so the second report is the
 * same call with another colour, pattern or offset. Reports with no levels, runs or medians are
 * allowed and simply add no curve.
 */
using ScottPlot;

namespace Tessar.Balance;

/// <summary>The lab's pictures: level reached and money held over the runs (one thin line per series, the median
/// thick, a marker where a series first drives a newly taken car), the win rate per level with the boss levels marked, the time per level, and each worker's resident
/// memory. A second report (<c>--compare</c>) is drawn on the same axes, dashed or in a second colour.</summary>
public static class Plots
{
    const int Width = 1000, Height = 620;
    static readonly Color Main = Color.FromHex("#1f77b4");
    static readonly Color Other = Color.FromHex("#ff7f0e");
    static readonly Color Boss = Color.FromHex("#d62728");
    static readonly Color OtherBoss = Color.FromHex("#f7a6a6");
    static readonly Color CarMark = Color.FromHex("#2ca02c");
    static readonly Color OtherCarMark = Color.FromHex("#98df8a");

    /// <summary>Writes every plot into <paramref name="folder"/>; the names of the files written.</summary>
    public static List<string> WriteAll(string folder, BalanceReport report, string label, BalanceReport? other, string? otherLabel)
    {
        var written = new List<string>();
        // The returned names are bare file names, relative to the folder, in the order the plots
        // were built.
        foreach (var (name, plot) in Build(report, label, other, otherLabel))
        {
            plot.SavePng(Path.Combine(folder, name), Width, Height);
            written.Add(name);
        }
        return written;
    }

    /// <summary>Every plot with the file name it is saved under.</summary>
    public static List<(string Name, Plot Plot)> Build(BalanceReport report, string label, BalanceReport? other, string? otherLabel)
    {
        var plots = new List<(string, Plot)>();
        // One caption describes both reports, the second starting on a new line. Its line count is
        // used again below to leave room in the win-rate chart.
        string caption = Caption(report, label) + (other is null ? "" : "\n" + Caption(other, otherLabel ?? "other"));
        void Add(Plot plot, string name)
        {
            // The corner is chosen to stay clear of the legend: charts per level have theirs at
            // the upper right and take the caption at the upper left, charts over runs have it at
            // the upper left and take the caption at the lower right. The memory chart carries no
            // caption.
            if (name != "memory.png")
            {
                var note = plot.Add.Annotation(caption, name is "win_rate.png" or "time_per_level.png" ? Alignment.UpperLeft : Alignment.LowerRight);
                note.LabelFontSize = 11;
                note.LabelBackgroundColor = Colors.White.WithAlpha(0.85);
                note.LabelBorderColor = Colors.Gray;
            }
            plots.Add((name, plot));
        }
        var levels = OverRuns(report, label, other, otherLabel, r => r.LevelReached, b => b.MedianLevelReached,
            "Level reached against runs played", "level the player stands at");
        // Money is an amount and not a count of steps, so only the level chart gets whole numbers
        // on its left axis.
        WholeNumbers(levels.Axes.Left);
        Add(levels, "level_reached.png");
        Add(OverRuns(report, label, other, otherLabel, r => r.MoneyHeld, b => b.MedianMoneyHeld,
            "Money held after each run (before the garage spends it)", "money"), "money.png");
        // The number of caption lines is passed on because a long tuning needs more free space
        // above the bars.
        Add(WinRate(report, label, other, otherLabel, caption.Split('\n').Length), "win_rate.png");
        Add(TimePerLevel(report, label, other, otherLabel), "time_per_level.png");
        // Memory is drawn for this report only, even when another is compared.
        if (report.Machine is { Workers.Count: > 0 } machine) Add(Memory(machine), "memory.png");
        return plots;
    }

    /// <summary>Levels and runs are counted: their axes tick only at whole numbers, never at 2.5.</summary>
    static void WholeNumbers(IAxis axis) => axis.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };

    /// <summary>The tuning a report was played with, as the plots state it: every override with its value.</summary>
    public static string Caption(BalanceReport report, string label)
    {
        if (report.Tuning.Count == 0) return label + ": the shipped tuning";
        var lines = new List<string>();
        var line = new System.Text.StringBuilder(label + ": ");
        int onLine = 0;
        foreach (var (name, value) in report.Tuning)
        {
            // Checked before adding, not after, so a line is closed only when another override
            // follows. Three overrides fill one line; a fourth starts a second line, indented by
            // four spaces.
            if (onLine == 3)
            {
                // Each entry ends in a comma and a space, and the last of these on a line is
                // trimmed off.
                lines.Add(line.ToString().TrimEnd(' ', ','));
                line.Clear().Append("    ");
                onLine = 0;
            }
            // A report read back from JSON holds JsonElement values and is shown with the raw text
            // of the file, while a report fresh from a run holds the loaded values themselves.
            // Booleans are spelled out because Convert.ToString would give "True", unlike the JSON
            // form.
            string text = value switch
            {
                System.Text.Json.JsonElement e => e.GetRawText(),
                bool b => b ? "true" : "false",
                _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
            };
            line.Append(name).Append(" = ").Append(text).Append(", ");
            onLine++;
        }
        lines.Add(line.ToString().TrimEnd(' ', ','));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The value and median functions must pick the same quantity, one from a single run and the
    /// other from the report's ready-made list, or the thick line will not belong to the thin ones.
    /// </summary>
    static Plot OverRuns(BalanceReport report, string label, BalanceReport? other, string? otherLabel, Func<RunRecord, double> value,
        Func<BalanceReport, List<double>> median, string title, string yLabel)
    {
        // Each report's thin lines go in before its median, and the second report comes after the
        // first.
        var plot = new Plot();
        AddSeries(plot, report, value, Main.WithAlpha(0.25), LinePattern.Solid, CarMark, $"{label}: first run in a newly taken car");
        AddMedian(plot, median(report), Main, $"{label}: median of {report.SeriesResults.Count} series", LinePattern.Solid);
        if (other is not null)
        {
            AddSeries(plot, other, value, Other.WithAlpha(0.2), LinePattern.Dashed, OtherCarMark, $"{otherLabel}: first run in a newly taken car");
            AddMedian(plot, median(other), Other, $"{otherLabel}: median of {other.SeriesResults.Count} series", LinePattern.Dashed);
        }
        plot.Title(title);
        plot.XLabel("runs played");
        WholeNumbers(plot.Axes.Bottom);
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>One thin line per series, and a marker on each run that was the first in another car, so the car
    /// ladder shows where it is climbed.</summary>
    static void AddSeries(Plot plot, BalanceReport report, Func<RunRecord, double> value, Color color, LinePattern pattern, Color mark,
        string markText)
    {
        // Set once the first marker has its legend text, so the legend shows one entry for the
        // report and not one per car change.
        bool named = false;
        foreach (var s in report.SeriesResults)
        {
            // A series that failed or was never started can have no runs, and has nothing to draw.
            if (s.Runs.Count == 0) continue;
            var line = plot.Add.ScatterLine(s.Runs.Select(r => (double)r.Run).ToArray(), s.Runs.Select(value).ToArray());
            line.Color = color;
            line.LineWidth = 1;
            line.LinePattern = pattern;
            // Starts at the second run, since the first has no run before it to compare with; the
            // starting car therefore gets no marker.
            for (int i = 1; i < s.Runs.Count; i++)
            {
                // Only neighbouring runs are compared. For cars A, A, B, B, A the markers fall on
                // the third and the fifth run, so a return to an earlier car is marked too.
                if (s.Runs[i].Car == s.Runs[i - 1].Car) continue;
                var marker = plot.Add.Marker(s.Runs[i].Run, value(s.Runs[i]));
                marker.Color = mark;
                marker.Size = 9;
                marker.Shape = MarkerShape.FilledTriangleUp;
                if (!named) marker.LegendText = markText;
                named = true;
            }
        }
    }

    static void AddMedian(Plot plot, List<double> medians, Color color, string text, LinePattern pattern)
    {
        // The list's first entry is plotted at run 1, the second at run 2 and so on, so it must
        // hold one median per run without gaps.
        if (medians.Count == 0) return;
        var line = plot.Add.ScatterLine(Enumerable.Range(1, medians.Count).Select(i => (double)i).ToArray(), medians.ToArray());
        line.Color = color;
        line.LineWidth = 3;
        line.LinePattern = pattern;
        line.LegendText = text;
    }

    /// <summary>
    /// The vertical axis ends at 1.15 plus 0.075 for each caption line, so a two-line caption gives
    /// 1.30 while the bars themselves reach 1 at most.
    /// </summary>
    static Plot WinRate(BalanceReport report, string label, BalanceReport? other, string? otherLabel, int captionLines)
    {
        var plot = new Plot();
        // A lone report gets wide bars centred on the level. With two, the bars are 0.38 wide and
        // centred 0.2 to either side: for level 3 they span 2.61 to 2.99 and 3.01 to 3.39, so they
        // do not touch.
        double offset = other is null ? 0 : -0.2, width = other is null ? 0.7 : 0.38;
        AddRateBars(plot, report, offset, width, Main, Boss);
        if (other is not null) AddRateBars(plot, other, 0.2, width, Other, OtherBoss);
        // The legend is filled by hand because colour is set on each bar, and one set of bars
        // mixes plain and boss levels.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = Main });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "boss level" + (other is null ? "" : " (" + label + ")"), FillColor = Boss });
        if (other is not null)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = otherLabel ?? "other", FillColor = Other });
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"boss level ({otherLabel})", FillColor = OtherBoss });
        }
        plot.ShowLegend(Alignment.UpperRight);
        plot.Title("Win rate per level (attempts over the bars)");
        plot.XLabel("level");
        WholeNumbers(plot.Axes.Bottom);
        plot.YLabel("share of attempts won");
        // Room above the bars for the attempts and the tuning's caption.
        plot.Axes.SetLimitsY(0, 1.15 + 0.075 * captionLines);
        return plot;
    }

    static void AddRateBars(Plot plot, BalanceReport report, double offset, double width, Color plain, Color boss)
    {
        var bars = new List<Bar>();
        foreach (var l in report.Levels)
        {
            bars.Add(new Bar { Position = l.Level + offset, Value = l.WinRate, FillColor = l.Boss ? boss : plain, Size = width });
            // The number of attempts stands just above the bar: the text is anchored at its lower
            // edge, 0.02 over the top, so it also shows for a win rate of 0.
            var text = plot.Add.Text(l.Attempts.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Level + offset, l.WinRate + 0.02);
            text.LabelFontSize = 9;
            text.LabelAlignment = Alignment.LowerCenter;
        }
        plot.Add.Bars(bars);
    }

    static Plot TimePerLevel(BalanceReport report, string label, BalanceReport? other, string? otherLabel)
    {
        var plot = new Plot();
        AddTime(plot, report, label, Main, LinePattern.Solid, 0);
        // The second curve is moved right by 0.1 of a level, so that its error bars do not cover
        // those of the first.
        if (other is not null) AddTime(plot, other, otherLabel ?? "other", Other, LinePattern.Dashed, 0.1);
        plot.Title("Time on the road per level (mean, one standard deviation; boss levels marked)");
        plot.XLabel("level");
        WholeNumbers(plot.Axes.Bottom);
        plot.YLabel("seconds from leaving the garage to the result");
        plot.ShowLegend(Alignment.UpperRight);
        // Room above the curves for the tuning's caption.
        double top = report.Levels.Concat(other?.Levels ?? []).Select(l => l.Seconds.Mean + l.Seconds.Sd).DefaultIfEmpty(60).Max();
        // The tallest mean plus deviation over both reports takes up two thirds of the height: a
        // top of 100 s gives an axis to 150. With no levels at all, the fallback of 60 gives 90.
        plot.Axes.SetLimitsY(0, top * 1.5);
        return plot;
    }

    static void AddTime(Plot plot, BalanceReport report, string label, Color color, LinePattern pattern, double shift)
    {
        // Leaves the plot untouched, so an empty report gets no legend entry either.
        if (report.Levels.Count == 0) return;
        double[] xs = report.Levels.Select(l => l.Level + shift).ToArray();
        double[] ys = report.Levels.Select(l => l.Seconds.Mean).ToArray();
        var line = plot.Add.Scatter(xs, ys);
        line.Color = color;
        line.LineWidth = 2;
        line.LinePattern = pattern;
        line.LegendText = label;
        // The bars reach one standard deviation above and below each mean.
        var errors = plot.Add.ErrorBar(xs, ys, report.Levels.Select(l => l.Seconds.Sd).ToArray());
        errors.Color = color;
        // Boss levels get a diamond on top of the curve in the same red for both reports; the
        // shift keeps it on its own curve's point.
        foreach (var l in report.Levels.Where(l => l.Boss))
        {
            var marker = plot.Add.Marker(l.Level + shift, l.Seconds.Mean);
            marker.Color = Boss;
            marker.Size = 14;
            marker.Shape = MarkerShape.FilledDiamond;
        }
    }

    static Plot Memory(MachineSection machine)
    {
        var plot = new Plot();
        foreach (var w in machine.Workers)
        {
            // A worker with no readings, such as one that was never started, is left out of the
            // legend too.
            if (w.Memory.Count == 0) continue;
            var line = plot.Add.ScatterLine(w.Memory.Select(m => (double)m.Run).ToArray(), w.Memory.Select(m => m.ResidentMB).ToArray());
            line.LineWidth = 1.5f;
            // The growth is a share with its sign always shown: 0.034 reads "+3.4%" and -0.012
            // reads "-1.2%". With no growth figure, the entry is the seed alone.
            line.LegendText = $"seed {w.Seed}" + (w.GrowthFromRun10 is { } g ? $" ({g:+0.0%;-0.0%} from run 10 to {w.GrowthToRun})" : "");
        }
        plot.Title("Each worker's resident memory in the garage after each run");
        plot.XLabel("runs played");
        WholeNumbers(plot.Axes.Bottom);
        // The limit in the label comes from the constant that the verdict uses, 0.10 shown as 10%,
        // so the two cannot drift apart.
        plot.YLabel($"MB, after a full collection (limit: +{MemoryVerdict.GrowthLimit:0%} from run 10)");
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }
}
