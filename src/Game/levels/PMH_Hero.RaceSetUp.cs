/*
 * Prepares a race level and lays out its display. MP_SetLevelData empties the racer list, loads
 * the level, then runs MP_SetLeveData_SetLevelImg, which asks MP_CurrentRaceKind for the kind,
 * sets the parts common to all races, switches panels on or off, and finally fills in the kind's
 * own texts and pictures. The layout works on scene objects looked up by name through Find and
 * Child, and a missing object is skipped rather than reported, so renaming one in the scene makes
 * its part of the display silently stop updating. MP_RaceTimeText repeats the time lookup for use
 * during the race.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A race level's set-up and its race display, laid out for the race's kind.</summary>
public partial class PMH_Hero
{
    /// <summary>The racers' details gathered for the race result; emptied at every race start.</summary>
    public static List<playerInfo> List_MP_PlayerDetails = new();

    /// <summary>Cells in a row of the race word display.</summary>
    public const int MP_WordCells = 7;
    /// <summary>Rows of the race word display.</summary>
    public const int MP_WordRows = 5;
    /// <summary>The empty cell's colour (212, 169, 95).</summary>
    public static readonly Color MP_WordCellColour = new(0.83137256f, 0.6627451f, 0.37254903f, 1f);

    /// <summary>Sets up a race level and lays out its display; the racers are the room's.</summary>
    public void MP_SetLevelData(int missionNum)
    {
        // Clear empties the existing list object, so code already holding a reference to it sees
        // it emptied too.
        List_MP_PlayerDetails.Clear();
        // The level data goes first because the display step reads pMissionData, the game mode and
        // the hero and robber indexes to decide what to show.
        setLevelData(missionNum);
        MP_SetLeveData_SetLevelImg();
    }

    /// <summary>The first cell of word w (0-based) of length len: the first word ends at the last cell, the third starts at the first.</summary>
    public static int MP_WordStartCell(int w, int len)
    {
        // The third word is left-aligned whatever its length.
        if (w == 2) return 0;
        // Right-aligns the first word: length 5 gives 7 - 5 = 2, so it fills cells 2 to 6. A
        // length outside 2 to 7 starts at the middle cell, 3.
        if (w == 0) return len is >= 2 and <= 7 ? 7 - len : 3;
        // The remaining rows are centred. Length 3 starts at 2 and fills cells 2 to 4; an even
        // length sits one cell further left, so length 4 starts at 1 and leaves one cell free
        // before it and two after. Length 1 lands on the middle cell, 3.
        return len switch { 2 or 3 => 2, 4 or 5 => 1, 6 or 7 => 0, _ => 3 };
    }

    /// <summary>Writes the race words into the letter rows; letters beyond the row's last cell are left out.</summary>
    public void MP_FillWord()
    {
        var head = pMP_GameCanvasData?.obj_GameCanvas_Image_ObjHead?.Transform;
        var wordText = head != null ? Child(head, "Word_Text") : null;
        if (wordText == null) return;
        var rows = new Transform?[MP_WordRows];
        // Blanks every row that exists before the words are read, so letters of an earlier race
        // disappear even when this mission has no words or fewer than five.
        for (int r = 0; r < MP_WordRows; r++)
        {
            rows[r] = Child(wordText, "Word" + (r + 1).ToString(CultureInfo.InvariantCulture));
            if (rows[r] == null) continue;
            for (int k = 0; k < MP_WordCells; k++)
                if (CellText(rows[r]!, k) is { } cell) { cell.Content = ""; cell.Colour = MP_WordCellColour; }
        }
        var words = pMissionData?.MP_WordTobeFind;
        if (words == null) return;
        // Word w goes to row w; words past the fifth are ignored, and a null or empty word leaves
        // its row blank.
        for (int w = 0; w < words.Length && w < MP_WordRows; w++)
        {
            string word = words[w] ?? "";
            if (word.Length == 0 || rows[w] == null) continue;
            int start = MP_WordStartCell(w, word.Length);
            for (int k = 0; k < word.Length; k++)
            {
                int cell = start + k;
                // An eight-letter first word starts at cell 3, so its first four letters fill
                // cells 3 to 6 and the rest are dropped here.
                if (cell >= MP_WordCells) break;
                if (CellText(rows[w]!, cell) is { } text) text.Content = word[k].ToString();
            }
        }
    }

    /// <summary>
    /// Finds the text of cell k (0-based) in a row, on the cell itself or else on a descendant,
    /// inactive ones included. Gives null when the cell or its text is missing, which callers skip.
    /// </summary>
    static Text? CellText(Transform row, int k)
    {
        var cell = Child(row, "Char_" + k.ToString(CultureInfo.InvariantCulture));
        return cell?.Object.GetComponent<Text>() ?? cell?.Object.GetComponentInChildren<Text>(true);
    }

    /// <summary>The race kinds with a display of their own.</summary>
    public enum MP_RaceKind { Chase, Word, Challenge, Collection, Other }

    /// <summary>
    /// Works out the kind from the game mode first: endless run is a chase whatever the mission
    /// type says. Otherwise the mission type decides, and a null mission falls through to Other.
    /// </summary>
    public MP_RaceKind MP_CurrentRaceKind()
    {
        if (nGameMode == (int)GameModeType.GMT_EndlessRun) return MP_RaceKind.Chase;
        return pMissionData?.nMissionType switch
        {
            (int)MissionTypes.MT_WordFinding => MP_RaceKind.Word,
            (int)MissionTypes.MT_Challenges => MP_RaceKind.Challenge,
            (int)MissionTypes.MT_Collection => MP_RaceKind.Collection,
            _ => MP_RaceKind.Other,
        };
    }

    /// <summary>Lays out the race display for the race's kind.</summary>
    public void MP_SetLeveData_SetLevelImg()
    {
        var data = pMP_GameCanvasData;
        var canvas = PMH_GameView.pMultiplayerManager?.MP_Game_canvas;
        // Without the canvas data or the canvas nothing is laid out; the level data set earlier
        // stays in place.
        if (data == null || canvas == null) return;
        var kind = MP_CurrentRaceKind();
        var head = data.obj_GameCanvas_Image_ObjHead?.Transform;

        // Common to every race.
        SetText(Find(data.obj_GameCanvas_Image_Coin, "CoinCnt_Text"), "0");
        if (head != null && Child(head, "One_Obj") is { } one && Child(one, "1Obj1_Image") is { } oneImage) oneImage.LocalScale = Vector3.One;
        bool chaseOrWord = kind is MP_RaceKind.Chase or MP_RaceKind.Word;
        var oneParent = head != null ? Child(head, "OneObjParent") : null;
        // Chase and word races keep the total and the time in panels of their own, while the other
        // kinds show both inside the header's OneObjParent. MP_RaceTimeText makes the same choice
        // for the time, so the two must change together.
        var tot = chaseOrWord ? Find(data.obj_GameCanvas_Image_Pos, "Tot_Text") : (oneParent != null ? Child(oneParent, "Tot_Text") : null);
        var time = chaseOrWord ? Find(data.obj_GameCanvas_Image_Time, "Text_Time") : (oneParent != null ? Child(oneParent, "Text_Time") : null);
        SetText(tot, PMH_MP_NetworkManager.players.Count.ToString(CultureInfo.InvariantCulture));
        if (time?.Object.GetComponent<Text>() is { } timeText) timeText.Colour = new Color(1, 1, 1, 1);
        Active(Child(canvas.Transform, "GameEndTime"), false);
        for (int k = 0; k < 4; k++) Active(Child(canvas.Transform, "Char_" + k.ToString(CultureInfo.InvariantCulture)), false);
        // Other kinds get just the common resets above; the panels below keep whatever state they
        // had.
        if (kind == MP_RaceKind.Other) return;

        // The mission can be null in a chase, since that kind may come from the game mode alone.
        // It is dereferenced only for challenge and collection races, which MP_CurrentRaceKind
        // returns only when a mission exists, so the kind test must stay first in the conditions
        // below.
        var r = pMissionData;
        bool chase = kind == MP_RaceKind.Chase;
        // Challenge types 0 (ball) and 1 (bottle) show the robber map as a chase does; types 2 and
        // 3 (jump and slide) do not.
        bool kickOrThrow = kind == MP_RaceKind.Challenge && r.nChallengesInnerItemType is 0 or 1;
        Active(data.obj_GameCanvas_Image_Pos, chaseOrWord);
        Active(data.obj_GameCanvas_Image_Time, chaseOrWord);
        if (chaseOrWord)
        {
            OwnImage(data.obj_GameCanvas_Image_Pos, false);
            OwnImage(data.obj_GameCanvas_Image_Time, false);
        }
        Active(data.obj_GameCanvas_Image_Score, chase);
        if (chase)
        {
            SetText(Find(data.obj_GameCanvas_Image_Score, "Score_Title"), PMH_Constants.Score);
            SetText(Find(data.obj_GameCanvas_Image_Score, "Score_Text"), "0");
        }
        Active(data.obj_GameCanvas_AI_MapObj, chase || kickOrThrow);
        bool coin = chase || kind == MP_RaceKind.Challenge;
        Active(data.obj_GameCanvas_Image_Coin, coin);
        // The coin panel sits at x 32 in a chase and -32 in a challenge; its height is kept.
        if (coin && data.obj_GameCanvas_Image_Coin?.GetComponent<RectTransform>() is { } coinRect)
            coinRect.AnchoredPosition = new Vector2(chase ? 32f : -32f, coinRect.AnchoredPosition.Y);
        Active(data.obj_GameCanvas_Image_ObjHead, true);
        Active(data.obj_GameCanvas_BB_MapObj, false);
        if (head != null)
        {
            var word = Child(head, "Word_Text");
            Active(word, kind == MP_RaceKind.Word);
            Active(Child(head, "Image_Head"), chaseOrWord);
            // Challenge and collection races count a single object, so they use One_Obj with its
            // counter starting at 0, and the two- and three-object headers are hidden for every
            // kind handled here.
            bool counter = kind is MP_RaceKind.Challenge or MP_RaceKind.Collection;
            Active(Child(head, "One_Obj"), counter);
            Active(oneParent, counter);
            if (counter && Child(head, "One_Obj") is { } o) SetText(Child(o, "1Obj1_Text"), "0");
            Active(Child(head, "Two_Obj"), false);
            Active(Child(head, "Three_Obj"), false);
            Active(Child(head, "HeroPar"), chase);
            Active(Child(head, "AIPar"), chase);
            if (kind == MP_RaceKind.Word && word != null)
            {
                SetText(Child(word, "Score_Title"), PMH_Constants.Score);
                SetText(Child(word, "Word_Score"), "0");
                if (word.Object.GetComponent<Image>() is { } own) own.Enabled = false;
            }
        }

        // Stays null when the kind yields no picture, and the rank images then keep the sprites
        // they already have.
        Sprite? rankSprite = null;
        switch (kind)
        {
            case MP_RaceKind.Chase:
                // One decimal in a chase, so a distance of 12 reads "12.0 m"; the ball and bottle
                // challenges print the number unrounded, as "12 m".
                RobberMapFaces(data, PMH_GameView.fDirMapDist.ToString("F1", CultureInfo.InvariantCulture) + " m");
                if (head != null) ChaseLifeBars(head);
                rankSprite = LearnToChase_Img?.Sprite;
                break;
            case MP_RaceKind.Word:
                MP_FillWord();
                rankSprite = WordFind_Img?.Sprite;
                break;
            case MP_RaceKind.Challenge:
                rankSprite = ChallengeRaceDisplay(r, data);
                // The header's counter shows the same picture as the rank images.
                if (head != null && Child(head, "One_Obj") is { } o1 && Child(o1, "1Obj1_Image")?.Object.GetComponent<Image>() is { } img && rankSprite != null)
                    img.Sprite = rankSprite;
                break;
            case MP_RaceKind.Collection:
                int t = r.nCollectionInnerItemType;
                // An index outside the collection pictures, or an empty entry, gives null instead
                // of throwing.
                rankSprite = t >= 0 && t < CanvasCollectionImg.Length ? CanvasCollectionImg[t]?.Sprite : null;
                if (head != null && Child(head, "One_Obj") is { } o2 && Child(o2, "1Obj1_Image")?.Object.GetComponent<Image>() is { } img2 && rankSprite != null)
                    img2.Sprite = rankSprite;
                break;
        }
        if (rankSprite != null && data.obj_GameCanvas_Image_Rank is { } rank)
        {
            int n = rank.Transform.ChildCount;
            // The child count is only the upper limit for the number in the name: with four
            // children, Rank_1 to Rank_4 are tried, and names not found are skipped.
            for (int k = 1; k <= n; k++)
                if (Child(rank.Transform, "Rank_" + k.ToString(CultureInfo.InvariantCulture))?.Object.GetComponent<Image>() is { } ri) ri.Sprite = rankSprite;
        }
    }

    /// <summary>
    /// Picks the picture of a challenge and, on the way, writes the shared mission text and picture
    /// name in PMH_GameView; the ball and bottle types also fill the robber map. Any type outside 0
    /// to 3 changes nothing and returns null.
    /// </summary>
    Sprite? ChallengeRaceDisplay(PMH_Missions r, MP_GameCanvasData data)
    {
        Image? picture;
        string path;
        switch (r.nChallengesInnerItemType)
        {
            case 0:
            case 1:
                bool ball = r.nChallengesInnerItemType == 0;
                PMH_GameView.pMissionInfo_TextureName = ball ? PMH_Constants._Ball : PMH_Constants._Bottle;
                PMH_GameView.MissionInfo = PMH_GameView.ReplaceWord(ball ? PMH_Constants.KickBall : PMH_Constants.ThrowBottle, "2", "");
                RobberMapFaces(data, PMH_GameView.fDirMapDist.ToString(CultureInfo.InvariantCulture) + " m");
                picture = ball ? Ball_Img : Bottle_Img;
                path = ball ? PMH_Constants._Ball : PMH_Constants._Bottle;
                break;
            case 2:
            case 3:
                bool jump = r.nChallengesInnerItemType == 2;
                PMH_GameView.MissionInfo = PMH_GameView.ReplaceWord(jump ? PMH_Constants.JumpHurdles : PMH_Constants.SlideObstacles, "99", "");
                PMH_GameView.pMissionInfo_TextureName = jump ? PMH_Constants._Jump : PMH_Constants._Slide;
                picture = jump ? Jump_Img : Slide_Img;
                path = jump ? PMH_Constants._Jump : PMH_Constants._Slide;
                break;
            default:
                return null;
        }
        ShowPicture(PMH_GameView.ChallengeMsnImg, picture, path);
        // Read after ShowPicture, so a sprite present on the mission image wins; the challenge's
        // own picture is the fallback, and the result can still be null.
        return PMH_GameView.ChallengeMsnImg?.Sprite ?? picture?.Sprite;
    }

    /// <summary>
    /// Puts the current hero's and robber's faces and the distance text on the map. An index out of
    /// range or a null entry leaves the face as it was.
    /// </summary>
    void RobberMapFaces(MP_GameCanvasData data, string distance)
    {
        var map = data.obj_GameCanvas_AI_MapObj;
        var heroFace = Find(map, "HeroFace");
        if (heroFace?.Object.GetComponent<Image>() is { } hf && nHeroIndex >= 0 && nHeroIndex < heroFaceSprites.Length && heroFaceSprites[nHeroIndex] != null)
            hf.Sprite = heroFaceSprites[nHeroIndex].Sprite;
        if (Find(map, "AIObj")?.Object.GetComponent<Image>() is { } ai && nAIPlayerIndex >= 0 && nAIPlayerIndex < enemyFaceSprite.Length && enemyFaceSprite[nAIPlayerIndex] != null)
            ai.Sprite = enemyFaceSprite[nAIPlayerIndex].Sprite;
        SetText(Find(map, "Text_Dist"), distance);
        // Points trans_Hero at this map's hero face even when its sprite was not changed; if the
        // face is not found, the earlier value stays.
        if (heroFace != null) trans_Hero = heroFace.Object;
    }

    /// <summary>
    /// Fills names and health for both sides. Text and bar are set from the same health value so
    /// that they agree, and either side is skipped if its part of the header is missing.
    /// </summary>
    void ChaseLifeBars(Transform head)
    {
        var heroPar = Child(head, "HeroPar");
        var aiPar = Child(head, "AIPar");
        if (heroPar != null)
        {
            SetText(Child(heroPar, "Hero_Text"), PMH_GameView.strNickName);
            SetText(Child(heroPar, "HeroHealth_Text"), PercentText(PMH_GameView.nHealth_hero));
            if (Child(heroPar, "Hero_HealthPar")?.Object.GetComponent<Image>() is { } bar) bar.FillAmount = PMH_GameView.nHealth_hero;
        }
        if (aiPar != null)
        {
            SetText(Child(aiPar, "AI_Text"), RobberNameAt(nAIPlayerIndex));
            SetText(Child(aiPar, "AIHealth_Text"), PercentText(PMH_GameView.nHelath_Enemy));
            if (Child(aiPar, "AI_HealthPar")?.Object.GetComponent<Image>() is { } bar) bar.FillAmount = PMH_GameView.nHelath_Enemy;
        }
    }

    /// <summary>The race HUD's time text of the race under way: the time panel in chase and word races, else the one inside the one-object header.</summary>
    public Text? MP_RaceTimeText()
    {
        var data = pMP_GameCanvasData;
        if (data == null) return null;
        // The kind is worked out afresh on each call, so the result follows the current game mode
        // and mission rather than the kind at set-up.
        bool chaseOrWord = MP_CurrentRaceKind() is MP_RaceKind.Chase or MP_RaceKind.Word;
        var head = data.obj_GameCanvas_Image_ObjHead?.Transform;
        var oneParent = head != null ? Child(head, "OneObjParent") : null;
        var time = chaseOrWord ? Find(data.obj_GameCanvas_Image_Time, "Text_Time") : (oneParent != null ? Child(oneParent, "Text_Time") : null);
        return time?.Object.GetComponent<Text>();
    }

    /// <summary>The first descendant of that name under the object, inactive ones too.</summary>
    public static Transform? FindChild(SceneObject? root, string name) => Find(root, name);

    static Transform? Find(SceneObject? root, string name) => root != null ? Child(root.Transform, name) : null;

    /// <summary>The first descendant of that name, inactive ones too, depth first.</summary>
    static Transform? Child(Transform t, string name)
    {
        // Compares all direct children before going into any of them, so a direct child wins over
        // a deeper object of the same name. This matters for repeated names such as Char_0, used
        // both under the canvas and in each word row. Below that, the first child's whole subtree
        // is searched before the second's.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c;
        }
        for (int i = 0; i < t.ChildCount; i++)
            if (Child(t.GetChild(i), name) is { } deeper) return deeper;
        return null;
    }

    /// <summary>
    /// Does nothing when the object or its Text is missing, so callers can pass a lookup's result
    /// straight in.
    /// </summary>
    static void SetText(Transform? t, string text)
    {
        if (t?.Object.GetComponent<Text>() is { } label) label.Content = text;
    }

    static void Active(Transform? t, bool on) => t?.Object.SetActive(on);
    static void Active(SceneObject? o, bool on) => o?.SetActive(on);

    /// <summary>
    /// Switches just the object's own Image component; the object stays active, so a panel can lose
    /// its background and keep its texts.
    /// </summary>
    static void OwnImage(SceneObject? o, bool on)
    {
        if (o?.GetComponent<Image>() is { } img) img.Enabled = on;
    }

    static class RaceSetUpStatics
    {
        /// <summary>
        /// Puts a new list in the field instead of clearing the old one, so a reference taken
        /// earlier keeps the old entries and no longer follows the field.
        /// </summary>
        internal static void ResetStatics() => List_MP_PlayerDetails = new List<playerInfo>();
    }
}
