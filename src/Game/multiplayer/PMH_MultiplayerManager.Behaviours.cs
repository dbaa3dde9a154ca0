using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The connection state of the race service on this phone.</summary>
public enum Mp_State
{
    none, mp_JoiningMasterServer, mp_JoinedMasterServer, mp_JoinedRoom, mp_GameStarted, mp_Objective,
    mp_OnDisconnectCalled, mp_Disconncted,
}

/// <summary>The race manager's two behaviours on the main object, and the connection they share.</summary>
public partial class PMH_MultiplayerManager
{
    /// <summary>The connection state.</summary>
    public static Mp_State nMp_CurrentState;

    /// <summary>The network manager while one exists.</summary>
    public PMH_MP_NetworkManager? pNetworkManager;
    /// <summary>The object that carries the room clock, resp. the network manager; set means the behaviour exists.</summary>
    public SceneObject? pTimerObj, pNetWorkMgrObj;

    /// <summary>The room's members in the service's player order (ascending number, alike on every phone).</summary>
    public static IReadOnlyList<MP_RoomPlayer> CurrentRoomPlayers() => MP_RoomService.PlayerList;

    static SceneObject? MainObject() => World.CurrentOrNull?.FindWithTag(PMH_Constants.Tag_Player);

    /// <summary>Adds a network manager to the main object unless one exists; its start-up runs on the next frame.</summary>
    public void createMP_Manager()
    {
        if (pNetWorkMgrObj != null) return;
        var main = MainObject();
        if (main == null) return;
        pNetworkManager = main.AddComponent<PMH_MP_NetworkManager>();
        pNetWorkMgrObj = main;
    }

    public void destroyMP_Manager()
    {
        if (pNetWorkMgrObj == null) return;
        // The result step waits on the network manager: it goes with it unless taken now.
        PMH_MP_NetworkManager.SettleResultOnItsWay();
        if (pNetWorkMgrObj.GetComponent<PMH_MP_NetworkManager>() is { } m) Behaviour.Destroy(m);
        pNetWorkMgrObj = null;
        pNetworkManager = null;
    }

    /// <summary>Adds the room clock to the main object unless one exists.</summary>
    public void createTimer()
    {
        if (pTimerObj != null) return;
        var main = MainObject();
        if (main == null) return;
        main.AddComponent<PMH_MP_Timer>();
        pTimerObj = main;
    }

    public void destroyTimer()
    {
        if (pTimerObj == null) return;
        if (pTimerObj.GetComponent<PMH_MP_Timer>() is { } t)
        {
            if (ReferenceEquals(PMH_GameView.pMP_timer, t)) PMH_GameView.pMP_timer = null;
            Behaviour.Destroy(t);
        }
        pTimerObj = null;
    }

    /// <summary>Asks the service to disconnect when connected; it reports the disconnection later.</summary>
    public void disconnect()
    {
        if (!MP_RoomService.IsConnected) return;
        nMp_CurrentState = Mp_State.mp_OnDisconnectCalled;
        MP_RoomService.Disconnect();
    }

    static class BehaviourStatics
    {
        internal static void ResetStatics() => nMp_CurrentState = Mp_State.none;
    }
}
