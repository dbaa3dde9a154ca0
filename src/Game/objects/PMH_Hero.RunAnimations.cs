/*
 * Moves objects along quadratic curves, one step per call, and sets up the next robber when the
 * stolen bag lands. The coin, bag and staggered flights share two parallel lists, pCoinAnim and
 * pCoinObj, where one index names a flight and its object, so entries must be added and removed in
 * both together. Each of these steps first places the objects, then advances the time, then takes
 * landed entries out. A landing bag leads through NextRobberStart to a full reset of robber and
 * hero state. The display flights keep their own lists and counters.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Flights along quadratic curves in the scene (coins to the hand, the stolen bag to the street) and the next robber.</summary>
public partial class PMH_Hero
{
    /// <summary>B(t) = (1 - t)² S + 2 (1 - t) t M + t² T.</summary>
    public static Vector3 QuadraticCurve(Vector3 s, Vector3 m, Vector3 t, float u)
    {
        // The curve position is u; t is the end point here. At u = 0 the result is s, at 1 it is
        // t, and at 0.5 it is a quarter of s, half of m and a quarter of t, so m bends the path
        // without lying on it. Nothing is clamped here.
        float a = 1f - u;
        return a * a * s + 2f * a * u * m + u * u * t;
    }

    /// <summary>
    /// Takes one step toward the uniform minimum scale; without a PlayerObj the current scale comes
    /// back unchanged.
    /// </summary>
    Vector3 ScaledToward(Vector3 cur, float factor)
    {
        var target = new Vector3(PMH_Constants.HeroMinimumScale);
        return PlayerObj?.ScaleDownObject(cur, target, factor) ?? cur;
    }

    /// <summary>Pulled coins fly into the moving left hand in about a sixth of a second; a landed coin rings.</summary>
    public void CoinAnimation()
    {
        float dt = RunResultsClock.Dt;
        // Read anew on each call, so the end of the curve follows the hand; without a wrist object
        // the coins head for the hero's position.
        var hand = Hero_HandWristPos_Left?.Transform.Position ?? HeroScenePosition;
        int n = Math.Min(pCoinAnim.Count, pCoinObj.Count);
        for (int i = 0; i < n; i++)
        {
            var f = pCoinAnim[i];
            var o = pCoinObj[i];
            if (o != null && !o.IsDestroyed)
            {
                o.Transform.Position = QuadraticCurve(f.StrtPos, f.IntermediatePos, hand, f.fTime);
                o.Transform.LocalScale = ScaledToward(o.Transform.LocalScale, 2.5f);
            }
            // Six units per second: at 60 frames a second each step adds 0.1, so a coin lands on
            // about the tenth call.
            f.fTime += dt * 6f;
            if (f.fTime > 1f) f.fTime = 1f;
        }
        // A separate pass, so the index pairing stays intact while objects are being moved. After
        // a removal the next entry slides into the freed index and is looked at on the next call;
        // its time stays capped at 1, so two coins finishing together ring on successive calls.
        for (int i = 0; i < pCoinAnim.Count && i < pCoinObj.Count; i++)
        {
            if (pCoinAnim[i].fTime < 1f) continue;
            var o = pCoinObj[i];
            PMH_CoinAnimation.Landed(pCoinAnim[i]);
            pCoinAnim.RemoveAt(i);
            pCoinObj.RemoveAt(i);
            o?.Destroy();
            playSound(nCoinSoundIdx, 1f, true);
            // The sound moves on only while the collected total is a multiple of 3, and after the
            // current clip has been started. With five clips the index runs 0, 1, 2, 3 and then
            // returns to 0.
            if (PMH_Constants.nNoOfCollectedCoins % 3 == 0)
            {
                nCoinSoundIdx++;
                if (nCoinSoundIdx >= _AudioClips_Coin.Length - 1) nCoinSoundIdx = 0;
            }
        }
    }

    /// <summary>The stolen bag flies for two thirds of a second; when it lands the next robber comes for it.</summary>
    public void BagMovementinCurveShape()
    {
        float dt = RunResultsClock.Dt;
        int n = Math.Min(pCoinAnim.Count, pCoinObj.Count);
        for (int i = 0; i < n; i++)
        {
            var f = pCoinAnim[i];
            var o = pCoinObj[i];
            // Unlike a coin, the bag flies to the fixed TarPos stored with its flight.
            if (o != null && !o.IsDestroyed) o.Transform.Position = QuadraticCurve(f.StrtPos, f.IntermediatePos, f.TarPos, f.fTime);
            f.fTime += dt * 1.5f;
            if (f.fTime > 1f) f.fTime = 1f;
        }
        for (int i = 0; i < pCoinAnim.Count && i < pCoinObj.Count; i++)
        {
            if (pCoinAnim[i].fTime < 1f) continue;
            PMH_CoinAnimation.Landed(pCoinAnim[i]);
            pCoinAnim.RemoveAt(i);
            // Only the list entry goes; the bag object is not destroyed here.
            pCoinObj.RemoveAt(i);
            NextAIplayerDataSelectionAftrLevelUp();
            if (!RunResultsClock.InRace && nAIPlayerIndex >= 0 && nAIPlayerIndex < pPMH_CaughtDet.Count && pPMH_CaughtDet[nAIPlayerIndex] != null)
            {
                // The call above normally advances nAIPlayerIndex, so the attempt is counted for
                // the robber now arriving, not for the one just caught.
                pPMH_CaughtDet[nAIPlayerIndex].nAttempts += 1;
                save_CaugthDetails();
            }
        }
    }

    /// <summary>Where the next robber starts: three points behind the hero's entry on his street, else on the street before.</summary>
    public static (int path, int point, bool reversed) NextRobberStart(
        bool streetFinished, bool heroReversed, int curPath, int entryPoint, int curPointCount,
        int prevPath, bool prevReversed, int prevPointCount)
    {
        if (!streetFinished)
        {
            // Going forward, entry point 5 gives point 2, while entry point 3 would give 0 and
            // falls through to the previous street. In reverse on 10 points, entry 6 gives 9 and
            // entry 7 falls through.
            if (!heroReversed && entryPoint - 3 >= 1) return (curPath, entryPoint - 3, false);
            if (heroReversed && entryPoint + 3 < curPointCount) return (curPath, entryPoint + 3, true);
        }
        // Starts close to the end the hero left by: point 3 if he ran that street in reverse, else
        // the last point but one, such as 8 of 0 to 9.
        return prevReversed ? (prevPath, 3, true) : (prevPath, prevPointCount - 2, false);
    }

    /// <summary>The caught robber leaves; the next one starts behind the hero's entry point and comes to take the bag.</summary>
    public void NextAIplayerDataSelectionAftrLevelUp()
    {
        float a = findOffsetforPurseandAIinLevelup();
        // The tag is built from the caught robber's index, so this must run before nAIPlayerIndex
        // moves on.
        var caught = World.FindWithTag(PMH_Constants.AIPlayerString + nAIPlayerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (caught != null)
        {
            // The behaviour, animation control and collider are removed without delay, while the
            // body stays in the scene for 5 seconds.
            if (caught.GetComponent<PMH_AIPlayer>() is { } behaviour) Destroy(behaviour);
            if (caught.GetComponent<PMH_AIPlayerAnimStateCtrl>() is { } c) Destroy(c);
            if (caught.GetComponent<BoxCollider>() is { } box) Destroy(box);
            Destroy(caught, 5f);
        }
        if (PMH_AIPlayer.AI_Player != null) PMH_AIPlayer.AI_Player.Tag = "Untagged";

        var hs = PlayerObj;
        if (hs == null) return;
        // A negative prevPathIndex means there is no previous street, so the current one stands in
        // for it.
        int cur = hs.currentPathIndex, prev = hs.prevPathIndex < 0 ? cur : hs.prevPathIndex;
        var (s, k, rev) = NextRobberStart(hs.bMovingFinishdInPath, hs.bTraverseReverse, cur, hs.nStartPoint, hs.pointCount[cur],
            prev, hs.bTravRevFrPrevPath, hs.pointCount[prev]);
        // Short streets can put the start out of range: a single point gives 1 - 2 = -1, which
        // becomes 0. The inner Max keeps the upper bound from falling below the lower one, which
        // Math.Clamp rejects with an exception.
        k = Math.Clamp(k, 0, Math.Max(hs.pointCount[s] - 1, 0));
        var p = hs.PointAt(s, k);
        float dist = hs.objDistFrmStrtPoint(s, k, p);
        // Distance is counted in the direction of travel: 80 along a street of 100 becomes 20 in
        // reverse.
        if (rev) dist = hs.pathLength[s] - dist;
        // Points reached, counted the same way and including the start: of 10 points, k = 2
        // forward gives 3 and k = 9 in reverse gives 1.
        int b = rev ? hs.pointCount[s] - k : k + 1;

        // Must precede the selection call and the face sprite below, which go by the new index;
        // past the last robber it wraps to the first.
        nAIPlayerIndex += 1;
        if (nAIPlayerIndex >= PMH_FileReading.nAIPlayerCount) nAIPlayerIndex = 0;
        NextAIPlayerSAelection(s, k, p.X, p.Y, p.Z);

        if (PMH_AIPlayer.AI_PlayerObj is { } ai)
        {
            ai.currentPathIndex = s;
            ai.currentPoint = k;
            ai.bTraverseReverse = rev;
            ai.fDistFrmStrtPnt = dist;
            ai.nStartPoint = k;
            ai.noOfTargetReached = b;
            ai.fTotDistTraveled = dist;
            if (ai.ScenePathAt(s) is { } path) ai.SetPath(path);
            ai.bIncraseSpeed_SplPower = false;
            // In reverse the animation point is one index lower, the next one in that direction,
            // but not below 0.
            var anim = ai.PointAt(s, rev ? Math.Max(k - 1, 0) : k);
            (ai.animPointX, ai.animPointY, ai.animPointZ) = (anim.X, anim.Y, anim.Z);
            PMH_AIPlayer.AI_animPointVec = PMH_AIPlayer.AI_animPointVec_Spline = PMH_AIPlayer.AI_prevAnimpointVec = anim;
            ai.nEnergyMeter = 1f;
            ai.bMovingFinishdInPath = false;
        }
        PMH_AIPlayer.AI_bGameOver = false;
        PMH_AIPlayer.AI_bNxtPathAvail = true;
        PMH_AIPlayer.AI_fDistBw2Points = 0f;
        if (PMH_AIPlayer.pAIPlayerAnimController is { } ctrl)
        {
            ctrl.AIHeroAnimator?.Play("Idle", 0);
            ctrl.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
        }
        PMH_GameView.nHelath_Enemy = 1f;
        // Current, destination and previous offsets start equal, so no lane change is left half
        // done from the last robber.
        PMH_AIPlayer.AI_offset_Laneoffset = PMH_AIPlayer.AI_DestinationOffset = PMH_AIPlayer.AI_fprevOffet = a;
        PMH_Constants.AI_dStrtTimefrOffsetSwitchng = World.Current.Clock.TimeExact;
        PMH_AIPlayer.bPauseAIPlayer = PMH_AIPlayer.bRePositionsFinished = PMH_AIPlayer.AI_bSelectDataFrMovingBWPath = false;
        PMH_AIPlayer.bUTurnAnimationPlaying = false;

        Endless_Mode_DataSel();

        PMH_AnimStatesCntrler.HeroAnimator?.Play("Idle", 0);
        nUserInput = 0;
        bPauseButton = bGameOver = bLevelUp = false;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        bNextAIPlayerGonnaPickPurse = true;
        bLevelUpButtonPressed = false;

        // Points from the robber's start to the hero. The length check leaves a zero vector when
        // both stand on the same spot, where dividing would give NaN.
        var v = HeroScenePosition - p;
        float len = v.Length();
        PlayerToAIStrtVecwhileGonnaPickPurse = len > 1e-5f ? v / len : Vector3.Zero;
        if (PMH_GameView.EnemyFaceImg != null && nAIPlayerIndex < enemyFaceSprite.Length && enemyFaceSprite[nAIPlayerIndex] != null)
            PMH_GameView.EnemyFaceImg.Sprite = enemyFaceSprite[nAIPlayerIndex].Sprite;
    }

    /// <summary>Empties the flight lists and destroys the flying objects.</summary>
    public void removeCoinAnimationDatas()
    {
        // Drops flights unfinished: Landed is not called and no coin sound plays.
        pCoinAnim.Clear();
        foreach (var o in pCoinObj) o?.Destroy();
        pCoinObj.Clear();
    }

    /// <summary>The staggered coin flight: entry i runs while the clock goes from 0 to i + 2.</summary>
    public void GameOverScreen_CoinAnimation(float fAnimObjSpd)
    {
        // Kept as a local so that placing and landing in this call use the same time, although the
        // field advances in between.
        float clock = fGameoverAnimTime;
        bool anyRunning = false;
        int n = Math.Min(pCoinAnim.Count, pCoinObj.Count);
        for (int i = 0; i < n; i++)
        {
            var f = pCoinAnim[i];
            var o = pCoinObj[i];
            float t = PMH_EaseFunction.Linear_ease(clock, 0f, 1f, i + 2);
            bool done = t > 1f;
            if (done) t = 1f;
            // Entries start together but take longer by index: entry 0 ends at 2, entry 4 at 6.
            // Early finishers wait at their target, since removal begins only once the clock has
            // passed the longest duration.
            if (i + 2 >= clock) anyRunning = true;
            if (o == null || o.IsDestroyed) continue;
            o.Transform.Position = QuadraticCurve(f.StrtPos, f.IntermediatePos, f.TarPos, t);
            // A finished entry drops to nothing, then takes the scale-down step like every other.
            o.Transform.LocalScale = ScaledToward(done ? Vector3.Zero : o.Transform.LocalScale, 1.5f);
        }
        // Advances even with empty lists and is not reset here, so a new flight needs
        // fGameoverAnimTime set back to 0 beforehand.
        fGameoverAnimTime += RunResultsClock.Dt * fAnimObjSpd;
        if (anyRunning) return;
        for (int i = 0; i < pCoinAnim.Count && i < pCoinObj.Count; i++)
        {
            if (!(i + 2 < clock)) continue;
            var o = pCoinObj[i];
            PMH_CoinAnimation.Landed(pCoinAnim[i]);
            pCoinAnim.RemoveAt(i);
            pCoinObj.RemoveAt(i);
            o?.Destroy();
        }
    }
}

/// <summary>The display flights drawn without canvases; the run display's canvases do this in the game, so nothing calls them.</summary>
public partial class PMH_Hero
{
    /// <summary>Moves and draws the first <see cref="nBezierAnimUIelementCount"/> display flights; a landed one goes. Call inside a GUI pass.</summary>
    public void BezierMovement_UiElements()
    {
        float dt = RunResultsClock.Dt;
        for (int i = 0; i < nBezierAnimUIelementCount && i < pBezierAnimation.Count; i++)
        {
            var f = pBezierAnimation[i];
            var p = QuadraticCurve(f.StrtPos, f.IntermediatePos, f.TarPos, f.fTime);
            // Sizes follow the same curve as the position: the number fills all three components
            // and X is read back.
            float w = QuadraticCurve(new Vector3(f.fstrtWidth), new Vector3(f.fcenterWidth), new Vector3(f.fendWidth), f.fTime).X;
            float h = f.isSameRatio ? w
                : QuadraticCurve(new Vector3(f.fstrtHeight), new Vector3(f.fcenterHeight), new Vector3(f.fendHeight), f.fTime).X;
            var rect = new Rect(p.X, p.Y, w, h);
            if (f.pSprite != null) Gui.DrawTexture(rect, PMH_Assets.Load<Texture>(f.pSprite.Texture));
            else
                Gui.Label(rect, f.textToDisplay, new GuiStyle
                {
                    FontSize = (int)PMH_UIcommonFunc.ScaleX(f.fFontSize),
                    Colour = f.textColor,
                    Alignment = TextAlign.MiddleCentre,
                    Font = PMH_Assets.Load<Font>(PMH_Constants.Font_TitanOne),
                });
            // With fAnimSpd at 1 a flight takes half a second.
            f.fTime += dt * f.fAnimSpd * 2f;
            if (f.fTime >= 1f)
            {
                pBezierAnimation.RemoveAt(i);
                // The limit becomes the full list count, so after a landing entries beyond the
                // earlier limit are moved and drawn too.
                nBezierAnimUIelementCount = pBezierAnimation.Count;
                PMH_BezierAnimation.Landed(f);
            }
        }
    }

    /// <summary>The grouped display flights' timing, staggered as the coins' staggered flight; nothing is drawn.</summary>
    public void BezierMovementGroupAnimation()
    {
        var group = pBezierAnimation_Group;
        if (group.Count == 0) return;
        float clock = fBezierGroupAnimTime;
        bool anyRunning = false;
        for (int i = 0; i < group.Count; i++)
        {
            // At clock 3, entry 0 is capped at 1, entry 1 just reaches 1 and entry 2 stands at
            // 0.75.
            group[i].fTime = Math.Min(clock / (i + 2), 1f);
            if (i + 2 >= clock) anyRunning = true;
        }
        // The first entry's speed drives the whole group; the empty check above keeps this index
        // valid.
        fBezierGroupAnimTime += RunResultsClock.Dt * group[0].fAnimSpd;
        if (anyRunning) return;
        for (int i = 0; i < group.Count; i++)
            if (i + 2 <= fBezierGroupAnimTime) group.RemoveAt(i);
    }
}
