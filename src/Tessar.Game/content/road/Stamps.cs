/*
 * Builds pieces of roadside scenery by adding coloured boxes, cylinders and low-sided spheres to a
 * MeshBuilder. A caller makes a matrix with Pose and gives it to a stamp method, which passes it
 * to At; while At has it set on the builder, the parts are added in the piece's own coordinates,
 * with Y up from its base. Wire and RanchFence take end points instead and draw under whatever
 * transform the builder already has. The builder's Color is shared state that is set before a part
 * is added and not put back. Seeded pieces create their own Random on each call, so a seed gives
 * the same shape only while the order of random draws stays the same.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Low-poly scenery pieces stamped into a mesh builder at a pose (rocks, trees, poles, fences, wrecks,
/// ruins). Each chunk bakes its scenery into one mesh, so the road's surroundings cost one draw per chunk.</summary>
public static class Stamps
{
    /// <summary>Scale, then turn about Y (degrees), then move.</summary>
    public static Matrix4x4 Pose(Vector3 position, float yaw = 0f, float scale = 1f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Scaling comes first so that uneven scale stretches the piece along its own axes; applied
    /// after the turn it would skew the shape. The move comes last so that neither scale nor
    /// rotation shifts the position.
    /// </summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>Runs <paramref name="draw"/> with <paramref name="pose"/> applied on top of the builder's transform.</summary>
    public static void At(MeshBuilder b, Matrix4x4 pose, Action draw)
    {
        // Kept so that nested calls and later stamps start from the transform the caller had set.
        var saved = b.Transform;
        // System.Numerics multiplies row vectors, so the left matrix acts first: a point goes
        // through the pose, then through the outer transform. A pose that moves by 1 inside an
        // outer scale of 2 therefore lands 2 away from the outer origin.
        b.Transform = pose * saved;
        draw();
        b.Transform = saved;
    }

    /// <summary>
    /// Every call uses up one number from the generator, so adding, removing or reordering calls
    /// changes all later choices made from the same seed.
    /// </summary>
    static float R(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>
    /// The size is the full extent on each axis and the centre is the middle of the box, so a part
    /// standing on the base plane needs its centre at half its height. No rotation means aligned
    /// with the current transform's axes.
    /// </summary>
    static void Box(MeshBuilder b, Color c, Vector3 centre, Vector3 size, Quaternion? rot = null)
    {
        b.Color = c;
        b.AddBox(centre, size, rot ?? Quaternion.Identity);
    }

    /// <summary>
    /// The first radius belongs to the from end and the second to the to end; stacked parts rely on
    /// this to meet at equal widths.
    /// </summary>
    static void Cyl(MeshBuilder b, Color c, Vector3 from, Vector3 to, float r0, float r1, int sides = 6)
    {
        b.Color = c;
        b.AddCylinder(from, to, r0, r1, sides);
    }

    // ---- desert ----

    /// <summary>A faceted boulder about <paramref name="size"/> across, half sunk.</summary>
    public static void Rock(MeshBuilder b, Matrix4x4 pose, float size, int seed)
    {
        // One generator serves both the outer and the nested drawing code; At runs its action at
        // once, so the draws happen in the order they are written.
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            int lumps = 1 + rng.Next(3);
            for (int i = 0; i < lumps; i++)
            {
                // The first lump has the full size and sits in the middle; the one or two possible
                // extras are 45 to 70 percent of it and pushed up to half the size sideways.
                float s = size * (i == 0 ? 1f : R(rng, 0.45f, 0.7f));
                // The low centre sinks the lump into the ground. With s = 2 the centre is at 0.36
                // and the half height is 0.5 to 0.75, so before tilting the bottom lies 0.14 to
                // 0.39 below the base.
                var c = new Vector3(i == 0 ? 0 : R(rng, -0.5f, 0.5f) * size, s * 0.18f, i == 0 ? 0 : R(rng, -0.5f, 0.5f) * size);
                var rot = Quat.Euler(R(rng, -15, 15), R(rng, 0, 360), R(rng, -15, 15));
                // The squash is applied before the tilt so that it follows the lump's own axes.
                var m = Matrix4x4.CreateScale(s * R(rng, 0.8f, 1.1f), s * R(rng, 0.5f, 0.75f), s * R(rng, 0.8f, 1.1f)) *
                        Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(c);
                At(b, m, () =>
                {
                    b.Color = rng.Next(2) == 0 ? Palette.Rock : Palette.RockDark;
                    // A radius of 0.5 makes the sphere one unit across, so the scales in the
                    // matrix are the lump's full dimensions.
                    b.AddSphere(Vector3.Zero, 0.5f, 6, 4);
                });
            }
        });
    }

    /// <summary>A tall wind-cut rock pillar (a butte) of stacked, tapering drums.</summary>
    public static void Butte(MeshBuilder b, Matrix4x4 pose, float height, float radius, int seed)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            // Starts below the base so that the bottom drum still meets ground that falls away
            // under it.
            float y = -0.5f;
            int layers = 3 + rng.Next(2);
            float r = radius;
            for (int i = 0; i < layers; i++)
            {
                // Each drum takes an even share of the height, varied by 15 percent, so the total
                // is only near the requested height. For height 12 and 4 layers a drum is 2.55 to
                // 3.45 tall.
                float h = height / layers * R(rng, 0.85f, 1.15f);
                float r1 = r * R(rng, 0.78f, 0.95f);
                // Each shift is measured from the central axis, not from the drum below, so the
                // offsets do not add up into a lean.
                var off = new Vector3(R(rng, -0.15f, 0.15f) * radius, 0, R(rng, -0.15f, 0.15f) * radius);
                Cyl(b, i % 2 == 0 ? Palette.Rock : Palette.RockDark, new Vector3(0, y, 0) + off, new Vector3(0, y + h, 0) + off, r, r1, 7);
                y += h;
                // The next drum may start slightly wider than this one's top, which leaves a
                // ledge, but still narrower than this one's bottom: at most 0.95 * 1.05 = 0.9975
                // of it.
                r = r1 * R(rng, 0.95f, 1.05f);
            }
            // A sandy cap reads as the top from the chase camera.
            Cyl(b, Palette.Sand, new Vector3(0, y - 0.05f, 0), new Vector3(0, y + 0.25f, 0), r * 1.02f, r * 0.9f, 7);
        });
    }

    /// <summary>
    /// Draws a tapering trunk and up to two arms, each made of a level piece and an upright one
    /// joined at an elbow.
    /// </summary>
    public static void Cactus(MeshBuilder b, Matrix4x4 pose, int seed)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            float h = R(rng, 2.2f, 3.4f);
            Cyl(b, Palette.Cactus, Vector3.Zero, new Vector3(0, h, 0), 0.28f, 0.22f);
            b.Color = Palette.Cactus;
            // Uses the trunk's top radius, so the sphere rounds off the open end without a step.
            b.AddSphere(new Vector3(0, h, 0), 0.22f, 6, 3);
            for (int side = -1; side <= 1; side += 2)
            {
                // Each side goes without an arm one time in three, decided separately, so a cactus
                // can have none, one or two.
                if (rng.Next(3) == 0) continue;
                float y = R(rng, 0.8f, 1.6f);
                // The arm leaves the trunk at 1.6 at most, below the shortest trunk's top at 2.2,
                // so it has something to grow from.
                var elbow = new Vector3(side * 0.7f, y, 0);
                Cyl(b, Palette.Cactus, new Vector3(0, y, 0), elbow, 0.16f, 0.15f);
                Cyl(b, Palette.Cactus, elbow, elbow + new Vector3(0, R(rng, 0.6f, 1.1f), 0), 0.15f, 0.13f);
            }
        });
    }

    /// <summary>A dead, leafless tree.</summary>
    public static void DeadTree(MeshBuilder b, Matrix4x4 pose, int seed)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            float h = R(rng, 3f, 4.5f);
            var top = new Vector3(R(rng, -0.3f, 0.3f), h, R(rng, -0.3f, 0.3f));
            Cyl(b, Palette.Bark, Vector3.Zero, top, 0.22f, 0.08f, 5);
            for (int i = 0; i < 3; i++)
            {
                // Picks a point on the leaning trunk's own axis, 45 to 80 percent of the way up,
                // so the branch starts inside the wood.
                var from = Vector3.Lerp(Vector3.Zero, top, R(rng, 0.45f, 0.8f));
                // This angle is in radians for Cos and Sin, unlike the angles given to Quat.Euler,
                // which are in degrees.
                float a = R(rng, 0, MathF.Tau);
                var to = from + new Vector3(MathF.Cos(a) * 1.3f, R(rng, 0.6f, 1.2f), MathF.Sin(a) * 1.3f);
                Cyl(b, Palette.Bark, from, to, 0.08f, 0.03f, 4);
            }
        });
    }

    /// <summary>A dry, scrubby tree with a few leaf clumps.</summary>
    public static void ScrubTree(MeshBuilder b, Matrix4x4 pose, int seed)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            float h = R(rng, 2.4f, 3.4f);
            Cyl(b, Palette.Bark, Vector3.Zero, new Vector3(0, h, 0), 0.2f, 0.12f, 5);
            int clumps = 3 + rng.Next(2);
            for (int i = 0; i < clumps; i++)
            {
                // Clumps are spread evenly round the trunk and then nudged by up to 0.3 radians.
                // Four clumps stand about 1.57 apart, so neighbours stay at least 0.97 apart and
                // the crown does not bunch on one side.
                float a = i * MathF.Tau / clumps + R(rng, -0.3f, 0.3f);
                var c = new Vector3(MathF.Cos(a) * 0.7f, h + R(rng, -0.2f, 0.5f), MathF.Sin(a) * 0.7f);
                // Can be set before At because At saves and restores only the transform, not the
                // colour.
                b.Color = rng.Next(2) == 0 ? Palette.Foliage : Palette.FoliageDry;
                var m = Matrix4x4.CreateScale(R(rng, 1.3f, 1.8f), R(rng, 0.9f, 1.2f), R(rng, 1.3f, 1.8f)) * Matrix4x4.CreateTranslation(c);
                At(b, m, () => b.AddSphere(Vector3.Zero, 0.5f, 6, 4));
            }
        });
    }

    /// <summary>
    /// Draws three overlapping flattened spheres, each with its own shade of dry foliage.
    /// </summary>
    public static void Bush(MeshBuilder b, Matrix4x4 pose, int seed)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            for (int i = 0; i < 3; i++)
            {
                b.Color = Palette.Shade(Palette.FoliageDry, R(rng, 0.85f, 1.05f));
                // The half height is 0.25 to 0.4 around a centre at 0.2, so each clump reaches
                // 0.05 to 0.2 below the base and does not float.
                var m = Matrix4x4.CreateScale(R(rng, 0.8f, 1.3f), R(rng, 0.5f, 0.8f), R(rng, 0.8f, 1.3f)) *
                        Matrix4x4.CreateTranslation(R(rng, -0.4f, 0.4f), 0.2f, R(rng, -0.4f, 0.4f));
                At(b, m, () => b.AddSphere(Vector3.Zero, 0.5f, 5, 3));
            }
        });
    }

    /// <summary>A wooden telegraph pole with its cross arm (the wires are drawn by <see cref="Wire"/>).</summary>
    public static void TelegraphPole(MeshBuilder b, Matrix4x4 pose, float lean = 0f)
    {
        // The lean, in degrees, comes before the pose, so the pole tips about its own foot and
        // along its cross arm whichever way the pose faces.
        At(b, Matrix4x4.CreateRotationZ(lean * Quat.Deg2Rad) * pose, () =>
        {
            Box(b, Palette.WoodDark, new Vector3(0, 3.5f, 0), new Vector3(0.25f, 7f, 0.25f));
            Box(b, Palette.WoodDark, new Vector3(0, 6.6f, 0), new Vector3(2.0f, 0.18f, 0.2f));
            // These two blocks mark where wires attach. Dressing.PoleLine strings its wires from
            // height 6.75 and 0.8 to each side, so a change to the position here must be made
            // there too.
            Box(b, Palette.Warning, new Vector3(-0.8f, 6.8f, 0), new Vector3(0.1f, 0.2f, 0.1f));
            Box(b, Palette.Warning, new Vector3(0.8f, 6.8f, 0), new Vector3(0.1f, 0.2f, 0.1f));
        });
    }

    /// <summary>A thin wire (or cable, or rail) between two points.</summary>
    public static void Wire(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color colour)
    {
        var d = to - from;
        float len = d.Length();
        // Coinciding points give no direction, and the division by the length below would fail;
        // nothing is drawn.
        if (len < 1e-3f) return;
        // The box's local Z is turned along the wire. Within about 18 degrees of vertical, Y is
        // too close to that direction to serve as the up hint, so Z takes its place.
        var rot = Quat.LookRotation(d / len, MathF.Abs(d.Y / len) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        Box(b, colour, (from + to) * 0.5f, new Vector3(thickness, thickness, len), rot);
    }

    /// <summary>A ranch fence from <paramref name="from"/> to <paramref name="to"/> (ground points), some rails
    /// broken.</summary>
    public static void RanchFence(MeshBuilder b, Vector3 from, Vector3 to, int seed)
    {
        var rng = new Random(seed);
        var d = to - from;
        float len = d.Length();
        // Counts the spans, not the posts: a length of 12 gives 4 spans and 5 post positions. At
        // least one span keeps the divisions below from dividing by zero on short fences.
        int posts = Math.Max(1, (int)(len / 3f));
        var up = Vector3.UnitY;
        for (int i = 0; i <= posts; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)posts);
            // Skipping a post, one time in seven, also skips the rails that start at it; rails
            // from the post before still reach this spot.
            if (rng.Next(7) == 0) continue;
            Box(b, Palette.WoodDark, p + up * 0.6f, new Vector3(0.18f, 1.2f, 0.18f), Quat.Euler(R(rng, -6, 6), 0, R(rng, -6, 6)));
            // The last position gets a post but has no next position to run rails to.
            if (i == posts) break;
            var q = Vector3.Lerp(from, to, (i + 1) / (float)posts);
            for (int rail = 0; rail < 2; rail++)
            {
                if (rng.Next(5) == 0) continue;
                float y = rail == 0 ? 0.45f : 0.95f;
                // Only the far end's height varies, by up to 0.12, so rails slope a little while
                // each starts at its set height on the post.
                Wire(b, p + up * y, q + up * (y + R(rng, -0.12f, 0.12f)), 0.1f, Palette.Wood);
            }
        }
    }

    /// <summary>A burnt-out car, sunk a little and skewed.</summary>
    public static void Wreck(MeshBuilder b, Matrix4x4 pose, int seed)
    {
        var rng = new Random(seed);
        // Drawn before the body is tilted and built, so the choice of paint uses the first number
        // of the seed.
        var paint = Palette.Shade(rng.Next(3) switch { 0 => Palette.Rust, 1 => Palette.CarPaint, _ => Palette.Steel }, 0.85f);
        // CreateRotationZ takes radians, so the tilt is at most about 4.6 degrees to either side.
        At(b, Matrix4x4.CreateRotationZ(R(rng, -0.08f, 0.08f)) * pose, () =>
        {
            Box(b, paint, new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.7f, 4.2f));
            Box(b, Palette.Shade(paint, 0.8f), new Vector3(0, 1.15f, -0.3f), new Vector3(1.7f, 0.55f, 2.0f));
            Box(b, Palette.Soot, new Vector3(0, 1.16f, 0.72f), new Vector3(1.5f, 0.45f, 0.06f));
            Box(b, Palette.Soot, new Vector3(0, 1.16f, -1.32f), new Vector3(1.5f, 0.45f, 0.06f));
            // A thin panel just above the body's top at 0.9, tipped 5 to 25 degrees so that it
            // looks sprung open.
            Box(b, Palette.Rust, new Vector3(0, 0.92f, 1.55f), new Vector3(1.8f, 0.06f, 1.0f), Quat.Euler(R(rng, -25, -5), 0, 0));
            for (int i = 0; i < 4; i++)
            {
                // Each wheel is missing one time in three.
                if (rng.Next(3) == 0) continue;
                // Even and odd i choose the side, and the first pair is at +Z: i = 1 gives (0.95,
                // 1.35) and i = 2 gives (-0.95, -1.35).
                float x = i % 2 == 0 ? -0.95f : 0.95f, z = i < 2 ? 1.35f : -1.35f;
                b.Color = Palette.Soot;
                // The axis runs along X, and its height equals the radius, so the wheel just
                // touches the base plane.
                b.AddCylinder(new Vector3(x - 0.12f, 0.32f, z), new Vector3(x + 0.12f, 0.32f, z), 0.32f, 0.32f, 7);
            }
        });
    }

    /// <summary>A pile of broken masonry.</summary>
    public static void Rubble(MeshBuilder b, Matrix4x4 pose, int seed, float spread = 1.5f)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            int n = 5 + rng.Next(4);
            for (int i = 0; i < n; i++)
            {
                var c = rng.Next(3) switch { 0 => Palette.Brick, 1 => Palette.ConcreteDark, _ => Palette.Concrete };
                var size = new Vector3(R(rng, 0.3f, 0.9f), R(rng, 0.2f, 0.5f), R(rng, 0.3f, 0.9f));
                // Centring at 0.4 of the height, not half, beds each block slightly: one 0.5 tall
                // reaches 0.05 below the base before it is turned.
                Box(b, c, new Vector3(R(rng, -spread, spread), size.Y * 0.4f, R(rng, -spread, spread)), size,
                    Quat.Euler(R(rng, -20, 20), R(rng, 0, 360), R(rng, -20, 20)));
            }
        });
    }

    /// <summary>A broken brick wall <paramref name="length"/> long along local X, jagged on top.</summary>
    public static void RuinWall(MeshBuilder b, Matrix4x4 pose, float length, float height, int seed)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            int pieces = Math.Max(2, (int)(length / 1.2f));
            // Dividing the length by the whole number of pieces makes them fill it exactly. A
            // length of 5 gives 4 pieces, each 1.25 wide, centred at -1.875, -0.625, 0.625 and
            // 1.875.
            float w = length / pieces;
            for (int i = 0; i < pieces; i++)
            {
                float h = height * R(rng, 0.35f, 1f);
                float x = -length * 0.5f + w * (i + 0.5f);
                // Pieces are 2 percent wider than their share so that neighbours overlap and no
                // gap shows between them.
                Box(b, i % 3 == 0 ? Palette.Shade(Palette.Brick, 0.9f) : Palette.Brick, new Vector3(x, h * 0.5f, 0), new Vector3(w * 1.02f, h, 0.45f));
            }
            // Rubble calls At itself, so this offset is taken within the wall's pose. The changed
            // seed keeps the pile from repeating the wall's own random sequence.
            Rubble(b, Matrix4x4.CreateTranslation(R(rng, -length * 0.3f, length * 0.3f), 0, 0.9f), seed + 1, 0.8f);
        });
    }

    /// <summary>A ruined building: walls with dark windows, a broken top, an open front; local X is its width
    /// (along the street), -Z its street side.</summary>
    public static void Building(MeshBuilder b, Matrix4x4 pose, float width, float depth, float height, int seed)
    {
        var rng = new Random(seed);
        var wall = rng.Next(3) switch { 0 => Palette.Concrete, 1 => Palette.Brick, _ => Palette.Shade(Palette.Sand, 0.92f) };
        var trim = Palette.Shade(wall, 0.8f);
        At(b, pose, () =>
        {
            // Wall thickness; wall centres are moved in by half of it so that the outer faces lie
            // on the width and depth asked for.
            float t = 0.4f;
            // Side and back walls, each with a jagged top.
            Jagged(new Vector3(-width * 0.5f + t * 0.5f, 0, 0), new Vector3(t, height, depth), 2, true);
            Jagged(new Vector3(width * 0.5f - t * 0.5f, 0, 0), new Vector3(t, height, depth), 2, true);
            Jagged(new Vector3(0, 0, depth * 0.5f - t * 0.5f), new Vector3(width, height, t), 4, false);
            // Street front: pillars between openings, a lintel band, broken upper storey.
            int bays = Math.Max(2, (int)(width / 3f));
            // Openings are about 3 wide and there are at least two. A width of 10 gives 3 bays of
            // 3.33 and 4 pillars, the outer ones centred on the corners.
            float bay = width / bays;
            for (int i = 0; i <= bays; i++)
            {
                float x = -width * 0.5f + bay * i;
                float h = height * R(rng, 0.55f, 1f);
                Box(b, wall, new Vector3(x, h * 0.5f, -depth * 0.5f + t * 0.5f), new Vector3(0.7f, h, t));
            }
            // Slightly thicker than the wall, so it stands out by 0.05 on both faces instead of
            // sharing a surface with the pillars.
            Box(b, trim, new Vector3(0, 3.1f, -depth * 0.5f + t * 0.5f), new Vector3(width, 0.5f, t + 0.1f));
            for (int i = 0; i < bays; i++)
            {
                float x = -width * 0.5f + bay * (i + 0.5f);
                // The window spans heights 4.05 to 5.15, hence the height test. That test comes
                // first, so lower buildings use no random number here and their later draws differ
                // from those of a taller building with the same seed.
                if (height > 5f && rng.Next(3) != 0)
                    Box(b, Palette.Soot, new Vector3(x, 4.6f, -depth * 0.5f - 0.02f), new Vector3(bay * 0.45f, 1.1f, 0.06f));
                // Set just behind the front wall and ending at 2.5, under the lintel band, so the
                // opening looks dark while the pillars stay in front.
                Box(b, Palette.Soot, new Vector3(x, 1.3f, -depth * 0.5f + t + 0.05f), new Vector3(bay * 0.7f, 2.4f, 0.05f));
            }
            // A caved-in floor slab inside and rubble spilling out front.
            Box(b, Palette.ConcreteDark, new Vector3(0, height * 0.45f, depth * 0.1f), new Vector3(width - 2 * t, 0.3f, depth * 0.6f),
                Quat.Euler(R(rng, 8, 18), 0, R(rng, -6, 6)));
            // Placed 1.2 beyond the street face with a spread of 1.2, so block centres reach back
            // to the wall but not behind it.
            Rubble(b, Matrix4x4.CreateTranslation(R(rng, -width * 0.3f, width * 0.3f), 0, -depth * 0.5f - 1.2f), seed + 5, 1.2f);
        });

        // Builds one wall from side-by-side pieces, each 60 to 100 percent of the full height,
        // standing on the centre's Y. It shares the building's generator and colours and must be
        // called while the building's pose is set.
        void Jagged(Vector3 centre, Vector3 size, int pieces, bool alongZ)
        {
            float len = alongZ ? size.Z : size.X;
            float w = len / pieces;
            for (int i = 0; i < pieces; i++)
            {
                float h = size.Y * R(rng, 0.6f, 1f);
                float along = -len * 0.5f + w * (i + 0.5f);
                var c = centre + (alongZ ? new Vector3(0, h * 0.5f, along) : new Vector3(along, h * 0.5f, 0));
                // The slight extra length along the wall makes neighbours overlap and closes the
                // seams.
                var s = alongZ ? new Vector3(size.X, h, w * 1.01f) : new Vector3(w * 1.01f, h, size.Z);
                Box(b, i % 2 == 0 ? wall : Palette.Shade(wall, 0.93f), c, s);
            }
        }
    }

    /// <summary>A street lamp, maybe bent.</summary>
    public static void LampPost(MeshBuilder b, Matrix4x4 pose, float bend = 0f)
    {
        At(b, pose, () =>
        {
            Box(b, Palette.Steel, new Vector3(0, 0.15f, 0), new Vector3(0.45f, 0.3f, 0.45f));
            // Only the post and its head are inside this nested turn, so the foot stays flat while
            // the rest leans about the base.
            At(b, Matrix4x4.CreateRotationZ(bend * Quat.Deg2Rad), () =>
            {
                Box(b, Palette.Steel, new Vector3(0, 2.6f, 0), new Vector3(0.16f, 5.2f, 0.16f));
                Box(b, Palette.Steel, new Vector3(0.6f, 5.1f, 0), new Vector3(1.3f, 0.12f, 0.14f));
                Box(b, Palette.Soot, new Vector3(1.15f, 4.95f, 0), new Vector3(0.5f, 0.2f, 0.3f));
                // Its top edge reaches just into the lamp head, whose underside is at 4.85, so the
                // light shows below without a gap.
                Box(b, Palette.Eye, new Vector3(1.15f, 4.83f, 0), new Vector3(0.36f, 0.05f, 0.2f));
            });
        });
    }

    /// <summary>A billboard on two posts, its face toward -Z.</summary>
    public static void Billboard(MeshBuilder b, Matrix4x4 pose, int seed)
    {
        var rng = new Random(seed);
        At(b, pose, () =>
        {
            Box(b, Palette.WoodDark, new Vector3(-1.6f, 2f, 0.1f), new Vector3(0.22f, 4f, 0.22f));
            Box(b, Palette.WoodDark, new Vector3(1.6f, 2f, 0.1f), new Vector3(0.22f, 4f, 0.22f));
            // Rolled once and shared by the board and both panels, so they stay parallel.
            var tilt = Quat.Euler(0, 0, R(rng, -6, 6));
            Box(b, Palette.Warning, new Vector3(0, 4f, 0), new Vector3(5f, 2.4f, 0.15f), tilt);
            // The board's face is at Z -0.075 and this panel's front at -0.11, so the panel shows
            // clearly in front instead of flickering against it.
            Box(b, Palette.MediumShirt, new Vector3(-0.9f, 4.3f, -0.09f), new Vector3(2.6f, 1f, 0.04f), tilt);
            Box(b, Palette.CarPaint, new Vector3(1.2f, 3.6f, -0.09f), new Vector3(1.8f, 0.6f, 0.04f), tilt);
        });
    }

    /// <summary>A road sign on a post, its face toward -Z.</summary>
    public static void Sign(MeshBuilder b, Matrix4x4 pose, Color face)
    {
        At(b, pose, () =>
        {
            Box(b, Palette.Steel, new Vector3(0, 1.2f, 0), new Vector3(0.1f, 2.4f, 0.1f));
            Box(b, Palette.Warning, new Vector3(0, 2.5f, -0.06f), new Vector3(1.1f, 0.8f, 0.06f));
            // Sits in front of the plate and is 0.2 smaller each way, which leaves a border 0.1
            // wide all round.
            Box(b, face, new Vector3(0, 2.5f, -0.1f), new Vector3(0.9f, 0.6f, 0.03f));
        });
    }

    /// <summary>A concrete road barrier block (scenery, not a prop).</summary>
    public static void JerseyBlock(MeshBuilder b, Matrix4x4 pose, bool striped)
    {
        At(b, pose, () =>
        {
            Box(b, Palette.Concrete, new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 2.4f));
            Box(b, Palette.Concrete, new Vector3(0, 0.7f, 0), new Vector3(0.4f, 0.5f, 2.4f));
            // 0.02 larger than the upper block across and along, so the stripe shows on its sides
            // without sharing their surfaces.
            if (striped) Box(b, Palette.DrumRed, new Vector3(0, 0.8f, 0), new Vector3(0.42f, 0.18f, 2.42f));
        });
    }

    /// <summary>A stone column, broken off at <paramref name="height"/>.</summary>
    public static void Column(MeshBuilder b, Matrix4x4 pose, float height, bool capped)
    {
        At(b, pose, () =>
        {
            Box(b, Palette.ConcreteDark, new Vector3(0, 0.2f, 0), new Vector3(1.3f, 0.4f, 1.3f));
            // The shaft starts on top of the plinth at 0.4 but ends at the given height above the
            // base, so the height must be more than 0.4.
            Cyl(b, Palette.Concrete, new Vector3(0, 0.4f, 0), new Vector3(0, height, 0), 0.45f, 0.42f, 8);
            if (capped) Box(b, Palette.ConcreteDark, new Vector3(0, height + 0.2f, 0), new Vector3(1.2f, 0.4f, 1.2f));
        });
    }

    /// <summary>A stack of old tyres.</summary>
    public static void Tyres(MeshBuilder b, Matrix4x4 pose, int count)
    {
        At(b, pose, () =>
        {
            for (int i = 0; i < count; i++)
            {
                b.Color = Palette.Soot;
                // Each tyre is 0.3 thick at a spacing of 0.32, which leaves a thin gap, and shifts
                // 0.05 so that the stack leans. The third spans heights 0.64 to 0.94 at X 0.1. A
                // count of zero or less draws nothing.
                b.AddCylinder(new Vector3(i * 0.05f, i * 0.32f, 0), new Vector3(i * 0.05f, i * 0.32f + 0.3f, 0), 0.45f, 0.45f, 8);
            }
        });
    }
}
