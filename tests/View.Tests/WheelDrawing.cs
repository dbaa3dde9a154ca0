using System.Numerics;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.View.Tests;

/// <summary>
/// The lucky wheel as the page drew it, read from its pixels: round the wheel, near its centre and
/// near its rim, each point shows the segment that would pay were it under the pointer, and under
/// the pointer the segment that pays now.
/// </summary>
static class WheelDrawing
{
    public sealed class Part
    {
        public string Name { get; set; } = "";
        public long Colour { get; set; }
        public double[] M { get; set; } = Array.Empty<double>();
        public double[] Size { get; set; } = Array.Empty<double>();
    }

    public sealed class Cam
    {
        public double[] Pos { get; set; } = Array.Empty<double>();
        public double[] Rot { get; set; } = Array.Empty<double>();
        public double Fov { get; set; }
        public double Aspect { get; set; }
        public double[] Rect { get; set; } = Array.Empty<double>();
    }

    public sealed class Wheel
    {
        public double[] M { get; set; } = Array.Empty<double>();
        public Cam? Cam { get; set; }
        public Part[] Slices { get; set; } = Array.Empty<Part>();
        public Part[] Prizes { get; set; } = Array.Empty<Part>();
    }

    const string Read = @"() => {
        const objs = [...viewState.objs.values()].filter(o => o.active);
        const wheel = objs.find(o => o.name === 'Wheel');
        if (!wheel) return null;
        const cam = viewState.cams.find((c, i) => (wheel.cams & (1 << i)) !== 0);
        const part = (o) => ({ name: o.name, m: o.m, size: o.size, colour: o.colour });
        return { m: wheel.m, cam: cam ? { pos: cam.pos, rot: cam.rot, fov: cam.fov, aspect: cam.aspect, rect: cam.rect } : null,
                 slices: objs.filter(o => o.name === 'Slice').map(part), prizes: objs.filter(o => o.name.startsWith('Prize_')).map(part) };
    }";

    /// <summary>The wheel's angle as the page has it (degrees, 0 to 360), or null when it shows no wheel.</summary>
    public static async Task<double?> AngleAsync(ScreenSession s) =>
        await s.Page.EvaluateAsync<Wheel?>(Read) is { } w ? Turned(w) : null;

    /// <summary>Waits (a bounded while) until the wheel's angle stays still for half a second.</summary>
    public static async Task<double?> RestingAngleAsync(ScreenSession s, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        double? last = await AngleAsync(s);
        while (DateTime.UtcNow < until)
        {
            await Task.Delay(500);
            var now = await AngleAsync(s);
            if (now != null && last != null && Math.Abs(now.Value - last.Value) < 1e-3) return now;
            last = now;
        }
        return null;
    }

    static double Turned(Wheel w) => Wrap(Math.Atan2(w.M[1], w.M[0]) * 180 / Math.PI);

    static double Wrap(double degrees) => (degrees % 360 + 360) % 360;

    /// <summary>Checks the drawing; each fault goes to the session (named by when).</summary>
    public static async Task CheckAsync(ScreenSession s, string when, List<string> prizeOrder)
    {
        var w = await s.Page.EvaluateAsync<Wheel?>(Read);
        if (w?.Cam == null || w.Slices.Length != prizeOrder.Count || w.Prizes.Length != prizeOrder.Count)
        {
            s.Check(false, $"wheel {when}: the page has {w?.Slices.Length ?? 0} slices and {w?.Prizes.Length ?? 0} prizes (camera: {w?.Cam != null})");
            return;
        }
        var drawing = await s.DrawingAsync();
        var pays = new PMH_LuckyWheel();
        double angle = Turned(w);
        int PaysAt(double turnedBy) => pays.SegmentAt((float)Wrap(angle + turnedBy));

        var centre = new Vector3((float)w.M[9], (float)w.M[10], (float)w.M[11]);
        float radius = (float)(w.Slices[0].Size[0] / 2 * Math.Sqrt(w.Slices[0].M[0] * w.Slices[0].M[0] + w.Slices[0].M[1] * w.Slices[0].M[1] + w.Slices[0].M[2] * w.Slices[0].M[2]));
        // Pixels a world unit on the wheel's face, there.
        float unit = Vector2.Distance(Pixel(w.Cam, drawing, centre), Pixel(w.Cam, drawing, centre + Vector3.UnitX));

        // Each segment's middle (clockwise from the top) and the colour the page drew it in, near the centre.
        var middles = new double[prizeOrder.Count];
        var colours = new Color[prizeOrder.Count];
        foreach (var slice in w.Slices)
        {
            var prize = w.Prizes.MaxBy(p => p.M[3] * slice.M[3] + p.M[4] * slice.M[4])!;
            int segment = Math.Max(0, prizeOrder.IndexOf(prize.Name));
            middles[segment] = Math.Atan2(slice.M[3], slice.M[4]) * 180 / Math.PI;
            colours[segment] = At(middles[segment], 0.4f);
        }
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
                s.Check(Distance(colours[i], colours[j]) > 0.1f, $"wheel {when}: segments {i} and {j} are drawn alike ({colours[i]}, {colours[j]})");

        // Where a segment ends, in degrees the wheel turns: the points whose prize changes.
        var bounds = Enumerable.Range(0, 36000).Where(k => pays.SegmentAt(k / 100f) != pays.SegmentAt((k + 1) % 36000 / 100f)).Select(k => (k + 0.5) / 100).ToArray();
        double PixelsFromBound(double turnedBy, float across) =>
            bounds.Min(b => Math.Abs(Math.Sin((Wrap(angle + turnedBy - b + 180) - 180) * Math.PI / 180))) * across * radius * unit;

        var faults = new List<string>();
        void Sample(double turnedBy, float across, string where)
        {
            if (PixelsFromBound(turnedBy, across) < 1.5) return;
            var drawn = At(turnedBy, across);
            int nearest = Enumerable.Range(0, colours.Length).MinBy(i => Distance(colours[i], drawn));
            int expected = PaysAt(turnedBy);
            if (nearest != expected || Distance(colours[nearest], drawn) > 0.1f)
                faults.Add($"{where} {turnedBy:0.##}° round at {across:0.##} of the radius: {drawn}, nearest segment {nearest}, pays {expected}");
        }

        // The pointer, just under its tip: the segment that pays now.
        Sample(0, 0.86f, "the pointer,");
        s.Check(faults.Count == 0, $"wheel {when} at {angle:0.##}°: {string.Join("; ", faults)}");
        faults.Clear();
        // All round, near the centre and near the rim (away from the labels on the segments' middles): no gap, no other segment.
        for (int q = 0; q < 1440; q++)
        {
            double turnedBy = q / 4.0;
            Sample(turnedBy, 0.4f, "");
            double fromLabel = middles.Min(m => Math.Abs(Wrap(turnedBy - m + 180) - 180));
            if (fromLabel > 6) Sample(turnedBy, 0.86f, "");
        }
        s.Check(faults.Count == 0, $"wheel {when} at {angle:0.##}°: {faults.Count} points show another segment or none: {string.Join("; ", faults.Take(8))}");

        // The point of the wheel's face at this many degrees clockwise from its top and this share of the slices' radius.
        Color At(double clockwise, float across)
        {
            double r = clockwise * Math.PI / 180;
            var p = Pixel(w.Cam, drawing, centre + across * radius * new Vector3((float)Math.Sin(r), (float)Math.Cos(r), 0));
            return drawing.GetPixel((int)p.X, (int)p.Y);
        }
    }

    /// <summary>
    /// Each prize label's colour and the colour its wedge is drawn in between the hub and the label
    /// (a third of the way out), as the page drew them; none when it shows no wheel.
    /// </summary>
    public static async Task<List<(string Name, Color Label, Color Wedge)>> LabelsAsync(ScreenSession s)
    {
        var found = new List<(string, Color, Color)>();
        var w = await s.Page.EvaluateAsync<Wheel?>(Read);
        if (w?.Cam == null || w.Slices.Length == 0) return found;
        var drawing = await s.DrawingAsync();
        var centre = new Vector3((float)w.M[9], (float)w.M[10], (float)w.M[11]);
        var first = w.Slices[0];
        float radius = (float)(first.Size[0] / 2 * Math.Sqrt(first.M[0] * first.M[0] + first.M[1] * first.M[1] + first.M[2] * first.M[2]));
        static Color Rgba(long c) => new(((c >> 24) & 255) / 255f, ((c >> 16) & 255) / 255f, ((c >> 8) & 255) / 255f);
        foreach (var slice in w.Slices)
        {
            var prize = w.Prizes.MaxBy(p => p.M[3] * slice.M[3] + p.M[4] * slice.M[4])!;
            // The slice's up axis, in the wheel's plane, points at the middle of its wedge.
            var up = Vector3.Normalize(new Vector3((float)slice.M[3], (float)slice.M[4], 0));
            var p = Pixel(w.Cam, drawing, centre + 0.35f * radius * up);
            found.Add((prize.Name, Rgba(prize.Colour), drawing.GetPixel((int)p.X, (int)p.Y)));
        }
        return found;
    }

    /// <summary>Where the camera shows a world point, in the drawing's pixels (x from the left, y from the bottom).</summary>
    static Vector2 Pixel(Cam c, Texture drawing, Vector3 world)
    {
        var rotation = new Quaternion((float)c.Rot[0], (float)c.Rot[1], (float)c.Rot[2], (float)c.Rot[3]);
        var v = Vector3.Transform(world - new Vector3((float)c.Pos[0], (float)c.Pos[1], (float)c.Pos[2]), Quaternion.Inverse(rotation));
        double t = Math.Tan(c.Fov / 2 * Math.PI / 180);
        double x = v.X / (v.Z * t * c.Aspect), y = v.Y / (v.Z * t);
        return new Vector2((float)((c.Rect[0] + (x + 1) / 2 * c.Rect[2]) * drawing.Width), (float)((c.Rect[1] + (y + 1) / 2 * c.Rect[3]) * drawing.Height));
    }

    static float Distance(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
