/*
 * Keeps the state of a page as frame messages build it up, so that a test can ask what would be
 * drawn. Apply takes one message and folds its sections into the shared collections in a fixed
 * order: additions, removals, changes to objects, then elements and their order. A whole frame
 * must come first, since a delta is accepted only for the scene already held. Canonical then
 * writes the state as text, which lets two models be compared as strings.
 */
using System.Text;
using System.Text.Json;

namespace StreetChase.View.Tests;

/// <summary>
/// What a page rebuilds from the host's messages, decoded as the page decodes them: a whole frame
/// replaces everything, a delta changes what it names. Counts the kinds of change it applied.
/// </summary>
sealed class PageModel
{
    /// <summary>
    /// Size and Matrix hold the numbers as the JSON spelled them, so equality is by spelling: 1 and
    /// 1.0 differ.
    /// </summary>
    sealed record Obj(int Shape, string Size, string Matrix, long Colour, bool Active, long Cameras, string Name, string? Glyph, double Sweep);

    /// <summary>
    /// Sorted by id, so Canonical lists objects alike whatever order they arrived in.
    /// </summary>
    readonly SortedDictionary<int, Obj> objects = new();
    /// <summary>
    /// Each element's raw JSON by id; its text is held apart in texts so that a change of text can
    /// be told from other changes.
    /// </summary>
    readonly Dictionary<int, string> elements = new();
    readonly Dictionary<int, string> texts = new();
    List<int> order = new();
    string cameras = "";
    List<int> streets = new();
    long streetCameras;
    bool focus;
    /// <summary>
    /// Starts at -1, so a delta for scene 0 is refused until a whole frame has set the scene.
    /// </summary>
    public int Scene = -1;
    public int Frame;

    public readonly Dictionary<string, int> Changes = new()
    {
        ["added"] = 0, ["removed"] = 0, ["moved"] = 0, ["recoloured"] = 0, ["switched"] = 0, ["text changed"] = 0,
    };

    /// <summary>
    /// A fresh model given one message. Apply's result is dropped, so a delta for a scene other
    /// than -1 yields an empty model.
    /// </summary>
    public static PageModel Of(string json)
    {
        var m = new PageModel();
        m.Apply(json);
        return m;
    }

    /// <summary>Applies one frame message; false for a delta that names what the page does not have.</summary>
    public bool Apply(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var kind = root.GetProperty("t").GetString();
        bool whole = kind == "full";
        if (!whole && kind != "delta") throw new InvalidOperationException($"not a frame: {json}");
        // Checked before anything is stored: a delta of another scene leaves the model untouched.
        // The later false returns come after earlier sections were applied, so the model is then
        // partly updated.
        if (!whole && root.GetProperty("scene").GetInt32() != Scene) return false;
        Frame = root.GetProperty("f").GetInt32();
        Scene = root.GetProperty("scene").GetInt32();
        // Only these three are emptied; cameras, order, streets and focus hold their values until
        // a message carries new ones.
        if (whole)
        {
            objects.Clear();
            elements.Clear();
            texts.Clear();
        }
        if (root.TryGetProperty("cams", out var cams)) cameras = cams.GetRawText();
        if (root.TryGetProperty("add", out var add))
            foreach (var a in add.EnumerateArray())
            {
                int id = a[0].GetInt32();
                // An id already held is replaced without being counted, and a whole frame's
                // objects are not counted as added.
                if (!whole && !objects.ContainsKey(id)) Changes["added"]++;
                // By index: 0 id, 1 shape, 2 to 4 size, 5 to 16 matrix, 17 colour, 18 active, 19
                // cameras, 20 name. Glyph and sweep may be left off the end, giving null and 360.
                objects[id] = new Obj(a[1].GetInt32(), Numbers(a, 2, 3), Numbers(a, 5, 12), a[17].GetInt64(), a[18].GetInt32() == 1, a[19].GetInt64(),
                    a[20].GetString()!, a.GetArrayLength() > 21 ? a[21].GetString() : null, a.GetArrayLength() > 22 ? a[22].GetDouble() : 360);
            }
        // Runs after the additions and before the changes: an id both added and removed in one
        // message ends up gone, and a move of a removed id fails.
        if (root.TryGetProperty("rm", out var rm))
            foreach (var id in rm.EnumerateArray())
            {
                if (!objects.Remove(id.GetInt32())) return false;
                Changes["removed"]++;
            }
        if (root.TryGetProperty("mv", out var mv))
            foreach (var m in mv.EnumerateArray())
            {
                if (!objects.TryGetValue(m[0].GetInt32(), out var o)) return false;
                // Size at 1 to 3 and matrix at 4 to 15; the rest of the object is carried over.
                objects[m[0].GetInt32()] = o with { Size = Numbers(m, 1, 3), Matrix = Numbers(m, 4, 12) };
                Changes["moved"]++;
            }
        if (root.TryGetProperty("col", out var col))
            foreach (var c in col.EnumerateArray())
            {
                if (!objects.TryGetValue(c[0].GetInt32(), out var o)) return false;
                objects[c[0].GetInt32()] = o with { Colour = c[1].GetInt64() };
                Changes["recoloured"]++;
            }
        if (root.TryGetProperty("sw", out var sw))
            foreach (var s in sw.EnumerateArray())
            {
                if (!objects.TryGetValue(s[0].GetInt32(), out var o)) return false;
                objects[s[0].GetInt32()] = o with { Active = s[1].GetInt32() == 1 };
                Changes["switched"]++;
            }
        if (root.TryGetProperty("els", out var els))
            foreach (var e in els.EnumerateArray())
            {
                int id = e.GetProperty("id").GetInt32();
                var text = e.TryGetProperty("tx", out var tx) ? tx.GetString() ?? "" : "";
                // Counted only in a delta and only for an element already held; a new element or a
                // change to its other properties is not.
                if (!whole && texts.TryGetValue(id, out var before) && before != text) Changes["text changed"]++;
                texts[id] = text;
                elements[id] = e.GetRawText();
            }
        if (root.TryGetProperty("order", out var ord))
        {
            // Read after the elements, so the order may name ones that came in the same message.
            order = ord.EnumerateArray().Select(x => x.GetInt32()).ToList();
            // The page keeps only the elements in the order.
            foreach (var id in elements.Keys.Where(k => !order.Contains(k)).ToList()) { elements.Remove(id); texts.Remove(id); }
        }
        // Tested even when the message brought no order, as the order held must still be covered
        // by the elements.
        if (order.Any(id => !elements.ContainsKey(id))) return false;
        if (root.TryGetProperty("streets", out var st)) streets = st.EnumerateArray().Select(x => x.GetInt32()).ToList();
        if (root.TryGetProperty("streetCams", out var sc)) streetCameras = sc.GetInt64();
        if (root.TryGetProperty("focus", out var f)) focus = f.GetBoolean();
        return true;
    }

    /// <summary>
    /// Joins count numbers from the given index, each followed by a comma: 1, 0, 2.5 becomes
    /// "1,0,2.5,".
    /// </summary>
    static string Numbers(JsonElement array, int from, int count)
    {
        var sb = new StringBuilder();
        for (int i = from; i < from + count; i++) sb.Append(array[i].GetRawText()).Append(',');
        return sb.ToString();
    }

    public int ObjectCount => objects.Count;
    public int ElementCount => order.Count;
    public bool HasText(string text) => texts.ContainsValue(text);

    /// <summary>Everything the page would draw, as one text (frame number aside).</summary>
    public string Canonical()
    {
        // Objects go by id but elements by the order list, so a change in the elements' order
        // alone changes the text.
        var sb = new StringBuilder();
        sb.Append("scene ").Append(Scene).Append(" focus ").Append(focus).Append('\n');
        sb.Append("cams ").Append(cameras).Append('\n');
        foreach (var (id, o) in objects) sb.Append(id).Append(' ').Append(o).Append('\n');
        foreach (var id in order) sb.Append("el ").Append(elements[id]).Append('\n');
        sb.Append("streets ").Append(string.Join(",", streets)).Append(" cams ").Append(streetCameras).Append('\n');
        return sb.ToString();
    }
}
