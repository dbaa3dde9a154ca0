/*
 * Decides when the hero catches the robber and plays the catch out, and also starts the surprise
 * character and steers automatic play. nAIPlayerActionState ties the chase together: 0 is open
 * running, 1 is closing in and 2 is the strike under way. Checking_LevelUp moves it forward,
 * asking CanPlayLevelUpSeq for room and offsetSel_HeroMovingTowardsAI for the lane before
 * StartStrike; DemoLevels_LevelUp_Checking takes a shorter way to the same strike. Game_LevelUp
 * belongs after the strike and sets the end-of-run flags. Lane changes here only record a start
 * and a destination offset; the hero is not moved by them.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Catching the robber: closing in tires and slows him, a clear stretch ahead lets the hero move
/// into his lane and strike, and the strike's end ends the run as a catch. Also the surprise
/// character's start, the stolen bag's lane and the automatic play's dodging.
/// </summary>
public partial class PMH_Hero
{
    const int StateLevelUp = (int)Human_Animation_Types.Human_Anim_LevelUp;
    const int StateWalking = (int)Human_Animation_Types.Human_Anim_Walking;

    /// <summary>The robber's position along his path in the hero's terms (on the same path and way, a − h is how far ahead he is).</summary>
    static bool SameWay(PMH_PathInfo h, PMH_PathInfo a) =>
        h.currentPathIndex == a.currentPathIndex && h.bTraverseReverse == a.bTraverseReverse && h.fDistFrmStrtPnt != 0f && a.fDistFrmStrtPnt != 0f;

    /// <summary>The catch test of a live frame.</summary>
    public void Checking_LevelUp()
    {
        if (nGameMode == 1 && pMissionData?.nMissionType == (int)MissionTypes.MT_Challenges) return;
        var h = PlayerObj;
        var a = PMH_AIPlayer.AI_PlayerObj;
        if (h == null || a == null) return;
        float outer = PMH_Constants.fLevelUpOuterRadius, inner = PMH_Constants.fLevelUpInnerRadius;
        float dist = DistanceToRobber();
        int state = PMH_AnimStatesCntrler.nHeroAnimState;
        bool sameWay = SameWay(h, a);
        float ahead = a.fDistFrmStrtPnt - h.fDistFrmStrtPnt;

        // Closing in.
        if (nAIPlayerActionState != 2 && !bLevelUp && sameWay && state != StateLevelUp && state != StateWalking)
        {
            // State 1 holds itself: once closing in has begun, neither distance is asked again
            // until the release at the end of the method. A robber behind the hero gives a
            // negative ahead, which also counts as near.
            if (nAIPlayerActionState == 1 || dist < outer || ahead < outer)
            {
                nAIPlayerActionState = 1;
                // The drain is twice the robber's own rate. The floor is tested before the step,
                // so one step may dip just under 0.02 and the next frame lifts it back.
                a.nEnergyMeter = a.nEnergyMeter <= 0.02f ? 0.02f : a.nEnergyMeter - 2f * a.EnergyDeAcceleratorFactorPerSecond * FrameTime;
                a.nEnergyMeterPrev = a.nEnergyMeter;
                PMH_GameView.nHelath_Enemy = a.nEnergyMeter;

                // An empty object list stands in for both tests below: the inner radius is not
                // needed, and past 1.5 along the path CanPlayLevelUpSeq is not asked.
                bool noObjects = h.pObj.ObjListInCurPathOfHero.Count == 0;
                if (ahead < inner || dist < inner || noObjects)
                {
                    // Each frame takes a tenth of the speed difference away. With the robber at 6
                    // and the hero at 4 he drops to 5.8, then 5.62.
                    a.speed = 0.9f * a.speed + 0.1f * h.speed;
                    if ((noObjects && h.fDistFrmStrtPnt > 1.5f) || CanPlayLevelUpSeq())
                    {
                        // The lane change begins before the distance is tested, so the hero is
                        // already moving over while the robber is still outside the inner radius.
                        offsetSel_HeroMovingTowardsAI();
                        if (dist > inner)
                        {
                            // Still too far to hit: at three quarters of the hero's speed the
                            // robber loses ground, and a later frame can find him within the inner
                            // radius and strike.
                            a.nEnergyMeter = 0f;
                            a.speed = 0.75f * h.speed;
                        }
                        else StartStrike(a, h.currentPathIndex);
                    }
                }
            }
            else nAIPlayerActionState = 0;
        }

        // Keeping the robber ahead.
        state = PMH_AnimStatesCntrler.nHeroAnimState;
        // The state is read afresh because StartStrike may have changed it in this very frame;
        // with the old value the lines below could overwrite the speed the strike has just set.
        if (state != StateLevelUp && state != StateWalking)
        {
            // Under 0.2 ahead, or already passed, the robber is made 0.8 faster than the hero so
            // that the gap opens again.
            if (sameWay && ahead < 0.2f) a.speed = h.speed + 0.8f;
            else if (h.bMovingFinishdInPath)
            {
                bool sameLane = PMH_AIPlayer.AI_offset_Laneoffset == offset_Laneoffset;
                if ((sameLane && dist < 0.25f) || (!sameLane && dist < 0.35f)) a.speed = h.speed + 0.8f;
            }
        }

        // Letting go.
        if (nAIPlayerActionState != 0 && dist > 2f * outer)
        {
            // Release needs twice the outer radius, so the state does not flicker at the edge.
            // With a radius of 5, closing in can begin below 5 but ends only above 10. A strike in
            // state 2 is released the same way.
            bLevelUp = false;
            nAIPlayerActionState = 0;
        }
    }

    /// <summary>The catching blow: the strike clip, the robber slowed, the special powers on this path cleared.</summary>
    void StartStrike(PMH_PathInfo a, int heroPath)
    {
        // This state and action state 2 both bar the closing-in branch, so the strike is not
        // started again on the next frame.
        PMH_AnimStatesCntrler.nHeroAnimState = StateLevelUp;
        PMH_AnimStatesCntrler.HeroAnimator?.Play("GameOverHit", 1);
        nAIPlayerActionState = 2;
        a.speed *= 0.85f;
        ReducingPlayerAlphaWhileUsingUseKey(true);
        var street = PlayerObj!;
        var powers = street.pObj.splPowersObj_PlacedDetails;
        // Walking backwards keeps the indexes still to be visited valid when RemoveAt shifts the
        // later records down.
        for (int i = powers.Count - 1; i >= 0; i--)
        {
            var r = powers[i];
            if (r.nPathId != heroPath || r.objID is not (905 or 906)) continue;
            powers.RemoveAt(i);
            street.GiveBackRecord(r);
        }
        PMH_ObjPlacing.splPowersPlacing(powers);
    }

    /// <summary>Whether the strike may start here: away from the path's ends and with a clear stretch ahead.</summary>
    public bool CanPlayLevelUpSeq()
    {
        var h = PlayerObj;
        if (h == null) return false;
        float d = h.fDistFrmStrtPnt;
        int path = h.currentPathIndex;
        float L = h.pathLength[path];
        bool rev = h.bTraverseReverse;
        // On a path 40 long this allows the strike from 1.5 up to 35.
        if (d < 1.5f || L - d < 5f) return false;

        var surprise = PMH_SurpriseAIplayer.SurpriseAI;
        if (isSurpriseAiAvailable && surprise != null && !surprise.IsDestroyed && PMH_SurpriseAIplayer.playerAction != 2
            && PMH_SurpriseAIplayer.Surprise_PlayerObj?.currentPathIndex == path && player != null
            && Vector3.Distance(player.Transform.Position, surprise.Transform.Position) < 8f)
            return false;

        // Read where the records lie: this runs every frame of the closing in.
        var nearest = h.NearestObstacleAhead(path, d, L, rev, out float nearestPos);
        // Two thirds of the width are taken off to reach the near edge. With the hero at 10, an
        // object at 20 and 3 wide has its edge at 18, exactly 8 ahead, and still blocks.
        if (nearest != null && nearestPos - nearest.fWidth / 1.5f <= d + 8f) return false;

        h.objDetInCurPath(path);
        int next = rev ? h.findNxtObjIdBasedDistinFrwdPath(L - d) : h.findNxtObjIdBasedDistinRevPath(d);
        if (next == -1) return true;
        var objs = h.pObj.obj;
        if (next < 0 || next >= objs.Length) return true;
        var n = objs[next];
        if (n == null) return true;
        // With a length of 40 and the hero at 10 the limit is 31: a record at 33 and 3 wide has
        // its edge at 31 and passes, one at 32 does not.
        return n.fDistFrmStrtPnt - n.fWidth / 1.5f >= L - (d - 1f);
    }

    /// <summary>The hero starts a lane change into the robber's lane (or beside it from the side lanes into the centre).</summary>
    public void offsetSel_HeroMovingTowardsAI()
    {
        PMH_Constants.AI_dStrtTimefrOffsetSwitchng = World.Clock.Time;
        var s = PlayerObj;
        if (s == null) return;
        float dev = s.fTotalOffsetDeviation, c = centerOffset;
        float r = PMH_AIPlayer.AI_offset_Laneoffset, x = offset_Laneoffset;
        int robberLane = LaneOf(r, c, dev), heroLane = LaneOf(x, c, dev);
        // A hero or robber between lanes gives no lane number, so a change in progress is not
        // restarted from its middle.
        if (robberLane == int.MinValue || heroLane == int.MinValue || robberLane == heroLane) return;
        // A robber in a side lane is followed straight there, even across two lanes: with centre 0
        // and deviation 0.4, a hero at 0.4 gets -0.4 as destination. A centred robber draws the
        // hero in from either side.
        if (robberLane == -1) ShiftTo(left: true, c - dev);
        else if (robberLane == 1) ShiftTo(left: false, c + dev);
        else if (heroLane == -1) ShiftTo(left: false, c);
        else ShiftTo(left: true, c);
    }

    /// <summary>-1 left, 0 centre, 1 right; <see cref="int.MinValue"/> between lanes.</summary>
    static int LaneOf(float offset, float c, float dev)
    {
        // The comparison is exact, so offsets must come from these same sums; a value only close
        // to a lane counts as between lanes.
        if (offset == c - dev) return -1;
        if (offset == c) return 0;
        if (offset == c + dev) return 1;
        return int.MinValue;
    }

    void ShiftTo(bool left, float destination)
    {
        if (left) bLeftLaneShift = true;
        else bRightLaneShift = true;
        // The present offset is kept as the start of the change, so this must be set before
        // anything moves the hero sideways.
        fprevOffet = offset_Laneoffset;
        fDestinationLaneOffset = destination;
    }

    /// <summary>The tutorial's catch: within the outer radius the hero moves over and strikes at once.</summary>
    public void DemoLevels_LevelUp_Checking()
    {
        var h = PlayerObj;
        var a = PMH_AIPlayer.AI_PlayerObj;
        if (h == null || a == null) return;
        int state = PMH_AnimStatesCntrler.nHeroAnimState;
        // Unlike Checking_LevelUp, this asks neither for the same path nor for a clear stretch;
        // distance alone decides.
        if (!bLevelUp && nAIPlayerActionState != 2 && state != StateLevelUp && state != StateWalking
            && DistanceToRobber() < PMH_Constants.fLevelUpOuterRadius)
        {
            offsetSel_HeroMovingTowardsAI();
            PMH_AnimStatesCntrler.nHeroAnimState = StateLevelUp;
            PMH_AnimStatesCntrler.HeroAnimator?.Play("GameOverHit", 1);
            nAIPlayerActionState = 2;
        }
        if (nMissionID == 3)
        {
            if (a.currentPathIndex == 13 && PMH_AIPlayer.AI_offset_Laneoffset != 0f)
            {
                PMH_AIPlayer.AI_fprevOffet = PMH_AIPlayer.AI_offset_Laneoffset;
                PMH_AIPlayer.AI_DestinationOffset = 0f;
                PMH_Constants.AI_dStrtTimefrOffsetSwitchng = World.Clock.Time;
            }
            // EnergyMeterCalcHero uses this as its drain per second: at a factor of 1, a full
            // meter lasts about 13 seconds.
            if (h.currentPathIndex != 13 && h.currentPathIndex != 29) h.EnergyDeAcceleratorFactorPerSecond = 0.075f;
        }
    }

    /// <summary>The strike has ended: the run ends as a catch and the hero steps in beside the robber.</summary>
    public void Game_LevelUp()
    {
        bGameOver = true;
        bLevelUp = true;
        if (pMissionData?.nMissionType == (int)MissionTypes.MT_Challenges) bMissionManualEnding = true;

        int held = PMH_Objects.PickedObj_InstanceID;
        var list = PMH_ObjPlacing.dynObjList;
        // The index may be -1 or outlive its object, so range and destruction are checked before
        // use. The object is shrunk almost to nothing, not removed, which leaves the other indexes
        // in the list unchanged.
        if (bThrwObjPicked && !bPickdObjCanThrow && held >= 0 && held < list.Count && list[held] is { IsDestroyed: false } bottle)
        {
            bottle.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            PMH_Objects.PickedObj_InstanceID = -1;
            bThrwObjPicked = false;
        }

        PMH_GameView.setScreenMode((int)ScreenModes.Screen_None);
        PMH_Constants.fLevelUpStartTime = World.Clock.Time;

        var s = PlayerObj;
        if (s != null)
        {
            float dev = s.fTotalOffsetDeviation, c = centerOffset;
            // The robber's lane picks the hero's: a robber at either side puts him in the centre,
            // a centred robber puts him left. Between lanes, no change starts.
            switch (LaneOf(PMH_AIPlayer.AI_offset_Laneoffset, c, dev))
            {
                case -1: ShiftTo(left: false, c); break;
                case 1: ShiftTo(left: true, c); break;
                case 0: ShiftTo(left: true, c - dev); break;
            }
        }

        var robber = PMH_AIPlayer.AI_Player;
        Vector3 dir = Vector3.Zero;
        if (robber != null && player != null)
        {
            var v = robber.Transform.Position - player.Transform.Position;
            // Normalising a zero-length vector would give NaN, so nearly coinciding positions keep
            // the zero direction.
            if (v.Length() >= 0.00001f) dir = Vector3.Normalize(v);
        }
        AIplayerToHeroStrtVecInGameLevelUpScreen = AIplayerToHeroCurVecInGameLevelUpScreen = dir;

        removeCoinAnimationDatas();
        // SpeedCalc multiplies the chase speed by this factor, so it starts low again and
        // GlobalSpdMultiplierCalc has to raise it anew.
        PMH_Constants.fGlobal_Spd_Multiplier = PMH_Constants.fGlobal_Spd_Multiplier_Min;
        splPower_Hide();
        ReducingPlayerAlphaWhileUsingUseKey(true);
    }

    /// <summary>The lane the stolen bag lands in after a catch, away from the hero.</summary>
    public float findOffsetforPurseandAIinLevelup()
    {
        float dev = PlayerObj?.fTotalOffsetDeviation ?? 0.4f, c = centerOffset;
        float r = PMH_AIPlayer.AI_offset_Laneoffset, x = offset_Laneoffset;
        // The result is the lane neither of them holds, or a free one if they share. With centre 0
        // and deviation 0.4, a robber at -0.4 and a hero at 0 give 0.4; both at -0.4 give 0.
        if (r == c) return x < -dev / 2f ? dev : -dev;
        if (r < c) return x > -dev / 2f ? dev : c;
        return x < c ? c : -dev;
    }

    /// <summary>Lets a waiting surprise character start: standing ones at once, a runner within 20 with a shout.</summary>
    public void surprisePlayerActionInit()
    {
        var ch = PMH_SurpriseAIplayer.SurpriseAI;
        if (!isSurpriseAiAvailable || ch == null || ch.IsDestroyed || PMH_SurpriseAIplayer.bCanStart) return;
        switch (PMH_SurpriseAIplayer.playerAction)
        {
            case 0 or 1:
                PMH_SurpriseAIplayer.bCanStart = true;
                break;
            case 2:
                // Too far away leaves bCanStart false, so the next call tries again; once it is
                // set, the check at the top ends every later call.
                if (player == null || Vector3.Distance(player.Transform.Position, ch.Transform.Position) >= 20f) break;
                PMH_SurpriseAIplayer.bCanStart = true;
                PMH_SurpriseAIplayer.setSurprisePlayerAction(1);
                var source = ch.GetComponent<AudioSource>() ?? ch.AddComponent<AudioSource>();
                source.SpatialBlend = 1f;
                source.Volume = 0.6f;
                if (nSound == 0)
                {
                    source.Pitch = surprisePlayerId is 1 or 4 ? 1.35f : 1f;
                    int clip = (int)SoundIdx.Sound_EnemyShout;
                    if (clip < _AudioClips.Length) source.PlayOneShot(_AudioClips[clip]);
                }
                break;
        }
    }

    /// <summary>Automatic play's look ahead: 0 jump, 1 slide, 11 nothing; a lane change is started where needed.</summary>
    public int AIMode_CollisonCheck(float PlayerdistFrmStrtPnt, float offset, bool TravRev, float TotPathLength, int AIPlayerPathID)
    {
        var s = PlayerObj;
        if (s == null) return 11;
        float d = PlayerdistFrmStrtPnt, L = TotPathLength;
        // Offsets are stored for the forward direction, so a reversed runner's sign is flipped for
        // the comparisons and flipped back in the destinations.
        if (TravRev) offset = -offset;

        foreach (var v in s.pObj.movingObj)
        {
            float start = v.fDistFrmStrtPnt - v.fWidth;
            int vPath = v.bVehicleCrossedCurPath ? v.VehicleDestPathID : v.nPathId;
            bool vRev = v.bVehicleCrossedCurPath ? v.bVehicleDestPathTravRev : v.bTravRev;
            float vOff = vRev ? -v.fOffset : v.fOffset;
            // A vehicle that has crossed is judged on its destination path, with its distance
            // counted from the far end.
            if (v.bVehicleCrossedCurPath) start = L - v.fDistFrmStrtPnt;
            float heroAt = TravRev ? L - d - 1.5f : d;
            if (vPath == AIPlayerPathID && heroAt >= start - 2f && heroAt <= start + 2f && offset >= vOff - 0.4f && offset <= vOff + 0.4f)
            {
                fprevOffet = offset_Laneoffset;
                // A vehicle left of 0 sends the hero to 0.4, one at 0 or to the right sends him to
                // -0.4. The loop goes on, so a later match replaces the destination.
                float dest = vOff < 0f ? 0.4f : -0.4f;
                fDestinationLaneOffset = TravRev ? -dest : dest;
            }
        }

        foreach (var o in s.pObj.ObjListInCurPathOfHero)
        {
            if (o.nPathId != AIPlayerPathID) continue;
            float at = TravRev ? L - o.fDistFrmStrtPnt : o.fDistFrmStrtPnt;
            float w = o.fWidth, len = o.fLength;
            // The hero must be within half a width of the object. Reversed on a path of 50, an
            // object at 12 lies at 38; 4 wide, it counts from 36 to 40.
            if (d < at - w / 2f || d > at + w / 2f) continue;
            if (o.objPlaceType == 0)
            {
                float reach = len / 2f + PMH_Constants.AIPlayerWidth / 3f;
                if (offset < o.fOffset - reach || offset > o.fOffset + reach) continue;
                // Jump and slide return at once, so the first such object in the list decides; a
                // lane change lets the search go on and may still end in 11.
                if (o.objType == 2 && o.fOffset == 0f) return 0;
                if (o.objType is 2 or 5) ChangeLaneAround(o, len, TravRev);
            }
            else if (o.objPlaceType == 1 && o.objType is not (4 or 6))
            {
                if (offset < o.fOffset - len / 2f || offset > o.fOffset + len / 2f) continue;
                if (o.objType == 0) return 0;
                if (o.objType == 1) return 1;
                if (o.objType == 5) ChangeLaneAround(o, len, TravRev);
            }
        }
        return 11;
    }

    void ChangeLaneAround(PMH_ObjInfo o, float len, bool rev)
    {
        fprevOffet = offset_Laneoffset;
        fDestinationLaneOffset = FindAImodeDestinationOffset(o.fOffset, len / 2f, rev);
    }

    /// <summary>The lane that passes an object: beside it when the centre lane is clear of it, else the far side lane.</summary>
    public float FindAImodeDestinationOffset(float objOff, float objLen, bool TravRev)
    {
        float c = centerOffset, dev = PlayerObj?.fTotalOffsetDeviation ?? 0.4f;
        float r;
        // objLen is half the object's length, as ChangeLaneAround passes it. With centre 0,
        // deviation 0.4 and an object at -0.4, a half length of 0.3 ends at -0.1 and leaves the
        // centre free; 0.5 reaches 0.1, so the answer is 0.4.
        if (objOff == c) r = dev;
        else if (objOff < c) r = c > objOff + objLen ? c : dev;
        else r = c < objOff - objLen ? c : -dev;
        return TravRev ? -r : r;
    }
}
