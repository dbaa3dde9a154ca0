using System.Globalization;
using System.Numerics;
using System.Text;
using StreetChase.Engine;
using StreetChase.Game;
using StreetChase.Play;

namespace StreetChase.PlayerBot;

/// <summary>What the bot does besides running.</summary>
public sealed class BotOptions
{
    /// <summary>The bot plays from this game time on (the script before it leads to the run).</summary>
    public double From;
    /// <summary>And stops deciding at this time.</summary>
    public double Until = double.MaxValue;
    /// <summary>In a race, stops deciding this many game seconds after the race's start on this phone ("race-until=S"): a racer letting go. A run outside a race it plays again.</summary>
    public double RaceUntil = double.MaxValue;
    /// <summary>Once let go in a race ("crash=1"), steers into the nearest obstacle ahead on the street rather than leaving the hero be: the run ends soon, at a place of its own.</summary>
    public bool CrashAfterLetGo;
    /// <summary>Stretches of game time in between when the bot keeps its hands off ("rest=A-B", repeatable): a run nobody steers.</summary>
    public List<(double From, double To)> Rests { get; } = new();
    /// <summary>Taps on through the caught-robber screen, so the next robber comes.</summary>
    public bool ContinueAfterCatch = true;
    /// <summary>Kicks balls and throws bottles at the robber.</summary>
    public bool Attack = true;
    /// <summary>Keeps out of the way of obstacles (off: the bot runs into the first one, for a crash).</summary>
    public bool Dodge = true;
    /// <summary>Turns towards the robber at junctions (off: runs straight on, into dead ends).</summary>
    public bool Turn = true;
    /// <summary>Turns towards the robber, except where the street ends with no way straight on: there he runs into the dead end.</summary>
    public bool DeadEnd;
    /// <summary>
    /// Streets whose end the player takes his own way at, whatever the robber does ("way=23:right"):
    /// street number to side (0 straight on, 1 left, 2 right). Holds with turn=0 too.
    /// </summary>
    public Dictionary<int, int> Ways { get; } = new();
    /// <summary>In a bring-back mission, turns towards the item and, once it is carried, back towards the companion.</summary>
    public bool Fetch;
    /// <summary>Keeps the lane of a goodie just ahead until he has it, instead of leaving early for the next one.</summary>
    public bool Hold;
    /// <summary>In a jump or slide challenge, changes lane to the obstacles that count, to jump over or slide under them.</summary>
    public bool SeekChallenge;
    /// <summary>In a word mission, runs for the letters still missing: the street holding the nearest at junctions, its lane on the street.</summary>
    public bool SeekLetters;
    /// <summary>In a collection mission, turns at junctions to the street holding the nearest item not yet passed.</summary>
    public bool SeekItems;
    /// <summary>
    /// Taps on through the tap-to-continue prompts (a briefing's, the bring-back demonstration's) and,
    /// in a tutorial level, gives the gesture its hand shows.
    /// </summary>
    public bool Prompts;

    /// <summary>Buttons the bot presses, as a player taps them where they show.</summary>
    public List<PressRule> Presses { get; } = new();

    /// <summary>
    /// Takes orders from standard input ("listen=1"), one a line, each given at the next frame: a
    /// script action ("tap 160 50", "background", "key escape") or "press PATH" (a tap where that
    /// button shows). Each is echoed "TIME bot ORDER" (", not shown" for a button off the screen), so
    /// a test acts at moments of its own choosing relative to what the host prints.
    /// </summary>
    public bool Listen;

    /// <summary>
    /// "continue=0 attack=1 dodge=1 turn=1 from=22 until=80 way=23:right press=Screen_SurviveScreen:Canvas/Button:3
    /// press=@40:PauseButtonCanvas/PauseButton"; unknown words are an error.
    /// </summary>
    public static BotOptions Parse(string text)
    {
        var o = new BotOptions();
        foreach (var word in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            string name = eq < 0 ? word : word[..eq], value = eq < 0 ? "1" : word[(eq + 1)..];
            bool On() => value is "1" or "on" or "yes" or "true";
            double Number() => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
                : throw new FormatException($"bot option {name}: '{value}' is not a number");
            switch (name)
            {
                case "from": o.From = Number(); break;
                case "until": o.Until = Number(); break;
                case "race-until": o.RaceUntil = Number(); break;
                case "rest":
                    {
                        var ends = value.Split('-');
                        if (ends.Length != 2 || !double.TryParse(ends[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double a)
                            || !double.TryParse(ends[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double b) || b < a)
                            throw new FormatException($"bot option rest: '{value}' is not FROM-TO (game seconds, FROM at most TO)");
                        o.Rests.Add((a, b));
                        break;
                    }
                case "continue": o.ContinueAfterCatch = On(); break;
                case "attack": o.Attack = On(); break;
                case "dodge": o.Dodge = On(); break;
                case "turn": o.Turn = On(); break;
                case "deadend": o.DeadEnd = On(); break;
                case "fetch": o.Fetch = On(); break;
                case "hold": o.Hold = On(); break;
                case "challenge": o.SeekChallenge = On(); break;
                case "word": o.SeekLetters = On(); break;
                case "items": o.SeekItems = On(); break;
                case "prompts": o.Prompts = On(); break;
                case "crash": o.CrashAfterLetGo = On(); break;
                case "press": o.Presses.Add(PressRule.Parse(value)); break;
                case "listen": o.Listen = On(); break;
                case "way": AddWay(o, value); break;
                default: throw new FormatException($"unknown bot option '{name}' (from, until, race-until, rest, continue, attack, dodge, turn, deadend, fetch, hold, challenge, word, items, prompts, crash, way, press, listen)");
            }
        }
        return o;
    }

    static void AddWay(BotOptions o, string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int street))
            throw new FormatException($"way '{text}': give STREET:straight|left|right");
        o.Ways[street] = parts[1] switch
        {
            "straight" => 0,
            "left" => 1,
            "right" => 2,
            _ => throw new FormatException($"way '{text}': '{parts[1]}' is not straight, left or right"),
        };
    }
}

/// <summary>
/// A button the bot taps: on a screen mode ("Screen_SurviveScreen:PATH[:TIMES[:SECONDS]]") or once a game
/// time has come ("@40:PATH[:TIMES[:SECONDS]]"), each time once the button has shown for a moment (half
/// a second, or SECONDS), at most TIMES times. PATH may name alternatives, "A|B": the first one showing is tapped.
/// </summary>
public sealed class PressRule
{
    public string? Screen;
    public double At = double.NaN;
    public string Path = "";
    public int Times = 1;
    /// <summary>How long the button shows before it is tapped.</summary>
    public double Shown = 0.5;
    public int Done;
    internal double SeenSince = double.NaN;

    public static PressRule Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length is < 2 or > 4 || parts[1].Length == 0) throw new FormatException($"press '{text}': give SCREEN:PATH[:TIMES[:SECONDS]] or @TIME:PATH[:TIMES[:SECONDS]]");
        var rule = new PressRule { Path = parts[1] };
        if (parts[0].StartsWith('@'))
        {
            if (!double.TryParse(parts[0][1..], NumberStyles.Float, CultureInfo.InvariantCulture, out rule.At)) throw new FormatException($"press '{text}': '{parts[0]}' is not @TIME");
        }
        else if (Enum.TryParse<ScreenModes>(parts[0], out _)) rule.Screen = parts[0];
        else throw new FormatException($"press '{text}': '{parts[0]}' is not a screen mode");
        if (parts.Length >= 3 && !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out rule.Times)) throw new FormatException($"press '{text}': '{parts[2]}' is not a count");
        if (parts.Length == 4 && !(double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out rule.Shown) && rule.Shown >= 0))
            throw new FormatException($"press '{text}': '{parts[3]}' is not a number of seconds");
        return rule;
    }
}

/// <summary>
/// A player for tests: before each frame it reads the run as a player sees it (the hero's lane and
/// street, the objects ahead on it, the robber's street) and answers with the gestures a good player
/// gives: a swipe to the lane free of the next obstacle, a jump or a slide where no lane is free,
/// the turn towards the robber at a junction, a tap to kick a ball in reach or throw a held bottle.
/// Every gesture goes into the host's script with its time, so the run replays from the script alone.
/// The bot only reads the game: it never calls into it, so a replay without it runs the same frames.
/// </summary>
public sealed class Bot : IHostPlayer
{
    /// <summary>Where the bot taps: the middle of the screen, above the strip where taps count for nothing.</summary>
    public static readonly Vector2 TapPoint = new(160, 300);
    /// <summary>A gesture is let run out before the next one (a swipe lasts six frames).</summary>
    const double GestureGap = 0.15;
    /// <summary>How far ahead the bot looks for obstacles, in street units.</summary>
    const float LookAhead = 7f;
    /// <summary>Jump and slide this far before the obstacle.</summary>
    const float JumpFrom = 0.35f, JumpTo = 0.7f;
    const float SlideFrom = 1.3f, SlideTo = 1.8f;
    /// <summary>With challenge=1, slide this many seconds before the bar, so the head is down as it passes over.</summary>
    const float SlideUnderFrom = 0.21f, SlideUnderTo = 0.3f;
    /// <summary>Turn this far before the end of the street (the junction takes swipes in its last 2 units).</summary>
    const float TurnAt = 1.7f;
    const float JunctionZone = 2.05f;

    static bool IsSideSwipe(string gesture) => gesture is "swipe left" or "swipe right";
    /// <summary>Jump a sliding surprise character this many seconds before he arrives.</summary>
    const float SurpriseJumpFrom = 0.6f, SurpriseJumpTo = 1.2f;

    readonly BotOptions options;
    readonly StringBuilder script = new();
    readonly List<float> laneBuffer = new(3);
    double lastGesture = double.MinValue;
    // The street of the last junction decision, so each street end is decided once.
    int decidedPath = -1, decidedEntry = -1, enteredCount, lastPath = -1;
    double levelUpSince = double.NaN;

    public Bot(BotOptions? options = null) => this.options = options ?? new BotOptions();

    /// <summary>The bot's options as parsed.</summary>
    public BotOptions Options => options;

    readonly System.Collections.Concurrent.ConcurrentQueue<string> orders = new();

    /// <summary>Where orders are echoed (the host's output, with listen=1).</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>An order heard from outside, given at the next frame (from any thread).</summary>
    public void Hear(string order) => orders.Enqueue(order.Trim());

    // The race whose decision was echoed: its manager and start.
    object? decidedManager;
    double decidedStart = double.NaN;

    /// <summary>Echoes "TIME bot race decided" once a race's result is decided on this phone (its 2-s step begins, or the early result is given).</summary>
    void EchoDecision(double now)
    {
        if (PMH_GameView.pMultiplayerManager is not { } m || !(m.bGameOverDelay || m.bBeforeGameFinish)) return;
        double start = PMH_MultiplayerManager.dRaceStartTime;
        if (ReferenceEquals(decidedManager, m) && decidedStart == start) return;
        (decidedManager, decidedStart) = (m, start);
        Echo?.WriteLine($"{now.ToString("0.000", CultureInfo.InvariantCulture)} bot race decided");
    }

    void GiveOrders(World world, double now, ScriptedInput input)
    {
        EchoDecision(now);
        while (orders.TryDequeue(out var order))
        {
            if (order.Length == 0) continue;
            string action = order;
            if (order.StartsWith("press ", StringComparison.Ordinal))
            {
                if (WhereOnScreen(world, order["press ".Length..].Trim()) is not { } p)
                {
                    Echo?.WriteLine($"{now.ToString("0.000", CultureInfo.InvariantCulture)} bot {order}, not shown");
                    continue;
                }
                var d = HostOptions.DesignSpace.FromScreen(p, world.Input.ScreenWidth, world.Input.ScreenHeight);
                action = $"tap {Num(MathF.Round(d.X, 1))} {Num(MathF.Round(d.Y, 1))}";
            }
            try { Give(input, now, action); }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                Echo?.WriteLine($"{now.ToString("0.000", CultureInfo.InvariantCulture)} bot {order}, not an action: {e.Message}");
                continue;
            }
            Echo?.WriteLine($"{now.ToString("0.000", CultureInfo.InvariantCulture)} bot {order}");
        }
    }

    /// <summary>The gestures given so far, one script entry a line.</summary>
    public string Script => script.ToString();
    public int Gestures { get; private set; }
    /// <summary>Where the bot says what it sees and decides, for tuning it (off by default).</summary>
    public TextWriter? Trace { get; set; }
    double lastTrace;
    public double TraceEvery { get; set; } = 0.25;

    public void BeforeFrame(World world, double now, ScriptedInput input)
    {
        // Orders come first: one to bring the app back is given while it is away.
        if (options.Listen) GiveOrders(world, now, input);
        if (now < options.From || now > options.Until || Resting(now) || InBackground(input, now)) return;
        int mode = PMH_GameView.nScreenMode;
        if (LetGo(world) && InRace)
        {
            // A racer who let go of his run still taps the buttons he was told to on the screens after it.
            if (now - lastGesture >= GestureGap && PressButtons(world, now, input, mode)) return;
            if (options.CrashAfterLetGo) RunIntoObstacle(input, now);
            return;
        }
        if (now - lastGesture >= GestureGap && PressButtons(world, now, input, mode)) return;
        if (mode == (int)ScreenModes.Screen_LevelupScreen)
        {
            if (double.IsNaN(levelUpSince)) levelUpSince = now;
            if (options.ContinueAfterCatch && now - levelUpSince > 1.0 && now - lastGesture > 1.0 && world.Ui.IsShown("ChaseTapToContinue"))
                Give(input, now, $"tap {Num(TapPoint.X)} {Num(TapPoint.Y)}");
            return;
        }
        levelUpSince = double.NaN;
        if (options.Prompts && now - lastGesture > 1.0 && FollowPrompt(world, input, now, mode)) return;
        // With prompts, the tutorial levels' runs are played like the others between their prompts.
        if (mode != (int)ScreenModes.Screen_GameScreen && !(options.Prompts && mode == (int)ScreenModes.Screen_Tutorial)) return;
        var hero = PMH_GameView.pHero;
        var street = hero?.PlayerObj;
        if (hero == null || street == null || PMH_Hero.bGameOver) return;
        int P = street.currentPathIndex;
        if (P < 0 || P >= street.nPathCount) return;
        float d = street.fDistFrmStrtPnt, length = street.pathLength[P];
        if (Trace != null && now - lastTrace > TraceEvery)
        {
            if (lastTrace == 0 && hero.pMissionData != null) Trace.WriteLine($"{now:F3} record {hero.pMissionData.ToJson()}");
            lastTrace = now;
            var sb = new StringBuilder();
            sb.Append($"{now:F3} bot path={P} d={d:F2}/{length:F2} rev={street.bTraverseReverse} lane={hero.offset_Laneoffset:F2} speed={street.speed:F2} anim={PMH_AnimStatesCntrler.nHeroAnimState} input={PMH_Hero.nUserInput} queue={PMH_Hero.userInputQueue.Count} moving={street.bMovingFinishdInPath} mission={hero.nCollectedItemCount}/{hero.nNoOfCollectionObjHeroCrossed}/{hero.nNoOf_WF_CharCrossed} head={PMH_AnimStatesCntrler.HeadPos:F2} at={hero.player?.Transform.Position}:");
            foreach (var r in street.pObj.ObjListInCurPathOfHero)
            {
                if (r == null) continue;
                float e = street.bTraverseReverse ? length - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
                if (r.nPathId == P && (e - d < -1 || e - d > LookAhead)) continue;
                sb.Append($" [{r.objName} path{r.nPathId} d{r.fDistFrmStrtPnt:F2} t{r.objType} p{r.objPlaceType} a={e - d:F2} off={r.fOffset:F2} len={r.fLength:F2} w={r.fWidth:F2} h={r.fHeight:F2} h1={r.fHeight1:F2} pos={r.ObjPos}{(r.bplyrCrsd ? " x" : "")}]");
            }
            if (hero.nGameMode == 1 && hero.pMissionData?.nMissionType == (int)MissionTypes.MT_WordFinding)
            {
                sb.Append(" letters");
                foreach (var r in street.pObj.missionObj_PlacedDetails)
                    if (r != null && r.objType == PMH_ObjTypes.MissionItem && !r.bplyrCrsd) sb.Append($" {Letter(r)}@{r.nPathId}:{r.fDistFrmStrtPnt:F1}/{r.fOffset:F2}");
                sb.Append(" adj ").Append(string.Join(",", street.nAdjPIDs));
            }
            var sp = PMH_SurpriseAIplayer.Surprise_PlayerObj;
            if (PMH_SurpriseAIplayer.SurpriseAI is { } sb2)
                sb.Append($" {{surprise avail={hero.isSurpriseAiAvailable} active={sb2.ActiveInHierarchy} path={sp?.currentPathIndex} d={sp?.fDistFrmStrtPnt:F2} rev={sp?.bTraverseReverse} off={PMH_SurpriseAIplayer.offset_Laneoffset:F2} action={PMH_SurpriseAIplayer.playerAction} pos={sb2.Transform.Position}}}");
            Trace.WriteLine(sb.ToString());
        }

        if (now - lastGesture < GestureGap || PMH_Hero.userInputQueue.Count > 0 || PMH_Hero.nUserInput != 0) return;

        if (P != lastPath) { lastPath = P; enteredCount++; }

        bool ownWay = options.Ways.TryGetValue(P, out int way);
        if ((options.Turn || ownWay) && !street.bMovingFinishdInPath && length - d <= TurnAt && !(decidedPath == P && decidedEntry == enteredCount))
        {
            decidedPath = P;
            decidedEntry = enteredCount;
            int side = ownWay ? way
                : options.DeadEnd && street.getAdjPathID(P, street.bTraverseReverse, 0) == -1 ? 0
                : options.Fetch && BringBackTarget(hero) is { } target ? SideTowards(street, target)
                : options.SeekLetters && SideTowardsLetter(hero, street) is { } toLetter ? toLetter
                : options.SeekItems && SideTowardsItem(hero, street) is { } toItem ? toItem
                : SideTowardsRobber(hero, street);
            if (side == 1) { Give(input, now, "swipe left"); return; }
            if (side == 2) { Give(input, now, "swipe right"); return; }
        }
        // A side swipe in the street's last units or on the junction's curve is a turn: no lane changes there.
        bool atJunction = street.bMovingFinishdInPath || length - d <= JunctionZone;
        if (options.Dodge && SurpriseJump(hero, now) is { } jump && !(atJunction && IsSideSwipe(jump))) { Give(input, now, jump); return; }
        if (street.bMovingFinishdInPath) return;
        if (options.Dodge && Dodge(hero, street, d, length) is { } dodge && !(atJunction && IsSideSwipe(dodge))) { Give(input, now, dodge); return; }
        if (options.Attack && Attack(hero, street)) Give(input, now, $"tap {Num(TapPoint.X)} {Num(TapPoint.Y)}");
    }

    /// <summary>A swipe towards the lane whose obstacle ahead on this street is nearest, unless the hero's own lane runs into one already.</summary>
    void RunIntoObstacle(ScriptedInput input, double now)
    {
        var hero = PMH_GameView.pHero;
        var street = hero?.PlayerObj;
        if (PMH_GameView.nScreenMode != (int)ScreenModes.Screen_GameScreen || hero == null || street == null || PMH_Hero.bGameOver) return;
        if (now - lastGesture < GestureGap || PMH_Hero.userInputQueue.Count > 0 || PMH_Hero.nUserInput != 0) return;
        if (hero.bLeftLaneShift || hero.bRightLaneShift || street.bMovingFinishdInPath) return;
        int P = street.currentPathIndex;
        if (P < 0 || P >= street.nPathCount) return;
        float d = street.fDistFrmStrtPnt, length = street.pathLength[P], D = street.fTotalOffsetDeviation;
        bool R = street.bTraverseReverse;
        float sign = R ? -1f : 1f, lane = hero.offset_Laneoffset;
        var list = street.pObj.ObjListInCurPathOfHero;
        surpriseAhead = false;
        if (NearestThreat(list, P, d, length, R, sign * lane, out _, reach: length) != null) return;
        string? into = null;
        float nearest = float.MaxValue;
        foreach (var offset in new[] { -D, 0f, D })
        {
            if (MathF.Abs(offset - lane) < 1e-3f) continue;
            // Far enough ahead for the lane changes to end before it (one lane at a time).
            float room = 1.5f * MathF.Round(MathF.Abs(offset - lane) / D);
            if (NearestThreat(list, P, d, length, R, sign * offset, out float there, reach: length) != null && there > room && there < nearest)
            {
                nearest = there;
                into = offset < lane ? "swipe left" : "swipe right";
            }
        }
        if (into != null) Give(input, now, into);
    }

    /// <summary>A race is being run on this phone; a run of the player's own after it is played again.</summary>
    static bool InRace => PMH_GameView.pMultiplayerManager?.pMultiplyerData is { bMultiPlayerMode: true };

    /// <summary>The race has run its RaceUntil seconds on this phone: the bot's hands are off for the races from then on.</summary>
    bool LetGo(World world)
    {
        if (options.RaceUntil == double.MaxValue || PMH_MultiplayerManager.dRaceStartTime < 0) return letGo;
        if (world.Clock.TimeExact - PMH_MultiplayerManager.dRaceStartTime > options.RaceUntil) letGo = true;
        return letGo;
    }

    bool letGo;

    bool Resting(double now)
    {
        foreach (var (from, to) in options.Rests)
            if (now >= from && now <= to) return true;
        return false;
    }

    /// <summary>The app is away (the script sent it to the background and has not brought it back): nobody can tap it.</summary>
    static bool InBackground(ScriptedInput input, double now)
    {
        var entries = input.Script.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Time > now || e.Action is not (ScriptAction.Background or ScriptAction.Foreground)) continue;
            return e.Action == ScriptAction.Background;
        }
        return false;
    }

    /// <summary>Taps a button a rule asks for, once it has shown for half a second; true when it tapped.</summary>
    bool PressButtons(World world, double now, ScriptedInput input, int mode)
    {
        foreach (var rule in options.Presses)
        {
            if (rule.Done >= rule.Times) continue;
            bool due = rule.Screen != null ? ((ScreenModes)mode).ToString() == rule.Screen : now >= rule.At;
            Vector2? at = null;
            if (due)
                foreach (var path in rule.Path.Split('|'))
                    if ((at = WhereOnScreen(world, path)) != null) break;
            if (at is not { } p) { rule.SeenSince = double.NaN; continue; }
            if (double.IsNaN(rule.SeenSince)) rule.SeenSince = now;
            if (now - rule.SeenSince < rule.Shown) continue;
            var d = HostOptions.DesignSpace.FromScreen(p, world.Input.ScreenWidth, world.Input.ScreenHeight);
            float x = MathF.Round(d.X, 1);
            float y = MathF.Round(d.Y, 1);
            Give(input, now, $"tap {Num(x)} {Num(y)}");
            rule.Done++;
            rule.SeenSince = double.NaN;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Where a button shows on the screen, in pixels: a canvas path, or "scene/NAME" for an object of
    /// the 3D scene (the map's level buttons) seen through the main camera; null when it is not shown.
    /// </summary>
    static Vector2? WhereOnScreen(World world, string path)
    {
        if (path.StartsWith("scene/", StringComparison.Ordinal))
        {
            var o = world.Find(path["scene/".Length..]);
            var camera = Camera.Main;
            if (o == null || !o.ActiveInHierarchy || camera == null) return null;
            var s = camera.WorldToScreenPoint(o.Transform.Position);
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > world.Input.ScreenWidth || s.Y > world.Input.ScreenHeight) return null;
            return new Vector2(s.X, s.Y);
        }
        var button = world.Ui.FindObject(path);
        var rect = button != null && button.ActiveInHierarchy ? button.GetComponent<RectTransform>() : null;
        return rect?.ScreenCentre;
    }

    /// <summary>A tap where a prompt asks for one, the gesture a tutorial hand shows; true when one was given.</summary>
    bool FollowPrompt(World world, ScriptedInput input, double now, int mode)
    {
        bool briefing = mode == (int)ScreenModes.Screen_MissionInfoScreen && world.Ui.IsShown("MissionInfoCanvas/MasterObj/TapToContinue");
        bool demo = mode == (int)ScreenModes.Screen_GameScreen && PMH_GameView.bBringBackDemoTapToContinueAlert
                    && PMH_GameView.BBDemo_TapToContinueTxt is { Enabled: true };
        if (briefing || demo)
        {
            Give(input, now, $"tap {Num(TapPoint.X)} {Num(TapPoint.Y)}");
            return true;
        }
        if (mode != (int)ScreenModes.Screen_Tutorial || PMH_GameView.TutorialHandTapCanvas is not { ActiveSelf: true }) return false;
        string? gesture = PMH_GameView.HandHintFor(PMH_GameView.nArrowAnimType) switch
        {
            0 => "swipe left",
            1 => "swipe right",
            2 => "swipe up",
            3 => "swipe down",
            4 => $"tap {Num(TapPoint.X)} {Num(TapPoint.Y)}",
            _ => null,
        };
        if (gesture == null) return false;
        Give(input, now, gesture);
        return true;
    }

    void Give(ScriptedInput input, double now, string action)
    {
        // The host feeds entries due by now: a time cut down to the millisecond starts in this very frame.
        double at = Math.Floor(now * 1000) / 1000;
        string entry = $"{at.ToString("0.000", CultureInfo.InvariantCulture)} {action}";
        input.Add(entry, "bot");
        script.Append(entry).Append('\n');
        lastGesture = now;
        Gestures++;
    }

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    static char Letter(PMH_ObjInfo r) => r.objID is >= 0 and < 26 ? (char)('A' + r.objID) : '?';

    /// <summary>A letter lying on a street that the word still lacks.</summary>
    static bool Needed(PMH_Hero hero, PMH_ObjInfo r)
    {
        if (r.objType != PMH_ObjTypes.MissionItem || r.bplyrCrsd || r.objID is < 0 or >= 26) return false;
        char c = Letter(r);
        foreach (var slot in hero.pCharArray)
            if (slot != null && slot.character == c && !slot.isEnable) return true;
        return false;
    }

    static bool WordMission(PMH_Hero hero) =>
        hero.nGameMode == 1 && hero.pMissionData?.nMissionType == (int)MissionTypes.MT_WordFinding;

    /// <summary>
    /// 1 left, 2 right, 0 straight on, for the letters still missing; null when no neighbour holds one.
    /// For the last letter: the neighbour holding one nearest its entry. Before that: the shortest
    /// neighbour holding one, since a street gets its letters only as a neighbour of the street before
    /// it, so the next letters come at its far end.
    /// </summary>
    public static int? SideTowardsLetter(PMH_Hero hero, PMH_PathInfo street)
    {
        if (!WordMission(hero)) return null;
        int missing = 0;
        foreach (var slot in hero.pCharArray)
            if (slot != null && !slot.isEnable) missing++;
        if (missing <= 1) return SideTowardsWanted(hero, street, Needed);
        int P = street.currentPathIndex;
        bool R = street.bTraverseReverse;
        int? best = null;
        float shortest = float.MaxValue;
        for (int side = 0; side < 3; side++)
        {
            int q = street.getAdjPathID(P, R, side);
            if (q < 0 || q >= street.nPathCount || q == P || !(street.pathLength[q] < shortest)) continue;
            foreach (var r in street.pObj.missionObj_PlacedDetails)
                if (r != null && r.nPathId == q && Needed(hero, r)) { shortest = street.pathLength[q]; best = side; break; }
        }
        return best;
    }

    static bool CollectionMission(PMH_Hero hero) =>
        hero.nGameMode == 1 && hero.pMissionData?.nMissionType is (int)MissionTypes.MT_Collection or (int)MissionTypes.MT_MultipleCollection;

    /// <summary>1 left, 2 right, 0 straight on: the neighbour street holding a collection item not yet passed nearest its entry; null when none does.</summary>
    public static int? SideTowardsItem(PMH_Hero hero, PMH_PathInfo street) =>
        CollectionMission(hero) ? SideTowardsWanted(hero, street, static (_, r) => r.objType == PMH_ObjTypes.MissionItem && !r.bplyrCrsd) : null;

    static int? SideTowardsWanted(PMH_Hero hero, PMH_PathInfo street, Func<PMH_Hero, PMH_ObjInfo, bool> wanted)
    {
        int P = street.currentPathIndex;
        bool R = street.bTraverseReverse;
        int n = street.pointCount[P];
        var end = R ? street.PointAt(P, 0) : street.PointAt(P, n - 1);
        int? best = null;
        float bestIn = float.MaxValue;
        for (int side = 0; side < 3; side++)
        {
            int q = street.getAdjPathID(P, R, side);
            if (q < 0 || q >= street.nPathCount || q == P) continue;
            // Entered at the end nearer this street's end: forward from point 0, else from the far end.
            bool forward = Vector3.Distance(street.PointAt(q, 0), end) <= Vector3.Distance(street.PointAt(q, street.pointCount[q] - 1), end);
            foreach (var r in street.pObj.missionObj_PlacedDetails)
            {
                if (r == null || r.nPathId != q || !wanted(hero, r)) continue;
                float into = forward ? r.fDistFrmStrtPnt : street.pathLength[q] - r.fDistFrmStrtPnt;
                if (into < bestIn) { bestIn = into; best = side; }
            }
        }
        return best;
    }

    // ---- junctions --------------------------------------------------------------------------------

    /// <summary>0 straight on, 1 left, 2 right: the street the robber runs in, else the one that points most towards him.</summary>
    public static int SideTowardsRobber(PMH_Hero hero, PMH_PathInfo street)
    {
        int P = street.currentPathIndex;
        bool R = street.bTraverseReverse;
        var adj = new[] { street.getAdjPathID(P, R, 0), street.getAdjPathID(P, R, 1), street.getAdjPathID(P, R, 2) };
        int robberPath = PMH_AIPlayer.AI_PlayerObj?.currentPathIndex ?? -1;
        for (int side = 0; side < 3; side++)
            if (robberPath >= 0 && adj[side] == robberPath) return side;
        var robber = PMH_AIPlayer.AI_Player;
        if (robber == null || robber.IsDestroyed || hero.player == null)
            return adj[0] != -1 ? 0 : adj[1] != -1 ? 1 : adj[2] != -1 ? 2 : 0;
        return SideByFarEnd(street, adj, robber.Transform.Position);
    }

    /// <summary>Where a bring-back mission sends the hero: the item, or the companion once he carries it; null in other runs.</summary>
    public static Vector3? BringBackTarget(PMH_Hero hero)
    {
        if (hero.nGameMode != 1 || hero.pMissionData is not { nMissionType: (int)MissionTypes.MT_BringBackHere }) return null;
        var o = hero.bHasPicked_BBitem ? hero.Heroine : hero.BB_CollectionItem;
        return o == null || o.IsDestroyed ? null : o.Transform.Position;
    }

    /// <summary>0 straight on, 1 left, 2 right: the neighbour the target stands on, else the one whose far end lies nearest it.</summary>
    public static int SideTowards(PMH_PathInfo street, Vector3 target)
    {
        int P = street.currentPathIndex;
        bool R = street.bTraverseReverse;
        var adj = new[] { street.getAdjPathID(P, R, 0), street.getAdjPathID(P, R, 1), street.getAdjPathID(P, R, 2) };
        // On a street means within a lane's reach of one of its points.
        const float OnStreet = 2.5f;
        int best = -1;
        float bestDistance = OnStreet;
        for (int side = 0; side < 3; side++)
        {
            int q = adj[side];
            if (q < 0 || q >= street.nPathCount) continue;
            for (int k = 0; k < street.pointCount[q]; k++)
            {
                float dist = Vector3.Distance(Flat(street.PointAt(q, k)), Flat(target));
                if (dist < bestDistance) { bestDistance = dist; best = side; }
            }
        }
        return best >= 0 ? best : SideByFarEnd(street, adj, target);
    }

    /// <summary>The neighbour whose far end lies nearest the target (straight on when there is none).</summary>
    static int SideByFarEnd(PMH_PathInfo street, int[] adj, Vector3 target)
    {
        int P = street.currentPathIndex;
        bool R = street.bTraverseReverse;
        int n = street.pointCount[P];
        var end = R ? street.PointAt(P, 0) : street.PointAt(P, n - 1);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int side = 0; side < 3; side++)
        {
            int q = adj[side];
            if (q < 0 || q >= street.nPathCount) continue;
            int m = street.pointCount[q];
            var a = street.PointAt(q, 0);
            var b = street.PointAt(q, m - 1);
            var far = Vector3.Distance(a, end) < Vector3.Distance(b, end) ? b : a;
            float dist = Vector3.Distance(Flat(far), Flat(target));
            if (dist < bestDistance) { bestDistance = dist; best = side; }
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // ---- obstacles --------------------------------------------------------------------------------

    static bool Threat(PMH_ObjInfo r) =>
        r.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Static
            ? r.objType == PMH_ObjTypes.Blocking && !r.bDisabled
            : r.objType == PMH_ObjTypes.SplPower ? r.objID is PMH_ObjIds.SpeedDown or PMH_ObjIds.Trap or PMH_ObjIds.SmokeBomb
            : r.objType >= 0 && r.objType is not (PMH_ObjTypes.KickBall or PMH_ObjTypes.Bottle);

    /// <summary>What a good player runs over on purpose: balls and bottles to use on the robber, speed and energy.</summary>
    static bool Goodie(PMH_ObjInfo r) =>
        r.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Dynamic && !r.bplyrCrsd &&
        (r.objType is PMH_ObjTypes.KickBall or PMH_ObjTypes.Bottle or PMH_ObjTypes.MissionItem
         || r.objType == PMH_ObjTypes.SplPower && r.objID is PMH_ObjIds.SpeedUp or PMH_ObjIds.MedPlus or PMH_ObjIds.MedKit or PMH_ObjIds.Shield);

    static bool Covers(PMH_ObjInfo r, float lane, float margin) =>
        r.fOffset - r.fLength / 2 - margin <= lane && lane <= r.fOffset + r.fLength / 2 + margin;

    /// <summary>The nearest threat ahead in a lane (in the records' offsets), within the look-ahead (or the reach given); null when clear.</summary>
    PMH_ObjInfo? NearestThreat(List<PMH_ObjInfo> list, int path, float d, float length, bool reverse, float lane, out float ahead, ChallengesTypes? taken = null,
        float reach = LookAhead)
    {
        ahead = float.MaxValue;
        PMH_ObjInfo? found = null;
        float margin = PMH_Constants.HeroWidth * 0.5f;
        for (int i = -1; i < list.Count; i++)
        {
            var r = i < 0 ? (surpriseAhead ? surprise : null) : list[i];
            if (r == null || r.nPathId != path || !Threat(r) || taken != null && Counts(r, taken)) continue;
            float e = reverse ? length - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
            float a = e - d + r.fWidth / 2;
            if (a < 0 || a > reach || !Covers(r, lane, margin)) continue;
            if (a < ahead) { ahead = a; found = r; }
        }
        return found;
    }

    float lastSurpriseDistance = float.MaxValue;
    double lastSurpriseTime;

    /// <summary>The surprise character running at the hero to slide into him: jump him as he comes, on a street or a junction alike.</summary>
    string? SurpriseJump(PMH_Hero hero, double now)
    {
        var body = PMH_SurpriseAIplayer.SurpriseAI;
        if (!hero.isSurpriseAiAvailable || body == null || body.IsDestroyed || !body.ActiveInHierarchy || hero.player == null
            || PMH_SurpriseAIplayer.playerAction != (int)SurpriseAIplayerActions.Run_Slide)
        {
            lastSurpriseDistance = float.MaxValue;
            return null;
        }
        float distance = Vector3.Distance(Flat(body.Transform.Position), Flat(hero.player.Transform.Position));
        float closing = lastSurpriseDistance == float.MaxValue ? 0f : (lastSurpriseDistance - distance) / (float)Math.Max(now - lastSurpriseTime, 1e-3);
        lastSurpriseDistance = distance;
        lastSurpriseTime = now;
        if (closing <= 0.5f || PMH_AnimStatesCntrler.nHeroAnimState == (int)Human_Animation_Types.Human_Anim_Jumping) return null;
        float seconds = distance / closing;
        return seconds >= SurpriseJumpFrom && seconds <= SurpriseJumpTo ? (hero.offset_Laneoffset >= 0 ? "swipe left" : "swipe right") : null;
    }

    // The surprise street character, as an obstacle record on the hero's street while he is on it.
    readonly PMH_ObjInfo surprise = new() { objPlaceType = (int)OBJECT_PLACING_TYPE.OPT_Dynamic, objType = PMH_ObjTypes.Blocking, objName = "surprise" };
    bool surpriseAhead;

    /// <summary>Puts the surprise character where he runs on the hero's street, in the records' terms; false when he is elsewhere.</summary>
    bool PlaceSurprise(PMH_Hero hero, PMH_PathInfo street)
    {
        var s = PMH_SurpriseAIplayer.Surprise_PlayerObj;
        var body = PMH_SurpriseAIplayer.SurpriseAI;
        int P = street.currentPathIndex;
        if (!hero.isSurpriseAiAvailable || s == null || body == null || body.IsDestroyed || !body.ActiveInHierarchy || s.currentPathIndex != P) return false;
        float L = street.pathLength[P];
        surprise.nPathId = P;
        surprise.fDistFrmStrtPnt = s.bTraverseReverse ? L - s.fDistFrmStrtPnt : s.fDistFrmStrtPnt;
        surprise.fOffset = s.bTraverseReverse ? -PMH_SurpriseAIplayer.offset_Laneoffset : PMH_SurpriseAIplayer.offset_Laneoffset;
        surprise.fLength = 0.3f;
        // Coming the other way he closes in at both speeds: give him room for it.
        bool towards = s.bTraverseReverse != street.bTraverseReverse;
        surprise.fWidth = towards ? 0.5f + s.speed : 0.5f;
        return true;
    }

    string? Dodge(PMH_Hero hero, PMH_PathInfo street, float d, float length)
    {
        surpriseAhead = PlaceSurprise(hero, street);
        bool R = street.bTraverseReverse;
        float D = street.fTotalOffsetDeviation;
        bool shifting = hero.bLeftLaneShift || hero.bRightLaneShift;
        float laneOffset = shifting ? hero.fDestinationLaneOffset : hero.offset_Laneoffset;
        float sign = R ? -1f : 1f;
        var list = street.pObj.ObjListInCurPathOfHero;
        int P = street.currentPathIndex;

        var challenge = Challenge(hero);
        var threat = NearestThreat(list, P, d, length, R, sign * laneOffset, out float ahead);
        if (threat == null) return shifting ? null : Seek(list, P, d, length, R, sign, laneOffset, D, options.SeekChallenge ? challenge : null,
            options.SeekLetters && WordMission(hero) ? hero : null);
        // A missing letter just ahead comes before a threat further on: the lane it lies in is checked free up to it.
        if (!shifting && options.SeekLetters && WordMission(hero)
            && Seek(list, P, d, length, R, sign, laneOffset, D, null, hero, onlyLetters: true) is { } toLetter) return toLetter;
        float front = ahead - threat.fWidth;
        float speed = MathF.Max(street.speed, 1f);
        // A jump or slide challenge counts the obstacles jumped over or slid under: take them, don't go round.
        if (Counts(threat, challenge)) shifting = true;
        // A missing letter in this lane before the threat: keep the lane for it, and go round after it.
        if (options.SeekLetters && WordMission(hero) && LetterInLane(list, P, d, length, R, sign, laneOffset, D, hero, front)) shifting = true;
        // Far enough for a lane change (it takes a moment): to the free neighbouring lane with the most room.
        if (!shifting && front > 0.5f * speed * 0.35f + 0.3f)
        {
            string? best = null;
            float room = ahead + 1.5f;
            foreach (var (offset, swipe) in new[] { (laneOffset - D, "swipe left"), (laneOffset + D, "swipe right") })
            {
                if (offset < -D - 1e-3f || offset > D + 1e-3f) continue;
                NearestThreat(list, P, d, length, R, sign * offset, out float there);
                if (there > room) { room = there; best = swipe; }
            }
            if (best != null) return best;
        }
        if (threat.objType == PMH_ObjTypes.Jump && front >= JumpFrom && front <= JumpTo) return "swipe up";
        if (threat.objType == PMH_ObjTypes.Slide && options.SeekChallenge)
        {
            // Under the bar while the head is lowest: the slide bottoms out this long after the swipe.
            float seconds = (front + threat.fWidth / 2) / speed;
            return seconds >= SlideUnderFrom && seconds <= SlideUnderTo ? "swipe down" : null;
        }
        if (threat.objType == PMH_ObjTypes.Slide && front >= SlideFrom && front <= SlideTo) return "swipe down";
        return null;
    }

    /// <summary>An obstacle that a jump or slide challenge counts when taken: jumped over or slid under, not gone round.</summary>
    static bool Counts(PMH_ObjInfo r, ChallengesTypes? challenge) =>
        r.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Dynamic &&
        (r.objType == PMH_ObjTypes.Jump && challenge is ChallengesTypes.CT_Jump or ChallengesTypes.CT_Jump_Slide
         || r.objType == PMH_ObjTypes.Slide && challenge is ChallengesTypes.CT_Slide or ChallengesTypes.CT_Jump_Slide);

    /// <summary>The challenge of the mission being played, if it is one.</summary>
    static ChallengesTypes? Challenge(PMH_Hero hero) =>
        hero.nGameMode == 1 && hero.pMissionData is { } m && m.nMissionType == (int)MissionTypes.MT_Challenges
            ? (ChallengesTypes)m.nChallengesInnerItemType : null;

    /// <summary>A swipe towards the nearest goodie ahead in another lane, when the way there is clear.</summary>
    string? Seek(List<PMH_ObjInfo> list, int path, float d, float length, bool reverse, float sign, float laneOffset, float D, ChallengesTypes? challenge, PMH_Hero? letters = null, bool onlyLetters = false)
    {
        float best = 6f;
        float target = laneOffset;
        if (options.Hold && GoodieJustAhead(list, path, d, length, reverse, sign, laneOffset, D)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null || r.nPathId != path || !(Goodie(r) || challenge != null && !r.bplyrCrsd && Counts(r, challenge))) continue;
            if (letters != null && r.objType == PMH_ObjTypes.MissionItem && !Needed(letters, r)) continue;
            if (onlyLetters && r.objType != PMH_ObjTypes.MissionItem) continue;
            float e = reverse ? length - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
            float a = e - d;
            if (a < 1.5f || a > best) continue;
            float lane = Math.Clamp(MathF.Round(sign * r.fOffset / D) * D, -D, D);
            if (MathF.Abs(lane - laneOffset) < 1e-3f) return null;
            best = a;
            target = lane;
        }
        if (MathF.Abs(target - laneOffset) < 1e-3f) return null;
        float next = laneOffset + MathF.Sign(target - laneOffset) * D;
        NearestThreat(list, path, d, length, reverse, sign * next, out float there, challenge);
        if (there < best + 1.5f) return null;
        return next < laneOffset ? "swipe left" : "swipe right";
    }

    /// <summary>A missing letter in the hero's lane, not yet reached, nearer than before.</summary>
    static bool LetterInLane(List<PMH_ObjInfo> list, int path, float d, float length, bool reverse, float sign, float laneOffset, float D, PMH_Hero hero, float before)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null || r.nPathId != path || !Needed(hero, r)) continue;
            float e = reverse ? length - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
            float a = e - d;
            if (a < -r.fWidth || a >= before) continue;
            float lane = Math.Clamp(MathF.Round(sign * r.fOffset / D) * D, -D, D);
            if (MathF.Abs(lane - laneOffset) < 1e-3f) return true;
        }
        return false;
    }

    /// <summary>A goodie in the hero's lane that he has not reached yet but is too near to be sought: the lane must be kept for it.</summary>
    static bool GoodieJustAhead(List<PMH_ObjInfo> list, int path, float d, float length, bool reverse, float sign, float laneOffset, float D)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null || r.nPathId != path || !Goodie(r)) continue;
            float e = reverse ? length - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
            float a = e - d;
            if (a < -r.fWidth || a >= 1.5f) continue;
            float lane = Math.Clamp(MathF.Round(sign * r.fOffset / D) * D, -D, D);
            if (MathF.Abs(lane - laneOffset) < 1e-3f) return true;
        }
        return false;
    }

    // ---- kicks and throws -------------------------------------------------------------------------

    static bool Attack(PMH_Hero hero, PMH_PathInfo street)
    {
        if (PMH_Hero.bKickWithinAnimRange && !PMH_Hero.bKickAnimCanEnable && !PMH_Hero.bkickObjFly)
        {
            float k = street.pObj.fDistfrmPlyrTo_KickObj;
            return k >= 1.85f && k < 2.4f;
        }
        if (PMH_Hero.bThrwObjPicked && hero.player != null && PMH_AIPlayer.AI_Player is { IsDestroyed: false } robber)
        {
            float distance = Vector3.Distance(robber.Transform.Position, hero.player.Transform.Position);
            return distance > 2f && distance < 7f && PMH_AIPlayer.AI_PlayerObj?.currentPathIndex == street.currentPathIndex;
        }
        return false;
    }
}
