/*
 * Fills the free rewards' rows, runs their waiting times and acts on their buttons. FindFreeRows
 * looks up the labels and images, ReadFreeRewardSettings brings in the remote coins and intervals,
 * and the two passes write the rows' first texts. After that FreeRewardTexts keeps the
 * descriptions current on any tab, while FreeTabRefresh re-arms shares and swaps prices for
 * countdowns on the Free tab alone. FreeRowPressed relies on the flags these set, most of which
 * are statics in PMH_GameView. The more-games reward is paid on closing its page, not on opening
 * it.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The Free tab: the video worth 3000 coins with its waits, the wheel row, more games and the share rows.</summary>
public partial class ShopScreenManager
{
    /// <summary>
    /// True while the shop's video may be watched. getRewardedVideoTimeIntervelInShop works it out
    /// anew on each call, so a value set elsewhere lasts only until the next call.
    /// </summary>
    public static bool bRewardedVideoTimeUpShop;
    /// <summary>Minutes to wait after a completed shop video, and after one not completed.</summary>
    public static int SHOP_REWARD_VIDEO_TOTAL_TIME = 60, SHOP_REWARD_VIDEO_CANCEL_TOTAL_TIME = 1;
    /// <summary>
    /// Paid by MoreGamesClose and shown in the row's description, so both follow the same clamped
    /// value.
    /// </summary>
    public static int moregamescoins;

    /// <summary>
    /// Held in seconds, unlike the two video waits above, which are in minutes.
    /// </summary>
    public float moreGameInterVal, whatsAppInterval, mailInterval, smsInterval;
    /// <summary>
    /// Amounts that Described puts into the share rows' texts.
    /// </summary>
    public int whatsAppcoins, mailcoins, smscoins;
    public Font? moreGamesGetitFont, moreGamesLEDFont;
    public Sprite? fbInviteImg;
    public const string GetItFontPath = "Fonts/TitanOne-Regular", LedFontPath = "Fonts/LED";

    // Parts of the Free rows.
    public Text? watchVideoText, watchvideoHeading2Txt, fbText, fbDesc, moreGamesText, moregamesHeading2Txt,
        whatsappPriceTxt, whatsappHeading2Txt, mailPriceTxt, mailHeading2Txt, msgPriceTxt, msgHeading2Txt;
    /// <summary>
    /// The button images that Usable switches and fades; freeTabFBimg is the icon of row 1 and not
    /// a button.
    /// </summary>
    public Image? watchVideoBtnImg, freeTabFBimg, moreGamesBtnImg, whatsappBtnImg, mailBtnImg, msgBtnImg;

    /// <summary>
    /// Statics outlive the screen that used them, so they are put back to their initial values
    /// here; a changed initial value above has to be changed here too.
    /// </summary>
    static void ResetFreeStatics()
    {
        bRewardedVideoTimeUpShop = false;
        SHOP_REWARD_VIDEO_TOTAL_TIME = 60;
        SHOP_REWARD_VIDEO_CANCEL_TOTAL_TIME = 1;
        moregamescoins = 0;
    }

    /// <summary>Free item i of the catalogue (rows 4, 5 and 6 are WhatsApp, mail and message).</summary>
    PMH_PurchaseItemsData? Free(int i)
    {
        // Null when there is no hero, no list or no such item, which callers meet with ?. and an
        // empty text. The index must not be negative.
        var items = PMH_GameView.pHero?.pPurchaseItemsData_Free;
        return items != null && i < items.Count ? items[i] : null;
    }

    /// <summary>
    /// Looks the parts up once so that the work of each frame needs no search. A part that is not
    /// found leaves its field null, and SetPrice and Usable then pass over it. Row 3 is not kept
    /// here; the passes fetch it through Row.
    /// </summary>
    void FindFreeRows()
    {
        Text? T(int row, string part) => TabContents[3]?.Find(RowName(row) + "/" + part)?.Object.GetComponent<Text>();
        Image? I(int row, string part) => TabContents[3]?.Find(RowName(row) + "/" + part)?.Object.GetComponent<Image>();
        watchVideoText = T(0, "PriceButton/Text"); watchVideoBtnImg = I(0, "PriceButton"); watchvideoHeading2Txt = T(0, "Heading2");
        // The names mislead: these belong to row 1, whose press opens the lucky wheel.
        fbText = T(1, "Heading1"); fbDesc = T(1, "Heading2"); freeTabFBimg = I(1, "Icon");
        moreGamesText = T(2, "PriceButton/Text"); moreGamesBtnImg = I(2, "PriceButton"); moregamesHeading2Txt = T(2, "Heading2");
        whatsappPriceTxt = T(4, "PriceButton/Text"); whatsappBtnImg = I(4, "PriceButton"); whatsappHeading2Txt = T(4, "Heading2");
        mailPriceTxt = T(5, "PriceButton/Text"); mailBtnImg = I(5, "PriceButton"); mailHeading2Txt = T(5, "Heading2");
        msgPriceTxt = T(6, "PriceButton/Text"); msgBtnImg = I(6, "PriceButton"); msgHeading2Txt = T(6, "Heading2");
        // The first font is for the price of a usable row, the second for a running countdown.
        moreGamesGetitFont = PMH_Assets.Load<Font>(GetItFontPath);
        moreGamesLEDFont = PMH_Assets.Load<Font>(LedFontPath);
    }

    /// <summary>The saved outcome of the last shop video; written as 0 when absent at creation.</summary>
    static void ReadVideoStatus(bool atCreation)
    {
        // Only a stored 1 counts as watched. The outcome decides which wait applies next: the long
        // one after a completed video, the short one otherwise.
        var pref = PMH_Preference.getInstance();
        if (atCreation && !pref._isKey_AlreadyPresent(PMH_Constants.playerPref_rewardvidstatus)) pref._Set(PMH_Constants.playerPref_rewardvidstatus, 0);
        didRewardVideoWatch = pref._Get(PMH_Constants.playerPref_rewardvidstatus, 0) == 1;
    }

    /// <summary>The remote free-reward values, each clamped to its bounds; one missing or not whole reads 0.</summary>
    void ReadFreeRewardSettings()
    {
        // The video waits are clamped in minutes. Math.Clamp throws when a lower bound exceeds its
        // upper one, so the constants must be kept in order.
        SHOP_REWARD_VIDEO_TOTAL_TIME = Math.Clamp(PMH_GameView.FireBaseGetIntValue("shop_video_interval"),
            PMH_Constants.FireBase_shop_video_interval_min, PMH_Constants.FireBase_shop_video_interval_max);
        SHOP_REWARD_VIDEO_CANCEL_TOTAL_TIME = Math.Clamp(PMH_GameView.FireBaseGetIntValue("shop_video_cancel_interval"),
            PMH_Constants.FireBase_shop_video_cancel_interval_min, PMH_Constants.FireBase_shop_video_cancel_interval_max);
        moregamescoins = PMH_GameView.FireBaseGetIntValue("shop_moregames_coins");
        // Converted to seconds before the clamp, so the interval bounds in FirebaseValueChecking
        // are compared with seconds: a remote 30 arrives there as 1800.
        moreGameInterVal = Minutes("shop_moregames_interval");
        whatsAppcoins = PMH_GameView.FireBaseGetIntValue("shop_whatsapp_coins");
        mailcoins = PMH_GameView.FireBaseGetIntValue("shop_mail_coins");
        smscoins = PMH_GameView.FireBaseGetIntValue("shop_msg_coins");
        whatsAppInterval = Minutes("shop_whatsapp_interval");
        mailInterval = Minutes("shop_mail_interval");
        smsInterval = Minutes("shop_msg_interval");
        // Has to follow the reads above, which store the remaining values unclamped.
        FirebaseValueChecking();
        // The cache key holds the coins but not the language, so texts made in an earlier language
        // would stay without this.
        shareTexts.Clear();

        static float Minutes(string key) => PMH_GameView.FireBaseGetIntValue(key) * 60f;
    }

    /// <summary>Clamps the free rewards' coins and intervals to their bounds.</summary>
    public void FirebaseValueChecking()
    {
        moregamescoins = Math.Clamp(moregamescoins, PMH_Constants.FireBase_shop_moregames_coins_min, PMH_Constants.FireBase_shop_moregames_coins_max);
        whatsAppcoins = Math.Clamp(whatsAppcoins, PMH_Constants.FireBase_shop_whatsapp_coins_min, PMH_Constants.FireBase_shop_whatsapp_coins_max);
        mailcoins = Math.Clamp(mailcoins, PMH_Constants.FireBase_shop_mail_coins_min, PMH_Constants.FireBase_shop_mail_coins_max);
        smscoins = Math.Clamp(smscoins, PMH_Constants.FireBase_shop_msg_coins_min, PMH_Constants.FireBase_shop_msg_coins_max);
        moreGameInterVal = Math.Clamp(moreGameInterVal, PMH_Constants.FireBase_shop_moregames_interval_min, PMH_Constants.FireBase_shop_moregames_interval_max);
        whatsAppInterval = Math.Clamp(whatsAppInterval, PMH_Constants.FireBase_shop_whatsapp_interval_min, PMH_Constants.FireBase_shop_whatsapp_interval_max);
        mailInterval = Math.Clamp(mailInterval, PMH_Constants.FireBase_shop_mail_interval_min, PMH_Constants.FireBase_shop_mail_interval_max);
        smsInterval = Math.Clamp(smsInterval, PMH_Constants.FireBase_shop_msg_interval_min, PMH_Constants.FireBase_shop_msg_interval_max);
    }

    // Texts that only change with the settings or the language, made once per showing.
    readonly Dictionary<(int item, int coins, int kind), string> shareTexts = new();

    /// <summary>
    /// Puts the coins in place of the 999 in a text and keeps the result, as it is asked for each
    /// frame. With 250 coins, a source holding 999 shows 250 there. Kind 0 takes the item's own
    /// description, any other kind the shared CoinAdded text.
    /// </summary>
    string Described(int item, int coins, int kind)
    {
        if (shareTexts.TryGetValue((item, coins, kind), out var text)) return text;
        string source = kind == 0 ? Free(item)?.ProductDescription ?? "" : PMH_Constants.CoinAdded ?? "";
        text = PMH_GameView.ReplaceWord(source, "999", coins.ToString(CultureInfo.InvariantCulture));
        shareTexts[(item, coins, kind)] = text;
        return text;
    }

    /// <summary>
    /// The kinds Described takes; they are part of its cache key, so the two texts of one item are
    /// kept apart.
    /// </summary>
    const int OfferText = 0, AddedText = 1;

    /// <summary>
    /// Writes the rows from the flags as they stand, before any refresh has run. A null font in
    /// SetPrice leaves the label's font alone, so fonts change only in FreeTabRefresh.
    /// </summary>
    void FreeRowsFirstPass()
    {
        var video = Free(0);
        if (bRewardedVideoTimeUpShop) SetPrice(watchVideoText, video?.DefaultPrice, Color.Black, null);
        else SetPrice(watchVideoText, getRewardedVideoTimeIntervelInShop(), Color.White, null);
        if (fbDesc != null) fbDesc.Object.SetActive(false);
        SetText(fbText, Free(1)?.ProductTitle);
        if (PMH_GameView.bMoreGameEnableInPurchaseWindow)
        {
            if (moreGamesBtnImg != null) moreGamesBtnImg.Enabled = true;
            SetPrice(moreGamesText, Free(2)?.DefaultPrice, Color.Black, null);
        }
        else
        {
            if (moreGamesBtnImg != null) moreGamesBtnImg.Enabled = false;
            SetPrice(moreGamesText, PMH_GameView.getMoreGamesIntervalinFreeTab(), Color.White, null);
        }
        if (Row(3, 3) is { } like)
        {
            SetText(PartText(like, "Heading1"), Free(3)?.ProductTitle);
            SetText(PriceText(like), PMH_Constants.Like);
        }
        // A missing row gives a null label here, so the remaining rows are still written.
        SetText(Row(3, 4) is { } w ? PartText(w, "Heading1") : null, "Whatsapp");
        SetText(whatsappHeading2Txt, Described(4, whatsAppcoins, OfferText));
        SetText(Row(3, 5) is { } m ? PartText(m, "Heading1") : null, PMH_Constants.Mail);
        SetText(mailHeading2Txt, Described(5, mailcoins, OfferText));
        SetText(Row(3, 6) is { } s ? PartText(s, "Heading1") : null, PMH_Constants.Message);
        SetText(msgHeading2Txt, Described(6, smscoins, OfferText));
    }

    /// <summary>
    /// Goes over the labels of the first pass with titles, prices and descriptions. Coins of -1
    /// mark a row whose description is used as it is, without an amount. Rows 3 and 4 stand apart
    /// because their button words come from PMH_Constants and not from the catalogue.
    /// </summary>
    void FreeRowsSecondPass()
    {
        (int row, int coins)[] rows = { (0, PMH_GameView.FreeTabVideoCoins), (1, -1), (2, moregamescoins), (5, mailcoins), (6, smscoins) };
        foreach (var (i, coins) in rows)
        {
            var row = Row(3, i);
            var item = Free(i);
            // Skips the row alone, so one absent item does not stop the others.
            if (row == null || item == null) continue;
            SetText(PartText(row, "Heading1"), item.ProductTitle);
            SetText(PriceText(row), item.DefaultPrice);
            SetText(PartText(row, "Heading2"), coins < 0 ? item.ProductDescription : Described(i, coins, OfferText));
        }
        if (Row(3, 3) is { } like) SetText(PartText(like, "Heading1"), Free(3)?.ProductTitle);
        if (Row(3, 4) is { } wa)
        {
            SetText(PriceText(wa), PMH_Constants.Invite);
            SetText(PartText(wa, "Heading2"), Described(4, whatsAppcoins, OfferText));
        }
    }

    /// <summary>
    /// Called each frame, so colour and font are written only when they differ. A null text empties
    /// the label, while a null font means no change.
    /// </summary>
    void SetPrice(Text? label, string? text, Color colour, Font? font)
    {
        if (label == null) return;
        SetText(label, text ?? "");
        if (label.Colour != colour) label.Colour = colour;
        if (font != null && label.Font != font) label.Font = font;
    }

    /// <summary>
    /// Three states of a share: ready shows the offer, pending (1) shows the processing word, and
    /// otherwise the reward reads as added until ReArm makes the share ready again.
    /// </summary>
    string ShareText(bool can, int pending, int item, int coins) =>
        can ? Described(item, coins, OfferText) : pending == 1 ? PMH_Constants.Processing ?? "" : Described(item, coins, AddedText);

    /// <summary>
    /// The texts also go into PMH_Constants, where ReArm writes the same fields when a wait ends.
    /// </summary>
    void WriteShareDescriptions()
    {
        PMH_Constants.whatsAppText = ShareText(PMH_GameView.canwhatsappShare, PMH_GameView.isPendingwhatsappShare, 4, whatsAppcoins);
        PMH_Constants.mailText = ShareText(PMH_GameView.canmailShare, PMH_GameView.isPendingmailShare, 5, mailcoins);
        PMH_Constants.smsText = ShareText(PMH_GameView.cansmsShare, PMH_GameView.isPendingsmsShare, 6, smscoins);
        SetText(whatsappHeading2Txt, PMH_Constants.whatsAppText);
        SetText(mailHeading2Txt, PMH_Constants.mailText);
        SetText(msgHeading2Txt, PMH_Constants.smsText);
    }

    /// <summary>Every frame on any tab: the share, more-games and video descriptions.</summary>
    void FreeRewardTexts()
    {
        WriteShareDescriptions();
        // Asks anew instead of reading bMoreGameEnableInPurchaseWindow, since FreeTabRefresh
        // updates that flag only while the Free tab is current.
        SetText(moregamesHeading2Txt, Described(2, moregamescoins, PMH_GameView.canEnableMoreGamesButtonInPurchaseWindow() ? OfferText : AddedText));
        // The call on the right runs only while the flag is true, and may turn it false when a new
        // wait has begun.
        bool offer = bRewardedVideoTimeUpShop && getRewardedVideoTimeIntervelInShop() == VideoReady;
        // Must come after the line above, as it reads the flag that call may have changed. During
        // a wait the offer therefore stays after an uncompleted video, while a completed one shows
        // the coins as added.
        offer |= !bRewardedVideoTimeUpShop && !didRewardVideoWatch;
        SetText(watchvideoHeading2Txt, Described(0, PMH_GameView.FreeTabVideoCoins, offer ? OfferText : AddedText));
    }

    /// <summary>Every frame while the Free tab is current: shares re-arm, rows show usable or waiting.</summary>
    void FreeTabRefresh()
    {
        // Re-arming comes before the rows are drawn, so a share whose wait has just ended shows as
        // usable in the same frame.
        ReArm(ref PMH_GameView.canwhatsappShare, whatsAppInterval, PMH_GameView.whatsappShareTime, 4, whatsAppcoins);
        ReArm(ref PMH_GameView.cansmsShare, smsInterval, PMH_GameView.smsShareTime, 6, smscoins);
        ReArm(ref PMH_GameView.canmailShare, mailInterval, PMH_GameView.mailShareTime, 5, mailcoins);

        // Fetched before the next line because the call also sets bRewardedVideoTimeUpShop, which
        // that line passes on.
        string wait = getRewardedVideoTimeIntervelInShop();
        Usable(watchVideoBtnImg, watchVideoText, bRewardedVideoTimeUpShop, Free(0)?.DefaultPrice, wait, 0.3f);
        // The countdown argument is worked out even for a usable row; Countdown's cache keeps that
        // cheap.
        Usable(whatsappBtnImg, whatsappPriceTxt, PMH_GameView.canwhatsappShare, Free(4)?.DefaultPrice,
            Countdown(0, whatsAppInterval, timeVal - PMH_GameView.whatsappShareTime), 0.3f);
        Usable(mailBtnImg, mailPriceTxt, PMH_GameView.canmailShare, Free(5)?.DefaultPrice,
            Countdown(1, mailInterval, timeVal - PMH_GameView.mailShareTime), 0.3f);
        Usable(msgBtnImg, msgPriceTxt, PMH_GameView.cansmsShare, Free(6)?.DefaultPrice,
            Countdown(2, smsInterval, timeVal - PMH_GameView.smsShareTime), 0.3f);

        // Stored for the press handlers: FreeRowPressed and MoreGamesButtonEvents decide by this
        // flag.
        PMH_GameView.bMoreGameEnableInPurchaseWindow = PMH_GameView.canEnableMoreGamesButtonInPurchaseWindow();
        if (PMH_GameView.bMoreGameEnableInPurchaseWindow) SetPrice(moreGamesText, Free(2)?.DefaultPrice, Color.Black, moreGamesGetitFont);
        else SetPrice(moreGamesText, Countdown(3, moreGameInterVal, timeVal - PMH_GameView.dMoregamesLastShownIntervalTimeSec), Color.White, moreGamesLEDFont);
    }

    void ReArm(ref bool can, float interval, long shareTime, int item, int coins)
    {
        // Leaves a share alone that is ready already or still waiting. The bound is inclusive:
        // with an interval of 1800 and a share at 10000, it re-arms at 11800.
        if (can || !(interval <= (float)(timeVal - shareTime))) return;
        can = true;
        string text = Described(item, coins, OfferText);
        if (item == 4) PMH_Constants.whatsAppText = text;
        else if (item == 5) PMH_Constants.mailText = text;
        else PMH_Constants.smsText = text;
    }

    /// <summary>
    /// Shows a row as ready with its price in black at full alpha, or as waiting with the countdown
    /// in white at waitingAlpha. Image values are written only on a change, as this runs each
    /// frame.
    /// </summary>
    void Usable(Image? img, Text? price, bool usable, string? priceText, string wait, float waitingAlpha)
    {
        if (img != null)
        {
            if (img.Enabled != usable) img.Enabled = usable;
            float a = usable ? 1f : waitingAlpha;
            if (img.Colour.A != a) img.Colour = img.Colour.WithAlpha(a);
        }
        if (usable) SetPrice(price, priceText, Color.Black, moreGamesGetitFont);
        else SetPrice(price, wait, Color.White, moreGamesLEDFont);
    }

    // The countdowns change once a second; their texts are made only then.
    readonly long[] countdownSecs = { -1, -1, -1, -1 };
    /// <summary>
    /// Slots are 0 WhatsApp, 1 mail, 2 message and 3 more games; sharing one would mix two rows'
    /// texts. The -1 above can't equal a time left, so the first call makes a text.
    /// </summary>
    readonly string[] countdownTexts = { "", "", "", "" };

    string Countdown(int slot, double interval, double elapsed)
    {
        // Never below 0, so a wait that is over reads all zeros. An interval of 1800 with 300
        // elapsed leaves 1500 and gives "00 : 25 : 00". Only the difference counts, which is why
        // elapsed time may stand in for a clock time in the call below.
        long left = (long)Math.Ceiling(Math.Max(interval - elapsed, 0));
        if (left == countdownSecs[slot]) return countdownTexts[slot];
        countdownSecs[slot] = left;
        return countdownTexts[slot] = getgetTimeStringFromMinutes(interval, elapsed);
    }

    // ---- the video row ------------------------------------------------------------------------

    /// <summary>What the video wait reads once it is over.</summary>
    public const string VideoReady = "00:00";
    /// <summary>
    /// No real key is negative, so the first wait makes its text.
    /// </summary>
    int videoWaitKey = int.MinValue;
    string videoWaitText = "";

    /// <summary>The wait before the shop's video may be watched again, "mm : ss"; sets whether the row is usable.</summary>
    public string getRewardedVideoTimeIntervelInShop()
    {
        // The whole wait in minutes, while e below is the time since the last show in seconds.
        double y = didRewardVideoWatch ? SHOP_REWARD_VIDEO_TOTAL_TIME : SHOP_REWARD_VIDEO_CANCEL_TOTAL_TIME;
        double e = PMH_GameView.currentTimeSecs() - PMH_GameView.dRewardedVideoLastShowIntervelSecShop;
        // Minutes left, with their fraction. For a wait of 60 and e = 90 this is 58.5 and d is 30,
        // which reads "58 : 30".
        double b = y - e / 60.0;
        // The seconds part of the time left. The inner +60 and % 60 keep it within 0 to 59 when
        // the clock was set back and e is negative; the outer % 60 turns 60 into 0 on a full
        // minute.
        double d = (60 - (e % 60 + 60) % 60) % 60;
        var ads = PMH_GameView.pAds;
        // Asks for a video with exactly one minute left, to have it loaded by the time the row
        // opens.
        if (b == 1 && d == 0 && ads != null && !ads.isRewardBasedVideoAvailable()) ads.RequestRewardBasedVideo();
        if (b <= 0)
        {
            bRewardedVideoTimeUpShop = true;
            // After the wait, a missing video is requested again only at full minutes of elapsed
            // time, not on each frame's call.
            if (d == 0 && ads != null && !ads.isRewardBasedVideoAvailable()) ads.RequestRewardBasedVideo();
            return VideoReady;
        }
        bRewardedVideoTimeUpShop = false;
        // The cap keeps the cast and the key within int when a clock set far back makes the wait
        // huge.
        int minutes = (int)Math.Min(Math.Floor(b), 99999), seconds = (int)Math.Floor(d);
        int key = minutes * 60 + seconds;
        if (key != videoWaitKey)
        {
            videoWaitKey = key;
            videoWaitText = minutes.ToString("00", CultureInfo.InvariantCulture) + " : " + seconds.ToString("00", CultureInfo.InvariantCulture);
        }
        return videoWaitText;
    }

    /// <summary>The close of a shop video not watched to the end: the short wait, and the toast when it closed at once.</summary>
    public static void ShopVideoNotCompleted(PMH_AdManager? ads)
    {
        // The outcome is both kept in memory and stored, so ReadVideoStatus finds the short wait
        // again later.
        bRewardedVideoTimeUpShop = false;
        didRewardVideoWatch = false;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_rewardvidstatus, 0);
        // Counts from adStartedTime, which FreeRowPressed stamps before showing the video; a close
        // within 2 s is taken as no video.
        if (ads != null && PMH_GameView.currentTimeSecs() - ads.adStartedTime <= 2) PMH_GameView.Start_Toast(PMH_Constants.NoVideoAvailable);
    }

    /// <summary>
    /// Acts by catalogue row; an index without a case does nothing. A row that is still waiting
    /// returns before Click, so it stays silent.
    /// </summary>
    void FreeRowPressed(int idx, bool online)
    {
        var hero = PMH_GameView.pHero;
        switch (idx)
        {
            case 0:
                if (!bRewardedVideoTimeUpShop) return;
                if (!online)
                {
                    Click();
                    PMH_GameView.inst?.HS_ShowNoInternetAlert();
                    return;
                }
                var ads = PMH_GameView.pAds;
                if (ads == null) return;
                if (ads.isRewardBasedVideoAvailable())
                {
                    // Stamped before the video opens because ShopVideoNotCompleted measures from
                    // it.
                    ads.adStartedTime = PMH_GameView.currentTimeSecs();
                    rewardVideoFromShop = true;
                    Click();
                    ads.ShowRewardBasedVideo();
                    // Blocks another press until the wait is worked out again.
                    bRewardedVideoTimeUpShop = false;
                }
                else
                {
                    // None is loaded, so one is requested for a later press and the player gets
                    // the toast.
                    ads.RequestRewardBasedVideo();
                    PMH_GameView.Start_Toast(PMH_Constants.NoVideoAvailable);
                }
                return;
            case 1:
                // The wheel needs no connection, so online is not looked at.
                PMH_LuckyWheel.cameFromShop = true;
                Click();
                PMH_GameView.ShopScreenCanvas?.SetActive(false);
                PMH_LuckyWheel.setLuckyWheelActive(true);
                PMH_GameView.LuckyWheel_Setup(true);
                return;
            case 2:
                if (!PMH_GameView.bMoreGameEnableInPurchaseWindow) return;
                // MoreGamesButtonEvents plays its own click, hence none on this branch.
                if (online) MoreGamesButtonEvents();
                else
                {
                    Click();
                    PMH_GameView.inst?.HS_ShowNoInternetAlert();
                }
                return;
            case 3:
                Click();
                if (!online) PMH_GameView.inst?.HS_ShowNoInternetAlert();
                return;
            case 4:
            case 5:
                // The share's own flag decides, which ReArm sets again once its interval is over.
                if (!(idx == 4 ? PMH_GameView.canwhatsappShare : PMH_GameView.canmailShare)) return;
                Click();
                if (!online) PMH_GameView.inst?.HS_ShowNoInternetAlert();
                else if (hero != null) hero.bCanShowAdOnForeGround = false;
                return;
            case 6:
                // Unlike rows 4 and 5, the message row goes on without a connection.
                if (!PMH_GameView.cansmsShare) return;
                Click();
                if (hero != null) hero.bCanShowAdOnForeGround = false;
                return;
        }
    }

    // ---- more games and the like page ---------------------------------------------------------

    /// <summary>Opens the more-games page; its reward needs a stay of over 2 s.</summary>
    public static void MoreGamesButtonEvents()
    {
        // Comparing with true makes a missing hero count as offline.
        if (PMH_GameView.pHero?.isConnectedInternet() == true)
        {
            PMH_GameView.bHS_moregames = true;
            // Taken from the real-time clock, which MoreGamesClose reads too; both must use the
            // same clock for the 2 s test.
            PMH_GameView.fMoreGamesClickedTime = World.CurrentOrNull?.Clock.RealtimeSinceStartup ?? 0f;
            PMH_GameView.MoreGamesCanvas?.SetActive(true);
        }
        else if (PMH_GameView.bMoreGameEnableInPurchaseWindow) PMH_GameView.inst?.HS_ShowNoInternetAlert();
        Click();
    }

    /// <summary>Closes the more-games page; a stay of over 2 s opened from the shop pays its coins.</summary>
    public void MoreGamesClose(bool sound)
    {
        if (sound) Click();
        float since = World.Clock.RealtimeSinceStartup - PMH_GameView.fMoreGamesClickedTime;
        // Read before bHS_moregames is cleared below. That flag shows the page was opened by
        // MoreGamesButtonEvents, and the screen mode that the shop is the current screen.
        if (since > 2f && PMH_GameView.bHS_moregames && PMH_GameView.nScreenMode == (int)ScreenModes.Screen_PurchaseScreen)
        {
            var pref = PMH_Preference.getInstance();
            PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, moregamescoins);
            pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
            // The reward and the start of the next wait go together: the flag closes the row and
            // the new time restarts its countdown.
            PMH_GameView.bMoreGameEnableInPurchaseWindow = false;
            PMH_GameView.dMoregamesLastShownIntervalTimeSec = PMH_GameView.currentTimeSecs();
            pref._Set(PMH_Constants.playerPref_MoregamesLastShow, (float)PMH_GameView.dMoregamesLastShownIntervalTimeSec);
            pref._Set(PMH_Constants.playerPref_didClickMoreGames, 1);
            PMH_GameView.didClickMoreGames = 1;
            // One save after the last value, so coins and wait are written together.
            pref._SaveAll();
        }
        // Cleared whether or not coins were paid, so a second close can't pay again.
        PMH_GameView.bHS_moregames = false;
        PMH_GameView.MoreGamesCanvas?.SetActive(false);
    }

    /// <summary>
    /// Passing false does nothing; closing goes through LikeWebViewClose.
    /// </summary>
    public void LikePageOpened(bool islikeOpened)
    {
        if (islikeOpened) LikePageView?.SetActive(true);
    }

    public void LikeWebViewClose() => LikePageView?.SetActive(false);
}
