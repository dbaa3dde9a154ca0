/*
 * Shows one row for each entry of the shared list PMH_GameView.listAskLife and keeps the ticks in
 * those entries, not in the rows. OnCreate binds the child objects into parts and the public
 * fields, which OnEnabled then uses to build the rows; OnDisabled destroys them again. OnFrame
 * handles the back key and refreshes the online or offline state. The button handlers pass the
 * entries and the bound parts to FriendListPopup, and closing goes through HS_CloseAlert.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The ask-friends screen: friends who can be asked for a life, with tick boxes, check-all and ask.
/// Online it shows the social network's sign-in prompt every frame, so the rows it builds on showing
/// stay out of sight; offline it says so. Asking sends nothing: there is no social layer here.
/// </summary>
public class AskFriendsCanvasScript : Behaviour
{
    public Button? AskBtn, CheckBtn;
    public SceneObject? FConnectBtn, CornerLife, ObjToBeCloned, Contents, MasterObj;
    public Text? FConnectTxt, LifeCntTxt, ListOfFriendNameTxt, statusText, askLifeHeadingText, askText, checkAllText;
    /// <summary>
    /// These two and ListOfFriendNameTxt are overwritten for each row while the list is built, so
    /// afterwards they refer to the last row only.
    /// </summary>
    public Image? ListOfTickState, ListOfProfPic;
    public Sprite? TickImg, WithoutTickImg;
    public Font? DescFont;
    /// <summary>The rows made for this showing.</summary>
    public readonly List<SceneObject> listObj = new();

    FriendListPopup.Parts parts = FriendListPopup.Parts.None;

    /// <summary>
    /// Read afresh from PMH_GameView at each use, so a list replaced there is picked up by the next
    /// tick, check-all or ask.
    /// </summary>
    static List<MailBoxAskSendInfo> Entries => PMH_GameView.listAskLife;

    protected override void OnCreate()
    {
        FriendListPopup.Bind(Transform, "AskBtn", "AskFriendsBG", out parts);
        (AskBtn, CheckBtn, FConnectBtn, FConnectTxt, CornerLife, LifeCntTxt) = (parts.Action, parts.CheckAll, parts.Connect, parts.ConnectText, parts.Corner, parts.CornerCount);
        (ObjToBeCloned, Contents, MasterObj, statusText, askLifeHeadingText, askText, checkAllText) =
            (parts.Template, parts.Contents, parts.Master, parts.Status, parts.Heading, parts.ActionText, parts.CheckAllText);
        (TickImg, WithoutTickImg, DescFont) = (parts.Tick, parts.NoTick, parts.Font);
        // The template serves only as the source of clones and must not show as a row itself.
        ObjToBeCloned?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        if (askText != null) askText.Content = PMH_Constants.Ask;
        if (checkAllText != null) checkAllText.Content = PMH_Constants.CheckAll;
        if (askLifeHeadingText != null) askLifeHeadingText.Content = PMH_Constants.AskLife;
        if (statusText != null) statusText.Enabled = true;
        if (!FriendListPopup.Online)
        {
            // Leaves before the loop, so no rows exist offline and the button states below are not
            // set.
            FriendListPopup.Offline(parts);
            return;
        }
        var entries = Entries;
        // Without a template or a container no row is built, but the buttons are still set after
        // the loop.
        for (int i = 0; i < entries.Count && ObjToBeCloned != null && Contents != null; i++)
        {
            var row = Instantiate(ObjToBeCloned, Contents.Transform);
            // The row's name is its index in the entry list, the only link from a row to its entry
            // that is made here.
            row.Name = i.ToString(CultureInfo.InvariantCulture);
            // The template was switched off in OnCreate, so its clone has to be switched on.
            row.SetActive(true);
            row.Transform.LocalScale = Vector3.One;
            // Rows go downwards 40 apart: row 0 at -20, row 1 at -60, row 2 at -100. X stays as in
            // the template.
            if (row.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, -20f - i * 40f);
            listObj.Add(row);
            var entry = entries[i];
            // Entries outlive the rows, so a tick left from an earlier showing is cleared to agree
            // with the unticked image and the disabled ask button.
            entry.bCheckbox = false;
            ListOfFriendNameTxt = row.Transform.Find("friendName")?.Object.GetComponent<Text>();
            ListOfTickState = row.Transform.Find("TickCheckBox")?.Object.GetComponent<Image>();
            ListOfProfPic = row.Transform.Find("DP_Pic")?.Object.GetComponent<Image>();
            if (ListOfFriendNameTxt != null) ListOfFriendNameTxt.Content = "Player";
            if (ListOfTickState != null) ListOfTickState.Sprite = WithoutTickImg;
            // A friend with no stored picture keeps the image that came with the template.
            if (ListOfProfPic != null && PMH_GameView.userProfilePicDict is { } pics && pics.TryGetValue(entry.userID, out var picture) && picture != null)
                ListOfProfPic.Sprite = new Sprite { Name = picture.Name, Width = picture.Width, Height = picture.Height, Texture = picture.Name };
        }
        if (CheckBtn != null) CheckBtn.Interactable = true;
        if (AskBtn != null) AskBtn.Interactable = false;
    }

    protected override void OnDisabled()
    {
        // Rows already destroyed are skipped, and the name test spares the template, whose name no
        // numbered row can have.
        foreach (var row in listObj)
            if (!row.IsDestroyed && row.Name != "ObjToBeCloned") row.Destroy();
        listObj.Clear();
    }

    protected override void OnFrame()
    {
        if (FriendListPopup.BackKey(() => HS_CloseAlert(false))) return;
        if (FriendListPopup.Online)
        {
            // Writes the position only when it differs, as this runs on each frame spent online.
            if (FConnectBtn != null && FConnectBtn.Transform.LocalPosition != FriendListPopup.ConnectAt) FConnectBtn.Transform.LocalPosition = FriendListPopup.ConnectAt;
            FriendListPopup.SignInPrompt(parts);
        }
        else FriendListPopup.OfflineStatus(statusText);
    }

    public void ListBtnClick() => FriendListPopup.Toggle(World, Entries, Contents, AskBtn, CheckBtn, TickImg, WithoutTickImg);

    public void HS_CheckAll()
    {
        Log.Info("btn called " + Entries.Count.ToString(CultureInfo.InvariantCulture));
        FriendListPopup.CheckAll(Entries, Contents, AskBtn, CheckBtn, TickImg);
    }

    /// <summary>The ask button: a ticked friend keeps the next return from the background free of an interstitial; nothing is sent.</summary>
    public void HS_SendBtnEvent()
    {
        foreach (var e in Entries)
            if (e.bCheckbox)
            {
                // One ticked friend is enough, hence the break. Without a hero nothing is set, and
                // the screen closes all the same.
                if (PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
                break;
            }
        HS_CloseAlert(false);
    }

    /// <summary>The connect button does nothing: no social network is reached.</summary>
    public void HS_FacebookBtn() { }

    /// <summary>
    /// The back key and the ask button both come through here with sound false.
    /// </summary>
    public void HS_CloseAlert(bool sound) => FriendListPopup.Close(Object, sound);
}
