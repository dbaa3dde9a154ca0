using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What the room search tells the lobby: the player count, the joined racers and their status texts.</summary>
public partial class MP_LeaderboardCanvasScript
{
    /// <summary>The joined list zooms in on its next change.</summary>
    public bool bZoomAnim;
    /// <summary>The joined list is rebuilt on the next frame.</summary>
    public bool bRefreshPlayerList;
    /// <summary>The rank and points panels, hidden once a room is joined.</summary>
    public SceneObject? MP_RankObj, MP_PointsObj;

    /// <summary>The rows of the joined-players list and their template.</summary>
    public readonly List<SceneObject> PlayerListInScroll = new();
    public SceneObject? Go_PlayerScroll;

    /// <summary>The master's lobby look on joining its room: size and players.</summary>
    public void MP_OnJoinedCanvasData(int nRoomLength, int nPlayers) => JoinTexts(nRoomLength, nPlayers);

    /// <summary>A joiner's lobby look on joining a room: size and players.</summary>
    public void MP_OnJoinedCliendCanvasData(int nRoomLength, int nPlayers) => JoinTexts(nRoomLength, nPlayers);

    void JoinTexts(int nRoomLength, int nPlayers)
    {
        if (nRoomLength > 1) textTimeVal?.SetActive(true);
        loadingImg?.SetActive(false);
        totPlayers?.SetActive(true);
        SetNumber(currPlayersText, nPlayers);
        Set(slashText, "/");
        SetNumber(totPlayersText, nRoomLength);
    }

    /// <summary>The waiting text shows while the room is not full.</summary>
    public void MP_Set_CurrentPlayerCount(int nPlayers, int nRoomLength) => textTime?.SetActive(nPlayers != nRoomLength);

    /// <summary>Hides (true) or shows (false) the waiting-time display.</summary>
    public void MP_DisableWaitingForPlayers(bool nAnim) => textTimeVal?.SetActive(!nAnim);

    /// <summary>Rebuilds the list of joined racers with their leagues; the local racer's name in cyan.</summary>
    public void CreateScrollViewOfJoinedPlayers()
    {
        scrollView?.SetActive(true);
        var template = Go_PlayerScroll ?? rowTemplate;
        template?.SetActive(true);
        foreach (var row in PlayerListInScroll) row.Destroy();
        PlayerListInScroll.Clear();
        var room = MP_RoomService.CurrentRoom;
        if (template != null && content != null && room != null)
        {
            int i = 0;
            foreach (var player in room.Players.Values)
            {
                var row = World.Instantiate(template, content.Transform);
                row.Name = "Player" + i.ToString(CultureInfo.InvariantCulture);
                row.Transform.LocalScale = Vector3.One;
                int stage = player.CustomProperties.TryGetValue("nStageNum", out var s) && s is int st ? st : Data?.nCurrLeague ?? 0;
                var name = row.Transform.Find("Name")?.Object.GetComponent<Text>();
                if (name != null)
                {
                    // A peer's name is its own text: never read as markup.
                    name.RichText = false;
                    name.Content = ScoreExtensions.Get_MP_PlayerName(player);
                    if (player.IsLocal) name.Colour = Cyan;
                }
                Set(row.Transform.Find("Stage")?.Object.GetComponent<Text>(), stage == 0 ? PMH_Constants.OnTrial : LeagueName(stage - 1));
                row.SetActive(true);
                var p = row.Transform.LocalPosition;
                row.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
                PlayerListInScroll.Add(row);
                i++;
            }
        }
        int n = PMH_MP_NetworkManager.nRoomLength;
        fScr_ContentSource = 310f;
        fScr_ContentDest = ScrollEnd(n);
        template?.SetActive(false);
    }

    /// <summary>Where the list scroll ends for a room of n: one 60-wide row and a 10 gap a seat, less the last gap.</summary>
    public static float ScrollEnd(int nRoomLength) => -((nRoomLength - 1) * 10 + nRoomLength * 60);

    // ---- status texts -----------------------------------------------------------------------------

    public const int StatusSlots = 25;
    const string StatusTemplate = PMH_MultiplayerManager.CanvasFolder + "Text_playerStatus";

    public static SceneObject? playerStatus;
    public static Vector3 playerStatusPosition;
    public static SceneObject?[] GO_ChildObj = new SceneObject?[StatusSlots];
    public static readonly List<ChildCanvasData> childAnimData = new();

    /// <summary>A short status text (lower case) grows and fades over the list; the count of players in the room is shown.</summary>
    public void setPlayerCanvasData(string status)
    {
        if (childAnimData.Count < StatusSlots && playerStatus != null)
        {
            int slot = childAnimData.Count;
            var made = PMH_Assets.Spawn(StatusTemplate, Vector3.Zero, Quaternion.Identity, playerStatus.Transform);
            if (made != null)
            {
                made.Name = "childcanvas" + slot.ToString(CultureInfo.InvariantCulture);
                made.Transform.LocalPosition = playerStatusPosition;
                made.Transform.LocalScale = Vector3.Zero;
                var text = made.GetComponent<Text>();
                if (text != null)
                {
                    text.RichText = false;
                    text.Content = (status ?? "").ToLowerInvariant();
                }
                GO_ChildObj[slot] = made;
                childAnimData.Add(new ChildCanvasData
                {
                    bChildAnim = true,
                    fAnimTime = 1f,
                    vSrc = new Vector2(playerStatusPosition.X, playerStatusPosition.Y),
                    vCurrPos = new Vector2(playerStatusPosition.X, playerStatusPosition.Y),
                });
            }
        }
        SetNumber(currPlayersText, MP_RoomService.CurrentRoom?.PlayerCount ?? 0);
    }

    /// <summary>Every status text goes and the slots start over.</summary>
    public void ClearStatusTexts()
    {
        for (int i = 0; i < GO_ChildObj.Length; i++) GO_ChildObj[i] = null;
        childAnimData.Clear();
        if (playerStatus != null)
            foreach (var child in playerStatus.Transform.Children) child.Object.Destroy();
    }

    /// <summary>Each status text grows to 0.75 in 1 s, then rises 10 while it fades out in 1 s and goes.</summary>
    static void draw_MP_PlayerStatus(float dt)
    {
        for (int i = 0; i < childAnimData.Count; i++)
        {
            var d = childAnimData[i];
            var obj = i < GO_ChildObj.Length ? GO_ChildObj[i] : null;
            if (d.bChildAnim)
            {
                d.fAnimStartTime += dt;
                float e = d.fAnimStartTime;
                if (obj != null)
                {
                    obj.Transform.LocalPosition = playerStatusPosition;
                    obj.Transform.LocalScale = new Vector3(0.75f * e, 0.75f * e, 0.75f);
                    if (obj.GetComponent<Text>() is { } t) t.Colour = Color.White;
                }
                if (e >= 1f)
                {
                    d.bChildAnim = false;
                    d.fAnimStartTime = 0f;
                    d.bExtraAnim = true;
                }
            }
            if (d.bExtraAnim)
            {
                d.fAnimStartTime += dt;
                float e = d.fAnimStartTime;
                if (obj != null)
                {
                    if (obj.GetComponent<Text>() is { } t) t.Colour = new Color(1f, 1f, 1f, 1f - e);
                    obj.Transform.LocalPosition = new Vector3(playerStatusPosition.X, playerStatusPosition.Y + 10f * e, 1f);
                }
                if (e >= 1f)
                {
                    d.bChildAnim = d.bExtraAnim = false;
                    d.fAnimStartTime = 0f;
                    if (obj != null)
                    {
                        obj.Transform.LocalPosition = playerStatusPosition;
                        obj.Destroy();
                        GO_ChildObj[i] = null;
                    }
                    if (!AnyStatusLeft()) childAnimData.Clear();
                }
            }
        }
    }

    static bool AnyStatusLeft()
    {
        if (playerStatus == null) return false;
        foreach (var child in playerStatus.Transform.Children)
            if (!child.Object.IsDestroyPending) return true;
        return false;
    }
}
