using System.Numerics;

namespace Tessar.Platform.Tweens;

/// <summary>Tweens started from the thing they animate; each finds its engine through the scene object it belongs
/// to. The tween's target is that thing (a transform, or the coloured or fillable object).</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        TweenEngine.Of(t, "a move")?.Move(t, end, duration) ?? default;

    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        TweenEngine.Of(t, "a move")?.MoveLocal(t, end, duration) ?? default;

    public static Tween TweenRotation(this Transform t, Quaternion end, float duration) =>
        TweenEngine.Of(t, "a rotation")?.Rotate(t, end, duration) ?? default;

    public static Tween TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        TweenEngine.Of(t, "a rotation")?.RotateLocal(t, end, duration) ?? default;

    /// <summary>Local rotation to Euler angles in degrees.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        TweenEngine.Of(t, "a rotation")?.RotateLocal(t, endEuler, duration, mode) ?? default;

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        TweenEngine.Of(t, "a scale")?.Scale(t, end, duration) ?? default;

    /// <summary>Uniform local scale.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tween TweenColor(this IColored target, Color end, float duration) =>
        TweenEngine.Of(target, "a colour tween")?.Color(target, end, duration) ?? default;

    public static Tween TweenAlpha(this IColored target, float end, float duration) =>
        TweenEngine.Of(target, "an alpha tween")?.Alpha(target, end, duration) ?? default;

    public static Tween TweenFill(this IFillable target, float end, float duration) =>
        TweenEngine.Of(target, "a fill tween")?.Fill(target, end, duration) ?? default;

    /// <summary>Ends the tweens whose target is this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.GameObject.Scene.Engine.Tweens.Kill(t, complete);

    /// <summary>Ends the tweens whose target is this component (an image's colour or fill, for example).</summary>
    public static int KillTweens(this Component c, bool complete = false) =>
        (GameObject?)c.GameObject is { } go ? go.Scene.Engine.Tweens.Kill(c, complete) : 0;
}
