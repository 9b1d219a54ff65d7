using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The plainer result system: win and fail panels and two buttons found by name. It credits nothing and
/// reports nothing; it advances the level on a victory and restarts on either button.</summary>
public class FinishPanel : GameSystem
{
    public const string RetryButtonName = "RatryButton";
    public const string NextButtonName = "NextButton";
    public const string WinPanelName = "WinPanel";
    public const string FailPanelName = "FailPanel";

    Action? restartHandler;
    bool restarting;

    public override void OnInit()
    {
        // Before anything else: from here on no system may end the run a second time.
        game.GameOver = true;
        restartHandler ??= Restart;
        Subscribe(RetryButtonName);
        Subscribe(NextButtonName);

        if (!game.IsVictory)
        {
            FindAny(WinPanelName)?.SetActive(false);
            PlayDefault(FailPanelName);
            return;
        }
        FindAny(FailPanelName)?.SetActive(false);
        PlayDefault(WinPanelName);
        player.Level = PlayerRecordLimits.NextLevel(player.Level);
        // The advanced level is written now, not only at the restart.
        Bootstrap.In(Engine)?.SaveGame();
    }

    /// <summary>Restarts the game; further presses before the reload do nothing.</summary>
    public void Restart()
    {
        if (restarting) return;
        var root = Bootstrap.In(Engine);
        if (root is null)
        {
            Log.Error("The result panel found no Bootstrap to restart the game.");
            return;
        }
        restarting = true;
        root.GameRestart(0);
    }

    void Subscribe(string name)
    {
        var button = FindAny(name)?.GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"The result panel has no button \"{name}\".");
            return;
        }
        button.OnClick.AddListener(restartHandler!);
    }

    /// <summary>Plays the panel's default clip: the one its clip player plays when it starts.</summary>
    void PlayDefault(string name)
    {
        var panel = FindAny(name);
        if (panel is null)
        {
            Log.Error($"The result panel \"{name}\" is not in the scene.");
            return;
        }
        var clips = panel.GetComponent<ClipPlayer>();
        if (clips?.PlayAutomatically is { } clip) clips.Play(clip);
        else Log.Error($"The result panel \"{name}\" has no default animation.");
    }

    /// <summary>The first object with this name, active or not: the panels sit on the result screen, which is still
    /// closed while the state's systems initialise.</summary>
    GameObject? FindAny(string name)
    {
        var active = Scene.Find(name);
        if (active is not null) return active;
        var all = new List<GameObject>();
        Scene.AllObjects(all);
        for (int i = 0; i < all.Count; i++)
            if (all[i].Name == name && !all[i].IsDestroyed) return all[i];
        return null;
    }
}
