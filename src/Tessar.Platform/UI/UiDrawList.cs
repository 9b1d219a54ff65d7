using System.Numerics;

namespace Tessar.Platform.UI;

internal enum UiCommandKind { Triangles, Text }

/// <summary>One step of drawing the UI: a run of triangles, or a text to lay out and draw.</summary>
internal readonly record struct UiCommand(UiCommandKind Kind, int First, int Count, Text? Text, Matrix3x2 ToPixels, Rect Rect, Color Color, float PixelsPerUnit);

/// <summary>The UI of one frame in window pixels (origin top-left, y down), in draw order. Built without allocation
/// once warm; the window backend turns it into draw calls.</summary>
internal sealed class UiDrawList
{
    // Sized for a busy fight's screen (bars, buttons, the money, thirty floating numbers at once): growing one of them
    // in the middle of a fight was a frame of 15-50 KB.
    readonly List<UiNode> nodes = new(512);

    public readonly List<UiVertex> Vertices = new(4096);
    public readonly List<UiCommand> Commands = new(512);

    public void Build(UiSystem ui, int screenWidth, int screenHeight)
    {
        Vertices.Clear();
        Commands.Clear();
        ui.CollectNodes(nodes);
        Canvas? lastCanvas = null;
        Matrix3x2 canvasToPixels = Matrix3x2.Identity;
        float scale = 1f;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Canvas != lastCanvas)
            {
                lastCanvas = n.Canvas;
                scale = n.Canvas.ScaleFactor;
                // Canvas units (y up) to window pixels (y down).
                canvasToPixels = new Matrix3x2(scale, 0, 0, -scale, 0, screenHeight);
            }
            var toPixels = n.ToCanvas * canvasToPixels;
            float pixelsPerUnit = scale * MathF.Sqrt(MathF.Abs(n.ToCanvas.GetDeterminant()));
            var color = n.Graphic.DrawnColor;
            if (color.A <= 0.002f) continue;
            if (n.Graphic is Image image)
            {
                int first = Vertices.Count;
                UiGeometry.Tessellate(image, n.Rect, toPixels, pixelsPerUnit, color, Vertices);
                int count = Vertices.Count - first;
                if (count == 0) continue;
                // Runs of triangles merge so that a panel of images is one command.
                if (Commands.Count > 0 && Commands[^1] is { Kind: UiCommandKind.Triangles } prev && prev.First + prev.Count == first)
                    Commands[^1] = prev with { Count = prev.Count + count };
                else
                    Commands.Add(new UiCommand(UiCommandKind.Triangles, first, count, null, toPixels, n.Rect, color, pixelsPerUnit));
            }
            else if (n.Graphic is Text text && text.Chars.Length > 0 && text.FontSize > 0)
            {
                Commands.Add(new UiCommand(UiCommandKind.Text, 0, 0, text, toPixels, n.Rect, color, pixelsPerUnit));
            }
        }
    }
}
