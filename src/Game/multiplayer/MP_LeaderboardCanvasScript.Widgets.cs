/*
 * Binds the lobby's scene objects to fields and holds the small helpers that write to them.
 * FindWidgets resolves the paths through Obj and Txt, which return null for a missing widget and
 * log it, so the fields are nullable and the code that uses them has to allow for null. It must
 * run before the frame steps and the alerts can show anything, since the fields are null until
 * then. Set, SetNumber and Fill compare before writing, which lets the frame code call them
 * repeatedly at little cost.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The lobby's widgets, found once by name below its canvas; a missing one is skipped and logged once.</summary>
public partial class MP_LeaderboardCanvasScript
{
    /// <summary>
    /// Sizes the league arrays and matches the scene's League1 to League9; the frame code also uses
    /// it to tell when no next league is left.
    /// </summary>
    public const int LeagueCount = 9;

    /// <summary>
    /// Static, so a lobby opened again does not repeat the warnings. Holds plain paths for missing
    /// objects and paths ending in "#Text" for missing texts.
    /// </summary>
    static readonly HashSet<string> missingLogged = new();

    SceneObject? playBtn, handTap, homeBtn, cancelBtn, payCoin, freeTrial, loadingImg, textTimeVal, totPlayers, scrollView;
    SceneObject? stageCoins, stageUpText, tintBG, centerline, playerStatusObj, content, rowTemplate;
    SceneObject? characterBtn, rAvatarBtn, lFreeBtn, boostBtn, lShareBtn, rShareBtn;
    SceneObject? notEnoughAlert, signInBG;
    public SceneObject? Go_UpdateAlert;
    SceneObject? lifeImg, keyImg, coinImg;
    /// <summary>
    /// Indexed by the ExtraBtn values, which must stay within 0 to 5; extraClips uses the same
    /// index for the same button.
    /// </summary>
    readonly SceneObject?[] extraButtons = new SceneObject?[6];
    readonly ClipPlayer?[] extraClips = new ClipPlayer?[6];
    ClipPlayer? rankClip, pointsClip, notEnoughClip, stageCoinsClip;
    RectTransform? stageCoinsRect, contentRect;

    Text? currentLeagueText, levelNoText, nextLeagueText, completeLineText, payCoinText, freeTrialText, freeTrialCount, attemptCount, attemptTitle;
    Text? currPointsText, totPointsText, totalPointsText, pointsTitleText, trialStopText, stageCoinsText, stageUpTextText;
    Text? textTimeText, currPlayersText, slashText, totPlayersText;
    Text? rankTitle, pointTitle, rankHead, pointsHead, yourRank, yourPoints;
    Text? lifeText, keyText;
    Text? updateRecommend, updateTitle, updateOk, updateLater, signInDesc, signInOk;
    Text? notEnoughHeading, notEnoughDesc, notEnoughLater, notEnoughStore;
    Image? greenRing, leagueBar;
    /// <summary>
    /// Slot k belongs to the scene's league k + 1, in this array and the next.
    /// </summary>
    readonly Image?[] leagueImg = new Image?[LeagueCount];
    readonly Text?[] leagueText = new Text?[LeagueCount];
    SceneObject? currentLeague, levelNo;

    /// <summary>
    /// The paths are the scene's own object names, odd spellings included, so a rename on either
    /// side loses the widget with no more than a warning.
    /// </summary>
    void FindWidgets()
    {
        currentLeague = Obj("Text/CurrentLeague");
        currentLeagueText = currentLeague?.GetComponent<Text>();
        levelNo = Obj("Text/Text_level_No");
        levelNoText = levelNo?.GetComponent<Text>();
        nextLeagueText = Txt("Text_LeagueName");
        completeLineText = Txt("Text_League");
        payCoin = Obj("Pay_Coin");
        payCoinText = Txt("Pay_Coin/Count");
        freeTrial = Obj("FreeTrialCount");
        freeTrialText = freeTrial?.GetComponent<Text>();
        freeTrialCount = Txt("FreeTrialCount/Count");
        attemptCount = Txt("AttemptCount");
        attemptTitle = Txt("AttemptCount/Title");
        greenRing = Obj("Image_level/Image_Green")?.GetComponent<Image>();
        currPointsText = Txt("Image_level/Text_currPoints");
        totPointsText = Txt("Image_level/Text_TotPoints");
        totalPointsText = Txt("Image_level/Totalpoints");
        pointsTitleText = Txt("Image_level/PointsTitle");
        centerline = Obj("Image_level/centerline");
        leagueBar = Obj("Image_league/Image_Leaguebar")?.GetComponent<Image>();
        for (int k = 0; k < LeagueCount; k++)
        {
            // The scene counts from 1: k = 0 reads League1 and k = 8 reads League9.
            string league = "Image_league/Image_Leaguebar/League" + (k + 1).ToString(CultureInfo.InvariantCulture);
            leagueImg[k] = Obj(league + "/img")?.GetComponent<Image>();
            leagueText[k] = Txt(league + "/Text_Level");
        }
        trialStopText = Txt("Image_league/LeagueOnTrial/Text_Level");
        stageCoins = Obj("StageCoins");
        stageCoinsText = stageCoins?.GetComponent<Text>();
        stageCoinsRect = stageCoins?.GetComponent<RectTransform>();
        stageCoinsClip = stageCoins?.GetComponent<ClipPlayer>();
        stageUpText = Obj("StageUPText");
        stageUpTextText = stageUpText?.GetComponent<Text>();
        tintBG = Obj("StartUpTintBG");
        playBtn = Obj("PLAY_Btn");
        handTap = Obj("HandTapAnimationPlayBtn");
        homeBtn = Obj("Home_Btn");
        // Looked up directly rather than through Obj, so a lobby without this button logs nothing.
        cancelBtn = Transform.Find("Cancel_Btn")?.Object;
        // The result is dropped; the call serves only to log a missing button.
        Obj("LeaderBoardBtn");
        characterBtn = Obj("Character_Btn");
        rAvatarBtn = Obj("R_AvatarBtn");
        lFreeBtn = Obj("L_FreeBtn");
        boostBtn = Obj("Boost_Btn");
        lShareBtn = Obj("L_ShareBtn");
        rShareBtn = Obj("R_ShareBtn");
        // Placed by enum value, not by the order of these lines, so code can go from an ExtraBtn
        // to its button and clip.
        extraButtons[(int)ExtraBtn.Character_Btn] = characterBtn;
        extraButtons[(int)ExtraBtn.L_FreeBtn] = lFreeBtn;
        extraButtons[(int)ExtraBtn.L_ShareBtn] = lShareBtn;
        extraButtons[(int)ExtraBtn.R_AvatarBtn] = rAvatarBtn;
        extraButtons[(int)ExtraBtn.Boost_Btn] = boostBtn;
        extraButtons[(int)ExtraBtn.R_ShareBtn] = rShareBtn;
        // Has to follow the six assignments above, because it reads the clips from the filled
        // slots; an empty slot gets no clip.
        for (int i = 0; i < extraButtons.Length; i++) extraClips[i] = extraButtons[i]?.GetComponent<ClipPlayer>();
        loadingImg = Obj("Loading_Img");
        textTimeText = Txt("Text_Time");
        // Taken from the text component, so an object that exists but has no text leaves this null
        // too.
        textTime = textTimeText?.Object;
        textTimeVal = Obj("Text_Time_Val");
        totPlayers = Obj("Image_TotPlayers");
        currPlayersText = Txt("Image_TotPlayers/Text_curr_players");
        slashText = Txt("Image_TotPlayers/justSlash");
        totPlayersText = Txt("Image_TotPlayers/Text_tot_players");
        playerStatusObj = Obj("PlayerStatus");
        scrollView = Obj("Scroll View");
        content = Obj("Scroll View/Viewport/Content");
        contentRect = content?.GetComponent<RectTransform>();
        // The template is itself a child of the content, where the joined rows are added. It
        // serves when Go_PlayerScroll is not set.
        rowTemplate = Obj("Scroll View/Viewport/Content/0");
        MP_RankObj = Obj("OnlineLeageRank");
        // PanelsTakeTurns times the rank panel by this clip and the points panel by pointsClip.
        rankClip = MP_RankObj?.GetComponent<ClipPlayer>();
        rankHead = Txt("OnlineLeageRank/LeagueHead");
        rankTitle = Txt("OnlineLeageRank/RankTitle");
        yourRank = Txt("OnlineLeageRank/YourRank");
        MP_PointsObj = Obj("OnlineLeagePoints");
        pointsClip = MP_PointsObj?.GetComponent<ClipPlayer>();
        pointsHead = Txt("OnlineLeagePoints/LeagueHead");
        pointTitle = Txt("OnlineLeagePoints/PointTitle");
        yourPoints = Txt("OnlineLeagePoints/YourPoints");
        lifeImg = Obj("TopBar/Image_life/lifeimg");
        keyImg = Obj("TopBar/Image_key/keyimg");
        coinImg = Obj("TopBar/Image_coin/coinimg");
        lifeText = Txt("TopBar/Image_life/count");
        keyText = Txt("TopBar/Image_key/count");
        coinText = Txt("TopBar/Image_coin/count");
        Go_UpdateAlert = Obj("UpdateAlert");
        updateRecommend = Txt("UpdateAlert/UpdateBg/RecommendText");
        updateTitle = Txt("UpdateAlert/UpdateBg/TitleTxt");
        updateOk = Txt("UpdateAlert/UpdateBg/OkBtn/OkTxt");
        updateLater = Txt("UpdateAlert/UpdateBg/LaterBtn/OkTxt");
        signInBG = Obj("SignInBG");
        // Called only for its warning, as the title is not kept.
        Txt("SignInBG/SignInAlert/TitleTxt");
        signInDesc = Txt("SignInBG/SignInAlert/DescTxt");
        signInOk = Txt("SignInBG/SignInAlert/OkBtn/Text");
        notEnoughAlert = Obj("NotEnoughAlert");
        notEnoughClip = notEnoughAlert?.GetComponent<ClipPlayer>();
        notEnoughHeading = Txt("NotEnoughAlert/Heading");
        notEnoughDesc = Txt("NotEnoughAlert/Description");
        notEnoughLater = Txt("NotEnoughAlert/LaterBtn/Text");
        notEnoughStore = Txt("NotEnoughAlert/StoreBtn/Text");
    }

    /// <summary>
    /// The waiting text's object, which MP_Set_CurrentPlayerCount shows until the room is full.
    /// </summary>
    SceneObject? textTime;

    /// <summary>A widget by its path below the canvas; a missing one is logged once and left out.</summary>
    SceneObject? Obj(string path)
    {
        var found = Transform.Find(path)?.Object;
        // Add returns true only the first time, so a path is logged once; the test before it keeps
        // found paths out of the set.
        if (found == null && missingLogged.Add(path))
            Log.Warning($"MP_LeaderboardCanvasScript: the lobby has no \"{path}\"; it is skipped");
        return found;
    }

    Text? Txt(string path)
    {
        var o = Obj(path);
        // Obj has already logged the missing object, so no second warning is made for its text.
        if (o == null) return null;
        var t = o.GetComponent<Text>();
        // The suffix keeps this apart from the missing-object entry for the same path, so each
        // fault gets its own warning.
        if (t == null && missingLogged.Add(path + "#Text"))
            Log.Warning($"MP_LeaderboardCanvasScript: \"{path}\" has no text; it is skipped");
        return t;
    }

    /// <summary>Sets a text only when it changes, so a steady frame writes nothing.</summary>
    static void Set(Text? text, string value)
    {
        if (text != null && !string.Equals(text.Content, value, StringComparison.Ordinal)) text.Content = value;
    }

    /// <summary>A whole number into a text, formatted only when the text reads otherwise.</summary>
    static void SetNumber(Text? text, int value)
    {
        if (text == null) return;
        // The check avoids building a string when the number already stands there, which matters
        // for calls made in each frame.
        if (ReadsNumber(text.Content, value)) return;
        text.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Walks the text from its last character while taking digits off the number. For 105 it
    /// matches 5, 0, then 1 and ends at i = -1, which is true; "0105" leaves a character over and
    /// is false.
    /// </summary>
    static bool ReadsNumber(string content, int value)
    {
        // Compares digit by digit, without making the number's text.
        if (content.Length == 0) return false;
        // Widened to long because negating int.MinValue would overflow an int; here it becomes
        // 2147483648.
        long v = value;
        int i = content.Length - 1;
        bool negative = v < 0;
        if (negative) v = -v;
        // The body runs at least once, so that 0 is compared with the digit "0".
        do
        {
            if (i < 0 || content[i] != (char)('0' + (int)(v % 10))) return false;
            v /= 10;
            i--;
        } while (v > 0);
        // The minus sign is looked for only after the digits are used up: for -7, "-7" passes and
        // "7" fails.
        if (negative) { if (i < 0 || content[i] != '-') return false; i--; }
        return i == -1;
    }

    /// <summary>
    /// Invariant, so the device's language does not change how the number is written.
    /// </summary>
    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects the label in a child named "Text". A missing button, child or text is passed over
    /// without a warning, unlike in Txt.
    /// </summary>
    static void SetLabel(SceneObject? button, string value) => Set(button?.Transform.Find("Text")?.Object.GetComponent<Text>(), value);

    static void Fill(Image? image, float amount)
    {
        // Exact comparison is enough, as it only has to catch the same amount being set again.
        if (image != null && image.FillAmount != amount) image.FillAmount = amount;
    }

    static void Tint(Text? text, Color colour)
    {
        // Writes on each call without comparing first, unlike Set and Fill.
        if (text != null) text.Colour = colour;
    }
}
