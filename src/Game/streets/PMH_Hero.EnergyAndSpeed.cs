using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero's energy meter, his running speed, the start-up ramp with the running animation's
/// speed, and the chase's global speed factor.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>A bad speed row is reported once, not every frame.</summary>
    bool bBadSpeedRowLogged;

    /// <summary>The remote difficulty factor listed for a mission index, if any (the first listing wins).</summary>
    static float? DifficultyFactorFor(int missionIndex)
    {
        var levels = PMH_GameView.difficultyLevels;
        var factors = PMH_GameView.difficultyFactor;
        for (int i = 0; i < levels.Count && i < factors.Count; i++)
            if (levels[i] == missionIndex) return factors[i];
        return null;
    }

    /// <summary>The running-faster-costs-more ratio; a row without a usable speed counts as 1.</summary>
    public float EnergySpeedRatio(PMH_PathInfo s)
    {
        if (s.BaseSpeed > 0f && s.Ref_BaseSpeed > 0f)
        {
            if (bSpdInc) return fSpd_Inc_PrevSpd / s.BaseSpeed;
            if (bSpdDec) return fSpd_Dec_PrevSpd / s.BaseSpeed;
            return s.speed / s.Ref_BaseSpeed;
        }
        if (!bBadSpeedRowLogged)
        {
            bBadSpeedRowLogged = true;
            Log.Warning($"Hero {nHeroIndex}: base speed {s.BaseSpeed}, reference speed {s.Ref_BaseSpeed}; the energy drain counts speed ratio 1");
        }
        return 1f;
    }

    /// <summary>Drains the energy meter with time, faster far from the robber; empty ends the run.</summary>
    public void EnergyMeterCalcHero()
    {
        var s = PlayerObj;
        if (s == null) return;
        float dt = World.Clock.DeltaTime;
        float E = s.nEnergyMeter;

        if (s.bEnergyMeterChangesinBezier)
        {
            float f = s.fTimeForEnergyMeterChanges;
            E = (1f - f) * s.nEnergyMeterPrev + f * s.nEnergyMeterNext;
            f += dt * 0.5f;
            if (f > 1f)
            {
                f = 1f;
                s.bEnergyMeterChangesinBezier = false;
            }
            s.fTimeForEnergyMeterChanges = f;
        }
        else
        {
            float r = s.EnergyDeAcceleratorFactorPerSecond;
            if (nGameMode == 0) r *= EnergySpeedRatio(s);
            else if (nGameMode == 1) r *= PMH_Constants.fDiffSpd_CurVal_Mission;
            // A race has no time drain: the meter never exceeds 1.
            if (InRace) r = E > 2f ? r * 0.2f : 0f;

            var robber = PMH_AIPlayer.AI_PlayerObj;
            if (isAIplayerAvailable && robber != null && robber.currentPathIndex != s.currentPathIndex && DistanceToRobber() > 25f)
                E -= 2f * r * dt;
            else if (nAIPlayerActionState == 0)
                E -= r * dt;
            s.nEnergyMeterPrev = E;
        }

        E = Math.Clamp(E, 0f, 1f);
        s.nEnergyMeter = E;
        PMH_GameView.nHealth_hero = E;

        if (E < 0.05f)
        {
            if (nSound == 0 && _AudioSource3 != null && !_AudioSource3.IsPlaying) _AudioSource3.Play();
            if (E <= 0f)
            {
                _AudioSource3?.Stop();
                PMH_GameView.sAlertText = PMH_Constants.OutOfEnergy;
                PMH_GameView.nSizeAlertText = PMH_GameView.nSizeOutOfEnergy;
                setMissionFailedInCatchMode();
            }
            if (!PMH_GameView.bLowEnergy_Hero)
            {
                PMH_GameView.bLowEnergy_Hero = true;
                PMH_GameView.fLowEnergy_Hero_StrtTime = World.Clock.Time;
            }
        }
        else if (PMH_GameView.bLowEnergy_Hero && World.Clock.Time - PMH_GameView.fLowEnergy_Hero_StrtTime > 2f)
        {
            PMH_GameView.bLowEnergy_Hero = false;
        }
    }

    /// <summary>The running speed from the base speed: the chase's global factor, or the mission's difficulty.</summary>
    public void SpeedCalc()
    {
        var s = PlayerObj;
        if (s == null) return;
        float B = s.BaseSpeed;
        s.speed = B;
        if (nGameMode != 0)
        {
            s.speed = PMH_Constants.fMission_Spd_Multiplier * B * PMH_Constants.fDiffSpd_CurVal_Mission;
            fTempMissionSpdStrtUpAdj = s.speed;
            if (!InRace && DifficultyFactorFor(nMissionID) is float d)
            {
                d = Math.Clamp(d, -10f, 10f);
                s.speed += d >= 0f ? d * 0.1f : d * 0.07f;
                float floor = PMH_Constants.fDiffSpd_MinVal_Mission * B * PMH_Constants.fMission_Spd_Multiplier;
                if (s.speed < floor) s.speed = floor;
            }
        }
        else
        {
            s.speed = PMH_Constants.fGlobal_Spd_Multiplier * B;
            fTempChaseSpdStrtUpAdj = s.speed;
        }
        if (s.speed > s.MaxSpeed) s.speed = s.MaxSpeed;
        s.PrevSpeed = s.speed;
    }

    /// <summary>The ramp after a start or revive, and the running animation's speed following the speed.</summary>
    public void AnimationSpeedCalc()
    {
        var s = PlayerObj;
        if (s == null) return;
        var ramp = PMH_GameView.pAnim_MissionCompleted_star1;
        if (ramp != null && !ramp.isAnimFinished())
        {
            if (nGameMode == 1 && nMissionID >= 3)
                s.speed = ramp.easeFunctions(0.1f, 1f, 1.5f, EASE_ANIMATION_TYPES.Linear) * fTempMissionSpdStrtUpAdj;
            else if (nGameMode == 0)
                s.speed = ramp.easeFunctions(0.1f, 1f, 1f, EASE_ANIMATION_TYPES.Linear) * fTempChaseSpdStrtUpAdj;
        }
        if (s.nEnergyMeter >= 0.05f && PMH_AnimStatesCntrler.HeroAnimator is { } animator)
            animator.Speed = RunningAnimationSpeed(s.BaseSpeed > 0f ? s.speed / s.BaseSpeed : 1f);
    }

    /// <summary>The running animation's speed at a speed ratio: the curve's value plus 0.15, at most 1.35.</summary>
    public float RunningAnimationSpeed(float ratio)
    {
        float v = (pLegrangeInterPolation_AI?.getResultValue(ratio) ?? 1f) + 0.15f;
        return Math.Min(v, 1.35f);
    }

    /// <summary>The chase's speed factor climbs from its minimum to its maximum over its interval of live play.</summary>
    public void GlobalSpdMultiplierCalc()
    {
        float min = PMH_Constants.fGlobal_Spd_Multiplier_Min, max = PMH_Constants.fGlobal_Spd_Multiplier_Max;
        PMH_Constants.fGlobal_Spd_Multiplier += (max - min) / PMH_Constants.fGlobal_Spd_Multiplier_Interval * World.Clock.DeltaTime;
        if (PMH_Constants.fGlobal_Spd_Multiplier < min) PMH_Constants.fGlobal_Spd_Multiplier = min;
        else if (PMH_Constants.fGlobal_Spd_Multiplier > max) PMH_Constants.fGlobal_Spd_Multiplier = max;
    }
}
