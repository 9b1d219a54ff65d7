using System.Numerics;

namespace Tessar.Platform.UI;

public enum SpriteShape
{
    Rectangle,
    /// <summary>Corners rounded by <see cref="Sprite.CornerRadius"/> canvas units.</summary>
    RoundedRectangle,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>An elliptical band; <see cref="Sprite.Thickness"/> is its width as a fraction of the radius.</summary>
    Ring,
    /// <summary>Pointing up.</summary>
    Triangle,
    /// <summary>Pointing up: a shaft and a head (rotate the element to point it elsewhere).</summary>
    Arrow,
    /// <summary>A convex outline from <see cref="Sprite.Points"/>, each a fraction (0..1) of the rectangle.</summary>
    Polygon,
}

/// <summary>A procedural picture for an <see cref="Image"/>: a shape drawn crisply at any size.</summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape)
    {
        Name = name;
        Shape = shape;
    }

    public string Name { get; }
    public SpriteShape Shape { get; }
    public float CornerRadius { get; init; } = 16f;
    public float Thickness { get; init; } = 0.25f;
    /// <summary>Arrow shaft width as a fraction of the width.</summary>
    public float ShaftWidth { get; init; } = 0.4f;
    /// <summary>Arrow head length as a fraction of the height.</summary>
    public float HeadLength { get; init; } = 0.5f;
    public Vector2[] Points { get; init; } = [];

    public static readonly Sprite Square = new("Square", SpriteShape.Rectangle);
    public static readonly Sprite Disc = new("Circle", SpriteShape.Circle);
    public static readonly Sprite UpTriangle = new("Triangle", SpriteShape.Triangle);
    public static readonly Sprite UpArrow = new("Arrow", SpriteShape.Arrow);

    public static Sprite RoundedRect(float cornerRadius, string name = "RoundedRect") =>
        new(name, SpriteShape.RoundedRectangle) { CornerRadius = cornerRadius };

    public static Sprite Circle(string name = "Circle") => new(name, SpriteShape.Circle);

    public static Sprite Ring(float thickness, string name = "Ring") => new(name, SpriteShape.Ring) { Thickness = thickness };

    public static Sprite Arrow(float shaftWidth = 0.4f, float headLength = 0.5f, string name = "Arrow") =>
        new(name, SpriteShape.Arrow) { ShaftWidth = shaftWidth, HeadLength = headLength };

    public static Sprite Polygon(string name, params Vector2[] points) => new(name, SpriteShape.Polygon) { Points = points };

    public override string ToString() => $"Sprite '{Name}' ({Shape})";
}
