using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Every list the game scrolls, dragged by a finger slowly and quickly past both its ends: it stops
/// (or springs back) with its last row on the view's bottom edge and its top on the view's top, a
/// list shorter than its view resting at its top, and rows in the view still take taps.
/// </summary>
[Collection("Game")]
public sealed class ScrollListTests
{
    public ScrollListTests() => GameStatics.ResetAll();

    static readonly string[] Lists = { "Store", "Combo", "Boost", "Free", "DailyChallenge", "MailBox", "SendLife", "AskFriends" };

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var list in Lists)
            foreach (int steps in new[] { 2, 30 }) // a flick over two frames, a slow stroke over half a second
                data.Add(list, steps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_list_dragged_past_its_ends_stops_at_them_and_its_rows_still_take_taps(string list, int steps)
    {
        using var run = new HeroRun();
        var scroll = Open(run, list);
        var view = scroll.ViewportRect!;
        var content = scroll.ContentRect!;
        var rows = Rows(content);
        Assert.True(rows.Count >= 2, $"{list}: {rows.Count} rows");
        float span = content.WorldRect.YMax - rows.Min(r => r.WorldRect.YMin);
        bool longer = span > view.WorldRect.Height + 0.5f;

        AtStart(list, view, content);
        AssertRowsTakeTaps(run, list, view, content);

        // Up past the far end, a few strokes; the last one still held, then released.
        var held = Vector2.Zero;
        for (int stroke = 0; stroke < 6; stroke++) held = Stroke(run, view, content, up: true, steps, release: stroke < 5);
        if (scroll.MovementType == ScrollRect.Movement.Clamped) AtFarEnd(list, view, content, rows, longer);
        else Assert.True(scroll.IsOutsideRange, $"{list}: an elastic list held past its end is stretched there");
        Release(run, held);
        rows = Rows(content);
        AtFarEnd(list, view, content, rows, longer);
        AssertRowsTakeTaps(run, list, view, content);

        // Down past the start.
        for (int stroke = 0; stroke < 6; stroke++) held = Stroke(run, view, content, up: false, steps, release: stroke < 5);
        if (scroll.MovementType == ScrollRect.Movement.Clamped) AtStart(list, view, content);
        else Assert.True(scroll.IsOutsideRange, $"{list}: an elastic list held past its start is stretched there");
        Release(run, held);
        AtStart(list, view, content);
        var tapped = AssertRowsTakeTaps(run, list, view, content);

        // A real tap on one of them, through the input as a player's finger.
        var centre = tapped.GetComponent<RectTransform>()!.ScreenCentre;
        run.World.Input.FeedTouch(0, TouchPhase.Began, centre);
        run.Frame();
        run.World.Input.FeedTouch(0, TouchPhase.Ended, centre);
        run.Frame();
        Assert.Same(tapped, run.World.Ui.PressedButton);
    }

    /// <summary>Shows the list as its screen does and lets any scroll the screen starts end.</summary>
    static ScrollRect Open(HeroRun run, string list)
    {
        PMH_Hero.calculatedFPS = true;
        var pref = PMH_Preference.getInstance();
        pref._Set(MapAPI.kUNLOCKLEVELPOINT, 11);
        if (list == "DailyChallenge")
        {
            // Six days of challenges and the come-back tab: a list longer than its view.
            run.Hero.pPMH_DailyChallenge = Enumerable.Range(1, 6).Select(d => new PMH_DailyChallengeDatas(d, "Challenge " + d, 0, 100)).ToList();
            run.Hero.save_DailyChallenge_Details();
            // Added an hour ago: at the whole day the list is built again every frame, as the clock stands still here.
            run.Hero.fDaily_Challenge_AddedTime = PMH_GameView.currentTimeSecs() - 3600;
            pref._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, run.Hero.fDaily_Challenge_AddedTime);
        }
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        var home = PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!;
        SceneObject canvas;
        string path;
        switch (list)
        {
            case "Store" or "Combo" or "Boost" or "Free":
                home.HS_ShopBtn();
                run.Frame();
                if (list != "Store") Assert.True(run.World.Ui.PressButton($"ShopScreenCanvas/{list}Btn"));
                canvas = PMH_GameView.ShopScreenCanvas!;
                path = $"{list}Tab_Content/Scroll View";
                break;
            case "DailyChallenge":
                home.HS_dailyCHallenge();
                canvas = PMH_GameView.DailyChallengeScreenCanvas!;
                path = "DailyChallengesScroll";
                break;
            default:
                canvas = FriendList(run, list);
                path = "MasterObj/FriendsListScroll";
                break;
        }
        run.FramesUntil(() => !ShopScreenManager.isScrolling, 120);
        for (int i = 0; i < 90; i++) run.Frame();
        return canvas.Transform.Find(path)!.Object.GetComponent<ScrollRect>()!;
    }

    /// <summary>
    /// A friend list with eight friends. Online the pop-up builds its rows (the send-life list builds
    /// none: rows named as its entries stand in), then keeps the list area off behind its sign-in
    /// prompt; offline afterwards, the list area is left shown, as it would be once signed in.
    /// </summary>
    static SceneObject FriendList(HeroRun run, string list)
    {
        run.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        var entries = list switch { "MailBox" => PMH_GameView.listAskSend, "SendLife" => PMH_GameView.listSendLife, _ => PMH_GameView.listAskLife };
        for (int i = 0; i < 8; i++) entries.Add(new MailBoxAskSendInfo { userID = "f" + i, msg = "sent a life", Draw_msg = "sent you a life" });
        var canvas = list switch { "MailBox" => PMH_GameView.MailBoxCanvas!, "SendLife" => PMH_GameView.SendLifeCanvas!, _ => PMH_GameView.AskFriendsCanvas! };
        canvas.SetActive(true);
        run.World.App.Reachability = InternetReachability.NotReachable;
        var contents = canvas.Transform.Find("MasterObj/FriendsListScroll/Contents")!.Object;
        if (list == "SendLife")
        {
            var template = contents.Transform.Find("ObjToBeCloned")!.Object;
            for (int i = 0; i < entries.Count; i++)
            {
                var row = Behaviour.Instantiate(template, contents.Transform);
                row.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                row.SetActive(true);
                var rt = row.GetComponent<RectTransform>()!;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -20f - i * 40f);
            }
        }
        contents.SetActive(true);
        // The sign-in button lies over the list's middle: the rows take taps beside it.
        return canvas;
    }

    static List<RectTransform> Rows(RectTransform content) =>
        content.Transform.Children.Where(c => c.Object.ActiveSelf && !c.Object.IsDestroyed)
            .Select(c => c.Object.GetComponent<RectTransform>()!).ToList();

    /// <summary>
    /// A finger stroke over most of the view, begun on the left of a row lying wholly in it (a friend
    /// list catches a finger only on its rows), upwards (the list follows it up) or downwards.
    /// </summary>
    static Vector2 Stroke(HeroRun run, RectTransform view, RectTransform content, bool up, int steps, bool release)
    {
        var v = view.WorldRect;
        var rows = Rows(content); // a list may be built again as it shows
        var inView = rows.Where(r => r.WorldRect.YMin >= v.YMin - 0.5f && r.WorldRect.YMax <= v.YMax + 0.5f).ToList();
        Assert.True(inView.Count > 0, $"view {v}: " + string.Join(", ", rows.Select(r => r.Object.Name + " " + r.WorldRect + (r.Object.IsDestroyed ? " gone" : ""))));
        var row = up ? inView.MinBy(r => r.WorldRect.YMin)! : inView.MaxBy(r => r.WorldRect.YMax)!;
        var from = new Vector2(row.WorldRect.XMin + 12f, row.WorldRect.Centre.Y);
        var travel = new Vector2(0, (up ? 1 : -1) * v.Height * 0.8f);
        var input = run.World.Input;
        input.FeedTouch(0, TouchPhase.Began, from);
        run.Frame();
        for (int i = 1; i <= steps; i++)
        {
            input.FeedTouch(0, TouchPhase.Moved, from + travel * i / steps);
            run.Frame();
        }
        if (!release) return from + travel;
        input.FeedTouch(0, TouchPhase.Ended, from + travel);
        run.Frame();
        return from + travel;
    }

    static void Release(HeroRun run, Vector2 at)
    {
        run.World.Input.FeedTouch(0, TouchPhase.Ended, at);
        for (int i = 0; i < 120; i++) run.Frame(); // 2 s: any return to an end is over
    }

    static void AtStart(string list, RectTransform view, RectTransform content) =>
        Assert.True(MathF.Abs(content.WorldRect.YMax - view.WorldRect.YMax) < 0.5f,
            $"{list}: the list's top at {content.WorldRect.YMax:0.#}, the view's at {view.WorldRect.YMax:0.#}");

    static void AtFarEnd(string list, RectTransform view, RectTransform content, List<RectTransform> rows, bool longer)
    {
        if (!longer)
        {
            AtStart(list, view, content);
            return;
        }
        float last = rows.Min(r => r.WorldRect.YMin);
        Assert.True(MathF.Abs(last - view.WorldRect.YMin) < 0.5f, $"{list}: the last row's bottom at {last:0.#}, the view's at {view.WorldRect.YMin:0.#}");
    }

    /// <summary>Some row control of the list is offered where it lies in the view, and none outside it; returns the first.</summary>
    static Selectable AssertRowsTakeTaps(HeroRun run, string list, RectTransform view, RectTransform content)
    {
        var targets = new List<(Selectable control, Vector2 screenCentre)>();
        run.World.Ui.TapTargets(targets);
        var inList = targets.Where(t => Below(t.control.Transform, content.Transform)).ToList();
        Assert.True(inList.Count > 0, $"{list}: no row takes a tap");
        Assert.All(inList, t => Assert.True(view.ContainsScreenPoint(t.screenCentre), $"{list}: {t.control.Object.Name} offered outside the view"));
        return inList[0].control;
    }

    static bool Below(Transform t, Transform top)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == top) return true;
        return false;
    }
}
