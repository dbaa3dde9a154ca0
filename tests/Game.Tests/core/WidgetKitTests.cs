/*
 * Checks the widget helpers: strike lines, sprite sheets, labels, fonts, textures, borders and the
 * progress bar. Drawing tests hang a Drawer on a scene object, step the world so that its OnGui
 * runs, and then read the recorded W.Gui.Commands. Texture tests feed the cache with PNG bytes
 * built by Png, with a JPEG fixture or with damaged bytes. WidgetKitBootTests starts the whole
 * game to see what start-up creates, while ProgressBarTests works on plain rectangles without a
 * world.
 */
using System.IO.Compression;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class WidgetKitTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly KitTestWorld kit = new(width: 1080, height: 1920);

    World W => kit.World;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Runs a test's draw calls inside the GUI pass, where they are recorded as commands. While
    /// Draw is null the pass draws nothing.
    /// </summary>
    sealed class Drawer : Behaviour
    {
        public Action? Draw;
        protected override void OnGui() => Draw?.Invoke();
    }

    /// <summary>
    /// Sets the two inputs of the strike width: the size of the box and the number of characters in
    /// the text.
    /// </summary>
    static SceneObject PriceText(float width, float height, string content)
    {
        var o = new SceneObject("Price");
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        o.AddComponent<Text>().Content = content;
        return o;
    }

    /// <summary>
    /// Width is min(box width, characters * height / 2). "1500" at height 40 gives 4 * 20 = 80,
    /// which a box 60 wide cuts to 60; "40000" at height 20 gives 5 * 10 = 50; an empty text gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(200f, 40f, "1500", 80f)]
    [InlineData(60f, 40f, "1500", 60f)]
    [InlineData(200f, 20f, "40000", 50f)]
    [InlineData(200f, 40f, "", 0f)]
    public void The_strike_line_is_the_shorter_of_the_text_box_and_half_its_height_per_character(float w, float h, string text, float expected)
    {
        var price = PriceText(w, h, text);
        PMH_GameView.DrawStrikeWidthGameObj(price, Color.Black);
        // The line is a child found by name, so this spelling has to match the one the drawing
        // code gives it.
        var line = price.Transform.Find("Srike")!.Object;
        var rect = line.GetComponent<RectTransform>()!;
        Assert.Equal(expected, rect.SizeDelta.X, 3);
        Assert.Equal(0.9f, rect.SizeDelta.Y, 3);
        Assert.Equal(Vector3.Zero, line.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_strike_keeps_the_first_colour_and_only_resizes()
    {
        var price = PriceText(200, 40, "1500");
        PMH_GameView.DrawStrikeWidthGameObj(price, Color.Black);
        price.GetComponent<Text>()!.Content = "15";
        // The existing child is used again: its width becomes 2 * 20 = 40 for the shorter text,
        // while the white passed here is ignored.
        PMH_GameView.DrawStrikeWidthGameObj(price, Color.White);
        Assert.Single(price.Transform.Children, c => c.Object.Name == "Srike");
        var line = price.Transform.Find("Srike")!.Object;
        Assert.Equal(Color.Black, line.GetComponent<Image>()!.Colour);
        Assert.Equal(40f, line.GetComponent<RectTransform>()!.SizeDelta.X, 3);
    }

    /// <summary>
    /// Column is frame % cols and row is frame / cols. Frame 5 of a 2 x 4 sheet is column 1, row 1,
    /// so x = 1 / 4 = 0.25. Since y counts from the bottom of the texture, the lower row has y = 0
    /// and the upper row 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, 0f, 0.5f)]
    [InlineData(3, 2, 4, 0.75f, 0.5f)]
    [InlineData(5, 2, 4, 0.25f, 0f)]
    [InlineData(7, 2, 4, 0.75f, 0f)]
    [InlineData(2, 1, 8, 0.25f, 0f)]
    public void Sheet_frames_run_left_to_right_then_down(int frame, int rows, int cols, float x, float y)
    {
        var crop = PMH_Sprites.FrameCrop(frame, rows, cols);
        Assert.Equal(x, crop.X, 4);
        Assert.Equal(y, crop.Y, 4);
        Assert.Equal(1f / cols, crop.Width, 4);
        Assert.Equal(1f / rows, crop.Height, 4);
    }

    [Fact]
    public void A_sheet_drawn_every_frame_reaches_frame_5_and_wraps_after_its_cycle()
    {
        var tex = new Texture(256, 128);
        var sprite = new PMH_Sprites(tex, 99, 1f, 2, 4, new Rect(10, 20, 64, 64));
        // The total comes out as rows * columns, 2 * 4 = 8, and not as the 99 passed in.
        Assert.Equal(8, sprite.TotalFrames);
        var d = new SceneObject("Sprites").AddComponent<Drawer>();
        d.Draw = sprite.draw;
        var seen = new List<int>();
        bool frame5Drawn = false;
        for (int i = 0; i < 70; i++)
        {
            W.Step(Dt);
            seen.Add(sprite.getFramNumber());
            // A frame can stay up for several steps, so the results are joined with "or": one step
            // that draws the crop of frame 5 in the right place is enough.
            if (sprite.getFramNumber() == 5)
                frame5Drawn |= W.Gui.Commands.Any(c => c.Texture == tex && c.Uv == new Rect(0.25f, 0, 0.25f, 0.5f) && c.Rect == new Rect(10, 20, 64, 64));
        }
        int at5 = seen.IndexOf(5);
        Assert.True(at5 > 0);
        Assert.True(frame5Drawn);
        // 62 steps of 1/60 s last about 1.03 s, a little over the cycle of 1 s, so all eight
        // frames must have shown by then.
        Assert.Equal(Enumerable.Range(0, 8), seen.Take(62).Distinct().OrderBy(f => f));
        Assert.Contains(0, seen.Skip(at5)); // wrapped round after the last frame
        // Passing false is what ends the drawing here: the next step records no command with this
        // texture.
        sprite.setStop(false);
        W.Step(Dt);
        Assert.DoesNotContain(W.Gui.Commands, c => c.Texture == tex);
    }

    /// <summary>
    /// Sizes below 1 are raised to 1, negative ones included; larger sizes pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-3, 1)]
    [InlineData(22, 22)]
    public void Labels_draw_at_least_size_1(int asked, int drawn)
    {
        var lable = new PMH_Lable();
        lable.LoadFont(PMH_Constants.Font_Nunito ?? "Fonts/Nunito");
        var d = new SceneObject("Labels").AddComponent<Drawer>();
        // "Fonts/none" was not loaded into this label, yet the text is still drawn, so a missing
        // font must not suppress the command.
        d.Draw = () => lable.DrawLable(new Rect(0, 0, 100, 30), "Go", "Fonts/none", asked, Color.White, TextAlign.UpperLeft, false, 0, 0, 0);
        W.Step(Dt);
        var label = Assert.Single(W.Gui.Commands, c => c.Text == "Go");
        Assert.Equal(drawn, label.Style!.FontSize);
    }

    [Fact]
    public void Stroke_copies_go_left_right_up_down_before_the_text()
    {
        var lable = new PMH_Lable();
        var d = new SceneObject("Labels").AddComponent<Drawer>();
        d.Draw = () => lable.DrawLable(new Rect(50, 60, 100, 30), "Go", "k", 12, TextAlign.UpperLeft, false, Color.White, 2f, Color.Black);
        // The order of the commands matters because later ones cover earlier ones. With a stroke
        // of 2 around (50, 60) the copies lie at x 48 and 52, then y 58 and 62, and the white text
        // comes last so that it stays on top.
        W.Step(Dt);
        var drawn = W.Gui.Commands.Where(c => c.Text == "Go").Select(c => (c.Rect.X, c.Rect.Y, c.Style!.Colour)).ToArray();
        Assert.Equal(new (float, float, Color?)[]
        {
            (48, 60, Color.Black), (52, 60, Color.Black), (50, 58, Color.Black), (50, 62, Color.Black), (50, 60, Color.White),
        }, drawn);
    }

    [Fact]
    public void The_twelve_game_fonts_load_from_the_shipped_records()
    {
        PMH_GameView.loadFonts();
        var fonts = PMH_GameView.pPmh_Lable!.FontDict;
        // The keys are compared in order, so a change in the loading order fails here just as a
        // missing font does.
        Assert.Equal(new[]
        {
            "Fonts/TitanOne-Regular", "Fonts/Nunito-Regular", "Fonts/Jellee-Roman", "Fonts/nulshock bd", "Fonts/Nunito-Bold",
            "Fonts/TakeYourClothesOffWhenYouDance", "Fonts/alpha_echo", "Fonts/alpha_echo_1", "Fonts/TT Masters DEMO Black",
            "Fonts/ChelaOne-Regular", "Fonts/LED", "Fonts/Lemon-Regular",
        }, fonts.Keys);
        Assert.All(fonts, f => Assert.Equal(f.Key, Assert.IsType<Font>(f.Value).Path));
    }

    [Fact]
    public void A_font_loaded_twice_is_kept_and_logged()
    {
        var lable = new PMH_Lable();
        lable.LoadFont("Fonts/x");
        lable.LoadFont("Fonts/x");
        Assert.Single(lable.FontDict);
        Assert.Contains(Log.Entries, e => e.Message.Contains(" Already Font loaded : Fonts/x"));
    }

    /// <summary>
    /// Builds an RGBA PNG with 8 bits per channel, in which px gives the pixel at column x of file
    /// row y, counted from the top. Each row uses the same filter. Width and height are written as
    /// one byte each, so both must lie in 1 to 255.
    /// </summary>
    static byte[] Png(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> px, int filter)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte((byte)filter);
            // The first row has no row above it, and the PNG format treats the missing one as
            // zeros.
            var prev = y > 0 ? Enumerable.Range(0, w).SelectMany(x => { var p = px(x, y - 1); return new[] { p.r, p.g, p.b, p.a }; }).ToArray() : new byte[w * 4];
            var row = Enumerable.Range(0, w).SelectMany(x => { var p = px(x, y); return new[] { p.r, p.g, p.b, p.a }; }).ToArray();
            // Filter 2 stores the difference from the same byte in the row above, filter 1 the
            // difference from 4 bytes earlier, which is the same channel of the pixel to the left,
            // and 0 the plain byte. The cast wraps modulo 256: 0 - 200 is stored as 56, and the
            // decoder's sum wraps back to 0.
            for (int i = 0; i < row.Length; i++)
                raw.WriteByte(filter == 2 ? (byte)(row[i] - prev[i]) : filter == 1 ? (byte)(row[i] - (i >= 4 ? row[i - 4] : 0)) : row[i]);
        }
        var z = new MemoryStream();
        // The compressor writes its last bytes when it is disposed, so it must be closed before z
        // is read; leaveOpen keeps z usable after that.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var o = new MemoryStream();
        o.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // A chunk is its length with the high byte first, a type of four letters, the body and
        // four checksum bytes. The length covers the body alone.
        void Chunk(string type, byte[] body)
        {
            o.Write(new[] { (byte)(body.Length >> 24), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length });
            o.Write(System.Text.Encoding.ASCII.GetBytes(type));
            o.Write(body);
            o.Write(new byte[4]); // checksum is not checked
        }
        // After the two sizes come bit depth 8 and colour type 6, which is RGBA; this has to agree
        // with the four bytes per pixel written above.
        Chunk("IHDR", new byte[] { 0, 0, 0, (byte)w, 0, 0, 0, (byte)h, 8, 6, 0, 0, 0 });
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return o.ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_decoded_png_holds_its_pixels_and_mirrors_left_to_right(int filter)
    {
        const int w = 5, h = 3;
        (byte, byte, byte, byte) Px(int x, int y) => ((byte)(x * 50), (byte)(y * 100), 7, 255);
        var cache = new PMH_Textures();
        cache.LoadTextureByData(Png(w, h, Px, filter), "img");
        var tex = cache.GetTexture("img")!;
        Assert.Equal((w, h), (tex.Width, tex.Height));
        // File rows run top-down; texture row 0 is the bottom one.
        Assert.Equal(new Color(200 / 255f, 200 / 255f, 7 / 255f), tex.GetPixel(4, 0));
        Assert.Equal(new Color(0, 0, 7 / 255f), tex.GetPixel(0, h - 1));
        // Only columns are swapped: column i moves to w - 1 - i and rows stay where they are.
        var m = cache.Get_MirroredTexture(tex);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                Assert.Equal(tex.GetPixel(i, j), m.GetPixel(w - 1 - i, j));
    }

    [Fact]
    public void A_decoded_jpeg_holds_its_pixels_and_mirrors_left_to_right()
    {
        // 16 x 16: red top left, green top right, blue bottom left, white bottom right.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Images", "quadrants.jpg"));
        var cache = new PMH_Textures();
        cache.LoadTextureByData(bytes, "photo");
        var tex = cache.GetTexture("photo")!;
        Assert.Equal((16, 16), (tex.Width, tex.Height));
        // JPEG loses some precision, so colours are compared within 0.1 per channel and read one
        // pixel in from the corners.
        static void Near(Color want, Color got)
        {
            Assert.InRange(Math.Abs(want.R - got.R), 0, 0.1f);
            Assert.InRange(Math.Abs(want.G - got.G), 0, 0.1f);
            Assert.InRange(Math.Abs(want.B - got.B), 0, 0.1f);
        }
        // Texture row 0 is the bottom one.
        Near(Color.Red, tex.GetPixel(1, 14));
        Near(Color.Blue, tex.GetPixel(1, 1));
        var m = cache.Get_MirroredTexture(tex);
        // Column 1 lands on 15 - 1 = 14, so red moves to the top right and white to the bottom
        // left.
        Near(Color.Red, m.GetPixel(14, 14));
        Near(Color.White, m.GetPixel(1, 1));
        for (int j = 0; j < 16; j++)
            for (int i = 0; i < 16; i++)
                Assert.Equal(tex.GetPixel(i, j), m.GetPixel(15 - i, j));

        // A forced load puts a new texture object under the key. Code that still holds the old
        // object goes on showing the old one.
        cache.forceLoadTextureByData(bytes, "photo");
        Assert.NotSame(tex, cache.GetTexture("photo"));
        Assert.Equal(tex.Pixels, cache.GetTexture("photo")!.Pixels);
    }

    [Fact]
    public void Damaged_bytes_leave_a_blank_texture_and_a_present_key_is_kept_unless_forced()
    {
        var cache = new PMH_Textures();
        Assert.Null(cache.GetTexture("never"));
        // A PNG signature followed by a chunk that breaks off. The plain load leaves a 100 x 100
        // texture for it, while the forced load of damaged bytes further down leaves one of 1 x 1.
        cache.LoadTextureByData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 99 }, "bad");
        var bad = cache.GetTexture("bad")!;
        Assert.Equal((100, 100), (bad.Width, bad.Height));
        var good = Png(2, 2, (_, _) => (1, 2, 3, 255), 0);
        // A blank texture from a failed load also counts as present, so good bytes are ignored
        // under this key until they are forced in.
        cache.LoadTextureByData(good, "bad");
        Assert.Same(bad, cache.GetTexture("bad"));
        cache.forceLoadTextureByData(new byte[] { 1, 2, 3 }, "bad");
        Assert.Equal((1, 1), (cache.GetTexture("bad")!.Width, cache.GetTexture("bad")!.Height));
        cache.forceLoadTextureByData(good, "bad");
        Assert.Equal((2, 2), (cache.GetTexture("bad")!.Width, cache.GetTexture("bad")!.Height));
    }

    [Fact]
    public void The_border_is_four_strips_inside_the_rectangle_and_absent_keys_draw_nothing()
    {
        var cache = new PMH_Textures();
        var tex = new Texture(4, 4);
        var d = new SceneObject("Border").AddComponent<Drawer>();
        d.Draw = () =>
        {
            cache.drawBorder(new Rect(10, 20, 100, 50), 3, tex);
            cache.DrawTexture("absent", 0, 0, 10, 10);
        };
        W.Step(Dt);
        // The order is top, left, right, bottom. The right strip starts at 10 + 100 - 3 = 107 and
        // the bottom one at 20 + 50 - 3 = 67. Comparing the whole list also proves that the absent
        // key added no command.
        Assert.Equal(new[] { new Rect(10, 20, 100, 3), new Rect(10, 20, 3, 50), new Rect(107, 20, 3, 50), new Rect(10, 67, 100, 3) },
            W.Gui.Commands.Select(c => c.Rect).ToArray());
    }
}

/// <summary>
/// Needs a GameBoot in place of a KitTestWorld, because it is start-up that puts the cache into the
/// static field.
/// </summary>
[Collection("Game")]
public sealed class WidgetKitBootTests
{
    [Fact]
    public void Start_up_creates_an_empty_texture_cache()
    {
        using var boot = new GameBoot();
        Assert.NotNull(PMH_GameView.pPmh_Textures);
        Assert.Empty(PMH_GameView.pPmh_Textures!.ImageDict);
    }
}

/// <summary>
/// Has no collection attribute, so xUnit may run it alongside the other classes; a test that
/// touches static game state does not belong here.
/// </summary>
public sealed class ProgressBarTests
{
    /// <summary>
    /// The value is limited to 0..1, so 1.5 fills the bar and -1 leaves width 0. Direction 1 fills
    /// from the left: 0.25 * 100 = 25 wide. Direction 2 moves x to 10 + 0.75 * 100 = 85 and keeps
    /// the width of 100. Direction 3 keeps the lower half at 0.5: y = 20 + 5 = 25, height 5.
    /// </summary>
    [Theory]
    // direction, value, filler (x, y, w, h), crop (x, y, w, h)
    [InlineData(1, 0.25f, 10f, 20f, 25f, 10f, 0f, 0f, 0.25f, 1f)]
    [InlineData(1, 1.5f, 10f, 20f, 100f, 10f, 0f, 0f, 1f, 1f)]
    [InlineData(1, -1f, 10f, 20f, 0f, 10f, 0f, 0f, 0f, 1f)]
    [InlineData(2, 0.25f, 85f, 20f, 100f, 10f, 0.75f, 0f, 1f, 1f)]
    [InlineData(3, 0.5f, 10f, 25f, 100f, 5f, 0f, 0.5f, 1f, 0.5f)]
    public void The_filler_and_its_crop_follow_the_value(int dir, float value, float fx, float fy, float fw, float fh,
        float cx, float cy, float cw, float ch)
    {
        var bar = new PMH_PrograssBar(null, new Rect(0, 0, 120, 20), null, new Rect(10, 20, 100, 10), dir, 0, 1, new Rect(0, 1, 1, 1));
        bar.Apply(value);
        Assert.Equal(new Rect(fx, fy, fw, fh), bar.getFillerdimensions());
        var crop = bar.FillerCrop();
        Assert.Equal(new Rect(cx, cy, cw, ch), crop);
    }
}
