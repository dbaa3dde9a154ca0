using System.Globalization;
using SQLite;
using StreetChase.Engine;

namespace StreetChase.Game;

// Row records of the local databases: one table per class, one column per property, in the
// declared order. The friend-list, global-list and race classes never get a table.

/// <summary>One saved level blob: kind 1 the mission record, kind 0 the placed objects.</summary>
public class SQL_ByteArrayTab
{
    public int LevelID { get; set; }
    public int Type { get; set; }
    public byte[]? byteArray { get; set; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[LevelID={0},Type={1}, byteArray={2}]", LevelID, Type, byteArray);
}

/// <summary>The stars of one mission-map level.</summary>
public class SQL_LevelStarCount
{
    [PrimaryKey]
    public int LevelID { get; set; }
    public int LevelStarCount { get; set; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[LevelID={0}, LevelStarCount={1}]", LevelID, LevelStarCount);
}

/// <summary>A friend's entry on the score lists.</summary>
public class SQL_FBFrndTable
{
    [PrimaryKey, AutoIncrement]
    public int Id { get; set; }
    public string? UID { get; set; }
    public string? Name { get; set; }
    public int userCurrentLevel { get; set; }
    public int Score { get; set; }
    public byte[]? picData { get; set; }
    public bool isImageLoad { get; set; }
    public string? userAskMsg { get; set; }
    public string? userSendMsg { get; set; }
    public string? gameMode { get; set; }
    public string? gameType { get; set; }
    public int rank { get; set; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture,
            "[Id={0}, UserID={1}, UserName={2},CurrentLevel={3}, Score={4}, picData={5},isImgLoad={6},gameMode={7},gameType={8}]",
            Id, UID, Name, userCurrentLevel, Score, picData, isImageLoad, gameMode, gameType);
}

/// <summary>The columns of a friend's entry on the chase or the mission score list.</summary>
public abstract class SQL_FriendListRow
{
    [PrimaryKey, AutoIncrement]
    public int Id { get; set; }
    public string? UID { get; set; }
    public string? Name { get; set; }
    public int userCurrentLevel { get; set; }
    public int Score { get; set; }
    public byte[]? picData { get; set; }
    public bool isImageLoad { get; set; }
    public string? userAskMsg { get; set; }
    public string? userSendMsg { get; set; }
    public string? gameType { get; set; }
    public int rank { get; set; }

    public override string ToString() => SqlText.FriendWithoutMode(Id, UID, Name, userCurrentLevel, Score, picData, isImageLoad, gameType);
}

/// <summary>A friend's entry on the chase score list.</summary>
public class SQL_FBFrndTableChase : SQL_FriendListRow { }

/// <summary>A friend's entry on the mission score list.</summary>
public class SQL_FBFrndTableMission : SQL_FriendListRow { }

/// <summary>The columns of an entry of the global chase or mission score list.</summary>
public abstract class SQL_GlobalListRow
{
    [PrimaryKey, AutoIncrement]
    public int Id { get; set; }
    public string? UID { get; set; }
    public string? Name { get; set; }
    public int userCurrentLevel { get; set; }
    public int Score { get; set; }
    public string? gameType { get; set; }
    public int rank { get; set; }

    public override string ToString() => SqlText.Global(Id, UID, Name, userCurrentLevel, Score, gameType);
}

/// <summary>An entry of the global chase score list.</summary>
public class SQL_GlobalListTableChase : SQL_GlobalListRow { }

/// <summary>An entry of the global mission score list.</summary>
public class SQL_GlobalListTableMission : SQL_GlobalListRow { }

/// <summary>A racer's id and race details; a scene component, never a table.</summary>
public class SQL_MultiplayerData : Behaviour
{
    public string? sUserId { get; set; }
    public string? sMultiPlayerInfo { get; set; }

    public override string ToString() => "[sUserId=" + sUserId + ",sMultiPlayerInfo=" + sMultiPlayerInfo + "]";
}

static class SqlText
{
    internal static string FriendWithoutMode(int id, string? uid, string? name, int level, int score, byte[]? pic, bool loaded, string? gameType) =>
        string.Format(CultureInfo.InvariantCulture,
            "[Id={0}, UserID={1}, UserName={2},CurrentLevel={3}, Score={4}, picData={5},isImgLoad={6},gameType={7}]",
            id, uid, name, level, score, pic, loaded, gameType);

    internal static string Global(int id, string? uid, string? name, int level, int score, string? gameType) =>
        string.Format(CultureInfo.InvariantCulture,
            "[Id={0}, UserID={1}, UserName={2},CurrentLevel={3}, Score={4}, gameType={5}]",
            id, uid, name, level, score, gameType);
}
