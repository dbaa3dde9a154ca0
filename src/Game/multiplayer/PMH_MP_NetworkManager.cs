using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race room's side of the game: the standings and the local racer's shared score.</summary>
public partial class PMH_MP_NetworkManager : MP_RoomCallbacksBehaviour
{
    /// <summary>The racers of the room, in the room's player order.</summary>
    public static List<playerInfo> players = new();
    /// <summary>Every racer has finished; the results can be built.</summary>
    public static bool bIsAllPlayerComplete;
    /// <summary>This phone's racer as the room knows him (his properties are kept before any connection).</summary>
    public static MP_RoomPlayer LocalPlayer => MP_RoomService.LocalPlayer;

    /// <summary>
    /// Sends the local score to the room (a coin-collection race sends its coin score elsewhere) and
    /// puts it into the local racer's standings entry; a real score regroups the standings.
    /// </summary>
    public static void UpdateLocalPlayerScore(int nScore)
    {
        if (!IsCoinCollectionMissionRace()) ScoreExtensions.AddScore(LocalPlayer, nScore);
        bool raceScreen = PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen;
        foreach (var entry in players)
        {
            if (entry == null || !entry.isLocalPlayer) continue;
            if (!raceScreen || !entry.bChangeAnim) entry.score = nScore;
            entry.nNextScore = nScore;
        }
        if (nScore != -1) PMH_GameView.MP_playerGroupSwapLogic();
    }

    internal static bool IsCoinCollectionMissionRace()
    {
        var hero = PMH_GameView.pHero;
        var mission = hero?.pMissionData;
        return hero != null && mission != null && hero.nGameMode == 1
            && mission.nMissionType == (int)MissionTypes.MT_Collection
            && mission.nCollectionInnerItemType == (int)CollectionItemTypes.Coins;
    }

    internal static void ResetStatics()
    {
        players = new List<playerInfo>();
        bIsAllPlayerComplete = false;
    }
}
