using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>The characters' arms as the page draws them: each upper arm hangs from its shoulder, below the head's centre.</summary>
public sealed class ViewLimbsTests
{
    /// <summary>
    /// For each drawn upper arm: how far its drawn top lies below the centre of the nearest head. The
    /// capsule is a segment swept by a sphere; under the page's matrix its top is the higher end plus
    /// the sphere's reach upwards.
    /// </summary>
    const string ArmsBelowHeads = @"() => {
        const parts = [...viewState.objs.entries()].filter(([, o]) => o.active).map(([id, o]) => ({ name: o.name, m: viewPlace(id) }));
        const at = (m) => [m[12], m[13], m[14]];
        const heads = parts.filter(o => o.name === 'head');
        const out = [];
        for (const arm of parts.filter(o => o.name.startsWith('upper_arm.'))) {
            const m = arm.m, p = at(m);
            const head = heads.map(h => ({ h, d: Math.hypot(...at(h.m).map((v, i) => v - p[i])) })).sort((a, b) => a.d - b.d)[0];
            if (!head || head.d > 0.6) continue;
            const top = m[13] + 0.5 * Math.abs(m[5]) + 0.5 * Math.hypot(m[1], m[5], m[9]);
            out.push({ name: arm.name, below: head.h.m[13] - top });
        }
        return out;
    }";

    public sealed class Arm
    {
        public string Name { get; set; } = "";
        public double Below { get; set; }
    }

    [ChromiumFact]
    public async Task In_the_menu_and_in_a_run_every_upper_arm_hangs_below_its_heads_centre()
    {
        // The home street's hero, then the character menu; and a chase from its start.
        var sessions = new (string Name, string Input, (string Screen, string Line)[] Screens)[]
        {
            ("menu", "22 tap 160 70", new[] { ("home", @"^1[0-9]\.\d+ canvas shown HomeScreenCanvas$"), ("menu", @"^22\.\d+ canvas shown MenuScreenCanvas$") }),
            ("run", "17 tap 160 200", new[] { ("chase", @" screen Screen_GameScreen$") }),
        };
        var faults = new List<string>();
        int armsSeen = 0;
        foreach (var (name, input, screens) in sessions)
        {
            await using var s = await ScreenSession.StartAsync("characters", "--fresh", "--seconds", "36", "--seed", "7",
                "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester", "--input", input);
            foreach (var (screen, line) in screens)
            {
                await s.Host.WaitForAsync(line, TimeSpan.FromSeconds(90));
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                int seenHere = 0;
                // Sampled through a few seconds of the pose's clip.
                for (int sample = 0; sample < 12; sample++)
                {
                    var arms = await s.Page.EvaluateAsync<Arm[]>(ArmsBelowHeads);
                    seenHere += arms.Length;
                    foreach (var arm in arms.Where(a => a.Below <= 0))
                        faults.Add($"{screen}, sample {sample}: {arm.Name}'s top lies {-arm.Below:0.0000} above its head's centre");
                    if (sample == 0) await s.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "characters", $"{screen}.png") });
                    await Task.Delay(250);
                }
                if (seenHere == 0) faults.Add($"{screen}: no upper arm drawn next to a head");
                armsSeen += seenHere;
            }
        }
        Assert.True(faults.Count == 0, $"{armsSeen} arms sampled:\n" + string.Join("\n", faults.Take(40)));
    }
}
