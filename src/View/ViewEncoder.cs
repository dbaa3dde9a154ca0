using System.Buffers;
using System.Numerics;
using System.Text.Json;

namespace StreetChase.View;

/// <summary>
/// Writes frames for the page as JSON text: a whole frame ("full": ribbons, cameras, every object,
/// the elements' order and every element, the shown streets) or what changed since a frame the page
/// has ("delta": cameras when any changed, objects added, removed ("rm"), moved ("mv": size and
/// matrix), recoloured ("col"), switched on or off ("sw"), the elements' order when it changed,
/// the elements that changed, the shown streets when they changed, the input focus when it changed).
/// Cameras are arrays [id, position xyz, rotation xyzw, field of view, aspect, near, far,
/// orthographic 0/1, orthographic size, viewport x y w h (0..1 from the bottom left), clear mode,
/// background RGBA]; an added object [id, shape, size xyz, matrix (12: rows x, y, z, translation),
/// RGBA, active 0/1, camera bits, name, and its glyph when it has one (null before a sweep), and a
/// disc's sweep when it is less than a whole turn]. The writer is kept; <see cref="Written"/> is valid until the next call.
/// </summary>
public sealed class ViewEncoder
{
    readonly ArrayBufferWriter<byte> buffer = new(1 << 16);
    readonly Utf8JsonWriter json;
    readonly List<int> scratch = new();

    public ViewEncoder() => json = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });

    public ReadOnlyMemory<byte> Written => buffer.WrittenMemory;

    /// <summary>The whole frame.</summary>
    public ReadOnlyMemory<byte> Full(ViewFrame f, IReadOnlyList<ViewRibbon> ribbons)
    {
        Begin("full", f);
        json.WriteStartArray("ribbons");
        foreach (var r in ribbons)
        {
            json.WriteStartObject();
            json.WriteNumber("id", r.Owner.Id);
            json.WriteNumber("w", r.Width);
            json.WriteStartArray("p");
            foreach (var p in r.Points) { Num(p.X); Num(p.Y); Num(p.Z); }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        Cameras(f);
        json.WriteStartArray("add");
        foreach (var kv in f.Objects) Added(kv.Value);
        json.WriteEndArray();
        Order(f);
        json.WriteStartArray("els");
        foreach (var e in f.Elements) Element(e);
        json.WriteEndArray();
        Ints("streets", f.Streets);
        json.WriteNumber("streetCams", f.StreetCameras);
        json.WriteBoolean("focus", f.Focus);
        return End();
    }

    /// <summary>What changed from <paramref name="known"/> (what the page has) to <paramref name="f"/>.</summary>
    public ReadOnlyMemory<byte> Delta(ViewFrame known, ViewFrame f)
    {
        Begin("delta", f);
        if (!ViewFrame.Same(known.Cameras, f.Cameras)) Cameras(f);

        bool open = false;
        foreach (var kv in f.Objects)
        {
            var o = kv.Value;
            if (known.Objects.TryGetValue(kv.Key, out var k) && k.SameKind(o)) continue;
            if (!open) { json.WriteStartArray("add"); open = true; }
            Added(o);
        }
        if (open) json.WriteEndArray();

        scratch.Clear();
        foreach (var kv in known.Objects) if (!f.Objects.ContainsKey(kv.Key)) scratch.Add(kv.Key);
        if (scratch.Count > 0) Ints("rm", scratch);

        open = false;
        foreach (var kv in f.Objects)
        {
            if (!known.Objects.TryGetValue(kv.Key, out var k) || !k.SameKind(kv.Value) || k.SamePlace(kv.Value)) continue;
            if (!open) { json.WriteStartArray("mv"); open = true; }
            var o = kv.Value;
            json.WriteStartArray();
            json.WriteNumberValue(o.Id);
            Vec(o.Size);
            Matrix(o.World);
            json.WriteEndArray();
        }
        if (open) json.WriteEndArray();

        open = false;
        foreach (var kv in f.Objects)
        {
            if (!known.Objects.TryGetValue(kv.Key, out var k) || !k.SameKind(kv.Value) || k.Colour == kv.Value.Colour) continue;
            if (!open) { json.WriteStartArray("col"); open = true; }
            json.WriteStartArray();
            json.WriteNumberValue(kv.Key);
            json.WriteNumberValue(kv.Value.Colour);
            json.WriteEndArray();
        }
        if (open) json.WriteEndArray();

        open = false;
        foreach (var kv in f.Objects)
        {
            if (!known.Objects.TryGetValue(kv.Key, out var k) || !k.SameKind(kv.Value) || k.Active == kv.Value.Active) continue;
            if (!open) { json.WriteStartArray("sw"); open = true; }
            json.WriteStartArray();
            json.WriteNumberValue(kv.Key);
            json.WriteNumberValue(kv.Value.Active ? 1 : 0);
            json.WriteEndArray();
        }
        if (open) json.WriteEndArray();

        if (!SameOrder(known, f)) Order(f);
        open = false;
        foreach (var e in f.Elements)
        {
            if (known.TryGetElement(e.Id, out var k) && k == e) continue;
            if (!open) { json.WriteStartArray("els"); open = true; }
            Element(e);
        }
        if (open) json.WriteEndArray();

        if (!ViewFrame.Same(known.Streets, f.Streets)) Ints("streets", f.Streets);
        if (known.StreetCameras != f.StreetCameras) json.WriteNumber("streetCams", f.StreetCameras);
        if (known.Focus != f.Focus) json.WriteBoolean("focus", f.Focus);
        return End();
    }

    static bool SameOrder(ViewFrame a, ViewFrame b)
    {
        if (a.Elements.Count != b.Elements.Count) return false;
        for (int i = 0; i < a.Elements.Count; i++) if (a.Elements[i].Id != b.Elements[i].Id) return false;
        return true;
    }

    void Begin(string kind, ViewFrame f)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("t", kind);
        json.WriteNumber("f", f.Frame);
        json.WriteNumber("time", Math.Round(f.Time, 3));
        json.WriteNumber("scene", f.SceneLoad);
    }

    ReadOnlyMemory<byte> End()
    {
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenMemory;
    }

    void Cameras(ViewFrame f)
    {
        json.WriteStartArray("cams");
        foreach (var c in f.Cameras)
        {
            json.WriteStartArray();
            json.WriteNumberValue(c.Id);
            Vec(c.Position);
            Num(c.Rotation.X); Num(c.Rotation.Y); Num(c.Rotation.Z); Num(c.Rotation.W);
            Num(c.FieldOfView); Num(c.Aspect); Num(c.Near); Num(c.Far);
            json.WriteNumberValue(c.Orthographic ? 1 : 0);
            Num(c.OrthographicSize);
            Num(c.Rect.X); Num(c.Rect.Y); Num(c.Rect.Z); Num(c.Rect.W);
            json.WriteNumberValue(c.Clear);
            json.WriteNumberValue(c.Background);
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    void Added(in ViewObject o)
    {
        json.WriteStartArray();
        json.WriteNumberValue(o.Id);
        json.WriteNumberValue((int)o.Shape);
        Vec(o.Size);
        Matrix(o.World);
        json.WriteNumberValue(o.Colour);
        json.WriteNumberValue(o.Active ? 1 : 0);
        json.WriteNumberValue(o.Cameras);
        json.WriteStringValue(o.Name);
        bool wedge = o.Sweep < Engine.VisualHint.WholeTurn;
        if (o.Glyph != null) json.WriteStringValue(o.Glyph);
        else if (wedge) json.WriteNullValue();
        if (wedge) Num(o.Sweep);
        json.WriteEndArray();
    }

    void Order(ViewFrame f)
    {
        json.WriteStartArray("order");
        foreach (var e in f.Elements) json.WriteNumberValue(e.Id);
        json.WriteEndArray();
    }

    void Element(in ViewElement e)
    {
        json.WriteStartObject();
        json.WriteNumber("id", e.Id);
        json.WriteString("n", e.Name);
        json.WriteString("cv", e.Canvas);
        json.WriteNumber("k", (int)e.Kind);
        json.WriteStartArray("r");
        Num(e.Rect.X); Num(e.Rect.Y); Num(e.Rect.Z); Num(e.Rect.W);
        json.WriteEndArray();
        json.WriteNumber("c", e.Colour);
        if (e.Clip is { } clip)
        {
            json.WriteStartArray("clip");
            Num(clip.X); Num(clip.Y); Num(clip.Z); Num(clip.W);
            json.WriteEndArray();
        }
        if (e.Text != null)
        {
            json.WriteString("tx", e.Text);
            if (e.Rich) json.WriteBoolean("rich", true);
            json.WriteNumber("fs", e.FontSize);
            if (e.MinFontSize > 0) json.WriteNumber("fmin", e.MinFontSize);
            json.WriteNumber("al", (int)e.Align);
            if (e.Style != default) json.WriteNumber("st", (int)e.Style);
        }
        if (e.PlaneCamera >= 0)
        {
            json.WriteNumber("pc", e.PlaneCamera);
            json.WriteNumber("pd", e.PlaneDistance);
        }
        if (e.Picture != null) json.WriteString("pic", e.Picture);
        if (e.ImageType != default) json.WriteNumber("it", (int)e.ImageType);
        if (e.ImageType == Engine.ImageType.Filled)
        {
            json.WriteNumber("fm", (int)e.FillMethod);
            json.WriteNumber("fa", e.Fill);
            json.WriteNumber("fo", e.FillOrigin);
            json.WriteBoolean("cw", e.Clockwise);
        }
        json.WriteEndObject();
    }

    void Ints(string name, List<int> values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    void Num(float v) => json.WriteNumberValue(v);
    void Vec(Vector3 v) { Num(v.X); Num(v.Y); Num(v.Z); }

    void Matrix(in Matrix4x4 m)
    {
        Num(m.M11); Num(m.M12); Num(m.M13);
        Num(m.M21); Num(m.M22); Num(m.M23);
        Num(m.M31); Num(m.M32); Num(m.M33);
        Num(m.M41); Num(m.M42); Num(m.M43);
    }
}
