/*
 * Runs a pop-up over the home screen whose static CurrentAlert picks the kind to present. OnCreate
 * looks up panels, labels and cameras once and then sets the created flag, which OnEnabled,
 * OnStart and OnDisabled check first. OnEnabled writes the texts, shows the kind's panel and, for
 * the avatar kind, moves both canvases to a second camera and spawns three characters; OnDisabled
 * undoes that. In between, OnFrame handles Escape and refreshes prices and countdowns. The button
 * handlers also act by CurrentAlert, so set it before enabling the object and leave it alone until
 * the object is disabled.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The kinds of start-up alert, in declared order.</summary>
public enum StartupAlertType
{
    /// <summary>
    /// Values count up from 0, so CoinPack is 1, AvatarSelect 8, LuckyWheel 9, AllShare 10 and
    /// GooglePlay 11. PanelOf, OfferRow, StoreScroll and HS_buyOffer use the bare numbers, so a
    /// kind inserted in the middle would shift them onto the wrong cases.
    /// </summary>
    None, CoinPack, KeyPack, LifePack, ComboPack, FConnect, GDPR, FInvite, AvatarSelect, LuckyWheel, AllShare, GooglePlay,
}

/// <summary>
/// The start-up alert: a pop-up over the home screen presenting the kind in <see cref="CurrentAlert"/>.
/// The game wakes it once at start-up and never shows it afterwards; its panels and buttons stand
/// complete for the kinds it would present.
/// </summary>
public partial class StartUpAlerts : Behaviour
{
    /// <summary>The kind the alert presents (a <see cref="StartupAlertType"/>).</summary>
    public static int CurrentAlert;
    /// <summary>Character offers are valid.</summary>
    public static bool hasAnyOffers;
    /// <summary>An offer exists for a character shown at display positions 1-4, 5-8 and 9-13.</summary>
    public static bool hasOfferInRange1, hasOfferInRange2, hasOfferInRange3;
    /// <summary>The offered character ids, their normal and their offer prices in coins: parallel lists.</summary>
    public static List<int> offersIDVal = new();
    public static List<int> offersIDPrice = new();
    /// <summary>
    /// ChooseSlot pairs this list with offersIDVal by index and stops at the shorter of the two, so
    /// an id without an offer price is passed over.
    /// </summary>
    public static List<int> offersIDOfferPrice = new();
    /// <summary>The avatar offer's end, in seconds since 1970 (UTC).</summary>
    public static double dOfferAvatarTimeVal;
    /// <summary>The rows shown first on the coin, key and combo alerts.</summary>
    public static int CoinOffIndex = 1, KeyOffIndex = 5, ComboOffIndex;
    /// <summary>Stored-settings key: 1 once the player accepted the consent notice.</summary>
    public const string GDPR_String = "GDPR_String";
    public const string AvatarCameraName = "AvatarSelectCam";
    /// <summary>The menu controller's parameter that picks a character's pose.</summary>
    public const string AnimateParam = "animate";
    /// <summary>
    /// Root of the alert's lookup paths, and the object whose ClipPlayer plays the closing slide.
    /// </summary>
    const string Master = "MasterObj";

    /// <summary>
    /// Character ids, not display positions, of the three slots. CreateCharacters sets them and
    /// AvatarPurchaseEvent reads them back when a slot's button is pressed.
    /// </summary>
    public int StartUpCharacterIdx1, StartUpCharacterIdx2, StartUpCharacterIdx3;
    /// <summary>
    /// The models standing in the slots. This class owns them: CreateCharacters spawns them and
    /// OnDisabled destroys them and clears the fields.
    /// </summary>
    public SceneObject? AlertCharacter1, AlertCharacter2, AlertCharacter3;
    /// <summary>
    /// Indexed by display position, unlike the price table below, which goes by character id;
    /// DisplayPosition converts from id to position.
    /// </summary>
    public string[] StartUpCharacter_DisplayString = new string[13];
    /// <summary>Normal coin prices by character id.</summary>
    public readonly int[] StartUpCharacter_Buy_Coins = { 0, 50000, 100000, 1000000, 2000000, 75000, 20000, 100000, 250000, 500000, 150000, 30000, 200000 };

    /// <summary>The panels by kind name, found once.</summary>
    readonly Dictionary<string, SceneObject?> panels = new(StringComparer.Ordinal);
    SceneObject? privacyPage, mainCamera, avatarCamera, connectHeart, inviteHeart;
    SceneObject?[] removeAdsTexts = Array.Empty<SceneObject?>();
    /// <summary>
    /// Set at the end of OnCreate; until then the enable, start and disable handlers do nothing,
    /// because the lookups they rely on are not filled.
    /// </summary>
    bool created;

    /// <summary>
    /// Puts the static state back to its declared starting values. The lists are replaced instead
    /// of cleared, so a list someone still holds keeps its contents.
    /// </summary>
    internal static void ResetStatics()
    {
        CurrentAlert = 0;
        hasAnyOffers = hasOfferInRange1 = hasOfferInRange2 = hasOfferInRange3 = false;
        dOfferAvatarTimeVal = 0;
        offersIDVal = new List<int>();
        offersIDPrice = new List<int>();
        offersIDOfferPrice = new List<int>();
        CoinOffIndex = 1;
        KeyOffIndex = 5;
        ComboOffIndex = 0;
    }

    /// <summary>The panel names, as the kinds are named (no panel for the share kind).</summary>
    public static readonly string[] PanelNames = { "CoinPack", "KeyPack", "LifePack", "ComboPack", "FConnect", "GDPR", "FInvite", "AvatarSelect", "LuckyWheel", "GooglePlay", "General" };

    /// <summary>
    /// Paths are relative to the master object, and a missing object gives null, which callers skip
    /// with "?.".
    /// </summary>
    SceneObject? Find(string path) => Transform.Find(Master + "/" + path)?.Object;
    T? Get<T>(string path) where T : Component => Find(path)?.GetComponent<T>();

    /// <summary>
    /// Looks the label up by path on each call and does nothing when the object or its Text is
    /// missing.
    /// </summary>
    void SetText(string path, string text)
    {
        if (Get<Text>(path) is { } t) t.Content = text;
    }

    protected override void OnCreate()
    {
        // A name without an object is stored as null, so later uses need the null check as well as
        // the key.
        foreach (var name in PanelNames) panels[name] = Find(name);
        privacyPage = Find("PrivacyPage");
        FindTitleTexts();
        FindPackRows();
        connectHeart = Find("FConnect/Heart");
        inviteHeart = Find("FInvite/Heart");
        removeAdsTexts = new[] { Find("General/RemoveAds"), Find("ComboPack/RemoveAds"), Find("LuckyWheel/RemoveAds") };
        mainCamera = World.FindWithTag("MainCamera");
        avatarCamera = World.Find(AvatarCameraName);
        foreach (var name in new[] { "GDPR", "AvatarSelect", "LuckyWheel", "GooglePlay" }) panels[name]?.SetActive(false);
        privacyPage?.SetActive(false);
        offersIDVal = new List<int>();
        offersIDPrice = new List<int>();
        offersIDOfferPrice = new List<int>();
        getOfferDetails();
        StartUpCharacter_DisplayString[0] = "";
        // Position 0 stays blank because the slots draw from positions 1 to 12. A missing or null
        // name becomes an empty text, so no entry in the array is null.
        for (int pos = 1; pos < 13; pos++)
            StartUpCharacter_DisplayString[pos] = pos < PMH_GameView.Character_DisplayString.Length ? PMH_GameView.Character_DisplayString[pos] ?? "" : "";
        created = true;
    }

    /// <summary>The panel a kind shows (the header goes with the three pack kinds), or none.</summary>
    public static string? PanelOf(int kind) => kind switch
    {
        1 => "CoinPack", 2 => "KeyPack", 3 => "LifePack", 4 => "ComboPack", 5 => "FConnect", 6 => "GDPR", 7 => "FInvite",
        8 => "AvatarSelect", 9 => "LuckyWheel", 11 => "GooglePlay", _ => null,
    };

    /// <summary>
    /// Order matters here: the default texts come first, then the titles and countdowns that may
    /// replace them, then the panel, and last the camera and character work of the avatar kind.
    /// </summary>
    protected override void OnEnabled()
    {
        if (!created) return;
        HomeScreenManager.Hide8Buttons(true);
        // A fallback title: decidingStartUpAlertTitles, called further down, overwrites it once
        // the catalogue is built, and leaves it standing while the catalogue is missing or empty.
        string grab = PMH_Constants.GrabOffer + "!!!";
        SetText("General/Title", grab);
        SetText("LuckyWheel/Title", grab);
        foreach (var p in new[] { "General/RemoveAds", "ComboPack/RemoveAds", "LuckyWheel/RemoveAds" }) SetText(p, PMH_Constants.RemoveAds);
        SetText("General/MoreOffers", PMH_Constants.MoreOffer);
        SetText("LuckyWheel/MoreOffers", PMH_Constants.MoreOffer);
        SetText("General/StoreBtn/Label", PMH_Constants.StoreLableName);
        SetText("LuckyWheel/StoreBtn/Label", PMH_Constants.StoreLableName);
        SetText("FConnect/ConnectLabel", PMH_Constants.FbConnect);
        SetText("FConnect/Title", PMH_Constants.LoginFBContinue);
        SetText("FInvite/Title", PMH_Constants.InviteMore);
        SetText("FInvite/InviteLabel", PMH_Constants.Invite);
        SetText("FInvite/FreeLives", PMH_Constants.GetFreeLives);
        SetText("FInvite/AskFriendsBtn/AskLabel", PMH_Constants.AskFriends);
        SetText("GooglePlay/Description", PMH_Constants.SignIn);
        SetText("GooglePlay/OkBtn/Label", PMH_Constants.Hs_SignIn);
        SetText("AvatarSelect/OkBtn/Label", PMH_Constants.Avatars);
        RemoveAdsTexts();
        connectHeart?.SetActive(false);
        inviteHeart?.SetActive(false);
        decidingStartUpAlertTitles();
        OfferEndsTimeAssign();
        ShowPanelOf(CurrentAlert);
        if (CurrentAlert != (int)StartupAlertType.AvatarSelect) return;
        // The characters stand inside the slots, so the alert and the home screen draw through their camera.
        if (AvatarCamera is { } cam)
        {
            // The object and its camera component are both switched on, since OnDisabled switches
            // off only the component.
            cam.Object.SetActive(true);
            cam.Enabled = true;
            DrawThrough(GetComponent<Canvas>(), cam, AvatarCanvasDistance);
            DrawThrough(PMH_GameView.HomeScreenCanvas?.GetComponent<Canvas>(), cam, null);
        }
        mainCamera?.SetActive(false);
        getOfferDetails();
        // Must run before CreateCharacters, which reads whether each badge and old price is active
        // to decide if it fills them in.
        foreach (var (slot, shown) in new[] { (0, hasOfferInRange1), (1, hasOfferInRange2), (2, hasOfferInRange3) })
        {
            Find($"AvatarSelect/Slot{slot}/OfferBadge")?.SetActive(shown);
            Find($"AvatarSelect/Slot{slot}/OldPrice")?.SetActive(shown);
        }
        CreateCharacters();
    }

    /// <summary>The first frame the alert stays on, the titles are decided once more before its first refresh.</summary>
    protected override void OnStart()
    {
        if (created) decidingStartUpAlertTitles();
    }

    /// <summary>Panels are left to the kind: kinds 1 to 3 show their pack under the header; the share kind has none.</summary>
    void ShowPanelOf(int kind)
    {
        // Kind 2, for example, shows "KeyPack" and the shared "General" header; kind 4 shows
        // "ComboPack" alone; kinds 0 and 10 have no panel name, so nothing is switched on.
        if (PanelOf(kind) is { } name) panels.GetValueOrDefault(name)?.SetActive(true);
        if (kind is 1 or 2 or 3) panels.GetValueOrDefault("General")?.SetActive(true);
    }

    protected override void OnDisabled()
    {
        if (!created) return;
        // The undo is chosen by the present CurrentAlert. Were it changed while the avatar alert
        // is up, the second camera, the canvas modes and the spawned models would be left behind.
        if (CurrentAlert == (int)StartupAlertType.AvatarSelect)
        {
            if (AvatarCamera is { } cam) cam.Enabled = false;
            DrawAsOverlay(PMH_GameView.HomeScreenCanvas?.GetComponent<Canvas>());
            PMH_GameView.HomeScreenCanvas?.SetActive(true);
            DrawAsOverlay(GetComponent<Canvas>());
            mainCamera?.SetActive(true);
            foreach (var model in new[] { AlertCharacter1, AlertCharacter2, AlertCharacter3 }) Destroy(model);
            AlertCharacter1 = AlertCharacter2 = AlertCharacter3 = null;
        }
        // Hides every panel whatever the kind, so the next enabling starts from a blank alert and
        // only has to switch its own panel on.
        foreach (var name in PanelNames) panels.GetValueOrDefault(name)?.SetActive(false);
        HomeScreenManager.Hide8Buttons(false);
    }

    /// <summary>The camera of "AvatarSelectCam".</summary>
    public Camera? AvatarCamera => avatarCamera?.GetComponent<Camera>();
    public const float AvatarCanvasDistance = 0.37f;

    /// <summary>
    /// A null distance leaves the canvas's plane distance as it is, which is how the home screen
    /// keeps its own while the alert takes AvatarCanvasDistance.
    /// </summary>
    static void DrawThrough(Canvas? canvas, Camera camera, float? distance)
    {
        if (canvas == null) return;
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.WorldCamera = camera;
        if (distance is { } d) canvas.PlaneDistance = d;
    }

    static void DrawAsOverlay(Canvas? canvas)
    {
        if (canvas != null) canvas.RenderMode = CanvasRenderMode.Overlay;
    }

    /// <summary>
    /// Shown until the hero reports ads removed; a missing hero counts as not removed. It runs each
    /// frame, so the active state is written only when it differs.
    /// </summary>
    void RemoveAdsTexts()
    {
        bool ads = PMH_GameView.pHero?.bRemoveAds != true;
        foreach (var text in removeAdsTexts)
            if (text != null && text.ActiveSelf != ads) text.SetActive(ads);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // Escape does nothing here while the ask-friends or achievement canvas is up. Otherwise it
        // acts on one thing: the no-internet alert if that shows, else this alert. The consent
        // notice cannot be dismissed this way; there Escape closes only its privacy page, so the
        // player has to answer through GDPR_OK.
        if (input.GetKeyUp(KeyCode.Escape) && PMH_GameView.AskFriendsCanvas is not { ActiveSelf: true }
            && PMH_GameView.AchievementAlertCanvas is not { ActiveSelf: true })
        {
            if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true }) PMH_GameView.inst?.HS_CloseNoInternetAlert();
            else if (CurrentAlert != (int)StartupAlertType.GDPR) CloseStartUpAlert(0);
            else if (privacyPage is { ActiveSelf: true }) privacyPage.SetActive(false);
        }
        if (CurrentAlert == (int)StartupAlertType.FConnect && connectHeart is { ActiveSelf: true }) connectHeart.SetActive(false);
        if (CurrentAlert == (int)StartupAlertType.FInvite && inviteHeart is { ActiveSelf: true }) inviteHeart.SetActive(false);
        RemoveAdsTexts();
        RefreshPriceRows();
        // The character offer-end text always exists, so the countdowns are rewritten every frame.
        OfferEndsTimeAssign();
    }

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>
    /// A missing hero counts as offline.
    /// </summary>
    static bool Online => PMH_GameView.pHero?.isConnectedInternet() == true;

    /// <summary>The row a pack button buys: (purchase type, row), or null for a kind or name outside the table.</summary>
    public static (int type, int row)? OfferRow(int kind, string? buttonName)
    {
        // The button's object name is its number: only 1 to 3 pass, and a sign, blank or other
        // character is refused, as is null.
        if (!int.TryParse(buttonName, NumberStyles.None, CultureInfo.InvariantCulture, out int b) || b is < 1 or > 3) return null;
        // Button 1 of the coin, key and combo kinds follows the movable first row, while the other
        // buttons have fixed rows. Kind 3 with button 2 gives (0, 10); kind 4 with button 3 gives
        // (1, 3); the wheel has two rows, so its button 3 gives null.
        return (kind, b) switch
        {
            (1, _) => (0, b == 1 ? CoinOffIndex : b == 2 ? 2 : 4),
            (2, _) => (0, b == 1 ? KeyOffIndex : b == 2 ? 6 : 7),
            (3, _) => (0, 8 + b),
            (4, _) => (1, b == 1 ? ComboOffIndex : b == 2 ? 1 : 3),
            (9, 1) => (0, 12),
            (9, 2) => (0, 13),
            _ => null,
        };
    }

    /// <summary>
    /// Indexed by kind and ending at 4, which is why HS_buyOffer checks the kind before reading it:
    /// the wheel's 9 would be out of range.
    /// </summary>
    static readonly string[] AnalyticsNames = { "", "Coin_", "Key_", "Life_", "Combo_" };

    /// <summary>
    /// One handler serves all the pack buttons: it learns which was pressed from the name of the
    /// selected UI object, so those objects must keep the names "1" to "3". With coin button "2",
    /// the purchase is asked for row 2 of type 0 and "Coin_2" is posted.
    /// </summary>
    public void HS_buyOffer()
    {
        Click();
        if (CurrentAlert is not (1 or 2 or 3 or 4 or 9)) return;
        if (!Online)
        {
            PMH_GameView.inst?.HS_ShowNoInternetAlert();
            return;
        }
        string? name = World.Ui.CurrentSelected?.Name;
        if (OfferRow(CurrentAlert, name) is not { } pick) return;
        PMH_GameView.inst?.checkAlertScreens_Purchase_for_GivenIDs(pick.type, pick.row);
        if (CurrentAlert <= 4) PMH_GameView.pHero?.post_Analytics_Screen_Button_Datas("InAppAlert", AnalyticsNames[CurrentAlert] + name, false);
    }

    /// <summary>Where the store button opens the shop: tab, scroll from, to, duration; null for no scroll.</summary>
    public static (int tab, float from, float to, float seconds)? StoreScroll(int kind) => kind switch
    {
        1 => (0, 570f, 0f, 0.6f),
        2 => (0, 570f, 322.5917f, 0.6f),
        3 => (0, 570f, 502.1296f, 0.6f),
        4 => (1, 79f, 0f, 0.6f),
        9 => (0, 624f, 624f, 0f),
        _ => null,
    };

    public void GeneralStore()
    {
        // Kinds for which StoreScroll gives null skip the scroll call; the others pass their own
        // tab along, which is 1 for combos.
        ShopScreenManager.currentTab = 0;
        if (StoreScroll(CurrentAlert) is { } s) ShopScreenManager.setScrollValInTab(s.from, s.to, s.seconds, s.tab);
        Click();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        PMH_GameView.HomeScreenCanvas?.SetActive(false);
        Object.SetActive(false);
        PMH_GameView.ShopScreenCanvas?.SetActive(true);
    }

    public void LuckyWheelPurchaseClick(int index)
    {
        Click();
        var store = PMH_GameView.pHero?.pPurchaseItemsData_Store;
        // The index goes straight into the store list, so a missing catalogue or an index outside
        // it ends the click without a purchase.
        if (store == null || index < 0 || index >= store.Count) return;
        PMH_GameView.pHero!.StartPurchase(store[index].ProductID_GooglePlayStore);
    }

    public void AvatarBtnClick()
    {
        Click();
        PMH_GameView.selected_character = PMH_GameView.centre_character = PMH_GameView.playing_character;
        OpenMenu();
    }

    /// <summary>The character menu comes up over this alert and the home screen, on the characters as they stand.</summary>
    void OpenMenu()
    {
        foreach (var model in PMH_GameView.characters_List)
            if (model != null) model.Transform.LocalScale = new System.Numerics.Vector3(1.085f);
        PMH_GameView.bLeaderBoardbtnClick = false;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_Menu);
        PMH_GameView.MenuScreenCanvas?.SetActive(true);
        // The alert goes off before the home screen does, because OnDisabled switches the home
        // screen canvas on again for the avatar kind. The other way round, the home screen would
        // be left showing with the menu.
        Object.SetActive(false);
        PMH_GameView.HomeScreenCanvas?.SetActive(false);
    }

    public void AvatarPurchaseEvent(int BtnVal)
    {
        // The button value is the slot, 0 to 2; any other value gives -1 and is ignored.
        int id = BtnVal switch { 0 => StartUpCharacterIdx1, 1 => StartUpCharacterIdx2, 2 => StartUpCharacterIdx3, _ => -1 };
        if (id < 0) return;
        int centre = Math.Max(0, DisplayPosition(id));
        // The menu's character indices are display positions, so the slot's id is converted first.
        PMH_GameView.centre_character = centre;
        // The choice before the offer stays selected; an offered character already owned becomes the one who runs.
        PMH_GameView.selected_character = PMH_GameView.playing_character;
        // Comes after selected_character has been taken from playing_character; swapped, the
        // earlier choice would be lost. The length check covers a position beyond the ready table.
        if (centre < PMH_GameView.ready_character_idx.Length && PMH_GameView.ready_character_idx[centre] == 1) PMH_GameView.playing_character = centre;
        OpenMenu();
        // Called after OpenMenu, so the menu canvas has already been switched on when the purchase
        // starts.
        PMH_GameView.MenuScreenCanvas?.GetComponent<MenuScreenManager>()?.HS_BuyCharacter();
    }

    /// <summary>
    /// Reverses charDisplayMapping by searching its 13 positions. An id that is not found gives 0,
    /// the same answer as for the character at position 0; no slot band includes 0, so ChooseSlot
    /// drops such an offer.
    /// </summary>
    static int DisplayPosition(int id)
    {
        for (int pos = 0; pos < 13; pos++) if (PMH_Hero.charDisplayMapping(pos) == id) return pos;
        return 0;
    }

    public void GDPR_OK()
    {
        Click();
        // The consent is stored and saved before the alert starts closing. The close gets 0
        // because the click has already sounded.
        PMH_Preference.getInstance()._Set(GDPR_String, 1);
        PMH_Preference.getInstance()._SaveAll();
        CloseStartUpAlert(0);
    }

    public void HS_PrivacyPolicy()
    {
        Click();
        if (Online) privacyPage?.SetActive(true);
        else PMH_GameView.inst?.HS_ShowNoInternetAlert();
    }

    /// <summary>
    /// A sound of 0 closes the page silently.
    /// </summary>
    public void HS_PrivacyClose(int sound)
    {
        if (sound != 0) Click();
        privacyPage?.SetActive(false);
    }

    public void AskFriendsBtn()
    {
        Click();
        PMH_GameView.AskFriendsCanvas?.SetActive(true);
    }

    public void FConnectBtn() => Click();

    public void SignInOkEvent()
    {
        if (!Online)
        {
            PMH_GameView.inst?.HS_ShowNoInternetAlert();
            return;
        }
        // Signing in skips the slide-out: the alert is hidden at once and the login starts
        // afterwards. Offline, the alert stays up beneath the no-internet notice.
        panels.GetValueOrDefault("GooglePlay")?.SetActive(false);
        Object.SetActive(false);
        PMH_LeaderboardAchievements.getInstance().LeaderAchivLogin();
    }

    public void CloseSignInAlert()
    {
        panels.GetValueOrDefault("GooglePlay")?.SetActive(false);
        Object.SetActive(false);
    }

    /// <summary>Closes the alert: its slide-out, then the canvas is hidden 1.1 s later.</summary>
    public void CloseStartUpAlert(int sound)
    {
        var clip = Transform.Find(Master)?.Object.GetComponent<ClipPlayer>();
        // A close while the alert moves (or its hide is pending) is ignored: a second hide would close it when opened again.
        if (clip != null && clip.IsPlaying("AlertDisappearToRight") || IsInvoking(nameof(closeAlertAfterTime))) return;
        if (sound != 0) Click();
        // Without a ClipPlayer there is no slide, but the hide is still scheduled, so the alert
        // closes either way.
        clip?.Play("AlertDisappearToRight");
        Invoke(nameof(closeAlertAfterTime), 1.1f);
    }

    /// <summary>
    /// Switching the object off leads to OnDisabled, which does the real clean-up.
    /// </summary>
    public void closeAlertAfterTime() => Object.SetActive(false);

    /// <summary>
    /// The character of a slot (band 0, 1, 2: display positions 4v+1 to 4v+4): a random not-owned
    /// offered one of the band, else a random not-owned one at its normal price, else (Ready) a random
    /// one of the band. Answers the id, the price shown and whether it is ready.
    /// </summary>
    public (int id, int price, bool ready) ChooseSlot(int band, bool[] ownedById)
    {
        bool bandOffer = band switch { 0 => hasOfferInRange1, 1 => hasOfferInRange2, _ => hasOfferInRange3 };
        // Band 0 covers positions 1 to 4, band 1 covers 5 to 8 and band 2 covers 9 to 12.
        int first = 4 * band + 1, last = 4 * band + 4;
        var found = new List<(int id, int price)>();
        // Offers are collected first, at their offer price. An offered character that is already
        // owned or stands in another band is left out, so this can end empty even when the band's
        // flag is set.
        if (hasAnyOffers && bandOffer)
            for (int i = 0; i < offersIDVal.Count && i < offersIDOfferPrice.Count; i++)
            {
                int id = offersIDVal[i], pos = DisplayPosition(id);
                if (pos >= first && pos <= last && !Owned(ownedById, id)) found.Add((id, offersIDOfferPrice[i]));
            }
        if (found.Count == 0)
            for (int pos = first; pos <= last; pos++)
            {
                int id = PMH_Hero.charDisplayMapping(pos);
                if (!Owned(ownedById, id)) found.Add((id, StartUpCharacter_Buy_Coins[id]));
            }
        if (found.Count > 0)
        {
            // The draw's upper bound is the count itself, one past the last index, just as the
            // ready draw below passes last + 1.
            var pick = found[PMH_GameView.RandomValueGen(0, found.Count)];
            return (pick.id, pick.price, false);
        }
        // Reached only when all four characters of the band are owned. The price is still
        // returned, but CreateCharacters hides it for a ready slot.
        int readyId = PMH_Hero.charDisplayMapping(PMH_GameView.RandomValueGen(first, last + 1));
        return (readyId, StartUpCharacter_Buy_Coins[readyId], true);
    }

    /// <summary>
    /// An id outside the array counts as not owned.
    /// </summary>
    static bool Owned(bool[] ownedById, int id) => id >= 0 && id < ownedById.Length && ownedById[id];

    /// <summary>The owned flags by character id; absent ones store the default and count none as owned.</summary>
    public static bool[] OwnedCharacters()
    {
        var pref = PMH_Preference.getInstance();
        const string none = "1~0~0~0~0~0~0~0~0~0~0~0~0";
        string text = pref._Get(PMH_Constants.playerPref_hero_purchase, "");
        var owned = new bool[13];
        if (string.IsNullOrEmpty(text))
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, none);
            PMH_Constants.hero_purchase_id = none;
            return owned;
        }
        PMH_Constants.hero_purchase_id = text;
        var parts = text.Split('~');
        // Entries go by character id. "1~0~x" gives true, false, false and leaves the other ten
        // false: unreadable or absent entries count as not owned, and entries past the thirteenth
        // are ignored.
        for (int i = 0; i < owned.Length && i < parts.Length; i++)
            owned[i] = int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v != 0;
        return owned;
    }

    /// <summary>
    /// Works in two passes: the first chooses the characters and writes prices, the second writes
    /// names and offer texts and spawns the models. The badge maths of the second pass reads the
    /// price labels written by the first.
    /// </summary>
    void CreateCharacters()
    {
        var owned = OwnedCharacters();
        var slots = new (int id, int price, bool ready)[3];
        for (int v = 0; v < 3; v++)
        {
            // Resets the slot to its priced look, since an earlier opening may have left it
            // showing as ready.
            Find($"AvatarSelect/Slot{v}/CoinIcon")?.SetActive(true);
            Find($"AvatarSelect/Slot{v}/Price")?.SetActive(true);
            Find($"AvatarSelect/Slot{v}/Ready")?.SetActive(false);
            slots[v] = ChooseSlot(v, owned);
            SetText($"AvatarSelect/Slot{v}/Price", slots[v].price.ToString(CultureInfo.InvariantCulture));
            if (!slots[v].ready) continue;
            Find($"AvatarSelect/Slot{v}/CoinIcon")?.SetActive(false);
            Find($"AvatarSelect/Slot{v}/Price")?.SetActive(false);
            Find($"AvatarSelect/Slot{v}/Ready")?.SetActive(true);
            SetText($"AvatarSelect/Slot{v}/Ready", PMH_Constants.Ready);
        }
        (StartUpCharacterIdx1, StartUpCharacterIdx2, StartUpCharacterIdx3) = (slots[0].id, slots[1].id, slots[2].id);
        var models = new SceneObject?[3];
        var controller = PMH_Assets.Load<AnimatorController>(PMH_GameView.MenuAnimController);
        for (int v = 0; v < 3; v++)
        {
            int pos = DisplayPosition(slots[v].id);
            SetText($"AvatarSelect/Slot{v}/Name", StartUpCharacter_DisplayString[pos]);
            // Active when the band has an offer, even if ChooseSlot fell back to a normal price;
            // the old price then equals the price and the badge reads 0%.
            if (Find($"AvatarSelect/Slot{v}/OldPrice") is { ActiveSelf: true } oldPriceText)
            {
                SetText($"AvatarSelect/Slot{v}/OldPrice", StartUpCharacter_Buy_Coins[slots[v].id].ToString(CultureInfo.InvariantCulture));
                PMH_GameView.DrawStrikeWidthGameObj(oldPriceText, Color.White);
            }
            if (Find($"AvatarSelect/Slot{v}/OfferBadge") is { ActiveSelf: true })
            {
                // Both figures are read back from the labels; a text that is missing or does not
                // parse counts as 0, and an old price of 0 yields 0%.
                double oldPrice = double.TryParse(Get<Text>($"AvatarSelect/Slot{v}/OldPrice")?.Content, NumberStyles.Float, CultureInfo.InvariantCulture, out double o) ? o : 0;
                double price = double.TryParse(Get<Text>($"AvatarSelect/Slot{v}/Price")?.Content, NumberStyles.Float, CultureInfo.InvariantCulture, out double p) ? p : 0;
                // With 75000 before and 50000 now, 66.67 is cut to 66 and the badge shows 34%.
                SetText($"AvatarSelect/Slot{v}/OfferBadge/Percent", percentageCalculation(oldPrice, price).ToString(CultureInfo.InvariantCulture) + "%");
            }
            var slot = Find($"AvatarSelect/Slot{v}");
            var model = PMH_Assets.Spawn(PMH_Constants.Path_Hero_Prefab_Low + slots[v].id.ToString(CultureInfo.InvariantCulture), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            if (model != null)
            {
                // The material is replaced only when both it and a renderer are found; otherwise
                // the model keeps the one it was spawned with.
                if (PMH_Assets.Load<Material>(PMH_Constants.Path_HeroMaterials + slots[v].id.ToString(CultureInfo.InvariantCulture)) is { } material
                    && model.GetComponentInChildren<Renderer>() is { } renderer) renderer.Material = material;
                var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
                if (controller != null) animator.Controller = controller;
                // The pose goes by display position, whereas the prefab and material paths above
                // go by character id.
                animator.SetInteger(AnimateParam, pos);
                animator.ApplyRootMotion = false;
                if (slot != null) model.Transform.SetParent(slot.Transform, false);
            }
            models[v] = model;
        }
        (AlertCharacter1, AlertCharacter2, AlertCharacter3) = (models[0], models[1], models[2]);
    }
}
