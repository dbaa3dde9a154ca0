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
                SpinFrame(dt);
                break;
            case 5:
                PayStoppedSpin();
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

    void SpinFrame(float dt)
    {
        LuckyState = "";
        if (!SpinStep(ref fWheel_RotationalAngle, ref fWheel_Speed, dt)) nWheelRotationState = 5;
    }

    /// <summary>One frame of a spin's slow-down; false (and speed 0) once it has stopped.</summary>
    static bool SpinStep(ref float angle, ref float speed, float dt)
    {
        speed += dt * speed * SpinRate;
        if (speed < 0.07f)
        {
            speed = 0;
            return false;
        }
        angle += speed;
        return true;
    }

    /// <summary>Where a spin from this angle and speed stops, turned frame by frame at this step as the wheel's frames turn it.</summary>
    static float StopAngle(float angle, float speed, float dt)
    {
        for (int i = 0; i < MaxRunOutFrames && SpinStep(ref angle, ref speed, dt); i++) angle = WrapAngle(angle);
        return WrapAngle(angle);
    }

    /// <summary>The length of the frame now: the scaled one, the unscaled one while time stands (the app going away), else 1/60 s.</summary>
    static float StepInUse()
    {
        var clock = World.CurrentOrNull?.Clock;
        float dt = clock?.DeltaTime ?? 0f;
        if (!(dt > 0f)) dt = clock?.UnscaledDeltaTime ?? 0f;
        return dt > 0f ? dt : 1f / 60f;
    }

    void PayStoppedSpin()
    {
        LuckyState = "";
        nWheelRotationState = 0;
        RestartHint();
        LuckyItems_AddingAnimationSelModified();
    }

    /// <summary>A spin coasts out within this many frames at any frame rate; more means a clock gone wrong.</summary>
    const int MaxRunOutFrames = 1_000_000;

    /// <summary>
    /// A spin paid for at its release and still turning is run out to where it would stop at this
    /// frame rate, and paid now. The wheel only turns while shown and starts over at each opening,
    /// so leaving it (or the app) mid-spin would otherwise lose the spin and its prize.
    /// </summary>
    public void SettlePaidSpin()
    {
        if (nWheelRotationState is not (4 or 5)) return;
        if (nWheelRotationState == 4) fWheel_RotationalAngle = StopAngle(fWheel_RotationalAngle, fWheel_Speed, StepInUse());
        fWheel_Speed = 0;
        PayStoppedSpin();
        // The pointer already stands on the paid segment: no tick for it on the next frame.
        nSoundIndx = SegmentAt(fWheel_RotationalAngle);
    }

    // Sent away mid-spin, the app may never come back: the spin is paid and saved before it goes.
    protected override void OnAppPause(bool paused)
    {
        if (paused) SettlePaidSpin();
    }

    protected override void OnAppQuit() => SettlePaidSpin();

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
        StartFlyIn(hero, PrizeKind(segment));
        PayPrize(hero, segment);
    }

    /// <summary>
    /// Pays a segment's prize and clears the prize saved as unpaid, both in one save (for lives the
    /// counter's own save takes the clearing along), so a kill between them pays neither twice nor never.
    /// </summary>
    void PayPrize(PMH_Hero? hero, int segment)
    {
        var pref = PMH_Preference.getInstance();
        var kind = PrizeKind(segment);
        var lives = hero?.pPMh_LifeCalc;
        if (kind == Prize.Lives && lives == null)
        {
            Log.Warning("PMH_LuckyWheel: no lives counter; the prize stays saved as unpaid for the next start");
            return;
        }
        // A store that refuses writes keeps no payment either: the prize it holds as unpaid stays.
        if (pref.WritesAllowed()) pref._Delete_GivenKey(PMH_Constants.playerPref_LW_UnpaidPrize);
        int amount = value[segment];
        switch (kind)
        {
            case Prize.Coins:
                PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, amount);
                pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
                break;
            case Prize.Lives:
                lives!.forceAddLifeCount(amount);
                break;
            case Prize.Key:
                PMH_Constants.nTotKeysCount = CountSum.Add(PMH_Constants.nTotKeysCount, 1);
                pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
                break;
        }
        // The spin was flushed as spent at its release; a prize left for a later flush would be lost to a kill.
        pref._SaveAll();
    }

    /// <summary>
    /// Saves where a spin just released will stop as its unpaid prize; the spin's use that follows
    /// flushes both in one write. A game ended while the wheel turns (killed, crashed, out of
    /// battery) then pays it at the next start, the same prize as watched to the stop.
    /// </summary>
    void SaveUnpaidPrize() =>
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_LW_UnpaidPrize, SegmentAt(StopAngle(fWheel_RotationalAngle, fWheel_Speed, StepInUse())));

    /// <summary>At start-up: a prize saved as unpaid is paid, and cleared in the same save.</summary>
    public static void PayUnpaidPrize()
    {
        var pref = PMH_Preference.getInstance();
        string key = PMH_Constants.playerPref_LW_UnpaidPrize;
        if (!pref._isKey_AlreadyPresent(key)) return;
        int segment = pref._Get(key, -1);
        var wheel = PMH_GameView.pLuckyWheel;
        if (segment < 0)
        {
            Log.Warning("PMH_LuckyWheel: the saved unpaid prize of the wheel cannot be read; nothing is paid");
            return;
        }
        if (wheel == null)
        {
            Log.Warning("PMH_LuckyWheel: no wheel in the scene; its unpaid prize waits for the next start");
            return;
        }
        if (segment >= wheel.value.Length)
        {
            Log.Warning($"PMH_LuckyWheel: the saved unpaid prize names segment {segment}, which the wheel has not; nothing is paid");
            if (pref.WritesAllowed()) pref._Delete_GivenKey(key);
            pref._SaveAll();
            return;
        }
        wheel.PayPrize(PMH_GameView.pHero, segment);
    }

    /// <summary>How many icons fly from the pointer to the counter of the prize's kind.</summary>
    public const int FlyInIcons = 10;

    /// <summary>Ten icons of the prize's kind from the pointer to its counter, through a point 100 above it (10 left for lives, 10 right for coins).</summary>
    void StartFlyIn(PMH_Hero? hero, Prize kind)
    {
        if (flyIn == null || ArrowPos == null) return;
        var target = kind switch { Prize.Lives => LifeImg, Prize.Key => KeyImg, _ => CoinImg };
        var from = ArrowPos.GetComponent<RectTransform>();
        var to = target?.GetComponent<RectTransform>();
        if (from == null || to == null) return;
        var src = from.ScreenCentre;
        var dst = to.ScreenCentre;
        float side = kind switch { Prize.Lives => -10f, Prize.Coins => 10f, _ => 0f };
        var centre = new Vector2(dst.X + PMH_UIcommonFunc.ScaleX(side), dst.Y + PMH_UIcommonFunc.ScaleY(100f));
        var picture = kind switch { Prize.Lives => hero?.Life_Img, Prize.Key => hero?.Key_Img, _ => hero?.Coin_Img };
        flyIn.SetCanvas_CollectionAnimData(src, centre, dst, 1f, 0.1f, picture?.Sprite, 24f, 24f, FlyInIcons, 20);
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
