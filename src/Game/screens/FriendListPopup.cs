/*
 * Holds the steps that two friend-list pop-ups share, so that both react alike to going offline, a
 * missing sign-in, ticks and the back key. Bind runs first and gathers a pop-up's children into a
 * Parts record; Offline and SignInPrompt take that record and switch the pieces on or off. Toggle
 * and CheckAll work on the caller's entry list and keep its flags, the tick pictures and the two
 * buttons in step. No changing state is kept here: the parts and the entries are held by the
 * caller.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What the mailbox and the send-life list share: their parts, the sign-in prompt, the offline status, ticks and closing.</summary>
public static class FriendListPopup
{
    public static readonly Vector3 ConnectAt = new(0f, -16.1f, 0f), PromptAt = new(0f, 48f, 0f);
    public const string TickPath = "Images/UI/TickBox", NoTickPath = "Images/UI/UntickedBox", FontPath = "Fonts/LatinRounded";

    public sealed record Parts(Button? Action, Button? CheckAll, SceneObject? Connect, Text? ConnectText, SceneObject? Corner,
        Text? CornerCount, SceneObject? Template, SceneObject? Contents, SceneObject? Master, Text? Status, Text? Heading,
        Text? ActionText, Text? CheckAllText, Sprite? Tick, Sprite? NoTick, Font? Font)
    {
        /// <summary>
        /// Each part is null here, which Offline and SignInPrompt accept: with this record they
        /// change nothing.
        /// </summary>
        public static readonly Parts None = new(null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null);
    }

    public static void Bind(Transform root, string action, string heading, out Parts parts)
    {
        // Without a MasterObj child each scene part comes out null, and only the two pictures and
        // the font can be filled.
        var master = root.Find("MasterObj");
        Transform? M(string p) => master?.Find(p);
        var connect = M("FConnectBtn");
        // Arguments are positional and several neighbours share a type, so two swapped texts would
        // still compile; keep the order of the record's declaration.
        parts = new Parts(
            M(action)?.Object.GetComponent<Button>(), M("CheckAll")?.Object.GetComponent<Button>(),
            connect?.Object, connect?.Find("FConnectTxt")?.Object.GetComponent<Text>(),
            connect?.Find("HeartCorner")?.Object, connect?.Find("HeartCorner/LifeCnt")?.Object.GetComponent<Text>(),
            M("FriendsListScroll/Contents/ObjToBeCloned")?.Object, M("FriendsListScroll/Contents")?.Object, master?.Object,
            M("StatusText")?.Object.GetComponent<Text>(),
            M(heading)?.Object.GetComponentInChildren<Text>(includeInactive: true),
            M(action)?.Object.GetComponentInChildren<Text>(includeInactive: true),
            M("CheckAll")?.Object.GetComponentInChildren<Text>(includeInactive: true),
            PMH_Assets.Load<Sprite>(TickPath), PMH_Assets.Load<Sprite>(NoTickPath), PMH_Assets.Load<Font>(FontPath));
    }

    public static bool Online => PMH_GameView.pHero?.isConnectedInternet() == true;

    public static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    static void Off(SceneObject? o)
    {
        if (o is { ActiveSelf: true }) o.SetActive(false);
    }

    /// <summary>Offline at showing: buttons and list off, the no-internet status in the middle.</summary>
    public static void Offline(Parts p)
    {
        Off(p.CheckAll?.Object);
        Off(p.Action?.Object);
        Off(p.Contents);
        OfflineStatus(p.Status);
    }

    public static void OfflineStatus(Text? status)
    {
        if (status == null) return;
        // Each value is compared before it is written, so repeated calls with nothing changed
        // write nothing. SignInPrompt moves the same text to PromptAt, hence the position is set
        // here and not assumed.
        if (status.Transform.LocalPosition != Vector3.Zero) status.Transform.LocalPosition = Vector3.Zero;
        if (status.Content != PMH_Constants.NoInternet) status.Content = PMH_Constants.NoInternet;
        if (!status.Enabled) status.Enabled = true;
    }

    /// <summary>The list area, badge and buttons off; the connect button and the sign-in text on.</summary>
    public static void SignInPrompt(Parts p)
    {
        Off(p.Contents);
        Off(p.Corner);
        Off(p.CheckAll?.Object);
        Off(p.Action?.Object);
        if (p.ConnectText != null && p.ConnectText.Content != PMH_Constants.FbConnect) p.ConnectText.Content = PMH_Constants.FbConnect;
        if (p.Connect is { ActiveSelf: false }) p.Connect.SetActive(true);
        var s = p.Status;
        if (s == null) return;
        if (p.Font != null && s.Font != p.Font) s.Font = p.Font;
        if (s.Colour != Color.White) s.Colour = Color.White;
        s.FontSize = 12;
        s.MaxFontSize = 16;
        if (s.Transform.LocalPosition != PromptAt) s.Transform.LocalPosition = PromptAt;
        if (s.Content != PMH_Constants.LoginFBContinue) s.Content = PMH_Constants.LoginFBContinue;
        if (!s.Enabled) s.Enabled = true;
    }

    /// <summary>The back key: the no-internet alert first, else the pop-up closes. True when it closed.</summary>
    public static bool BackKey(Action close)
    {
        // False covers both "no key" and "only the alert was closed", so with the no-internet
        // alert up it takes two presses to leave. While the achievement alert is up the key does
        // nothing here.
        var world = World.Current;
        if (!world.Input.GetKeyUp(KeyCode.Escape) || PMH_GameView.AchievementAlertCanvas?.ActiveSelf == true) return false;
        if (PMH_GameView.NoInternetConnectionAlert?.ActiveSelf == true)
        {
            PMH_GameView.inst?.HS_CloseNoInternetAlert();
            return false;
        }
        close();
        return true;
    }

    public static void Close(SceneObject popup, bool sound)
    {
        if (sound) Click();
        // Brings back the home screen's buttons; HS_SettingsBtn hides them with the same call and
        // true.
        HomeScreenManager.Hide8Buttons(false);
        popup.SetActive(false);
    }

    /// <summary>Flips the pressed row's entry; accept while any is ticked, check-all while some is not.</summary>
    public static void Toggle(World world, List<MailBoxAskSendInfo> entries, SceneObject? contents, Button? action, Button? checkAll, Sprite? tick, Sprite? noTick)
    {
        Click();
        var row = world.Ui.CurrentSelected;
        // The row's name is its index in entries, so rows have to be named in list order; any
        // other name, or an index outside the list, ends the press with no entry changed.
        if (row == null || !int.TryParse(row.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return;
        if (i < 0 || i >= entries.Count) return;
        entries[i].bCheckbox = !entries[i].bCheckbox;
        if (row.Transform.Find("TickCheckBox")?.Object.GetComponent<Image>() is { } box) box.Sprite = entries[i].bCheckbox ? tick : noTick;
        int ticked = 0;
        foreach (var e in entries) if (e.bCheckbox) ticked++;
        // With 3 entries, one tick leaves both buttons usable, three ticks switch check-all off,
        // and none switches the action off.
        if (action != null) action.Interactable = ticked > 0;
        if (checkAll != null) checkAll.Interactable = ticked < entries.Count;
    }

    public static void CheckAll(List<MailBoxAskSendInfo> entries, SceneObject? contents, Button? action, Button? checkAll, Sprite? tick)
    {
        Click();
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].bCheckbox = true;
            // The flag is set even where no row or tick box is found, so the entries don't depend
            // on what the scene holds.
            if (contents?.Transform.Find(i.ToString(CultureInfo.InvariantCulture) + "/TickCheckBox")?.Object.GetComponent<Image>() is { } box) box.Sprite = tick;
        }
        // An empty list ends with both buttons off.
        if (action != null) action.Interactable = entries.Count > 0;
        if (checkAll != null) checkAll.Interactable = false;
    }
}
