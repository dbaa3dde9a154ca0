/*
 * Boots the host inside the test process on a ResourceCopy with one file broken on purpose, and
 * judges the result by the exit code and the text caught in two string writers. The theory takes
 * its rows from Damages and hands the row's name to Damage, which picks the edit by that string,
 * so the two must agree on spelling. A further test repeats one damage without the log option. The
 * last class boots twice on one data folder, first intact and then with cut constants, and
 * compares the settings file before and after.
 */
using System.Text.Json.Nodes;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// Resources that start-up needs, damaged one at a time, booted through the host as a player runs
/// it: start-up stops (or names the failed step) in one host line, the exit code says so and no
/// stack trace reaches the output.
/// </summary>
[Collection("Game")]
public sealed class DamagedStartUpTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every row starts from reset statics and not
    /// from what the boot before it left behind.
    /// </summary>
    public DamagedStartUpTests() => GameStatics.ResetAll();

    /// <summary>
    /// Rewrites a file as plain text, which can leave it malformed. A Replace that finds nothing
    /// leaves the text as it was; the boot then meets no damage and the case fails on its exit
    /// code, so the searched strings must match the resource exactly.
    /// </summary>
    static void Edit(string root, string file, Func<string, string> change)
    {
        var path = Path.Combine(root, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    /// <summary>
    /// Changes a file through its parsed form, so the result is still valid JSON and the boot gets
    /// past parsing to the check the case is about. Comments and trailing commas are accepted on
    /// reading and are gone from the file written back.
    /// </summary>
    static void EditJson(string root, string file, Action<JsonObject> change)
    {
        var path = Path.Combine(root, file);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    static JsonObject FirstChild(JsonObject node) => node["children"]!.AsArray()[0]!.AsObject();

    /// <summary>
    /// The last column is looked for inside an output line, so a text may stop where the rest can
    /// vary, as those ending in "line " do. Line numbers and ids quoted here follow the present
    /// contents of the resources and have to change with them. For the row that names
    /// Scenes/Game.paths the test returns before it reads the flag, so its false has no effect.
    /// </summary>
    public static TheoryData<string, bool, string> Damages => new()
    {
        // the damage, whether start-up stops, what its host line says
        { "canvas with broken JSON", true, "startup failed: Canvas/ToastCanvas.json: line " },
        { "canvas with an unknown component", true, "startup failed: Canvas/PauseAlertCanvas.json: object 'PauseAlertCanvas': unknown component type 'NoSuchWidget'" },
        { "canvas that takes in itself", true, "startup failed: Canvas/ToastCanvas.json: a child of 'ToastCanvas': template 'Canvas/ToastCanvas' takes in itself: Canvas/ToastCanvas.json -> Canvas/ToastCanvas.json" },
        { "canvas with a coordinate of 1e39", true, "startup failed: Canvas/ChaseEndCanvas.json: object 'ChaseEndCanvas', key 'position': 1e39 is not a finite number" },
        { "object table with a cut section", true, "startup failed: Info/objDetails: section 1 (objects), line " },
        { "store section a row short", true, "startup failed: Info/objDetails: section 4 (store items), the count 13 is not the 14 rows the shop has" },
        { "deal with a store row's product id", true, "startup failed: Info/objDetails: section 5 (deals), line 151 (row 2): product id 'sc_coins_30000' is the one of line 132 too" },
        { "hero model with an unknown key", true, "startup failed: HeroMaterials/low/Hero_3.json: object 'Hero_3', key 'colour': unknown key" },
        { "sound bundle with broken JSON", true, "startup failed: Audio/effects.records.json: line " },
        { "street with all points at one place", false, "startup step failed: street network: path 'Church_0_2_0_0' (slot 0): all its points are at one place (length 0)" },
        { "street with a point of 1e39", false, "startup failed: Scenes/Game.paths: path 0 'Church_0_2_0_0', key 'points[1]': 1e39 is not a finite number" },
        { "map point of 1e39", true, "startup failed: Info/MapPoint: line 42 '1e39' is not a number" },
        { "map level button with broken JSON", true, "startup failed: Objects/Map/map_level_btn.json: line " },
        { "map level button missing", true, "startup failed: Objects/Map/map_level_btn: missing" },
        { "preference constants with broken JSON", true, "startup failed: Config/Preference: not valid JSON: " },
        { "preference constants out of range", true, "startup failed: Config/Preference: holds values out of range" },
        { "translations cut in half", true, "startup failed: Info/TranslationDATAS: not valid XML: " },
        { "translations without English", true, "startup failed: Info/TranslationDATAS: no texts for English" },
        { "pattern file cut short", true, "startup failed: Info/Patterns: " },
        { "font records cut in half", true, "startup failed: Fonts/fonts.records.json: line " },
        { "canvas taking in a chain of templates 5000 deep", true, "startup failed: Canvas/ToastCanvas.json: templates nest more than 32 deep (Canvas/ToastCanvas.json -> Chain/D0.json -> ... -> " },
    };

    /// <summary>
    /// Applies the damage of one row to the copy under root. A name without a case of its own falls
    /// to the default, which is the edit for "street with a point of 1e39", so a misspelt name gets
    /// that damage instead of an error.
    /// </summary>
    static void Damage(string root, string damage)
    {
        switch (damage)
        {
            case "canvas with broken JSON":
                Edit(root, "Canvas/ToastCanvas.json", t => t[..(t.Length / 2)]);
                break;
            case "canvas with an unknown component":
                EditJson(root, "Canvas/PauseAlertCanvas.json", n => n["components"]!.AsArray().Add(new JsonObject { ["type"] = "NoSuchWidget" }));
                break;
            case "canvas that takes in itself":
                EditJson(root, "Canvas/ToastCanvas.json", n => n["children"]!.AsArray().Add(new JsonObject { ["template"] = "Canvas/ToastCanvas" }));
                break;
            case "canvas with a coordinate of 1e39":
                // The number is put in as text right after the object's name. 1e39 is well-formed
                // JSON but lies above the largest float, about 3.4e38, so the file parses and it
                // is the coordinate that is refused.
                Edit(root, "Canvas/ChaseEndCanvas.json", t => t.Replace("{ \"name\": \"ChaseEndCanvas\",", "{ \"name\": \"ChaseEndCanvas\", \"position\": [0, 1e39, 0],"));
                break;
            case "hero model with an unknown key":
                EditJson(root, "HeroMaterials/low/Hero_3.json", n => n["colour"] = "#ff0000");
                break;
            case "sound bundle with broken JSON":
                Edit(root, "Audio/effects.records.json", t => t.Replace("\"records\"", "\"records\" ]"));
                break;
            case "object table with a cut section":
                // Keeps the first 12 lines, so the file ends inside the objects section that the
                // expected message names.
                Edit(root, "Info/objDetails.txt", t => string.Join('\n', t.Split('\n').Take(12)));
                break;
            case "store section a row short":
                // Lowers the count from 14 to 13 and takes out the first row with it, so count and
                // rows still agree with each other. What is left to object to is that the shop has
                // 14 rows, which is what the message says.
                Edit(root, "Info/objDetails.txt", t => t.Replace("\n14\n0~coins~2000~0~sc_coins_2000~sc.coins.2000~Coins~StoreRow0~0.99~coins_1~0~0\n", "\n13\n"));
                break;
            case "deal with a store row's product id":
                // Gives a deal the product id that a store row already has. Each row is well
                // formed by itself; the clash shows when the two sections are compared, so the
                // message quotes both lines, 151 and 132.
                Edit(root, "Info/objDetails.txt", t => t.Replace("~sc_combo3~", "~sc_coins_30000~"));
                break;
            case "street with all points at one place":
                EditJson(root, "Scenes/Game.paths.json", n =>
                {
                    var points = n["paths"]!.AsArray()[0]!["points"]!.AsArray();
                    // Overwrites each point in place, so the path keeps its number of points while
                    // all of them lie at (1, 0, 1) and its length comes to 0.
                    for (int i = 0; i < points.Count; i++) points[i] = new JsonArray(1, 0, 1);
                });
                break;
            case "map point of 1e39":
                Edit(root, "Info/MapPoint.txt", t =>
                {
                    var lines = t.Split('\n');
                    // Index 41 is the line the message counts as 42, since the message counts from
                    // one.
                    lines[41] = "1e39";
                    return string.Join('\n', lines);
                });
                break;
            case "map level button with broken JSON":
                Edit(root, "Objects/Map/map_level_btn.json", t => t[..(t.Length / 2)]);
                break;
            case "map level button missing":
                File.Delete(Path.Combine(root, "Objects/Map/map_level_btn.json"));
                break;
            case "preference constants with broken JSON":
                Edit(root, "Config/Preference.json", t => t[..(t.Length / 2)]);
                break;
            case "preference constants out of range":
                // The file stays valid JSON, so this reaches the range check, unlike the case
                // above that cuts the text in half.
                EditJson(root, "Config/Preference.json", n => n["base"] = 99);
                break;
            case "translations cut in half":
                Edit(root, "Info/TranslationDATAS.xml", t => t[..(t.Length / 2)]);
                break;
            case "translations without English":
                // Opening and closing tags are renamed together to keep the XML well formed; with
                // one of them alone the boot would report invalid XML, not the missing language.
                Edit(root, "Info/TranslationDATAS.xml", t => t.Replace("<English>", "<Englisch>").Replace("</English>", "</Englisch>"));
                break;
            case "font records cut in half":
                Edit(root, "Fonts/fonts.records.json", t => t[..(t.Length / 2)]);
                break;
            case "pattern file cut short":
                Edit(root, "Info/Patterns.txt", t => string.Join('\n', t.Split('\n').Take(12)));
                break;
            case "canvas taking in a chain of templates 5000 deep":
                Directory.CreateDirectory(Path.Combine(root, "Chain"));
                // Writes D0 to D4999, each taking in the next and the last being a plain object.
                // No template comes back to itself, so the chain is not a loop and has to be
                // stopped by the depth limit of 32 in the expected message.
                for (int i = 0; i < 5000; i++)
                    File.WriteAllText(Path.Combine(root, "Chain", $"D{i}.json"), i == 4999 ? "{ \"name\": \"D\" }"
                        : $"{{ \"name\": \"D{i}\", \"children\": [ {{ \"template\": \"Chain/D{i + 1}\" }} ] }}");
                EditJson(root, "Canvas/ToastCanvas.json", n => n["children"]!.AsArray().Add(new JsonObject { ["template"] = "Chain/D0" }));
                break;
            default:
                Edit(root, "Scenes/Game.paths.json", t =>
                {
                    // The first "]" after "points" closes the first point, so the new point goes
                    // in as the second: [[1, 0, 2], [3, 0, 4]] would become [[1, 0, 2], [0, 0,
                    // 1e39], [3, 0, 4]]. That is why the message names points[1].
                    int at = t.IndexOf("]", t.IndexOf("\"points\"", StringComparison.Ordinal), StringComparison.Ordinal);
                    return t[..(at + 1)] + ", [0, 0, 1e39]" + t[(at + 1)..];
                });
                break;
        }
    }

    /// <summary>
    /// Runs one row from damage to verdict. There are three outcomes: the scene cannot be loaded
    /// (Failed, message among the errors), start-up stops, or a step fails and start-up still
    /// finishes. The last two share the exit code StartUpFailed and are told apart by the "startup
    /// done" line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_resource_gives_one_host_line_and_an_exit_code_that_says_start_up_failed(string damage, bool stops, string line)
    {
        using var resources = new ResourceCopy();
        Damage(resources.Root, damage);
        var output = new StringWriter();
        var errors = new StringWriter();

        // Half a second of game time is enough, as start-up comes first. The log is switched on so
        // that a stack trace written there would be caught below as well.
        var host = new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "0.5", "--log", "--resources", resources.Root }), output, errors);
        int code = host.Run();
        // Stopped or not, the run ends as the app quits: nothing of its temporary folder stays.
        Assert.False(Directory.Exists(host.DataFolder), $"{damage}: the --fresh folder was left behind");

        string text = output.ToString() + errors.ToString();
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // .NET starts each frame of a stack trace with three spaces and "at", so this text in
        // either writer means an exception was printed whole.
        Assert.DoesNotContain("   at ", text);
        if (line.StartsWith("startup failed: Scenes/", StringComparison.Ordinal))
        {
            // Damage in the scene itself stops the boot before start-up.
            Assert.Equal(ExitCodes.Failed, code);
            // The error text comes without the "startup failed: " prefix of the table, so the
            // prefix is cut off before the comparison.
            Assert.Contains(line["startup failed: ".Length..], errors.ToString());
            return;
        }
        Assert.Equal(ExitCodes.StartUpFailed, code);
        // Counts both wordings together, so a stop that is also reported as a failed step, or a
        // second failure caused by the first, fails the case.
        Assert.Single(lines, l => l.Contains(" startup failed", StringComparison.Ordinal) || l.Contains(" startup step failed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" " + line, StringComparison.Ordinal));
        if (stops)
        {
            Assert.DoesNotContain(lines, l => l.EndsWith(" startup done", StringComparison.Ordinal));
            // Without its canvases the controller sets no screen mode at all.
            var screens = lines.Where(l => l.Split(' ') is [_, "screen", ..]).ToList();
            if (damage.StartsWith("canvas", StringComparison.Ordinal)) Assert.Empty(screens);
            // Nothing ran on the half-made game: no screen mode beyond the controller's first.
            Assert.All(screens, l => Assert.EndsWith(" screen Screen_None", l));
        }
        else
        {
            // A failed step does not end start-up: the remaining steps run to "startup done", yet
            // the exit code checked above still reports the failure.
            Assert.Contains(lines, l => l.EndsWith(" startup done", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Uses a damage that lets start-up go on, and leaves out --log. The failure must come through
    /// the host's own output, and the check for " log " proves that the log really was off.
    /// </summary>
    [Fact]
    public void Without_the_log_a_failed_step_still_gives_its_host_line()
    {
        using var resources = new ResourceCopy();
        Damage(resources.Root, "street with all points at one place");
        var output = new StringWriter();

        int code = new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "0.2", "--resources", resources.Root }), output, new StringWriter()).Run();

        Assert.Equal(ExitCodes.StartUpFailed, code);
        Assert.Contains("startup step failed: street network: ", output.ToString());
        Assert.DoesNotContain(" log ", output.ToString());
    }
}

/// <summary>A start-up stopped by damaged store constants leaves the saved state as it was: nothing read as defaults is written back.</summary>
[Collection("Game")]
public sealed class DamagedConstantsKeepSavesTests
{
    public DamagedConstantsKeepSavesTests() => GameStatics.ResetAll();

    /// <summary>
    /// Both boots name the same data folder and neither uses --fresh, so the second one meets the
    /// settings the first one saved.
    /// </summary>
    [Fact]
    public void Damaged_store_constants_stop_start_up_and_the_saved_settings_stay_byte_for_byte()
    {
        using var resources = new ResourceCopy();
        string data = Path.Combine(Path.GetTempPath(), "sc-constants-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The intact boot stores a coin count of 4321, giving the file a value that differs
            // from a default. It must end with Done, or there would be no sound file to compare
            // with.
            var first = new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "0.3", "--saved", "playerPref_TotCoins=4321", "--resources", resources.Root }), new StringWriter(), new StringWriter());
            Assert.Equal(ExitCodes.Done, first.Run());
            var saved = File.ReadAllBytes(Path.Combine(data, StoredSettings.FileName));
            // Both hosts run in one process. Without this reset the second would start with the
            // first one's statics still set, and not as a new start of the game.
            GameStatics.ResetAll();
            var path = Path.Combine(resources.Root, "Config/Preference.json");
            // Ten characters are too few for the whole object, so parsing fails before any
            // constant is read.
            File.WriteAllText(path, File.ReadAllText(path)[..10]);
            var output = new StringWriter();

            int code = new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "0.3", "--resources", resources.Root }), output, new StringWriter()).Run();

            Assert.Equal(ExitCodes.StartUpFailed, code);
            Assert.Contains(" startup failed: Config/Preference: not valid JSON: ", output.ToString());
            // Compares bytes and not values, so even a rewrite with the same settings in another
            // order or layout would show.
            Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, StoredSettings.FileName)));
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException; it is swallowed so
            // that the clean-up does not hide the result of the test.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
