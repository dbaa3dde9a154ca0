using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The wheel's spin, one frame at a time as the controller's frame ticks it, and its prize.</summary>
public partial class PMH_LuckyWheel
{
    /// <summary>Slow-down rates a second by state: turning back, the slow coast, the spin.</summary>
    public const float BackRate = -0.75f, SlowRate = -0.65f, SpinRate = -0.35f;

    /// <summary>One frame of the wheel's spin: slow-down by state, its texts, the stop and the prize.</summary>
    public void wheelRotationSpdDataSel()
    {
        float dt = World.Clock.DeltaTime;
        switch (nWheelRotationState)
        {
            case 2:
                fWheel_Speed += dt * fWheel_Speed * BackRate;
                LuckyState = PMH_Constants.WrongDirection;
                if (fWheel_Speed > -1f) StopWheel();
                else fWheel_RotationalAngle += fWheel_Speed;
                break;
            case 3:
                fWheel_Speed += dt * fWheel_Speed * SlowRate;
                LuckyState = PMH_Constants.Slow;
                if (fWheel_Speed < 0.07f) StopWheel();
                else fWheel_RotationalAngle += fWheel_Speed;
                break;
            case 4:
                LuckyState = "";
                fWheel_Speed += dt * fWheel_Speed * SpinRate;
                if (fWheel_Speed < 0.07f)
                {
                    fWheel_Speed = 0;
                    nWheelRotationState = 5;
                }
                else fWheel_RotationalAngle += fWheel_Speed;
                break;
            case 5:
                LuckyState = "";
                nWheelRotationState = 0;
                RestartHint();
                LuckyItems_AddingAnimationSelModified();
                break;
        }

        fWheel_RotationalAngle = WrapAngle(fWheel_RotationalAngle);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, fWheel_RotationalAngle);
        int segment = SegmentAt(fWheel_RotationalAngle);
        LuckyOfffer = value_str[segment] ?? "";
        if (segment != nSoundIndx)
        {
            playSoud(true);
            nSoundIndx = segment;
        }
    }

    /// <summary>Past a full turn the angle goes round again; below 0 it stands at 360.</summary>
    public static float WrapAngle(float a)
    {
        if (a > 360f) a -= 360f;
        return a < 0f ? 360f : a;
    }

    void StopWheel()
    {
        fWheel_Speed = 0;
        nWheelRotationState = 0;
        RestartHint();
    }

    void RestartHint()
    {
        bHandAnim = true;
        fHandAnimtime = World.Clock.Time;
    }

    /// <summary>The tick (or the spin's sound) on the hero's second source; false readies the source at the wheel, stopped.</summary>
    public void playSoud(bool flag)
    {
        var hero = PMH_GameView.pHero;
        var source = hero?._AudioSource2;
        if (source == null) return;
        if (flag)
        {
            if (hero!.nSound != 0) return;
            var clips = hero._AudioClips;
            int i = (int)SoundIdx.Sound_Spin;
            if (i < clips.Length && clips[i] is { } clip) source.PlayOneShot(clip, 1f);
            return;
        }
        ReadyTickSound(hero);
    }

    /// <summary>Pays the prize of the segment under the pointer.</summary>
    public void LuckyItems_AddingAnimationSelModified()
    {
        int segment = SegmentAt(fWheel_RotationalAngle);
        LuckyOfffer = value_str[segment] ?? "";
        var hero = PMH_GameView.pHero;
        hero?.pBezierAnimation.Clear();
        var pref = PMH_Preference.getInstance();
        int amount = value[segment];
        switch (PrizeKind(segment))
        {
            case Prize.Coins:
                PMH_Constants.nTotNoOfCoins += amount;
                pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
                break;
            case Prize.Lives:
                hero?.pPMh_LifeCalc?.forceAddLifeCount(amount);
                break;
            case Prize.Key:
                PMH_Constants.nTotKeysCount += 1;
                pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
                break;
        }
    }

    public enum Prize { Lives, Coins, Key }

    /// <summary>What a segment pays: lives on 0, 4, 6, 8; a key on 2; coins on the rest.</summary>
    public static Prize PrizeKind(int segment) => segment switch
    {
        0 or 4 or 6 or 8 => Prize.Lives,
        2 => Prize.Key,
        _ => Prize.Coins,
    };
}
