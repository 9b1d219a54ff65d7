using System.Numerics;
using Snippets.Tutorial;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The game's tutorial as authored with the scene: the runtime with its one node (buy a weapon, install it,
/// drive off), the world arrow with its anchor on the walking character, and the screen arrow.</summary>
public static class TutorialContent
{
    public const string NodeKey = "GameTutorial";
    /// <summary>Where the hovering pointer sits from the character's feet, along the way to the target.</summary>
    public const float WayReach = 1.9f;
    public const float WayHeight = 0.35f;
    /// <summary>The marker's centre above the point the arrow sits at (the target raised by its height).</summary>
    public const float MarkerLift = 0.5f;

    static readonly Lazy<Material> arrowMaterial = new(() => new Material("Tutorial Arrow", Color.White)
    {
        // Unlit and out of the fog: the arrow keeps its colour wherever the hall's light falls.
        Unlit = true,
        ReceivesFog = false,
    }.MakeReadOnly());

    /// <summary>A fresh node each scene load: steps hold the records of the scene that began them.</summary>
    public static TutorialNode Node() => new(NodeKey, new TStep_10_BuyWeapon(), new TStep_20_SetupDevice(), new TStep_30_Go());

    /// <summary>Adds the tutorial to the scene. The character (for the anchor) must be built already; the screen arrow
    /// goes last on <paramref name="canvas"/>, over the rest of the UI.</summary>
    public static TutorialSystem Build(Scene scene, Transform canvas)
    {
        var system = scene.Create("Tutorial").AddComponent<TutorialSystem>();
        system.nodes = [Node()];

        var arrow = BuildArrow(scene);
        // The anchor travels with the character; the arrow glides after it.
        var character = scene.FindObjectOfType<PlayerComponent>();
        if (character is not null)
        {
            arrow.tutorialPoint = scene.Create("Tutorial Point", character.Transform).Transform;
            arrow.Transform.Position = character.Transform.Position;
        }
        else Log.Error("The scene has no walking character; the tutorial arrow has no anchor and stays hidden.");

        BuildScreenArrow(canvas);
        return system;
    }

    static TutorialArrowComponent BuildArrow(Scene scene)
    {
        var root = scene.Create("Tutorial Arrow");
        var arrow = root.AddComponent<TutorialArrowComponent>();
        var material = arrowMaterial.Value;

        // Far: a fat arrow on the floor a stride ahead of the character, sliding toward the target.
        var way = scene.Create("Way", root.Transform);
        var wayModel = scene.CreateMeshObject("Way Model", TutorialArrowShapes.Arrow, material, new Vector3(0f, WayHeight, WayReach), way.Transform);
        wayModel.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        var slide = wayModel.AddComponent<TutorialArrowBounce>();
        slide.Axis = Vector3.UnitZ;
        slide.Amplitude = 0.55f;
        slide.Rate = 1.5f;
        arrow.arrowWay = way.Transform;

        // Near: a big arrow standing over the target, tip down, its face turned to the camera, bouncing.
        var marker = scene.Create("Marker", root.Transform);
        // Lifted so that its tip clears the car's roof on the turntable.
        var markerModel = scene.CreateMeshObject("Marker Model", TutorialArrowShapes.Arrow, material, new Vector3(0f, MarkerLift, 0f), marker.Transform);
        markerModel.Transform.LocalScale = new Vector3(1.9f, 1.9f, 1.9f);
        // Tip (+Z) down, face (+Y) toward the arrow's forward, which looks at the camera.
        markerModel.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var bounce = markerModel.AddComponent<TutorialArrowBounce>();
        bounce.Axis = Vector3.UnitY;
        bounce.Amplitude = 0.7f;
        bounce.Rate = 1.3f;
        arrow.arrowObj = marker.Transform;

        way.SetActive(false);
        marker.SetActive(false);
        return arrow;
    }

    /// <summary>The screen arrow: a yellow arrow pointing down at whatever it is given (the steps give it nothing).</summary>
    static TutorialArrow2DComponent BuildScreenArrow(Transform canvas)
    {
        var holder = UiFactory.CreateRect(canvas, "Tutorial Arrow 2D", Vector2.Zero, new Vector2(160, 160));
        var component = holder.GameObject.AddComponent<TutorialArrow2DComponent>();
        var art = UiFactory.CreateImage(holder.Transform, "Arrow", TutorialArrowShapes.Fill, new Vector2(0, 110), new Vector2(120, 150), Sprite.Arrow(0.42f, 0.5f));
        var rect = art.GameObject.GetComponent<RectTransform>();
        if (rect is not null) rect.Rotation = 180f;
        art.GameObject.SetActive(false);
        return component;
    }
}
