using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The nick-name pop-up: one field and an OK. Opened by the first Missions tap without a name
/// (then confirming goes on to the map) or from the settings panel (then it only closes). Three
/// OKs on an empty field give "Guest" — but only on the way to the map: over the settings an
/// empty field never replaces a name the player already has.
/// </summary>
public sealed class NickNameScreenManager : Behaviour
{
    public const string GuestName = "Guest";

    public InputField? textField;
    public Text? headingTxt;
    public Text? btnOktext;
    public Text? placeHolderText;
    public Button? nickNameOkBtn;
    public ClipPlayer? NickNameAnim;
    /// <summary>OKs pressed on an empty field since the pop-up was shown.</summary>
    public int buttonClickTimes;
    public SceneObject? NicnNameHandTap;

    internal static void ResetStatics() { }

    protected override void OnCreate()
    {
        var master = Transform.Find("MasterObj");
        NickNameAnim = master?.Object.GetComponent<ClipPlayer>();
        textField = Transform.Find("MasterObj/InputField")?.Object.GetComponent<InputField>();
        placeHolderText = Transform.Find("MasterObj/InputField/Placeholder")?.Object.GetComponent<Text>();
        var ok = Transform.Find("MasterObj/Button")?.Object;
        nickNameOkBtn = ok?.GetComponent<Button>();
        btnOktext = ok?.GetComponentInChildren<Text>(true);
        headingTxt = Transform.Find("MasterObj/Heading")?.Object.GetComponent<Text>();
        NicnNameHandTap = Transform.Find("MasterObj/HandTapAnimationNickName")?.Object;
        buttonClickTimes = 0;
        // A stored name, "Guest" included (which never sets the name flag), is the player's name from the start.
        if (World.Settings.HasKey(PMH_GameView.kGetNickName))
            PMH_GameView.strNickName = World.Settings.GetString(PMH_GameView.kGetNickName, PMH_GameView.strNickName);
    }

    protected override void OnEnabled()
    {
        buttonClickTimes = 0;
        if (headingTxt != null) headingTxt.Content = PMH_Constants.NickName;
        if (btnOktext != null) btnOktext.Content = PMH_Constants.OK;
        if (placeHolderText != null) placeHolderText.Content = PMH_Constants.Click + "...";
        if (textField != null && !string.IsNullOrEmpty(PMH_GameView.strNickName)) textField.Text = PMH_GameView.strNickName;
        NicnNameHandTap?.SetActive(true);
    }

    static bool OverSettings => PMH_GameView.SettingsCanvas?.ActiveInHierarchy == true;

    string FieldText => textField?.Text ?? "";

    protected override void OnFrame()
    {
        if (textField != null && textField.IsFocused && NicnNameHandTap?.ActiveSelf == true) NicnNameHandTap.SetActive(false);
        if (textField != null)
        {
            string t = textField.Text;
            if (t.Contains(' ')) textField.Text = RemoveBlanks(t);
        }
        if (World.Input.GetKeyUp(KeyCode.Escape)
            && PMH_GameView.AchievementAlertCanvas?.ActiveSelf != true
            && NickNameAnim?.IsPlaying() != true)
            BackKey();
    }

    /// <summary>Blanks never belong in a name.</summary>
    public static string RemoveBlanks(string s) => s.Replace(" ", "");

    void BackKey()
    {
        if (OverSettings)
        {
            // The old name stays, whatever the field holds.
            Object.SetActive(false);
            return;
        }
        if (FieldText.Length != 0) return;
        StoreGuest();
        OpenMap();
        Object.SetActive(false);
    }

    void StoreGuest()
    {
        if (textField != null) textField.Text = GuestName;
        PMH_GameView.strNickName = GuestName;
        World.Settings.SetString(PMH_GameView.kGetNickName, GuestName);
        World.Settings.Save();
    }

    static void OpenMap()
    {
        PMH_GameView.HomeScreenCanvas?.SetActive(false);
        if (PMH_GameView.pHero != null) PMH_GameView.pHero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
    }

    public void HS_InputVal() { }

    public void HS_nickNameOk()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        var hero = PMH_GameView.pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        bool settings = OverSettings;
        if (FieldText.Length == 0) buttonClickTimes++;
        if (buttonClickTimes >= 3 && FieldText.Length == 0 && !settings)
        {
            StoreGuest();
            OpenMap();
            Object.SetActive(false);
            return;
        }
        string name = FieldText;
        if (name.Length == 0) return;
        var store = World.Settings;
        if (store.HasKey(PMH_GameView.kGetNickName))
        {
            PMH_GameView.strNickName = name;
            store.SetString(PMH_GameView.kGetNickName, name);
            store.Save();
            PMH_GameView.strNickName = store.GetString(PMH_GameView.kGetNickName, PMH_Constants.playerString);
        }
        else
        {
            if (!settings) OpenMap();
            PMH_GameView.strNickName = name;
            var pref = PMH_Preference.getInstance();
            pref._Set(PMH_GameView.kNickNameAvailable, 1);
            pref._SaveAll();
            store.SetString(PMH_GameView.kGetNickName, name);
            store.Save();
            hero?.post_Analytics_Screen_Button_Datas(PMH_GameView.ModeText(PMH_GameView.nScreenMode), "NickNameSuccess", false);
        }
        Object.SetActive(false);
    }
}
