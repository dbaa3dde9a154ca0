namespace StreetChase.Game;

/// <summary>
/// A member of the race room as the room service hands it out: its custom properties, as last
/// written or received. Until the room service exists, the local racer's table is kept here alone.
/// </summary>
public class MP_RoomPlayer
{
    public string NickName = "";
    public bool IsLocal;
    /// <summary>The service's number of the member in the room.</summary>
    public int ID;
    readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> CustomProperties => properties;

    /// <summary>Writes the given keys; other keys keep their values.</summary>
    public void SetCustomProperties(IReadOnlyDictionary<string, object> changed)
    {
        foreach (var kv in changed) properties[kv.Key] = kv.Value;
    }
}

/// <summary>The key names of the racer properties the race shares.</summary>
public static class RacePlayerScores
{
    public const string PlayerScoreProp = "score";
}

/// <summary>Typed access to a racer's shared properties; every setter sends a one-key table.</summary>
public static class ScoreExtensions
{
    /// <summary>Sets the racer's "score"; it overwrites, it does not add.</summary>
    public static void AddScore(MP_RoomPlayer player, int nCurrentScore) =>
        player?.SetCustomProperties(new Dictionary<string, object> { [RacePlayerScores.PlayerScoreProp] = nCurrentScore });

    /// <summary>The racer's "score" as last received; 0 when absent.</summary>
    public static int GetScore(MP_RoomPlayer player) =>
        player != null && player.CustomProperties.TryGetValue(RacePlayerScores.PlayerScoreProp, out var v) && v is int n ? n : 0;
}
