using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The lives counter: a current count refilled one life per interval up to a maximum, raised above
/// it by rewards, and saved at every change. Time stamps are seconds since its own reference date,
/// kept in single precision like the stored value.
/// </summary>
public class PMH_LifeCalc
{
    public int nTotGivenLifeCount;
    public int nTotLifeCount;
    public int nCurLifeCount;
    public float fLife_ReSpawn_Interval;
    public float fLastLifeAddedTime;
    public DateTime referenceDateTime;
    public string CURRENTLIFECOUNT;
    public string LASTLIFEADDEDTIME;
    public string TOTALLIFECOUNT;

    static PMH_Preference Pref => PMH_Preference.getInstance();

    public PMH_LifeCalc(int TotalLifeCount, float lifeIntervalInMinutes, string currentLifeKey, string lastlifeAddedTimeKey)
    {
        referenceDateTime = new DateTime(2016, 10, 3, 0, 0, 0, DateTimeKind.Utc);
        CURRENTLIFECOUNT = currentLifeKey;
        LASTLIFEADDEDTIME = lastlifeAddedTimeKey;
        TOTALLIFECOUNT = currentLifeKey + "Tot";
        nTotGivenLifeCount = TotalLifeCount;
        nCurLifeCount = Pref._Get(CURRENTLIFECOUNT, TotalLifeCount);
        fLife_ReSpawn_Interval = lifeIntervalInMinutes * 60f;
        fLastLifeAddedTime = getLastlifeAddedTime();
        nTotLifeCount = getTotalLifeCount();
    }

    /// <summary>Whole seconds from the reference date to now, truncated toward zero.</summary>
    public long getSeconds_sinceReferenceTime()
    {
        var now = UtcClock.Now;
        if (now.Kind == DateTimeKind.Local) now = now.ToUniversalTime();
        return (long)(now - referenceDateTime).TotalSeconds;
    }

    public float getLastlifeAddedTime() => Pref._Get(LASTLIFEADDEDTIME, (float)getSeconds_sinceReferenceTime());

    public int getTotalLifeCount() => Pref._Get(TOTALLIFECOUNT, nTotGivenLifeCount);

    /// <summary>Restarts the refill clock now; one write, no flush.</summary>
    public void setLastLifeAddedTime()
    {
        fLastLifeAddedTime = getSeconds_sinceReferenceTime();
        Pref._Set(LASTLIFEADDEDTIME, fLastLifeAddedTime);
    }

    /// <summary>The capped addition.</summary>
    public void addLifeCount(int count)
    {
        nCurLifeCount = Math.Min(nCurLifeCount + count, nTotGivenLifeCount);
        saveDatas();
    }

    /// <summary>Adds without a cap; the total follows the new count, the maximum stays.</summary>
    public void forceAddLifeCount(int count)
    {
        nCurLifeCount += count;
        nTotLifeCount = nCurLifeCount;
        saveDatas();
    }

    /// <summary>Leaving the full state starts the refill clock; never below 0.</summary>
    public void decreaseLifeCount(int count)
    {
        if (nCurLifeCount == nTotGivenLifeCount) fLastLifeAddedTime = getSeconds_sinceReferenceTime();
        nCurLifeCount = Math.Max(nCurLifeCount - count, 0);
        saveDatas();
    }

    /// <summary>The timed refill, once per frame; the part of an interval already passed is kept.</summary>
    public void lifeAddingProcessCalc()
    {
        if (nCurLifeCount >= nTotGivenLifeCount) return;
        float now = getSeconds_sinceReferenceTime();
        if (fLastLifeAddedTime > now) return;
        float elapsed = now - fLastLifeAddedTime;
        int n = (int)(elapsed / fLife_ReSpawn_Interval);
        if (n < 1) return;
        float remainder = elapsed % fLife_ReSpawn_Interval;
        fLastLifeAddedTime = getSeconds_sinceReferenceTime() - (long)remainder;
        nCurLifeCount = Math.Min(nCurLifeCount + n, nTotGivenLifeCount);
        saveDatas();
    }

    /// <summary>Seconds until the next life; meaningless at or above the maximum.</summary>
    public long getRemainingTimeFrLifeAdding() =>
        (long)fLife_ReSpawn_Interval + (long)fLastLifeAddedTime - getSeconds_sinceReferenceTime();

    public int getCurrentLifeCount() => nCurLifeCount;
    public int getTotalGivenLifeCount() => nTotGivenLifeCount;
    public float getEachLife_RespawnInterval() => fLife_ReSpawn_Interval;
    public int getRemainingLifeCount() => nTotGivenLifeCount - nCurLifeCount;

    void saveDatas()
    {
        Pref._Set(CURRENTLIFECOUNT, nCurLifeCount);
        Pref._Set(LASTLIFEADDEDTIME, fLastLifeAddedTime);
        Pref._Set(TOTALLIFECOUNT, nTotLifeCount);
        Pref._SaveAll();
    }
}
