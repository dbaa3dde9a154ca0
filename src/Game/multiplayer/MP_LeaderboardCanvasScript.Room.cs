using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What the room search tells the lobby: its status line, the joined racers, and the flags of its list animations.</summary>
public partial class MP_LeaderboardCanvasScript
{
    /// <summary>The joined list zooms in on its next change.</summary>
    public bool bZoomAnim;
    /// <summary>The joined list is rebuilt on the next frame.</summary>
    public bool bRefreshPlayerList;
    /// <summary>The rank and points panels, hidden once a room is joined.</summary>
    public SceneObject? MP_RankObj, MP_PointsObj;

    /// <summary>Adds a short status text (lower case) and shows the players in the room.</summary>
    [Pending("race lobby")]
    public void setPlayerCanvasData(string status) => PendingOperation.Called();

    /// <summary>Rebuilds the list of joined racers with their leagues.</summary>
    [Pending("race lobby")]
    public void CreateScrollViewOfJoinedPlayers() => PendingOperation.Called();
}

public partial class MP_LeaderboardCanvasScript
{
    /// <summary>The master's lobby look on joining its room: size and players.</summary>
    [Pending("race lobby")]
    public void MP_OnJoinedCanvasData(int nRoomLength, int nPlayers) => PendingOperation.Called();

    /// <summary>A joiner's lobby look on joining a room: size and players.</summary>
    [Pending("race lobby")]
    public void MP_OnJoinedCliendCanvasData(int nRoomLength, int nPlayers) => PendingOperation.Called();

    /// <summary>The lobby's count of players in the room.</summary>
    [Pending("race lobby")]
    public void MP_Set_CurrentPlayerCount(int nPlayers, int nRoomLength) => PendingOperation.Called();

    /// <summary>The lobby's PLAY panel, searching or idle.</summary>
    [Pending("race lobby")]
    public void setMP_PlayCanvasData(bool searching) => PendingOperation.Called();
}
