/*
 * Fills the on-screen display from the hero, the mission data and the controller's static fields,
 * and polls flags that start or end screen-side work. OnFrame takes the mode, hero and race state
 * once and hands them to one helper per duty; the mission type then picks the display to fill. The
 * helpers remember what a text last showed and write only on a change, so these caches must be
 * cleared together with the rest of the state. Some flags link the duties: BringBackDisplay
 * freezes the game for the demonstration prompt, and TapToContinue releases it.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The controller's frame: it runs no game, it presents the run's state and drives a few
/// screen-side duties (tutorial hints, map touches, tap prompts, the music switch, share rewards,
/// wheel, race screens and the collection flight), in that order.
/// </summary>
public partial class PMH_GameView
{
    /// <summary>
    /// Requests polled by OnFrame: the two progress flags count only during a race, the coin flag
    /// only on Screen_MultiPlayer.
    /// </summary>
    public static bool bLevelProgress, bStageProgress, bDecreaseCoinAnim;
    public static bool canScrollInMenuScreen = true;

    /// <summary>
    /// The last touch seen stays here when no finger is down, so the menu carousel is still called
    /// with its final phase and can finish its move. With several touches in a frame, the last in
    /// the list remains.
    /// </summary>
    public Vector2 pTouchPositon, CS_touchPosition;
    public TouchPhase pTouchPhase, CS_touchPhase;

    /// <summary>Seconds a share must be old before its reward is paid.</summary>
    public const double ShareRewardDelay = 30;
    /// <summary>The round maps' angle factor (3.14 / 180) and radius in canvas units.</summary>
    public const float MapAngleFactor = 0.017444445f, MapRadius = 22f;
    /// <summary>Seconds before a music clip ends when the next track is asked for; the mark that it has been.</summary>
    public const float MusicSwitchLead = 4f, MusicAsked = 9999f;

    static readonly Color FoundLetterColour = new(1f, 0.92156863f, 0.015686275f, 1f);

    protected override void OnFrame()
    {
        // 0. What the outside layers report back (the online stand-in's scheduled calls).
        PMH_OnlineServices.DeliverDueCalls(this, World.Clock.Time);

        // Read after the delivered calls, so a mode they set counts in this frame. The steps given
        // this copy keep to it even if a later one changes nScreenMode.
        int mode = nScreenMode;
        var hero = pHero;
        bool race = InRaceNow;

        // 1. The display of the mode.
        if (mode == (int)ScreenModes.Screen_GameScreen)
        {
            if (race) MP_draw_GameScreen(); else draw_GameScreen();
            if (hero is { bSplPowersActivated: true }) UpdatePowerTimers(World.Clock.Time);
        }
        else if (mode == (int)ScreenModes.Screen_None && nPrevScreenMode == (int)ScreenModes.Screen_GameScreen)
        {
            // After a run has gone to Screen_None its display is still filled, but the power-up
            // seconds are not.
            if (race) MP_draw_GameScreen(); else draw_GameScreen();
        }
        else if (mode == (int)ScreenModes.Screen_Tutorial && hero != null) TutorialDisplay(hero);

        // 2. Touches to the mission map.
        var touches = World.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            // The fields are overwritten for each touch, so the map check must run inside the loop
            // or it would see only the last one.
            var t = touches[i];
            pTouchPositon = CS_touchPosition = t.Position;
            pTouchPhase = CS_touchPhase = t.Phase;
            ButtonTouchChecking();
        }

        // 3, 4, 5. Tap prompts, music and the menu carousel, share rewards.
        if (hero != null) TapToContinue(hero, mode);
        // Called even without a hero, because the menu carousel does not need one; the music part
        // checks for itself.
        MusicAndMenu(hero, mode);
        // The time is in whole seconds since June2017, so the stored share times must count from
        // the same zero point.
        PayShareRewards(currentTimeSecs());

        // 6, 7. Map button and lucky wheel.
        if (bStartAnimMapBtn && bMapButtonAnim && mode == (int)ScreenModes.Screen_MapScreen && hero != null)
            pMapObj?.animMapButton1(hero.nMissionID + 1);
        if (bLuckyWheel && pLuckyWheel != null && pLuckyWheel.Object.ActiveInHierarchy) pLuckyWheel.wheelRotationSpdDataSel();

        // 8. Race screens.
        RaceScreens(mode, race);

        // 9. The free spin.
        if (hero != null && hero.nLuckyWheel_SpinCount < 1 && mode == (int)ScreenModes.Screen_HomeScreen && !bInappAlert && !bGameUpdateAlert)
            hero.bCanAdd_Spin();

        // 10 to 12. Race progress, the collection flight, the lobby's coin count.
        if (race)
        {
            if (bLevelProgress) updateLevelProgress();
            if (bStageProgress) updateStageProgress();
        }
        // 11. The collection flight draws itself in its own frame while bCollectAnim is set.
        if (mode == (int)ScreenModes.Screen_MultiPlayer && bDecreaseCoinAnim) DecreaseCoinAnim();
    }

    static bool InRaceNow => pMultiplayerManager?.pMultiplyerData.bMultiPlayerMode == true;

    // ---- power-up timers --------------------------------------------------------------------------

    static readonly int[] shownPowerSeconds = { int.MinValue, int.MinValue, int.MinValue };

    /// <summary>The remaining whole seconds of up to three power-ups; more than three update none.</summary>
    public static void UpdatePowerTimers(float now)
    {
        // The place in the list decides the text: the first power-up writes SplPowerTimeText1, the
        // second SplPowerTimeText2, the third SplPowerTimeText3.
        var list = pPmhDispProp;
        if (list.Count < 1 || list.Count > 3) return;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            int left = PMH_Hero.SplPowerSecondsLeft(p, now);
            var text = i == 0 ? SplPowerTimeText1 : i == 1 ? SplPowerTimeText2 : SplPowerTimeText3;
            // The cache belongs to the slot, not to the power-up. An empty text is filled even
            // when the seconds match, which covers a text that has not been written yet.
            if (text == null || (shownPowerSeconds[i] == left && text.Content.Length > 0)) continue;
            shownPowerSeconds[i] = left;
            text.Content = left.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- display rules ----------------------------------------------------------------------------

    /// <summary>The name the display shows for a nick name: "You" for the guest.</summary>
    public static string NickText(string nick) => nick == "Guest" ? "You" : nick;

    /// <summary>An energy of 0 to 1 as a whole percent, truncated.</summary>
    public static int Percent(float energy) => (int)(energy * 100f);

    /// <summary>Hidden in the first half of every second since the start while the flag is set.</summary>
    public static bool BlinkOff(bool flag, double start, double now) => flag && (long)((now - start) * 1000.0) % 1000 <= 500;

    /// <summary>A marker's place on a round map for an angle in degrees.</summary>
    public static Vector2 MapMarker(float angle) =>
        new(MathF.Sin(angle * MapAngleFactor) * MapRadius, MathF.Cos(angle * MapAngleFactor) * MapRadius);

    /// <summary>
    /// The catch timer: the seconds left rounded first, then split, so 59.6 s reads "1:00", never
    /// "0:60"; none left (or less) reads "0:00".
    /// </summary>
    public static string CatchTimer(double remaining)
    {
        // Halves round away from zero: 2.5 s reads "0:03", while 0.4 s already reads "0:00".
        long s = remaining > 0 ? (long)Math.Round(remaining, MidpointRounding.AwayFromZero) : 0;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    static string MinutesSeconds(int seconds)
    {
        // A countdown that has run below zero reads "0:00"; 125 reads "2:05".
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    // ---- the single-player display ----------------------------------------------------------------

    // What the texts last showed, so a frame that changes nothing writes (and allocates) nothing.
    static int shownHeroPct = int.MinValue, shownRobberPct = int.MinValue, shownCoins = int.MinValue, shownCount = int.MinValue;
    /// <summary>
    /// NaN is unequal to every number, so the first distance is written whatever it is. The robber
    /// display and the bring-back display share this cache.
    /// </summary>
    static float shownDist = float.NaN;
    static long shownTimer = long.MinValue;
    /// <summary>
    /// These are compared by reference, which is cheap and enough: a string cannot change in place,
    /// so new content means a new object.
    /// </summary>
    static string? shownNick, shownRobber, shownScore;

    /// <summary>Fills the single-player in-run display once.</summary>
    public void draw_GameScreen()
    {
        var hero = pHero;
        if (hero == null) return;
        var m = hero.pMissionData;
        double now = World.Clock.TimeExact;
        bool chase = hero.nGameMode == 0;
        int type = m.nMissionType;
        // Chases, catching missions and the kick and throw challenges have an opponent and share
        // the robber display; the other types go to the switch further down.
        bool robberDisplay = chase || type == (int)MissionTypes.MT_Catching
            || (type == (int)MissionTypes.MT_Challenges && m.nChallengesInnerItemType is (int)ChallengesTypes.CT_Kick or (int)ChallengesTypes.CT_Throw);

        if (robberDisplay)
        {
            RobberTexts(hero);
            SetCount(coinCount, PMH_Constants.nNoOfCollectedCoins, ref shownCoins);
            if (EnemyFace != null) EnemyFace.AnchoredPosition = MapMarker(enemyAngle);
            // With the flag set at 10.0 s, 10.3 s gives 300 ms and hides the bar, 10.7 s gives 700
            // ms and shows it again.
            Blink(!BlinkOff(bLowEnergy_Hero, fLowEnergy_Hero_StrtTime, now), lifebarHeroTxt, heroLifeRedBar, heroLifeBar, nickNameTxt);
            Blink(!BlinkOff(bLowEnergy_Enemy, fLowEnergy_Enemy_StrtTime, now), lifebarRobberTxt, robberNameTxt, EnemyLifeRedBar, EnemyLifeBar);
            // The red bar shows the energy lost: a health of 0.7 fills 0.3 of it.
            if (heroLifeRedBar != null) heroLifeRedBar.FillAmount = 1f - nHealth_hero;
            if (EnemyLifeRedBar != null) EnemyLifeRedBar.FillAmount = 1f - nHelath_Enemy;

            if (chase)
            {
                SetText(headingTxt, PMH_Constants.Score);
                if (scoreTxt != null && !ReferenceEquals(shownScore, hero.sDispChaseScore)) { shownScore = hero.sDispChaseScore; scoreTxt.Content = shownScore; }
                return;
            }
            if (type == (int)MissionTypes.MT_Catching)
            {
                // While this is true the count or time below is not rewritten; the text keeps its
                // last content until the second half of the second.
                bool off = BlinkOff(bCatchMode_End, fCatchMode_StartTime, now);
                if (m.nCatchingInnerItemType == (int)CatchingModeTypes.CT_Dist)
                {
                    SetText(headingTxt, PMH_Constants.Distance);
                    // The distance is cut to a whole number before the comparison, so the text is
                    // rebuilt only when another full unit has been covered.
                    int d = (int)(hero.TravelledDistance() * PMH_Constants.GAME_TO_REAL_WORLD_DIST_MULTIPLIER);
                    if (!off && scoreTxt != null && d != shownCount)
                    {
                        shownCount = d;
                        scoreTxt.Content = d.ToString(CultureInfo.InvariantCulture) + " / " + m.nTargetCount.ToString(CultureInfo.InvariantCulture);
                    }
                }
                else if (m.nCatchingInnerItemType == (int)CatchingModeTypes.CT_Time)
                {
                    SetText(headingTxt, PMH_Constants.Time);
                    // nTargetCount holds seconds here: a start at 100, a target of 60 and a clock
                    // at 140.4 leave 19.6, shown as "0:20".
                    double remaining = hero.dMissionStrtTime - now + m.nTargetCount;
                    // Must round as CatchTimer does, so that this number changes exactly when the
                    // text would.
                    long whole = remaining > 0 ? (long)Math.Round(remaining, MidpointRounding.AwayFromZero) : 0;
                    if (!off && scoreTxt != null && whole != shownTimer) { shownTimer = whole; scoreTxt.Content = CatchTimer(remaining); }
                }
                return;
            }
            // Only the kick and throw challenges get this far, since chases and catching missions
            // have returned.
            SetPair(ChallengeCountTxt, hero.nCollectedItemCount, m.nTargetCount, " / ");
            return;
        }

        // A mission type without a case here leaves the display untouched.
        switch (type)
        {
            case (int)MissionTypes.MT_Collection:
                SetPair(Single_CountVsTarget, hero.nCollectedItemCount, m.nTargetCount, "/");
                break;
            case (int)MissionTypes.MT_Challenges:
                SetPair(ChallengeMsnCount, hero.nCollectedItemCount, m.nTargetCount, "/");
                SetCount(ChallengeCoinCount, PMH_Constants.nNoOfCollectedCoins, ref shownCoins);
                break;
            case (int)MissionTypes.MT_WordFinding:
                WordFindingDisplay(hero, now);
                break;
            case (int)MissionTypes.MT_BringBackHere:
                BringBackDisplay(hero, now);
                break;
            case (int)MissionTypes.MT_MultipleCollection:
                MultipleCollectionDisplay(hero, m);
                break;
        }
    }

    /// <summary>
    /// Used by the run display and by the tutorial, which therefore share its caches.
    /// </summary>
    void RobberTexts(PMH_Hero hero)
    {
        var nick = NickText(strNickName);
        // NickText gives the same literal object for the guest each time, so the reference test
        // also holds for "You".
        if (nickNameTxt != null && !ReferenceEquals(nick, shownNick)) { shownNick = nick; nickNameTxt.Content = nick; }
        int i = hero.nAIPlayerIndex;
        // An index outside the opponent list gives an empty name instead of failing.
        var name = i >= 0 && i < hero.pAIPlayerData.Count ? hero.pAIPlayerData[i].Name : "";
        if (robberNameTxt != null && !ReferenceEquals(name, shownRobber)) { shownRobber = name; robberNameTxt.Content = name; }
        SetPercent(lifebarHeroTxt, nHealth_hero, ref shownHeroPct);
        SetPercent(lifebarRobberTxt, nHelath_Enemy, ref shownRobberPct);
        if (distanceBetweenTxt != null && fDirMapDist != shownDist)
        {
            shownDist = fDirMapDist;
            distanceBetweenTxt.Content = DistanceText(fDirMapDist);
        }
    }

    /// <summary>A map distance with one decimal and its unit.</summary>
    public static string DistanceText(float d) => string.Create(CultureInfo.InvariantCulture, $"{d:F1} m");

    static void SetPercent(Text? t, float energy, ref int shown)
    {
        // Comparing whole percents lets small energy changes pass without a write. With no text
        // the cache is left alone, so the value is still written once a text is there.
        int p = Percent(energy);
        if (t == null || p == shown) return;
        shown = p;
        t.Content = string.Create(CultureInfo.InvariantCulture, $"{p}%");
    }

    static void SetCount(Text? t, int value, ref int shown)
    {
        if (t == null || value == shown) return;
        shown = value;
        t.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Serves many texts, so it reads the numbers back from the text itself instead of keeping a
    /// cache for each one.
    /// </summary>
    static void SetPair(Text? t, int a, int b, string between)
    {
        if (t == null) return;
        // Rebuilt only when the numbers differ from what it shows.
        var c = t.Content;
        // For "3/10" the cut is at 1 and the parts are 3 and 10. Content without the separator,
        // with nothing before it or with parts that are no numbers is rebuilt. Parsing spans
        // avoids creating strings on an unchanged frame.
        int cut = c.IndexOf(between, StringComparison.Ordinal);
        if (cut > 0 && int.TryParse(c.AsSpan(0, cut), NumberStyles.Integer, CultureInfo.InvariantCulture, out int x) && x == a
            && int.TryParse(c.AsSpan(cut + between.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) && y == b) return;
        t.Content = a.ToString(CultureInfo.InvariantCulture) + between + b.ToString(CultureInfo.InvariantCulture);
    }

    static void SetText(Text? t, string value)
    {
        if (t != null && t.Content != value) t.Content = value;
    }

    /// <summary>Shows or hides a bar's elements together when the first one's state differs.</summary>
    static void Blink(bool on, Text? first, Component? a, Component? b, Component? c)
    {
        // The first text stands for the whole group: without it nothing is switched, and while its
        // state already fits the others are not looked at.
        if (first == null || first.Enabled == on) return;
        first.Enabled = on;
        if (a is Behaviour or Graphic) SetEnabled(a, on);
        SetEnabled(b, on);
        SetEnabled(c, on);
    }

    static void SetEnabled(Component? c, bool on)
    {
        // A null component matches neither case, so callers may pass elements that are not bound.
        switch (c)
        {
            case Graphic g: g.Enabled = on; break;
            case Behaviour b: b.Enabled = on; break;
        }
    }

    void WordFindingDisplay(PMH_Hero hero, double now)
    {
        SetText(WF_Heading, PMH_Constants.Time);
        SetMinutes(WF_TimeCount, hero.nTimeLeft_in_WordFindingMode);
        bool on = !BlinkOff(bLowEnergy_Hero, fLowEnergy_Hero_StrtTime, now);
        // WF_LifeBarHero stands for the group here, so the other three are switched only when its
        // state flips.
        if (WF_LifeBarHero != null && WF_LifeBarHero.Enabled != on)
        {
            WF_LifeBarHero.Enabled = on;
            SetEnabled(WF_LifeBarHeroRed, on);
            SetEnabled(WF_NickName, on);
            SetEnabled(WF_HeroLifePercent, on);
        }
        // Energy, name and percent are refreshed only while visible; a change made in the hidden
        // half second appears when the group returns.
        if (on)
        {
            if (WF_LifeBarHeroRed != null) WF_LifeBarHeroRed.FillAmount = 1f - nHealth_hero;
            SetText(WF_NickName, NickText(strNickName));
            SetPercent(WF_HeroLifePercent, nHealth_hero, ref shownHeroPct);
        }
        // Letter and text belong together by index. The loop stops at the shorter array and skips
        // entries that are missing on either side.
        var letters = hero.pCharArray;
        for (int i = 0; i < letters.Length && i < YellowTextAry.Length; i++)
            if (YellowTextAry[i] is { } t && letters[i] != null) t.Colour = letters[i].isEnable ? FoundLetterColour : UnfoundLetterColour;
    }

    static int shownMinutesFor = int.MinValue;

    static void SetMinutes(Text? t, int seconds)
    {
        // The word-finding and bring-back timers share this cache; the length test makes sure that
        // an empty text is filled even when the seconds are the same.
        if (t == null || (seconds == shownMinutesFor && t.Content.Length > 0)) return;
        shownMinutesFor = seconds;
        t.Content = MinutesSeconds(seconds);
    }

    void MultipleCollectionDisplay(PMH_Hero hero, PMH_Missions m)
    {
        int kinds = m.nNumOfMultipleCollection;
        var counts = hero.nCollectedMultipleItemCount;
        var data = m.nMultipleCollectionDatas;
        // Only two or three kinds have a layout. The counts and the target rows must cover them
        // all, otherwise nothing is written and the indexing below is never reached.
        if ((kinds != 2 && kinds != 3) || counts.Length < kinds || data == null || data.GetLength(0) < kinds) return;
        for (int k = 0; k < kinds; k++)
        {
            int target = data[k, (int)MultipleCollectionDetails.MCD_Target];
            // Two kinds use the Double texts and three the Triple texts, so the same index k leads
            // to different elements.
            var text = kinds == 2 ? (k == 0 ? Double_CountVsTarget1 : Double_CountVsTarget2)
                : k == 0 ? Triple_CountVsTarget1 : k == 1 ? Triple_CountVsTarget2 : Triple_CountVsTarget3;
            var tick = kinds == 2 ? (k == 0 ? Double_Tick1 : Double_Tick2) : k == 0 ? Triple_Tick1 : k == 1 ? Triple_Tick2 : Triple_Tick3;
            SetPair(text, counts[k], target, "/");
            // Set every frame from the comparison, so 5 of 4 keeps the tick and a count that falls
            // below the target loses it.
            if (tick != null) tick.Enabled = counts[k] >= target;
        }
    }

    public const float TalkCloudAlpha = 0.5f, TalkCloudFadeSeconds = 4f;

    /// <summary>
    /// One frame of a fade toward a target alpha over a duration, asked for again every frame: each
    /// frame covers its share of what is left, so the alpha nears the target and never passes it.
    /// </summary>
    public static float FadeToward(float alpha, float target, float dt, float seconds) =>
        seconds <= 0f || dt >= seconds ? target : alpha + (target - alpha) * (dt / seconds);

    void BringBackDisplay(PMH_Hero hero, double now)
    {
        // Blinks like the other hero bars, with BB_HeroLifePercent standing for the group. The
        // timer and the tick below are outside it and are updated in the hidden half too.
        bool on = !BlinkOff(bLowEnergy_Hero, fLowEnergy_Hero_StrtTime, now);
        if (BB_HeroLifePercent != null && BB_HeroLifePercent.Enabled != on)
        {
            BB_HeroLifePercent.Enabled = on;
            SetEnabled(BB_heroGreenBar, on);
            SetEnabled(BB_heroRedBar, on);
            SetEnabled(BB_HeroNameText, on);
        }
        if (on)
        {
            if (BB_heroRedBar != null) BB_heroRedBar.FillAmount = 1f - nHealth_hero;
            SetText(BB_HeroNameText, NickText(strNickName));
            SetPercent(BB_HeroLifePercent, nHealth_hero, ref shownHeroPct);
        }
        SetMinutes(BB_Timer, hero.nTimeLeft_in_BringBackMode);
        if (BB_Tick != null) BB_Tick.Enabled = hero.bHasPicked_BBitem;

        float t = World.Clock.Time;
        // The demonstration belongs to one level only, and a daily challenge or a race on that
        // level runs without it. TapToContinue tests the same conditions, so the two must be
        // changed together.
        bool demo = hero.nMissionID == PMH_Constants.nBB_Demo_LevelID && !bDailyChallenge && !InRaceNow;
        // B1: the alert's timing, and on the demonstration level the frozen tap prompt.
        if (bBringBackAlert)
        {
            // The alert closes in two stages. Once fBringBack_Alert_TotTime has passed, the second
            // test stamps the closing time; more than 0.5 s later this test ends the alert. With a
            // total of 3 s it closes just after 3.5 s.
            if (bBringBackAlert_Alpha && t - fBringBack_Alert_Alpha_StartTime > 0.5f)
            {
                bBringBackAlert = bBringBackAlert_Alpha = false;
                if (demo)
                {
                    // The stamp starts the 3 s wait for the tap prompt. The freeze lasts until
                    // TapToContinue accepts the input and calls freezeGame(false).
                    fBringBack_Demo_TaptoContinue_StartTime = t;
                    bBringBackDemoTapToContinueAlert = true;
                    freezeGame(true);
                }
            }
            if (t - fBringBack_Alert_StrtTime > fBringBack_Alert_TotTime && !bBringBackAlert_Alpha)
            {
                fBringBack_Alert_Alpha_StartTime = t;
                bBringBackAlert_Alpha = true;
            }
        }
        // B2: the speech cloud.
        if (TalkCloud != null)
        {
            TalkCloud.Enabled = bBringBackAlert;
            if (bBringBackAlert && TalkingTxt != null) SetText(TalkingTxt, sBringBackAlertText);
            if (TalkingTxt != null) TalkingTxt.Enabled = bBringBackAlert;
            if (bBringBackAlert)
            {
                float dt = World.Clock.UnscaledDeltaTime;
                // From alpha 1, a frame of 1 s would give 0.875 and the next 0.8125: a quarter of
                // the remaining way to 0.5 each time. The fade starts from whatever alpha the
                // cloud has.
                TalkCloud.Colour = TalkCloud.Colour.WithAlpha(FadeToward(TalkCloud.Colour.A, TalkCloudAlpha, dt, TalkCloudFadeSeconds));
                if (TalkingTxt != null) TalkingTxt.Colour = TalkingTxt.Colour.WithAlpha(FadeToward(TalkingTxt.Colour.A, TalkCloudAlpha, dt, TalkCloudFadeSeconds));
            }
        }
        // B3: the demonstration overlay.
        bool overlay = demo && bBringBackDemoTapToContinueAlert;
        // Set every frame, so the overlay vanishes in the first frame after the prompt flag is
        // cleared.
        SetEnabled(GreyLayForDemo, overlay);
        SetEnabled(BringBackDemoBlue, overlay);
        SetEnabled(ArrowPicForDemo, overlay);
        SetEnabled(SeeMaptxt, overlay);
        if (overlay) SetText(SeeMaptxt, sBringBackDemoText);
        // TapToContinue waits for the same 3 s, so no input is accepted before the prompt is
        // visible. Keep both limits equal.
        bool tap = overlay && t - fBringBack_Demo_TaptoContinue_StartTime > 3f;
        SetEnabled(BBDemo_TapToContinueTxt, tap);
        // IsTapPrompt compares the pieces, so the joined string is built only when the text really
        // has to change.
        if (tap && BBDemo_TapToContinueTxt != null && !IsTapPrompt(BBDemo_TapToContinueTxt.Content)) BBDemo_TapToContinueTxt.Content = PMH_Constants.Tap + "...";
        // B4: the map marker and the arrow towards it.
        bool carried = hero.bHasPicked_BBitem;
        // Before the pick-up the map shows the item, afterwards the heroine's face; both markers
        // take their place from BB_mapItem.
        SetEnabled(BB_HeroineFace, carried);
        SetEnabled(BB_MapCollection, !carried);
        var marker = carried ? BB_heroineFaceRect : BB_ItemRect;
        if (marker != null)
        {
            marker.AnchoredPosition = MapMarker(BB_mapItem);
            // A missing hero face counts as the map's centre. Its length is then 0, and the test
            // below gives an angle of 0 instead of dividing by zero.
            var v = BB_HeroFace?.Object.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
            var u = marker.AnchoredPosition;
            float lengths = u.Length() * v.Length();
            // Rounding can push the cosine slightly past 1 or -1, where Acos gives NaN, so it is
            // clamped first. The factor turns radians into degrees.
            float angle = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(u, v) / lengths, -1f, 1f)) * 57.29578f;
            // The angle has no direction; the sign of the cross product supplies it. With the hero
            // face at (0, 22) and the marker at (22, 0) the sign is 1 and the angle 90, so the
            // arrow is turned to 5 - 90 = -85 degrees.
            float s = u.X * v.Y - u.Y * v.X >= 0 ? 1f : -1f;
            if (BB_mapArrowRect != null) BB_mapArrowRect.Transform.LocalEulerAngles = new Vector3(0, 0, 5f - s * angle);
        }
        if (BB_MapDistance != null && fDirMapDist != shownDist) { shownDist = fDirMapDist; BB_MapDistance.Content = DistanceText(fDirMapDist); }
    }

    /// <summary>
    /// The length test comes first and, with the start and the end, proves the whole text without
    /// joining strings.
    /// </summary>
    static bool IsTapPrompt(string c) =>
        c.Length == PMH_Constants.Tap.Length + 3 && c.StartsWith(PMH_Constants.Tap, StringComparison.Ordinal) && c.EndsWith("...", StringComparison.Ordinal);

    // ---- the tutorial -----------------------------------------------------------------------------

    /// <summary>The hand hint for the expected gesture: 0 up, 1 down, 2 left, 3 right, 4 tap; -1 for any other.</summary>
    public static int HandHintFor(int arrow) => arrow switch { 0 => 2, 1 => 3, 2 => 0, 3 => 1, 4 => 4, _ => -1 };

    void TutorialDisplay(PMH_Hero hero)
    {
        // Missions 0 and 3 use the robber display, 1 and 2 the collection count; any other mission
        // only gets the hand hint.
        if (hero.isAIplayerAvailable)
        {
            if (hero.nMissionID is 0 or 3)
            {
                RobberTexts(hero);
                if (EnemyFace != null) EnemyFace.AnchoredPosition = MapMarker(enemyAngle);
                if (heroLifeRedBar != null) heroLifeRedBar.FillAmount = 1f - nHealth_hero;
                if (EnemyLifeRedBar != null) EnemyLifeRedBar.FillAmount = 1f - nHelath_Enemy;
            }
            else if (hero.nMissionID is 1 or 2) SetPair(Single_CountVsTarget, hero.nCollectedItemCount, hero.pMissionData.nTargetCount, "/");
        }
        var canvas = TutorialHandTapCanvas;
        if (canvas == null) return;
        // The two numberings differ: gesture 0 needs hint 2 (left), gesture 3 needs hint 1 (down).
        // A gesture above 4 or below 0 gives -1, which hides the hand.
        int hint = HandHintFor(nArrowAnimType);
        // The hand is offered only while nAIPlayerActionState is 0. The ActiveSelf tests keep the
        // canvas from being switched again each frame and a hint already up from being started
        // again.
        if (hero.nAIPlayerActionState != 0 || hint < 0)
        {
            if (canvas.ActiveSelf) canvas.SetActive(false);
        }
        else if (!canvas.ActiveSelf) TutorialHandTapScript.enableHandTap(hint);
    }

    // ---- tap to continue --------------------------------------------------------------------------

    void TapToContinue(PMH_Hero hero, int mode)
    {
        // Two prompts wait for the same input: the mission briefing and the frozen demonstration.
        // When neither is up, the input queue is left alone for its other readers.
        bool briefing = mode == (int)ScreenModes.Screen_MissionInfoScreen && bShowMissionTapToContinue;
        bool demo = hero.nMissionID == PMH_Constants.nBB_Demo_LevelID && hero.nGameMode == 1 && bBringBackDemoTapToContinueAlert
            && World.Clock.Time - fBringBack_Demo_TaptoContinue_StartTime > 3f && !bDailyChallenge && !InRaceNow;
        if (!briefing && !demo) return;
        hero.TchObj?.TouchProcessingArea();
        var queue = PMH_Hero.userInputQueue;
        if (queue.Count == 0) return;
        // One entry is taken per frame. Any value but 5 is dropped and the prompt stays.
        if (queue.Dequeue() != 5) return;
        // What is still queued was entered while the prompt was up and must not act on the game
        // afterwards.
        queue.Clear();
        if (briefing) bShowMissionTapToContinue = false;
        else if (mode == (int)ScreenModes.Screen_GameScreen)
        {
            bBringBackDemoTapToContinueAlert = false;
            freezeGame(false);
        }
        hero.playSound(SoundIdx.Sound_ButtonClick, 1f);
    }

    // ---- music and the menu carousel --------------------------------------------------------------

    void MusicAndMenu(PMH_Hero? hero, int mode)
    {
        if (mode == (int)ScreenModes.Screen_Menu)
        {
            // Touch positions count y from the bottom and the carousel from the top: at a height
            // of 800, a y of 700 becomes 100. The result goes straight into playing_character.
            if (heroSelection_onGUICam is { ActiveInHierarchy: true } && canScrollInMenuScreen)
                playing_character = character_Selection_movement(pTouchPositon.X, World.Options.ScreenHeight - pTouchPositon.Y, pTouchPhase);
            return;
        }
        if (hero == null) return;
        // Tracks are switched during a chase and on the result screens entered directly from a
        // run; elsewhere the music is left as it is.
        bool chaseRun = mode == (int)ScreenModes.Screen_GameScreen && hero.nGameMode == 0;
        bool afterRun = nPrevScreenMode == (int)ScreenModes.Screen_GameScreen && mode is (int)ScreenModes.Screen_LevelupScreen
            or (int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted or (int)ScreenModes.Screen_MultiPlayer
            or (int)ScreenModes.Screen_MultiPlayerGameOver;
        if (!chaseRun && !afterRun) return;
        // A clip of 60 s begun at 100 asks for the next track just after 156. The mark stops
        // further requests, which would start the repeating fade again every frame, until a new
        // start time is stored.
        if (audioclipstartTime != MusicAsked && World.Clock.Time > audioclipstartTime + audioclipLength - MusicSwitchLead)
        {
            audioclipstartTime = MusicAsked;
            hero.InvokeRepeating(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name, 0f, 0.1f);
        }
    }

    // ---- share rewards ----------------------------------------------------------------------------

    /// <summary>Pays at most one due share reward, Facebook first, then WhatsApp, message, Instagram, mail, Twitter.</summary>
    public static void PayShareRewards(double now)
    {
        var pref = PMH_Preference.getInstance();
        // The else chain pays one reward per call, so two that are due together are paid in
        // successive frames. Clearing the pending flag in the same branch keeps the next frame
        // from paying it again.
        if (Due(isPendingfbShare, fbShareTime, now))
        {
            pHero?.pPMh_LifeCalc?.forceAddLifeCount(PMH_Constants.nFBShareLife);
            isPendingfbShare = 0;
            PMH_Constants.fbText = PMH_Constants.CoinAdded;
            Paid(pref, PMH_Constants.pendingFBShare);
        }
        else if (Due(isPendingwhatsappShare, whatsappShareTime, now))
        {
            // The coin channels differ only in the remote key and the bounds; Facebook and
            // Instagram give lives instead.
            PayCoins(pref, "shop_whatsapp_coins", PMH_Constants.FireBase_shop_whatsapp_coins_min, PMH_Constants.FireBase_shop_whatsapp_coins_max);
            isPendingwhatsappShare = 0;
            PMH_Constants.whatsAppText = PMH_Constants.CoinAdded;
            Paid(pref, PMH_Constants.pendingwhatsAppShare);
        }
        else if (Due(isPendingsmsShare, smsShareTime, now))
        {
            PayCoins(pref, "shop_msg_coins", PMH_Constants.FireBase_shop_msg_coins_min, PMH_Constants.FireBase_shop_msg_coins_max);
            isPendingsmsShare = 0;
            PMH_Constants.smsText = PMH_Constants.CoinAdded;
            Paid(pref, PMH_Constants.pendingSMSShare);
        }
        else if (Due(isPendinginstaShare, instaShareTime, now))
        {
            pHero?.pPMh_LifeCalc?.forceAddLifeCount(PMH_Constants.nInstaShareLife);
            isPendinginstaShare = 0;
            PMH_Constants.instaText = PMH_Constants.CoinAdded;
            Paid(pref, PMH_Constants.pendingInstaShare);
        }
        else if (Due(isPendingmailShare, mailShareTime, now))
        {
            PayCoins(pref, "shop_mail_coins", PMH_Constants.FireBase_shop_mail_coins_min, PMH_Constants.FireBase_shop_mail_coins_max);
            isPendingmailShare = 0;
            PMH_Constants.mailText = PMH_Constants.CoinAdded;
            Paid(pref, PMH_Constants.pendingMailShare);
        }
        else if (Due(isPendingtwitterShare, twitterShareTime, now))
        {
            PayCoins(pref, "shop_twitter_coins", PMH_Constants.FireBase_shop_twitter_coins_min, PMH_Constants.FireBase_shop_twitter_coins_max);
            isPendingtwitterShare = 0;
            PMH_Constants.twitterText = PMH_Constants.CoinAdded;
            Paid(pref, PMH_Constants.pendingTwitterShare);
        }
    }

    /// <summary>
    /// A share made at 1000 is paid from 1030 on. If the clock is set back, the difference shrinks
    /// and the reward waits longer.
    /// </summary>
    static bool Due(int pending, double shareTime, double now) => pending == 1 && now - shareTime >= ShareRewardDelay;

    /// <summary>A coin share pays the remote amount held to the channel's bounds (no whole number: 0, so the minimum).</summary>
    public static int ShareCoins(int remote, int min, int max) => Math.Clamp(remote, min, Math.Max(min, max));

    static void PayCoins(PMH_Preference pref, string key, int min, int max)
    {
        // With bounds of 50 and 200, a remote 0 pays 50 and a remote 500 pays 200. If the maximum
        // lies below the minimum, ShareCoins uses the minimum for both, because Math.Clamp would
        // throw.
        PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, ShareCoins(FireBaseGetIntValue(key), min, max));
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        pref._SaveAll();
    }

    static void Paid(PMH_Preference pref, string pendingKey)
    {
        // The stored flag is cleared as well as the one in memory, so the reward does not come
        // back as pending when preferences are read again. The coin display is refreshed last,
        // after the new total is in place.
        pref._Set(pendingKey, 0);
        pref._SaveAll();
        MP_LeaderboardCanvasScript.updateCoinValue();
    }

    // ---- race screens -----------------------------------------------------------------------------

    void RaceScreens(int mode, bool race)
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        // The move animation needs at least one player, so a missing or empty list skips it.
        bool lists = PMH_MP_NetworkManager.players != null && PMH_MP_NetworkManager.players.Count > 0;
        // During the race itself only the player list moves, and it stops once
        // bGameOverAnimFinished is set.
        if (race && mode == (int)ScreenModes.Screen_GameScreen)
        {
            if (!mp.bGameOverAnimFinished && lists) MP_Player_MoveAnim();
            return;
        }
        if (mode != (int)ScreenModes.Screen_MultiPlayerGameOver) return;
        var master = mp.MP_GameOver_canvas?.Transform.Find("MasterObj")?.Object.GetComponent<ClipPlayer>();
        // The result list waits for the clip on MasterObj to finish; without such a clip it starts
        // at once.
        if (master != null && master.IsPlaying()) return;
        if (bGameOverPlayerListAnim)
        {
            // One-time preparation: clearing bSetActivePlayerPre keeps later frames from repeating
            // it, while the starting animation below goes on each frame.
            if (bSetActivePlayerPre)
            {
                var rows = mp.MP_GameOver_canvas?.Transform.Find("MasterObj/playerscorelist_Gameover");
                int n = PMH_MP_NetworkManager.players?.Count ?? 0;
                // Shows one row per player, limited to the rows that exist: 3 players and 5 rows
                // show 3.
                if (rows != null) for (int i = 0; i < rows.ChildCount && i < n; i++) rows.GetChild(i).Object.SetActive(true);
                bSetActivePlayerPre = false;
                MP_playerGroupSwapLogic();
                if (!PMH_MP_NetworkManager.bIsAllPlayerComplete) MP_SplitRewardsLogic();
            }
            MP_Player_GameOverStartingAnim();
        }
        else if (!mp.bGameOverAnimFinished && lists) MP_Player_MoveAnim();
    }

    // ---- map touches and the toast ----------------------------------------------------------------

    /// <summary>The map is up, no level button is animating and no pop-up over the map takes the touches.</summary>
    public static bool MapTouchesReachButtons =>
        nScreenMode == (int)ScreenModes.Screen_MapScreen && !bMapButtonAnim
        && NoMoreLivesCanvas is not { ActiveSelf: true } && AskFriendsCanvas is not { ActiveSelf: true };

    /// <summary>Passes the current touch to the mission map's level buttons.</summary>
    public void ButtonTouchChecking()
    {
        // A pop-up canvas that is null counts as closed, because null does not match the
        // ActiveSelf pattern.
        if (!MapTouchesReachButtons) return;
        pMapObj?.mapButtonEventChecking(pTouchPositon.X, pTouchPositon.Y, 0f, pTouchPhase, buttonClickPoint);
    }

    /// <summary>Shows the one toast with the text; one already up starts again.</summary>
    public static void Start_Toast(string text)
    {
        var canvas = ToastCanvas;
        if (canvas == null) return;
        // Switching the canvas off first gives a real activation below, so a toast already on
        // screen starts over instead of merely changing its text.
        if (canvas.ActiveSelf) canvas.SetActive(false);
        canvas.SetActive(true);
        if (Tst_Text != null)
        {
            // A null text shows as an empty toast.
            Tst_Text.Content = text ?? "";
            Tst_Text.Enabled = true;
        }
    }

    /// <summary>
    /// The caches go back to values no display can match (the smallest integers, NaN, null), so the
    /// next frame writes its texts afresh. A new cache field needs its line here, or a text could
    /// keep old content after a reset.
    /// </summary>
    static class FrameStatics
    {
    internal static void ResetStatics()
    {
        fBringBack_Demo_TaptoContinue_StartTime = 0;
        bStartAnimMapBtn = bLevelProgress = bStageProgress = bDecreaseCoinAnim = false;
        canScrollInMenuScreen = true;
        shownHeroPct = shownRobberPct = shownCoins = shownCount = shownMinutesFor = int.MinValue;
        shownDist = float.NaN;
        shownTimer = long.MinValue;
        shownNick = shownRobber = shownScore = null;
        // The array is readonly, so its entries are refilled in place instead of assigning a new
        // one.
        Array.Fill(shownPowerSeconds, int.MinValue);
    }
    }
}
