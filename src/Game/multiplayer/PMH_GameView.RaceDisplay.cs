/*
 * Fills the race's run display and runs the lobby's coin count-down, one frame per call.
 * MP_draw_GameScreen takes the canvas data from pHero, lets RaceDisplayParts.Bind find the texts
 * and images when that data object is a different one, then writes the rank and the values of a
 * chase or of a mission. raceParts also keeps the last values shown, so that most texts are set
 * only on a change. DecreaseCoinAnim works apart from this, with its own cached text and the
 * shared fDecreaseCoinTime. RaceDisplayStatics.ResetStatics clears both caches, so the next frame
 * looks its parts up again.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race's run display and the lobby's coin count-down, a frame at a time.</summary>
public partial class PMH_GameView
{
    /// <summary>The race display's texts and images, found once per race canvas (no lookups by name each frame).</summary>
    sealed class RaceDisplayParts
    {
        public MP_GameCanvasData? Source;
        public Text? PosRun, PosHead, Dist, Score, Coins, HeroHealth, RobberHealth, HeroName, RobberName, ObjCount;
        public Image? HeroBar, RobberBar, HeroFace, RobberFace;
        public RectTransform? RobberMarker;
        /// <summary>
        /// int.MinValue stands for "nothing written yet": a first count of 0 differs from it and is
        /// therefore written.
        /// </summary>
        public int Rank = int.MinValue, CoinsShown = int.MinValue, Count = int.MinValue, HeroPct = int.MinValue, RobberPct = int.MinValue;
        /// <summary>
        /// NaN is unequal to every number, so the first distance is written whatever it is.
        /// </summary>
        public float DistShown = float.NaN;
        public string? ScoreShown, NickShown, RobberShown;

        /// <summary>
        /// Every part field is assigned again, so none from an earlier canvas survives. A missing
        /// object or child path gives null instead of an exception.
        /// </summary>
        public void Bind(MP_GameCanvasData d)
        {
            Source = d;
            PosRun = TextIn(d.obj_GameCanvas_Image_Pos, "Pos_Text");
            PosHead = TextIn(d.obj_GameCanvas_Image_ObjHead, "OneObjParent/Pos_Text");
            Dist = TextIn(d.obj_GameCanvas_AI_MapObj, "Text_Dist");
            RobberMarker = d.obj_GameCanvas_AI_MapObj?.Transform.Find("AIObj")?.Object.GetComponent<RectTransform>();
            RobberFace = d.obj_GameCanvas_AI_MapObj?.Transform.Find("AIObj")?.Object.GetComponent<Image>();
            HeroFace = d.obj_GameCanvas_AI_MapObj?.Transform.Find("HeroFace")?.Object.GetComponent<Image>();
            Score = TextIn(d.obj_GameCanvas_Image_Score, "Score_Text");
            Coins = TextIn(d.obj_GameCanvas_Image_Coin, "CoinCnt_Text");
            HeroHealth = TextIn(d.obj_GameCanvas_Image_ObjHead, "HeroPar/HeroHealth_Text");
            RobberHealth = TextIn(d.obj_GameCanvas_Image_ObjHead, "AIPar/AIHealth_Text");
            HeroName = TextIn(d.obj_GameCanvas_Image_ObjHead, "HeroPar/Hero_Text");
            RobberName = TextIn(d.obj_GameCanvas_Image_ObjHead, "AIPar/AI_Text");
            HeroBar = d.obj_GameCanvas_Image_ObjHead?.Transform.Find("HeroPar/Hero_HealthPar")?.Object.GetComponent<Image>();
            RobberBar = d.obj_GameCanvas_Image_ObjHead?.Transform.Find("AIPar/AI_HealthPar")?.Object.GetComponent<Image>();
            ObjCount = TextIn(d.obj_GameCanvas_Image_ObjHead, "One_Obj/1Obj1_Text");
        }

        static Text? TextIn(SceneObject? o, string path) => o?.Transform.Find(path)?.Object.GetComponent<Text>();
    }

    static readonly RaceDisplayParts raceParts = new();

    /// <summary>Fills the race's run display: own rank, and by race kind the robber dial, score, coins, energies, faces and names, or the mission count.</summary>
    public static void MP_draw_GameScreen()
    {
        var hero = pHero;
        var data = hero?.pMP_GameCanvasData;
        if (hero == null || data == null) return;
        var p = raceParts;
        // Compared by reference: the path lookups run only when the hero carries another data
        // object, or after ResetStatics has cleared Source.
        if (!ReferenceEquals(p.Source, data)) p.Bind(data);
        var m = hero.pMissionData;
        bool chase = hero.nGameMode == (int)GameModeType.GMT_EndlessRun;

        // 1. Own rank.
        var players = PMH_MP_NetworkManager.players;
        // Stops at the first local racer; with none in the standings the rank text stays as it
        // was.
        for (int i = 0; i < players.Count; i++)
        {
            if (!players[i].isLocalPlayer) continue;
            // A chase or word-finding race shows the rank in the run's own place label, other
            // missions in the one on the objective header.
            var rankText = chase || m.nMissionType == (int)MissionTypes.MT_WordFinding ? p.PosRun : p.PosHead;
            WriteWhole(rankText, players[i].nPlayerRank, ref p.Rank);
            break;
        }

        if (chase)
        {
            RobberDial(p);
            // Compares the string object, not its characters, which is cheap each frame; an equal
            // text in a new string is merely written once more.
            if (p.Score != null && !ReferenceEquals(p.ScoreShown, hero.sDispChaseScore)) { p.ScoreShown = hero.sDispChaseScore; p.Score.Content = p.ScoreShown; }
            WriteWhole(p.Coins, PMH_Constants.nNoOfCollectedCoins, ref p.CoinsShown);
            SetPercent(p.HeroHealth, nHealth_hero, ref p.HeroPct);
            SetPercent(p.RobberHealth, nHelath_Enemy, ref p.RobberPct);
            if (p.HeroBar != null) p.HeroBar.FillAmount = nHealth_hero;
            if (p.RobberBar != null) p.RobberBar.FillAmount = nHelath_Enemy;
            if (p.HeroFace != null && hero.nHeroIndex >= 0 && hero.nHeroIndex < hero.heroFaceSprites.Length) p.HeroFace.Sprite = hero.heroFaceSprites[hero.nHeroIndex]?.Sprite;
            int r = hero.nAIPlayerIndex;
            if (p.RobberFace != null && r >= 0 && r < hero.enemyFaceSprite.Length) p.RobberFace.Sprite = hero.enemyFaceSprite[r]?.Sprite;
            if (p.HeroName != null && !ReferenceEquals(p.NickShown, strNickName)) { p.NickShown = strNickName; p.HeroName.Content = strNickName; }
            // An index outside the robber list gives the empty name, which clears the label
            // instead of throwing.
            var name = r >= 0 && r < hero.pAIPlayerData.Count ? hero.pAIPlayerData[r].Name : "";
            if (p.RobberName != null && !ReferenceEquals(p.RobberShown, name)) { p.RobberShown = name; p.RobberName.Content = name; }
            return;
        }
        // Only missions get here, as the chase has returned. Kinds without a case show just the
        // rank.
        switch (m.nMissionType)
        {
            case (int)MissionTypes.MT_Challenges:
                WriteWhole(p.ObjCount, hero.nCollectedItemCount, ref p.Count);
                WriteWhole(p.Coins, PMH_Constants.nNoOfCollectedCoins, ref p.CoinsShown);
                // Among the challenges, only kick and throw ones move the robber dial.
                if (m.nChallengesInnerItemType is (int)ChallengesTypes.CT_Kick or (int)ChallengesTypes.CT_Throw) RobberDial(p);
                break;
            case (int)MissionTypes.MT_Collection:
                WriteWhole(p.ObjCount, hero.nCollectedItemCount, ref p.Count);
                break;
        }
    }

    static void RobberDial(RaceDisplayParts p)
    {
        if (p.RobberMarker != null) p.RobberMarker.AnchoredPosition = MapMarker(enemyAngle);
        // The distance text is built only when the number has changed, while the marker above
        // moves on every call.
        if (p.Dist != null && fDirMapDist != p.DistShown) { p.DistShown = fDirMapDist; p.Dist.Content = DistanceText(fDirMapDist); }
    }

    /// <summary>
    /// A missing text leaves shown untouched, so the value does not count as displayed.
    /// </summary>
    static void WriteWhole(Text? t, int value, ref int shown)
    {
        if (t == null || value == shown) return;
        shown = value;
        t.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The lobby's coin count at a moment of its 1-second count-down from the coins before to the coins after the fee.</summary>
    public static int CoinCountDown(int before, int after, float t) => (int)(before + (after - before) * Math.Clamp(t, 0f, 1f));

    static Text? lobbyCoinText;
    /// <summary>
    /// The canvas is remembered even if its text was not found, so a failed lookup is not repeated
    /// each frame.
    /// </summary>
    static SceneObject? lobbyCoinFrom;

    /// <summary>One frame of the lobby's coin count running down after an entry fee; it ends on the coins after the fee.</summary>
    public static void DecreaseCoinAnim()
    {
        var canvas = pMultiplayerManager?.MP_Leaderboard_canvas;
        if (!ReferenceEquals(canvas, lobbyCoinFrom))
        {
            lobbyCoinFrom = canvas;
            lobbyCoinText = canvas?.Transform.Find("TopBar/Image_coin/count")?.Object.GetComponent<Text>();
        }
        // Adds frame time, so the run lasts about a second at any frame rate. From 500 to 400
        // coins, 0.25 seconds in shows 475.
        fDecreaseCoinTime += World.Current.Clock.DeltaTime;
        int shown;
        // The last frame takes nReduceCoin itself, so overshoot or rounding cannot leave another
        // number, and zeroes the time for the next run.
        if (fDecreaseCoinTime >= 1f)
        {
            fDecreaseCoinTime = 0f;
            bDecreaseCoinAnim = false;
            shown = nReduceCoin;
        }
        else shown = CoinCountDown(nTotalCoin, nReduceCoin, fDecreaseCoinTime);
        if (lobbyCoinText != null) lobbyCoinText.Content = shown.ToString(CultureInfo.InvariantCulture);
    }

    static class RaceDisplayStatics
    {
        internal static void ResetStatics()
        {
            var p = raceParts;
            // A null Source makes the next draw call Bind before it reads any part, so the old
            // part references need no clearing here.
            p.Source = null;
            p.Rank = p.CoinsShown = p.Count = p.HeroPct = p.RobberPct = int.MinValue;
            p.DistShown = float.NaN;
            p.ScoreShown = p.NickShown = p.RobberShown = null;
            lobbyCoinText = null;
            lobbyCoinFrom = null;
        }
    }
}
