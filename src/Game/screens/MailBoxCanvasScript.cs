/*
 * Shows a mailbox pop-up with one row for each entry in PMH_GameView's shared list. OnCreate binds
 * the scene parts through FriendListPopup, OnEnabled builds the rows when online, and OnDisabled
 * destroys them, so each opening starts from the current list. OnFrame follows the connection,
 * putting up the sign-in prompt or the offline status. Ticking, checking all and closing are
 * handed on to FriendListPopup with this screen's entries and buttons.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The friends' mailbox: lives given and lives asked for, each with a tick box, accepted together.
/// Online it asks to sign in to the social network first; offline it says so.
/// </summary>
public class MailBoxCanvasScript : Behaviour
{
    public Button? AcceptBtn, CheckBtn;
    public SceneObject? FConnectBtn, CornerLife, ObjToBeCloned, Contents, MasterObj;
    public Text? FConnectTxt, LifeCntTxt, ListOfFriendNameTxt, ListOfFriendDescTxt, statusText, mailBoxHeadingText, acceptText, checkAllText, NoNewMsg;
    public Image? ListOfState, ListOfTickState, ListOfProfPic;
    public Sprite? TickImg, WithoutTickImg;
    public static PMH_GameView? gameViewObj;
    public Font? DescFont;
    public SceneObject?[] listObj = Array.Empty<SceneObject?>();

    internal static void ResetStatics() => gameViewObj = null;

    protected override void OnCreate()
    {
        // Bind must run first, because the assignments below only copy its result into this
        // class's fields and the message lookup starts from MasterObj.
        FriendListPopup.Bind(Transform, "AcceptBtn", "MailBoxBG", out parts);
        (AcceptBtn, CheckBtn, FConnectBtn, FConnectTxt, CornerLife, LifeCntTxt) = (parts.Action, parts.CheckAll, parts.Connect, parts.ConnectText, parts.Corner, parts.CornerCount);
        (ObjToBeCloned, Contents, MasterObj, statusText, mailBoxHeadingText, acceptText, checkAllText) =
            (parts.Template, parts.Contents, parts.Master, parts.Status, parts.Heading, parts.ActionText, parts.CheckAllText);
        (TickImg, WithoutTickImg, DescFont) = (parts.Tick, parts.NoTick, parts.Font);
        NoNewMsg = MasterObj?.Transform.Find("NoNewMsg")?.Object.GetComponent<Text>();
        gameViewObj = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_GameView>() ?? PMH_GameView.inst;
        // The template row is hidden, which is why OnEnabled switches each clone on itself.
        ObjToBeCloned?.SetActive(false);
    }

    /// <summary>
    /// Starts as Parts.None so that the field holds a value before OnCreate has bound the real
    /// parts.
    /// </summary>
    FriendListPopup.Parts parts = FriendListPopup.Parts.None;
    FriendListPopup.Parts Parts => parts;

    /// <summary>
    /// Read from PMH_GameView at each use, so a list that has been replaced there is picked up
    /// without rebinding.
    /// </summary>
    static List<MailBoxAskSendInfo> Entries => PMH_GameView.listAskSend;

    protected override void OnEnabled()
    {
        if (NoNewMsg != null) NoNewMsg.Content = PMH_Constants.NoNewMsgs;
        if (acceptText != null) acceptText.Content = PMH_Constants.Accept;
        if (checkAllText != null) checkAllText.Content = PMH_Constants.CheckAll;
        if (mailBoxHeadingText != null) mailBoxHeadingText.Content = PMH_Constants.MailBox;
        if (FConnectBtn != null) FConnectBtn.Transform.LocalPosition = FriendListPopup.ConnectAt;
        if (statusText != null) statusText.Enabled = true;
        var entries = Entries;
        // Sized before the offline return and before the loop may stop early, so slots without a
        // row stay null and OnDisabled has to skip them.
        listObj = new SceneObject?[entries.Count];
        if (!FriendListPopup.Online)
        {
            FriendListPopup.Offline(Parts);
            return;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            if (ObjToBeCloned == null || Contents == null) break;
            var row = Instantiate(ObjToBeCloned, Contents.Transform);
            // The name is the row's index in the list. It also keeps the row apart from the
            // template's name, which OnDisabled leaves alone.
            row.Name = i.ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
            row.Transform.LocalScale = Vector3.One;
            // Rows are 40 units apart, starting at -20: row 0 sits at -20, row 1 at -60, row 2 at
            // -100. The horizontal place stays as cloned.
            if (row.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, -20f - i * 40f);
            listObj[i] = row;
            var entry = entries[i];
            // Old ticks are cleared so that the entry agrees with the unticked sprite its row gets
            // below.
            entry.bCheckbox = false;
            // These fields are reused for each row, so after the loop they point at the parts of
            // the last one.
            ListOfFriendNameTxt = row.Transform.Find("friendName")?.Object.GetComponent<Text>();
            ListOfFriendDescTxt = row.Transform.Find("frienddesc")?.Object.GetComponent<Text>();
            ListOfState = row.Transform.Find("CheckBox")?.Object.GetComponent<Image>();
            ListOfTickState = row.Transform.Find("TickCheckBox")?.Object.GetComponent<Image>();
            ListOfProfPic = row.Transform.Find("DP_Pic")?.Object.GetComponent<Image>();
            if (ListOfFriendNameTxt != null) ListOfFriendNameTxt.Content = "Player";
            if (ListOfFriendDescTxt != null) ListOfFriendDescTxt.Content = entry.Draw_msg;
            if (ListOfTickState != null) ListOfTickState.Sprite = WithoutTickImg;
            // The picture is set only when the user id is not empty and the dictionary holds a
            // picture for it; otherwise the row keeps the image it was cloned with.
            if (ListOfProfPic != null && entry.userID.Length > 0 && PMH_GameView.userProfilePicDict is { } pics
                && pics.TryGetValue(entry.userID, out var picture) && picture != null)
                ListOfProfPic.Sprite = new Sprite { Name = picture.Name, Width = picture.Width, Height = picture.Height, Texture = picture.Name };
        }
        CreateFriendList();
        if (CheckBtn != null) CheckBtn.Interactable = true;
        // No row starts ticked, so there is nothing to accept yet.
        if (AcceptBtn != null) AcceptBtn.Interactable = false;
    }

    /// <summary>
    /// The destroyed check covers rows already removed elsewhere. The empty array afterwards drops
    /// the references, so a second call finds nothing to destroy.
    /// </summary>
    protected override void OnDisabled()
    {
        foreach (var row in listObj)
            if (row != null && !row.IsDestroyed && row.Name != "ObjToBeCloned") row.Destroy();
        listObj = Array.Empty<SceneObject?>();
    }

    /// <summary>The sign-in prompt; the list and its buttons stay off until the player is signed in.</summary>
    public void CreateFriendList()
    {
        if (NoNewMsg is { } none && none.Object.ActiveSelf) none.Object.SetActive(false);
        if (FConnectBtn != null) FConnectBtn.Transform.LocalPosition = FriendListPopup.ConnectAt;
        FriendListPopup.SignInPrompt(Parts);
    }

    /// <summary>
    /// When BackKey returns true the frame ends there. Otherwise the connection is tested each
    /// frame, so losing or regaining it changes the display while the pop-up is open; rows are
    /// built only in OnEnabled.
    /// </summary>
    protected override void OnFrame()
    {
        if (FriendListPopup.BackKey(() => HS_CloseAlert(false))) return;
        if (FriendListPopup.Online) CreateFriendList();
        else FriendListPopup.OfflineStatus(statusText);
    }

    public void HS_CloseAlert(bool sound) => FriendListPopup.Close(Object, sound);

    public void ListBtnClick() => FriendListPopup.Toggle(World, Entries, Contents, AcceptBtn, CheckBtn, TickImg, WithoutTickImg);

    public void HS_CheckAll() => FriendListPopup.CheckAll(Entries, Contents, AcceptBtn, CheckBtn, TickImg);

    /// <summary>
    /// The accept event runs before the close, while the pop-up is still up. The close gets false
    /// because the click has already been made.
    /// </summary>
    public void HS_SendBtnEvent()
    {
        FriendListPopup.Click();
        (gameViewObj ?? PMH_GameView.inst)?.MailBoxAcceptEvent();
        HS_CloseAlert(false);
    }

    public void HS_FacebookBtn()
    {
        FriendListPopup.Click();
        if (!FriendListPopup.Online) PMH_GameView.inst?.HS_ShowNoInternetAlert();
    }
}
