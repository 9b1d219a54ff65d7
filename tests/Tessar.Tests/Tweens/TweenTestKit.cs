using Tessar.Platform;

namespace Tessar.Tests.Tweens;

/// <summary>A small headless engine with one scene for tween tests.</summary>
internal sealed class TweenScene : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Engine Engine = new();

    public TweenScene()
    {
        Engine.AddScene(static s => s.Create("Root"));
        Engine.LoadSceneNow(0);
    }

    public Scene Scene => Engine.Scene;

    public GameObject Create(string name = "Thing") => Scene.Create(name);

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>A tintable, fillable component, like a UI image.</summary>
public sealed class Swatch : Component, IColored, IFillable
{
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; } = 1f;
    public int Writes;
}

/// <summary>A colour that belongs to a scene object without being a component (like a material).</summary>
public sealed class OwnedTint(GameObject? owner) : IColored, IOwned
{
    Color color = Color.White;
    public int Writes;
    public GameObject? Owner { get; } = owner;
    public Color Color
    {
        get => color;
        set { color = value; Writes++; }
    }
}
