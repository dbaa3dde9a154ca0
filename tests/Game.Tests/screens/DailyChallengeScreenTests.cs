/*
 * Runs the daily-challenge list inside a simulated game and checks its tabs, rewards, navigation
 * and countdown. Open stores a set of records, enters through the home screen's challenge button
 * and leaves the list on screen; tests then press tabs found by Tab, run frames and read the
 * result back. A tab's object name is its index into the hero's records, and one more tab with the
 * countdown follows the last record. The list may destroy and rebuild tabs between frames, so they
 * are looked up again and not kept. Screen mode, canvases and coin totals are static, which is why
 * everything is reset before each case.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The daily-challenge list: its tabs, playing and claiming, the way back and the countdown.</summary>
[Collection("Game")]
public sealed class DailyChallengeScreenTests
{
    public DailyChallengeScreenTests() => GameStatics.ResetAll();

    static HomeScreenManager Home => PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!;
    static DailyChallengeScreenEvents List => PMH_GameView.DailyChallengeScreenCanvas!.GetComponent<DailyChallengeScreenEvents>()!;
    static Transform Contents => PMH_GameView.DailyChallengeScreenCanvas!.Transform.Find("DailyChallengesScroll/Contents")!;

    /// <summary>
    /// Counts over the whole sound log, so tests take the number before and after a press and
    /// compare the two.
    /// </summary>
    static int Clicks(HeroRun r) =>
        r.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick));

    enum State { Play, Claim, Claimed }

    /// <summary>
    /// Turns a state into the two stored flags: Play sets neither, Claim sets only bFinished,
    /// Claimed sets both.
    /// </summary>
    static PMH_DailyChallengeDatas Record(int day, State state, int type = 0, int count = 100) =>
        new(day, "Challenge " + day, type, count) { bFinished = state != State.Play, bClaimed = state == State.Claimed };

    /// <summary>Home at unlocked level 11 with the given stored records (none due), then the home screen's challenge button.</summary>
    static HeroRun Open(params PMH_DailyChallengeDatas[] records)
    {
        // The order matters: records and times have to be in place before the home screen runs its
        // first frame, and the challenge button is pressed only after that frame.
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        var pref = PMH_Preference.getInstance();
        pref._Set(MapAPI.kUNLOCKLEVELPOINT, 11);
        run.Hero.pPMH_DailyChallenge = records.ToList();
        // Saved as well as set, so the hero's list and the stored one agree.
        run.Hero.save_DailyChallenge_Details();
        if (records.Length > 0)
        {
            // The last challenge counts as added right now, both in memory and in the store, so no
            // day has passed and no further record is created. Without records the time is left
            // alone, so the empty-list test sets it itself.
            run.Hero.fDaily_Challenge_AddedTime = PMH_GameView.currentTimeSecs();
            pref._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, run.Hero.fDaily_Challenge_AddedTime);
        }
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        Home.HS_dailyCHallenge();
        run.Frame();
        return run;
    }

    /// <summary>
    /// Takes the first child with this name that is neither destroyed nor switched off. The result
    /// goes stale when the list is rebuilt, so fetch it again after a frame or a claim.
    /// </summary>
    static Transform Tab(int i)
    {
        // Tabs of a rebuilt list replace destroyed ones of the same name.
        foreach (var c in Contents.Children)
            if (c.Object.Name == i.ToString() && !c.Object.IsDestroyed && c.Object.ActiveSelf) return c;
        // Throws with the index, so a missing tab fails with its number instead of a null
        // reference later on.
        throw new Xunit.Sdk.XunitException($"no tab {i}");
    }

    /// <summary>
    /// Includes the come-back tab: three records give 4.
    /// </summary>
    static int LiveTabs() => Contents.Children.Count(c => !c.Object.IsDestroyed && c.Object.ActiveSelf);

    static bool On(Transform tab, string child) => tab.Find(child)!.Object.ActiveSelf;
    static Text Label(Transform tab, string child) => tab.Find(child)!.Object.GetComponent<Text>()!;
    static Image Back(Transform tab) => tab.Object.GetComponent<Image>()!;
    /// <summary>
    /// An empty child path means the tab's own background picture.
    /// </summary>
    static Sprite? Picture(Transform tab, string child) => (child == "" ? tab : tab.Find(child)!).Object.GetComponent<Image>()!.Sprite;

    /// <summary>
    /// Opens the settings folder a second time and compares what was written there with the value
    /// held in memory. A key missing on both sides counts as equal, so the claim test checks the
    /// values themselves too.
    /// </summary>
    static bool Flushed(HeroRun run, string key) =>
        new StoredSettings(run.World.Settings.Folder).GetString(key, "<none>") == run.World.Settings.GetString(key, "<none>");

    static void Press(HeroRun run, int tab) => run.World.Ui.Press(Tab(tab).Object.GetComponent<Button>()!);

    [Fact]
    public void Records_in_play_claim_and_claimed_show_their_tabs_and_a_silent_come_back_tab()
    {
        // One record of each state, in order, so tabs 0 to 2 cover them and tab 3 is the come-back
        // tab.
        using var run = Open(Record(1, State.Play), Record(2, State.Claim, type: 1, count: 2), Record(3, State.Claimed));
        var list = List;
        Assert.Equal(ScreenModes.Screen_DailyChallenge, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(4, LiveTabs());

        var play = Tab(0);
        Assert.True(On(play, "Play")); Assert.False(On(play, "Claim")); Assert.False(On(play, "Claimed"));
        Assert.Same(list.GiftBox3, Picture(play, "Play/PlayImg"));
        Assert.Equal(DailyChallengeScreenEvents.NameYellow, Label(play, "ChallengeName").Colour);
        Assert.Equal("Challenge 1", Label(play, "ChallengeName").Content);
        Assert.Equal(PMH_Constants.Day + "\n1", Label(play, "Days").Content);
        Assert.Same(list.DC_BlueBg, Picture(play, ""));

        var claim = Tab(1);
        Assert.False(On(claim, "Play")); Assert.True(On(claim, "Claim")); Assert.False(On(claim, "Claimed"));
        Assert.Equal("+2", Label(claim, "Claim/ClaimRewardCount").Content);
        // Reward type 1 gives lives, so the tab must carry the life picture, with the count of 2
        // written as +2.
        Assert.Same(list.ClaimLife, Picture(claim, "Claim/ClaimImg"));
        Assert.Equal(DailyChallengeScreenEvents.NameYellow, Label(claim, "ChallengeName").Colour);

        var claimed = Tab(2);
        Assert.False(On(claimed, "Play")); Assert.False(On(claimed, "Claim")); Assert.True(On(claimed, "Claimed"));
        Assert.Equal("Claimed", Label(claimed, "Claimed/ClaimedText").Content);
        Assert.Equal(Color.White, Label(claimed, "ChallengeName").Colour);
        Assert.Same(list.DC_TintBg, Picture(claimed, ""));
        // Open and claimed tabs are drawn apart, each picture in its own colour.
        var open = Back(play).ShownColour;
        Assert.Equal(open, Back(claim).ShownColour);
        Assert.NotEqual(open, Back(claimed).ShownColour);
        // A claimed tab takes the colour of the tint picture itself, which proves that the change
        // goes beyond swapping the sprite.
        Assert.Equal(list.DC_TintBg!.Colour, Back(claimed).ShownColour);

        var comeBack = Tab(3);
        Assert.True(On(comeBack, "NextTabOpenTime"));
        Assert.False(On(comeBack, "Play") || On(comeBack, "Claim") || On(comeBack, "Claimed"));
        Assert.True(On(comeBack, "TintRight")); Assert.False(On(comeBack, "TintLeft"));
        Assert.False(Label(comeBack, "Days").Enabled);
        // Other tabs hold a NextTabOpenTime child as well, so the list must keep hold of the label
        // in the last tab; otherwise the countdown would be written where nobody sees it.
        Assert.Same(list.NextDC_Time, Label(comeBack, "NextTabOpenTime/Next_DC_Time"));
        Assert.Equal(open, Back(comeBack).ShownColour);
        // The added time was set to now in Open, so a full day is left.
        Assert.Equal("24 : 00 : 00", list.NextDC_Time!.Content);
        Assert.False(On(Tab(1), "NextTabOpenTime"));

        // Pressing the come-back tab must do nothing at all: no click sound, no change of screen
        // and no claim on the finished record at index 1.
        int before = Clicks(run);
        Press(run, 3);
        run.Frame();
        Assert.Equal(before, Clicks(run));
        Assert.Equal(ScreenModes.Screen_DailyChallenge, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(run.Hero.pPMH_DailyChallenge[1].bClaimed);
    }

    [Fact]
    public void Play_tabs_show_the_gift_pictures_3_1_2_3_and_a_tab_named_no_number_only_clicks()
    {
        using var run = Open(Record(1, State.Play), Record(2, State.Play), Record(3, State.Play), Record(4, State.Play), Record(5, State.Play));
        var l = List;
        // The pictures repeat every three tabs: indexes 0 and 3 show box 3, 1 and 4 show box 1,
        // and 2 shows box 2.
        var expected = new[] { l.GiftBox3, l.GiftBox1, l.GiftBox2, l.GiftBox3, l.GiftBox1 };
        for (int i = 0; i < expected.Length; i++) Assert.Same(expected[i], Picture(Tab(i), "Play/PlayImg"));

        // A press reads its record index from the object's name. The object is kept here because
        // Tab could no longer find it once it is renamed.
        var stray = Tab(2).Object;
        stray.Name = "x";
        int before = Clicks(run);
        run.World.Ui.Press(stray.GetComponent<Button>()!);
        Assert.Equal(before + 1, Clicks(run));
        Assert.Equal(ScreenModes.Screen_DailyChallenge, (ScreenModes)PMH_GameView.nScreenMode);
    }

    [Fact]
    public void With_no_records_the_come_back_tab_stands_alone()
    {
        // A clock set just after the stored (empty) list was made: nothing is due yet.
        using var run = new HeroRun();
        var pref = PMH_Preference.getInstance();
        pref._Set(MapAPI.kUNLOCKLEVELPOINT, 11);
        run.World.Settings.SetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "");
        // Memory and store both get the present time, as in Open, so no challenge falls due while
        // the list is open.
        run.Hero.fDaily_Challenge_AddedTime = PMH_GameView.currentTimeSecs();
        pref._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, run.Hero.fDaily_Challenge_AddedTime);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        Home.HS_dailyCHallenge();
        run.Frame();
        Assert.Empty(run.Hero.pPMH_DailyChallenge);
        // With no records the come-back tab takes index 0, the place the first record would have.
        Assert.Equal(1, LiveTabs());
        var tab = Tab(0);
        Assert.True(On(tab, "NextTabOpenTime"));
        Assert.False(On(tab, "Play") || On(tab, "Claim") || On(tab, "Claimed"));
        Press(run, 0);
        run.Frame();
        Assert.Equal(ScreenModes.Screen_DailyChallenge, (ScreenModes)PMH_GameView.nScreenMode);
    }

    [Theory]
    // reward type, count, what it adds to: 1 lives (from 25), 0 coins, 2 spins
    [InlineData(1, 2, 25, 27)]
    [InlineData(0, 1000, 100, 1100)]
    [InlineData(2, 2, 0, 2)]
    public void A_claim_pays_once_marks_the_record_and_one_flush_carries_both(int type, int count, int start, int expected)
    {
        using var run = Open(Record(1, State.Claim, type, count), Record(2, State.Play));
        var hero = run.Hero;
        var pref = PMH_Preference.getInstance();
        // Reads the counter the reward type adds to, so the same checks serve lives, coins and
        // spins.
        int Amount() => type switch { 1 => hero.pPMh_LifeCalc!.nCurLifeCount, 0 => PMH_Constants.nTotNoOfCoins, _ => hero.nLuckyWheel_SpinCount };
        switch (type)
        {
            case 1: hero.pPMh_LifeCalc!.nCurLifeCount = start; break;
            case 0: PMH_Constants.nTotNoOfCoins = start; break;
            default: hero.nLuckyWheel_SpinCount = start; pref._Set(PMH_Constants.playerPref_SpinCount, start); break;
        }
        // Puts the starting amounts on disk before the press. If the claim did not flush, the file
        // would still hold these old values and the Flushed checks below would fail.
        pref._SaveAll();

        Press(run, 0);
        // Checked without running a frame: the reward is paid within the press, and the flying
        // animation only follows it.
        Assert.Equal(expected, Amount());
        Assert.True(hero.pPMH_DailyChallenge[0].bClaimed);
        var tab = Tab(0);
        Assert.True(On(tab, "Claimed"));
        Assert.False(On(tab, "Claim"));
        Assert.Equal(Color.White, Label(tab, "ChallengeName").Colour);
        Assert.Equal(List.DC_TintBg!.Colour, Back(tab).ShownColour);
        Assert.NotEqual(List.DC_BlueBg!.Colour, Back(tab).ShownColour);
        Assert.True(DailyChallengeScreenEvents.pDailyAnim!.bCollectAnim);

        // The file on disk holds the claim and the reward alike.
        var listKey = PMH_Constants.playerPref_DailyChallengeDatas_New;
        Assert.Contains("true", run.World.Settings.GetString(listKey, "").Split('~')[0]);
        Assert.True(Flushed(run, listKey));
        // The reward's own key must have reached the disk together with the list, so neither a
        // claim without its reward nor a reward without its claim is left there.
        Assert.True(Flushed(run, type switch { 1 => PMH_Constants.playerPref_currentLifeCount, 0 => PMH_Constants.playerPref_TotCoins, _ => PMH_Constants.playerPref_SpinCount }));
        Assert.Equal(expected, type switch
        {
            1 => pref._Get(PMH_Constants.playerPref_currentLifeCount, 0),
            0 => pref._Get(PMH_Constants.playerPref_TotCoins, 0),
            _ => pref._Get(PMH_Constants.playerPref_SpinCount, 0),
        });

        // A press while the reward flies is ignored; once it landed the claimed tab opens its briefing, paying nothing.
        Press(run, 0);
        Assert.Equal(ScreenModes.Screen_DailyChallenge, (ScreenModes)PMH_GameView.nScreenMode);
        // Waits for the landing, at most 120 frames; the check after it fails if the animation is
        // still going.
        for (int i = 0; i < 120 && DailyChallengeScreenEvents.pDailyAnim.bCollectAnim; i++) run.Frame();
        Assert.False(DailyChallengeScreenEvents.pDailyAnim.bCollectAnim);
        Press(run, 0);
        for (int i = 0; i < 5; i++) run.Frame();
        Assert.Equal(ScreenModes.Screen_MissionInfoScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.bDailyChallenge);
        Assert.Equal(0, PMH_GameView.nDailyChallengeCurIndex);
        Assert.Equal(expected, Amount());
    }

    /// <summary>
    /// Both rows scroll to the same place, so only the index played can make the difference: tab 1
    /// comes back at 120, tab 0 at 0.
    /// </summary>
    [Theory]
    // the tab played, whether the list comes back where it was
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Coming_back_from_a_challenge_keeps_the_scroll_unless_the_first_tab_was_played(int played, bool kept)
    {
        using var run = Open(Record(1, State.Play), Record(2, State.Play), Record(3, State.Play), Record(4, State.Play));
        // The container can be kept across the whole trip, since only the tabs in it are replaced.
        var content = Contents.Object.GetComponent<RectTransform>()!;
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, 120f);
        Press(run, played);
        for (int i = 0; i < 5; i++) run.Frame();
        Assert.Equal(ScreenModes.Screen_MissionInfoScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(played, PMH_GameView.nDailyChallengeCurIndex);
        Assert.False(PMH_GameView.DailyChallengeScreenCanvas!.ActiveSelf);

        // The briefing's back key (once its clip has played) returns to the list.
        for (int i = 0; i < 120; i++) run.Frame();
        run.World.Input.FeedKeyPress(KeyCode.Escape);
        for (int i = 0; i < 5; i++) run.Frame();
        Assert.Equal(ScreenModes.Screen_DailyChallenge, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.DailyChallengeScreenCanvas!.ActiveSelf);
        // Four records and the come-back tab; a rebuild that left old tabs alive would give more.
        Assert.Equal(5, LiveTabs());
        Assert.Equal(kept ? 120f : 0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Back_button_and_key_go_home_and_the_shop_shortcuts_open_the_shop()
    {
        using var run = Open(Record(1, State.Play));
        int before = Clicks(run);
        // Passing true stands for the button and sounds one click; the Escape key further down
        // takes the same way home in silence.
        List.HS_DailyChallengeBack(true);
        Assert.Equal(before + 1, Clicks(run));
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.DailyChallengeScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.bDailyChallenge);

        run.Frame();
        Home.HS_dailyCHallenge();
        run.Frame();
        before = Clicks(run);
        run.World.Input.FeedKeyPress(KeyCode.Escape);
        run.Frame();
        Assert.Equal(before, Clicks(run));
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);

        // The list is entered anew from home, since the way back has just closed it.
        run.Frame();
        Home.HS_dailyCHallenge();
        run.Frame();
        List.DC_LuckyWheel();
        Assert.Equal(ScreenModes.Screen_PurchaseScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(0, ShopScreenManager.currentTab);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.DailyChallengeScreenCanvas!.ActiveSelf);
    }

    [Fact]
    public void While_the_countdown_reads_a_whole_day_the_list_is_built_anew_every_frame_and_not_once_it_runs()
    {
        using var run = Open(Record(1, State.Play), Record(2, State.Claim));
        Assert.Equal("24 : 00 : 00", List.NextDC_Time!.Content);
        // Three rounds show that the rebuild repeats with each frame and is not a single refresh
        // after opening.
        for (int i = 0; i < 3; i++)
        {
            // The first tab stays in place; the others are copies made anew.
            var before = Tab(1).Object;
            run.Frame();
            Assert.True(before.IsDestroyed);
            Assert.NotSame(before, Tab(1).Object);
            // Two records and the come-back tab: copies must replace the old ones and not pile up.
            Assert.Equal(3, LiveTabs());
        }

        // One second is enough to leave the full-day reading, and with it the rebuilding stops.
        UtcClock.Move(TimeSpan.FromSeconds(1));
        run.Frame();
        Assert.Equal("23 : 59 : 59", List.NextDC_Time!.Content);
        // Taken only after the frame in which the reading changed, so a last rebuild in that frame
        // could not spoil the comparison.
        var kept = Tab(1).Object;
        run.Frame();
        Assert.Same(kept, Tab(1).Object);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void When_a_day_passes_on_the_list_the_new_challenge_gets_its_tab()
    {
        using var run = Open(Record(1, State.Play));
        Assert.Equal(2, LiveTabs());
        // 86401 seconds are one day (24 * 60 * 60 = 86400) and one second, so exactly one new
        // challenge falls due.
        UtcClock.Move(TimeSpan.FromSeconds(86401));
        run.Frame();
        run.Frame();
        Assert.Equal(2, run.Hero.pPMH_DailyChallenge.Count);
        Assert.Equal(3, LiveTabs());
        // The new record takes index 1, where the come-back tab stood before, and the come-back
        // tab moves on to index 2.
        Assert.True(On(Tab(1), "Play"));
        Assert.True(On(Tab(2), "NextTabOpenTime"));
    }
}
