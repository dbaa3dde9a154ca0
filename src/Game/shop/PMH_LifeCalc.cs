using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The lives counter: a current count refilled one life per interval up to a maximum, raised above
/// it by rewards, and saved at every change. Time stamps are seconds since its own reference date.
/// </summary>
public class PMH_LifeCalc
{
    public int nTotGivenLifeCount;
    public int nTotLifeCount;
    public int nCurLifeCount;
    public float fLife_ReSpawn_Interval;
    /// <summary>
    /// The stamp the next life is counted from, in whole seconds. Today's stamps lie past 2^28, where
    /// a float holds only every 32nd second: refilled on a float, lives came every 159-161 s.
    /// </summary>
    public long dLastLifeAddedTime;
    public DateTime referenceDateTime;
    public string CURRENTLIFECOUNT;
    public string LASTLIFEADDEDTIME;
    /// <summary>Key of the exact stamp; the float key is still written for older builds and read when this one is missing.</summary>
    public string LASTLIFEADDEDTIMEEXACT;
    public string TOTALLIFECOUNT;

    // Stamps beyond this are damaged: a double holds whole seconds exactly only below it.
    const double MaxStamp = 9007199254740992.0;

    static PMH_Preference Pref => PMH_Preference.getInstance();

    public PMH_LifeCalc(int TotalLifeCount, float lifeIntervalInMinutes, string currentLifeKey, string lastlifeAddedTimeKey)
    {
        referenceDateTime = new DateTime(2016, 10, 3, 0, 0, 0, DateTimeKind.Utc);
        CURRENTLIFECOUNT = currentLifeKey;
        LASTLIFEADDEDTIME = lastlifeAddedTimeKey;
        LASTLIFEADDEDTIMEEXACT = lastlifeAddedTimeKey + "Exact";
        TOTALLIFECOUNT = currentLifeKey + "Tot";
        nTotGivenLifeCount = TotalLifeCount;
        // A damaged save must not leave a debt of lives the refill never pays off; a wrapped one stands at the largest count.
        nCurLifeCount = CountSum.Loaded(Pref._Get(CURRENTLIFECOUNT, TotalLifeCount));
        fLife_ReSpawn_Interval = lifeIntervalInMinutes * 60f;
        dLastLifeAddedTime = getLastlifeAddedTimeExact();
        nTotLifeCount = getTotalLifeCount();
    }

    /// <summary>The stamp as the float the store's older key holds.</summary>
    public float fLastLifeAddedTime
    {
        get => dLastLifeAddedTime;
        set => dLastLifeAddedTime = float.IsFinite(value) ? (long)value : getSeconds_sinceReferenceTime();
    }

    /// <summary>Whole seconds from the reference date to now, truncated toward zero.</summary>
    public long getSeconds_sinceReferenceTime()
    {
        var now = UtcClock.Now;
        if (now.Kind == DateTimeKind.Local) now = now.ToUniversalTime();
        return (long)(now - referenceDateTime).TotalSeconds;
    }

    public float getLastlifeAddedTime() => getLastlifeAddedTimeExact();

    /// <summary>The saved stamp: the exact key, else the older float key, else now (also for a value that is no usable time).</summary>
    public long getLastlifeAddedTimeExact()
    {
        if (Pref._isKey_AlreadyPresent(LASTLIFEADDEDTIMEEXACT) && UsableStamp(Pref._Get(LASTLIFEADDEDTIMEEXACT, double.NaN), out long exact))
            return exact;
        if (UsableStamp(Pref._Get(LASTLIFEADDEDTIME, float.NaN), out long rounded)) return rounded;
        return getSeconds_sinceReferenceTime();
    }

    static bool UsableStamp(double value, out long stamp)
    {
        stamp = 0;
        if (!double.IsFinite(value) || Math.Abs(value) >= MaxStamp) return false;
        stamp = (long)Math.Truncate(value);
        return true;
    }

    public int getTotalLifeCount() => Pref._Get(TOTALLIFECOUNT, nTotGivenLifeCount);

    /// <summary>Restarts the refill clock now; no flush.</summary>
    public void setLastLifeAddedTime()
    {
        dLastLifeAddedTime = getSeconds_sinceReferenceTime();
        WriteStamp();
    }

    /// <summary>The capped addition.</summary>
    public void addLifeCount(int count)
    {
        nCurLifeCount = Math.Min(CountSum.Add(nCurLifeCount, count), nTotGivenLifeCount);
        saveDatas();
    }

    /// <summary>Adds without a cap; the total follows the new count, the maximum stays.</summary>
    public void forceAddLifeCount(int count)
    {
        nCurLifeCount = CountSum.Add(nCurLifeCount, count);
        nTotLifeCount = nCurLifeCount;
        saveDatas();
    }

    /// <summary>Leaving the full state starts the refill clock; never below 0.</summary>
    public void decreaseLifeCount(int count)
    {
        if (nCurLifeCount == nTotGivenLifeCount) dLastLifeAddedTime = getSeconds_sinceReferenceTime();
        nCurLifeCount = Math.Max(nCurLifeCount - count, 0);
        saveDatas();
    }

    /// <summary>The timed refill, once per frame; the part of an interval already passed is kept.</summary>
    public void lifeAddingProcessCalc()
    {
        if (nCurLifeCount >= nTotGivenLifeCount) return;
        long now = getSeconds_sinceReferenceTime();
        // The clock was set back, or the stamp lies ahead: wait until the clock passes it.
        if (dLastLifeAddedTime > now) return;
        double elapsed = now - dLastLifeAddedTime;
        double lives = Math.Floor(elapsed / fLife_ReSpawn_Interval);
        if (lives < 1) return;
        double remainder = elapsed % fLife_ReSpawn_Interval;
        dLastLifeAddedTime = getSeconds_sinceReferenceTime() - (long)remainder;
        nCurLifeCount = (int)Math.Min(nCurLifeCount + lives, nTotGivenLifeCount);
        saveDatas();
    }

    /// <summary>Seconds until the next life; meaningless at or above the maximum.</summary>
    public long getRemainingTimeFrLifeAdding() =>
        (long)fLife_ReSpawn_Interval + dLastLifeAddedTime - getSeconds_sinceReferenceTime();

    public int getCurrentLifeCount() => nCurLifeCount;
    public int getTotalGivenLifeCount() => nTotGivenLifeCount;
    public float getEachLife_RespawnInterval() => fLife_ReSpawn_Interval;
    public int getRemainingLifeCount() => nTotGivenLifeCount - nCurLifeCount;

    void WriteStamp()
    {
        Pref._Set(LASTLIFEADDEDTIME, fLastLifeAddedTime);
        Pref._Set(LASTLIFEADDEDTIMEEXACT, (double)dLastLifeAddedTime);
    }

    void saveDatas()
    {
        Pref._Set(CURRENTLIFECOUNT, nCurLifeCount);
        WriteStamp();
        Pref._Set(TOTALLIFECOUNT, nTotLifeCount);
        Pref._SaveAll();
    }
}
