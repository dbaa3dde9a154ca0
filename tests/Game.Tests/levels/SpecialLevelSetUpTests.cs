/*
 * Sets levels up in a booted game and compares the objects, speeds, texts and visibility flags
 * that result with fixed expected values. The game keeps much of its state in static fields, so
 * the constructor resets them before each case, and the test that boots twice resets them again in
 * between. Tutorial cases go through StartMission. Race cases either call one set-up step on
 * hand-made mission data or run the whole set-up in SetUpRace, which condenses the result into a
 * RaceSetUp record. The speed rule and the word start cells are pure calculations, tested without
 * a boot.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The tutorial finish, the bring-back item and the race level set-up, through the booted game.</summary>
[Collection("Game")]
public sealed class SpecialLevelSetUpTests
{
    /// <summary>
    /// xUnit creates a new instance for every test case, theory rows included, so this runs before
    /// each one. The room's player list is static too, and the race tests count on finding only the
    /// racer they add.
    /// </summary>
    public SpecialLevelSetUpTests() => GameStatics.ResetAll();

    /// <summary>
    /// The mode and both flags are written before setLevelData, so they are already in place while
    /// the level is set up. The hero must come from a live GameBoot.
    /// </summary>
    static void StartMission(PMH_Hero hero, int level)
    {
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.bDailyChallenge = false;
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(level);
    }

    // ---- bring-back item -------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "coll_Hat")]
    [InlineData(3, "coll_Chain")]
    [InlineData(6, "coll_Necklace2")]
    [InlineData(7, "Bag")]
    [InlineData(-1, "Bag")]
    public void A_bring_back_item_stands_half_a_hero_up_on_a_thin_collider_with_its_marker(int id, string template)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // Attribute arguments must be compile-time constants, so the theory passes a name and the
        // object is looked up here, after the boot. Any name but the three listed gives Bag, so a
        // further template needs an arm of its own.
        var expected = template switch
        {
            "coll_Hat" => PMH_ObjPlacing.coll_Hat, "coll_Chain" => PMH_ObjPlacing.coll_Chain,
            "coll_Necklace2" => PMH_ObjPlacing.coll_Necklace2, _ => PMH_ObjPlacing.Bag,
        };
        Assert.Same(expected, PMH_Hero.BringBackTemplate(id));
        // Set beforehand so that the check below proves the instantiation clears it; a flag that
        // was false from the start would pass without that.
        hero.bHasPicked_BBitem = true;
        hero.BringBackItem_instantiation(id, 1f, 2f, 3f);

        var item = hero.BB_CollectionItem!;
        Assert.Equal(("BB_ColItem", "BB_Items"), (item.Name, item.Tag));
        // Pins the constant behind the next line: the item is asked for at y = 2 and lifted by
        // half the hero's height, 2 + 0.2435 = 2.2435.
        Assert.Equal(0.2435f, PMH_Constants.HeroHeight * 0.5f, 4);
        Assert.Equal(new Vector3(1f, 2.2435f, 3f), item.Transform.Position);
        Assert.Equal(0.006f, item.GetComponent<BoxCollider>()!.Size.Y, 5);
        Assert.Equal(Layers.NameToLayer("CollsionCheck"), item.Layer);
        Assert.False(hero.bHasPicked_BBitem);
        // The marker stays at the requested point, y = 2, without the lift the item gets.
        Assert.Equal(new Vector3(1f, 2f, 3f), hero.BB_CollectionItemGlow!.Transform.Position);
        Assert.NotSame(item, hero.BB_CollectionItemGlow);
    }

    // ---- tutorials -------------------------------------------------------------------------------

    [Theory]
    [InlineData(3, true, 3.25f, 3.31f)]
    [InlineData(0, true, 2.5f, 2.5f)]
    [InlineData(2, true, 2.5f, 2.5f)]
    [InlineData(4, false, 3.25f, null)]
    [InlineData(1, false, null, null)]
    public void Tutorial_speed_rule(int level, bool robber, float? hero, float? ai) =>
        Assert.Equal((hero, ai), PMH_Hero.TutorialSpeedRule(level, robber));

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void Tutorials_0_to_2_close_street_17_with_the_end_gate_in_lane_0_4(int level, bool gate)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        StartMission(hero, level);
        Assert.Equal(-1, PMH_GameView.nArrowAnimType);
        Assert.False(hero.bMissionManualEnding);
        var wall = hero.missionEndWall;
        // For tutorials 3 and 4 the missing wall is the whole result, so the placement checks are
        // skipped.
        if (!gate) { Assert.Null(wall); return; }
        Assert.NotNull(wall);
        Assert.Equal(("EndGate", PMH_Constants.Tag_MissionFailedGate), (wall!.Name, wall.Tag));
        var s = hero.PlayerObj!;
        // The expected spot is computed from the street itself, at its full length, so the check
        // follows the street data instead of a copied coordinate.
        var at = s.findPos(17, s.pathLength[17], 0.4f);
        Assert.True(Vector3.Distance(at, wall.Transform.Position) < 1e-3f, $"{at} vs {wall.Transform.Position}");
        // Only X and Z are held at zero: the gate may turn about Y to face the street but must not
        // tilt.
        Assert.Equal(0f, wall.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, wall.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Tutorial_3_runs_the_hero_at_3_25_and_the_robber_at_3_31_with_a_full_meter()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        StartMission(hero, 3);
        Assert.True(hero.isAIplayerAvailable);
        var robber = PMH_AIPlayer.AI_PlayerObj!;
        Assert.Equal((3.25f, 3.25f), (hero.PlayerObj!.speed, hero.fTempMissionSpdStrtUpAdj));
        // The robber runs 0.06 faster than the hero and drains at a rate of its own, while the
        // next line checks that the hero still drains at the rate in his own hero data.
        Assert.Equal((3.31f, 3.31f, 0.047f, 1f), (robber.speed, robber.BaseSpeed, robber.EnergyDeAcceleratorFactorPerSecond, robber.nEnergyMeter));
        Assert.Equal(hero.pHeroData[hero.nHeroIndex].EnergyDeAccelerationFactorPerSecond, hero.PlayerObj.EnergyDeAcceleratorFactorPerSecond);
    }

    // ---- race words --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 2, 5)] [InlineData(0, 3, 4)] [InlineData(0, 4, 3)] [InlineData(0, 5, 2)] [InlineData(0, 6, 1)] [InlineData(0, 7, 0)] [InlineData(0, 8, 3)]
    [InlineData(2, 3, 0)] [InlineData(2, 7, 0)]
    [InlineData(1, 2, 2)] [InlineData(3, 3, 2)] [InlineData(4, 4, 1)] [InlineData(1, 5, 1)] [InlineData(3, 6, 0)] [InlineData(4, 7, 0)] [InlineData(1, 9, 3)]
    public void Word_start_cells(int word, int length, int start) => Assert.Equal(start, PMH_Hero.MP_WordStartCell(word, length));

    /// <summary>
    /// Rows count from 1 and characters from 0, so word i of the mission data is shown in row i +
    /// 1. A missing cell throws here instead of failing an assertion.
    /// </summary>
    static Text Cell(SceneObject canvas, int row, int k) =>
        canvas.Transform.Find($"Image_ObjHead/Word_Text/Word{row}/Char_{k}")!.Object.GetComponent<Text>()!;

    [Fact]
    public void The_race_words_fill_their_rows_over_emptied_coloured_cells_and_a_long_word_only_the_cells_there_are()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var canvas = PMH_GameView.pMultiplayerManager!.MP_Game_canvas!;
        // All 35 cells are dirtied first, so one that the fill leaves alone shows up as an x or as
        // black.
        for (int r = 1; r <= 5; r++) for (int k = 0; k < 7; k++) { Cell(canvas, r, k).Content = "x"; Cell(canvas, r, k).Colour = new Color(0, 0, 0, 1); }
        // CART has 4 letters and ends at the right edge: 7 - 4 = cell 3. ABCDEFGH has 8, more than
        // the row holds; it starts at cell 3 too, so only ABCD fits and the rest is dropped.
        hero.pMissionData = new PMH_Missions { MP_WordTobeFind = new[] { "CART", "BOTTLE", "", "ABCDEFGH", "" } };
        hero.MP_FillWord();

        // An empty cell is written as a dot, which keeps every row seven characters wide and makes
        // a shifted word visible.
        string Row(int r) => string.Concat(Enumerable.Range(0, 7).Select(k => Cell(canvas, r, k).Content is "" ? "." : Cell(canvas, r, k).Content));
        Assert.Equal(new[] { "...CART", "BOTTLE.", ".......", "...ABCD", "......." }, Enumerable.Range(1, 5).Select(Row));
        for (int r = 1; r <= 5; r++) for (int k = 0; k < 7; k++)
            Assert.Equal(new Color(212 / 255f, 169 / 255f, 95 / 255f, 1f), Cell(canvas, r, k).Colour);
    }

    // ---- race set-up end to end -----------------------------------------------------------------

    sealed record RaceSetUp(int Type, int Inner, string Words, int Path, int Point, bool Reverse, string Texts, string Shown, int Racers);

    /// <summary>
    /// A missing object gives a dash, so it can't be mistaken for a hidden one. ActiveSelf is the
    /// object's own flag, whatever its parents' state.
    /// </summary>
    static string Active(SceneObject? o) => o == null ? "-" : o.ActiveSelf ? "1" : "0";

    /// <summary>
    /// Boots a game, sets up one race level and returns plain values, because the game is disposed
    /// on return. Lists are joined into strings since record equality compares arrays by reference,
    /// which would make two equal set-ups differ.
    /// </summary>
    static RaceSetUp SetUpRace(int seed, int level)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var mp = PMH_GameView.pMultiplayerManager!;
        // Seeded before the level is set up, so that the set-up's draws start from the same point
        // in both runs.
        mp.CreateSeededStreams(seed);
        mp.pMultiplyerData.bMultiPlayerMode = true;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_Hero.bRobbingSceneFinished = true;
        // The standings come from the room: here one racer, this phone's.
        PMH_MP_NetworkManager.players.Add(new playerInfo { isLocalPlayer = true, nPlayerIndex = 1, name = "Me" });
        hero.MP_SetLevelData(level);
        Assert.Equal(0, boot.World.HandlerErrors);

        var r = hero.pMissionData;
        var s = hero.PlayerObj!;
        var canvas = mp.MP_Game_canvas!;
        var texts = string.Join("|", canvas.GetComponentsInChildren<Text>(true).Select(t => t.Object.Name + "=" + t.Content));
        var d = hero.pMP_GameCanvasData!;
        var shown = string.Concat(new[] { d.obj_GameCanvas_Image_Pos, d.obj_GameCanvas_Image_Time, d.obj_GameCanvas_Image_Score,
            d.obj_GameCanvas_AI_MapObj, d.obj_GameCanvas_Image_Coin, d.obj_GameCanvas_Image_ObjHead, d.obj_GameCanvas_BB_MapObj }.Select(Active));
        // The racer added to the room must not yet appear in the hero's own list of player details
        // once set-up ends.
        Assert.Empty(PMH_Hero.List_MP_PlayerDetails);
        return new RaceSetUp(r.nMissionType, r.nChallengesInnerItemType, string.Join(",", r.MP_WordTobeFind ?? Array.Empty<string>()),
            s.currentPathIndex, s.currentPoint, s.bTraverseReverse, texts, shown, PMH_MP_NetworkManager.players.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void Two_games_seeded_alike_set_up_a_race_level_the_same_way(int level)
    {
        var a = SetUpRace(4242, level);
        // Clears what the first run left in static fields, such as its racer in the player list,
        // so both runs start alike.
        GameStatics.ResetAll();
        var b = SetUpRace(4242, level);
        Assert.Equal(a, b);
        // Equality alone would also hold for two set-ups that were equally empty, so these lines
        // check that the race was really filled in.
        Assert.Equal(1, a.Racers);
        Assert.Contains("Tot_Text=1", a.Texts);
        Assert.Contains("CoinCnt_Text=0", a.Texts);
        if (a.Type == (int)MissionTypes.MT_WordFinding) Assert.Contains("Char_", a.Texts);
    }

    // Pos, Time, Score, robber map, coin, head, bring-back map; then head's Word_Text, Image_Head, One_Obj, OneObjParent, HeroPar, AIPar.
    [Theory]
    [InlineData(0, 0, 0, "1111110", "010011")]       // chase race
    [InlineData(1, 3, 0, "1100010", "110000")]       // word race
    [InlineData(1, 1, 0, "0001110", "001100")]       // kick challenge race
    [InlineData(1, 1, 2, "0000110", "001100")]       // jump challenge race
    [InlineData(1, 0, 0, "0000010", "001100")]       // collection race
    [InlineData(1, 4, 0, "1111111", "111111")]       // bring-back: only the common step
    public void The_race_display_follows_the_race_kind(int mode, int type, int inner, string shown, string head)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var d = hero.pMP_GameCanvasData!;
        var top = new[] { d.obj_GameCanvas_Image_Pos, d.obj_GameCanvas_Image_Time, d.obj_GameCanvas_Image_Score,
            d.obj_GameCanvas_AI_MapObj, d.obj_GameCanvas_Image_Coin, d.obj_GameCanvas_Image_ObjHead, d.obj_GameCanvas_BB_MapObj };
        var headNames = new[] { "Word_Text", "Image_Head", "One_Obj", "OneObjParent", "HeroPar", "AIPar" };
        var heads = headNames.Select(n => d.obj_GameCanvas_Image_ObjHead!.Transform.Find(n)!.Object).ToArray();
        // Everything is switched on first, so a 0 in the expected strings means the step switched
        // that object off. A 1 may only mean it was left alone, as in the bring-back row.
        foreach (var o in top.Concat(heads)) o!.SetActive(true);
        var canvas = PMH_GameView.pMultiplayerManager!.MP_Game_canvas!;
        canvas.Transform.Find("GameEndTime")!.Object.SetActive(true);
        PMH_MP_NetworkManager.players.Add(new playerInfo { isLocalPlayer = true, nPlayerIndex = 1, name = "Me" });
        hero.nGameMode = mode;
        hero.pMissionData = new PMH_Missions { nMissionType = type, nChallengesInnerItemType = inner, MP_WordTobeFind = new[] { "CAT", "", "", "", "" } };
        hero.MP_SetLeveData_SetLevelImg();

        Assert.Equal(shown, string.Concat(top.Select(Active)));
        Assert.Equal(head, string.Concat(heads.Select(Active)));
        Assert.False(canvas.Transform.Find("GameEndTime")!.Object.ActiveSelf);
        // The total of racers is shown in one of two places: under the objective head for mode 1
        // races, except the word race (type 3), and under the position image otherwise. It reads 1
        // for the single racer added above.
        bool counterParent = mode == 1 && type != 3;
        string totPath = counterParent ? "Image_ObjHead/OneObjParent/Tot_Text" : "Image_Position/Tot_Text";
        Assert.Equal("1", canvas.Transform.Find(totPath)!.Object.GetComponent<Text>()!.Content);
        // The coin counter sits at x = 32 in a chase race and at -32 in the kick and jump
        // challenges; its position isn't checked for the other kinds.
        if (mode == 0) Assert.Equal(32f, d.obj_GameCanvas_Image_Coin!.GetComponent<RectTransform>()!.AnchoredPosition.X);
        if (type == 1 && mode == 1) Assert.Equal(-32f, d.obj_GameCanvas_Image_Coin!.GetComponent<RectTransform>()!.AnchoredPosition.X);
        // Word 0 is right-aligned: CAT has 3 letters, so it starts at cell 7 - 3 = 4, after four
        // empty cells.
        if (type == 3) Assert.Equal("....CAT", string.Concat(Enumerable.Range(0, 7).Select(k => Cell(canvas, 1, k).Content is "" ? "." : Cell(canvas, 1, k).Content)));
    }
}
