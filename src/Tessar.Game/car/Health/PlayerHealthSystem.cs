using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>The car's health during a run: takes the damage enemies deal, keeps the health bar's fill, label and
/// colour up to date (a red flash on every hit that fades back), and loses the run when health runs out.</summary>
public class PlayerHealthSystem : GameSystem
{
    /// <summary>The bar at full health, and the colour a flash fades back to.</summary>
    public Color NormalHPColor = new(0f, 1f, 0f, 1f);
    /// <summary>The bar at no health, and the flash colour.</summary>
    public Color BadHPColor = new(1f, 0f, 0f, 1f);
    /// <summary>Seconds (game time) a flash takes to fade back.</summary>
    public float timeToNormalColor = 0.75f;
    public HealthBarScreen? screen;
    /// <summary>Health over the current car's maximum, refreshed every frame.</summary>
    public float healthValue;
    /// <summary>A flash is running; the bar's colour does not follow health meanwhile.</summary>
    public bool HPBarBlink;

    /// <summary>The red edges that light up on a hit.</summary>
    public HitFlash? hitFlash;
    /// <summary>How hard a hit jolts the view (a blast is 0.35).</summary>
    public float HitShake = 0.22f;
    /// <summary>Real seconds between two answers to hits: walkers pressing on the car hit it every step, and a
    /// constant shake would hide the fight.</summary>
    public float HitFeelInterval = 0.3f;
    float lastHitFeel = float.NegativeInfinity;

    /// <summary>The run's end has been asked for; it is asked for once.</summary>
    public bool defeatRequested;

    Action<float>? damageListener;
    Action? flashDone;
    bool reportedNoMaxHealth;

    public override void OnInit()
    {
        screen = Scene.FindObjectOfType<HealthBarScreen>(includeInactive: true);
        if (screen is null) Log.Error($"The scene has no {nameof(HealthBarScreen)}; the car's health is not shown.");
        damageListener ??= Damage;
        flashDone ??= EndFlash;
        Signals.Get<SignalPlayerDamage>().AddListener(damageListener);
        // The bar's first frame shows the car's health, not the label it was built with.
        ShowHealth();
    }

    /// <summary>Listener of <see cref="SignalPlayerDamage"/>: <paramref name="value"/> is the damage dealt.</summary>
    public void Damage(float value)
    {
        // Damage that is negative or not a number would heal the car or poison its health for the rest of the run.
        if (!float.IsFinite(value) || value < 0f)
        {
            Log.Error($"The car was dealt damage {value}; only a finite amount of 0 or more can hurt it. Ignored.");
            return;
        }
        game.Health -= value;
        Flash();
        if (value > 0f) HitFeel();
        // At once, not only next frame: the lethal hit switches the state, and the result may not run this system.
        ShowHealth();

        if (game.Health <= 0f && !game.GameOver && !defeatRequested)
        {
            // Lost: IsVictory stays false. Hits that land before the result screen has opened must not ask again.
            defeatRequested = true;
            var root = Bootstrap.In(Engine);
            if (root is null) Log.Error("The car's health ran out but there is no Bootstrap to end the run.");
            else root.ChangeGameState(GameStateID.Result);
        }
    }

    void Flash()
    {
        var bar = screen?.value;
        if (bar is null || bar.IsDestroyed) return;
        // A new hit restarts the flash from red.
        Engine.Tweens.Kill(bar);
        bar.Color = BadHPColor;
        HPBarBlink = true;
        bar.TweenColor(NormalHPColor, timeToNormalColor).OnComplete(flashDone);
    }

    void EndFlash() => HPBarBlink = false;

    /// <summary>The screen answers a hit: the edges flash red and the view jolts a little.</summary>
    void HitFeel()
    {
        float now = Time.UnscaledTimeSinceStart;
        if (now - lastHitFeel < HitFeelInterval) return;
        lastHitFeel = now;
        if (hitFlash is { IsDestroyed: false } flash) flash.Flash();
        CameraShake.Kick(game.Cam, HitShake);
    }

    public override void OnUpdate() => ShowHealth();

    /// <summary>Health share, label, fill and (unless flashing) colour from the run record.</summary>
    void ShowHealth()
    {
        if (!CarHealthRules.TryMaxHealth(player, out float maxHealth) && !reportedNoMaxHealth)
        {
            reportedNoMaxHealth = true;
            Log.Error($"The current car {player.currentCar} has no upgrade record; the health bar shows no maximum.");
        }
        healthValue = CarHealthRules.Ratio(game.Health, maxHealth);
        if (screen is null) return;

        if (screen.text is { } text)
        {
            Span<char> label = stackalloc char[CarHealthRules.LabelCapacity];
            text.SetText(label[..CarHealthRules.FormatLabel(game.Health, maxHealth, label)]);
        }
        if (screen.value is { } bar)
        {
            bar.FillAmount = healthValue;
            if (!HPBarBlink) bar.Color = CarHealthRules.SteadyColor(NormalHPColor, BadHPColor, healthValue);
        }
    }

    protected override void OnDestroy()
    {
        if (damageListener is not null) Signals.Get<SignalPlayerDamage>().RemoveListener(damageListener);
        base.OnDestroy();
    }
}
