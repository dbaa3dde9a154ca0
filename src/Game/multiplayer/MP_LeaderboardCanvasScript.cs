using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The league lobby (screen mode 23): the league standing with its level ring and league bar, the
/// entry fee or free trials, the stage-up reward, the rank panels, and while a room fills the
/// player count, the joined racers and their status texts.
/// </summary>
public partial class MP_LeaderboardCanvasScript : Behaviour
{
    /// <summary>The lobby's coin text, when the lobby has one.</summary>
    public static Text? coinText;

    /// <summary>Free race entries left; the lobby reads them from the saved settings when it first wakes.</summary>
    public static int nFreeTrialCnt;

    /// <summary>1 shows the tapping hand on PLAY until the first PLAY.</summary>
    public int nplayBtnHandTap;
    public bool bCanShowHandOnPlay;
    /// <summary>The last level-up was animated once; later refreshes show the new level at once.</summary>
    public bool bLevelUpOnceAnim;
    public int nAvatarBtnPercentage, nFreeBtnPercentage, nAllShareBtnPercentage;
    public SeededRandom? sysRandom;

    /// <summary>The placement text last parsed; null before the first.</summary>
    public static string? sBtnPlacingProbabilityInString;
    public static int[] nAryBtnProb = { 20, 30, 50 };

    const string DefaultPlacement = "20~30~50";
    static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    static readonly Color Green = new(0f, 1f, 0f, 1f);
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    bool woken;
    Vector3 heroModelPos, heroModelScale;
    bool heroModelRemembered;

    static PMH_MultiplayerData? Data => PMH_GameView.pMultiplayerManager?.pMultiplyerData;

    internal static void ResetStatics()
    {
        coinText = null;
        nFreeTrialCnt = 0;
        sBtnPlacingProbabilityInString = null;
        nAryBtnProb = new[] { 20, 30, 50 };
        ResetAnimationStatics();
        missingLogged.Clear();
    }

    // ---- first showing ----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        // The template is stored switched off, so this is the first lobby visit.
        FindWidgets();
        var models = PMH_GameView.pOnGui_3dObj_Hero;
        int hero = PMH_GameView.pHero?.nHeroIndex ?? -1;
        if (hero >= 0 && hero < models.Length && models[hero] is { } model)
        {
            heroModelPos = model.Transform.LocalPosition;
            heroModelScale = model.Transform.LocalScale;
            heroModelRemembered = true;
        }
        ResetAnimationState();

        var data = Data;
        var pref = PMH_Preference.getInstance();
        if (data != null)
        {
            data.nCurrLeague = pref._Get(PMH_Constants.playerPref_MP_LeagueNum, data.nCurrLeague);
            data.nCurrLevel = pref._Get(PMH_Constants.playerPref_MP_LevelNum, data.nCurrLevel);
            data.nCurrRewardPoints = pref._Get(PMH_Constants.playerPref_MP_Points, data.nCurrRewardPoints);
            data.nPrevLevel = data.nCurrLevel;
            data.nPrevLeague = pref._Get(PMH_Constants.playerPref_MP_Prev_LeagueNum, data.nPrevLeague);
            MP_SetLeagueCanvasData();
            data.nMPAttempts = pref._Get(PMH_Constants.playerPref_MPAttempts, data.nMPAttempts);
        }
        if (pref._isKey_AlreadyPresent(PMH_Constants.playerPref_MultiPlayerPlayBtnHandTapAnim))
            nplayBtnHandTap = pref._Get(PMH_Constants.playerPref_MultiPlayerPlayBtnHandTapAnim, 1);
        else
        {
            nplayBtnHandTap = 1;
            pref._Set(PMH_Constants.playerPref_MultiPlayerPlayBtnHandTapAnim, 1);
        }
        PlayerListInScroll.Clear();
        scrollView?.SetActive(false);

        if (data != null && (data.nCurrLeague > 0 || data.nCurrLevel >= 2)) nFreeTrialCnt = 0;
        else if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_MP_FreeTrialCount))
        {
            nFreeTrialCnt = PMH_GameView.nMP_FreeTrialcount;
            pref._Set(PMH_Constants.playerPref_MP_FreeTrialCount, nFreeTrialCnt);
        }
        else nFreeTrialCnt = pref._Get(PMH_Constants.playerPref_MP_FreeTrialCount, PMH_GameView.nMP_FreeTrialcount);
        // Before any room can be joined, so a join on the very first frame keeps its list range.
        FirstShowing();
        woken = true;
    }

    /// <summary>The status spawn point, the slides' rest position, the scroll, spin and bounce start values.</summary>
    void FirstShowing()
    {
        PMH_MultiplayerManager.bGameStartTimer = false;
        bLevelUpOnceAnim = false;
        playerStatus = playerStatusObj;
        if (playerStatus != null)
        {
            var p = playerStatus.Transform.LocalPosition;
            playerStatusPosition = new Vector3(p.X, p.Y, 0f);
        }
        GO_ChildObj = new SceneObject?[StatusSlots];
        if (currentLeague != null) LevelTextPos = currentLeague.Transform.LocalPosition;
        scrollMoveTime = 0f;
        fScr_ContentSource = 310f;
        fScr_ContentDest = -380f;
        fTopImageAnimTime = 0f;
        nAnimVal = -1;
        fNextLeagueNameTime = 0f;
        fLeagueNamePos = 0f;
        bLeagueNameAnim = false;
    }

    // ---- each showing -----------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        if (!woken) return;
        var data = Data;
        Set(yourRank, "#0");
        Set(yourPoints, "0");
        setMP_LeagueInfo();
        PMH_MultiplayerManager.bGameStartTimer = false;
        bCanShowHandOnPlay = nplayBtnHandTap == 1 && signInBG is not { ActiveSelf: true };
        handTap?.SetActive(bCanShowHandOnPlay);
        homeBtn?.SetActive(false);
        if (notEnoughAlert is { ActiveSelf: true }) notEnoughAlert.SetActive(false);
        if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true }) PMH_GameView.MP_CloseNoInternetAlert();

        mLeagueNameObj.Clear();
        for (int k = 0; k < LeagueCount; k++)
        {
            mLeagueNameObj.Add(new MP_LeagueNameAnim());
            Fill(leagueImg[k], 0f);
            Tint(leagueText[k], Grey);
        }
        SetLabel(characterBtn, PMH_Constants.Avatars);
        SetLabel(boostBtn, PMH_Constants.FreeLableName);
        textTimeVal?.SetActive(false);
        foreach (var clip in extraClips) clip?.Play();

        Set(attemptCount, Number(data?.nMPAttempts ?? 0));
        tintBG?.SetActive(false);
        SetFeeText();
        Set(freeTrialText, PMH_Constants.Freetrial);
        Set(freeTrialCount, Number(nFreeTrialCnt));
        ShowHeroModel();

        Set(lifeText, Number(PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0));
        Set(keyText, Number(PMH_Constants.nTotKeysCount));
        if (loadingImg is not { ActiveSelf: true }) updateCoinValue();
        setLeagueProgress(true);
        Go_PlayerScroll = rowTemplate;
        Set(updateRecommend, PMH_Constants.Update);
        Set(updateTitle, PMH_Constants.NewVersion);
        Set(updateOk, PMH_Constants.Update);
        Set(updateLater, PMH_Constants.Later);
        YourRankData();
        scrollView?.SetActive(false);

        var hero = PMH_GameView.pHero;
        bool online = hero?.isConnectedInternet() == true;
        if (online && !PMH_LeaderboardAchievements.getInstance().isLogInSucess() && canShow_Go_SignInAlert())
        {
            Set(signInDesc, PMH_Constants.MultiPlayerSignIntoCompete);
            Set(signInOk, PMH_Constants.SignIn);
            signInBG?.SetActive(true);
        }
        else signInBG?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        PMH_MultiplayerManager.bGameStartTimer = false;
        var models = PMH_GameView.pOnGui_3dObj_Hero;
        int hero = PMH_GameView.pHero?.nHeroIndex ?? -1;
        if (heroModelRemembered && hero >= 0 && hero < models.Length && models[hero] is { } model)
        {
            model.Transform.LocalScale = heroModelScale;
            model.Transform.LocalPosition = heroModelPos;
            model.SetActive(false);
        }
    }

    /// <summary>The selected hero stands beside the league panel, turned to face the player.</summary>
    void ShowHeroModel()
    {
        var camObj = PMH_GameView.pOnGUI_3dObj_Camera;
        var cam = camObj?.GetComponent<Camera>();
        if (cam == null) return;
        camObj!.SetActive(true);
        var models = PMH_GameView.pOnGui_3dObj_Hero;
        int hero = PMH_GameView.pHero?.nHeroIndex ?? -1;
        if (hero < 0 || hero >= models.Length || models[hero] is not { } model) return;
        var animator = model.GetComponentInChildren<Animator>();
        if (animator != null)
        {
            animator.SetBool("Isgameover", false);
            animator.Speed = 1f;
        }
        float w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        float r = h > 0 ? w / h : 0.5625f;
        (float s, float dy) = r <= 0.66f ? (0.45f, 0.035f) : r <= 0.75f ? (0.5f, 0.035f) : (0.35f, -0.035f);
        var at = cam.ScreenToWorldPoint(new Vector3(0.29f * w, 0.61f * h, 10f));
        model.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        model.Transform.Position = new Vector3(at.X, at.Y + dy, -69.97f);
        model.Transform.LocalScale = new Vector3(s, s, s);
        model.SetActive(true);
    }

    /// <summary>The labels that stay: the extra buttons, the trial stop, the nine league names, the next league, the fee and the complete line.</summary>
    public void setMP_LeagueInfo()
    {
        var data = Data;
        SetLabel(characterBtn, PMH_Constants.Avatars);
        SetLabel(rAvatarBtn, PMH_Constants.Avatars);
        SetLabel(boostBtn, PMH_Constants.BoostLableName);
        SetLabel(lShareBtn, PMH_Constants.AllShare);
        SetLabel(rShareBtn, PMH_Constants.AllShare);
        SetLabel(lFreeBtn, PMH_Constants.FreeLableName);
        Set(trialStopText, PMH_Constants.OnTrial);
        // The races played, under a caption of their own: a bare number says nothing.
        Set(attemptTitle, PMH_Constants.Attempt);
        for (int k = 0; k < LeagueCount; k++) Set(leagueText[k], LeagueName(k));
        if (data == null) return;
        if (data.nCurrLeague < data.nMaxLeagueNumber)
        {
            Set(nextLeagueText, LeagueName(data.nCurrLeague));
            Set(currentLeagueText, LeagueName(data.nCurrLeague));
            SetFeeText();
            Set(completeLineText, CompleteLine(data, data.nCurrLeague));
        }
        else SetFeeText();
    }

    // ---- full refresh -----------------------------------------------------------------------------

    /// <summary>The lobby's full refresh: league state from the store, stage-up, the idle look.</summary>
    public void setMP_CanvasData()
    {
        var data = Data;
        if (data == null) return;
        if (!woken)
        {
            // Called before the first visit woke the lobby: the first showing reads the same state.
            return;
        }
        var pref = PMH_Preference.getInstance();
        data.nPrevLeague = pref._Get(PMH_Constants.playerPref_MP_Prev_LeagueNum, data.nPrevLeague);
        data.nCurrLeague = pref._Get(PMH_Constants.playerPref_MP_LeagueNum, data.nCurrLeague);
        data.nCurrLevel = pref._Get(PMH_Constants.playerPref_MP_LevelNum, data.nCurrLevel);
        data.nCurrRewardPoints = pref._Get(PMH_Constants.playerPref_MP_Points, data.nCurrRewardPoints);

        // A stage-up is due until its coins are paid: the previous stage is stored with the payment,
        // so a flight cut short (the app closed) pays at the next refresh, and only once.
        if (data.nCurrLeague != data.nPrevLeague && data.nPrevLeague >= 0 && data.nPrevLeague < data.nMaxLeagueNumber)
        {
            stageCoins?.SetActive(true);
            stageUpText?.SetActive(true);
            Set(stageUpTextText, PMH_Constants.StageUp);
            tintBG?.SetActive(true);
            data.nReward_LeagueCompleted = 2 * data.arr_LeagueCoin[data.nPrevLeague];
            PlaceStageCoins(CoinFlightStart);
            Set(stageCoinsText, Number(data.nReward_LeagueCompleted));
            nLeagueRewardCoinAnimTime = 0f;
            data.bLeagueUP = true;
            stageCoinsClip?.Play();
        }
        else
        {
            data.bLeagueUP = false;
            stageCoins?.SetActive(false);
            stageUpText?.SetActive(false);
            tintBG?.SetActive(false);
            data.nPrevLeague = data.nCurrLeague;
            pref._Set(PMH_Constants.playerPref_MP_Prev_LeagueNum, data.nPrevLeague);
        }

        playBtn?.SetActive(true);
        MP_BtnPlacementPercentage(true);
        totPlayers?.SetActive(false);
        textTime?.SetActive(false);
        loadingImg?.SetActive(false);
        textTimeVal?.SetActive(false);
        cancelBtn?.SetActive(false);
        FreeTrialOrCoin(true);
        ClearStatusTexts();

        data.bFinishedMultiplayer = data.nCurrLeague >= LeagueCount;
        if (data.bFinishedMultiplayer) nProgressfillSize_Stage = 1f;
        else
        {
            int row = Math.Clamp(data.nCurrLeague, 0, data.nLeagueInfoData.GetLength(0) - 1);
            data.nTotalRewardPoints = data.nLeagueInfoData[row, 1] + data.nLeagueInfoData[row, 2] * data.nCurrLevel;
            if (data.nCurrLevel == data.nPrevLevel)
            {
                fGreenProgress = data.nTotalRewardPoints > 0 ? (float)data.nCurrRewardPoints / data.nTotalRewardPoints + 0.01f : 0.01f;
                Set(totPointsText, Number(data.nTotalRewardPoints));
                Set(levelNoText, LevelLabel(data.nCurrLevel));
                if (!data.bLeagueUP) setLevelProgressAnim(true);
                nAnimCurrentRewardPoint = data.nCurrRewardPoints;
            }
            else
            {
                data.nPrevRewardPoints = data.nLeagueInfoData[row, 1] + data.nLeagueInfoData[row, 2] * (data.nCurrLevel - 1);
                fGreenProgress = 1f;
                if (bLevelUpOnceAnim)
                {
                    Fill(greenRing, 0.01f);
                    Set(currPointsText, Number(data.nCurrRewardPoints));
                    Set(totPointsText, Number(data.nTotalRewardPoints));
                    Set(levelNoText, LevelLabel(data.nCurrLevel));
                }
                else
                {
                    PMH_GameView.pHero?.playSound(SoundIdx.Sound_LevelUp, 1f);
                    if (!data.bLeagueUP) setLevelProgressAnim(true);
                }
                nAnimCurrentRewardPoint = data.nPrevRewardPoints;
                bLevelUpOnceAnim = true;
            }
            SetFeeText();
        }
        MP_SetLeagueCanvasData();
        if (fGreenProgress < 0f)
        {
            Set(currPointsText, "0");
            Fill(greenRing, 0.01f);
        }
        if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MultiPlayer) Set(textTimeText, PMH_Constants.WaitingForPlayers);
        StageTexts(data);

        Set(lifeText, Number(PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0));
        Set(keyText, Number(PMH_Constants.nTotKeysCount));
        updateCoinValue();
        scrollView?.SetActive(false);
    }

    void StageTexts(PMH_MultiplayerData data)
    {
        if (data.nCurrLeague == 0)
        {
            Set(currentLeagueText, PMH_Constants.OnTrial);
            Set(nextLeagueText, LeagueName(0));
            Set(completeLineText, CompleteLine(data, 0));
            Tint(leagueText[0], Yellow);
        }
        else if (!data.bFinishedMultiplayer)
        {
            Set(currentLeagueText, LeagueName(data.nCurrLeague - 1));
            Set(nextLeagueText, LeagueName(data.nCurrLeague));
            Set(completeLineText, CompleteLine(data, data.nCurrLeague));
        }
        else
        {
            setLevelProgressAnim(false);
            Set(currentLeagueText, LeagueName(LeagueCount - 1));
            Set(levelNoText, "");
            Set(nextLeagueText, "");
            Set(completeLineText, "");
            Set(totPointsText, "-");
            Set(currPointsText, "-");
            totPointsText?.Object.SetActive(false);
            currPointsText?.Object.SetActive(false);
            Fill(greenRing, 0f);
            centerline?.SetActive(false);
            totalPointsText?.Object.SetActive(true);
            Set(totalPointsText, PMH_LeaderboardAchievements.getInstance().pMeUsersInfoData.userScore.ToString(CultureInfo.InvariantCulture));
            pointsTitleText?.Object.SetActive(true);
            Set(pointsTitleText, PMH_Constants.OnlineLeague);
        }
    }

    /// <summary>The league bar's target: the stop of the current league plus the share of its levels done, or full when all are completed.</summary>
    public void MP_SetLeagueCanvasData()
    {
        var data = Data;
        if (data == null || data.nCurrLeague >= data.nMaxLeagueNumber) return;
        nProgressfillSize_Stage = LeagueBarTarget(data.nCurrLeague, data.nCurrLevel, data.nLeagueInfoData[Math.Max(0, data.nCurrLeague), 0]);
    }

    /// <summary>0.11 a league reached plus 0.11 times the share of the current league's levels done.</summary>
    public static float LeagueBarTarget(int league, int level, int levelsOfLeague) =>
        0.11f * league + (levelsOfLeague > 0 ? 0.11f * level / levelsOfLeague : 0f);

    /// <summary>"Complete", the levels of the stage in white bold, "levels for".</summary>
    static string CompleteLine(PMH_MultiplayerData data, int stage) =>
        PMH_Constants.Complete + " <color=\"white\"><b> "
        + data.nLeagueInfoData[Math.Clamp(stage, 0, data.nLeagueInfoData.GetLength(0) - 1), 0].ToString(CultureInfo.InvariantCulture)
        + " </b></color> " + PMH_Constants.LevelsFor;

    static string LevelLabel(int level) => PMH_Constants.Level + " " + (level + 1).ToString(CultureInfo.InvariantCulture);

    static string LeagueName(int index)
    {
        var names = PMH_Constants.sLeagueName;
        return names != null && index >= 0 && index < names.Length ? names[index] ?? "" : "";
    }

    /// <summary>The fee of the current stage in the fee badge; past the last league, the last fee.</summary>
    void SetFeeText()
    {
        var data = Data;
        if (data == null || data.arr_LeagueCoin.Length == 0) return;
        int fee = data.nCurrLeague >= 0 && data.nCurrLeague < data.nMaxLeagueNumber && data.nCurrLeague < data.arr_LeagueCoin.Length
            ? data.arr_LeagueCoin[data.nCurrLeague]
            : data.arr_LeagueCoin[^1];
        Set(payCoinText, PMH_GameView.ReplaceWord(PMH_Constants.HundredToPlay, "99", fee.ToString(CultureInfo.InvariantCulture)));
    }

    // ---- idle and searching -----------------------------------------------------------------------

    /// <summary>The lobby's PLAY panel: true while a room is searched or filled, false for the idle look.</summary>
    public void setMP_PlayCanvasData(bool bAnim)
    {
        playBtn?.SetActive(!bAnim);
        totPlayers?.SetActive(bAnim);
        MP_BtnPlacementPercentage(!bAnim);
        loadingImg?.SetActive(bAnim);
        Set(currPlayersText, "");
        Set(slashText, "");
        Set(totPlayersText, "");
        updateCoinValue();
        textTime?.SetActive(bAnim);
        FreeTrialOrCoin(!bAnim);
    }

    /// <summary>The fee badge, or the free-trial badge while free trials are left; both hidden while searching.</summary>
    public void FreeTrialOrCoin(bool bShow)
    {
        payCoin?.SetActive(bShow && nFreeTrialCnt == 0);
        freeTrial?.SetActive(bShow && nFreeTrialCnt != 0);
    }

    /// <summary>Two extra buttons of different kinds, left and right, drawn from the placement percentages.</summary>
    public void MP_BtnPlacementPercentage(bool bPlaceIt)
    {
        foreach (var b in extraButtons) b?.SetActive(false);
        ParsePlacement(PMH_GameView.sMp_BtnPlacements_Prob);
        nAvatarBtnPercentage = nAryBtnProb[0];
        nFreeBtnPercentage = nAryBtnProb[1];
        nAllShareBtnPercentage = nAryBtnProb[2];
        sysRandom = SeededRandom.FromClock();
        var (left, right) = PlaceButtons(nAvatarBtnPercentage, nFreeBtnPercentage, nAllShareBtnPercentage, sysRandom);
        if (!bPlaceIt) return;
        ExtraButton(left)?.SetActive(true);
        ExtraButton(right)?.SetActive(true);
    }

    /// <summary>The extra buttons in placement order: left avatar, left free, left share, right avatar, right free, right share.</summary>
    public enum ExtraBtn { Character_Btn, L_FreeBtn, L_ShareBtn, R_AvatarBtn, Boost_Btn, R_ShareBtn }

    SceneObject? ExtraButton(ExtraBtn b) => extraButtons[(int)b];

    /// <summary>
    /// The placement text as three whole percentages; a text that is not three whole numbers from 0
    /// to 100 keeps the default, with a warning once per text.
    /// </summary>
    public static void ParsePlacement(string? text)
    {
        text ??= "";
        if (text == sBtnPlacingProbabilityInString) return;
        sBtnPlacingProbabilityInString = text;
        var parts = text.Split('~');
        var parsed = new int[3];
        bool ok = parts.Length == 3;
        for (int i = 0; ok && i < 3; i++)
            ok = int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out parsed[i]) && parsed[i] <= 100;
        if (!ok)
        {
            Log.Warning($"MP_LeaderboardCanvasScript: the button placement \"{text}\" is not three whole percentages; \"{DefaultPlacement}\" is used");
            parsed = new[] { 20, 30, 50 };
        }
        nAryBtnProb = parsed;
    }

    /// <summary>The left and right extra buttons for percentages A (avatar), F (free), S (share): the right is always of another kind.</summary>
    public static (ExtraBtn left, ExtraBtn right) PlaceButtons(int a, int f, int s, SeededRandom random)
    {
        int r = random.Range(0, 100);
        if (r < a)
            return (ExtraBtn.Character_Btn, random.Range(0, Math.Max(1, 100 - a)) < f ? ExtraBtn.Boost_Btn : ExtraBtn.R_ShareBtn);
        if (r < a + f)
            return (ExtraBtn.L_FreeBtn, random.Range(0, Math.Max(1, 100 - f)) < a ? ExtraBtn.R_AvatarBtn : ExtraBtn.R_ShareBtn);
        return (ExtraBtn.L_ShareBtn, random.Range(0, Math.Max(1, 100 - s)) < a ? ExtraBtn.R_AvatarBtn : ExtraBtn.Boost_Btn);
    }

    /// <summary>Shows the banked coins in the lobby's coin text.</summary>
    public static void updateCoinValue()
    {
        if (coinText != null) SetNumber(coinText, PMH_Constants.nTotNoOfCoins);
    }
}
