using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Why the connection to the room service ended.</summary>
public enum MP_DisconnectCause
{
    None,
    /// <summary>The game asked for it.</summary>
    DisconnectByClientLogic,
    /// <summary>The server holds as many users as it takes.</summary>
    MaxCcuReached,
    /// <summary>The room's master sent this phone away, or the server dropped it.</summary>
    DisconnectByServerLogic,
    /// <summary>No server answered at the address.</summary>
    ExceptionOnConnect,
    /// <summary>The connection broke.</summary>
    Exception,
}

/// <summary>What the room service tells the behaviours that listen to it, on the game's thread, between frames.</summary>
public interface IMP_RoomCallbacks
{
    void OnConnectedToMaster();
    void OnJoinRandomFailed(string message);
    void OnJoinedRoom();
    void OnCreateRoomFailed(string message);
    void OnLeftRoom();
    void OnPlayerEnteredRoom(MP_RoomPlayer newPlayer);
    void OnPlayerLeftRoom(MP_RoomPlayer otherPlayer);
    void OnMasterClientSwitched(MP_RoomPlayer newMasterClient);
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed);
    void OnPlayerPropertiesUpdate(MP_RoomPlayer target, IReadOnlyDictionary<string, object> changed);
    void OnDisconnected(MP_DisconnectCause cause);
}

/// <summary>A behaviour that hears the room service while it is enabled; it overrides the callbacks it needs.</summary>
public abstract class MP_RoomCallbacksBehaviour : Behaviour, IMP_RoomCallbacks
{
    protected override void OnEnabled() => MP_RoomService.AddCallbackTarget(this);
    protected override void OnDisabled() => MP_RoomService.RemoveCallbackTarget(this);

    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinRandomFailed(string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnCreateRoomFailed(string message) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(MP_RoomPlayer newPlayer) { }
    public virtual void OnPlayerLeftRoom(MP_RoomPlayer otherPlayer) { }
    public virtual void OnMasterClientSwitched(MP_RoomPlayer newMasterClient) { }
    public virtual void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) { }
    public virtual void OnPlayerPropertiesUpdate(MP_RoomPlayer target, IReadOnlyDictionary<string, object> changed) { }
    public virtual void OnDisconnected(MP_DisconnectCause cause) { }
}
