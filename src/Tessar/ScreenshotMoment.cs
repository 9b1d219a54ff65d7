using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar.App;

/// <summary>Takes a screenshot at a moment of play rather than at a fixed frame: after some presses on named buttons
/// (or keys), and once a named scene object shows. <c>--at-frame</c> then counts from that moment. Presses go
/// through a finger of its own, so the mouse plays no part in a run that has them.</summary>
public sealed class ScreenshotMoment
{
    /// <summary>Frames a press waits after its button shows, so that the screen has settled (tweens in, layout done).</summary>
    public const int SettleFrames = 20;
    /// <summary>A press step whose button never shows gives up after this many frames.</summary>
    public const int StepLimit = 60 * 60 * 10;
    public const string KeyPrefix = "key:";

    readonly IReadOnlyList<string> presses;
    readonly string? showName;
    readonly int framesAfter;
    readonly string path;
    int step;
    int waited;
    bool releaseNext;
    int shownAt = -1;
    bool done;

    public ScreenshotMoment(string path, int framesAfter, string? showName, IReadOnlyList<string> presses)
    {
        this.path = path;
        this.framesAfter = Math.Max(1, framesAfter);
        this.showName = showName;
        this.presses = presses;
    }

    public VirtualPointer Pointer { get; } = new();

    /// <summary>Whether the options ask for a moment (else the window host's fixed frame serves).</summary>
    public static bool Wanted(LaunchOptions options) =>
        options.Screenshot is not null && (options.ShotAfter is not null || options.Presses.Count > 0);

    /// <summary>Between frames: drives the presses, watches for the object, and takes the shot when its frame has
    /// come. <paramref name="save"/> writes the drawn frame; true once the run may stop.</summary>
    public bool Tick(Engine engine, int frame, Func<string, bool> save)
    {
        if (done) return true;
        // Only a run with presses takes the pointer over; otherwise it stays the mouse's or the bot's.
        if (presses.Count > 0 && !ReferenceEquals(engine.Input.Source, Pointer)) engine.Input.Source = Pointer;
        if (releaseNext)
        {
            Pointer.Release();
            releaseNext = false;
            return false;
        }
        if (step < presses.Count)
        {
            Press(engine, presses[step]);
            return false;
        }
        if (shownAt < 0)
        {
            if (showName is not null && Shown(engine.Scene, showName) is null) return false;
            shownAt = frame;
        }
        if (frame - shownAt < framesAfter - 1) return false;
        if (save(path)) Log.Info($"Screenshot of frame {frame} written to {path}.");
        done = true;
        return true;
    }

    void Press(Engine engine, string name)
    {
        if (name.StartsWith(KeyPrefix, StringComparison.Ordinal))
        {
            if (++waited < SettleFrames) return;
            if (Enum.TryParse<Key>(name[KeyPrefix.Length..], ignoreCase: true, out var key)) Pointer.Tap(key);
            else Log.Error($"--press {name}: no such key; the step is skipped.");
            NextStep();
            return;
        }
        var target = Shown(engine.Scene, name)?.GetComponent<RectTransform>();
        var button = target?.GetComponent<Button>();
        bool ready = target is not null && (button is null || button.Interactable);
        if (!ready)
        {
            if (++waited > StepLimit)
            {
                Log.Error($"--press {name}: nothing by that name showed; the step is skipped.");
                NextStep();
            }
            return;
        }
        if (++waited < SettleFrames) return;
        Pointer.Press(AutoplayBot.ScreenCentreOf(target!));
        releaseNext = true;
        NextStep();
    }

    /// <summary>The shown object at <paramref name="path"/>: a name, or a name and the path under it ("Result
    /// Screen/Panel"), since a screen's holder stays active while its panel is shown and hidden.
    /// A faded-out picture (drawn at under half opacity) does not count as shown.</summary>
    public static GameObject? Shown(Scene scene, string path)
    {
        int slash = path.IndexOf('/');
        var found = scene.Find(slash < 0 ? path : path[..slash]);
        if (found is not null && slash >= 0) found = found.Transform.Find(path[(slash + 1)..])?.GameObject;
        if (found is not { ActiveInHierarchy: true }) return null;
        return found.GetComponent<Graphic>() is { } g && g.DrawnColor.A < 0.5f ? null : found;
    }

    void NextStep()
    {
        step++;
        waited = 0;
    }
}
