namespace StreetChase.Game;

public partial class PMH_MP_NetworkManager
{
    /// <summary>
    /// Until the room service fills the standings, this phone's racer stands in them alone, so a
    /// race shows one racer and the local score has an entry to land in.
    /// </summary>
    public static playerInfo EnsureLocalRacer()
    {
        foreach (var entry in players)
            if (entry != null && entry.isLocalPlayer) return entry;
        var local = new playerInfo
        {
            isLocalPlayer = true,
            nPlayerIndex = players.Count + 1,
            name = PMH_Hero.NameText(),
            bIsPlaying = true,
        };
        players.Add(local);
        return local;
    }
}
