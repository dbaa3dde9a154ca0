/*
 * Checks the start of a multiplayer race against a booted game. A test builds a two-racer room
 * with Room, which publishes it as MP_RoomService.CurrentRoom, then drives the manager through
 * MP_setGroupData and StartMP_Game and reads the outcome back from the manager, the hero, the
 * screen objects and the stored preferences. Much of that state is static (the current room, the
 * local player, the coin total, the screen mode), so the tests share the "Game" collection, whose
 * members xUnit doesn't run in parallel with one another. The last tests cover the seeded random
 * streams and the mapping from race level to mission type.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The race start on a booted game: standings, fee, level set-up, rank markers, and what a room must hold.</summary>
[Collection("Game")]
public sealed class RaceStartTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, theory rows included, so each case boots
    /// its own game and Dispose ends it.
    /// </summary>
    readonly GameBoot boot = new();

    public void Dispose() => boot.Dispose();

    static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;

    /// <summary>A room as the service would hand it out: another racer first (number 1), this phone's second (number 2).</summary>
    static MP_Room Room(int? level, int? seed)
    {
        var room = new MP_Room { Name = "test", MaxPlayers = 2, MasterClientId = 1 };
        var props = new Dictionary<string, object> { ["C0"] = 0, ["mt"] = 0.0 };
        // A null argument leaves the key out of the properties altogether instead of storing a
        // null; the test of a start without level or seed relies on this.
        if (level is { } l) props["levelNum"] = l;
        if (seed is { } s) props["SeedNum"] = s;
        room.ApplyProps(props);
        var other = new MP_RoomPlayer { ID = 1 };
        other.Apply(new Dictionary<string, object> { ["name"] = "Rival" });
        // The service's own LocalPlayer object is changed and placed in the room, not a copy, so
        // the room entry and the local player are the same instance.
        var me = MP_RoomService.LocalPlayer;
        me.ID = 2;
        me.Apply(new Dictionary<string, object> { ["name"] = "Me" });
        room.Players[1] = other;
        room.Players[2] = me;
        MP_RoomService.CurrentRoom = room;
        return room;
    }

    [Fact]
    public void The_starting_standings_follow_the_room_order_and_each_phone_writes_only_its_own_localid()
    {
        var room = Room(6, 7);
        Manager.MP_setGroupData();
        var standings = PMH_MP_NetworkManager.players;
        Assert.Equal(new[] { ("Rival", false, 1, 1), ("Me", true, 2, 2) }, standings.Select(p => (p.name, p.isLocalPlayer, p.nPlayerIndex, p.PlayerID)));
        // The start positions step by -35 for each place: -35 for index 1, -70 for index 2.
        Assert.Equal(new[] { -35f, -70f }, standings.Select(p => p.Player_CurrPos.Y));
        Assert.Equal(2, ScoreExtensions.Get_MP_PlayerLocalId(room.Players[2]));
        // The other racer's number is his phone's to write.
        Assert.False(room.Players[1].CustomProperties.ContainsKey("localid"));
        Assert.Single(Manager.PlayerGroupList);
        Assert.Equal(new[] { (1, "Rival"), (2, "Me") }, Manager.PlayerGroupList[0].strPlayerName.Select(kv => (kv.Key, kv.Value)));
        // Eight rank images are expected although only two racers are in the room.
        Assert.Equal(8, Manager.GroupRankImage.Count);
    }

    [Theory]
    // level, the first marker's score text, game mode
    [InlineData(6, "0+", GameModeType.GMT_EndlessRun)]
    [InlineData(10, "0", GameModeType.GMT_Missions)]
    public void A_race_start_sets_the_level_up_and_shows_only_the_first_rank_marker(int level, string firstScore, GameModeType mode)
    {
        Room(level, 1234);
        Manager.MP_setGroupData();
        Manager.StartMP_Game();
        Assert.True(Manager.pMultiplyerData.bMultiPlayerMode);
        Assert.Equal(level, Manager._nLevelNum);
        Assert.Equal(1234, Manager.pMultiplyerData.dRoomCreationTime);
        Assert.Equal((int)mode, boot.Hero.nGameMode);
        Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
        var rank = boot.Hero.pMP_GameCanvasData!.obj_GameCanvas_Image_Rank!.Transform;
        // Marker names count from 1, and the second racer's marker must be hidden too at the
        // start.
        for (int k = 1; k <= 8; k++) Assert.Equal(k == 1, rank.Find("Rank_" + k)!.Object.ActiveSelf);
        Assert.Equal(firstScore, rank.Find("Rank_1/score")!.Object.GetComponent<Text>()!.Content);
        // The player list shows both racers, this phone's in yellow.
        var list = boot.Hero.pMP_GameCanvasData.obj_GameCanvas_playerlist!.Transform;
        // The room holds "Rival" but the list shows "rival": the text is expected in lower case,
        // and the row object is named by its number.
        Assert.Equal(("1", "rival", true), (list.GetChild(0).Object.Name, list.GetChild(0).Object.GetComponent<Text>()!.Content, list.GetChild(0).Object.ActiveSelf));
        Assert.Equal(Manager.Col_MeColor, list.GetChild(1).Object.GetComponent<Text>()!.Colour);
        Assert.Equal(8, list.ChildCount);
    }

    [Fact]
    public void One_free_trial_costs_nothing_and_stores_0_and_the_next_start_charges_the_fee()
    {
        var pref = PMH_Preference.getInstance();
        PMH_Constants.nTotNoOfCoins = 1000;
        // The coin total lives both in the static field and in the preferences; both are set to
        // 1000 so that the later checks of each start from a known amount.
        pref._Set(PMH_Constants.playerPref_TotCoins, 1000);
        MP_LeaderboardCanvasScript.nFreeTrialCnt = 1;
        Room(10, 5);
        Manager.StartMP_Game();
        Assert.Equal(1000, PMH_Constants.nTotNoOfCoins);
        // The default of -1 tells a stored 0 apart from a count that was never written.
        Assert.Equal(0, pref._Get(PMH_Constants.playerPref_MP_FreeTrialCount, -1));

        Manager.pMultiplyerData.nCurrLeague = 1;
        // The single trial went on the first start, so this one pays: 1000 - 250 = 750, in memory
        // and in the preferences alike.
        Room(10, 6);
        Manager.StartMP_Game();
        Assert.Equal(750, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(750, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
    }

    [Theory]
    [InlineData(null, 7)]
    [InlineData(6, null)]
    public void A_start_without_a_level_or_seed_runs_no_race_and_leaves_the_room(int? level, int? seed)
    {
        Room(level, seed);
        // Taken before the start, so the check below shows that a refused start charges no fee.
        int coins = PMH_Constants.nTotNoOfCoins;
        Manager.StartMP_Game();
        Assert.False(Manager.pMultiplyerData.bMultiPlayerMode);
        Assert.Null(MP_RoomService.CurrentRoom);
        Assert.Equal(coins, PMH_Constants.nTotNoOfCoins);
        Assert.NotEqual((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
        Assert.Contains(Log.Entries, e => e.Message.Contains("no race level or seed"));
    }

    [Fact]
    public void Two_starts_with_one_seed_draw_alike_from_every_stream_and_another_seed_differs()
    {
        // Recreates the eight streams from the seed and takes five numbers from each, 40 in all,
        // in a fixed stream order. ToArray finishes the draws before the next call replaces the
        // manager's streams.
        long[] Draws(int seed)
        {
            Manager.CreateSeededStreams(seed);
            var m = Manager;
            return new[] { m.sysRandomWithSeed!, m.sysRandomWithSeed_Hero!, m.sysRandomWithSeed_AI!, m.sysRandomWithSeed_AISurprise!, m.sysRandomWithSeed_ObjInfo!, m.sysRandomWithSeed_SplObj!, m.sysRandomWithSeed_WordObj!, m.sysRandomWithSeed_AIPathSelection! }
                .SelectMany(s => Enumerable.Range(0, 5).Select(_ => (long)s.Range(0, 1_000_000))).ToArray();
        }
        Assert.Equal(Draws(-5), Draws(-5));
        Assert.Equal(Draws(0), Draws(0));
        // The whole sequences are compared, so one differing number among the 40 is enough to
        // pass.
        Assert.NotEqual(Draws(7), Draws(8));
    }

    [Fact]
    public void A_race_music_change_draws_nothing_from_the_shared_streams()
    {
        Room(6, 99);
        Manager.StartMP_Game();
        boot.Frames(120);
        var general = Manager.sysRandomWithSeed!;
        // Counted only after the race has started and run 120 frames, so draws made by the start
        // itself don't enter the comparison.
        long before = general.Draws;
        long hero = boot.Hero.sysRandom.Draws;
        for (int i = 0; i < 5; i++) boot.Hero.MusicAudioSelector();
        boot.Hero.Change_BGM();
        Assert.Equal(before, general.Draws);
        // Without this check the one above would also pass if the music calls had drawn no random
        // number at all.
        Assert.True(boot.Hero.sysRandom.Draws > hero, "the hero's own generator made the music draws");
    }

    [Theory]
    // race level, mission type: predefined rows first, then generated codes
    [InlineData(6, (int)MissionTypes.MP_MT_EndlessRun)]
    [InlineData(10, (int)MissionTypes.MT_WordFinding)]
    public void A_race_level_has_the_mission_type_of_its_row(int level, int type) =>
        Assert.Equal(type, PMH_GameView.getMP_MissionType(level));

    [Fact]
    public void Generated_race_levels_map_chase_and_challenge_codes()
    {
        var hero = boot.Hero;
        // Race levels number the predefined rows first, so generated entry i is level rows + i.
        int rows = hero.nPreDefinedMultiplayerLevelInfo.GetLength(0);
        for (int i = 0; i < hero.GeneratedLevelDatas.Length; i++)
        {
            // Integer division comes first, then the remainder: code 43 gives 43 / 5 = 8 and 8 % 6
            // = 2, an endless run; code 23 gives 4, a challenge; code 47 gives 9 % 6 = 3, which
            // stays 3.
            int t = hero.GeneratedLevelDatas[i] / 5 % 6;
            int expected = t == 2 ? (int)MissionTypes.MP_MT_EndlessRun : t == 4 ? (int)MissionTypes.MT_Challenges : t;
            Assert.Equal(expected, PMH_GameView.getMP_MissionType(rows + i));
        }
        // The first level past the last generated entry must give -1 and not throw.
        Assert.Equal(-1, PMH_GameView.getMP_MissionType(rows + hero.GeneratedLevelDatas.Length));
    }
}
