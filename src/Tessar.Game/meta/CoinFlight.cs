using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.Rendering;
using Tessar.Platform.Tweens;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Coins that burst out where money was earned and fly into a money label, which pops as each one lands.
/// The money they carry counts as pending until it lands, so a label can hold back what is still on its way. The
/// coins are a fixed set of images made once and reused; they move on real time, so slow motion does not hold them
/// up.</summary>
public sealed class CoinFlight : Component
{
    public const int Capacity = 24;
    /// <summary>Most coins one payment sends.</summary>
    public const int MostPerPayment = 12;
    public const float BurstTime = 0.2f;
    public const float BurstRadius = 80f;
    public const float FlightTime = 0.55f;
    /// <summary>Delay between the coins of one payment.</summary>
    public const float Stagger = 0.045f;
    /// <summary>Shortest real time between two landing sounds.</summary>
    public const float SoundSpacing = 0.06f;
    public const float CoinSize = 58f;
    public const float PunchTime = 0.18f;

    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Shine = new(1f, 0.95f, 0.6f);

    /// <summary>Where the coins land (the label's coin icon); it pops on every landing.</summary>
    public RectTransform? Target;

    /// <summary>Money on its way that has not landed yet.</summary>
    public float PendingValue { get; private set; }
    /// <summary>Coins flying now.</summary>
    public int InFlight { get; private set; }
    /// <summary>Coins landed since the start.</summary>
    public int Landed { get; private set; }

    struct Coin
    {
        public bool Active;
        public Vector2 From, Burst, Control;
        public float Delay, Age;
        public float Value;
    }

    readonly Coin[] coins = new Coin[Capacity];
    readonly RectTransform?[] images = new RectTransform?[Capacity];
    float punchLeft;
    float lastSoundAt = float.NegativeInfinity;
    Vector2 targetScale = Vector2.One;
    bool targetScaleRead;

    /// <summary>How many coins a payment of <paramref name="amount"/> sends: more for more, never a flood.</summary>
    public static int CoinsFor(float amount) =>
        !(amount > 0f) ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(amount) * 0.6f), 1, MostPerPayment);

    /// <summary>Holds back <paramref name="amount"/> already credited, to be flown in later by
    /// <see cref="Launch(Vector2, float, bool)"/> with <c>reserved</c> set.</summary>
    public void Reserve(float amount)
    {
        if (amount > 0f && float.IsFinite(amount)) PendingValue += amount;
    }

    /// <summary>Flies coins worth <paramref name="amount"/> from a world point, as the main camera sees it.</summary>
    public void LaunchFromWorld(Camera? camera, Vector3 world, float amount)
    {
        if (camera is null || camera.IsDestroyed) return;
        var screen = camera.WorldToScreenPoint(world);
        // Behind the camera there is nothing to burst from.
        if (!(screen.Z > 0f)) return;
        var canvas = GetComponent<RectTransform>()?.RootCanvas;
        var at = new Vector2(screen.X, screen.Y);
        Launch(canvas is null ? at : canvas.ScreenToCanvas(at), amount);
    }

    /// <summary>Flies coins worth <paramref name="amount"/> from a canvas point to <see cref="Target"/>. With
    /// <paramref name="reserved"/> the amount was held back by <see cref="Reserve"/> already.</summary>
    public void Launch(Vector2 canvasFrom, float amount, bool reserved = false)
    {
        if (!(amount > 0f) || !float.IsFinite(amount)) return;
        if (!reserved) PendingValue += amount;
        int count = CoinsFor(amount);
        float share = amount / count;
        var random = Engine.Random;
        int sent = 0;
        for (int i = 0; i < Capacity && sent < count; i++)
        {
            if (coins[i].Active) continue;
            var image = ImageAt(i);
            if (image is null) break;
            float angle = (float)random.NextDouble() * MathF.Tau;
            float reach = BurstRadius * (0.4f + 0.6f * (float)random.NextDouble());
            var burst = canvasFrom + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            coins[i] = new Coin
            {
                Active = true,
                From = canvasFrom,
                Burst = burst,
                // Over the top: the coins arc up and drop into the label.
                Control = burst + new Vector2(0f, 320f),
                Delay = sent * Stagger,
                Value = share,
            };
            image.GameObject.SetActive(true);
            image.CanvasPosition = canvasFrom;
            image.Scale = new Vector2(0.3f);
            sent++;
            InFlight++;
        }
        // No free coin left: what could not fly lands at once.
        if (sent < count) Land(share * (count - sent), withSound: false);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var target = Target is { IsDestroyed: false } t ? t.CanvasPosition : Vector2.Zero;
        for (int i = 0; i < Capacity; i++)
        {
            ref var coin = ref coins[i];
            if (!coin.Active) continue;
            coin.Age += dt;
            var image = images[i];
            float age = coin.Age - coin.Delay;
            if (image is null || image.IsDestroyed)
            {
                Finish(ref coin, null);
                continue;
            }
            if (age < BurstTime)
            {
                float b = Easing.Evaluate(Ease.OutQuad, Math.Clamp(age / BurstTime, 0f, 1f));
                image.CanvasPosition = Vector2.Lerp(coin.From, coin.Burst, b);
                image.Scale = new Vector2(0.3f + 0.7f * b);
                continue;
            }
            float f = (age - BurstTime) / FlightTime;
            if (f >= 1f)
            {
                Finish(ref coin, image);
                continue;
            }
            float e = f * f;   // gathering speed into the label
            float u = 1f - e;
            image.CanvasPosition = u * u * coin.Burst + 2f * u * e * coin.Control + e * e * target;
            image.Scale = new Vector2(1f - 0.25f * e);
        }
        Punch(dt);
    }

    void Finish(ref Coin coin, RectTransform? image)
    {
        coin.Active = false;
        InFlight--;
        image?.GameObject.SetActive(false);
        Land(coin.Value, withSound: image is not null);
    }

    void Land(float value, bool withSound)
    {
        PendingValue = MathF.Max(0f, PendingValue - value);
        if (InFlight == 0) PendingValue = 0f;   // float crumbs must not hold a label back
        Landed++;
        punchLeft = PunchTime;
        if (!withSound) return;
        float now = Time.UnscaledTimeSinceStart;
        if (now - lastSoundAt < SoundSpacing) return;
        lastSoundAt = now;
        Engine.Audio.PlayOneShot(SoundBank.Coin, 0.35f, 1f + 0.1f * (Landed % 4));
    }

    void Punch(float dt)
    {
        if (Target is null || Target.IsDestroyed) return;
        if (!targetScaleRead)
        {
            targetScale = Target.Scale;
            targetScaleRead = true;
        }
        if (punchLeft <= 0f) return;
        punchLeft = MathF.Max(0f, punchLeft - dt);
        Target.Scale = targetScale * (1f + 0.35f * (punchLeft / PunchTime));
    }

    RectTransform? ImageAt(int i)
    {
        if (images[i] is { IsDestroyed: false } existing) return existing;
        var coin = UiFactory.CreateImage(Transform, "Coin", Gold, Vector2.Zero, new Vector2(CoinSize), Sprite.Circle(),
            anchor: Vector2.Zero);
        coin.RaycastTarget = false;
        var shine = UiFactory.CreateImage(coin.Transform, "Shine", Shine, new Vector2(-8f, 8f), new Vector2(CoinSize * 0.45f),
            Sprite.Circle());
        shine.RaycastTarget = false;
        var rect = coin.GetComponent<RectTransform>();
        images[i] = rect;
        return rect;
    }

    /// <summary>Makes every coin image now, so the first payment of a run creates nothing.</summary>
    public void Warm()
    {
        for (int i = 0; i < Capacity; i++) ImageAt(i)?.GameObject.SetActive(coins[i].Active);
    }
}
