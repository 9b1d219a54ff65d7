/*
 * Every image goes down one path: Tessellate writes the sprite's outline into a stack buffer as
 * one or more convex polygons, and hands each to Context.Emit. Emit cuts the polygon with Clip
 * when the fill is partial, then Triangulate maps it to output space and Triangle appends the
 * vertices. Shapes and fills are worked out in the image's own space, with y up; only Triangulate
 * applies the transform. Each step counts on convex input, which is why the ring and the arrow are
 * split into pieces first. Vertices are appended to the caller's list, which is never cleared
 * here.
 */
using System.Numerics;

namespace Tessar.Platform.UI;

/// <summary>Turns an image into triangles: its shape as convex pieces in its own rectangle, cut by the fill, mapped
/// to the output space. Curves get more segments the bigger they are on screen. No allocation.</summary>
internal static class UiGeometry
{
    /// <summary>
    /// Must hold the largest outline: 72 points for a circle, 4 × 13 = 52 for a rounded rectangle.
    /// Raising the segment limits past this would overrun the buffer.
    /// </summary>
    const int MaxPoly = 96;

    /// <summary>Emits the image's triangles (three vertices each) into <paramref name="output"/>, mapping own-space
    /// points through <paramref name="toOutput"/>; <paramref name="pixelsPerUnit"/> picks the curve detail.</summary>
    public static void Tessellate(Image image, in Rect rect, in Matrix3x2 toOutput, float pixelsPerUnit, Color color, List<UiVertex> output)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // With FillMethod.None the amount is ignored, so an unfilled image still draws whole at
        // amount 0.
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) return;
        var ctx = new Context(image, rect, toOutput, color, output);
        var sprite = image.Sprite;
        Span<Vector2> poly = stackalloc Vector2[MaxPoly];
        // An image without a sprite draws as a plain rectangle, so the cases that dereference the
        // sprite are reached only when there is one.
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        var c = rect.Center;
        switch (shape)
        {
            case SpriteShape.RoundedRectangle:
            {
                // Capped at half the shorter side so that opposite corners can't overlap: a 100 ×
                // 40 rectangle takes at most 20.
                float radius = Math.Clamp(sprite!.CornerRadius, 0f, MathF.Min(rx, ry));
                // Segments per quarter turn, about one for each 3 pixels of radius: a 30-pixel
                // radius gives 10.
                int seg = Math.Clamp((int)(radius * pixelsPerUnit / 3f), 2, 12);
                int n = 0;
                // The corners go counter-clockwise from the top right, each arc starting at the
                // angle where the last one ended. Another order would make the outline cross
                // itself.
                AddCorner(poly, ref n, new Vector2(rect.X + rect.Width - radius, rect.Y + rect.Height - radius), radius, 0f, seg);
                AddCorner(poly, ref n, new Vector2(rect.X + radius, rect.Y + rect.Height - radius), radius, MathF.PI * 0.5f, seg);
                AddCorner(poly, ref n, new Vector2(rect.X + radius, rect.Y + radius), radius, MathF.PI, seg);
                AddCorner(poly, ref n, new Vector2(rect.X + rect.Width - radius, rect.Y + radius), radius, MathF.PI * 1.5f, seg);
                ctx.Emit(poly[..n]);
                break;
            }
            case SpriteShape.Circle:
            {
                int seg = Segments(MathF.Max(rx, ry) * pixelsPerUnit);
                for (int i = 0; i < seg; i++)
                {
                    float a = MathF.Tau * i / seg;
                    poly[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
                }
                ctx.Emit(poly[..seg]);
                break;
            }
            case SpriteShape.Ring:
            {
                // The inner edge as a share of the outer one: thickness 0.25 gives 0.75. At
                // thickness 1 it is 0, the inner points meet at the centre and the ring becomes a
                // full ellipse.
                float k = 1f - Math.Clamp(sprite!.Thickness, 0.01f, 1f);
                int seg = Segments(MathF.Max(rx, ry) * pixelsPerUnit);
                for (int i = 0; i < seg; i++)
                {
                    // A ring is not convex, so each segment is emitted as its own four-point piece
                    // and cut by the fill separately.
                    float a0 = MathF.Tau * i / seg, a1 = MathF.Tau * (i + 1) / seg;
                    var d0 = new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
                    var d1 = new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry);
                    poly[0] = c + d0; poly[1] = c + d1; poly[2] = c + d1 * k; poly[3] = c + d0 * k;
                    ctx.Emit(poly[..4]);
                }
                break;
            }
            case SpriteShape.Triangle:
                poly[0] = new Vector2(rect.X, rect.Y);
                poly[1] = new Vector2(c.X, rect.Y + rect.Height);
                poly[2] = new Vector2(rect.X + rect.Width, rect.Y);
                ctx.Emit(poly[..3]);
                break;
            case SpriteShape.Arrow:
            {
                float head = Math.Clamp(sprite!.HeadLength, 0.05f, 1f) * rect.Height;
                float shaft = Math.Clamp(sprite.ShaftWidth, 0.05f, 1f) * rect.Width * 0.5f;
                // The y where shaft and head meet: with height 100 and a head length of 0.4 it
                // lies 60 above the bottom. A head as long as the rectangle leaves no room for a
                // shaft, which is then skipped.
                float neck = rect.Y + rect.Height - head;
                if (neck > rect.Y)
                {
                    poly[0] = new Vector2(c.X - shaft, rect.Y);
                    poly[1] = new Vector2(c.X - shaft, neck);
                    poly[2] = new Vector2(c.X + shaft, neck);
                    poly[3] = new Vector2(c.X + shaft, rect.Y);
                    ctx.Emit(poly[..4]);
                }
                poly[0] = new Vector2(rect.X, neck);
                poly[1] = new Vector2(c.X, rect.Y + rect.Height);
                poly[2] = new Vector2(rect.X + rect.Width, neck);
                ctx.Emit(poly[..3]);
                break;
            }
            case SpriteShape.Polygon:
            {
                var pts = sprite!.Points;
                // Points past the buffer's size are dropped, and fewer than three draw nothing.
                // The outline is emitted as a single piece, so the points have to form a convex
                // polygon.
                int n = Math.Min(pts.Length, MaxPoly);
                if (n < 3) break;
                for (int i = 0; i < n; i++) poly[i] = new Vector2(rect.X + pts[i].X * rect.Width, rect.Y + pts[i].Y * rect.Height);
                ctx.Emit(poly[..n]);
                break;
            }
            default:
                poly[0] = new Vector2(rect.X, rect.Y);
                poly[1] = new Vector2(rect.X, rect.Y + rect.Height);
                poly[2] = new Vector2(rect.X + rect.Width, rect.Y + rect.Height);
                poly[3] = new Vector2(rect.X + rect.Width, rect.Y);
                ctx.Emit(poly[..4]);
                break;
        }
    }

    /// <summary>
    /// A 50-pixel radius gives 30 segments; the limits take over below 20 pixels and above 120.
    /// </summary>
    static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.6f), 12, 72);

    static void AddCorner(Span<Vector2> poly, ref int n, Vector2 centre, float radius, float start, int seg)
    {
        // Both ends of the arc are included, giving seg + 1 points; the straight sides are simply
        // the gaps between one corner's last point and the next one's first.
        for (int i = 0; i <= seg; i++)
        {
            float a = start + MathF.PI * 0.5f * i / seg;
            poly[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    readonly ref struct Context(Image image, Rect rect, Matrix3x2 toOutput, Color color, List<UiVertex> output)
    {
        readonly Image image = image;
        readonly Rect rect = rect;
        readonly Matrix3x2 toOutput = toOutput;
        readonly Color color = color;
        readonly List<UiVertex> output = output;

        /// <summary>One convex piece: cut by the fill, then cut into triangles.</summary>
        public void Emit(ReadOnlySpan<Vector2> convex)
        {
            float fill = image.FillAmount;
            if (image.FillMethod == FillMethod.None || fill >= 1f)
            {
                Triangulate(convex);
                return;
            }
            // Clipping a convex polygon adds at most one point per cut, so the spare 8 cover the
            // two cuts of a radial wedge. Two buffers are needed because the second cut reads the
            // first one's result.
            Span<Vector2> a = stackalloc Vector2[MaxPoly + 8];
            Span<Vector2> b = stackalloc Vector2[MaxPoly + 8];
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                case FillMethod.Vertical:
                {
                    Vector2 n; float d;
                    if (image.FillMethod == FillMethod.Horizontal)
                    {
                        bool fromRight = image.FillOrigin == FillOrigin.Right;
                        // For x from 0 to 200 and a fill of 0.25, the edge is at 50 from the left
                        // and at 150 from the right.
                        float edge = fromRight ? rect.X + rect.Width * (1f - fill) : rect.X + rect.Width * fill;
                        // Keep x >= edge from the right, x <= edge from the left.
                        n = fromRight ? new Vector2(-1, 0) : new Vector2(1, 0);
                        // Clip keeps dot(n, p) <= d, so keeping the far side means negating both:
                        // -x <= -150 is x >= 150.
                        d = fromRight ? -edge : edge;
                    }
                    else
                    {
                        bool fromTop = image.FillOrigin == FillOrigin.Top;
                        float edge = fromTop ? rect.Y + rect.Height * (1f - fill) : rect.Y + rect.Height * fill;
                        n = fromTop ? new Vector2(0, -1) : new Vector2(0, 1);
                        d = fromTop ? -edge : edge;
                    }
                    int count = Clip(convex, a, n, d);
                    Triangulate(a[..count]);
                    break;
                }
                default:
                {
                    // Sweep from the origin side in pieces of at most a quarter turn, each a convex wedge.
                    var centre = rect.Center;
                    // Angles run counter-clockwise from the positive x axis; any origin not listed
                    // starts at the top.
                    float start = image.FillOrigin switch
                    {
                        FillOrigin.Right => 0f,
                        FillOrigin.Bottom => -MathF.PI * 0.5f,
                        FillOrigin.Left => MathF.PI,
                        _ => MathF.PI * 0.5f,
                    };
                    float sweep = fill * MathF.Tau;
                    float dirSign = image.FillClockwise ? -1f : 1f;
                    float done = 0f;
                    // A fill of 0.6 sweeps 216 degrees, in wedges of 90, 90 and 36. The small
                    // tolerance stops a rounding remainder from adding one more, almost empty
                    // wedge.
                    while (done < sweep - 1e-6f)
                    {
                        float step = MathF.Min(MathF.PI * 0.5f, sweep - done);
                        float from = start + dirSign * done;
                        float to = start + dirSign * (done + step);
                        // A clockwise step ends at a smaller angle than it starts, so the two are
                        // sorted to let the same pair of cuts serve both directions.
                        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
                        var dLo = new Vector2(MathF.Cos(lo), MathF.Sin(lo));
                        var dHi = new Vector2(MathF.Cos(hi), MathF.Sin(hi));
                        // Inside: left of the low ray and right of the high ray (through the centre).
                        var n1 = new Vector2(dLo.Y, -dLo.X);
                        // For a wedge from 0 to 90 degrees, n1 is (0, -1), keeping what is above
                        // the centre, and n2 is (-1, 0), keeping what is to its right.
                        var n2 = new Vector2(-dHi.Y, dHi.X);
                        int c1 = Clip(convex, a, n1, Vector2.Dot(n1, centre));
                        int c2 = Clip(a[..c1], b, n2, Vector2.Dot(n2, centre));
                        Triangulate(b[..c2]);
                        done += step;
                    }
                    break;
                }
            }
        }

        /// <summary>Keeps the part of a convex polygon where dot(n, p) &lt;= d.</summary>
        static int Clip(ReadOnlySpan<Vector2> poly, Span<Vector2> into, Vector2 n, float d)
        {
            int count = 0;
            if (poly.Length == 0) return 0;
            // Starting from the last point makes the closing edge the first one tested.
            var prev = poly[^1];
            float prevDist = Vector2.Dot(n, prev) - d;
            for (int i = 0; i < poly.Length; i++)
            {
                var cur = poly[i];
                float dist = Vector2.Dot(n, cur) - d;
                if (dist <= 0)
                {
                    // Coming back inside, the crossing point goes in before the current one to
                    // keep the outline's order. With distances 3 and -1 it lies 3/4 of the way
                    // along. The divisor can't be zero, since only one of the two distances is
                    // above zero.
                    if (prevDist > 0 && count < into.Length) into[count++] = Vector2.Lerp(prev, cur, prevDist / (prevDist - dist));
                    if (count < into.Length) into[count++] = cur;
                }
                else if (prevDist <= 0 && count < into.Length)
                {
                    into[count++] = Vector2.Lerp(prev, cur, prevDist / (prevDist - dist));
                }
                prev = cur;
                prevDist = dist;
            }
            return count;
        }

        /// <summary>Triangulates a convex polygon by cutting off every other corner in rounds: the cuts are short
        /// chords near the rim, where a fan from one corner would be all long slivers (a software rasteriser shades
        /// the pixels along every edge once for each triangle touching them).</summary>
        void Triangulate(ReadOnlySpan<Vector2> convex)
        {
            if (convex.Length < 3) return;
            Span<Vector2> ring = stackalloc Vector2[convex.Length];
            // Mapped once per point, before cutting, so the triangles made from a corner share
            // exactly the same position.
            for (int i = 0; i < convex.Length; i++) ring[i] = Vector2.Transform(convex[i], toOutput);
            int count = ring.Length;
            while (count > 3)
            {
                int kept = 0, i = 0;
                for (; i + 2 <= count; i += 2)
                {
                    // With five points the first round cuts (0, 1, 2) and (2, 3, 4) and keeps 0, 2
                    // and 4 for the final triangle. With four, the modulo closes the second cut as
                    // (2, 3, 0).
                    Triangle(ring[i], ring[i + 1], ring[(i + 2) % count]);
                    // Overwriting in place works because kept never passes i, and point 0 stays
                    // where it is for the wrap-around.
                    ring[kept++] = ring[i];
                }
                // An odd count leaves one point without a partner; it has to survive into the next
                // round or its corner would be lost.
                if (i < count) ring[kept++] = ring[i];
                count = kept;
            }
            // A round that began with four points ends with two, and the shape is then already
            // covered.
            if (count == 3) Triangle(ring[0], ring[1], ring[2]);
        }

        /// <summary>
        /// Winding is not normalised: circles are built counter-clockwise in own space but plain
        /// rectangles clockwise, so whatever draws the list can't cull by facing.
        /// </summary>
        void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            output.Add(new UiVertex(a, color));
            output.Add(new UiVertex(b, color));
            output.Add(new UiVertex(c, color));
        }
    }
}

/// <summary>A UI vertex in output space (pixels, origin top-left, for the window backend).</summary>
public readonly record struct UiVertex(Vector2 Position, Color Color);
