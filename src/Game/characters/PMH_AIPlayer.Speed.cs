using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The robber's speed rule that holds him at the chase gap ahead of the hero, his energy meter,
/// and what a bottle or a ball does to him: energy down, two seconds of slowness, a smaller gap.
/// </summary>
public partial class PMH_AIPlayer
{
    /// <summary>The lowest speed either speed routine leaves him.</summary>
    public const float MinRobberSpeed = 2.0f;
    /// <summary>Further apart than this on another street, he is disconnected and runs to catch up.</summary>
    public const float DisconnectDistance = 13f;
    /// <summary>Further apart than this on another street, he regains energy.</summary>
    public const float EnergyRegainDistance = 25f;
    public const float HighSpeedSeconds = 5f;

    static float HeroRobberDistance(PMH_Hero hero)
    {
        var h = hero.player ?? hero.Object;
        return AI_Player != null ? Vector3.Distance(h.Transform.Position, AI_Player.Transform.Position) : 0f;
    }

    static bool OnHeroPath(PMH_Hero hero) => AI_PlayerObj != null && hero.PlayerObj != null
        && AI_PlayerObj.currentPathIndex == hero.PlayerObj.currentPathIndex;

    static float HeroBaseSpeed(PMH_Hero hero) => hero.PlayerObj?.BaseSpeed ?? 0f;

    /// <summary>The gap rule in one frame: slower beyond G, faster well inside it, else with the hero.</summary>
    public static float GapSpeed(float speed, float d, float G, float heldSpeed)
    {
        if (d > G) return speed - 0.015f;
        if (d < G - 0.25f) return speed + 0.05f;
        return heldSpeed;
    }

    /// <summary>The speed held within the robber's top speed and the floor.</summary>
    public static float ClampSpeed(float speed, float maxSpeed)
    {
        if (speed > maxSpeed) speed = maxSpeed;
        if (speed < MinRobberSpeed) speed = MinRobberSpeed;
        return speed;
    }

    /// <summary>Holds him at the chase gap ahead of the hero; once per frame.</summary>
    public void SpeedCalc_AI()
    {
        var hero = Hero;
        var s = AI_PlayerObj;
        if (hero == null || s == null) return;
        float G = PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY;
        float d = HeroRobberDistance(hero);
        float now = Now;

        if (hero.nAIPlayerActionState == 0 && PMH_Hero.bRobbingSceneFinished)
        {
            AI_EnergyMeterChanges(d);
            if (bAttacked)
            {
                if (now - dAttackedStartTime > dAttackedTotTime) bAttacked = false;
            }
            else if (s.nEnergyMeter < 0.05f)
            {
                s.speed -= 0.0015f;
                if (!PMH_GameView.bLowEnergy_Enemy)
                {
                    PMH_GameView.bLowEnergy_Enemy = true;
                    PMH_GameView.fLowEnergy_Enemy_StrtTime = now;
                }
            }
            else if (!bRobberDisconnect)
            {
                float factor = hero.nGameMode == (int)GameModeType.GMT_EndlessRun
                    ? PMH_Constants.fGlobal_Spd_Multiplier
                    : PMH_Constants.fDiffSpd_CurVal_Mission * PMH_Constants.fMission_Spd_Multiplier;
                s.speed = GapSpeed(s.speed, d, G, HeroBaseSpeed(hero) * factor);
            }
            else if (bRobberHighSpd)
            {
                if (now - fRobberHighSpdStrtTime > HighSpeedSeconds) bRobberHighSpd = false;
                else s.speed = HeroBaseSpeed(hero) * 1.25f;
            }
            else s.speed = HeroBaseSpeed(hero);
        }

        s.speed = ClampSpeed(s.speed, s.MaxSpeed);
        s.PrevSpeed = s.speed;
        if (RobberAnimator != null) RobberAnimator.Speed = PMH_Constants.nAnimation_Default_Spd - 0.1f;

        if (s.nEnergyMeter > 0.06f && PMH_GameView.bLowEnergy_Enemy && now - PMH_GameView.fLowEnergy_Enemy_StrtTime > 2f)
            PMH_GameView.bLowEnergy_Enemy = false;

        if (bRobberDisconnect && !bRobberHighSpd && d < 1.1f * G)
        {
            bRobberDisconnect = false;
            return;
        }
        if (bRobberDisconnect || OnHeroPath(hero)) return;
        if (d > DisconnectDistance) setDissconnectSpdCalc();
    }

    /// <summary>One frame of a running energy blend; false when none runs.</summary>
    static bool EnergyBlendStep(PMH_PathInfo s, ref float E)
    {
        if (!s.bEnergyMeterChangesinBezier) return false;
        float t = s.fTimeForEnergyMeterChanges;
        E = (1 - t) * s.nEnergyMeterPrev + t * s.nEnergyMeterNext;
        t += FrameTime * 0.5f;
        if (t > 1f)
        {
            t = 1f;
            s.bEnergyMeterChangesinBezier = false;
        }
        s.fTimeForEnergyMeterChanges = t;
        return true;
    }

    /// <summary>His energy blends towards its target after a hit, otherwise drifts (up only when far away on another street).</summary>
    public void AI_EnergyMeterChanges(float distBTWHerotoAI)
    {
        var hero = Hero;
        var s = AI_PlayerObj;
        if (hero == null || s == null) return;
        float E = s.nEnergyMeter;
        if (!EnergyBlendStep(s, ref E))
        {
            bool regain = !OnHeroPath(hero) && HeroRobberDistance(hero) > EnergyRegainDistance;
            float drift = FrameTime * s.EnergyDeAcceleratorFactorPerSecond;
            E += regain ? drift : -drift;
            s.nEnergyMeterPrev = E;
        }
        if (E <= 0.02f) E = 0.02f;
        else if (E > 1f) E = 1f;
        s.nEnergyMeter = E;
        PMH_GameView.nHelath_Enemy = E;
    }

    /// <summary>The challenge missions' energy blend (down to 0) and their gap rule.</summary>
    public void energyMeterChanges_ChallengeMode()
    {
        var hero = Hero;
        var s = AI_PlayerObj;
        if (hero == null || s == null) return;
        float E = s.nEnergyMeter;
        EnergyBlendStep(s, ref E);
        E = Math.Clamp(E, 0f, 1f);
        s.nEnergyMeter = E;
        PMH_GameView.nHelath_Enemy = E;

        float d = HeroRobberDistance(hero);
        s.speed = GapSpeed(s.speed, d, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY, HeroBaseSpeed(hero) * PMH_Constants.fDiffSpd_CurVal_Mission);
        s.speed = ClampSpeed(s.speed, s.MaxSpeed);
        s.PrevSpeed = s.speed;
        if (RobberAnimator != null) RobberAnimator.Speed = PMH_Constants.nAnimation_Default_Spd - 0.1f;
        if (PMH_GameView.bLowEnergy_Enemy && Now - PMH_GameView.fLowEnergy_Enemy_StrtTime > 2f) PMH_GameView.bLowEnergy_Enemy = false;
    }

    /// <summary>He is far away on another street: a fast phase to catch up, then the hero's speed until he is near.</summary>
    public static void setDissconnectSpdCalc()
    {
        bRobberDisconnect = true;
        bRobberHighSpd = true;
        fRobberHighSpdStrtTime = Now;
    }

    /// <summary>
    /// The hits the robber takes from bottles (type 0) or balls (type 1): his wanted count, less the
    /// chase's addition in missions and in chase races; never below one.
    /// </summary>
    public static int HitsNeeded(PMH_Hero hero, int type)
    {
        var counts = type == 0 ? PMH_Constants.Wanted_Throw_Count : PMH_Constants.Wanted_Kick_Count;
        if (counts == null || counts.Length == 0) return 1;
        int n = counts[Math.Clamp(hero.nAIPlayerIndex, 0, counts.Length - 1)];
        if (hero.nGameMode == (int)GameModeType.GMT_Missions || (RaceRunning && hero.nGameMode == (int)GameModeType.GMT_EndlessRun))
            n -= PMH_GameView.chaseAdditionBallBottle;
        // A remote addition may not make a robber who cannot be hit at all.
        return Math.Max(1, n);
    }

    static bool OnTutorial(PMH_Hero hero) =>
        hero.nGameMode == (int)GameModeType.GMT_Missions && hero.nMissionID < hero.nTutorialLevelCount && !PMH_GameView.bDailyChallenge;

    /// <summary>The energy target after a hit by an object with this tag; the blend to it starts.</summary>
    public void EnergyMeterCalcFrEnemy(string tag)
    {
        var hero = Hero;
        var s = AI_PlayerObj;
        if (hero == null || s == null) return;
        bool raceInMission = RaceRunning && hero.nGameMode != (int)GameModeType.GMT_EndlessRun;
        float E = s.nEnergyMeter;
        if (!raceInMission) s.nEnergyMeterPrev = E;
        var mission = hero.pMissionData;

        if (OnTutorial(hero))
        {
            switch (hero.nMissionID)
            {
                case 0:
                    s.nEnergyMeterNext = 0.05f;
                    if (hero.PlayerObj != null) hero.PlayerObj.speed = 3f;
                    s.speed = 2.2f;
                    if (s.currentPathIndex == 17 && s.fDistFrmStrtPnt < s.pathLength[17] - 1.75f)
                    {
                        if (hero.PlayerObj != null) hero.PlayerObj.speed = 3.25f;
                        s.speed = 1.75f;
                    }
                    break;
                case 1:
                case 2:
                    s.nEnergyMeterNext = Math.Max(0f, E - (hero.nMissionID == 1 ? 0.4f : 0.45f));
                    if (s.nEnergyMeterNext < 0.25f) s.speed *= 0.75f;
                    hero.nCollectedItemCount++;
                    break;
                case 3:
                    s.nEnergyMeterNext = Math.Max(0f, E - 0.3f);
                    s.speed *= 0.75f;
                    break;
            }
        }
        else if (hero.nGameMode == (int)GameModeType.GMT_Missions && mission?.nMissionType == (int)MissionTypes.MT_Challenges)
        {
            bool asked = (tag == PMH_Constants.Tag_ThrowObj && mission.nChallengesInnerItemType == (int)ChallengesTypes.CT_Throw)
                || (tag == PMH_Constants.Tag_KickObj && mission.nChallengesInnerItemType == (int)ChallengesTypes.CT_Kick);
            if (asked)
            {
                if (!raceInMission)
                {
                    // A target of 0 would divide by zero: one hit then empties the meter.
                    s.nEnergyMeterNext = mission.nTargetCount > 0 ? E - 1f / mission.nTargetCount : 0f;
                }
                hero.nCollectedItemCount++;
            }
        }
        else if (!raceInMission)
        {
            int n = HitsNeeded(hero, tag == PMH_Constants.Tag_ThrowObj ? 0 : 1);
            s.nEnergyMeterNext = Math.Max(0.02f, E - 0.6f / n);
        }

        if (!raceInMission)
        {
            s.fTimeForEnergyMeterChanges = 0f;
            s.bEnergyMeterChangesinBezier = true;
            PMH_GameView.bLowEnergy_Enemy = true;
            PMH_GameView.fLowEnergy_Enemy_StrtTime = Now;
        }
    }

    /// <summary>Two seconds just slow enough for the hero to gain one gap step (type 0 bottle, 1 ball); the gap shrinks.</summary>
    public void spdCalc_inAttackedState(int type)
    {
        var hero = Hero;
        var s = AI_PlayerObj;
        if (hero == null || s == null) return;
        if (hero.nGameMode == (int)GameModeType.GMT_Missions && hero.pMissionData?.nMissionType == (int)MissionTypes.MT_Challenges) return;
        bAttacked = true;
        dAttackedStartTime = Now;
        int n = HitsNeeded(hero, type);
        float G = PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY;
        float next = G - (PMH_Constants.ChasingRadius - PMH_Constants.fLevelUpOuterRadius) / n;
        // Mission 5 keeps his speed: only the chase and the missions after it get the slow step.
        if (hero.nGameMode == (int)GameModeType.GMT_EndlessRun || hero.nMissionID > hero.nTutorialLevelCount)
        {
            float T = dAttackedTotTime > 0 ? dAttackedTotTime : 2f;
            s.speed = (T * (hero.PlayerObj?.speed ?? s.speed) + next - G) / T;
        }
        PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY = next;
    }

    /// <summary>A rigid body met the robber: bottles and balls hit him.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (AI_Player != Object) return;
        var other = collision.Object;
        if (other == null) return;
        var pos = other.Transform.Position;
        if ((pos - lastCollidedEnergyItemPos).LengthSquared() < 1e-10f) return;
        lastCollidedEnergyItemPos = pos;
        bool bottle = other.Tag == PMH_Constants.Tag_ThrowObj;
        if (!bottle && other.Tag != PMH_Constants.Tag_KickObj) return;
        var hero = Hero;
        if (hero == null) return;

        SetState(Human_Animation_Types.Human_Anim_Attacked);
        AI_Attacked = true;
        EnergyMeterCalcFrEnemy(other.Tag);
        var box = other.GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = true;

        var mission = hero.pMissionData;
        bool raceChallenge = RaceRunning && mission?.nMissionType == (int)MissionTypes.MT_Challenges;
        var pref = PMH_Preference.getInstance();
        if (bottle)
        {
            other.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            var crackMaster = PMH_ObjPlacing.Throw_BottleCrackAnim;
            if (crackMaster != null && !crackMaster.IsDestroyed)
            {
                var crack = PMH_ObjPlacing.BottleShards(crackMaster, pos + new Vector3(0, 0.2f, 0), other.Transform.Rotation);
                crack.SetActive(true);
                if (crack.GetComponent<Rigidbody>() == null) crack.AddComponent<Rigidbody>();
                World.DestroyAfter(crack, 4f);
            }
            hero.playSound(SoundIdx.Sound_GlassBreak, 1f);
            spdCalc_inAttackedState(0);
            hero.nTot_ThrowCount++;
            if (raceChallenge && mission!.nChallengesInnerItemType == (int)ChallengesTypes.CT_Throw) RaceHitPoint(hero, pos);
            pref._Set(PMH_Constants.playerPref_ThrowCount, hero.nTot_ThrowCount);
            PMH_Achivements.completeAchivements(6, hero.nTot_ThrowCount, 6);
        }
        else
        {
            hero.playSound(SoundIdx.Sound_Kick, 1f);
            spdCalc_inAttackedState(1);
            if (raceChallenge && mission!.nChallengesInnerItemType == (int)ChallengesTypes.CT_Kick) RaceHitPoint(hero, pos);
            hero.nTot_KickCount++;
            pref._Set(PMH_Constants.playerPref_KickCount, hero.nTot_KickCount);
            PMH_Achivements.completeAchivements(6, hero.nTot_KickCount, 4);
        }
    }

    /// <summary>A throw or kick challenge met in a race: a "+1" flies to the race display and the score goes to the room.</summary>
    static void RaceHitPoint(PMH_Hero hero, Vector3 objPos)
    {
        var race = PMH_GameView.pMultiplayerManager?.pMultiplyerData;
        if (race != null) PMH_Objects.RaceObjectPoint(hero, race, objPos);
    }

    /// <summary>
    /// When he would meet the hero head-on at the next junction within two seconds of the hero
    /// reaching it, he speeds past and gains energy (no game step calls it).
    /// </summary>
    public void SpeedChangesBasedOnIntelligenceWhileClasheswithHero()
    {
        var hero = Hero;
        var s = AI_PlayerObj;
        var h = hero?.PlayerObj;
        if (hero == null || s == null || h == null || OnHeroPath(hero)) return;
        int p = s.currentPathIndex, q = h.currentPathIndex;
        if (p < 0 || q < 0 || s.pathLength[p] <= 0 || h.pathLength[q] <= 0) return;
        if (s.fDistFrmStrtPnt / s.pathLength[p] <= 0.45f || h.fDistFrmStrtPnt / h.pathLength[q] <= 0.25f) return;
        for (int side = 0; side < 3; side++)
        {
            var nb = s.findPathBasedInput(p, s.bTraverseReverse, side);
            if (nb[0] != q || (nb[1] != 0) == h.bTraverseReverse) continue;
            float robberTime = s.speed > 0 ? (s.pathLength[p] - s.fDistFrmStrtPnt) / s.speed : float.MaxValue;
            float heroTime = h.speed > 0 ? (h.pathLength[q] - h.fDistFrmStrtPnt) / h.speed : float.MaxValue;
            if (robberTime > heroTime + 2f) continue;
            s.speed = h.speed + 0.65f;
            s.nEnergyMeterPrev = s.nEnergyMeter;
            s.nEnergyMeterNext = s.nEnergyMeter + PMH_GameView.RandomValueGen_Obj((double)s.EnergyDecMinVal, s.EnergyDecMaxVal,
                PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_AI, "AIPlayer");
            s.fTimeForEnergyMeterChanges = 0f;
            s.bEnergyMeterChangesinBezier = true;
        }
    }
}
