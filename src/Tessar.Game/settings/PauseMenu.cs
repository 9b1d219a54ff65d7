using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The pause menu: Esc opens it (and closes it again; an open settings panel it closes first), and so does losing the window's focus, so a player
/// who comes back finds the game waiting. While it is open the game's time stands still. It offers to resume, to
/// open the settings (the menu steps aside until they are closed) and to quit.</summary>
public sealed class PauseMenu : Component
{
    /// <summary>The dimmed layer with the menu's card; shown while the menu is open.</summary>
    public GameObject? Panel;
    public Button? ResumeButton;
    public Button? SettingsButton;
    public Button? QuitButton;
    /// <summary>The settings UI the menu's settings button opens.</summary>
    public SettingsUiParts? Settings;

    Action? resume, openSettings, quit;
    bool inSettings;

    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        resume ??= Close;
        openSettings ??= OpenSettings;
        quit ??= Quit;
        ResumeButton?.OnClick.AddListener(resume);
        SettingsButton?.OnClick.AddListener(openSettings);
        QuitButton?.OnClick.AddListener(quit);
        Panel?.SetActive(IsOpen);
    }

    protected override void Update()
    {
        if (Engine.Input.KeyPressed(Key.Escape))
        {
            // Esc closes what is on top: the settings panel opened from its gear, else the menu opens or closes.
            if (!IsOpen && SettingsPanelOpen) ShowPanel(true, false);
            else if (!IsOpen) Open();
            else if (inSettings) ShowPanel(SettingsPanelOpen, false);
            else Close();
        }
        // The settings were closed with their own button: the menu comes back.
        if (IsOpen && inSettings && !SettingsPanelOpen) BackFromSettings();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && (Engine.PauseReasons & (PauseReasons.Unfocused | PauseReasons.Minimised)) != 0) Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        inSettings = false;
        Panel?.SetActive(true);
        // The settings can be reached where their gear is (the garage and the road).
        SettingsButton?.GameObject.SetActive(Settings?.Gear is { IsDestroyed: false } gear && gear.GameObject.ActiveInHierarchy);
        Engine.SetPaused(PauseReasons.Menu, true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        if (inSettings) ShowPanel(SettingsPanelOpen, false);
        IsOpen = false;
        inSettings = false;
        Panel?.SetActive(false);
        Engine.SetPaused(PauseReasons.Menu, false);
    }

    void OpenSettings()
    {
        if (!IsOpen || Settings?.Panel is null) return;
        inSettings = true;
        Panel?.SetActive(false);
        ShowPanel(SettingsPanelOpen, true);
    }

    void BackFromSettings()
    {
        inSettings = false;
        Panel?.SetActive(true);
    }

    void Quit()
    {
        Log.Info("Quit from the pause menu.");
        Engine.RequestQuit();
    }

    bool SettingsPanelOpen => Settings?.Panel is { IsDestroyed: false } p && p.ActiveInHierarchy;

    /// <summary>Opens or closes the settings panel through the settings system, so its gear and switches follow.</summary>
    void ShowPanel(bool isOpen, bool open)
    {
        if (isOpen == open) return;
        var system = Scene.FindObjectOfType<GameSettings>(includeInactive: true);
        if (system is not null && system.SettingsPanel is not null) system.ShowPanel();
        else Settings?.Panel?.SetActive(open);
    }

    protected override void OnDestroy()
    {
        if (resume is not null) ResumeButton?.OnClick.RemoveListener(resume);
        if (openSettings is not null) SettingsButton?.OnClick.RemoveListener(openSettings);
        if (quit is not null) QuitButton?.OnClick.RemoveListener(quit);
        // A menu torn down with the scene must not leave the next one standing still.
        if (IsOpen) Engine.SetPaused(PauseReasons.Menu, false);
    }
}
