/*
 * Supplies the road's chunk designs by template number, each built on first request and shared
 * from then on. Each factory method works in the same order: it lays out the path, has the design
 * build its terrain from it, stores a scenery delegate for later, then fills the waypoint, spawn
 * and box lists before returning. Those lists must be complete by then, because the design derives
 * its child names and floor from its data once and keeps them. The scenery delegate runs only when
 * the meshes are baked, twice over, so it must place the same things both times. Positions are
 * given as distance along the road and offset to the right, negative being left.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The road's chunk designs, by template number. Every chunk starts and ends on the standard cross-section
/// and leaves heading straight ahead (+Z): bends come in pairs that shift the road sideways, because the horde
/// slow-down, the boss chase and the finish base all measure progress along world Z, and a road that kept turning
/// would drift away from it. Speed caps: about 38 on open straights, 20 to 26 before bends, on the bridge, in the
/// canyon and across the plaza, where there is most to shoot.</summary>
public static class Chunks
{
    /// <summary>Template numbers in use; 4 is never drawn by the level spawner, so there is none.</summary>
    public static readonly int[] Numbers = [1, 2, 3, 5, 6, 7];

    /// <summary>
    /// The factories are wrapped in Lazy, so a design costs nothing until asked for, and later
    /// lookups return the same object. The delay also matters for initialisation order: Buildings
    /// is a static field declared further down and is still null while this table is being made, so
    /// RuinedTown must not run here.
    /// </summary>
    static readonly Dictionary<int, Lazy<ChunkDesign>> designs = new()
    {
        [1] = new(Highway),
        [2] = new(RockBends),
        [3] = new(RiverBridge),
        [5] = new(CanyonPass),
        [6] = new(Plaza),
        [7] = new(RuinedTown),
    };

    /// <summary>The design of template <paramref name="number"/>, or null when there is none.</summary>
    public static ChunkDesign? Design(int number) => designs.TryGetValue(number, out var d) ? d.Value : null;

    /// <summary>
    /// Appends waypoints in the order given. ChunkKit creates them under "Path" in that same order,
    /// so they must be listed by rising distance. S is where the point stands, Cap the speed limit
    /// stored on it.
    /// </summary>
    static void Points(ChunkDesign d, params (float S, float Cap)[] points) => d.MovePoints.AddRange(points);

    // ---- 1: open desert highway ----
    static ChunkDesign Highway()
    {
        // Distances in this design run from 0 to 120; everything placed below has to stay within
        // that length.
        var path = new RoadPath().Straight(120);
        // The terrain callback is run inside the constructor, so the ground already exists when
        // the lists below are filled.
        var d = new ChunkDesign("Level_1", path, p => new Terrain(p) { Seed = 101 })
        {
            // Inside the delegate, d is the parameter Bake passes in; it hides the outer local of
            // the same name.
            Scenery = (d, b) =>
            {
                // The Dressing is made inside the delegate so that its random draws start over in
                // each of Bake's two runs. Held outside, it would carry on from the near run, and
                // the far scenery would stand elsewhere than the near scenery it replaces.
                var g = new Dressing(d, b, 11);
                Stamps.Sign(b, g.On(6, 7.4f), Palette.Hazard);
                g.PoleLine(4, 116, 15f, 22f);
                g.FenceLine(8, 76, -17f, 5);
                Stamps.Billboard(b, g.On(62, -23, 25f), 3);
                Stamps.Wreck(b, g.On(48, 16, 70f), 7);
                Stamps.Wreck(b, g.On(104, -19, -20f), 8);
                Stamps.Tyres(b, g.On(52, 18.5f), 3);
                g.Scatter(5, 10, 115, 12, 26, 1.5f, (m, s) => Stamps.Cactus(b, m, s));
                g.Scatter(3, 10, 115, 19, 30, 2f, (m, s) => Stamps.DeadTree(b, m, s));
                g.Rocks(10, 0, 120, 11, 30, 0.8f, 2.4f);
                g.Rocks(6, 0, 120, 30, 55, 3f, 6f);
                g.Bushes(10, 0, 120, 9, 28);
            },
        };
        // A waypoint every 18 units from 8 to 116, all at the open-road cap since nothing here
        // bends.
        Points(d, (8, 38), (26, 38), (44, 38), (62, 38), (80, 38), (98, 38), (116, 38));
        // Points alternate between left and right and keep at least 8.5 from the centre line,
        // clear of the lanes.
        d.EnemyPoints.AddRange([(30, -9), (48, 10), (66, -11), (84, 8.5f), (100, -8.5f), (112, 12)]);
        d.PropPoints.AddRange([(22, 8.5f), (40, -8.5f), (74, 9), (92, -9.5f)]);
        return d;
    }

    // ---- 2: S-bend between rock buttes ----
    static ChunkDesign RockBends()
    {
        // Sections end at 20, 50, 70, 100 and 125, so the bends span 20 to 50 and 70 to 100. Their
        // turns of 22 and -22 cancel, which brings the heading back to straight ahead. Changing
        // one bend means changing the other, and the distances below with it.
        var path = new RoadPath().Straight(20).Bend(30, 22).Straight(20).Bend(30, -22).Straight(25);
        // The three arrays are matched entry by entry and must stay the same length, with the
        // offsets rising from left to right. The ground is level out to 11 on each side and climbs
        // to 10 at 60; the third array is zero wherever the height is.
        var hills = new CrossSection(
            [-60f, -36f, -20f, -11f, -6f, -4.5f, 4.5f, 6f, 11f, 20f, 36f, 60f],
            [10f, 4f, 0.8f, 0f, 0f, 0f, 0f, 0f, 0f, 0.8f, 4f, 10f],
            [3f, 2f, 0.15f, 0f, 0f, 0f, 0f, 0f, 0f, 0.15f, 2f, 3f]);
        // Blend is 0 up to 8, full from 25 to 100 and 0 again from 117, so both ends keep the
        // standard cross-section and meet any neighbour without a step. Halfway up the ramp, at
        // 16.5, the hills stand at half strength.
        var d = new ChunkDesign("Level_2", path, p => new Terrain(p)
        {
            Seed = 202,
            RowStep = 4f,
            Middle = hills,
            Blend = s => Terrain.SmoothStep(8, 25, s) * (1 - Terrain.SmoothStep(100, 117, s)),
        })
        {
            Scenery = (d, b) =>
            {
                var g = new Dressing(d, b, 22);
                // Buttes stand inside each bend: the road seems to find its way between them.
                Stamps.Butte(b, g.On(38, 24), 12f, 5f, 1);
                Stamps.Butte(b, g.On(52, 34), 8f, 4f, 2);
                Stamps.Butte(b, g.On(86, -24), 13f, 5.5f, 3);
                Stamps.Butte(b, g.On(72, -35), 9f, 4f, 4);
                Stamps.Rock(b, g.On(44, 14), 3.2f, 5);
                Stamps.Rock(b, g.On(82, -14), 3.5f, 6);
                Stamps.Sign(b, g.On(14, 7.4f), Palette.MediumShirt);
                Stamps.Sign(b, g.On(64, -7.4f), Palette.MediumShirt);
                Stamps.Wreck(b, g.On(100, 17, 140f), 9);
                g.Scatter(4, 5, 120, 14, 30, 2f, (m, s) => Stamps.DeadTree(b, m, s));
                g.Rocks(14, 0, 125, 11, 32, 0.8f, 2.6f);
                g.Rocks(8, 0, 125, 32, 58, 3f, 7f);
                g.Bushes(8, 0, 125, 9, 26);
            },
        };
        // The caps drop to 24 at 22, just as the first bend begins, hold at 22 to 24 through both
        // bends, and rise again after 100.
        Points(d, (8, 36), (22, 24), (36, 22), (52, 22), (66, 24), (80, 22), (94, 22), (108, 30), (121, 36));
        d.EnemyPoints.AddRange([(34, -10), (48, -8.5f), (58, 11), (76, 10), (92, -9), (110, 9)]);
        d.PropPoints.AddRange([(26, 9), (62, -9), (84, 8.5f), (114, -9)]);
        return d;
    }

    // ---- 3: bridge over a river ----
    const float RiverDepth = 6f;
    /// <summary>
    /// The drawn bridge, its collider and the walking height all use these values, so they move
    /// together. The deck overlaps the banks by 4 at each end, since the river bed dips only
    /// between 48 and 90.
    /// </summary>
    const float DeckFrom = 44f, DeckTo = 94f, DeckHalf = 4.4f, DeckTop = 0.03f;

    /// <summary>
    /// Ground height along the river: two ramps, each clamped to 0..1, multiplied together. It is 0
    /// up to 48, -3 at 50.5, -6 from 53 to 85, and back to 0 at 90.
    /// </summary>
    static float River(float s) =>
        -RiverDepth * Math.Clamp((s - 48f) / 5f, 0f, 1f) * Math.Clamp((90f - s) / 5f, 0f, 1f);

    /// <summary>
    /// Relies on a straight road: the bridge, its collider and the things in the river are placed
    /// by raw chunk coordinates, where Z equals the distance along the road. A bend in the path
    /// would leave them behind.
    /// </summary>
    static ChunkDesign RiverBridge()
    {
        var path = new RoadPath().Straight(130);
        // The extra rows sit exactly at the corners of River's profile (48, 53, 85 and 90), so the
        // mesh has vertices where the slope changes instead of cutting across the banks.
        var d = new ChunkDesign("Level_3", path, p => new Terrain(p)
        {
            Seed = 303,
            ExtraRows = [48f, 53f, 85f, 90f],
            Dip = (s, _) => River(s),
        })
        {
            // The bank passes -3.6 at 51 and 87, so a sheet from 49 to 89 runs 2 units into the
            // ground at each end and no edge shows. Deck, below, returns null away from the
            // bridge, which makes SurfaceHeight fall back to the ground.
            Water = (-3.6f, 49f, 89f),
            Deck = (s, o) => s >= DeckFrom && s <= DeckTo && MathF.Abs(o) <= DeckHalf ? DeckTop : null,
            Scenery = (d, b) =>
            {
                var g = new Dressing(d, b, 33);
                Bridge(b);
                g.PoleLine(4, 40, 15f, 18f);
                g.PoleLine(100, 126, 15f, 13f);
                Stamps.Sign(b, g.On(30, 7.4f), Palette.Hazard);
                // Green along the water; a car that went in.
                g.Scatter(6, 40, 50, 8, 40, 1.5f, (m, s) => Stamps.ScrubTree(b, m, s));
                g.Scatter(6, 88, 98, 8, 40, 1.5f, (m, s) => Stamps.ScrubTree(b, m, s));
                g.Bushes(14, 36, 100, 8, 45);
                // Height is written out from RiverDepth to set the car on the bed. This and the
                // three rocks after it have Z between 58 and 80, inside the stretch where the bed
                // is at full depth.
                Stamps.Wreck(b, Stamps.Pose(new Vector3(-14, -RiverDepth + 0.4f, 66), Quat.Euler(0, 35, 12), Vector3.One), 4);
                Stamps.Rock(b, Stamps.Pose(new Vector3(16, -RiverDepth, 58)), 3f, 7);
                Stamps.Rock(b, Stamps.Pose(new Vector3(24, -RiverDepth, 80)), 4f, 8);
                Stamps.Rock(b, Stamps.Pose(new Vector3(-28, -RiverDepth, 74)), 3.5f, 9);
                g.Rocks(8, 0, 44, 11, 30, 0.8f, 2.2f);
                g.Rocks(8, 94, 130, 11, 30, 0.8f, 2.2f);
                g.Rocks(6, 0, 130, 32, 58, 3f, 6f);
            },
        };
        // Road paint is laid at a fixed height, not on the ground, and would hang over the river.
        // A strip is dropped if either end falls in this range: the edge strip from 45 to 47.5
        // goes, the one from 42.5 to 45 stays. Bridge draws its own dashes.
        d.Unmarked.Add((47, 91));
        // The box is 0.8 thick and centred 0.4 below DeckTop, so its top is exactly the height
        // Deck reports. It spans Z 44 to 94, centred at 69.
        d.Boxes.Add(new BoxSpec(new Vector3(0, DeckTop - 0.4f, (DeckFrom + DeckTo) * 0.5f), new Vector3(DeckHalf * 2, 0.8f, DeckTo - DeckFrom)));
        Points(d, (8, 38), (26, 32), (42, 26), (58, 26), (76, 26), (94, 28), (110, 36), (126, 38));
        // The point at (91, -3) lies on the deck and takes its height from there; the others stand
        // on the banks, none over the water.
        d.EnemyPoints.AddRange([(28, -10), (38, 9), (91, -3), (100, -9), (108, 10), (118, -12)]);
        d.PropPoints.AddRange([(22, 9), (36, -9), (102, 9), (116, -9)]);
        return d;
    }

    /// <summary>
    /// Draws the bridge only; what bodies rest on is the box RiverBridge adds to Boxes, the same
    /// size as the concrete slab here.
    /// </summary>
    static void Bridge(MeshBuilder b)
    {
        float len = DeckTo - DeckFrom, mid = (DeckFrom + DeckTo) * 0.5f;
        b.Color = Palette.ConcreteDark;
        b.AddBox(new Vector3(0, DeckTop - 0.4f, mid), new Vector3(DeckHalf * 2, 0.8f, len));
        b.Color = Palette.Asphalt;
        // The asphalt's top lies 0.01 above the concrete, so the two faces never share a plane. It
        // is 0.8 narrower, leaving 0.4 bare on each side for the kerbs.
        b.AddBox(new Vector3(0, DeckTop - 0.01f, mid), new Vector3(DeckHalf * 2 - 0.8f, 0.04f, len));
        b.Color = Palette.Marking;
        // Dashes start at 46, 55, 64, 73 and 82; one at 91 would end at 94.5, past the deck, and
        // is not drawn.
        for (float z = DeckFrom + 2; z + 3.5f < DeckTo; z += 9f) b.AddBox(new Vector3(0, DeckTop + 0.02f, z + 1.75f), new Vector3(0.28f, 0.02f, 3.5f));
        // Rails: posts, a top beam and a kerb on each side.
        for (int side = -1; side <= 1; side += 2)
        {
            // Centred 0.2 in from the edge, the 0.4 wide kerb fills exactly the strip the asphalt
            // leaves. The posts start inside the kerb and end at the middle of the top beam, so no
            // gaps show.
            float x = side * (DeckHalf - 0.2f);
            b.Color = Palette.Concrete;
            b.AddBox(new Vector3(x, DeckTop + 0.15f, mid), new Vector3(0.4f, 0.3f, len));
            b.Color = Palette.Rust;
            for (float z = DeckFrom + 1; z <= DeckTo - 1; z += 3f) b.AddBox(new Vector3(x, DeckTop + 0.7f, z), new Vector3(0.15f, 1.1f, 0.15f));
            b.AddBox(new Vector3(x, DeckTop + 1.25f, mid), new Vector3(0.2f, 0.15f, len));
        }
        // Piers down to the river bed.
        foreach (float z in new[] { 56f, 69f, 82f })
        {
            b.Color = Palette.Concrete;
            // Reaches from about the river bed up to -0.785, just short of the slab's underside at
            // -0.77. The wider cap below tops out at -0.75 and so closes that gap.
            b.AddBox(new Vector3(0, (-RiverDepth + DeckTop - 0.8f) * 0.5f, z), new Vector3(DeckHalf * 1.6f, RiverDepth - 0.8f, 1.6f));
            b.Color = Palette.ConcreteDark;
            b.AddBox(new Vector3(0, -0.95f, z), new Vector3(DeckHalf * 2.1f, 0.4f, 2.0f));
        }
    }

    // ---- 5: narrow canyon pass ----
    static ChunkDesign CanyonPass()
    {
        // The bends span 22 to 46 and 72 to 96 of the 120 units, and their turns of -12 and 12
        // cancel.
        var path = new RoadPath().Straight(22).Bend(24, -12).Straight(26).Bend(24, 12).Straight(24);
        // Level only out to 7.5, then up 9 within the next 3 units: this makes the walls. Anything
        // meant to stand on the floor needs an offset below 7.5.
        var canyon = new CrossSection(
            [-60f, -30f, -15f, -10.5f, -7.5f, -3.8f, 3.8f, 7.5f, 10.5f, 15f, 30f, 60f],
            [20f, 17f, 14f, 9f, 0f, 0f, 0f, 0f, 9f, 14f, 17f, 20f],
            [3f, 2f, 1.5f, 0.5f, 0f, 0f, 0f, 0f, 0.5f, 1.5f, 2f, 3f]);
        // The walls grow from nothing at 6 to full height at 24 and sink again between 96 and 114,
        // so the canyon opens out before either end.
        var d = new ChunkDesign("Level_5", path, p => new Terrain(p)
        {
            Seed = 505,
            RowStep = 4f,
            Middle = canyon,
            Blend = s => Terrain.SmoothStep(6, 24, s) * (1 - Terrain.SmoothStep(96, 114, s)),
        })
        {
            Scenery = (d, b) =>
            {
                var g = new Dressing(d, b, 55);
                Stamps.Sign(b, g.On(8, 7.4f), Palette.DrumRed);
                // Fallen boulders along the foot of the walls, hoodoos on the rims.
                foreach (var (s, o, size) in new (float, float, float)[] { (30, -8.2f, 1.8f), (46, 8.4f, 2.2f), (58, 8.2f, 1.5f), (70, -8.6f, 2.4f), (82, 8.5f, 1.9f), (100, -8.2f, 1.6f) })
                    Stamps.Rock(b, g.On(s, o, 0f, 1f, 0.3f), size, (int)s);
                Stamps.Butte(b, g.On(40, -20), 9f, 3f, 11);
                Stamps.Butte(b, g.On(64, 22), 11f, 3.5f, 12);
                Stamps.Butte(b, g.On(90, -24), 8f, 3f, 13);
                g.Scatter(5, 20, 100, 14, 28, 2f, (m, s) => Stamps.DeadTree(b, m, s));
                g.Rocks(10, 20, 100, 16, 40, 1.5f, 4f);
                g.Rocks(8, 0, 20, 9, 30, 0.8f, 2.5f);
                g.Rocks(8, 100, 120, 9, 30, 0.8f, 2.5f);
                Stamps.Wreck(b, g.On(112, -15, 200f), 21);
            },
        };
        Points(d, (8, 34), (24, 22), (40, 20), (56, 20), (72, 20), (88, 20), (104, 26), (117, 34));
        // Offsets here and for the props stop at 6.2, closer in than on the open highway, because
        // the wall begins at 7.5.
        d.EnemyPoints.AddRange([(36, -6), (50, 6), (62, -5.8f), (74, 6), (86, -6), (96, 5.8f)]);
        d.PropPoints.AddRange([(44, 6.2f), (68, -6.2f), (92, 6.2f)]);
        return d;
    }

    // ---- 6: wide plaza (a horde's stage) ----
    static ChunkDesign Plaza()
    {
        var path = new RoadPath().Straight(140);
        // Level out to 33 on both sides, which holds the paving, the colonnade at 29.5 and all the
        // spawn points.
        var plaza = new CrossSection(
            [-60f, -42f, -33f, -24f, -12f, -4.5f, 4.5f, 12f, 24f, 33f, 42f, 60f],
            [7f, 2.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 2.5f, 7f],
            [2.5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 2.5f]);
        // The square's extent, used by the ground colours, paving, columns, end walls and lamps,
        // and for leaving out the road paint. It stays inside 28 to 112, where Blend is full and
        // the ground is level.
        const float From = 32f, To = 108f;
        // Bands are the gaps between neighbouring offsets of the cross-section, counted from 0 at
        // the left. Band 5 is the road (-4.5 to 4.5), so bands 2 to 8 without 5 colour the ground
        // from -33 to 33 and leave the road alone.
        var d = new ChunkDesign("Level_6", path, p => new Terrain(p)
        {
            Seed = 606,
            Middle = plaza,
            Blend = s => Terrain.SmoothStep(8, 28, s) * (1 - Terrain.SmoothStep(112, 132, s)),
            Surface = (s, band, _) => s > From && s < To && band is >= 2 and <= 8 and not 5 ? Palette.PavingDark : null,
        })
        {
            Big = true,
            Scenery = (d, b) =>
            {
                var g = new Dressing(d, b, 66);
                // Paving slabs in two tones.
                for (float s = From; s < To - 0.1f; s += 4f)
                {
                    // Seven columns of slabs on each side, starting at offsets 6 to 30, so the
                    // road and its margin stay unpaved.
                    for (float o = 6f; o < 32f; o += 4f)
                    {
                        for (int side = -1; side <= 1; side += 2)
                        {
                            // The tone comes from the slab's position, not from g, so paving takes
                            // no random draws and cannot shift what is placed after it.
                            // Multiplying by side gives left and right different patterns.
                            float cell = Terrain.Hash((int)s, (int)(o * side), 9);
                            b.Color = cell < 0.5f ? Palette.Paving : Palette.Shade(Palette.Paving, 0.94f);
                            float o0 = side * o, o1 = side * (o + 3.8f);
                            // Each slab is 3.8 in a 4 unit cell, leaving joints of 0.2 where the
                            // darker ground shows. It lies 0.02 up so that it does not share a
                            // plane with that ground.
                            b.AddQuad(d.Path.Point(s + 0.1f, o0, 0.02f), d.Path.Point(s + 0.1f, o1, 0.02f), d.Path.Point(s + 3.9f, o1, 0.02f),
                                d.Path.Point(s + 3.9f, o0, 0.02f), Vector3.UnitY);
                        }
                    }
                }
                // Colonnade ruins along both edges, low walls closing the square.
                for (float s = From + 2; s <= To - 2; s += 9f)
                {
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // The height is drawn once and used twice: only columns taller than 4.5
                        // get the final flag.
                        float h = g.Range(1.5f, 5.5f);
                        Stamps.Column(b, g.On(s, side * 29.5f), h, h > 4.5f);
                    }
                }
                Stamps.RuinWall(b, g.On(From - 1, -19f, 0f), 22f, 2f, 1);
                Stamps.RuinWall(b, g.On(From - 1, 19f, 0f), 22f, 2f, 2);
                Stamps.RuinWall(b, g.On(To + 1, -19f, 0f), 22f, 2.2f, 3);
                Stamps.RuinWall(b, g.On(To + 1, 19f, 0f), 22f, 1.8f, 4);
                Fountain(b, g.On(70, -19));
                Stamps.Column(b, g.On(50, 20), 1.6f, true);
                Stamps.Rubble(b, g.On(50, 21.5f), 5, 1.5f);
                // Lamps stand at 36, 54, 72 and 90 on the right and 9 further on at the left, so
                // the sides alternate.
                for (float s = From + 4; s < To; s += 18f)
                {
                    Stamps.LampPost(b, g.On(s, 7.2f, 90f), g.Range(-8f, 8f));
                    Stamps.LampPost(b, g.On(s + 9, -7.2f, -90f), g.Range(-8f, 8f));
                }
                Stamps.Wreck(b, g.On(86, 24, 80f), 31);
                Stamps.Wreck(b, g.On(42, -25, 10f), 32);
                Stamps.Tyres(b, g.On(60, 26), 4);
                g.Scatter(6, 0, 30, 10, 30, 1.5f, (m, s) => Stamps.Rubble(b, m, s, 1f));
                g.Scatter(6, 110, 140, 10, 30, 1.5f, (m, s) => Stamps.Rubble(b, m, s, 1f));
                g.Rocks(8, 0, 140, 36, 58, 3f, 6f);
            },
        };
        d.Unmarked.Add((From, To));
        Points(d, (8, 36), (26, 30), (44, 25), (62, 25), (80, 25), (98, 25), (116, 30), (134, 36));
        // Nine points spread out to 16 on both sides, using the width of the square.
        d.EnemyPoints.AddRange([(40, -10), (46, 12), (56, -16), (62, 8), (72, -8), (80, 16), (88, -14), (96, 10), (104, -6)]);
        d.PropPoints.AddRange([(38, 15), (52, -12), (66, 20), (78, -20), (92, 18), (100, -18)]);
        return d;
    }

    /// <summary>
    /// Modelled around its own origin; Stamps.At puts it at the pose.
    /// </summary>
    static void Fountain(MeshBuilder b, Matrix4x4 pose) => Stamps.At(b, pose, () =>
    {
        for (int i = 0; i < 10; i++)
        {
            float a0 = i * MathF.Tau / 10f;
            // Skips the block at 108 degrees; the others keep their places, 36 degrees apart.
            if (i == 3) continue; // a broken gap
            var c = new Vector3(MathF.Cos(a0) * 3.2f, 0.4f, MathF.Sin(a0) * 3.2f);
            b.Color = i % 2 == 0 ? Palette.Concrete : Palette.ConcreteDark;
            // The yaw of 90 minus the block's angle lays its long side along the ring. At 2.1 long
            // it slightly exceeds the 1.98 between neighbouring centres, so the blocks meet
            // without gaps.
            b.AddBox(c, new Vector3(2.1f, 0.8f, 0.5f), Quat.Euler(0, -a0 * Quat.Rad2Deg + 90f, 0));
        }
        b.Color = Palette.Mud;
        // The radius of 3.1 falls within the blocks' thickness (2.95 to 3.45), which hides the
        // disc's rim.
        b.AddCylinder(new Vector3(0, 0.02f, 0), new Vector3(0, 0.1f, 0), 3.1f, 3.1f, 10);
        b.Color = Palette.Concrete;
        b.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 2.2f, 0), 0.6f, 0.45f, 8);
        b.AddCylinder(new Vector3(0, 2.2f, 0), new Vector3(0, 2.5f, 0), 1.4f, 1.2f, 8);
    });

    // ---- 7: ruined town street ----
    static ChunkDesign RuinedTown()
    {
        // The bends span 25 to 45 and 80 to 100 of the 130 units, and their turns of -14 and 14
        // cancel.
        var path = new RoadPath().Straight(25).Bend(20, -14).Straight(35).Bend(20, 14).Straight(30);
        var street = new CrossSection(
            [-60f, -38f, -24f, -12f, -6f, -4.5f, 4.5f, 6f, 12f, 24f, 38f, 60f],
            [6f, 2f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 2f, 6f],
            [2f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f]);
        // By the offsets above, bands 4 and 6 are the strips from 4.5 to 6 beside the road, 3 and
        // 7 run on to 12, and 2 and 8 to 24. A null leaves the terrain's own colour, as on the
        // road.
        var d = new ChunkDesign("Level_7", path, p => new Terrain(p)
        {
            Seed = 707,
            RowStep = 4f,
            Middle = street,
            Blend = s => Terrain.SmoothStep(4, 18, s) * (1 - Terrain.SmoothStep(112, 126, s)),
            Surface = (s, band, _) => s > 14 && s < 118 ? band switch
            {
                4 or 6 => Palette.Concrete,
                3 or 7 => Palette.PavingDark,
                2 or 8 => Palette.Shade(Palette.Verge, 0.9f),
                _ => null,
            } : null,
        })
        {
            Scenery = (d, b) =>
            {
                var g = new Dressing(d, b, 77);
                foreach (var (s, side, w, depth, h) in Buildings)
                {
                    // Adding half the depth keeps every front at 13 from the centre line: a
                    // building 8 deep is centred at 17 and ends at 21. The quarter turn runs its
                    // width along the street.
                    var m = g.On(s, side * (13f + depth * 0.5f), side > 0 ? 90f : -90f, 1f, 0f);
                    Stamps.Building(b, m, w, depth, h, (int)(s * 10) + side);
                }
                for (float s = 18; s < 118; s += 17f)
                {
                    // Range is called only when Next gives 0, so the number of draws varies from
                    // lamp to lamp, but identically in both bake runs. About one lamp in three
                    // leans.
                    Stamps.LampPost(b, g.On(s, 7.6f, 90f), g.Next(3) == 0 ? g.Range(-14f, 14f) : 0f);
                    Stamps.LampPost(b, g.On(s + 8, -7.6f, -90f), g.Next(3) == 0 ? g.Range(-14f, 14f) : 0f);
                }
                Stamps.Wreck(b, g.On(40, 10.5f, 8f), 41);
                Stamps.Wreck(b, g.On(66, -10.8f, 172f), 42);
                Stamps.Wreck(b, g.On(102, 10.6f, -12f), 43);
                Stamps.JerseyBlock(b, g.On(28, -9.5f, 20f), true);
                Stamps.JerseyBlock(b, g.On(88, 9.8f, -15f), false);
                Stamps.Tyres(b, g.On(58, 11.2f), 3);
                Stamps.Sign(b, g.On(10, 7.4f), Palette.CarPaint);
                g.Scatter(8, 20, 115, 8.5f, 12f, 1f, (m, s) => Stamps.Rubble(b, m, s, 0.8f));
                g.Rocks(6, 0, 20, 10, 30, 0.8f, 2f);
                g.Rocks(6, 112, 130, 10, 30, 0.8f, 2f);
                g.Rocks(8, 0, 130, 38, 58, 3f, 6f);
            },
        };
        // Colliders come from the same table as the drawn buildings and with the same placing, so
        // the two formulas must be changed together. They are added here, not in Scenery, because
        // that runs twice and only at baking.
        foreach (var (s, side, w, depth, h) in Buildings)
        {
            var c = path.Point(s, side * (13f + depth * 0.5f), h * 0.5f);
            // Width and depth are 0.4 less than the table's, putting each side face 0.2 inside.
            // The first building (11 by 8, 6.5 high) gets a box of 10.6 by 6.5 by 7.6, centred at
            // height 3.25 so that it stands on the ground.
            d.Boxes.Add(new BoxSpec(c, new Vector3(w - 0.4f, h, depth - 0.4f), path.Heading(s) + (side > 0 ? 90f : -90f)));
        }
        Points(d, (8, 34), (24, 24), (40, 24), (56, 28), (72, 24), (88, 24), (104, 28), (126, 34));
        // Offsets of 8.5 to 9.5 keep enemies between the road and the building fronts at 13.
        d.EnemyPoints.AddRange([(30, 9), (44, -9), (58, 9.5f), (70, -9), (84, 9), (98, -9.5f), (112, 8.5f)]);
        d.PropPoints.AddRange([(36, -9.5f), (52, 9.5f), (78, -9.5f), (94, 9.5f), (108, -9.5f)]);
        return d;
    }

    // Street-front buildings: distance along the road, side, width along the street, depth, height.
    static readonly (float S, int Side, float Width, float Depth, float Height)[] Buildings =
    [
        (24, -1, 11, 8, 6.5f), (37, -1, 10, 8, 8.5f), (52, -1, 12, 9, 5.5f), (66, -1, 10, 8, 7f), (80, -1, 11, 8, 9f), (95, -1, 12, 9, 6f), (109, -1, 10, 8, 7.5f),
        (28, 1, 12, 9, 7.5f), (43, 1, 10, 8, 5.5f), (57, 1, 11, 8, 9f), (72, 1, 12, 9, 6.5f), (86, 1, 10, 8, 8f), (100, 1, 11, 8, 5.5f),
    ];
}
