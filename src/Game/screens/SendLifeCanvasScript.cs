/*
 * Connects the send-life canvas to FriendListPopup, the helper that does the binding, ticking,
 * status and closing work. OnCreate copies the bound parts into public fields, and OnEnabled
 * resets the view and chooses between the offline state and the sign-in prompt. OnFrame repeats
 * that choice while the pop-up is open. The ticks are stored in the shared list
 * PMH_GameView.listSendLife, where HS_SendBtnEvent reads them before closing.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The send-life list: friends to send a life to, with tick boxes, check-all and send. Online it
/// asks to sign in to the social network first; offline it says so. It builds no rows.
/// </summary>
public class SendLifeCanvasScript : Behaviour
{
    public Button? SendBtn, CheckBtn;
    public SceneObject? FConnectBtn, CornerLife, ObjToBeCloned, Contents, MasterObj;
    public Text? FConnectTxt, LifeCntTxt, ListOfFriendNameTxt, statusText, sendLifeHeadingText, sendText, checkAllText;
    public Image? ListOfState, ListOfTickState, ListOfProfPic;
    public Sprite? TickImg, WithoutTickImg;
    public static PMH_GameView? gameViewObj;
    public Font? DescFont;

    /// <summary>
    /// Holds an empty set until OnCreate binds the canvas; the helper calls in OnEnabled and
    /// CreateFriendList depend on that binding.
    /// </summary>
    FriendListPopup.Parts parts = FriendListPopup.Parts.None;

    internal static void ResetStatics() => gameViewObj = null;

    protected override void OnCreate()
    {
        FriendListPopup.Bind(Transform, "SendBtn", "SendFriendsBG", out parts);
        (SendBtn, CheckBtn, FConnectBtn, FConnectTxt, CornerLife, LifeCntTxt) = (parts.Action, parts.CheckAll, parts.Connect, parts.ConnectText, parts.Corner, parts.CornerCount);
        (ObjToBeCloned, Contents, MasterObj, statusText, sendLifeHeadingText, sendText, checkAllText) =
            (parts.Template, parts.Contents, parts.Master, parts.Status, parts.Heading, parts.ActionText, parts.CheckAllText);
        (TickImg, WithoutTickImg, DescFont) = (parts.Tick, parts.NoTick, parts.Font);
        // Prefers the view on the object tagged as the player and falls back to the shared
        // instance when there is no such object or it lacks the component.
        gameViewObj = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_GameView>() ?? PMH_GameView.inst;
        ObjToBeCloned?.SetActive(false);
    }

    /// <summary>
    /// This is the shared list itself, not a copy, so ticks set here outlive the pop-up.
    /// </summary>
    static List<MailBoxAskSendInfo> Entries => PMH_GameView.listSendLife;

    protected override void OnEnabled()
    {
        if (sendText != null) sendText.Content = PMH_Constants.Send;
        if (checkAllText != null) checkAllText.Content = PMH_Constants.CheckAll;
        if (sendLifeHeadingText != null) sendLifeHeadingText.Content = PMH_Constants.SendLife;
        if (FConnectBtn != null) FConnectBtn.Transform.LocalPosition = FriendListPopup.ConnectAt;
        if (statusText != null) statusText.Enabled = true;
        if (Contents != null)
        {
            Contents.SetActive(false);
            Contents.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        if (!FriendListPopup.Online)
        {
            FriendListPopup.Offline(parts);
            return;
        }
        // Clears ticks left from an earlier opening; otherwise friends chosen then would be
        // collected by the next send.
        foreach (var e in Entries) e.bCheckbox = false;
        CreateFriendList();
        if (CheckBtn != null) CheckBtn.Interactable = true;
        // Nothing is ticked at this point, so there is nothing to send yet.
        if (SendBtn != null) SendBtn.Interactable = false;
    }

    protected override void OnDisabled()
    {
        if (Contents == null) return;
        // Loops over a copy because destroying a child may change the live collection. The
        // template is spared by its name, so a row that kept the name ObjToBeCloned would survive
        // as well.
        foreach (var child in Contents.Transform.Children.ToArray())
            if (child.Object.Name != "ObjToBeCloned") child.Object.Destroy();
    }

    /// <summary>The sign-in prompt; the list and its buttons stay off until the player is signed in.</summary>
    public void CreateFriendList() => FriendListPopup.SignInPrompt(parts);

    protected override void OnFrame()
    {
        // A handled back key ends the frame here, so no prompt or status is written to a pop-up
        // that is closing.
        if (FriendListPopup.BackKey(() => HS_CloseAlert(false))) return;
        // Tested each frame so that losing or regaining the connection changes the message without
        // reopening the pop-up.
        if (FriendListPopup.Online) CreateFriendList();
        else FriendListPopup.OfflineStatus(statusText);
    }

    public void HS_CloseAlert(bool sound) => FriendListPopup.Close(Object, sound);

    public void ListBtnClick() => FriendListPopup.Toggle(World, Entries, Contents, SendBtn, CheckBtn, TickImg, WithoutTickImg);

    public void HS_CheckAll()
    {
        Log.Info("btn called " + Entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        FriendListPopup.CheckAll(Entries, Contents, SendBtn, CheckBtn, TickImg);
    }

    public void HS_SendBtnEvent()
    {
        var ids = new List<string>();
        // Keeps list order: with the first and third of three friends ticked, ids holds those two.
        // With none ticked the flag below stays untouched and the pop-up just closes.
        foreach (var e in Entries) if (e.bCheckbox) ids.Add(e.userID);
        // The social layer that would take the ids is not part of this game.
        if (ids.Count > 0 && PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
        HS_CloseAlert(false);
    }

    public void HS_FacebookBtn() => FriendListPopup.Click();
}
