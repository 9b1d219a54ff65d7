/*
 * Starts tweens: each public method pairs a way to read a value with a way to write it, and hands
 * both, with an end and a duration, to Plain or OnTarget. Those check the arguments, rent a core
 * from the pool, fill it in and add it to the active list that Update walks. Nothing is read or
 * written at that moment; the start value is captured in the core's Startup, when the tween first
 * plays after its delay. A refused start logs an error and returns a default handle, and no core
 * is rented for it.
 */
using System.Numerics;

namespace Tessar.Platform.Tweens;

// Starting tweens. Every start checks its arguments at this edge: a bad one gets an error line and an inert handle.
public sealed partial class TweenEngine
{
    // Accessors of the built-in tweens: static, so starting one allocates no closure.
    static readonly Func<object, Vector3> GetPosition = static o => ((Transform)o).Position;
    /// <summary>
    /// The object parameter lets one delegate serve many targets; the cast holds because Move
    /// accepts only a Transform.
    /// </summary>
    static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Transform)o).Position = v;
    static readonly Func<object, Vector3> GetLocalPosition = static o => ((Transform)o).LocalPosition;
    static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    static readonly Func<object, Quaternion> GetRotation = static o => ((Transform)o).Rotation;
    static readonly Action<object, Quaternion> SetRotation = static (o, v) => ((Transform)o).Rotation = v;
    static readonly Func<object, Quaternion> GetLocalRotation = static o => ((Transform)o).LocalRotation;
    static readonly Action<object, Quaternion> SetLocalRotation = static (o, v) => ((Transform)o).LocalRotation = v;
    static readonly Func<object, Vector3> GetLocalEuler = static o => ((Transform)o).LocalEulerAngles;
    /// <summary>
    /// The getter runs only at start-up, so the angles in between come from the stored start and
    /// end and are never read back from the rotation. That lets a tween pass through values such as
    /// 370 degrees.
    /// </summary>
    static readonly Action<object, Vector3> SetLocalEuler = static (o, v) => ((Transform)o).LocalRotation = Quat.Euler(v);
    static readonly Func<object, Vector3> GetLocalScale = static o => ((Transform)o).LocalScale;
    static readonly Action<object, Vector3> SetLocalScale = static (o, v) => ((Transform)o).LocalScale = v;
    static readonly Func<object, Color> GetColor = static o => ((IColored)o).Color;
    static readonly Action<object, Color> SetColor = static (o, v) => ((IColored)o).Color = v;
    static readonly Func<object, float> GetAlpha = static o => ((IColored)o).Color.A;
    /// <summary>
    /// The colour is read again on each write so that only A is replaced. A Color tween on the same
    /// target writes A as well, so in each frame the one later in the active list wins.
    /// </summary>
    static readonly Action<object, float> SetAlpha = static (o, v) => { var c = (IColored)o; c.Color = c.Color.WithAlpha(v); };
    static readonly Func<object, float> GetFill = static o => ((IFillable)o).FillAmount;
    static readonly Action<object, float> SetFill = static (o, v) => ((IFillable)o).FillAmount = v;

    // ---- through getter and setter ----

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Plain<float, FloatOps>(getter, setter, end, duration);
    /// <summary>Whole numbers: the eased value is rounded half away from zero.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration) => Plain<int, IntOps>(getter, setter, end, duration);
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Plain<Vector2, Vector2Ops>(getter, setter, end, duration);
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Plain<Vector3, Vector3Ops>(getter, setter, end, duration);
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Plain<Quaternion, QuaternionOps>(getter, setter, end, duration);
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Plain<Color, ColorOps>(getter, setter, end, duration);

    // Through static accessors that take the target: no closure per tween, and the target is set (kill by target,
    // quiet end when it is destroyed). UI code tweens a rect's size this way.
    public Tween To(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        OnTarget<float, FloatOps>(target, getter, setter, end, duration);
    /// <summary>
    /// Each frame blends from the captured start, so rounding errors don't add up: from 0 to 3, an
    /// eased progress of 0.5 gives 1.5 and writes 2.
    /// </summary>
    public Tween To(object target, Func<object, int> getter, Action<object, int> setter, int end, float duration) =>
        OnTarget<int, IntOps>(target, getter, setter, end, duration);
    public Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        OnTarget<Vector2, Vector2Ops>(target, getter, setter, end, duration);
    public Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        OnTarget<Vector3, Vector3Ops>(target, getter, setter, end, duration);
    public Tween To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion end, float duration) =>
        OnTarget<Quaternion, QuaternionOps>(target, getter, setter, end, duration);
    public Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) =>
        OnTarget<Color, ColorOps>(target, getter, setter, end, duration);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/>
    /// on every update; nothing else is touched.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        // Checked here so that the error names Float; Plain would report the null as a failed To.
        if (onValue is null) return Refuse("Float", "the value callback is null");
        // The getter is a closure over from, read once at start-up. If the tween is made relative,
        // the end becomes from + to: 2 and 5 end at 7.
        return Plain<float, FloatOps>(() => from, onValue, to, duration);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of tween time.</summary>
    public Sequence DelayedCall(float delay, Action callback)
    {
        // Refuse returns a Tween, which doesn't fit this return type, so its result is dropped and
        // an empty Sequence handle is returned.
        if (callback is null) { Refuse("DelayedCall", "the callback is null"); return default; }
        return Sequence().AppendInterval(delay).AppendCallback(callback);
    }

    // ---- transforms ----

    public Tween Move(Transform target, Vector3 end, float duration) => OnTarget<Vector3, Vector3Ops>(target, GetPosition, SetPosition, end, duration);
    public Tween MoveLocal(Transform target, Vector3 end, float duration) => OnTarget<Vector3, Vector3Ops>(target, GetLocalPosition, SetLocalPosition, end, duration);
    /// <summary>
    /// A relative rotation ends at start * end, which turns the transform about its own axes.
    /// </summary>
    public Tween Rotate(Transform target, Quaternion end, float duration) => OnTarget<Quaternion, QuaternionOps>(target, GetRotation, SetRotation, end, duration);
    public Tween RotateLocal(Transform target, Quaternion end, float duration) => OnTarget<Quaternion, QuaternionOps>(target, GetLocalRotation, SetLocalRotation, end, duration);

    /// <summary>Local rotation to Euler angles in degrees (relative: turn further by them).</summary>
    public Tween RotateLocal(Transform target, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        // The typed core comes back through the out parameter because mode exists only on
        // EulerTween; it is null when the start was refused.
        var t = OnTarget<EulerTween, Vector3, Vector3Ops>(target, GetLocalEuler, SetLocalEuler, endEuler, duration, out var core);
        // Setting mode after the core joined the active list is early enough, since Startup reads
        // it later. From 350 to 10 degrees, Fast moves the end to 370 and turns 20 forward; other
        // modes keep 10 and turn 340 back. A relative tween ignores mode.
        if (core is not null) core.mode = mode;
        return t;
    }

    /// <summary>
    /// Relative scaling adds instead of multiplying: a scale of 2 with an end of 1 finishes at 3.
    /// </summary>
    public Tween Scale(Transform target, Vector3 end, float duration) => OnTarget<Vector3, Vector3Ops>(target, GetLocalScale, SetLocalScale, end, duration);

    // ---- colours and fills ----

    public Tween Color(IColored target, Color end, float duration) => OnTarget<Color, ColorOps>(target, GetColor, SetColor, end, duration);
    /// <summary>Only the alpha channel; the colour stays as it is (even if it changes meanwhile).</summary>
    public Tween Alpha(IColored target, float end, float duration) => OnTarget<float, FloatOps>(target, GetAlpha, SetAlpha, end, duration);
    /// <summary>
    /// The blend isn't clamped, so an ease that overshoots hands FillAmount values beyond the start
    /// or end.
    /// </summary>
    public Tween Fill(IFillable target, float end, float duration) => OnTarget<float, FloatOps>(target, GetFill, SetFill, end, duration);

    // ---- sequences ----

    /// <summary>A new empty sequence; fill it in the same frame (before it starts playing).</summary>
    public Sequence Sequence()
    {
        var core = Rent<SequenceCore>();
        // Must follow Rent, which gives every core DefaultEase.
        core.ease = Ease.Linear;
        AddRoot(core);
        return new Sequence(new Tween(core));
    }

    // ---- plumbing ----

    Tween Plain<T, TOps>(Func<T> getter, Action<T> setter, T end, float duration) where TOps : IValueOps<T>
    {
        if (getter is null || setter is null) return Refuse("To", "the getter or setter is null");
        if (!CheckDuration(ref duration)) return default;
        // The pool is keyed by the closed generic type, so a float core is never reused for a
        // Vector3.
        var core = Rent<ValueTween<T, TOps>>();
        // Read and Write prefer the target delegates when those are set. Reset cleared them before
        // the core was pooled, so setting this pair is enough.
        core.getter = getter;
        core.setter = setter;
        // Kept apart from the core's end, which Startup derives from it: the same value, or start
        // plus this when relative.
        core.endParam = end;
        core.duration = duration;
        AddRoot(core);
        return new Tween(core);
    }

    Tween OnTarget<T, TOps>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration) where TOps : IValueOps<T> =>
        OnTarget<ValueTween<T, TOps>, T, TOps>(target, getter, setter, end, duration, out _);

    /// <summary>
    /// TCore lets a caller pick a subclass with extra settings, while the checks and set-up stay in
    /// one place.
    /// </summary>
    Tween OnTarget<TCore, T, TOps>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration, out TCore? created)
        where TCore : ValueTween<T, TOps>, new() where TOps : IValueOps<T>
    {
        created = null;
        if (target is null) return Refuse("a tween", "its target is null");
        if (getter is null || setter is null) return Refuse("To", "the getter or setter is null");
        if (!CheckDuration(ref duration)) return default;
        var core = Rent<TCore>();
        // Also records the kind of target, which Goto uses to end the tween before touching a
        // destroyed one. Plain objects have no such check.
        core.SetTarget(target);
        core.targetGetter = getter;
        core.targetSetter = setter;
        core.endParam = end;
        core.duration = duration;
        AddRoot(core);
        created = core;
        return new Tween(core);
    }

    static bool CheckDuration(ref float duration)
    {
        // IsFinite also rejects NaN. Zero is allowed: a single-round tween then shows its end
        // value the first time it plays.
        if (float.IsFinite(duration) && duration >= 0f) return true;
        // The full name is needed because plain Log means this class's instance property, which a
        // static method can't use.
        Tessar.Platform.Log.Error($"A tween cannot last {duration} seconds; it needs a finite duration of 0 or more.");
        return false;
    }

    static Tween Refuse(string what, string why)
    {
        Tessar.Platform.Log.Error($"Cannot start {what}: {why}.");
        return default;
    }

    /// <summary>The engine a scene thing belongs to, or null (with an error line) for things outside any scene.</summary>
    internal static TweenEngine? Of(object target, string what)
    {
        // A coloured or fillable object that is no component is still found through IOwned. A null
        // target matches no type and ends in the error below.
        GameObject? go = target switch
        {
            Transform t => t.GameObject,
            Component c => (GameObject?)c.GameObject,
            GameObject g => g,
            IOwned o => o.Owner,
            _ => null,
        };
        // Callers chain on the result with ?. and fall back to default, so a null from here
        // becomes an inert handle without a second error line.
        if (go is not null) return go.Scene.Engine.Tweens;
        Tessar.Platform.Log.Error($"Cannot start {what} on {target?.GetType().Name ?? "null"}: it belongs to no scene object; start it through engine.Tweens instead.");
        return null;
    }
}
