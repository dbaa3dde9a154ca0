/*
 * Runs the settings panel: OnCreate finds the child objects by path, OnFrame keeps their texts and
 * switch pictures in step with the hero's values, and the button handlers change those values and
 * save them. The language list works in stages: HS_Language notes the current index,
 * OnLanguageSelected only moves a colour mark, and OnLanguageOkay turns that mark back into an
 * index and saves it. A changed index starts the LoadLangugaeDatas routine, whose callback hides
 * the list again. Closing is delayed so the slide-out can play, and disabling the object cancels a
 * pending hide.
 */
using System.Collections;
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The settings pop-up over the home screen or the character menu: music, sound and notification
/// switches, the language list with its reload, the nick-name entry and the publisher's log-out
/// and privacy page.
/// </summary>
public class SettingsScreenManager : Behaviour
{
    /// <summary>
    /// Shared by the class, filled by OnCreate and emptied by ResetStatics. A path that is not
    /// found leaves null here, so users of these fields must allow for null.
    /// </summary>
    public static Text? musicTxt, soundTxt, notificationTxt, editnameText, connectTxt, languagesTxt, settingsTxt, languageTxt, okTxt;
    public static Image? musicImg, soundImg, notificationImg;
    public Sprite? ToggleOnIMG, ToggleOffIMG;
    public static SceneObject? heartImgOBJ, restorePurchaseObj, gameViewObj, LanguageTab;
    public ClipPlayer? currAnim;
    /// <summary>
    /// Position i holds the toggle of language i, or null where that entry has none.
    /// </summary>
    public List<Toggle?> langToggles = new();
    public Action? loadingCompleted;
    public static SceneObject? loadingBG;
    public static ClipPlayer? SettingAnim;
    public SceneObject? fbBtn;

    /// <summary>A language entry that is not the one marked.</summary>
    public static readonly Color Unmarked = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const float CloseDelay = 1.1f, ReloadWait = 1.5f;

    /// <summary>
    /// Text labels gathered from under the list's entries. Their colour is the only record of the
    /// choice until OnLanguageOkay reads it, so recolouring them elsewhere would change what gets
    /// saved.
    /// </summary>
    readonly List<Text> langLabels = new();

    internal static void ResetStatics()
    {
        musicTxt = soundTxt = notificationTxt = editnameText = connectTxt = languagesTxt = settingsTxt = languageTxt = okTxt = null;
        musicImg = soundImg = notificationImg = null;
        heartImgOBJ = restorePurchaseObj = gameViewObj = LanguageTab = loadingBG = null;
        SettingAnim = null;
    }

    T? Get<T>(string path) where T : Component => Transform.Find(path)?.Object.GetComponent<T>();

    protected override void OnCreate()
    {
        ToggleOnIMG = PMH_Assets.Load<Sprite>("Images/UI/ToggleOn");
        ToggleOffIMG = PMH_Assets.Load<Sprite>("Images/UI/ToggleOff");
        const string rows = "MasterObj/BG/LayoutGroup/";
        currAnim = SettingAnim = Get<ClipPlayer>("MasterObj");
        settingsTxt = Get<Text>("MasterObj/BG/Settings");
        fbBtn = Transform.Find(rows + "FB")?.Object;
        connectTxt = Get<Text>(rows + "FB/Text");
        heartImgOBJ = Transform.Find(rows + "FB/HeartIMG")?.Object;
        musicTxt = Get<Text>(rows + "Music/Text");
        musicImg = Get<Image>(rows + "Music/Toggle/Image");
        soundTxt = Get<Text>(rows + "Sound/Text");
        soundImg = Get<Image>(rows + "Sound/Toggle/Image");
        notificationTxt = Get<Text>(rows + "Notification/Text");
        notificationImg = Get<Image>(rows + "Notification/Toggle/Image");
        editnameText = Get<Text>(rows + "Edit Name/Text");
        languagesTxt = Get<Text>(rows + "Languages/Text");
        restorePurchaseObj = Transform.Find(rows + "RestorePurchase")?.Object;
        LanguageTab = Transform.Find("LanguageTab")?.Object;
        languageTxt = Get<Text>("LanguageTab/BG/Heading");
        okTxt = Transform.Find("LanguageTab/OkButton")?.Object.GetComponentInChildren<Text>(includeInactive: true);
        loadingBG = Transform.Find("LanguageTab/LoadingBG")?.Object;
        gameViewObj = PMH_GameView.inst?.Object;
        langToggles = new List<Toggle?>();
        langLabels.Clear();
        var entries = Transform.Find("LanguageTab/BG/LayoutGroup");
        if (entries != null)
        {
            // Entries are looked up by name ("0", "1", ...), not by child order. A missing one
            // still adds null, because skipping it would shift later toggles away from their
            // language index.
            for (int i = 0; i < PMH_GameView.sLanguages.Length; i++)
                langToggles.Add(entries.Find(i.ToString(CultureInfo.InvariantCulture))?.Object.GetComponentInChildren<Toggle>(includeInactive: true));
            foreach (var entry in entries.Children)
                foreach (var label in entry.Object.GetComponentsInChildren<Text>(includeInactive: true)) langLabels.Add(label);
        }
        // Switched off only after the lookups above, so the references are already held when
        // OnLanguageTabOpen and OnLanguageOkay show the list and its loading cover.
        fbBtn?.SetActive(false);
        Transform.Find(rows + "Notification")?.Object.SetActive(false);
        restorePurchaseObj?.SetActive(false);
        LanguageTab?.SetActive(false);
        loadingBG?.SetActive(false);
        loadingCompleted = OnLanguageLoadSuccess;
    }

    static PMH_Hero? Hero => PMH_GameView.pHero;

    protected override void OnEnabled()
    {
        if (Hero == null) return;
        WriteLabels();
        // Set without notifying, so that matching the toggles to the saved language does not count
        // as a player's choice.
        for (int i = 0; i < langToggles.Count; i++) langToggles[i]?.SetIsOnWithoutNotify(i == PMH_GameView.selectedLanguage);
    }

    /// <summary>
    /// Drops a pending closeAlertAfterTime; left running, it would hide the panel again soon after
    /// a quick reopening.
    /// </summary>
    protected override void OnDisabled() => CancelInvoke();

    protected override void OnFrame()
    {
        if (Hero == null) return;
        // Texts are read again on every frame, which is how a reloaded language reaches this panel
        // without a refresh call.
        WriteLabels();
        if (!World.Input.GetKeyUp(KeyCode.Escape)) return;
        // These two canvases keep the Escape key from acting on the settings while they are open.
        if (PMH_GameView.EditNickNameCanvas?.ActiveSelf == true || PMH_GameView.AchievementAlertCanvas?.ActiveSelf == true) return;
        // One key release closes one layer: the no-internet alert, then the language list, then
        // the panel itself. Leaving the list this way keeps selectedLanguage, since only
        // OnLanguageOkay writes it. While a clip plays the panel ignores the key, so a close under
        // way is not started twice.
        if (PMH_GameView.NoInternetConnectionAlert?.ActiveSelf == true) PMH_GameView.inst?.HS_CloseNoInternetAlert();
        else if (LanguageTab?.ActiveSelf == true) LanguageTab.SetActive(false);
        else if (currAnim?.IsPlaying() != true) HS_CloseSettings(false);
    }

    // Only changed texts are written: a steady frame makes none.
    static void Set(Text? label, string text)
    {
        if (label != null && label.Content != text) label.Content = text;
    }

    void WriteLabels()
    {
        Set(musicTxt, PMH_Constants.Music);
        Set(soundTxt, PMH_Constants.Sound);
        Set(notificationTxt, PMH_Constants.Notification);
        Set(editnameText, PMH_Constants.EditName);
        Set(settingsTxt, PMH_Constants.Settings);
        Set(languageTxt, PMH_Constants.Languages);
        Set(languagesTxt, PMH_Constants.Languages);
        Set(okTxt, PMH_Constants.OK);
        Set(connectTxt, PMH_Constants.FbConnect);
        if (heartImgOBJ is { ActiveSelf: true }) heartImgOBJ.SetActive(false);
        // Callers must have checked Hero for null first, as OnEnabled and OnFrame do.
        var hero = Hero!;
        SwitchPicture(musicImg, hero.nMusic);
        SwitchPicture(soundImg, hero.nSound);
        SwitchPicture(notificationImg, hero.nGameNotification);
    }

    void SwitchPicture(Image? image, int value)
    {
        if (image == null) return;
        // The values run against intuition: 0 means on and 1 means off. Any other value keeps the
        // picture already shown.
        var picture = value == 1 ? ToggleOffIMG : value == 0 ? ToggleOnIMG : image.Sprite;
        if (!ReferenceEquals(image.Sprite, picture)) image.Sprite = picture;
    }

    static void Click() => Hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
    static void Ad() => HuaweiManager.Instance?.ShowInterstitial();

    // ---- closing ------------------------------------------------------------------------------

    public void HS_CloseSettings(bool sound)
    {
        Ad();
        if (sound) Click();
        currAnim?.Play("AlertDisappearToLeft");
        // The object is hidden by a timed call, because hiding it at once would cut off the
        // slide-out just started.
        Invoke(nameof(closeAlertAfterTime), CloseDelay);
    }

    public void closeAlertAfterTime()
    {
        Object.SetActive(false);
        // The panel can also lie over another screen, so the home buttons are touched only when
        // the home screen is active.
        if (PMH_GameView.HomeScreenCanvas?.ActiveSelf == true) HomeScreenManager.Hide8Buttons(false);
    }

    // ---- switches -----------------------------------------------------------------------------

    public void HS_MusicBtn()
    {
        Click();
        var hero = Hero;
        if (hero == null) return;
        var pref = PMH_Preference.getInstance();
        // Only 1 switches music on; any other value becomes 1, so a stray 2 goes to 1 and then to
        // 0.
        if (hero.nMusic == 1)
        {
            hero.nMusic = 0;
            pref._Set(PMH_Constants.playerPref_Music, 0);
            hero.MusicAudioSelector();
            // The repeat runs on the hero, not on this panel, so the CancelInvoke in OnDisabled
            // does not stop it.
            hero.InvokeRepeating(nameof(PMH_Hero.StopMusicWithFadeAndPlayAnother), 0f, 0.1f);
        }
        else
        {
            hero.nMusic = 1;
            pref._Set(PMH_Constants.playerPref_Music, 1);
            hero.InvokeRepeating(nameof(PMH_Hero.StopMusicWithFade), 0f, 0.1f);
        }
        pref._SaveAll();
        hero.post_Analytics_Screen_Button_Datas("Settings", "Music", true);
    }

    public void HS_SoundBtn()
    {
        // The click comes first, so switching sound on is silent and switching it off is not.
        Click();
        var hero = Hero;
        if (hero == null) return;
        // Unlike the music switch, only 0 turns to 1 here; a stray 2 becomes 0, which is on.
        hero.nSound = hero.nSound == 0 ? 1 : 0;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_Sound, hero.nSound);
        pref._SaveAll();
        hero.post_Analytics_Screen_Button_Datas("Settings", "Sound", true);
    }

    public void HS_NotificationBtn()
    {
        Click();
        var hero = Hero;
        if (hero == null) return;
        var pref = PMH_Preference.getInstance();
        if (hero.nGameNotification == 1)
        {
            hero.nGameNotification = 0;
            pref._Set(PMH_Constants.playerPref_Notification, 0);
            hero.setupNotifications();
        }
        else
        {
            hero.nGameNotification = 1;
            pref._Set(PMH_Constants.playerPref_Notification, 1);
        }
        pref._SaveAll();
    }

    // ---- language -----------------------------------------------------------------------------

    public void HS_Language()
    {
        Ad();
        Click();
        // OnLanguageOkay compares against this copy to decide on a reload, so it must be taken
        // before the list opens.
        PMH_GameView.previousLanguageIdx = PMH_GameView.selectedLanguage;
        OnLanguageTabOpen();
    }

    /// <summary>The list with the language in use marked.</summary>
    public void OnLanguageTabOpen()
    {
        Mark(PMH_GameView.selectedLanguage.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < langToggles.Count; i++) langToggles[i]?.SetIsOnWithoutNotify(i == PMH_GameView.selectedLanguage);
        LanguageTab?.SetActive(true);
    }

    /// <summary>
    /// Whitens the labels whose direct parent bears the name and resets the others. Mark("2")
    /// whitens the label right under entry "2"; a label nested deeper has another parent name and
    /// stays unmarked. A name that matches nothing leaves no label white, and OnLanguageOkay then
    /// keeps the old language.
    /// </summary>
    void Mark(string entryName)
    {
        foreach (var label in langLabels)
            label.Colour = label.Transform.Parent?.Object.Name == entryName ? Color.White : Unmarked;
    }

    public void OnLanguageSelected()
    {
        Click();
        // The choice comes from the name of the UI object now selected, so that object must bear
        // the entry's number. A missing or non-numeric name leaves the mark where it was.
        var name = World.Ui.CurrentSelected?.Name;
        if (!int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return;
        Mark(name!);
    }

    /// <summary>The marked language (by its white label) is saved; another than before reloads every text.</summary>
    public void OnLanguageOkay()
    {
        Ad();
        foreach (var label in langLabels)
        {
            if (label.Colour != Color.White) continue;
            // The range check keeps selectedLanguage a valid index into sLanguages: with 5
            // languages, "4" is accepted and "5" is ignored.
            if (int.TryParse(label.Transform.Parent?.Object.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index)
                && index >= 0 && index < PMH_GameView.sLanguages.Length)
                PMH_GameView.selectedLanguage = index;
        }
        Click();
        var pref = PMH_Preference.getInstance();
        // Stored as text, unlike the switches, which store whole numbers; a reader of this key
        // must expect a string.
        pref._Set(PMH_Constants.playerPref_Language_Idx, PMH_GameView.selectedLanguage.ToString(CultureInfo.InvariantCulture));
        pref._SaveAll();
        if (PMH_GameView.selectedLanguage != PMH_GameView.previousLanguageIdx)
        {
            loadingBG?.SetActive(true);
            StartRoutine(LoadLangugaeDatas(loadingCompleted));
        }
        else LanguageTab?.SetActive(false);
    }

    public IEnumerator LoadLangugaeDatas(Action? IsLoaded)
    {
        // Gives up one frame first, so the loading cover can be drawn before the reload work holds
        // up the game.
        yield return null;
        var hero = Hero;
        if (hero != null)
        {
            hero.MultiLanguageDataSel();
            hero.PurchaseItemsDataSelectionFromFile();
            if (hero.pPurchaseItemsData_Store != null) hero.INAPP_Init();
            if (PMH_Hero.pPmhTranslator != null) PMH_GameView.Character_DisplayString = PMH_GameView.CharacterDescriptions();
        }
        yield return new WaitSeconds(ReloadWait);
        // Reached even without a hero, since the callback is what takes the loading cover and the
        // list away.
        IsLoaded?.Invoke();
    }

    public void OnLanguageLoadSuccess()
    {
        loadingBG?.SetActive(false);
        LanguageTab?.SetActive(false);
    }

    // ---- the other rows ---------------------------------------------------------------------------

    public void HS_EditNickName()
    {
        Ad();
        Click();
        PMH_GameView.EditNickNameCanvas?.SetActive(true);
    }

    /// <summary>
    /// Only sends the request. Progress is wiped later, in HuaweiManager.OnLogout, if the publisher
    /// answers "1".
    /// </summary>
    public void Logout() => LunotekAdapter.Logout();

    public void Privacy() => LunotekAdapter.ShowPrivacy();

    public void HS_RestorePurchase() => Click();

    public void HS_FB() { }
}
