/*
 * Checks how earned money travels to a label as flying coins. In the first class, Rig builds a
 * coin layer and a target icon, and the tests launch payments, step the engine and compare what is
 * in flight, pending and landed. In the second, a money system shares one CoinFlight with a label:
 * the balance changes at once, while the label holds back the pending part until the coins land.
 * Flight, target and label must be wired before money is launched.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

public class CoinFlightTests
{
    /// <summary>A canvas with a money plate (its coin icon the target) and a coin layer over it.</summary>
    static (Engine Engine, CoinFlight Flight, RectTransform Target) Rig()
    {
        // The hierarchy is built inside Load's callback, so the flight and its target reach the
        // caller through these captured locals.
        CoinFlight? flight = null;
        RectTransform? target = null;
        var engine = TestScene.Load(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "UI");
            target = UiFactory.CreateImage(canvas.Transform, "Coin", Color.White, new Vector2(-100, -100), new Vector2(50, 50),
                anchor: Vector2.One).GetComponent<RectTransform>();
            var layer = UiFactory.CreateStretched(canvas.Transform, "Coins");
            flight = layer.GameObject.AddComponent<CoinFlight>();
            flight.Target = target;
        });
        engine.Step();
        return (engine, flight!, target!);
    }

    /// <summary>
    /// Upper bound in seconds for the largest payment: burst, flight, one stagger per coin and 0.1
    /// s to spare. Divided by TestScene.Dt it gives the frames to step.
    /// </summary>
    static float FullFlight => CoinFlight.BurstTime + CoinFlight.FlightTime + CoinFlight.MostPerPayment * CoinFlight.Stagger + 0.1f;

    /// <summary>
    /// Zero, negative and NaN amounts give no coin, and infinity must end at the cap. In between,
    /// coins grow more slowly than money: 10 gives 2, 60 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1f, 1)]
    [InlineData(10f, 2)]
    [InlineData(25f, 3)]
    [InlineData(60f, 5)]
    [InlineData(500f, CoinFlight.MostPerPayment)]
    [InlineData(float.PositiveInfinity, CoinFlight.MostPerPayment)]
    public void APaymentSendsMoreCoinsForMoreMoney_ButNeverAFlood(float amount, int coins) =>
        Assert.Equal(coins, CoinFlight.CoinsFor(amount));

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]   // the first run's freeze: coins still fly in real time
    public void CoinsFlyFromWhereTheMoneyWasEarnedIntoTheLabel_AndTheirMoneyIsPendingUntilTheyLand(float timeScale)
    {
        var (engine, flight, target) = Rig();
        using var _ = engine;
        engine.Time.TimeScale = timeScale;
        var from = new Vector2(300, 500);
        // 60 becomes 5 coins of 12 each, and the whole sum is pending from this call on, before a
        // frame has run.
        flight.Launch(from, 60f);
        Assert.Equal(60f, flight.PendingValue);
        Assert.Equal(CoinFlight.CoinsFor(60f), flight.InFlight);

        engine.Step(6);
        Assert.Equal(60f, flight.PendingValue, 3);
        // The target icon is also an Image named "Coin", so the parent check is what keeps it out
        // of the count.
        var coins = engine.Scene.FindObjectsOfType<Image>().Where(i => i.Name == "Coin" && i.GameObject.ActiveInHierarchy
            && i.Transform.Parent == flight.Transform).ToList();
        Assert.Equal(CoinFlight.CoinsFor(60f), coins.Count);
        // Bursting out around the point they came from.
        Assert.All(coins, c => Assert.InRange(Vector2.Distance(c.GetComponent<RectTransform>()!.CanvasPosition, from), 0f,
            CoinFlight.BurstRadius + 1f));

        bool punched = false;
        // The frame count is the same for both time scales: coins moved by scaled time would cover
        // a tenth of their way at 0.1 and fail below. The pop is sampled each frame because the
        // scale returns to one afterwards.
        for (int i = 0; i < (int)(FullFlight / TestScene.Dt); i++)
        {
            engine.Step();
            punched |= target.Scale.X > 1.05f;
        }
        Assert.Equal(0, flight.InFlight);
        Assert.Equal(0f, flight.PendingValue);
        Assert.Equal(CoinFlight.CoinsFor(60f), flight.Landed);
        Assert.True(punched, "the label's coin never popped");
        engine.Step(30);
        Assert.Equal(Vector2.One, target.Scale);
        Assert.DoesNotContain(engine.Scene.FindObjectsOfType<Image>(), i => i.Name == "Coin" && i.GameObject.ActiveInHierarchy
            && i.Transform.Parent == flight.Transform);
    }

    [Fact]
    public void MorePaymentsThanCoins_LandTheRestAtOnce_SoNoMoneyIsHeldBackForGood()
    {
        var (engine, flight, _) = Rig();
        using var _e = engine;
        // Each launch asks for MostPerPayment coins worth 500 / MostPerPayment each. Coins beyond
        // Capacity are not queued; their share counts as landed at once, so less than the full
        // 2500 is pending.
        for (int i = 0; i < 5; i++) flight.Launch(new Vector2(200, 200), 500f);
        Assert.Equal(CoinFlight.Capacity, flight.InFlight);
        // Only what actually flies is pending.
        Assert.Equal(CoinFlight.Capacity * 500f / CoinFlight.MostPerPayment, flight.PendingValue, 2);
        engine.Step((int)(FullFlight / TestScene.Dt) + 5);
        Assert.Equal(0f, flight.PendingValue);
    }

    [Fact]
    public void MoneyHeldBackAndLaunchedLater_CountsOnce_AndNothingIsPaidForNothing()
    {
        var (engine, flight, _) = Rig();
        using var _e = engine;
        // Reserve makes money pending with no coin in the air; negative and NaN amounts leave the
        // sum alone. Launching with reserved: true hands the same 120 to coins, so pending stays
        // 120 instead of becoming 240.
        flight.Reserve(120f);
        flight.Reserve(-3f);
        flight.Reserve(float.NaN);
        Assert.Equal(120f, flight.PendingValue);
        flight.Launch(new Vector2(400, 400), 120f, reserved: true);
        Assert.Equal(120f, flight.PendingValue);
        flight.Launch(Vector2.Zero, 0f);
        flight.Launch(Vector2.Zero, float.NaN);
        Assert.Equal(CoinFlight.CoinsFor(120f), flight.InFlight);
        engine.Step((int)(FullFlight / TestScene.Dt));
        Assert.Equal(0f, flight.PendingValue);
    }

    [Fact]
    public void AWarmFlightAllocatesNothingPerFrame()
    {
        var (engine, flight, _) = Rig();
        using var _e = engine;
        // Warming, a first launch and two steps come before the measurement, so one-time setup is
        // not counted. The relaunch inside keeps the 90 frames from measuring an empty layer.
        flight.Warm();
        flight.Launch(new Vector2(100, 100), 40f);
        engine.Step(2);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 90; i++)
            {
                if (flight.InFlight == 0) flight.Launch(new Vector2(100, 100), 40f);
                engine.Step();
            }
        }));
    }
}

public class MoneyLabelTests
{
    [Fact]
    public void AfterTheRun_TheMoneyLabelStartsAtTheOldMoney_AndCountsTheRewardUpAsItsCoinsLand()
    {
        CoinFlight? flight = null;
        using var rig = new ResultRig([typeof(FinishPanelSystem), typeof(ResultMoneySystem)], s =>
        {
            var canvas = s.FindObjectOfType<Canvas>()!;
            flight = UiFactory.CreateStretched(canvas.Transform, "Coins").GameObject.AddComponent<CoinFlight>();
        });
        var label = UiFactory.CreateText(rig.Engine.Scene.FindObjectOfType<Canvas>()!.Transform, "Money", "0", 40, Color.White,
            Vector2.Zero, new Vector2(200, 60));
        flight!.Target = label.GetComponent<RectTransform>();
        rig.System.coins = flight;
        var money = rig.Root.GetSystem<ResultMoneySystem>()!;
        money.MoneyText = label;
        money.Coins = flight;
        rig.Player.Money = 50f;

        rig.EndRun(victory: true, distance: 400f, earned: 120f, health: 100f);
        rig.Engine.Step();
        float credited = rig.System.Credited;
        Assert.True(credited > 0f);
        // Credited and saved at once; only the label waits for the coins.
        Assert.Equal(50f + credited, rig.Player.Money);
        Assert.Equal(50f + credited, rig.Stored().Money);
        Assert.Equal("50", label.Value);

        // About 4.5 s in, no coin has left yet, so the label still shows 50 although the credit is
        // done. By about 7 s coins have landed and the label shows the sum cut to a whole number.
        rig.Wait(4.5f);
        Assert.Equal("50", label.Value);
        Assert.Equal(0, flight.InFlight);

        rig.Wait(2.5f);
        Assert.True(flight.Landed > 0);
        Assert.Equal(((int)(50f + credited)).ToString(), label.Value);
    }

    [Fact]
    public void OnTheRoad_AWalkerRunOverPutsItsPayOnTheLabel_OnceItsCoinsHaveLanded()
    {
        CoinFlight? flight = null;
        Text? label = null;
        using var engine = TestScene.Load(s =>
        {
            TestScene.AddRoot(s, GameStateID.Game);
            var canvas = TestScene.AddCanvas(s);
            label = UiFactory.CreateText(canvas.Transform, "Money", "?", 40, Color.White, Vector2.Zero, new Vector2(200, 60));
            flight = UiFactory.CreateStretched(canvas.Transform, "Coins").GameObject.AddComponent<CoinFlight>();
            flight.Target = label.GetComponent<RectTransform>();
            var state = TestScene.AddState(s, GameStateID.Game, typeof(RunMoneySystem));
            var system = state.GetComponentInChildren<RunMoneySystem>()!;
            system.MoneyText = label;
            system.Coins = flight;
        });
        engine.Step(2);
        var game = TestScene.RootOf(engine).GameData!;
        Assert.Equal("0", label!.Value);

        // Earning and launching are separate: the first raises the run's money, the second marks
        // 25 as pending. The label shows the difference, 25 - 25 = 0 after 10 frames and 25 once
        // the coins are down.
        game.moneyEarned += 25f;
        flight!.Launch(new Vector2(500, 700), 25f);
        engine.Step(10);
        Assert.Equal("0", label.Value);
        engine.Step(90);
        Assert.Equal("25", label.Value);
    }
}
