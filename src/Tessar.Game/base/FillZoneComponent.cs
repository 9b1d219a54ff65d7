using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>A marked floor patch whose gauge fills while the character stands in it. Its owner calls
/// <see cref="Upd"/> every frame the character stands in a usable zone and <see cref="Zero"/> when the character
/// leaves; a drain that is cut short is not reset, so stepping back in continues from the level left.</summary>
public class FillZoneComponent : Component
{
    // A fill this close to full counts as full: frame times summed in floats fall a hair short of a whole number
    // of seconds, and a 2-second zone must fire on the 120th frame at 60 frames a second, not the 121st.
    const float FullSnap = 1e-5f;

    static readonly Func<object, float> GetValue = static o => ((FillZoneComponent)o).value;
    static readonly Action<object, float> SetValue = static (o, v) => ((FillZoneComponent)o).value = v;

    /// <summary>The gauge (a floor ring or a UI image) with a fill amount from 0 to 1.</summary>
    public IFillable? fillImage;
    /// <summary>The drain that is running, if any.</summary>
    public Sequence? sequence;
    /// <summary>Seconds the gauge takes to drain back to empty.</summary>
    public float zeroTime = 1f;
    /// <summary>Current fill level, 0 to 1.</summary>
    public float value;
    /// <summary>Identifies the running drain; regenerated at every drain.</summary>
    public Guid uid;
    /// <summary>A tick is heard at each of this many steps of the fill, higher as it nears full (0: silent).</summary>
    public int tickSteps = 8;

    SoundClip? tick;

    protected override void Start()
    {
        // Found once, at set-up: the first fill of a visit must not go looking.
        tick = Engine.Audio.Bank.Get(SoundBank.FillTick);
        Show(value);
        Zero();
    }

    /// <summary>Advances the gauge by this frame's scaled time; <paramref name="time"/> is the number of seconds a
    /// full fill takes (0 or less fills at once). True on the frame the gauge becomes full, after which it shows
    /// empty again.</summary>
    public bool Upd(float time)
    {
        StopDrain();
        if (fillImage is not null) Engine.Tweens.Kill(fillImage);

        float step = time > 0f ? Time.DeltaTime / time : 1f;
        if (!float.IsFinite(step)) step = 0f;
        int stepBefore = (int)(value * tickSteps);
        value = Math.Clamp(value + step, 0f, 1f);
        if (value >= 1f - FullSnap) value = 1f;
        Show(value);
        if (value < 1f && (int)(value * tickSteps) > stepBefore)
            Engine.Audio.PlayOneShot(tick ??= Engine.Audio.Bank.Get(SoundBank.FillTick), SoundMix.FillTick, 1f + 0.5f * value);
        if (value < 1f) return false;

        value = 0f;
        Show(0f);
        return true;
    }

    /// <summary>Starts draining the gauge to empty over <see cref="zeroTime"/> seconds of game time.</summary>
    public void Zero()
    {
        var tweens = Engine.Tweens;
        // One drain at a time: an older one left running would fight the fill when the character steps back in,
        // because a fill only stops the drain it knows about.
        StopDrain();
        float seconds = zeroTime >= 0f && float.IsFinite(zeroTime) ? zeroTime : 0f;

        var drain = tweens.Sequence();
        drain.Append(tweens.To(this, GetValue, SetValue, 0f, seconds));
        if (fillImage is not null)
        {
            tweens.Kill(fillImage);
            tweens.Fill(fillImage, 0f, seconds);
        }
        uid = Guid.NewGuid();
        drain.SetId(uid);
        sequence = drain;
    }

    void StopDrain()
    {
        if (sequence is { } running) running.Kill();
        sequence = null;
    }

    void Show(float amount)
    {
        if (fillImage is not null) fillImage.FillAmount = amount;
    }
}
