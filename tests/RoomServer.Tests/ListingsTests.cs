using StreetChase.RoomProtocol;
using StreetChase.RoomServer;

namespace StreetChase.RoomServer.Tests;

/// <summary>The lobby's rooms as listings arrive, in order or not (rooms do not wait for the lobby on every change).</summary>
public class ListingsTests
{
    static RoomListing Room(string name, long seq, int players, int size = 2, int league = 3, double created = 0, string silo = "s1", string version = GameVersions.Default) => new()
    {
        Name = name, Seq = seq, Created = created, Silo = silo, Version = version, MaxPlayers = size, Players = players, IsOpen = true, IsVisible = true,
        LobbyValues = new() { ["C0"] = league, ["C1"] = 0 },
    };

    static readonly FilterTerm[] League3 = { new() { Key = "C0", Value = 3 } };

    // Each step: "u NAME SEQ PLAYERS" a listing, "r NAME" the room's end; then the 2-rooms a search finds, oldest first.
    [Theory]
    [InlineData("u a 1 1; u b 1 1", "a,b")]
    [InlineData("u a 1 1; u a 2 2", "")]
    [InlineData("u a 1 1; u a 3 1; u a 2 2", "a")]
    [InlineData("u a 1 1; u b 1 1; u a 2 2; u a 3 1", "a,b")]
    [InlineData("u a 1 1; r a; u a 2 1", "")]
    [InlineData("u a 1 1; u b 1 1; r a; u c 1 1", "b,c")]
    public void A_listing_older_than_the_one_held_or_after_the_rooms_end_is_dropped_and_age_is_kept(string steps, string found)
    {
        var listings = new RoomListings();
        foreach (var step in steps.Split("; "))
        {
            var p = step.Split(' ');
            if (p[0] == "u") listings.Update(Room(p[1], long.Parse(p[2]), int.Parse(p[3])));
            else listings.Remove(p[1]);
        }
        Assert.Equal(found, string.Join(",", listings.Find(2, GameVersions.Default, League3, 8)));
    }

    [Fact]
    public void A_search_takes_its_size_and_league_up_to_its_count()
    {
        var listings = new RoomListings();
        listings.Update(Room("four", 1, 1, size: 4));
        listings.Update(Room("other", 1, 1, league: 5));
        for (int i = 0; i < 10; i++) listings.Update(Room("r" + i, 1, 1));
        Assert.Equal(new[] { "r0", "r1", "r2" }, listings.Find(2, GameVersions.Default, League3, 3));
        Assert.Equal(new[] { "four" }, listings.Find(4, GameVersions.Default, League3, 3));
    }

    [Fact]
    public void A_search_finds_rooms_of_its_own_game_version_only()
    {
        var listings = new RoomListings();
        listings.Update(Room("v2", 1, 1, version: "2"));
        listings.Update(Room("v1", 1, 1));
        listings.Update(Room("v10", 1, 1, version: "10"));
        Assert.Equal(new[] { "v1" }, listings.Find(2, "1", League3, 8));
        Assert.Equal(new[] { "v2" }, listings.Find(2, "2", League3, 8));
        Assert.Empty(listings.Find(2, "3", League3, 8));
    }

    [Fact]
    public void A_seat_handed_to_a_search_is_not_handed_again_until_the_room_shows_the_join_or_the_hand_out_runs_out()
    {
        var listings = new RoomListings();
        listings.Update(Room("a", 1, 1));
        listings.Update(Room("b", 1, 1));
        var query = new LobbyQuery { MaxPlayers = 2, Terms = League3, Count = 8 };
        // Two rooms of two with one seat each: the first search is handed a's seat, the second b's.
        Assert.Equal(new[] { "a", "b" }, listings.Find(query, now: 10));
        Assert.Equal(new[] { "b" }, listings.Find(query, now: 10.5));
        Assert.Empty(listings.Find(query, now: 11));
        // a shows its join: it is full; b's seat still counts as handed out until its time runs out.
        listings.Update(Room("a", 2, 2));
        Assert.Empty(listings.Find(query, now: 11));
        Assert.Equal(new[] { "b" }, listings.Find(query, now: 10.5 + RoomListings.HandedFor));
        // A search is not handed a room it has tried.
        listings.Update(Room("c", 1, 1));
        Assert.Equal(new[] { "c" }, listings.Find(new LobbyQuery { MaxPlayers = 2, Terms = League3, Count = 8, Tried = { "b" } }, now: 20));
    }

    [Fact]
    public void A_room_listed_again_keeps_its_age_and_the_rooms_of_a_lost_server_go()
    {
        var listings = new RoomListings();
        // A rebuilt lobby hears of the rooms in any order: their age decides.
        listings.Update(Room("young", 1, 1, created: 50, silo: "s2"));
        listings.Update(Room("old", 1, 1, created: 10, silo: "s1"));
        listings.Update(Room("middle", 1, 1, created: 30, silo: "s2"));
        Assert.Equal(new[] { "old", "middle", "young" }, listings.Find(2, GameVersions.Default, League3, 8));
        // A later listing of a room keeps the age it came with first.
        listings.Update(Room("old", 2, 1, created: 99, silo: "s1"));
        Assert.Equal(new[] { "old", "middle", "young" }, listings.Find(2, GameVersions.Default, League3, 8));
        listings.RemoveOn(["s2"]);
        Assert.Equal(new[] { "old" }, listings.Find(2, GameVersions.Default, League3, 8));
        Assert.Equal(1, listings.Count);
    }
}
