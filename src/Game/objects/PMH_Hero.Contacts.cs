/*
 * Applies the effect of an object the hero touches. EnergyItemCollision sorts the contact by tag,
 * or by name for the thrown bottle, and hands it to one handler, which changes mission counts,
 * energy, powers or the state of the run. The pick-up handlers and the bottle first ask
 * FirstContact; coins, items, letters and powers share lastCollidedCoinPosition, while the bottle
 * has a position of its own. Taken things are hidden or destroyed, placed records are found again
 * by ground position, and pictures or letters are queued in pBezierAnimation. Race scores go
 * through RaceData and are sent by PMH_MP_NetworkManager.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// What the hero's body meets through trigger contacts: coins, mission items, letters, powers, moving
/// obstacles and cars, the surprise character and its bottle, the bring-back item, the failure gate and glows.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>Contacts of one object within this distance of the last accepted one are its repeat reports.</summary>
    const float RepeatContactSqr = 1e-10f;

    /// <summary>The colour of letter flights: (255, 235, 4) at full opacity.</summary>
    static readonly Color LetterFlightColour = new(1f, 235f / 255f, 4f / 255f, 1f);
    /// <summary>
    /// Doubles as state: RaceLetter paints a slot in this colour when it is filled and skips slots
    /// that already have it, so a changed display colour would also change which slots count as
    /// free.
    /// </summary>
    static readonly Color FoundLetterColour = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Null while there is no multiplayer manager or it holds no race data, so callers test it or
    /// run only in a race.
    /// </summary>
    static PMH_MultiplayerData? RaceData => PMH_GameView.pMultiplayerManager?.pMultiplyerData;
    static float Now => World.Current.Clock.Time;

    /// <summary>
    /// In such a mission coins are the goal: CoinContact then counts them as mission items and
    /// leaves the coin total and the chase score alone.
    /// </summary>
    bool IsCoinCollectionMission =>
        nGameMode == 1 && pMissionData != null && pMissionData.nMissionType == (int)MissionTypes.MT_Collection
        && pMissionData.nCollectionInnerItemType == (int)CollectionItemTypes.Coins;

    /// <summary>The key shield of a revive runs for its first seconds.</summary>
    static bool KeyShieldRunning => Now - PMH_Constants.useKeyLifeStartTime < PMH_Constants.useKeyTotLifeTime;

    /// <summary>False for a repeat report of the last accepted pick-up; otherwise remembers this one.</summary>
    static bool FirstContact(ref Vector3 last, Vector3 p)
    {
        // Compares the objects' positions, not the hero's. The limit is a squared distance, so
        // 1e-10 means 0.00001 units; two different objects on exactly the same spot would count as
        // one contact.
        if (Vector3.DistanceSquared(p, last) < RepeatContactSqr) return false;
        // Only an accepted contact moves the remembered position; a refused one leaves it as it
        // was.
        last = p;
        return true;
    }

    /// <summary>
    /// Height is left out, so a record still matches an object that was raised or lowered over its
    /// place, as long as x and z agree.
    /// </summary>
    static bool SameGround(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < RepeatContactSqr;
    }

    /// <summary>One trigger contact of the hero's body.</summary>
    public void EnergyItemCollision(Collider? other)
    {
        var o = other?.Object;
        if (o == null || o.IsDestroyed) return;
        string tag = o.Tag;

        // Coins come before the game-over test, so a coin touched after the run has ended is still
        // taken; CoinContact itself decides what it counts for.
        if (tag == PMH_Constants.Tag_Coin)
        {
            CoinContact(o);
            return;
        }
        // Holds only for a run that ended without a win. After a win contacts go on to the
        // branches below, which is why ObstacleContact and FailureGateContact test bGameOver
        // again.
        if (bGameOver && !bMissionCompleted)
        {
            LatePickUp(o);
            return;
        }
        // Tested by name ahead of the tag branches, so a bottle costs energy even if its tag is
        // one of the obstacle tags.
        if (o.Name == PMH_Constants.SurpriseBottleName)
        {
            ThrownBottleContact(o);
            return;
        }
        if (tag == PMH_Constants.Tag_DynamicObj || tag == PMH_Constants.SurpriseAIplayer)
        {
            ObstacleContact(o);
            return;
        }
        if (tag == PMH_Constants.Tag_MissionFailedGate) FailureGateContact();
        else if (tag == PMH_Constants.Tag_BB_Item) { if (!bHasPicked_BBitem) BringBackItemContact(); }
        else if (tag == PMH_Constants.Tag_CollectionObj) CollectionItemContact(o);
        else if (tag == PMH_Constants.Tag_Letter) LetterContact(o);
        else if (tag == PMH_Constants.Tag_SplPowers) SplPowerContact(o);
        else if (tag == PMH_Constants.Tag_Glow)
        {
            // The position is read before the object is destroyed, because the glow's record is
            // looked up by it afterwards.
            var at = o.Transform.Position;
            o.Destroy();
            PMH_ObjPlacing.destroy_GlowObjBased_GivenPos(at);
        }
    }

    // ---- coins ----------------------------------------------------------------------------------

    /// <summary>The coin multiplier of the running coin power.</summary>
    int CoinFactor => bCoin_2x ? 2 : bCoin_3x ? 3 : 1;

    /// <summary>The chase score a coin adds: 250, 500 or 750 by the coin power, times the robber's number squared.</summary>
    internal static int CoinChaseScore(int factor, int robberIndex)
    {
        // The robber's number is the index plus one. Index 0 without a power gives 250 * 1 = 250;
        // index 2 with the triple power gives 750 * 9 = 6750.
        float f = factor == 2 ? 500f : factor == 3 ? 750f : 250f;
        float square = MathF.Pow(robberIndex + 1, 2);
        if (float.IsInfinity(square)) return 0;
        return (int)(f * square);
    }

    /// <summary>
    /// The coin is hidden, not destroyed. Outside a coin mission it adds to the coin total and the
    /// chase score, and inside one to the mission count; the sound plays in both cases.
    /// </summary>
    void CoinContact(SceneObject o)
    {
        var p = o.Transform.Position;
        if (!FirstContact(ref lastCollidedCoinPosition, p)) return;
        o.SetActive(false);
        bEnergyItemsAnimation = false;
        // One coin counts as 1, 2 or 3, and the same factor is used for the coin total, the chase
        // score and the mission count.
        int k = CoinFactor;

        if (!IsCoinCollectionMission)
        {
            PMH_Constants.nNoOfCollectedCoins += k;
            // Added, not set: coins met before the score step takes the pending score all count.
            nScore_Coin_Chase += CoinChaseScore(k, nAIPlayerIndex);
        }
        else
        {
            // After the run is over a mission coin no longer counts and gets no flight, but it is
            // still hidden and its placed record still goes.
            if (!bGameOver)
            {
                nCollectedItemCount += k;
                // One picture flies per coin touched, even when the coin power makes it count as
                // two or three.
                AddFlight(CollectionSprite(pMissionData!.nCollectionInnerItemType), p,
                    (Sx(300), Sy(240)), EndAt(PMH_GameView.Single_TargetImg, 0f), 0.5f, Small);
                if (InRace) RaceItemPoint();
            }
            // Takes the coin's entry out of the placed list. x and z must be exactly equal here,
            // without the tolerance of SameGround, and the search stops after one entry, so a
            // second record on the same spot stays.
            var records = PlayerObj?.pObj.missionObj_PlacedDetails;
            if (records != null)
                for (int i = records.Count - 1; i >= 0; i--)
                    if (records[i] != null && records[i].ObjPos.X == p.X && records[i].ObjPos.Z == p.Z)
                    {
                        records.RemoveAt(i);
                        break;
                    }
        }

        // In a race outside a coin mission the coin image on the canvas is animated in every game
        // mode; the flying coin is added in mode 1 only.
        if (InRace && !IsCoinCollectionMission)
        {
            var coinImage = pMP_GameCanvasData?.obj_GameCanvas_Image_Coin;
            if (nGameMode == 1 && coinImage != null)
            {
                // The flight takes its size from the first item rectangle: half its width and
                // height at the start, 1.7 times that in the middle and a quarter at the end. A
                // width of 80 gives 40, then 68, then Sx(10). With no rectangle the sizes are
                // zero.
                var r0 = PMH_GameView.rect_MultipleCollectionItemImg.Length > 0 ? PMH_GameView.rect_MultipleCollectionItemImg[0] : default;
                float w = r0.Width * 0.5f, h = r0.Height * 0.5f;
                var sprite = bCoin_2x ? Coin_2X_Img?.Sprite : bCoin_3x ? Coin_3X_Img?.Sprite : Coin_Img?.Sprite;
                var at = coinImage.Transform.Position;
                AddFlight(sprite, p, (Sx(300), Sy(240)), new Vector3(at.X + Sy(20), Sy(480) - at.Y, 0f), 0.5f,
                    (w, h, 1.7f * w, 1.7f * h, Sx(w / 4f), Sy(h / 4f)));
            }
            PlayRaceImageAnimation(coinImage);
        }

        playSound(nCoinSoundIdx, 1f, true);
        // The clip played next depends on the coin total, not on the number of contacts. From a
        // total of 0 with the double power the totals run 2, 4, 6, so the clip changes at the
        // third coin.
        if (PMH_Constants.nNoOfCollectedCoins % 3 == 0)
        {
            nCoinSoundIdx++;
            // The index goes back to 0 on reaching the last clip's index, so with five clips the
            // order is 0, 1, 2, 3, 0.
            if (nCoinSoundIdx >= _AudioClips_Coin.Length - 1) nCoinSoundIdx = 0;
        }
    }

    /// <summary>A counted item of a race: the item counter hops and the race score goes up by one.</summary>
    void RaceItemPoint()
    {
        // The count is brought level with the list after a flight was added; AddFlight does the
        // same for its own entry.
        nBezierAnimUIelementCount = pBezierAnimation.Count;
        var head = pMP_GameCanvasData?.obj_GameCanvas_Image_ObjHead;
        PlayRaceImageAnimation(head?.Transform.Find("One_Obj/1Obj1_Image")?.Object);
        var race = RaceData;
        if (race == null) return;
        // The local score is raised first because the whole new score is sent, not the step of
        // one.
        race.MP_PlayerScore += 1;
        PMH_MP_NetworkManager.UpdateLocalPlayerScore(race.MP_PlayerScore);
    }

    /// <summary>
    /// A ClipPlayer is used if the image has one. Otherwise the Animator's current state is played
    /// again from time 0, so quick pick-ups restart the movement instead of waiting for it to end.
    /// </summary>
    static void PlayRaceImageAnimation(SceneObject? image)
    {
        if (image == null) return;
        var clips = image.GetComponent<ClipPlayer>();
        if (clips != null) clips.Play();
        else image.GetComponent<Animator>()?.Play(image.GetComponent<Animator>()!.GetCurrentState(0).Name, 0, 0f);
    }

    // ---- thrown bottle, obstacles, gate, bring-back item ---------------------------------------

    void ThrownBottleContact(SceneObject o)
    {
        // The bottle has its own remembered position, so a hit between two reports of the same
        // coin does not make the second report look new.
        var p = o.Transform.Position;
        if (!FirstContact(ref lastCollidedEnergyItemPos, p)) return;
        var street = PlayerObj;
        // Under the key shield or in invisible mode the bottle costs no energy and leaves no
        // shards or sound; it is only destroyed below.
        if (!KeyShieldRunning && !bInvisibleMode && street != null)
        {
            // The meter itself is not written here. Its present value becomes the start, the value
            // less a random loss becomes the goal, and the timer is set to zero before the flag
            // asks for the change.
            street.nEnergyMeterPrev = street.nEnergyMeter;
            street.nEnergyMeterNext = street.nEnergyMeter - PMH_GameView.RandomValueGen((double)street.EnergyDecMinVal, street.EnergyDecMaxVal);
            street.fTimeForEnergyMeterChanges = 0f;
            street.bEnergyMeterChangesinBezier = true;
            HeroEnergyIndicator();
            o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            var crack = PMH_ObjPlacing.Throw_BottleCrackAnim;
            if (crack != null)
            {
                // The shards appear 0.2 above the bottle with its rotation, get a Rigidbody so
                // that physics moves them, and are removed after 4 seconds.
                var shards = PMH_ObjPlacing.BottleShards(crack, p + new Vector3(0, 0.2f, 0), o.Transform.Rotation);
                shards.AddComponent<Rigidbody>();
                Destroy(shards, 4f);
            }
            playSound(SoundIdx.Sound_GlassBreak, 1f);
        }
        o.Destroy();
    }

    /// <summary>The death kind and the two sounds of an obstacle, by its id (the walls by name).</summary>
    internal static (int kind, SoundIdx first, SoundIdx second) ObstacleRow(string name)
    {
        if (name is "Brick29" or "BrokenWall29") return (1, SoundIdx.Sound_None, SoundIdx.Sound_HumanRoll);
        // A name that is not a whole number becomes int.MinValue, which matches no id and ends in
        // the last row. So "202" gives kind 3 with the barrel sound, while "Crate" gives kind -1
        // with only the roll sound.
        int id = int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : int.MinValue;
        return id switch
        {
            100 or 101 => (-1, SoundIdx.Sound_Collision_Wood3, SoundIdx.Sound_HumanRoll),
            102 or 103 => (-1, SoundIdx.Sound_Collision_Wood1, SoundIdx.Sound_HumanRoll),
            200 or 201 or 204 or 205 or 206 => (3, SoundIdx.Sound_Collision_Wood1, SoundIdx.Sound_HumanRoll),
            202 or 203 => (3, SoundIdx.Sound_BarrelHit, SoundIdx.Sound_HumanRoll),
            >= 400 and <= 403 => (3, SoundIdx.Sound_CarHit, SoundIdx.Sound_HumanRoll),
            605 or 606 => (3, SoundIdx.Sound_BarrelHit, SoundIdx.Sound_HumanRoll),
            607 or 608 => (3, SoundIdx.Sound_Collision_Wood1, SoundIdx.Sound_HumanRoll),
            _ => (-1, SoundIdx.Sound_None, SoundIdx.Sound_HumanRoll),
        };
    }

    /// <summary>The death kind of the surprise character: by what it was doing.</summary>
    internal static int SurpriseKind(int action) => action switch
    {
        (int)SurpriseAIplayerActions.Idle_Distraction => 2,
        (int)SurpriseAIplayerActions.stand_Throw => 1,
        _ => -1,
    };

    /// <summary>
    /// Asked before obstacles and before powers 905, 906, 908 and 909. The thrown bottle tests only
    /// the first two conditions, and the failure gate none of them.
    /// </summary>
    bool HarmRefused => KeyShieldRunning || bInvisibleMode || bAIMode || bAutoMaticModefrTesting;

    void ObstacleContact(SceneObject o)
    {
        // Once the run is over here the mission has been won; nothing may turn that into a death.
        if (bGameOver) return;
        if (HarmRefused) return;
        int kind;
        SoundIdx first, second;
        if (o.Tag == PMH_Constants.SurpriseAIplayer)
        {
            // The surprise character's action is read at the moment of contact, so the same figure
            // can give kind 2, 1 or -1 depending on what it is doing then.
            kind = SurpriseKind(PMH_SurpriseAIplayer.playerAction);
            (first, second) = (SoundIdx.Sound_AIHit, SoundIdx.Sound_None);
        }
        else (kind, first, second) = ObstacleRow(o.Name);
        GameOver_AnimationSelection(kind);
        PMH_GameView.nArrowAnimType = -1;
        // Only the two sounds depend on nSound; the death animation has already been chosen above.
        if (nSound != 0) return;
        if (first != SoundIdx.Sound_None) playSound(first, 1f);
        if (second != SoundIdx.Sound_None) playSound(second, 1f);
    }

    /// <summary>
    /// HarmRefused is not asked here, so neither the key shield nor invisible mode stops the gate
    /// from ending the run.
    /// </summary>
    void FailureGateContact()
    {
        // The gate stands for a mission that can no longer be won; after a win it is only scenery.
        if (bGameOver) return;
        playSound(SoundIdx.Sound_CarHit, 0.6f);
        playSound(SoundIdx.Sound_HumanRoll, 1f);
        GameOver_AnimationSelection(3);
    }

    void BringBackItemContact()
    {
        // The item itself is not removed here. This flag, tested in EnergyItemCollision, is what
        // keeps further contacts from starting the alert again.
        bHasPicked_BBitem = true;
        if (BB_CollectionItemGlow != null)
        {
            BB_CollectionItemGlow.Destroy();
            BB_CollectionItemGlow = null;
        }
        PMH_GameView.bBringBackAlert = true;
        PMH_GameView.bBringBackAlert_Alpha = false;
        PMH_GameView.fBringBack_Alert_StrtTime = Now;
        PMH_GameView.sBringBackAlertText = PMH_Constants.ComeBack;
        PMH_GameView.sBringBackDemoText = PMH_Constants.MapToCompanion;
        PMH_GameView.fBringBack_Alert_Alpha_StartTime = Now;
    }

    // ---- mission items and letters --------------------------------------------------------------

    void CollectionItemContact(SceneObject o)
    {
        var p = o.Transform.Position;
        if (!FirstContact(ref lastCollidedCoinPosition, p)) return;
        // The name holds the item's kind for a multiple collection, so it is kept before the
        // object is destroyed.
        string name = o.Name;
        o.Destroy();
        // In another game mode or without mission data nothing is counted, but the item is still
        // destroyed, its record is removed and the sound plays.
        if (nGameMode == 1 && pMissionData != null)
        {
            if (pMissionData.nMissionType == (int)MissionTypes.MT_Collection)
            {
                // Adds one whatever the coin power; CoinFactor applies to coins only.
                nCollectedItemCount += 1;
                var r0 = PMH_GameView.rect_MultipleCollectionItemImg.Length > 0 ? PMH_GameView.rect_MultipleCollectionItemImg[0] : default;
                float y0 = StartPoint(p).Y;
                var end = EndAt(PMH_GameView.Single_TargetImg, -Sx(20));
                // The control point lies Sy(40) above the start, since y is measured from the top
                // and a smaller y is higher.
                AddFlight(CollectionSprite(pMissionData.nCollectionInnerItemType), p, (r0.X, y0 - Sy(40)), end, 0.75f, Small);
                if (InRace) RaceItemPoint();
            }
            else if (pMissionData.nMissionType == (int)MissionTypes.MT_MultipleCollection
                && int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind))
            {
                var table = pMissionData.nMultipleCollectionDatas;
                // Limited by both the mission's number of kinds and the rows of the table. A
                // missing table gives 0, so the loop does not run and table is never read while
                // null.
                int kinds = Math.Min(pMissionData.nNumOfMultipleCollection, table?.GetLength(0) ?? 0);
                for (int i = 0; i < kinds; i++)
                {
                    // Column 0 of a row holds its item kind. The first matching row takes the item
                    // and the loop ends, so one item is counted for one row.
                    if (table![i, 0] != kind) continue;
                    if (i < nCollectedMultipleItemCount.Length) nCollectedMultipleItemCount[i] += 1;
                    var (x, y, z) = MultipleCollectionTarget(kinds, i);
                    float y0 = StartPoint(p).Y;
                    AddFlight(CollectionSprite(kind), p, (x, y0 - Sy(40)), new Vector3(x - Sx(20), Sy(480) - y, z), 0.75f, Small);
                    nBezierAnimUIelementCount = pBezierAnimation.Count;
                    break;
                }
            }
        }
        // Removes at most one record, the first on the same ground, so that the list no longer
        // holds the destroyed item.
        var records = PlayerObj?.pObj.missionObj_PlacedDetails;
        if (records != null)
            for (int i = 0; i < records.Count; i++)
                if (records[i] != null && SameGround(records[i].ObjPos, p))
                {
                    records.RemoveAt(i);
                    break;
                }
        playSound(SoundIdx.Sound_PowerPick, 1f);
    }

    /// <summary>Where the flight of kind i of a multiple collection ends: its display image (x, y, z).</summary>
    static (float x, float y, float z) MultipleCollectionTarget(int kinds, int i)
    {
        Image? img = null;
        float dx = 0;
        // The dx values shift the end point for each image. With two kinds an index other than 0
        // takes the second image; with three, an index above 1 takes the third.
        if (kinds == 2) (img, dx) = i == 0 ? (PMH_GameView.Double_TargetImg1, Sx(18)) : (PMH_GameView.Double_TargetImg2, Sx(18));
        else if (kinds == 3)
            (img, dx) = i switch
            {
                0 => (PMH_GameView.Triple_TargetImg1, Sx(19)),
                1 => (PMH_GameView.Triple_TargetImg2, Sx(16)),
                _ => (PMH_GameView.Triple_TargetImg3, Sx(18)),
            };
        if (img != null)
        {
            var at = img.Transform.Position;
            return (at.X + dx, at.Y, at.Z);
        }
        var rects = PMH_GameView.rect_MultipleCollectionItemImg;
        // Used when the number of kinds is neither 2 nor 3, or the image is missing. Kind i uses
        // rectangle i + 1, as rectangle 0 serves the single collection; beyond the array the
        // target is (0, 0).
        var r = i + 1 < rects.Length ? rects[i + 1] : default;
        return (r.X, r.Y, 0f);
    }

    /// <summary>c is the letter the object is named by; an unreadable name matches nothing.</summary>
    void LetterContact(SceneObject o)
    {
        var p = o.Transform.Position;
        if (!FirstContact(ref lastCollidedCoinPosition, p)) return;
        playSound(SoundIdx.Sound_PowerPick, 1f);
        string name = o.Name;
        o.Destroy();
        // The sound and the removal come before this test, so outside a word mission a letter is
        // still taken but has no other effect.
        if (nGameMode != 1 || pMissionData == null || pMissionData.nMissionType != (int)MissionTypes.MT_WordFinding) return;

        // Only a name of exactly one character is a letter, and upper and lower case are different
        // letters because the characters are compared as they are.
        bool readable = name.Length == 1;
        char c = readable ? name[0] : '\0';
        float y0 = StartPoint(p).Y;
        bool done = readable && (InRace ? RaceLetter(c, p, y0) : SingleLetter(c, p, y0));
        // A letter nobody needs, or one already found, still gets a flight, but to the screen's
        // bottom value of y instead of a letter place; an unreadable name flies as "?".
        if (!done)
            AddTextFlight(readable ? name : "?", p, (Sx(10), y0 - Sy(200)), new Vector3(Sx(10), World.Input.ScreenHeight, 0f), 50f, Small);
        // AddTextFlight does not update the count as AddFlight does, so it is done here for
        // matched and unmatched letters alike.
        nBezierAnimUIelementCount = pBezierAnimation.Count;
    }

    /// <summary>Single play: the free entry of that letter with the highest index takes it.</summary>
    bool SingleLetter(char c, Vector3 p, float y0)
    {
        // Repeated letters are filled from the back. With the entries L, E, V, E, L the first L
        // picked up takes index 4, the second index 0, and a third finds none and returns false.
        for (int i = pCharArray.Length - 1; i >= 0; i--)
        {
            var e = pCharArray[i];
            if (e == null || e.character != c || e.isEnable) continue;
            e.isEnable = true;
            AddTextFlight(c.ToString(), p, (e.X, y0 - Sy(40)), new Vector3(e.X, e.Y, 0f), 10f, Small);
            return true;
        }
        return false;
    }

    /// <summary>Race: the first free entry of that letter whose slot on the race display still waits for it.</summary>
    bool RaceLetter(char c, Vector3 p, float y0)
    {
        // Must be called only while race data exists; it is used without a null test.
        var race = RaceData!;
        var words = pMissionData!.MP_WordTobeFind ?? Array.Empty<string>();
        var head = pMP_GameCanvasData?.obj_GameCanvas_Image_ObjHead?.Transform;
        // Entry and slot are matched by letter only, not by index. Both searches run from the
        // front, so they stay in step while the entries hold the letters of the words in order.
        for (int i = 0; i < pCharArray.Length; i++)
        {
            var e = pCharArray[i];
            if (e == null || e.character != c || e.isEnable) continue;
            for (int j = 0; j < words.Length; j++)
            {
                if (words[j] == null || !words[j].Contains(c)) continue;
                for (int k = 0; k <= 6; k++)
                {
                    // Words are numbered from 1 and characters from 0 on the display: j = 0 and k
                    // = 2 looks for "Word_Text/Word1/Char_2". A missing slot is skipped.
                    var slot = head?.Find("Word_Text/Word" + (j + 1).ToString(CultureInfo.InvariantCulture) + "/Char_" + k.ToString(CultureInfo.InvariantCulture))?.Object.GetComponent<Text>();
                    if (slot == null || string.IsNullOrEmpty(slot.Content) || slot.Content != c.ToString() || slot.Colour == FoundLetterColour) continue;
                    // Slot and entry are marked together. If no slot waits for the letter, the
                    // entry stays free and the caller shows the letter as unmatched.
                    slot.Colour = FoundLetterColour;
                    e.isEnable = true;
                    var at = slot.Transform.Position;
                    float s40 = Sx(40);
                    AddTextFlight(c.ToString(), p, (at.X, y0 - Sy(40)), new Vector3(at.X, 470f - at.Y, 0f), Sx(20),
                        (s40, s40, 3.5f * s40, 3.5f * s40, s40 * 0.5f, s40 * 0.5f));
                    nBezierAnimUIelementCount = pBezierAnimation.Count;
                    race.nWordFindScore += 1;
                    // Runs after the entry is marked and before the score is shown and sent, so a
                    // word's bonus is part of the same update. Finding all of a five-letter word
                    // gives 5 points for the letters and 5 more for the word.
                    checkFinishedWords();
                    var score = head?.Find("Word_Text/Word_Score")?.Object.GetComponentInChildren<Text>(true);
                    if (score != null) score.Content = race.nWordFindScore.ToString(CultureInfo.InvariantCulture);
                    PMH_MP_NetworkManager.UpdateLocalPlayerScore(race.nWordFindScore);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Marks the race's words whose letters are all found; each adds its length once.</summary>
    public void checkFinishedWords()
    {
        var race = RaceData;
        var words = pMissionData?.MP_WordTobeFind;
        if (race == null || words == null) return;
        // Grows the flags to one per word; marks already set are kept and new ones start as false.
        if (race.bFindWordSuess.Length < words.Length) Array.Resize(ref race.bFindWordSuess, words.Length);
        // The entries are read as the words' letters laid end to end. For "CAT" and "DOG" the
        // first word covers indices 0 to 2 and the second 3 to 5.
        int at = 0;
        for (int i = 0; i < words.Length; i++)
        {
            int length = words[i]?.Length ?? 0;
            int found = 0;
            // If there are fewer entries than letters, found stays below length and the word is
            // not marked.
            for (int k = at; k < at + length && k < pCharArray.Length; k++)
                if (pCharArray[k] != null && pCharArray[k].isEnable) found++;
            // The flag makes the bonus count once, however often this is called. An empty or null
            // word has length 0, so it is marked at once and adds 0.
            if (!race.bFindWordSuess[i] && found == length)
            {
                race.bFindWordSuess[i] = true;
                race.nWordFindScore += length;
            }
            // Moves on for finished words too; otherwise later words would be compared with the
            // wrong entries.
            at += length;
        }
    }

    // ---- special powers -------------------------------------------------------------------------

    /// <summary>The power's id from the touched object's name; -1 when it names none.</summary>
    static int PowerId(SceneObject o) =>
        int.TryParse(o.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : -1;

    void SplPowerContact(SceneObject o)
    {
        // Stands before FirstContact, so a power touched during a level-up is neither taken nor
        // remembered and can still be picked up later.
        if (bLevelUp) return;
        var p = o.Transform.Position;
        if (!FirstContact(ref lastCollidedCoinPosition, p)) return;
        int id = PowerId(o);
        // A case that ends in break goes on to RemovePowerRecord, so a refused power or an unknown
        // id also leaves the street, without any effect. Only a barrel that stops the hero returns
        // early and stays.
        switch (id)
        {
            case 900:
                playSound(SoundIdx.Sound_PowerPick, 0.8f);
                bSplPowersActivated = bMagnet = true;
                PMH_Constants.fMagnetPowerStartTime = Now;
                _Go_Magnet?.SetActive(true);
                // In a race the icon gets a fixed total of 10 in place of the power's own time;
                // the coin powers and invisible mode do the same.
                PowerIcon(900, Magnet_Img, PMH_Constants.fMagnetPowerStartTime, InRace ? 10f : PMH_Constants.fMagnetPowerTotTime);
                break;
            case 901:
            case 902:
                playSound(SoundIdx.Sound_PowerPick, 0.8f);
                MedicalPower(id, o);
                break;
            case 903:
            case 904:
            {
                playSound(SoundIdx.Sound_PowerPick, 0.8f);
                bool two = id == 903;
                bSplPowersActivated = true;
                // The two coin powers exclude each other: taking one clears the other's flag and
                // icon, so CoinFactor follows the one taken last.
                bCoin_2x = two;
                bCoin_3x = !two;
                if (two) PMH_Constants.fCoin_2x_StartTime = Now;
                else PMH_Constants.fCoin_3x_StartTime = Now;
                remove_SplPowerDisplayPos(two ? 904 : 903);
                PMH_ObjPlacing.Change_CoinTexture(two ? 2 : 3);
                PowerIcon(id, two ? Coin_2X_Img : Coin_3X_Img, Now,
                    InRace ? 10f : two ? PMH_Constants.fCoin_2x_TotTime : PMH_Constants.fCoin_3x_TotTime);
                break;
            }
            case 905:
                if (HarmRefused) break;
                playSound(SoundIdx.Sound_SmokeBomb, 1f);
                playSound(SoundIdx.Sound_HumanRoll, 1f);
                GameOver_AnimationSelection(1);
                if (_Go_Smoke != null)
                {
                    // The smoke appears at the hero, or at the power's place when there is no
                    // player object.
                    _Go_Smoke.Transform.Position = player?.Transform.Position ?? p;
                    _Go_Smoke.SetActive(true);
                    _Go_Smoke.GetComponentInChildren<ParticleEffect>(true)?.Play();
                }
                PMH_ObjPlacing.destroy_GlowObjBased_GivenPos(p);
                break;
            case 906:
                if (HarmRefused) break;
                playSound(SoundIdx.Sound_BarrelHit, 1f);
                playSound(SoundIdx.Sound_HumanRoll, 1f);
                GameOver_AnimationSelection(-1);
                // The barrel that stopped the hero stays where it stands.
                return;
            case 907:
                // HarmRefused would be wrong here: it is true while invisible mode runs, yet a
                // second shield must be accepted so that it restarts the time.
                if (bAIMode || bAutoMaticModefrTesting) break;
                playSound(SoundIdx.Sound_PowerPick, 0.8f);
                bSplPowersActivated = bInvisibleMode = true;
                PMH_Constants.fInvisbleMode_StartTime = Now;
                bReduceAlpha = true;
                PowerIcon(907, Shield_Img, Now, InRace ? 10f : PMH_Constants.fInvisbleMode_TotTime);
                // Must follow PowerIcon, because IconFlight aims at the last icon of the list,
                // which is the one just added.
                IconFlight(Shield_Img, p);
                break;
            case 908:
                if (HarmRefused) break;
                playSound(SoundIdx.Sound_PowerPick, 0.8f);
                SpeedPower(up: true);
                IconFlight(SpeedInc_Img, p);
                break;
            case 909:
                if (HarmRefused) break;
                playSound(SoundIdx.Sound_PowerPick, 0.8f);
                SpeedPower(up: false);
                IconFlight(SpeedDec_Img, p);
                if (isAIplayerAvailable) PMH_AIPlayer.setDissconnectSpdCalc();
                break;
        }
        RemovePowerRecord(o, p);
    }

    /// <summary>The taken (or refused) power leaves its list and the street.</summary>
    void RemovePowerRecord(SceneObject o, Vector3 p)
    {
        // The matching record leaves the list before it is given back to the street, so the list
        // does not keep hold of a returned record. The object is hidden even when no record
        // matches.
        var street = PlayerObj;
        var records = street?.pObj.splPowersObj_PlacedDetails;
        if (records != null)
            for (int i = records.Count - 1; i >= 0; i--)
                if (records[i] is { } r && SameGround(r.ObjPos, p))
                {
                    records.RemoveAt(i);
                    street!.GiveBackRecord(r);
                    break;
                }
        o.SetActive(false);
    }

    /// <summary>
    /// Used both during the run and by LatePickUp. The flight goes to the middle of the health bar:
    /// x 20 and width 100 give 70.
    /// </summary>
    void MedicalPower(int id, SceneObject o)
    {
        var p = o.Transform.Position;
        var icon = id == 901 ? MedkitPlus_Img : MedBox_Img;
        var bar = PMH_GameView.rect_HeroHealthBar;
        float e = bar.X + bar.Width * 0.5f;
        float y0 = StartPoint(p).Y;
        AddFlight(icon?.Sprite, p, (e, y0 - Sy(40)), new Vector3(e, bar.Y, 0f), 0.75f, Small);
        var street = PlayerObj;
        // Without a street object only the flight is shown; there is no meter to change.
        if (street == null) return;
        // Starts the same timed change as a bottle hit, but upwards: from the present value to
        // that value plus the multiplier of id 901 or 902.
        street.nEnergyMeterPrev = street.nEnergyMeter;
        street.nEnergyMeterNext = street.nEnergyMeter + (id == 901 ? PMH_Constants.Multiplier_MedPlus : PMH_Constants.Multiplier_MedKit);
        street.fTimeForEnergyMeterChanges = 0f;
        street.bEnergyMeterChangesinBezier = true;
        HeroEnergyIndicator();
        // Judged by the goal of the change, not by the present value, so the sound stops as soon
        // as enough energy is on its way.
        if (_AudioSource3 != null && _AudioSource3.IsPlaying && street.nEnergyMeterNext > 0.05f) _AudioSource3.Stop();
    }

    /// <summary>The speed powers stack: the first pick-up changes the speed, later ones only add a duration.</summary>
    void SpeedPower(bool up)
    {
        var street = PlayerObj;
        bSplPowersActivated = true;
        if (up)
        {
            bSpdInc = true;
            if (bSpeedIncCnt == 0 && street != null)
            {
                // The speed before both powers is kept only when the other one is not running.
                // From speed 10, up gives 12.5 and then down gives 7.5; fSpd_BeforeAll stays 10
                // while fSpd_Dec_PrevSpd is 12.5.
                if (bSpeedDecCnt == 0) fSpd_BeforeAll = street.speed;
                PMH_Constants.fSpdInc_StartTime = Now;
                fSpd_Inc_PrevSpd = street.speed;
                street.speed *= 1.25f;
            }
            bSpeedIncCnt += 1;
            // The start time stays that of the first pick-up and the total grows with the count,
            // so two pick-ups give twice fSpdInc_TotTime measured from the first.
            PowerIcon(908, SpeedInc_Img, PMH_Constants.fSpdInc_StartTime, PMH_Constants.fSpdInc_TotTime * bSpeedIncCnt);
        }
        else
        {
            bSpdDec = true;
            if (bSpeedDecCnt == 0 && street != null)
            {
                if (bSpeedIncCnt == 0) fSpd_BeforeAll = street.speed;
                PMH_Constants.fSpdDec_StartTime = Now;
                fSpd_Dec_PrevSpd = street.speed;
                street.speed *= 0.6f;
            }
            // Counted after the test above, so only the first slow-down multiplies the speed by
            // 0.6.
            bSpeedDecCnt += 1;
            PowerIcon(909, SpeedDec_Img, PMH_Constants.fSpdDec_StartTime, PMH_Constants.fSpdDec_TotTime * bSpeedDecCnt);
        }
    }

    void PowerIcon(int id, Image? image, float start, float total)
    {
        // The old icon of this id goes first, so a repeated power shows one icon with new times.
        // The new one joins the end of the list, taken from spareIcons if one is left, and then
        // the positions are updated.
        remove_SplPowerDisplayPos(id);
        var icon = spareIcons.Count > 0 ? spareIcons.Pop().Set(id, default, image?.Sprite, start, total) : new PMH_DisplayProperties(id, default, image?.Sprite, start, total);
        PMH_GameView.pPmhDispProp.Add(icon);
        update_SplPowerDisplayPos();
    }

    /// <summary>A power's image flies from where it was taken to its new icon.</summary>
    void IconFlight(Image? image, Vector3 p)
    {
        var icons = PMH_GameView.pPmhDispProp;
        // With an empty icon list the rectangle is the default one and the flight ends at (0, 0).
        var r = icons.Count > 0 ? icons[^1].drawPos : default;
        float e = r.X + r.Width * 0.5f;
        float y0 = StartPoint(p).Y;
        AddFlight(image?.Sprite, p, (e, y0 - Sy(40)), new Vector3(e, r.Y, 0f), 0.75f, Small);
    }

    /// <summary>After the run ended (the revive offer showing): only a medical power still counts.</summary>
    void LatePickUp(SceneObject o)
    {
        if (o.Tag != PMH_Constants.Tag_SplPowers) return;
        // Once the hero's animation has reached this state, a medical power no longer counts
        // either.
        if (PMH_AnimStatesCntrler.nHeroAnimState == (int)Human_Animation_Types.Human_Anim_Looser) return;
        // The guard comes first: any power's contact is remembered, a medical one's only then applied.
        var p = o.Transform.Position;
        if (!FirstContact(ref lastCollidedCoinPosition, p)) return;
        int id = PowerId(o);
        // Other powers return before RemovePowerRecord, so they stay on the street.
        if (id != 901 && id != 902) return;
        MedicalPower(id, o);
        RemovePowerRecord(o, p);
    }

    /// <summary>Every energy change of a contact lights the hero's energy indicator.</summary>
    static void HeroEnergyIndicator()
    {
        PMH_GameView.bLowEnergy_Hero = true;
        PMH_GameView.fLowEnergy_Hero_StrtTime = Now;
    }

    // ---- flights --------------------------------------------------------------------------------

    static readonly (float, float, float, float, float, float) Small = (25, 25, 35, 35, 25, 25);

    /// <summary>
    /// Sx and Sy turn design units into screen units for x and y; the flights' places and many of
    /// their sizes pass through them.
    /// </summary>
    static float Sx(float v) => PMH_UIcommonFunc.ScaleX(v);
    static float Sy(float v) => PMH_UIcommonFunc.ScaleY(v);

    /// <summary>The touched object's screen point, y measured from the top.</summary>
    Vector3 StartPoint(Vector3 world)
    {
        var cam = Camera.Main;
        // Without a main camera the screen point is zero, so the flight starts at x = 0 and y =
        // height.
        var s = cam != null ? cam.WorldToScreenPoint(world) : Vector3.Zero;
        float height = PlayerObj?.fDeviceHeight ?? World.Input.ScreenHeight;
        // Turns y round: with a height of 800, a point 200 from the bottom gets y = 600.
        return new Vector3(s.X, height - s.Y, 0f);
    }

    /// <summary>The end of a flight to a display image: its x (moved by dx), the design height less its y, its z.</summary>
    static Vector3 EndAt(Image? target, float dx)
    {
        // A missing image counts as position zero, so the flight ends at x = dx and y = Sy(480).
        var at = target?.Transform.Position ?? Vector3.Zero;
        return new Vector3(at.X + dx, Sy(480) - at.Y, at.Z);
    }

    /// <summary>
    /// A kind outside the array gives no sprite instead of an exception; the flight is then still
    /// added, without a picture.
    /// </summary>
    Sprite? CollectionSprite(int kind) => kind >= 0 && kind < CanvasCollectionImg.Length ? CanvasCollectionImg[kind]?.Sprite : null;

    /// <summary>
    /// centre is the middle control point of the curve, and size gives width and height at the
    /// start, the middle and the end. With Small a picture grows from 25 to 35 and shrinks back to
    /// 25.
    /// </summary>
    void AddFlight(Sprite? sprite, Vector3 worldStart, (float x, float y) centre, Vector3 end, float speed,
        (float sw, float sh, float cw, float ch, float ew, float eh) size)
    {
        var start = StartPoint(worldStart);
        pBezierAnimation.Add(PMH_BezierAnimation.Picture(sprite, false, start, new Vector3(centre.x, centre.y, -10f), end, 0f, speed,
            size.sw, size.sh, size.cw, size.ch, size.ew, size.eh));
        nBezierAnimUIelementCount = pBezierAnimation.Count;
    }

    /// <summary>
    /// Unlike AddFlight this has a fixed speed of 0.75 and leaves nBezierAnimUIelementCount alone,
    /// so the caller must set the count afterwards.
    /// </summary>
    void AddTextFlight(string text, Vector3 worldStart, (float x, float y) centre, Vector3 end, float fontSize,
        (float sw, float sh, float cw, float ch, float ew, float eh) size)
    {
        var start = StartPoint(worldStart);
        pBezierAnimation.Add(PMH_BezierAnimation.Text(text, start, new Vector3(centre.x, centre.y, -10f), end, 0f, 0.75f,
            size.sw, size.sh, size.cw, size.ch, size.ew, size.eh, LetterFlightColour, fontSize));
    }
}
