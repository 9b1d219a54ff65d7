/*
 * Runs three scenes in a window, each with its own engine: the garage and two moments of the
 * fight. BeforeFrame lets the game play up to the freeze frame, then returns a zero step and picks
 * which group of renderers is hidden; OnFrameShown files the frame's times under that group. The
 * callbacks share current, step and measuredIn, so a frame's times go to the group chosen before
 * it. After the window closes, each group's median is compared with the baseline's and printed.
 */
using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;

namespace Tessar.Bench;

/// <summary>What each mesh costs a window frame: the garage and a fight moment are frozen (the step set to zero), and
/// the meshes drawn most are hidden in turn, a few frames each, interleaved with frames showing everything, so the
/// machine's drift falls on both alike. The saving is the median frame with everything shown minus the median with
/// the mesh hidden.</summary>
public static class GeometryInWindow
{
    /// <summary>
    /// A visit to a group is 2 + 6 = 8 frames, and ten rounds give a group up to 60 samples.
    /// </summary>
    const int SettleFrames = 2, MeasuredFrames = 6, Rounds = 10;

    sealed class Group(string name, List<MeshRenderer> renderers)
    {
        public readonly string Name = name;
        public readonly List<MeshRenderer> Renderers = renderers;
        public readonly List<double> Ms = new();
        public readonly List<double> Swap = new();
        public readonly List<double> Submit = new();
    }

    public static int Run(int top, string? shots, bool measure)
    {
        Log.Echo = false;
        Tessar.App.GameLauncher.WarmUp();
        var ci = CultureInfo.InvariantCulture;
        foreach (var (name, garage, freezeAt) in new[] { ("garage", true, 120), ("fight (level 21) at frame 700", false, 700), ("fight (level 21) at frame 1300", false, 1300) })
        {
            using var engine = new Engine();
            DenseFight.Install(engine, garage);
            Action? bot = garage ? null : DenseFight.StartBot(engine);
            var groups = new List<Group>();
            Group? current = null;
            int step = 0, measuredIn = 0, frames = 0;
            // MaxFrames with top 30 in the garage: 36 groups x 10 rounds x 8 frames = 2,880, plus
            // 120 up to the freeze and 2 more, 3,002. Without measuring, the run ends at the
            // freeze frame, which is enough for the screenshot.
            int code = WindowHost.Run(engine, new WindowOptions
            {
                Width = 540,
                Height = 960,
                Resizable = true,
                Msaa = Tessar.App.AntiAliasingSetting.Default == 4,
                TargetFps = 0,
                FixedDeltaTime = 1f / 60f,
                MaxFrames = measure ? freezeAt + 1 + Math.Min(top + 6, 40) * Rounds * (SettleFrames + MeasuredFrames) + 1 : freezeAt,
                BeforeFrame = (e, dt) =>
                {
                    if (++frames < freezeAt) return dt;
                    if (groups.Count == 0) groups = MakeGroups(e, top);
                    // Each round visits every group once, starting one further along than the last round.
                    int perGroup = SettleFrames + MeasuredFrames;
                    int slot = step / perGroup;
                    int round = slot / groups.Count;
                    // With 36 groups, slot 35 is group 35, and slot 36 opens the second round at
                    // group 1.
                    var next = groups[(slot + round) % groups.Count];
                    if (next != current)
                    {
                        // Groups overlap, so the old one is shown before the new one is hidden;
                        // the other order would bring shared renderers back.
                        if (current is not null) SetVisible(current, true);
                        current = next;
                        SetVisible(current, false);
                    }
                    // Steps 0 and 1 of a visit are left out and 2 to 7 counted; frames after the
                    // tenth round are drawn but not recorded, so no group gets extra samples.
                    measuredIn = step % perGroup >= SettleFrames && round < Rounds ? 1 : 0;
                    step++;
                    return 0f;
                },
                OnFrame = (_, f, backend) =>
                {
                    bot?.Invoke();
                    // The baseline holds the first eight frozen frames, so nothing is hidden in
                    // the picture.
                    if (shots is not null && f == freezeAt)
                        backend.SaveScreenshot(Path.Combine(shots, (garage ? "garage-" : "fight-") + freezeAt.ToString(CultureInfo.InvariantCulture) + ".png"));
                },
                OnFrameShown = t =>
                {
                    if (measuredIn == 0 || current is null) return;
                    current.Ms.Add(t.FrameMs);
                    current.Swap.Add(t.SwapMs);
                    current.Submit.Add(t.Render.SubmitMs);
                },
            });
            if (code != 0)
            {
                Log.Echo = true;
                Console.Error.WriteLine(code == WindowHost.ExitNoDisplay ? "geometry: no display; run it under xvfb-run" : $"geometry: the window could not be run (exit code {code})");
                return code;
            }
            if (!measure) continue;
            // The baseline is known by its empty list; it also stands first, so Find reaches it
            // before any other empty group.
            var baseline = groups.Find(g => g.Renderers.Count == 0)!;
            double baseMs = FrameStats.Percentile(baseline.Ms, 0.5), baseSwap = FrameStats.Percentile(baseline.Swap, 0.5), baseSubmit = FrameStats.Percentile(baseline.Submit, 0.5);
            Console.WriteLine(string.Create(ci, $"{name}: everything shown {baseMs:F2} ms a frame (submit {baseSubmit:F2}, swap {baseSwap:F2})"));
            Console.WriteLine("  hidden                                  renderers  verts each   saves ms  (submit, swap)");
            foreach (var g in groups.Where(g => g != baseline).OrderByDescending(g => baseMs - FrameStats.Percentile(g.Ms, 0.5)))
            {
                // The vertices of the first renderer's mesh only, which for the mixed groups is
                // one mesh among several.
                int verts = g.Renderers.Count > 0 && g.Renderers[0].Mesh is { } m ? m.VertexCount : 0;
                Console.WriteLine(string.Create(ci,
                    $"  {g.Name,-40} {g.Renderers.Count,8} {verts,10} {baseMs - FrameStats.Percentile(g.Ms, 0.5),10:F2}  ({baseSubmit - FrameStats.Percentile(g.Submit, 0.5):F2}, {baseSwap - FrameStats.Percentile(g.Swap, 0.5):F2})"));
            }
        }
        Log.Echo = true;
        return 0;
    }

    /// <summary>
    /// Showing needs no saved state, because MakeGroups lists only renderers that were visible at
    /// the freeze.
    /// </summary>
    static void SetVisible(Group g, bool visible)
    {
        for (int i = 0; i < g.Renderers.Count; i++) g.Renderers[i].Visible = visible;
    }

    /// <summary>Everything shown (no renderer), every visible solid renderer at once, the walkers' parts together, then
    /// the meshes with the most vertices on the frame, one group per mesh name.</summary>
    static List<Group> MakeGroups(Engine engine, int top)
    {
        var shown = engine.RenderSettings.Registry.Renderers.All().Where(r => r.Visible && r.Mesh is not null && r.Mesh.VertexCount > 0).ToList();
        var groups = new List<Group> { new("(nothing: the baseline)", new()), new("(every mesh renderer)", shown) };
        static bool Walker(string n) => n.StartsWith("Light ", StringComparison.Ordinal) || n.StartsWith("Medium ", StringComparison.Ordinal) || n.StartsWith("Hard ", StringComparison.Ordinal);
        var walkers = shown.Where(r => Walker(r.Mesh!.Name)).ToList();
        // An empty group would hide nothing and only repeat the baseline.
        if (walkers.Count > 0) groups.Add(new("(all walker parts)", walkers));
        var scenery = shown.Where(r => r.Mesh!.Name.EndsWith(" scenery", StringComparison.Ordinal)).ToList();
        if (scenery.Count > 0) groups.Add(new("(all scenery)", scenery));
        var ground = shown.Where(r => r.Mesh!.Name.EndsWith(" ground", StringComparison.Ordinal)).ToList();
        if (ground.Count > 0) groups.Add(new("(all ground)", ground));
        // Ranked by vertices over all renderers of a name: 45 renderers of 200 vertices (9,000)
        // come before one of 5,000. The sum is taken in long so that many instances do not
        // overflow an int, and ties go by name.
        foreach (var byName in shown.GroupBy(r => r.Mesh!.Name).OrderByDescending(g => g.Sum(r => (long)r.Mesh!.VertexCount)).ThenBy(g => g.Key, StringComparer.Ordinal).Take(top))
            groups.Add(new(byName.Key, byName.ToList()));
        return groups;
    }
}
