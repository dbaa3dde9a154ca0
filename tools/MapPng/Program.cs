/*
 * Turns the command line into options, opens the game's resources through a World, and reads the
 * path network and joint objects out of a scene file. Main runs the steps in a fixed order: Parse,
 * LoadNetworkScene, MakePaths, LoadJoints, then PMH_PathInfo over the paths, which Draw queries
 * for points, widths, kinds and neighbours. Draw returns finished PNG bytes and touches no file,
 * so Main alone writes the output. Failures travel as exceptions that Main turns into a message
 * and an exit code.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.MapPng;

/// <summary>
/// Draws the street network from above into a PNG: every path with its slot number and
/// direction, its ends, the junctions with their search radius, the neighbour links of the
/// path ends, the intro path and the start street, so that the authored city can be checked by eye.
/// </summary>
public static class Program
{
    /// <summary>
    /// The initial values are the defaults that the usage text quotes, so change the two together.
    /// Parse overwrites only what the command line names.
    /// </summary>
    sealed class Options
    {
        public string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        public string? Scene;
        public string Terrain = "Objects/Terrian";
        public string Output = "city.png";
        public float Scale = 5f;
        /// <summary>
        /// Null makes Draw fit the picture to the points of the paths.
        /// </summary>
        public (float minX, float minZ, float maxX, float maxZ)? View;
        public bool Links = true;
    }

    /// <summary>
    /// Exit codes: 0 for a written picture or a help request, 1 when loading, drawing or writing
    /// fails, 2 for bad arguments.
    /// </summary>
    public static int Main(string[] args)
    {
        Options? o;
        // Parse has three outcomes: options, null for a help request, or an ArgumentException
        // whose message is printed above the usage text.
        try { o = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o == null) { Console.WriteLine(Usage); return 0; }

        // The process id in the name keeps two runs at the same time out of each other's folder.
        var data = Path.Combine(Path.GetTempPath(), "streetchase-mappng-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // Declared inside the try block, so the world is disposed before the finally block
            // deletes its data folder.
            using var world = new World(new WorldOptions { ResourcesRoot = o.Resources, PersistentDataPath = data });
            var scene = LoadNetworkScene(world, o.Scene);
            var paths = MakePaths(scene);
            // Draw takes its bounds from the path points; with no paths they would keep their
            // extreme starting values and give no usable picture size.
            if (paths.Count == 0) { Console.Error.WriteLine($"{scene.File} has no waypoint paths."); return 1; }
            var joints = LoadJoints(world, scene, o.Terrain);
            var net = new PMH_PathInfo(paths);
            var png = Draw(net, joints, o);
            if (!AtomicFile.Write(o.Output, png)) { Console.Error.WriteLine($"Cannot write {o.Output}."); return 1; }
            Console.WriteLine($"Wrote {o.Output}: {net.nPathCount} paths, {joints.Count} joints.");
            return 0;
        }
        catch (Exception e) when (e is ResourceFormatException or PMH_StreetNetworkException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // A folder that can't be deleted is left behind, so that cleaning up doesn't replace
            // the exit code already chosen.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    const string Usage =
        "usage: MapPng [--resources DIR] [--scene NAME] [--terrain PATH] [--out FILE] [--scale PX] [--view minX,minZ,maxX,maxZ] [--no-links]\n" +
        "  --resources  the game's resources folder (default: Resources next to the tool)\n" +
        "  --scene      scene with the waypoint paths (default: \"Game\", else \"Game.paths\")\n" +
        "  --terrain    template holding the joint objects when the scene has no \"Terrian\" (default: Objects/Terrian)\n" +
        "  --out        PNG to write (default: city.png)\n" +
        "  --scale      pixels per scene unit (default: 5)\n" +
        "  --view       the area of the city to draw, in scene x and z (default: all of it)\n" +
        "  --no-links   leave out the neighbour links of the path ends";

    static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: for "--scale 8" at
            // index 0, i becomes 1, "8" is returned, and the loop goes on at 2. When no value
            // follows, i stays put and the message still names the option. The next word is taken
            // whatever it looks like, even another option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--resources": o.Resources = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--terrain": o.Terrain = Next(); break;
                case "--out": o.Output = Next(); break;
                case "--scale":
                    // Written as a negated "greater than" because NaN fails every comparison: it
                    // is refused here, while a test for "<= 0" would let it pass.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Scale) || !(o.Scale > 0))
                        throw new ArgumentException("--scale needs a positive number");
                    break;
                case "--view":
                    var v = Next().Split(',');
                    // All four parts are checked before any is converted, so the float.Parse calls
                    // below don't meet text they can't read.
                    if (v.Length != 4 || !v.All(s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                        throw new ArgumentException("--view needs minX,minZ,maxX,maxZ");
                    var f = v.Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    // An empty or flipped area would give the picture no width or height of its
                    // own. For example "-30,-80,30,-40" passes, while "30,-80,-30,-40" is refused.
                    if (f[2] <= f[0] || f[3] <= f[1]) throw new ArgumentException("--view needs minX < maxX and minZ < maxZ");
                    o.View = (f[0], f[1], f[2], f[3]);
                    break;
                case "--no-links": o.Links = false; break;
                // Returns at once, so later arguments go unchecked, but a bad argument before it
                // has already thrown.
                case "-h" or "--help": return null;
                default: throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        return o;
    }

    /// <summary>
    /// The scene file with the paths, read but not built, so no game code runs: the one asked for,
    /// else "Game", else "Game.paths" while the game scene holds no paths yet.
    /// </summary>
    static SceneFile LoadNetworkScene(World world, string? scene)
    {
        // A scene asked for by name is loaded as it is, without falling back to another one when
        // it holds no paths.
        if (scene != null) return SceneFile.Load(world.Resources, scene);
        bool hasPathsFile = world.Resources.Exists("Scenes/Game.paths");
        if (!world.Resources.Exists("Scenes/Game") && hasPathsFile) return SceneFile.Load(world.Resources, "Game.paths");
        var game = SceneFile.Load(world.Resources, "Game");
        // When both files exist, "Game" wins as soon as it holds a single path; the two are not
        // merged.
        return game.Paths.Count == 0 && hasPathsFile ? SceneFile.Load(world.Resources, "Game.paths") : game;
    }

    /// <summary>The scene's paths as the game sees them: one point object per point, in file order.</summary>
    static List<WaypointPath> MakePaths(SceneFile scene)
    {
        var paths = new List<WaypointPath>();
        foreach (var def in scene.Paths)
        {
            // Each path gets a holder object that is given no position here; the file's
            // coordinates are set as local positions beneath it.
            var holder = new SceneObject(def.Name);
            var points = new List<Transform>();
            for (int i = 0; i < def.Points.Count; i++)
            {
                var point = new SceneObject("p" + i);
                point.Transform.SetParent(holder.Transform, keepWorld: false);
                point.Transform.LocalPosition = def.Points[i];
                points.Add(point.Transform);
            }
            // The place in this list is the only number a path gets here, and Draw picks out the
            // intro path and the start street by index, so the order must be kept.
            paths.Add(new WaypointPath(def.Name, points));
        }
        return paths;
    }

    /// <summary>The joint objects by name with their positions: from the scene's "Terrian", else from the template.</summary>
    static List<(string name, Vector3 position)> LoadJoints(World world, SceneFile scene, string terrainPath)
    {
        // An object in the scene takes precedence over the template. Finding neither is not an
        // error: a warning is printed and the empty list leaves the joints out of the picture.
        var terrain = scene.Objects.FirstOrDefault(n => n.Name == PMH_PathInfo.TERRAIN_NAME) ?? world.Resources.Load<ObjectTemplate>(terrainPath)?.Root;
        if (terrain == null)
        {
            Console.Error.WriteLine($"No \"{PMH_PathInfo.TERRAIN_NAME}\" in the scene and no template '{terrainPath}': joints are not drawn.");
            return new();
        }
        // Takes direct children only and applies the terrain's own scale, rotation and position in
        // that order. A child at (2, 0, 1) under an unrotated terrain at (10, 0, 0) with scale 3
        // on each axis lands at (16, 0, 3).
        return terrain.Children
            .Where(c => c.Name.StartsWith("Joint_", StringComparison.Ordinal))
            .Select(c => (c.Name, terrain.Position + Vector3.Transform(c.Position * terrain.Scale, terrain.Rotation)))
            .ToList();
    }

    // ---- drawing ---------------------------------------------------------------------------------

    static readonly SKColor[] KindColours =
    {
        new(0x80, 0x80, 0x80), // city
        new(0x4f, 0x8f, 0x3a), // forest
        new(0xd0, 0x8a, 0x30), // market
        new(0x3a, 0x78, 0xc8), // bridge
    };
    /// <summary>
    /// Runs parallel to KindColours, and both are indexed by a path's location kind. DrawLegend
    /// loops over the colours, so a colour without a name here would throw.
    /// </summary>
    static readonly string[] KindNames = { "city", "forest", "market", "bridge" };
    /// <summary>
    /// One colour for each side number used in the link pass: 0 straight, 1 left, anything else
    /// right.
    /// </summary>
    static readonly SKColor StraightLink = new(0x00, 0xa0, 0x40), LeftLink = new(0x20, 0x50, 0xff), RightLink = new(0xe0, 0x30, 0x30);

    /// <summary>
    /// A slot number, so it holds only while the scene keeps its path order. The legend repeats it
    /// as plain text and must be changed with it.
    /// </summary>
    const int StartStreet = 25;
    static readonly Vector3 RobbingScene = new(1.1f, 0.042f, -69.751f);

    /// <summary>
    /// Paints in layers, each covering the ones before, so the order of the passes decides what
    /// stays visible. The passes share one stroke and one fill paint: each sets the colour and
    /// width it needs, and a pass that sets a dash must clear it again. Returns the encoded PNG,
    /// and throws IOException when the picture is too large or can't be created.
    /// </summary>
    static byte[] Draw(PMH_PathInfo net, List<(string name, Vector3 position)> joints, Options o)
    {
        float minX, minZ, maxX, maxZ;
        if (o.View is { } v) (minX, minZ, maxX, maxZ) = v;
        else
        {
            // Starting from the opposite extremes lets the first point replace all four bounds.
            minX = minZ = float.MaxValue; maxX = maxZ = float.MinValue;
            for (int p = 0; p < net.nPathCount; p++)
                for (int k = 0; k < net.pointCount[p]; k++)
                {
                    var q = net.PointAt(p, k);
                    minX = Math.Min(minX, q.X); maxX = Math.Max(maxX, q.X);
                    minZ = Math.Min(minZ, q.Z); maxZ = Math.Max(maxZ, q.Z);
                }
            // The bounds come from centre lines, which have no width, so this leaves 12 scene
            // units on each side for street widths, circles and labels.
            minX -= 12; minZ -= 12; maxX += 12; maxZ += 12;
        }
        float s = o.Scale;
        const float margin = 20, legendHeight = 80;
        int width = (int)Math.Ceiling((maxX - minX) * s + 2 * margin);
        // The legend strip is added to the height only. An area of 100 by 60 units at scale 5
        // gives 540 by 420 pixels: 500 + 40 wide, 300 + 40 + 80 high.
        int height = (int)Math.Ceiling((maxZ - minZ) * s + 2 * margin + legendHeight);
        // The product is taken as long because two int sides can overflow: 70,000 x 70,000 is 4.9
        // billion. Main prints the message and exits with 1.
        if ((long)width * height > 100_000_000) throw new IOException($"a {width} x {height} picture is too large; lower --scale or narrow --view");
        // Drops the height and flips z, since picture y grows downwards. With maxZ 30 and scale 5,
        // a point at z 30 lands at y 100 and one at z 20 at y 150.
        SKPoint Px(Vector3 q) => new(margin + (q.X - minX) * s, legendHeight + margin + (maxZ - q.Z) * s);
        float unitPx = s;

        using var typeface = SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "DejaVuSans.ttf")) ?? SKTypeface.Default;
        // Text grows with the scale only within limits. At the default scale of 5 this font is 11
        // pixels, and the small one is raised from 7.5 to its minimum of 8.
        using var font = new SKFont(typeface, Math.Clamp(unitPx * 2.2f, 9f, 22f));
        using var small = new SKFont(typeface, Math.Clamp(unitPx * 1.5f, 8f, 14f));
        using var surface = SKSurface.Create(new SKImageInfo(width, height)) ?? throw new IOException("cannot make the picture");
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xf4, 0xf1, 0xe8));
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };

        // The caller owns the returned path and must dispose it. The path needs at least one
        // point, as point 0 is read unconditionally.
        SKPath PathOf(int p)
        {
            var path = new SKPath();
            path.MoveTo(Px(net.PointAt(p, 0)));
            for (int k = 1; k < net.pointCount[p]; k++) path.LineTo(Px(net.PointAt(p, k)));
            return path;
        }

        // Junction search radius first, under everything.
        float radius = PMH_Constants.nWAY_SEARCH_RADIUS;
        foreach (var (_, position) in joints)
        {
            fill.Color = new SKColor(0xd8, 0xd2, 0xc0);
            canvas.DrawCircle(Px(position), radius * unitPx, fill);
        }

        // The start street's glow.
        if (StartStreet < net.nPathCount)
        {
            using var glow = PathOf(StartStreet);
            stroke.Color = new SKColor(0xff, 0xd8, 0x00, 0xc0);
            // The street is painted over the glow in the next pass, so only the extra 3 units
            // show: a rim of 1.5 units on either side, 7.5 pixels at scale 5.
            stroke.StrokeWidth = (net.pathWidth[StartStreet] + 3) * unitPx;
            stroke.PathEffect = null;
            canvas.DrawPath(glow, stroke);
        }

        // Streets by kind; bridges with a dark casing, ramps with a dashed centre line.
        for (int p = 0; p < net.nPathCount; p++)
        {
            if (p == PMH_PathInfo.INTRO_PATH) continue;
            using var path = PathOf(p);
            // Keeps a street at least 2 pixels wide at small scales.
            float w = Math.Max(2f, net.pathWidth[p] * unitPx);
            int kind = net.pathLocation[p];
            // A kind without a colour of its own is drawn black instead of failing on the array
            // index.
            var colour = kind >= 0 && kind < KindColours.Length ? KindColours[kind] : SKColors.Black;
            stroke.PathEffect = null;
            if (kind == (int)LOCATIONS_TYPE.LT_Bridge)
            {
                stroke.Color = new SKColor(0x20, 0x30, 0x50);
                // Drawn first and 4 pixels wider, so 2 pixels of casing stay visible on each side
                // of the street colour.
                stroke.StrokeWidth = w + 4;
                canvas.DrawPath(path, stroke);
            }
            stroke.Color = colour;
            stroke.StrokeWidth = w;
            canvas.DrawPath(path, stroke);
            if (net.path_Shape_Type[p] == (int)Path_Shape.PS_Ramp)
            {
                // Dash lengths are in pixels and don't follow the scale.
                using var dash = SKPathEffect.CreateDash(new[] { 6f, 5f }, 0);
                stroke.PathEffect = dash;
                stroke.Color = SKColors.White;
                stroke.StrokeWidth = Math.Max(1.2f, w * 0.18f);
                canvas.DrawPath(path, stroke);
                stroke.PathEffect = null;
            }
        }

        // The intro path: dashed, on top.
        if (PMH_PathInfo.INTRO_PATH < net.nPathCount)
        {
            using var intro = PathOf(PMH_PathInfo.INTRO_PATH);
            using var dash = SKPathEffect.CreateDash(new[] { 4f, 4f }, 0);
            stroke.PathEffect = dash;
            stroke.Color = new SKColor(0xb0, 0x20, 0xb0);
            stroke.StrokeWidth = 2;
            canvas.DrawPath(intro, stroke);
            // The link pass below sets no path effect of its own, so a dash left on the paint
            // would break up its lines.
            stroke.PathEffect = null;
        }

        // Neighbour links of every path end: from the end towards the neighbour's entry point.
        if (o.Links)
        {
            for (int p = 0; p < net.nPathCount; p++)
                for (int end = 0; end < 2; end++)
                {
                    // End 0 is the one reached when running the path backwards, so its neighbours
                    // are asked for with the reverse flag set.
                    bool rev = end == 0;
                    var e = rev ? net.PointAt(p, 0) : net.PointAt(p, net.pointCount[p] - 1);
                    for (int side = 0; side < 3; side++)
                    {
                        var r = net.findPathBasedInput(p, rev, side);
                        if (r[0] < 0) continue;
                        // A positive second value is read as one more than the index of the entry
                        // point, anything else as point 0. A result of 7 and 12 therefore ends at
                        // point 11 of path 7, and 7 and 0 at its point 0.
                        var entry = net.PointAt(r[0], r[1] > 0 ? r[1] - 1 : 0);
                        stroke.Color = side switch { 0 => StraightLink, 1 => LeftLink, _ => RightLink };
                        stroke.StrokeWidth = Math.Max(1f, unitPx * 0.12f);
                        var a = Px(e);
                        // Stops at 85 percent of the way, so the dot sits near the neighbour's
                        // entry without covering it and shows which way the link leads. For a gap
                        // of 4 units at scale 5 that is 17 of 20 pixels.
                        var b = Px(e + (entry - e) * 0.85f);
                        canvas.DrawLine(a, b, stroke);
                        fill.Color = stroke.Color;
                        canvas.DrawCircle(b, Math.Max(1.5f, unitPx * 0.22f), fill);
                    }
                }
        }

        // Ends: point 0 hollow, last point filled; an end with no neighbour at all gets a red ring.
        for (int p = 0; p < net.nPathCount; p++)
        {
            if (p == PMH_PathInfo.INTRO_PATH) continue;
            for (int end = 0; end < 2; end++)
            {
                bool rev = end == 0;
                var c = Px(rev ? net.PointAt(p, 0) : net.PointAt(p, net.pointCount[p] - 1));
                float r = Math.Max(2f, unitPx * 0.45f);
                // Asks for the neighbours itself instead of reusing the link pass, so dead ends
                // are marked with --no-links too. One neighbour on any side is enough to avoid the
                // ring.
                bool dead = net.getAdjPathID(p, rev, 0) < 0 && net.getAdjPathID(p, rev, 1) < 0 && net.getAdjPathID(p, rev, 2) < 0;
                if (dead)
                {
                    stroke.Color = SKColors.Red;
                    stroke.StrokeWidth = 2;
                    // At 2.4 times the marker's radius the ring stays clear of the marker drawn
                    // inside it.
                    canvas.DrawCircle(c, r * 2.4f, stroke);
                }
                if (rev)
                {
                    fill.Color = SKColors.White;
                    canvas.DrawCircle(c, r, fill);
                    stroke.Color = SKColors.Black;
                    stroke.StrokeWidth = 1.2f;
                    canvas.DrawCircle(c, r, stroke);
                }
                else
                {
                    fill.Color = SKColors.Black;
                    canvas.DrawCircle(c, r, fill);
                }
            }
        }

        // Direction arrow and slot number at the middle of every path; the intro's label sits beside its line.
        for (int p = 0; p < net.nPathCount; p++)
        {
            bool intro = p == PMH_PathInfo.INTRO_PATH;
            var (mid, dir) = Middle(net, p, intro ? 0.2f : 0.5f);
            // The arrow's tip lies a little further along than the number, so that the disc
            // doesn't hide it. The intro path uses earlier fractions for both.
            var (ahead, _) = Middle(net, p, intro ? 0.3f : 0.62f);
            // The z part is negated to match the flip in Px. DrawArrow changes the fill colour, so
            // the disc must set its own afterwards.
            DrawArrow(canvas, Px(ahead), new Vector2(dir.X, -dir.Z), Math.Max(6f, unitPx * 1.6f), fill);
            var at = Px(mid);
            float disc = font.Size * 0.85f;
            if (intro) at = new SKPoint(at.X - disc * 2.2f, at.Y);
            fill.Color = p == StartStreet ? new SKColor(0xff, 0xd8, 0x00) : SKColors.White;
            canvas.DrawCircle(at, disc, fill);
            stroke.Color = intro ? new SKColor(0xb0, 0x20, 0xb0) : SKColors.Black;
            stroke.StrokeWidth = 1.5f;
            canvas.DrawCircle(at, disc, stroke);
            fill.Color = SKColors.Black;
            // DrawText places the baseline at y, so the text is lowered by about a third of its
            // size to centre the digits in the disc.
            canvas.DrawText(p.ToString(CultureInfo.InvariantCulture), at.X, at.Y + font.Size * 0.36f, SKTextAlign.Center, font, fill);
        }

        // Joint names.
        foreach (var (name, position) in joints)
        {
            var c = Px(position);
            fill.Color = new SKColor(0x40, 0x40, 0x40);
            // Cuts off the six characters of "Joint_", which LoadJoints guarantees. Moving 0.8 of
            // the radius both right and up starts the label about 1.13 radii from the centre, just
            // outside the circle.
            canvas.DrawText(name[6..], c.X + radius * unitPx * 0.8f, c.Y - radius * unitPx * 0.8f, SKTextAlign.Left, small, fill);
        }

        // The start: the robbing scene beside the first point of the start street.
        if (StartStreet < net.nPathCount)
        {
            var c = Px(RobbingScene);
            fill.Color = new SKColor(0xe0, 0x10, 0x10);
            canvas.DrawCircle(c, Math.Max(3f, unitPx * 0.6f), fill);
            fill.Color = SKColors.Black;
            canvas.DrawText("START (robbing scene)", c.X + 8, c.Y + font.Size * 1.2f, SKTextAlign.Left, small, fill);
        }

        // Nothing clips the streets to the chosen view, so they can reach into the top strip;
        // drawn last, the legend stays readable above them.
        DrawLegend(canvas, font, small, stroke, fill, width);

        using var image = surface.Snapshot();
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
        return encoded.ToArray();
    }

    /// <summary>The point at a fraction of the path's length and the path's direction there.</summary>
    static (Vector3 point, Vector3 dir) Middle(PMH_PathInfo net, int p, float fraction)
    {
        // Walks the segments until the running sum reaches the target, then interpolates within
        // that segment. With segments of 4 and 6 and fraction 0.5 the target is 5: the first ends
        // at 4, so the point lies one sixth along the second.
        float target = net.pathLength[p] * fraction, sum = 0;
        for (int k = 1; k < net.pointCount[p]; k++)
        {
            var a = net.PointAt(p, k - 1);
            var b = net.PointAt(p, k);
            float l = Vector3.Distance(a, b);
            // Repeated points give a segment of length zero, which is passed over because it has
            // no direction and would divide by zero.
            if (sum + l >= target && l > 0) return (a + (b - a) * ((target - sum) / l), PMH_PathInfo.Unit(b - a));
            sum += l;
        }
        // Reached by a path with a single point, or when rounding leaves the sum just short of the
        // target.
        return (net.PointAt(p, 0), Vector3.UnitZ);
    }

    /// <summary>
    /// The direction is in picture coordinates, with y pointing down, and needn't have unit length.
    /// The fill paint keeps the arrow's colour afterwards.
    /// </summary>
    static void DrawArrow(SKCanvas canvas, SKPoint tip, Vector2 dir, float size, SKPaint fill)
    {
        // A segment that only climbs has no direction seen from above, and normalizing a zero
        // vector would give NaN corners.
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector2.Normalize(dir);
        var back = new Vector2(tip.X, tip.Y) - dir * size;
        // A perpendicular of half the size, applied to both sides, makes the base as wide as the
        // arrow is long.
        var across = new Vector2(-dir.Y, dir.X) * size * 0.5f;
        using var path = new SKPath();
        path.MoveTo(tip);
        path.LineTo(back.X + across.X, back.Y + across.Y);
        path.LineTo(back.X - across.X, back.Y - across.Y);
        path.Close();
        fill.Color = new SKColor(0x10, 0x10, 0x10, 0xd0);
        canvas.DrawPath(path, fill);
    }

    /// <summary>
    /// Laid out in fixed pixels whatever the scale: the title at y 28, then the kinds and notes in
    /// a row from y 58. The top strip that Draw reserves must stay high enough for it.
    /// </summary>
    static void DrawLegend(SKCanvas canvas, SKFont font, SKFont small, SKPaint stroke, SKPaint fill, int width)
    {
        float x = 20, y = 28;
        fill.Color = SKColors.Black;
        canvas.DrawText("Street network from above (north up, x to the right)", x, y, SKTextAlign.Left, font, fill);
        y += 30;
        for (int k = 0; k < KindColours.Length; k++)
        {
            stroke.PathEffect = null;
            stroke.Color = KindColours[k];
            stroke.StrokeWidth = 8;
            canvas.DrawLine(x, y - 4, x + 30, y - 4, stroke);
            fill.Color = SKColors.Black;
            canvas.DrawText(KindNames[k], x + 38, y, SKTextAlign.Left, small, fill);
            x += 110;
        }
        // The path numbers here are literal text and don't follow the constants that the drawing
        // uses.
        string[] notes = { "dashed white: ramp", "dashed purple: intro path 28", "o point 0   * last point", "links: green straight, blue left, red right", "red ring: dead end", "yellow: start street 25" };
        foreach (var n in notes)
        {
            canvas.DrawText(n, x, y, SKTextAlign.Left, small, fill);
            x += small.MeasureText(n) + 24;
            // The test comes after a note is drawn, so it decides where the next one starts. The
            // first wrap moves from y 58 to 76, inside the 80-pixel strip.
            if (x > width - 200) { x = 20; y += 18; }
        }
    }
}
