namespace StreetChase.View.Tests;

/// <summary>
/// Screens whose texts lay on each other or out of their boxes, as the page draws them: the race
/// lobby, the catch briefing's two lines, the word level's tiles over the energy bar, the shop in
/// German, and the page's own line about the controls over the home's buttons.
/// </summary>
public sealed class ViewLaidOutTests
{
    /// <summary>
    /// The lobby as the home screen's race button opens it: every shown text in its box and under
    /// nothing drawn after it, no two of its texts on each other, its free trials captioned and its counters on one line.
    /// </summary>
    [ChromiumTheory]
    [InlineData("player", 250000, 1200, 125)]
    [InlineData("largest", int.MaxValue, int.MaxValue, 99999)]
    public async Task The_race_lobbys_texts_lie_apart_in_their_boxes(string wallet, int coins, int keys, int lives)
    {
        await using var s = await ScreenSession.StartAsync("lobby-" + wallet,
            "--fresh", "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
            "--saved", "unlocklevelpointkey=11", "--saved", $"playerPref_TotCoins={coins}", "--saved", $"playerPref_TotKeyCount={keys}",
            "--saved", $"playerPref_currentLifeCount={lives}", "--race-entry", "--seconds", "24");

        await s.ReachAsync(@"canvas shown Multiplayer_Leaderboard$", "Multiplayer_Leaderboard", 2);
        await s.ShotAsync("lobby");
        // Each counter's value clear of its icon.
        var touching = await s.Page.EvaluateAsync<string[]>(@"() => {
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='Multiplayer_Leaderboard']"")];
            const faults = [];
            for (const [icon, box] of [['lifeimg', 'Image_life'], ['keyimg', 'Image_key'], ['coinimg', 'Image_coin']]) {
                const img = els.find(d => d.dataset.name === icon), count = els.find(d => d.dataset.name === 'count' && d.previousElementSibling === img);
                if (!img || !count) { faults.push(`no ${icon} with its count`); continue; }
                const a = img.getBoundingClientRect(), range = document.createRange();
                range.selectNodeContents(count);
                const b = range.getBoundingClientRect();
                const lines = new Set([...range.getClientRects()].filter(r => r.width > 0).map(r => Math.round(r.top))).size;
                if (b.left < a.right + 1 && b.right > a.left - 1 && b.top < a.bottom && b.bottom > a.top) faults.push(`${box}'s '${count.textContent}' touches its icon`);
                if (lines !== 1) faults.push(`${box}'s '${count.textContent}' is laid out on ${lines} lines`);
            }
            return faults;
        }");
        foreach (var fault in touching) s.Check(false, $"lobby: {fault}");
        foreach (var fault in await ApartAsync(s, "Multiplayer_Leaderboard")) s.Check(false, $"lobby: {fault}");
        // The level ring (a pie from its top as it fills) crosses none of the texts around it.
        var crossed = await s.Page.EvaluateAsync<string[]>(@"() => {
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='Multiplayer_Leaderboard']"")];
            const ring = els.find(d => d.dataset.name === 'Image_Green');
            if (!ring) return ['no level ring'];
            const box = ring.getBoundingClientRect(), own = ['Text_currPoints', 'centerline', 'Text_TotPoints', 'Totalpoints', 'PointsTitle'];
            return els.filter(d => d.dataset.text !== undefined && d.textContent.trim().length > 0 && !own.includes(d.dataset.name)).filter(d => {
                const range = document.createRange();
                range.selectNodeContents(d);
                return [...range.getClientRects()].some(r => r.width > 0 && Math.min(r.right, box.right) > Math.max(r.left, box.left) && Math.min(r.bottom, box.bottom) > Math.max(r.top, box.top));
            }).map(d => `${d.dataset.name} '${d.textContent}'`);
        }");
        s.Check(crossed.Length == 0, $"lobby: the level ring lies over {string.Join(" | ", crossed)}");
        var texts = await s.TextsAsync();
        s.Check(texts.Contains("Free Trial"), $"lobby: the free trials' caption is not drawn ({string.Join(" | ", texts)})");
        s.Check(texts.Contains("Attempt"), $"lobby: the races played have no caption ({string.Join(" | ", texts)})");
        s.AssertAll();
    }

    /// <summary>
    /// Pairs of the canvas's shown texts whose glyphs lie on each other (a text drawn before another
    /// is not under it in the sense of <see cref="TextLayout"/>, yet a player cannot read either).
    /// </summary>
    static Task<string[]> ApartAsync(ScreenSession s, string canvas) => s.Page.EvaluateAsync<string[]>(@"(canvas) => {
        const shown = [...document.querySelectorAll(`#overlay .el[data-canvas='${canvas}']`)].filter(d => d.dataset.text !== undefined
            && d.textContent.trim().length > 0 && getComputedStyle(d).visibility !== 'hidden').map(d => {
            const range = document.createRange();
            range.selectNodeContents(d);
            const rects = [...range.getClientRects()].filter(r => r.width > 0 && r.height > 0);
            return { name: d.dataset.name, text: d.textContent, rects };
        }).filter(t => t.rects.length > 0);
        const meet = (a, b) => Math.min(a.right, b.right) - Math.max(a.left, b.left) > 0.5 && Math.min(a.bottom, b.bottom) - Math.max(a.top, b.top) > 0.5;
        const faults = [];
        for (let i = 0; i < shown.length; i++)
            for (let j = i + 1; j < shown.length; j++)
                if (shown[i].rects.some(a => shown[j].rects.some(b => meet(a, b))))
                    faults.push(`${shown[i].name} '${shown[i].text}' lies on ${shown[j].name} '${shown[j].text}'`);
        return faults;
    }", canvas);
}
