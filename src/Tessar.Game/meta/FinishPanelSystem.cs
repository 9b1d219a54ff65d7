using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The result state's system. On entry it settles the run (reward credited and saved, level advanced on a
/// victory, first run marked done, outcome reported), then counts the four figures up on the result screen and
/// finally shows the claim button, which restarts the game for the next level.</summary>
public class FinishPanelSystem : GameSystem
{
    /// <summary>Sound of a figure stepping while it counts up.</summary>
    public const string CounterTickSound = "counter_tick";
    /// <summary>Shortest real time between two counter ticks, so a fast count ticks steadily instead of buzzing.</summary>
    public const float TickSpacing = 0.06f;

    public ResaultScreen? screen;
    /// <summary>Coins that carry the credited reward from its figure to the money label once it has counted up.</summary>
    public CoinFlight? coins;
    public float showDistance;
    public float showMoney;
    public int showZombiesKilled;
    /// <summary>Health ratio on display (1 = 100 %).</summary>
    public float showHealthBonus;

    /// <summary>The reward credited for this run (its integer part of the computed money).</summary>
    public float Credited { get; private set; }
    /// <summary>The counting has ended and the claim button is shown.</summary>
    public bool Counted { get; private set; }

    static readonly Func<object, float> GetDistance = static o => ((FinishPanelSystem)o).showDistance;
    static readonly Action<object, float> SetDistance = static (o, v) => ((FinishPanelSystem)o).showDistance = v;
    static readonly Func<object, float> GetMoney = static o => ((FinishPanelSystem)o).showMoney;
    static readonly Action<object, float> SetMoney = static (o, v) => ((FinishPanelSystem)o).showMoney = v;
    static readonly Func<object, int> GetZombies = static o => ((FinishPanelSystem)o).showZombiesKilled;
    static readonly Action<object, int> SetZombies = static (o, v) => ((FinishPanelSystem)o).showZombiesKilled = v;
    static readonly Func<object, float> GetHealth = static o => ((FinishPanelSystem)o).showHealthBonus;
    static readonly Action<object, float> SetHealth = static (o, v) => ((FinishPanelSystem)o).showHealthBonus = v;

    Action? claimHandler;
    bool claimed;
    float lastTickAt = float.NegativeInfinity;

    public override void OnInit()
    {
        // Before anything else: from here on no system may end the run a second time.
        game.GameOver = true;
        LiftSlowMotion(Time);
        ParkCar(game.Car);
        player.FirstLaunched = true;

        screen = Scene.FindObjectOfType<ResaultScreen>(includeInactive: true);
        if (screen is null) Log.Error("There is no result screen in the scene; the run is settled without one.");

        StartRoutine(Finish());

        if (screen?.claim is { } claim)
        {
            claimHandler ??= GoNextLevel;
            claim.OnClick.AddListener(claimHandler);
            claim.GameObject.SetActive(false);
        }
        else if (screen is not null)
        {
            Log.Error("The result screen has no claim button; the next level cannot be claimed from it.");
        }

        string number = (player.Level + 1).ToString(CultureInfo.InvariantCulture);
        game.Event("level_" + number + (game.IsVictory ? "_completed" : "_failed"));

        if (game.IsVictory)
        {
            player.Level = PlayerRecordLimits.NextLevel(player.Level);
            screen?.FailedImage?.SetActive(false);
        }
        else
        {
            screen?.CompletedImage?.SetActive(false);
        }
        // The advanced level is written now, not only at the restart: quitting on the result screen keeps it.
        Bootstrap.In(Engine)?.SaveGame();

        game.boss?.Anim?.SetBool("Run", false);
    }

    /// <summary>The driving system stops with the run, but the wheels keep their last commands: a car that won on
    /// entering the finish base would drive on at full speed into the garage's back wall. It brakes instead.</summary>
    public static void ParkCar(CarComponent? car)
    {
        if (car is null || car.IsDestroyed || car.truck is not { } truck || truck.IsDestroyed) return;
        truck.Moving = 0f;
        truck.Brake = truck.Torque;
    }

    /// <summary>Slow motion belongs to the drive: the systems that lift it stop with the run, so the result would
    /// otherwise count at the last slowed pace. Physics keeps its steps per real second. A faster-than-normal
    /// speed (the cheat panel's) is left as it is.</summary>
    public static void LiftSlowMotion(Clock time)
    {
        float scale = time.TimeScale;
        if (scale >= 1f) return;
        if (scale > 0f) time.FixedDeltaTime /= scale;
        time.TimeScale = 1f;
    }

    /// <summary>The result sequence: settle the money at once, then count the figures up and show the claim button
    /// six seconds (of game time) later.</summary>
    public IEnumerator Finish()
    {
        float maxHealth = RunReward.MaxHealthOfCurrentCar(player);
        float ratio = RunReward.HealthRatio(game.Health, maxHealth);
        float money = RunReward.Money(config, game.distance, game.moneyEarned, game.bossLevel, ratio);
        Credited = RunReward.Credit(money);
        player.Money = PlayerRecordLimits.AddMoney(player.Money, Credited);
        coins?.Reserve(Credited);
        Bootstrap.In(Engine)?.SaveGame();
        yield return Wait.Seconds(1f);

        if (game.bossLevel) game.zombiesKilled = game.IsVictory ? 1 : 0;
        var tweens = Engine.Tweens;
        tweens.To(this, GetZombies, SetZombies, game.zombiesKilled, 2f);
        tweens.To(this, GetMoney, SetMoney, money, 4f);
        yield return Wait.Seconds(1f);

        tweens.To(this, GetDistance, SetDistance, SafeFigure(game.distance), 2f);
        yield return Wait.Seconds(1f);

        tweens.To(this, GetHealth, SetHealth, RunReward.HealthRatio(game.Health, maxHealth), 2f);
        yield return Wait.Seconds(2f);

        // The money figure has counted up: its coins fly into the money label.
        if (coins is not null)
        {
            // From the money row's coin, left of the figure: the burst must not hide the sum it pays.
            var figure = screen?.MoneyEarned?.GetComponent<RectTransform>();
            var from = figure?.Transform.Parent?.Find("Icon")?.GameObject.GetComponent<RectTransform>() ?? figure;
            coins.Launch(from?.CanvasRect.Center ?? Vector2.Zero, Credited, reserved: true);
        }
        yield return Wait.Seconds(1f);

        screen?.claim?.GameObject.SetActive(true);
        Counted = true;
    }

    public override void OnUpdate()
    {
        if (screen is null) return;
        bool changed = false;
        Span<char> buffer = stackalloc char[32];
        changed |= WriteFigure(screen.distance, showDistance, "m", buffer);
        changed |= WriteFigure(screen.MoneyEarned, showMoney, "", buffer);
        changed |= WriteFigure(screen.zombiesKilled, showZombiesKilled, "", buffer);
        changed |= WriteFigure(screen.healthBonus, showHealthBonus * 100f, "%", buffer);
        if (changed) Tick();
    }

    /// <summary>The claim button's handler: restart the game for the next level. A second press in the same frame
    /// (before the reload) does nothing.</summary>
    public void GoNextLevel()
    {
        if (claimed) return;
        var root = Bootstrap.In(Engine);
        if (root is null)
        {
            Log.Error("The claim button found no Bootstrap to restart the game.");
            return;
        }
        claimed = true;
        root.GameRestart(0);
    }

    void Tick()
    {
        float now = Time.UnscaledTimeSinceStart;
        if (now - lastTickAt < TickSpacing) return;
        lastTickAt = now;
        Engine.Audio.PlayOneShot(CounterTickSound);
    }

    static float SafeFigure(float value) => float.IsFinite(value) ? value : 0f;

    /// <summary>Writes <paramref name="value"/> with no decimals and a suffix; true when the label changed. Nothing is
    /// allocated while the text stays the same.</summary>
    static bool WriteFigure(Text? label, float value, string suffix, Span<char> buffer)
    {
        if (label is null) return false;
        if (!float.IsFinite(value)) value = 0f;
        if (!value.TryFormat(buffer, out int n, "F0", CultureInfo.InvariantCulture)) return false;
        // A value just under zero must not read "-0".
        if (n == 2 && buffer[0] == '-' && buffer[1] == '0') { buffer[0] = '0'; n = 1; }
        suffix.AsSpan().CopyTo(buffer[n..]);
        n += suffix.Length;
        var text = buffer[..n];
        if (text.SequenceEqual(label.Chars)) return false;
        label.SetText(text);
        return true;
    }

    static bool WriteFigure(Text? label, int value, string suffix, Span<char> buffer)
    {
        if (label is null) return false;
        if (!value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture)) return false;
        suffix.AsSpan().CopyTo(buffer[n..]);
        n += suffix.Length;
        var text = buffer[..n];
        if (text.SequenceEqual(label.Chars)) return false;
        label.SetText(text);
        return true;
    }
}
