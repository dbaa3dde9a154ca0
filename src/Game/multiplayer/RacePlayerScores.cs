/*
 * Gives ScoreExtensions and the race start one spelling of each shared property key, since a value
 * is found only under the exact string it was written with.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The key names of the racer properties and of three room properties the race shares.</summary>
public class RacePlayerScores : Behaviour
{
    public const string PlayerScoreProp = "score";
    public const string PlayerNameProp = "name";
    /// <summary>
    /// Room key; StartMP_Game leaves the room unless this and "SeedNum" both hold an int.
    /// </summary>
    public const string PlayerLevelProp = "levelNum";
    public const string PlayerGameTime = "gametime";
    public const string PlayerRoomCreationTimeProp = "SeedNum";
    public const string PlayerPlayingProp = "isPlaying";
    public const string PlayerLevelDataProp = "levelData";
    public const string PlayerCompleteProp = "isComplete";
    public const string PlayerMissionFailed = "isFailed";
    /// <summary>
    /// Place in room order, from 1; reads as -1 until written.
    /// </summary>
    public const string PlayerLocalId = "localid";
    public const string PlayerCurrentStageProp = "nStageNum";
    public const string PlayerRankProp = "playerranks";
}
