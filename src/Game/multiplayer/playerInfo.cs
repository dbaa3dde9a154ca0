using System.Numerics;

namespace StreetChase.Game;

/// <summary>One racer of the race standings.</summary>
public class playerInfo
{
    /// <summary>The racer's league leaderboard rank.</summary>
    public int nGlobalRank;
    public int nPlayer_PreRank;
    /// <summary>A rank-change animation of this row is running.</summary>
    public bool bChangeAnim;
    public bool isLocalPlayer;
    /// <summary>Position 1 to n in the standings.</summary>
    public int nPlayerIndex;
    /// <summary>The score shown.</summary>
    public int score;
    public int nPlayerRank;
    /// <summary>The last score read from the room, shown when the row animation ends.</summary>
    public int nNextScore;
    public int nPlayerTempRank;
    public float coinCount;
    public float reward_Points;
    public float fMoveAnimTime, fMoveAnimTotTime;
    public Vector3 Player_CurrPos, Player_NextPos, Player_PrevPos;
    public string name = "";
    public int PlayerID;
    public bool bIsPlaying;
    public bool bIsGameCompleted;
    public int localPlayerid;
    public int playerGroupRank;
}
